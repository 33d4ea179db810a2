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
    /// <summary>After a failure, restart the game and go on (so one run finds every kind of fault), or stop.</summary>
    public bool KeepGoing;
    /// <summary>Runs after each boot of the game (tests put a trap here).</summary>
    public Action<Engine>? AfterBoot;
    /// <summary>
    /// Games to stay in (empty: roam the whole app). Back on the tile list, the monkey starts one of them through
    /// its tile, as a player would; after a while anywhere else it heads home with back keys.
    /// </summary>
    public SortedSet<int> Focus = new();
    /// <summary>Gestures outside the focused games before the monkey heads home.</summary>
    public int FocusPatience = 60;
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
    /// <summary>Gestures made, by the screen they were made on (with or without an effect).</summary>
    public readonly SortedDictionary<string, long> Visits = new(StringComparer.Ordinal);
    /// <summary>Back keys that changed nothing, by screen.</summary>
    public readonly SortedDictionary<string, long> BackIgnored = new(StringComparer.Ordinal);
    /// <summary>The most pointer gestures in a row that changed nothing.</summary>
    public long LongestIgnoredStreak;
    /// <summary>What went wrong, in order (the first few in full); each one ended that boot of the game.</summary>
    public readonly List<string> Failures = new();
    public int FailureCount;
    /// <summary>Gestures made inside the focused games (their boards, scenes and pages of their own).</summary>
    public long FocusGestures;
    /// <summary>The games the run had to start: the focused ones, or else every game whose tile it saw.</summary>
    public IReadOnlyList<int> NeverStarted(MonkeyOptions o) => (o.Focus.Count > 0 ? o.Focus : GameTiles).Except(GamesStarted).ToList();
    /// <summary>How many faults of each kind (what happened, and on which screen).</summary>
    public readonly SortedDictionary<string, int> Kinds = new(StringComparer.Ordinal);
    public string? Failure => Failures.Count > 0 ? Failures[0] : null;
    public bool Passed => FailureCount == 0;
}

/// <summary>
/// A random player with no idea of the rules. It boots the game headless as the program does (advert stand-in on),
/// then taps live controls, taps anywhere, drags and swipes, presses back and now and then waits, one event per
/// frame. It finds what to press in the object tree (every active control), so new screens and games are covered
/// without being named here; on the tile list it now and then starts the game it has started least, through its
/// tile, so every game gets its turn. The run fails on the first exception, on a logged exception, and when pointer input
/// stops having any effect (no control answers, nothing on screen changes, nothing is stored) for a long stretch.
/// Quitting through the quit question restarts the game on the same profile.
/// </summary>
public sealed class Monkey : IDisposable
{
    private const float Frame = 1f / 60f;
    // read when used: the game sets its design size as it boots
    private static Vector2 Half => Engine.DesignSize / 2;

    private readonly MonkeyOptions _o;
    private readonly Random _rng;
    private readonly MonkeyResult _r = new();
    private readonly List<SceneObject> _controls = new();
    private readonly List<SceneObject> _hits = new();
    private readonly Queue<string> _history = new();
    private string _streakStart = "";
    private string? _broken;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private HeadlessHost _host = null!;
    private StandInAdService _ads = null!;
    private CountingStore _store = null!;
    private WatchLog _log = null!;
    /// <summary>Frames a dialog's pop-in (0.3 s) takes to settle after a back key.</summary>
    private const int BackSettleFrames = 24;
    private long _ignored;
    private double _ignoredSince;
    private int _lastSignature;
    private string _sigScreen = "";
    private string _page = "main";
    private string _lastArea = "";
    private long _sameArea;
    private const int RestlessAfter = 1500;
    private long _outsideFocus;
    /// <summary>
    /// On the tile list of a run without focus, one gesture in this many heads for the game started least often so
    /// far, through its tile: the random taps alone may never reach a tile at the far end of the strip.
    /// </summary>
    private const int RotationOdds = 4;
    private readonly Dictionary<int, int> _starts = new();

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
        var savedLaunch = LaunchOptions.Current;
        var savedDir = DesktopPaths.DataDir;
        var savedAds = AdSettings.Mode;
        try
        {
            m.Loop(dir);
        }
        finally
        {
            m.Dispose();
            // the process-wide settings a boot changed go back as they were (tests run on after a run)
            StandInAdService.SharedClock = savedClock;
            LaunchOptions.Current = savedLaunch;
            BridgeSetup.Configure(savedDir, savedAds);
            if (options.DataDir == null) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        m._r.WallSeconds = m._wall.Elapsed.TotalSeconds;
        return m._r;
    }

