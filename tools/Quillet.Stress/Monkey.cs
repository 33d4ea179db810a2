using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Stress;

public sealed class MonkeyOptions
{
    /// <summary>Pointer (down, move, up) and back-key events to send in all.</summary>
    public long Events = 1_000_000;
    public int Seed = 1;
    /// <summary>The profile folder; a fresh temporary one when null.</summary>
    public string? DataDir;
    /// <summary>Pointer gestures in a row that change nothing before the top screen counts as stuck...</summary>
    public int StuckGestures = 600;
    /// <summary>...provided this much game time has passed meanwhile too (an advert break legitimately ignores taps for seconds).</summary>
    public double StuckSeconds = 120;
    /// <summary>Called with a line now and then.</summary>
    public Action<string>? Progress;
    /// <summary>Runs after each boot of the game (tests put a trap here).</summary>
    public Action<Engine>? AfterBoot;
}

public sealed class MonkeyResult
{
    public long Events, Gestures, BackKeys, Frames;
    public int Boots;
    public double WallSeconds, GameSeconds;
    /// <summary>Gestures that took effect, by the screen they were made on.</summary>
    public readonly SortedDictionary<string, long> Screens = new(StringComparer.Ordinal);
    public readonly SortedSet<int> GameTiles = new(), GamesStarted = new();
    public readonly SortedSet<string> Pages = new(StringComparer.Ordinal);
    /// <summary>The most pointer gestures in a row that changed nothing.</summary>
    public long LongestIgnoredStreak;
    public string? Failure;
    public bool Passed => Failure == null;
}

