using System.Numerics;

namespace Quillet.Platform;

public sealed class EngineOptions
{
    public IKeyValueStore? Store;
    public string DataRoot = Path.Combine(AppContext.BaseDirectory, "data");
    public IAudioDevice? Audio;
    public IRandomSource? Random;
    public IClock? Clock;
    public ILogSink? Log;
    public IFontMetrics? Fonts;
}

/// <summary>
/// The engine: one per process (tests make a fresh one per host). Owns the object tree,
/// the frame loop, time, tweens, routines, input and the services.
/// </summary>
public sealed class Engine
{
    private static Engine? _instance;
    public static Engine Instance => _instance ?? throw new InvalidOperationException("no engine running");
    public static bool HasInstance => _instance != null;

    /// <summary>Raised when a new engine replaces the old one, so process-wide singletons can start over.</summary>
    public static event Action? Resetting;

    private static Vector2? s_designSize;

    /// <summary>
    /// The design space the game lays itself out in, in units, centred on the origin with y up; the window shows it
    /// letterboxed. The game names it (<see cref="UseDesignSize"/>) before any host or scene starts.
    /// </summary>
    public static Vector2 DesignSize =>
        s_designSize ?? throw new InvalidOperationException("the game has not set its design size yet (Engine.UseDesignSize)");

    public static void UseDesignSize(Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a design size needs a positive width and height");
        s_designSize = size;
    }

    private readonly List<Behaviour> _active = new();
    private Behaviour[] _updateBuffer = new Behaviour[256];
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _destroyQueue = new();
    // a plain queue under a lock: posts are a few a second, and the concurrent queue's assembly costs resident pages
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly DrawList _drawList = new();
    private readonly List<SceneObject> _rootsBuffer = new();
    private int _mainThreadId;

    public SceneManager Scenes { get; } = new();
    public TweenManager Tweens { get; } = new();
    public RoutineRunner Routines { get; } = new();
    public PointerInput Input { get; }
    public IKeyValueStore Store { get; }
    public Resources Resources { get; }
    public IAudioDevice Audio { get; }
    public IRandomSource Random { get; set; }
    public IClock Clock { get; set; }
    public ILogSink Log { get; set; }
    public IFontMetrics Fonts { get; set; }

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    private long _liveFrame = -1;

    /// <summary>
    /// A game moves something that matters to play from its own per-frame code (a sinking board, a settling
    /// chain): the window keeps its full rate this frame even when nothing else runs and no input came.
    /// </summary>
    public void KeepLive() => _liveFrame = FrameCount;

    /// <summary>True when this frame's code asked for the full rate.</summary>
    public bool IsLive => _liveFrame == FrameCount;
    public int TargetFrameRate { get; set; } = 60;
    public bool MultiTouchEnabled { get; set; } = true;
    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    private bool _quitNotified;

    public event Action<bool>? ApplicationPause;
    public event Action? ApplicationQuit;
    /// <summary>Keys pressed this frame, delivered at the start of the frame.</summary>
    public event Action<Key>? KeyPressed;