    private void Loop(string dir)
    {
        Boot(dir);
        long nextReport = 100_000;
        while (_r.Events < _o.Events)
        {
            if (_broken != null)
            {
                Record();
                if (!_o.KeepGoing) { _broken = null; break; }
                // like a player who gives up on a stuck screen: end the game and start it again
                EndBoot();
                Boot(dir);
                continue;
            }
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
        if (_broken != null) Record();
    }

    private void Boot(string dir)
    {
        _r.Boots++;
        _broken = null;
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
        GameSetup.Register(_host.Engine);
        GlobalEventHandle.OnStartGameHandle += (id, _) =>
        {
            _r.GamesStarted.Add(id);
            _starts[id] = _starts.GetValueOrDefault(id) + 1;
        };
        GlobalEventHandle.OnGotoPageHandle += name => { _page = name; _r.Pages.Add(name); };
        _host.Engine.Scenes.Load(GameSetup.StartScene);
        Frames(3);
        _o.AfterBoot?.Invoke(_host.Engine);
        _ignored = 0;
        _lastSignature = 0;
    }

    private void Record()
    {
        _r.FailureCount++;
        // the first of each kind in full (a kind: what happened, and on which screen), and the first few of all
        var kind = Kind(_broken!);
        bool newKind = !_r.Kinds.ContainsKey(kind);
        _r.Kinds[kind] = _r.Kinds.GetValueOrDefault(kind) + 1;
        if (newKind || _r.Failures.Count < 10) _r.Failures.Add(_broken!);
        _o.Progress?.Invoke("FAILURE: " + _broken!.Split(Environment.NewLine)[0]);
    }

    private void EndBoot()
    {
        try
        {
            _host?.Engine.NotifyQuit();
            _host?.Dispose();
        }
        catch (Exception e)
        {
            _r.FailureCount++;
            if (_r.Failures.Count < 10) _r.Failures.Add("at quit: " + e);
        }
    }

    public void Dispose()
    {
        EndBoot();
        StandInAdService.Install(null);
        _ads?.Dispose();
    }

    // ---- gestures ----

    private void Gesture()
    {
        string screen = Screen();
        // a long stay in one place (a game, a page; adverts and dialogs on top of it count as the same place) makes
        // the monkey restless: it presses back and what is on top more, so one game it happens to like does not use
        // up the whole run
        string area = Area();
        if (area == _lastArea) _sameArea++;
        else { _sameArea = 0; _lastArea = area; }
        long storeBefore = _store.Changes;
        int toastsBefore = Toasts();
        int roll = _rng.Next(100);
        bool inFocus = InFocus();
        // a focused run is meant to stay: restlessness there would turn its play into back keys and taps only
        if (_sameArea > RestlessAfter && !inFocus) roll = _rng.Next(5) < 2 ? 85 : 0;
        SceneObject? tile = null;
        if (_o.Focus.Count > 0 && !inFocus)
        {
            tile = FocusTile();
            // elsewhere for a while: back towards the tiles, with a tap on what is on top now and then
            if (tile == null && ++_outsideFocus > _o.FocusPatience) roll = _rng.Next(5) < 3 ? 85 : 0;
        }
        else if (_o.Focus.Count == 0 && _rng.Next(RotationOdds) == 0)
            tile = TileOnTop(id => true, leastStarted: true);
        if (tile != null || inFocus) _outsideFocus = 0;
        bool pointer = true;
        if (tile != null) StartThrough(tile);
        else if (roll < 45) Tap(ControlPoint());
        else if (roll < 60) Tap(AnyPoint());
        else if (roll < 82) Drag(_rng.Next(2) == 0 ? ControlPoint() : AnyPoint());
        else if (roll < 92)
        {
            pointer = false;
            _r.BackKeys++;
            Note("back");
            Send(() => _host.Engine.Input.KeyDown(Key.Back));
        }
        else
        {
            pointer = false;
            int wait = _rng.Next(20, 180);
            Note($"wait {wait} frames");
            Frames(wait); // let animations and chains finish
        }
        if (_broken != null) return;
        _r.Gestures++;
        Frames(2);
        string after = Screen();
        // a click alone proves nothing (a handler may refuse); what counts is a change the player can see or keep
        bool effect = _store.Changes != storeBefore || after != screen || Toasts() != toastsBefore;
        if (!pointer)
        {
            // what a back key or a wait brought (a dialog closed, or one popping in) is the next tap's starting point,
            // not that tap's doing: it settles, and the controls' places are taken from there
            Frames(BackSettleFrames);
            _lastSignature = Signature();
            _sigScreen = Screen();
        }
        else if (!effect)
        {
            // the live controls moved, came or went: compared only with the last look at this same screen
            int sig = Signature();
            effect = after == _sigScreen && sig != _lastSignature;
            _lastSignature = sig;
            _sigScreen = after;
        }
        _r.Visits[screen] = _r.Visits.GetValueOrDefault(screen) + 1;
        if (inFocus) _r.FocusGestures++;
        if (!effect && !pointer && roll < 92) _r.BackIgnored[screen] = _r.BackIgnored.GetValueOrDefault(screen) + 1;
        if (effect) _r.Screens[screen] = _r.Screens.GetValueOrDefault(screen) + 1;
        // an advert card is on top of the screen, not the screen taking input: a gesture that only brings one up,
        // or is made on one (its countdown ignores taps by design), neither proves nor disproves that the screen works
        if (pointer && !IsAdvert(screen) && !IsAdvert(after))
        {
            if (effect) ResetStreak();
            else Ignored();
        }
        foreach (var t in _host.Engine.Scenes.Active?.RootObjects ?? Array.Empty<SceneObject>())
            if (t.ActiveInHierarchy) CollectTiles(t);
    }

    // ---- focus ----

    /// <summary>In a focused game: its board, its own scene, or the page it opens before play.</summary>
    private bool InFocus()
    {
        if (_o.Focus.Count == 0) return false;
        if (GM.HasInstance && _o.Focus.Contains(GM.Instance.GameId)) return true;
        var scene = _host.Engine.Scenes.Active?.Name;
        var page = Page();
        foreach (int id in _o.Focus)
        {
            if (ShellGames.Get(id) is not { } g) continue;
            if (g.SceneName != null && g.SceneName == scene) return true;
            if (scene == QuilletScenes.HomeSceneName && GM.HasInstance && g.PageBefore(0) is { } own && own == page) return true;
        }
        return false;
    }

    /// <summary>A focused game's tile when the tile list is the top screen, else null.</summary>
    private SceneObject? FocusTile() => TileOnTop(_o.Focus.Contains, leastStarted: false);

    /// <summary>
    /// Of the tiles of the games <paramref name="wanted"/> takes, a random one, or with <paramref name="leastStarted"/>
    /// one of the games started least often so far; null unless the tile list is the top screen.
    /// </summary>
    private SceneObject? TileOnTop(Func<int, bool> wanted, bool leastStarted)
    {
        if (_host.Engine.Scenes.Active?.Name != QuilletScenes.HomeSceneName || Page() != MainScene.PageMain) return null;
        if (DialogManager.Instance?.Top is { IsDestroyed: false }) return null;
        if (_ads.Card is { } card && !card.Owner.IsDestroyed && card.Owner.ActiveInHierarchy) return null;
        var tiles = new List<SceneObject>();
        foreach (var root in _host.Engine.Scenes.Active.RootObjects) FindTiles(root, wanted, tiles);
        if (leastStarted && tiles.Count > 0)
        {
            int fewest = tiles.Min(StartsOf);
            tiles.RemoveAll(t => StartsOf(t) != fewest);
        }
        return tiles.Count == 0 ? null : tiles[_rng.Next(tiles.Count)];
    }

    private int StartsOf(SceneObject tile) => _starts.GetValueOrDefault(tile.GetComponent<GameListItemBase>()!.gameID);

    private static void FindTiles(SceneObject o, Func<int, bool> wanted, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is GameListItemBase t && wanted(t.gameID)) into.Add(o);
        foreach (var child in o.Children) FindTiles(child, wanted, into);
    }

