using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// The engine without a window, for tests: fixed frame steps, pointer input injected through the
/// real hit-testing path, a temporary data folder unless one is given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly bool _ownsDataDir;
    private bool _killed, _disposed;

    public Engine Engine { get; }
    public string DataDir { get; }
    public NullRenderer Renderer { get; } = new();
    public ManualClock Clock { get; }
    public ILogSink Log { get; }

    public HeadlessHost(string? dataDir = null, DateTime? now = null, IRandomSource? random = null,
        IKeyValueStore? store = null, string? dataRoot = null, IAudioDevice? audio = null, ILogSink? log = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("quillet-test-").FullName;
        Directory.CreateDirectory(DataDir);
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 10, 0, 0));
        Log = log ?? new MemoryLogSink();
        Engine = Engine.Create(new EngineOptions
        {
            // the real file store, so a new host on the same folder is a restart of the game
            Store = store ?? new JsonFileStore(DataDir, Log, Clock),
            DataRoot = dataRoot ?? Path.Combine(AppContext.BaseDirectory, "data"),
            Random = random ?? new SystemRandomSource(1234),
            Clock = Clock,
            Audio = audio ?? new NullAudioDevice(),
            Log = Log,
        });
    }

    /// <summary>Runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Step(float seconds, float frame = Frame)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / frame));
        StepFrames(n, frame);
    }

    public void StepFrames(int n, float frame = Frame)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Tick(frame);
            // frames here take no real time; a save asked for in a frame is on disk before the next, as a real frame's would be
            (Engine.Store as JsonFileStore)?.WaitForWrites(JsonFileStore.FlushTimeout);
            Engine.Render(Renderer);
        }
    }

    /// <summary>World (design-space) centre of an object's rectangle.</summary>
    public static Vector2 CentreOf(SceneObject o) => o.TransformPoint(o.LocalRect.Center);

    public void Tap(SceneObject o) => Tap(CentreOf(o));

    public void Tap(Vector2 p)
    {
        Engine.Input.PointerDown(p);
        StepFrames(1);
        Engine.Input.PointerUp(p);
        StepFrames(1);
    }

    public void Press(Vector2 p) { Engine.Input.PointerDown(p); StepFrames(1); }
    public void MoveTo(Vector2 p) { Engine.Input.PointerMove(p); StepFrames(1); }
    public void Release(Vector2 p) { Engine.Input.PointerUp(p); StepFrames(1); }

    /// <summary>Press, move in even steps (one frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    public void Key(Key k) { Engine.Input.KeyDown(k); StepFrames(1); }

    /// <summary>Ends the host like a killed process: nothing pending is written.</summary>
    public void Kill()
    {
        _killed = true;
        Dispose();
    }

    /// <summary>Ends the host like a closed game: the store is flushed (quit notices are not sent).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_killed)
        {
            try { Engine.Store.Flush(); }
            catch (Exception e) { Log.Write("store flush failed at dispose: " + e.Message); }
        }
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