    private Engine(EngineOptions o)
    {
        Store = o.Store ?? new MemoryStore();
        Resources = new Resources(o.DataRoot);
        Audio = o.Audio ?? new NullAudioDevice();
        Random = o.Random ?? new SystemRandomSource();
        Clock = o.Clock ?? new SystemClock();
        Log = o.Log ?? new ConsoleLogSink();
        Fonts = o.Fonts ?? new EstimatedFontMetrics();
        Input = new PointerInput(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Creates the engine and makes it current, replacing any earlier one.</summary>
    public static Engine Create(EngineOptions? options = null)
    {
        if (_instance != null) Resetting?.Invoke();
        _instance = new Engine(options ?? new EngineOptions());
        return _instance;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>
    /// Makes the calling thread the engine's main thread: the start-up builds the first scene on a worker while the
    /// window opens, then hands the engine over to the window's thread (the worker has finished with it by then).
    /// </summary>
    public void AdoptCallingThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs an action on the main loop at the end of the current (or next) frame. Thread-safe.</summary>
    public void Post(Action action)
    {
        lock (_mainThreadQueue) _mainThreadQueue.Enqueue(action);
    }

    private bool TryTakePosted(out Action action)
    {
        lock (_mainThreadQueue) return _mainThreadQueue.TryDequeue(out action!);
    }

    internal void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        _active.Add(b);
        if (!b.Started) _pendingStart.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        _active.Remove(b);
    }

    internal void QueueDestroy(SceneObject o) => _destroyQueue.Add(o);

    /// <summary>One frame: input, starts, updates, routines, tweens, late updates, posted actions, destroys, scene loads.</summary>
    public void Tick(float unscaledDt)
    {
        if (unscaledDt < 0) unscaledDt = 0;
        InFrame = true;
        try
        {
            UnscaledDeltaTime = unscaledDt;
            DeltaTime = unscaledDt * TimeScale;
            Time += DeltaTime;
            UnscaledTime += unscaledDt;
            FrameCount++;

            Input.Dispatch();
            RunPendingStarts();

            int n = CopyActive();
            for (int i = 0; i < n; i++)
            {
                var b = _updateBuffer[i];
                if (b.Registered && b.Started && !b.IsDestroyed) b.Update();
            }
            RunPendingStarts();
            Routines.Tick(DeltaTime, UnscaledDeltaTime);
            Tweens.Tick(DeltaTime, UnscaledDeltaTime);
            n = CopyActive();
            for (int i = 0; i < n; i++)
            {
                var b = _updateBuffer[i];
                if (b.Registered && b.Started && !b.IsDestroyed) b.LateUpdate();
            }
            Array.Clear(_updateBuffer, 0, n);
            while (TryTakePosted(out var a)) a();
            FlushDestroys();
            // the store's debounced save runs on real time, so a paused game still saves
            (Store as ITickable)?.Tick(unscaledDt);
        }
        finally
        {
            InFrame = false;
        }
        Scenes.ProcessPending();
    }

    private int CopyActive()
    {
        int n = _active.Count;
        if (_updateBuffer.Length < n) _updateBuffer = new Behaviour[n * 2];
        _active.CopyTo(_updateBuffer);
        return n;
    }

    private void RunPendingStarts()
    {
        // starts may enable further components; loop until none is left
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
                if (b.Registered && !b.IsDestroyed && !b.Started) b.RunStart();
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) SceneObject.DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Draws every active object in layer then tree order.</summary>
    public void Render(IRenderer renderer)
    {
        Scenes.CollectRoots(_rootsBuffer);
        _drawList.Build(_rootsBuffer);
        _drawList.Draw(renderer);
    }

    /// <summary>Front-most first: every object whose drawable takes pointer hits at the design point.</summary>
    public void Raycast(Vector2 designPoint, List<SceneObject> hits)
    {
        Scenes.CollectRoots(_rootsBuffer);
        var list = new DrawList();
        list.Build(_rootsBuffer);
        list.Raycast(designPoint, hits);
    }

    // ---- application notices ----
    public void NotifyPause(bool paused)
    {
        ApplicationPause?.Invoke(paused);
        foreach (var b in _active.ToArray()) if (!b.IsDestroyed) b.OnApplicationPause(paused);
    }

    public void NotifyQuit()
    {
        // once only, but also after RequestQuit (which only asks the host to leave its loop)
        if (_quitNotified) return;
        _quitNotified = true;
        QuitRequested = true;
        foreach (var b in _active.ToArray()) if (!b.IsDestroyed) b.OnApplicationQuit();
        ApplicationQuit?.Invoke();
        try { Store.Flush(); } catch (Exception e) { Log.Write("store flush failed at quit: " + e.Message); }
    }

    /// <summary>Asks the host to close (like the quit button of a dialog).</summary>
    public void RequestQuit() => QuitRequested = true;

    internal void RaiseKey(Key k) => KeyPressed?.Invoke(k);
}

/// <summary>Game time, read the way frame code usually reads it.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Instance.DeltaTime;
    public static float UnscaledDeltaTime => Engine.Instance.UnscaledDeltaTime;
    public static float TimeSinceStart => Engine.Instance.Time;
    public static float TimeScale { get => Engine.Instance.TimeScale; set => Engine.Instance.TimeScale = value; }
    public static long FrameCount => Engine.Instance.FrameCount;
}

/// <summary>Keys the games read; <see cref="Undo"/> is the undo chord (Ctrl+Z on the desktop).</summary>
public enum Key { Escape, Back, Up, Down, Left, Right, W, A, S, D, Enter, Space, F1, Q, E, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, T, H, U, B, R, Undo }

public static class Keys
{
    /// <summary>0 to 9 for a digit key, otherwise -1.</summary>
    public static int Digit(Key k) => k >= Key.Digit0 && k <= Key.Digit9 ? k - Key.Digit0 : -1;
}

/// <summary>In-memory store (tests, and the fallback when no data folder can be used).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _v = new();
    public int FlushCount { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => _v.TryGetValue(key, out var o) && o is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => _v.TryGetValue(key, out var o) && o is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _v.TryGetValue(key, out var o) && o is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _v[key] = value;
    public void SetFloat(string key, float value) => _v[key] = value;
    public void SetString(string key, string value) => _v[key] = value;
    public bool HasKey(string key) => _v.ContainsKey(key);
    public void DeleteKey(string key) => _v.Remove(key);
    public void DeleteAll() => _v.Clear();
    public void Flush() => FlushCount++;
}