    /// <summary>Taps the tile's play button when it is in view, else swipes the strip towards it.</summary>
    private void StartThrough(SceneObject tile)
    {
        _controls.Clear();
        CollectControls(tile);
        foreach (var c in _controls)
            if (c.GetComponent<Button>() != null && Reachable(c)) { Tap(HeadlessHost.CentreOf(c)); return; }
        var at = HeadlessHost.CentreOf(tile);
        var from = new Vector2(0, at.Y);
        var to = from + new Vector2(at.X > 0 ? -400 : 400, 0);
        Note($"swipe towards tile {tile.GetComponent<GameListItemBase>()!.gameID}");
        Send(() => _host.Engine.Input.PointerDown(from));
        for (int i = 1; i <= 6 && _broken == null; i++)
        {
            var p = Vector2.Lerp(from, to, i / 6f);
            Send(() => _host.Engine.Input.PointerMove(p));
        }
        Send(() => _host.Engine.Input.PointerUp(to));
        Frames(40); // the strip settles on its page
    }

    private void Note(string what)
    {
        _history.Enqueue($"{_r.Events:N0} {Screen()}: {what}");
        while (_history.Count > 25) _history.Dequeue();
    }

    /// <summary>The last gestures, oldest first: how the run got where it failed.</summary>
    public static string Recent(Queue<string> h) => string.Join(Environment.NewLine, h.Select(l => "    " + l));

