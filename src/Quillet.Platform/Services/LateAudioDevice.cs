namespace Quillet.Platform;

/// <summary>
/// A sound device that opens beside other work: opening a real one loads the sound system's libraries and walks its
/// configuration, which the start-up's first tick does not need to wait for. Until <see cref="Open"/> has finished
/// nothing can be playing, so the per-frame <see cref="Update"/> skips it; anything that asks the device itself waits
/// for it (opening without being told first, if need be).
/// </summary>
public sealed class LateAudioDevice : IAudioDevice, IDisposable
{
    private readonly Func<IAudioDevice> _open;
    private readonly object _gate = new();
    private Task<IAudioDevice>? _opening;

    public LateAudioDevice(Func<IAudioDevice> open) { _open = open; }

    /// <summary>Starts opening the device on the thread pool (once).</summary>
    public void Open() => Opening(background: true);

    private Task<IAudioDevice> Opening(bool background)
    {
        lock (_gate) return _opening ??= background ? Task.Run(_open) : Task.FromResult(_open());
    }

    private IAudioDevice Device => Opening(background: false).GetAwaiter().GetResult();

    /// <summary>The device once it is open, else null (never waits).</summary>
    private IAudioDevice? Ready
    {
        get
        {
            var t = Volatile.Read(ref _opening);
            return t is { IsCompletedSuccessfully: true } ? t.Result : null;
        }
    }

    public bool Available => Device.Available;
    public IMusicSource CreateMusicSource() => Device.CreateMusicSource();
    public void PlayOneShot(AudioClip clip, float volume = 1f) => Device.PlayOneShot(clip, volume);
    public void Update() => Ready?.Update();
    public bool Streaming => Ready?.Streaming ?? false;

    public void Dispose()
    {
        Task<IAudioDevice>? t;
        lock (_gate) t = _opening;
        (t?.GetAwaiter().GetResult() as IDisposable)?.Dispose();
    }
}