/// <summary>
/// A random player with no idea of the rules. It boots the game headless as the program does (advert stand-in on),
/// then taps live controls, taps anywhere, drags and swipes, presses back and now and then waits, one event per
/// frame. It finds what to press in the object tree (every active control), so new screens and games are covered
/// without being named here. The run fails on the first exception, on a logged exception, and when pointer input
/// stops having any effect (no control answers, nothing on screen changes, nothing is stored) for a long stretch.
/// Quitting through the quit question restarts the game on the same profile.
/// </summary>
public sealed class Monkey
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Half = Engine.DesignSize / 2;

    private readonly MonkeyOptions _o;
    private readonly Random _rng;
    private readonly MonkeyResult _r = new();
    private readonly List<SceneObject> _controls = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private HeadlessHost _host = null!;
    private StandInAdService _ads = null!;
    private CountingStore _store = null!;
    private WatchLog _log = null!;
    private long _clicks;
    private long _ignored;
    private double _ignoredSince;
    private int _streakSignature;
    private bool _streakSigned;
    private string _page = "main";

    private Monkey(MonkeyOptions o)
    {
        _o = o;
        _rng = new Random(o.Seed);
    }

    public static MonkeyResult Run(MonkeyOptions options)
    {
        var m = new Monkey(options);
        var dir = options.DataDir ?? Directory.CreateTempSubdirectory("quillet-monkey-").FullName;
        var savedClock = StandInAdService.SharedClock;
        try
        {
            m.Loop(dir);
        }
        finally
        {
            m.Shutdown();
            StandInAdService.SharedClock = savedClock;
            if (options.DataDir == null) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        m._r.WallSeconds = m._wall.Elapsed.TotalSeconds;
        return m._r;
    }

    private void Loop(string dir)
    {
        Boot(dir);
        long nextReport = 100_000;
        while (_r.Events < _o.Events && _r.Failure == null)
        {
            if (_host.Engine.QuitRequested)
            {
                // the player said yes to "quit?": start again on the same profile, as they would
                _host.Engine.NotifyQuit();
                _host.Dispose();
                Boot(dir);
                continue;
            }
            Gesture();
            if (_r.Events >= nextReport)
            {
                nextReport += 100_000;
                _o.Progress?.Invoke($"{_r.Events:N0} events, {_r.Boots} boots, {_r.Screens.Count} screens, {_wall.Elapsed.TotalSeconds:0} s");
            }
        }
    }

    private void Boot(string dir)
    {
        _r.Boots++;
        _log = new WatchLog();
        var clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0).AddSeconds(_r.GameSeconds));
        _store = new CountingStore(new JsonFileStore(dir, _log, clock));
        _host = new HeadlessHost(dataDir: dir, store: _store, log: _log, random: new SystemRandomSource(_rng.Next()), now: clock.Now);
        LaunchOptions.Current = new LaunchOptions { DataDir = dir, Ads = AdsMode.On };
        BridgeSetup.Configure(dir, AdsMode.On);
        // the advert stand-in keeps the host's time, so loads and countdowns follow the frames
        _ads = new StandInAdService(_host.Clock, null, () => AdsMode.On);
        StandInAdService.Install(_ads);
        StandInAdService.SharedClock = () => _host.Clock;
        Button.AnyClick += OnClick;
        GameSetup.Register(_host.Engine);
        GlobalEventHandle.OnStartGameHandle += (id, _) => _r.GamesStarted.Add(id);
        GlobalEventHandle.OnGotoPageHandle += name => { _page = name; _r.Pages.Add(name); };
        _host.Engine.Scenes.Load(GameSetup.StartScene);
        Frames(3);
        _o.AfterBoot?.Invoke(_host.Engine);
        _ignored = 0;
        _streakSigned = false;
    }

    private void Shutdown()
    {
        Button.AnyClick -= OnClick;
        try
        {
            _host?.Engine.NotifyQuit();
            _host?.Dispose();
        }
        catch (Exception e)
        {
            _r.Failure ??= "at shutdown: " + e;
        }
        StandInAdService.Install(null);
    }

    private void OnClick(Button b)
    {
        if (b.OnClick.Count > 0) _clicks++;
    }

    // ---- gestures ----

    private void Gesture()
    {
        string screen = Screen();
        long clicksBefore = _clicks, storeBefore = _store.Changes;
        int roll = _rng.Next(100);
        bool pointer = true;
        if (roll < 45) Tap(ControlPoint());
        else if (roll < 60) Tap(AnyPoint());
        else if (roll < 82) Drag(_rng.Next(2) == 0 ? ControlPoint() : AnyPoint());
        else if (roll < 92)
        {
            pointer = false;
            _r.BackKeys++;
            Send(() => _host.Engine.Input.KeyDown(Key.Back));
        }
        else
        {
            pointer = false;
            Frames(_rng.Next(20, 180)); // let animations and chains finish
        }
        if (_r.Failure != null) return;
        _r.Gestures++;
        Frames(2);
        bool effect = _clicks != clicksBefore || _store.Changes != storeBefore || Screen() != screen;
        if (effect)
        {
            _r.Screens[screen] = _r.Screens.GetValueOrDefault(screen) + 1;
            if (pointer) ResetStreak();
        }
        else if (pointer) Ignored();
        foreach (var t in _host.Engine.Scenes.Active?.RootObjects ?? Array.Empty<SceneObject>())
            if (t.ActiveInHierarchy) CollectTiles(t);
    }

    private void ResetStreak()
    {
        _ignored = 0;
        _streakSigned = false;
    }

    private void Ignored()
    {
        if (_ignored == 0) _ignoredSince = _r.GameSeconds;
        _ignored++;
        _r.LongestIgnoredStreak = Math.Max(_r.LongestIgnoredStreak, _ignored);
        // what is on screen is fingerprinted only once a streak gets long, so a normal run pays nothing for it
        if (_ignored == 50)
        {
            _streakSignature = Signature();
            _streakSigned = true;
        }
        if (_ignored < _o.StuckGestures || _r.GameSeconds - _ignoredSince < _o.StuckSeconds) return;
        if (_streakSigned && Signature() != _streakSignature)
        {
            ResetStreak();
            return;
        }
        _r.Failure = $"the top screen ({Screen()}) ignored {_ignored} pointer gestures in a row over " +
                     $"{_r.GameSeconds - _ignoredSince:0} s of game time (event {_r.Events:N0}, seed {_o.Seed})";
    }

    private Vector2 AnyPoint() => new((float)(_rng.NextDouble() * 2 - 1) * Half.X, (float)(_rng.NextDouble() * 2 - 1) * Half.Y);

    /// <summary>The centre of a random live control, jittered a little; anywhere when there is none.</summary>
    private Vector2 ControlPoint()
    {
        _controls.Clear();
        var scenes = _host.Engine.Scenes;
        foreach (var root in scenes.KeptRoots) CollectControls(root);
        foreach (var root in scenes.Active?.RootObjects ?? Array.Empty<SceneObject>()) CollectControls(root);
        if (_controls.Count == 0) return AnyPoint();
        var c = _controls[_rng.Next(_controls.Count)];
        var p = HeadlessHost.CentreOf(c);
        var jitter = new Vector2((float)(_rng.NextDouble() - 0.5), (float)(_rng.NextDouble() - 0.5)) * 0.6f * new Vector2(c.LocalRect.Width, c.LocalRect.Height);
        return Vector2.Clamp(p + jitter, -Half, Half);
    }

    private void CollectControls(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c.IsActiveAndEnabled && c is IPointerClickHandler or IPointerDownHandler or IDragHandler or IBeginDragHandler)
            {
                if (c is not Button { Interactable: false }) _controls.Add(o);
                break;
            }
        foreach (var child in o.Children) CollectControls(child);
    }

    private void CollectTiles(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is GameListItemBase tile) _r.GameTiles.Add(tile.gameID);
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy) CollectTiles(child);
    }

    private void Tap(Vector2 p)
    {
        Send(() => _host.Engine.Input.PointerDown(p));
        if (_rng.Next(4) == 0) Frames(_rng.Next(1, 30)); // a long press now and then
        Send(() => _host.Engine.Input.PointerUp(p));
    }

    private void Drag(Vector2 from)
    {
        var to = Vector2.Clamp(from + new Vector2(_rng.Next(-500, 501), _rng.Next(-700, 701)) * (float)_rng.NextDouble(), -Half, Half);
        int steps = _rng.Next(2, 10);
        Send(() => _host.Engine.Input.PointerDown(from));
        for (int i = 1; i <= steps && _r.Failure == null; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Send(() => _host.Engine.Input.PointerMove(p));
        }
        Send(() => _host.Engine.Input.PointerUp(to));
    }

    /// <summary>One event, then one frame.</summary>
    private void Send(Action e)
    {
        if (_r.Failure != null) return;
        _r.Events++;
        e();
        Frames(1);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n && _r.Failure == null; i++)
        {
            try
            {
                _host.Clock.Advance(TimeSpan.FromSeconds(Frame));
                _host.Engine.Tick(Frame);
                _host.Engine.Render(_host.Renderer);
                _ads.WaitIdle(TimeSpan.FromSeconds(5));
            }
            catch (Exception e)
            {
                _r.Failure = $"exception on {SafeScreen()} at event {_r.Events:N0} (seed {_o.Seed}): {e}";
                return;
            }
            _r.Frames++;
            _r.GameSeconds += Frame;
            if (_log.Problem is { } line) _r.Failure = $"logged on {SafeScreen()} at event {_r.Events:N0} (seed {_o.Seed}): {line}";
        }
    }

    // ---- what is on screen ----

    private string SafeScreen()
    {
        try { return Screen(); } catch (Exception) { return "?"; }
    }

    /// <summary>The scene, then the top dialog, an advert card, the game in progress or the page shown.</summary>
    private string Screen()
    {
        var scene = _host.Engine.Scenes.Active?.Name ?? "-";
        if (_ads.Card is { } card && !card.Owner.IsDestroyed && card.Owner.ActiveInHierarchy) return scene + "/advert";
        if (DialogManager.Instance?.Top is { IsDestroyed: false } top) return scene + "/dialog:" + top.Name;
        int game = GM.HasInstance ? GM.Instance.GameId : 0;
        return game != 0 ? scene + "/game " + game.ToString(CultureInfo.InvariantCulture) : scene + "/" + _page;
    }

    /// <summary>Where the live controls are: changes when anything that takes input appears, goes or moves.</summary>
    private int Signature()
    {
        var h = new HashCode();
        h.Add(Screen());
        _controls.Clear();
        foreach (var root in _host.Engine.Scenes.KeptRoots) CollectControls(root);
        foreach (var root in _host.Engine.Scenes.Active?.RootObjects ?? Array.Empty<SceneObject>()) CollectControls(root);
        foreach (var c in _controls)
        {
            h.Add(c.Name);
            var p = HeadlessHost.CentreOf(c);
            h.Add((int)MathF.Round(p.X / 4));
            h.Add((int)MathF.Round(p.Y / 4));
        }
        return h.ToHashCode();
    }

    /// <summary>Keeps the last lines and notices the first that reports an exception.</summary>
    private sealed class WatchLog : ILogSink
    {
        public string? Problem;
        public void Write(string line)
        {
            if (Problem == null && line.Contains("Exception", StringComparison.Ordinal)) Problem = line;
        }
    }

    /// <summary>The real store, counting the writes that change a value (a screen that takes input usually stores something).</summary>
    private sealed class CountingStore(JsonFileStore inner) : IKeyValueStore, ITickable, IStoreHealth
    {
        public long Changes;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { if (!inner.HasKey(key) || inner.GetInt(key, ~value) != value) Changes++; inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { if (!inner.HasKey(key) || !inner.GetFloat(key, float.NaN).Equals(value)) Changes++; inner.SetFloat(key, value); }
        public void SetString(string key, string value) { if (!inner.HasKey(key) || inner.GetString(key, "\u0001") != value) Changes++; inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { if (inner.HasKey(key)) Changes++; inner.DeleteKey(key); }
        public void DeleteAll() { Changes++; inner.DeleteAll(); }
        public void Flush() => inner.Flush();
        public void Tick(float unscaledDt) => inner.Tick(unscaledDt);
        public bool SavingEnabled => inner.SavingEnabled;
        public string? SavingOffReason => inner.SavingOffReason;
        public string? LastWriteError => inner.LastWriteError;
        public bool AllSaved => inner.AllSaved;
        public bool TryTakeNotice(out StoreNotice notice) => inner.TryTakeNotice(out notice);
    }
}

/// <summary>The <c>monkey</c> command: runs <see cref="Monkey"/> and prints what it saw; exit 1 on a failure.</summary>
public static class MonkeyCommand
{
    public static int Run(string[] args)
    {
        var o = new MonkeyOptions { Progress = line => Console.Out.WriteLine(line) };
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--events": o.Events = long.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": o.Seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--data-dir": o.DataDir = args[i + 1]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var r = Monkey.Run(o);
        Console.Out.WriteLine($"events {r.Events:N0} (gestures {r.Gestures:N0}, back keys {r.BackKeys:N0}), frames {r.Frames:N0}, " +
                              $"{r.GameSeconds / 3600:0.0} h of game time in {r.WallSeconds:0} s, boots {r.Boots}");
        Console.Out.WriteLine($"game tiles seen: {string.Join(", ", r.GameTiles)}; games started: {string.Join(", ", r.GamesStarted)}");
        Console.Out.WriteLine($"pages opened: {string.Join(", ", r.Pages)}");
        Console.Out.WriteLine($"longest run of pointer gestures with no effect: {r.LongestIgnoredStreak}");
        Console.Out.WriteLine("screens that took input (gestures with an effect):");
        foreach (var (screen, n) in r.Screens) Console.Out.WriteLine($"  {screen}: {n:N0}");
        var missed = r.GameTiles.Except(r.GamesStarted).ToList();
        if (r.Passed && missed.Count > 0) r.Failure = "games never started although their tiles were shown: " + string.Join(", ", missed);
        if (!r.Passed)
        {
            Console.Out.WriteLine("FAIL: " + r.Failure);
            return 1;
        }
        Console.Out.WriteLine("monkey passed");
        return 0;
    }
}