    private string HitName(Vector2 p)
    {
        _host.Engine.Raycast(p, _hits);
        var o = _hits.Count > 0 ? _hits[0] : null;
        return o == null ? $"nothing ({p.X:0},{p.Y:0})" : o.Parent != null ? o.Parent.Name + "/" + o.Name : o.Name;
    }

    private static string Kind(string failure)
    {
        var first = failure.Split(Environment.NewLine)[0];
        int cut = first.IndexOf(" ignored ", StringComparison.Ordinal);
        if (cut < 0) cut = first.IndexOf(" at event ", StringComparison.Ordinal);
        return cut > 0 ? first[..cut] : first;
    }

    private static int Toasts() => ToastManager.Instance?.ToastList.Count ?? 0;

    private static bool IsAdvert(string screen) => screen.EndsWith("/advert", StringComparison.Ordinal);

    private void ResetStreak() => _ignored = 0;

    private void Ignored()
    {
        if (_ignored == 0)
        {
            _ignoredSince = _r.GameSeconds;
            _streakStart = Recent(_history);
        }
        _ignored++;
        _r.LongestIgnoredStreak = Math.Max(_r.LongestIgnoredStreak, _ignored);
        if (_ignored < _o.StuckGestures || _r.GameSeconds - _ignoredSince < _o.StuckSeconds) return;
        _broken = $"the top screen ({Screen()}) ignored {_ignored} pointer gestures in a row over " +
                     $"{_r.GameSeconds - _ignoredSince:0} s of game time (event {_r.Events:N0}, seed {_o.Seed}); the gestures up to the first one ignored:" +
                     Environment.NewLine + _streakStart;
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
        // a control under a dialog or a card cannot be pressed; a player aims at what is on top
        SceneObject c = _controls[_rng.Next(_controls.Count)];
        for (int tries = 0; tries < 8 && !Reachable(c); tries++) c = _controls[_rng.Next(_controls.Count)];
        var p = HeadlessHost.CentreOf(c);
        var jitter = new Vector2((float)(_rng.NextDouble() - 0.5), (float)(_rng.NextDouble() - 0.5)) * 0.6f * new Vector2(c.LocalRect.Width, c.LocalRect.Height);
        return Vector2.Clamp(p + jitter, -Half, Half);
    }

    private bool Reachable(SceneObject control)
    {
        _host.Engine.Raycast(HeadlessHost.CentreOf(control), _hits);
        for (var o = _hits.Count > 0 ? _hits[0] : null; o != null; o = o.Parent)
            if (o == control) return true;
        return false;
    }

    private void CollectControls(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        // a subtree that takes no input (a tile's moving demo, a card being shown) is no control, however it moves
        foreach (var c in o.Components)
            if (c is CanvasGroup { Enabled: true } g && (!g.BlocksRaycasts || !g.Interactable)) return;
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
        Note($"tap {HitName(p)}");
        Send(() => _host.Engine.Input.PointerDown(p));
        if (_rng.Next(4) == 0) Frames(_rng.Next(1, 30)); // a long press now and then
        Send(() => _host.Engine.Input.PointerUp(p));
    }

    private void Drag(Vector2 from)
    {
        var to = Vector2.Clamp(from + new Vector2(_rng.Next(-500, 501), _rng.Next(-700, 701)) * (float)_rng.NextDouble(), -Half, Half);
        int steps = _rng.Next(2, 10);
        Note($"drag {HitName(from)} to {HitName(to)}");
        Send(() => _host.Engine.Input.PointerDown(from));
        for (int i = 1; i <= steps && _broken == null; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Send(() => _host.Engine.Input.PointerMove(p));
        }
        Send(() => _host.Engine.Input.PointerUp(to));
    }

