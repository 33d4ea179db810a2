namespace Quillet.Platform;

/// <summary>Mono 16-bit PCM clip made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Backend data (the device's handle once uploaded).</summary>
    public object? Handle { get; set; }
}

/// <summary>One looping music channel.</summary>
public interface IMusicSource
{
    AudioClip? Clip { get; set; }
    bool Looping { get; set; }
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Play();
    void StopPlaying();
    void Pause();
    void UnPause();
}

/// <summary>The sound device: music channels and overlapping one-shot effects.</summary>
public interface IAudioDevice
{
    /// <summary>False when no audio device exists; everything is then silent.</summary>
    bool Available { get; }
    IMusicSource CreateMusicSource();
    void PlayOneShot(AudioClip clip, float volume = 1f);
    /// <summary>Called once per frame by the host (streams music, trims finished voices).</summary>
    void Update();
    /// <summary>True while music streams: its buffers need <see cref="Update"/> every few hundredths of a second.</summary>
    bool Streaming => false;
}

/// <summary>Silent device: counts what it was asked to play so tests can see it.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public readonly List<string> Played = new();
    public bool Available => false;
    public IMusicSource CreateMusicSource() => new NullMusic();
    public void PlayOneShot(AudioClip clip, float volume = 1f) => Played.Add(clip.Name);
    public void Update() { }

    private sealed class NullMusic : IMusicSource
    {
        public AudioClip? Clip { get; set; }
        public bool Looping { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying { get; private set; }
        private bool _paused;
        public void Play() { IsPlaying = true; _paused = false; }
        public void StopPlaying() { IsPlaying = false; _paused = false; }
        public void Pause() { if (IsPlaying) { IsPlaying = false; _paused = true; } }
        public void UnPause() { if (_paused) { IsPlaying = true; _paused = false; } }
    }
}