    /// <summary>One event, then one frame.</summary>
    private void Send(Action e)
    {
        if (_broken != null) return;
        _r.Events++;
        e();
        Frames(1);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n && _broken == null; i++)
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
                _broken = $"exception on {SafeScreen()} at event {_r.Events:N0} (seed {_o.Seed}): {e}{Environment.NewLine}the gestures before:{Environment.NewLine}{Recent(_history)}";
                return;
            }
            _r.Frames++;
            _r.GameSeconds += Frame;
            if (_log.Problem is { } line) _broken = $"logged on {SafeScreen()} at event {_r.Events:N0} (seed {_o.Seed}): {line}";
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
        return game != 0 ? scene + "/game " + game.ToString(CultureInfo.InvariantCulture) : scene + "/" + Page();
    }

    /// <summary>The home scene's page, as its page switcher knows it; the last page asked for elsewhere.</summary>
    private string Page()
    {
        var home = _host.Engine.Scenes.FindFirst<MainScene>();
        var page = home != null && !home.IsDestroyed ? home.curPageType : _page;
        _r.Pages.Add(page);
        return page;
    }

    /// <summary>The scene, and the game in progress or else the page shown.</summary>
    private string Area()
    {
        int game = GM.HasInstance ? GM.Instance.GameId : 0;
        return (_host.Engine.Scenes.Active?.Name ?? "-") + "/" + (game != 0 ? "game " + game.ToString(CultureInfo.InvariantCulture) : Page());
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
    public const string Usage = "usage: Quillet.Stress monkey [--events N] [--seed S] [--data-dir DIR] [--game N[,N...]]\n" +
                                "  --game: stay in these games (their catalog ids); the run starts them again through their tiles";

    /// <summary>The command line, or null with the reason in <paramref name="error"/>.</summary>
    public static MonkeyOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new MonkeyOptions { Progress = line => Console.Out.WriteLine(line), KeepGoing = true };
        if (args.Length % 2 != 0) { error = $"{args[^1]} needs a value"; return null; }
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--events" when long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0: o.Events = n; break;
                case "--seed" when int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed): o.Seed = seed; break;
                case "--data-dir": o.DataDir = v; break;
                case "--game":
                    foreach (var part in v.Split(','))
                    {
                        if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || ShellGames.Get(id) == null)
                        {
                            error = $"--game: no game {part} (games: {string.Join(",", ShellGames.All.Select(g => g.GameId))})";
                            return null;
                        }
                        o.Focus.Add(id);
                    }
                    break;
                case "--events" or "--seed": error = $"{args[i]}: not a number: {v}"; return null;
                default: error = $"unknown option {args[i]}"; return null;
            }
        }
        return o;
    }

    public static int Run(string[] args)
    {
        var o = Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var r = Monkey.Run(o);
        Console.Out.WriteLine($"events {r.Events:N0} (gestures {r.Gestures:N0}, back keys {r.BackKeys:N0}), frames {r.Frames:N0}, " +
                              $"{r.GameSeconds / 3600:0.0} h of game time in {r.WallSeconds:0} s, boots {r.Boots}");
        Console.Out.WriteLine($"game tiles seen: {string.Join(", ", r.GameTiles)}; games started: {string.Join(", ", r.GamesStarted)}");
        Console.Out.WriteLine($"pages opened: {string.Join(", ", r.Pages)}");
        Console.Out.WriteLine($"longest run of pointer gestures with no effect: {r.LongestIgnoredStreak}");
        Console.Out.WriteLine("screens: gestures made / with an effect / back keys with no effect");
        foreach (var (screen, n) in r.Visits)
            Console.Out.WriteLine($"  {screen}: {n:N0} / {r.Screens.GetValueOrDefault(screen):N0} / {r.BackIgnored.GetValueOrDefault(screen):N0}");
        if (o.Focus.Count > 0)
            Console.Out.WriteLine($"focused on game {string.Join(", ", o.Focus)}: {r.FocusGestures:N0} of {r.Gestures:N0} gestures made inside");
        var missed = r.NeverStarted(o);
        if (missed.Count > 0)
        {
            r.FailureCount++;
            r.Failures.Add((o.Focus.Count > 0 ? "focused games never started: " : "games never started although their tiles were shown: ") +
                           string.Join(", ", missed));
        }
        if (!r.Passed)
        {
            Console.Out.WriteLine($"FAIL: {r.FailureCount} failure(s), by kind:");
            foreach (var (kind, n) in r.Kinds) Console.Out.WriteLine($"  {n} x {kind}");
            Console.Out.WriteLine("the first of each kind and the first few, in full:");
            foreach (var f in r.Failures) Console.Out.WriteLine("  " + f);
            return 1;
        }
        Console.Out.WriteLine("monkey passed");
        return 0;
    }
}
