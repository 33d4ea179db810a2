using System.Globalization;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;
using Quillet.Shell;

namespace Quillet.Bench;

/// <summary>
/// Every performance goal of the game, measured side by side with a bare raylib window of the same size
/// (<c>bench/Quillet.BareWindow</c>), printed as one table of figure, game, bare, ratio, goal and pass/fail.
/// Run it with <c>bash bench/run.sh</c> (a virtual display and a window manager, so focus and minimising are real)
/// or under any display: <c>dotnet run --project bench/Quillet.Bench -c Release</c>. The game boards measured are
/// the games of the build's catalog, so a new game is measured without touching the bench.
/// <c>--launch COMMAND [ARGS...]</c> times whole game processes instead, for comparing builds (see <see cref="LaunchTimes"/>).
/// <c>--memory</c> prints only where the home screen's resident memory lies, beside the bare window's (see <see cref="MemoryMap"/>).
/// </summary>
public static class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly List<Row> Rows = new();
    private static double _seconds = 30, _rssAt = 60;
    private static int _runs = 5;
    private static string _root = "", _config = "Release";

    private sealed record Row(string Figure, string Game, string Bare, string Ratio, string Goal, bool? Pass);

    public static int Main(string[] args)
    {
        if (args is ["--case", LinkSolverCase.Name]) return LinkSolverCase.Run();
        if (args.Length == 2 && args[0] is "--frame-cost" or "--case") return FrameCost.Run(args[1]);
        if (args is ["--store"]) return StoreBench.Run();
        if (args is ["--spikes", var spikeScene, ..] && args.Length <= 3)
            return Spikes.Run(spikeScene, args.Length == 3 ? double.Parse(args[2], Inv) : 10);
        if (args is ["--settled-profile"]) { Console.WriteLine(Profiles.SettledFolder()); return 0; }
        if (args is ["--idle", var idleScene, ..] && args.Length <= 3)
            return IdleFrames.Run(idleScene, args.Length == 3 ? double.Parse(args[2], Inv) : 30);
        if (args is ["--alloc-sites", var allocScene, ..] && args.Length <= 3)
            return AllocSites.Run(allocScene, args.Length == 3 ? int.Parse(args[2], Inv) : FrameCost.Frames);
        if (args is ["--list"])
        {
            foreach (var (k, v) in FrameCost.Cases) Console.WriteLine($"{k,-10} {v}");
            Console.WriteLine($"{LinkSolverCase.Name,-10} {LinkSolverCase.About}");
            return 0;
        }
        bool startOnly = args.Contains("--start-only"), memoryOnly = args.Contains("--memory"), boardsOnly = args.Contains("--boards");
        args = args.Where(a => a is not ("--start-only" or "--memory" or "--boards")).ToArray();
        if (args is ["--launch", .. var command]) return LaunchTimes.Run(command);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length: _seconds = double.Parse(args[++i], Inv); break;
                case "--rss-at" when i + 1 < args.Length: _rssAt = double.Parse(args[++i], Inv); break;
                case "--runs" when i + 1 < args.Length: _runs = int.Parse(args[++i], Inv); break;
                default:
                    Console.Error.WriteLine("usage: Quillet.Bench [--seconds IDLE_SECONDS] [--rss-at SECONDS] [--runs START_RUNS] [--start-only | --memory | --boards]\n" +
                        "       Quillet.Bench --case NAME | --alloc-sites NAME [FRAMES] | --idle NAME [SECONDS] | --settled-profile | --spikes NAME [MS] | --list | --store | --launch COMMAND [ARGS...]");
                    return 2;
            }
        }
        if (RaylibHost.DisplayProblem() is { } problem) { Console.Error.WriteLine(problem); return 1; }
        _root = FindRoot();
        _config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        bool wm = HasWindowManager();
        Console.WriteLine($"Quillet bench: {_config} build, 540x960 windows, idle figures over {_seconds:0} s, {Environment.ProcessorCount} cores, " +
            (wm ? "window manager running" : "NO window manager (focus and minimising cannot really happen)"));

        if (memoryOnly) { Memory(); Print(); return 0; }
        if (boardsOnly)
        {
            BareIdle();
            foreach (var (game, mode) in Boards()) Board(game, mode);
            Print();
            return Rows.All(r => r.Pass != false) ? 0 : 3;
        }
        StartUp();
        if (startOnly) { Print(); return 0; }
        IdleAndMemory();
        foreach (var (game, mode) in Boards()) Board(game, mode);
        Unfocused(wm);
        Minimised(wm);
        FrameCosts();
        TweenKills();
        Print();
        return Rows.All(r => r.Pass != false) ? 0 : 3;
    }

    // ---- processes ----

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillet.slnx"))) return d.FullName;
        throw new InvalidOperationException("run the bench from its build inside the repository");
    }

    private static string Dll(string project, string name) =>
        Path.Combine(_root, project, "bin", _config, "net10.0", name + ".dll");

    private static Child Game(string dataDir, params string[] extra) => GameWith(null, dataDir, extra);

    /// <summary>The game as built (framework-dependent; see <see cref="BuildKind"/>), or another build's launcher, with extra environment.</summary>
    private static Child GameWith((string Launcher, Dictionary<string, string>? Env)? variant, string dataDir, params string[] extra)
    {
        var env = new Dictionary<string, string> { [RaylibBaseline.MarkVariable] = "1" };
        if (variant?.Env is { } more) foreach (var (k, v) in more) env[k] = v;
        if (variant?.Launcher is { Length: > 0 } launcher)
            return new Child(launcher, new[] { "--data-dir", dataDir }.Concat(extra), env);
        return new Child("dotnet", new[] { Dll("src/Quillet", "Quillet"), "--data-dir", dataDir }.Concat(extra), env);
    }

    private static Child Bare() => new("dotnet", new[] { Dll("bench/Quillet.BareWindow", "Quillet.BareWindow") });

    private static string NewFolder() => Directory.CreateTempSubdirectory("quillet-bench-").FullName;

    private static bool HasWindowManager() =>
        Child.Capture("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal);

    private static string WindowOf(Child c)
    {
        for (int i = 0; i < 50; i++)
        {
            var ids = Child.Capture("xdotool", "search", "--onlyvisible", "--pid", c.Pid.ToString(Inv));
            if (ids.Length > 0) return ids.Split('\n')[0];
            Thread.Sleep(100);
        }
        return "";
    }

    // ---- figures ----

    /// <summary>"ReadyToRun" when the assembly carries precompiled code (a Release build makes it so), else "jitted".</summary>
    private static string BuildKind(string dll)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(dll));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0 ? "ReadyToRun" : "jitted";
    }

    /// <summary>The bare window compiled to native code (bench/run.sh makes it when the player's archive is native).</summary>
    private static string NativeBare => Path.Combine(_root, "bench", "Quillet.BareWindow", "bin", "native", "Quillet.BareWindow");

    /// <summary>
    /// Spawn to first frame of the game and of the bare window, each started in turn so both see the same load.
    /// Every game build is compared with the bare window as built (framework-dependent, precompiled like the game); a
    /// native game is also compared with the bare window built the same way, the like-for-like line.
    /// </summary>
    private static void StartUp()
    {
        var bare = new List<double>();
        var nativeBare = new List<double>();
        var variants = new List<(string Name, (string, Dictionary<string, string>?)? How)>
        {
            ($"as built ({BuildKind(Dll("src/Quillet", "Quillet"))})", null),
            ("as built, tiered PGO on", ("", new Dictionary<string, string> { ["DOTNET_TieredPGO"] = "1" })),
            ("as built, tiered compilation off", ("", new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" })),
        };
        // the player's archive (tools/package.sh): native code, or with QUILLET_AOT=false self-contained ReadyToRun
        var packaged = PackagedLauncher();
        bool native = packaged != null && !File.Exists(Path.Combine(Path.GetDirectoryName(packaged)!, "libcoreclr.so"));
        if (packaged != null) variants.Add((native ? "packaged build (native AOT)" : "packaged build (ReadyToRun, self-contained)", (packaged, null)));
        bool withNativeBare = native && File.Exists(NativeBare);
        var times = variants.Select(_ => new List<double>()).ToArray();
        // one throw-away round first, so nothing pays the disk cache's first read
        for (int i = 0; i <= _runs; i++)
        {
            using (var b = Bare()) { double t = b.FirstFrame(); if (i > 0) bare.Add(t); }
            if (withNativeBare)
                using (var b = new Child(NativeBare, Array.Empty<string>())) { double t = b.FirstFrame(); if (i > 0) nativeBare.Add(t); }
            for (int v = 0; v < variants.Count; v++)
            {
                var dir = NewFolder();
                using (var g = GameWith(variants[v].How, dir)) { double t = g.FirstFrame(); if (i > 0) times[v].Add(t); }
                Directory.Delete(dir, true);
            }
        }
        double bm = Median(bare);
        string bareKind = BuildKind(Dll("bench/Quillet.BareWindow", "Quillet.BareWindow"));
        for (int v = 0; v < variants.Count; v++)
            Ratio($"process start → first frame, new player, {variants[v].Name} (median of {_runs}; bare: {bareKind})", Median(times[v]), bm, "ms", 1.3);
        if (withNativeBare)
        {
            double nb = Median(nativeBare);
            Ratio($"process start → first frame, new player, packaged build (native AOT) against a bare window also built native AOT (median of {_runs})",
                Median(times[^1]), nb, "ms", 1.3);
            Rows.Add(new Row($"(for scale) the bare window built native AOT against the {bareKind} one (median of {_runs})",
                $"{nb:F1} ms", $"{bm:F1} ms", $"{nb / bm:F2}×", "–", null));
        }
        else if (native)
        {
            Rows.Add(new Row("packaged build (native AOT) against a bare window built the same way", "–", "not built", "–",
                "bash bench/run.sh builds it", null));
        }
    }

    /// <summary>
    /// <c>--memory</c>: the resident memory of the home screen (as built, and packaged when built) and of the bare
    /// window, all running side by side for the same time, by kind of mapping (see <see cref="MemoryMap"/>).
    /// </summary>
    private static void Memory()
    {
        var builds = new List<(string Name, (string, Dictionary<string, string>?)? How)> { ($"as built ({BuildKind(Dll("src/Quillet", "Quillet"))})", null) };
        // the player's archive, when tools/package.sh has built one
        var packaged = PackagedLauncher();
        if (packaged != null) builds.Add(("packaged build", (packaged, null)));
        var dirs = builds.Select(_ => Profiles.SettledFolder()).ToList();
        var games = builds.Select((b, i) => GameWith(b.How, dirs[i])).ToList();
        using var bare = Bare();
        try
        {
            foreach (var g in games) g.FirstFrame();
            bare.FirstFrame();
            Thread.Sleep(TimeSpan.FromSeconds(_rssAt));
            double bareRss = bare.RssMb();
            var bareMap = MemoryMap.Read(bare.Pid);
            for (int i = 0; i < games.Count; i++)
            {
                double rss = games[i].RssMb();
                var map = MemoryMap.Read(games[i].Pid);
                Rows.Add(new Row($"resident memory, home after {_rssAt:0} s, {builds[i].Name}", $"{rss:F0} MB", $"{bareRss:F0} MB",
                    $"{rss / bareRss:F2}×", "≤ 150 MB", rss <= 150));
                foreach (var k in MemoryMap.Order)
                    Rows.Add(new Row($"… of which {k}", $"{map[k]:F1} MB", $"{bareMap[k]:F1} MB", $"{map[k] - bareMap[k]:+0.0;-0.0;0.0} MB more", "–", null));
            }
        }
        finally
        {
            foreach (var g in games) g.Dispose();
            foreach (var d in dirs) Directory.Delete(d, true);
        }
    }

    /// <summary>The player's archive (tools/package.sh), when one is built: its app's launcher, else null.</summary>
    private static string? PackagedLauncher() => Directory.Exists(Path.Combine(_root, "build"))
        ? Directory.GetFiles(Path.Combine(_root, "build"), "Quillet", SearchOption.AllDirectories).FirstOrDefault(f => f.EndsWith("/app/Quillet", StringComparison.Ordinal))
        : null;

    private static void IdleAndMemory()
    {
        var dir = Profiles.SettledFolder();
        double gameCpu, gameRss, bareCpu, bareRss, packagedRss = double.NaN;
        // what a player installs runs beside the as-built game for the same time: its memory is the one they get
        var packaged = PackagedLauncher();
        var packagedDir = packaged != null ? Profiles.SettledFolder() : null;
        using (var p = packaged != null ? GameWith((packaged, null), packagedDir!) : null)
        using (var g = Game(dir))
        {
            p?.FirstFrame();
            g.FirstFrame();
            Thread.Sleep(3000);
            gameCpu = g.CpuPercent(_seconds);
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, _rssAt - 3 - _seconds)));
            gameRss = g.RssMb();
            if (p != null) packagedRss = p.RssMb();
        }
        if (packagedDir != null) Directory.Delete(packagedDir, true);
        using (var b = Bare())
        {
            b.FirstFrame();
            Thread.Sleep(3000);
            bareCpu = b.CpuPercent(_seconds);
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, _rssAt - 3 - _seconds)));
            bareRss = b.RssMb();
        }
        Directory.Delete(dir, true);
        Ratio($"CPU %, home screen left alone, focused", gameCpu, bareCpu, "%", 2.0);
        Rows.Add(new Row($"resident memory, home after {_rssAt:0} s, as built ({BuildKind(Dll("src/Quillet", "Quillet"))})", $"{gameRss:F0} MB", $"{bareRss:F0} MB",
            $"{gameRss / bareRss:F2}×", "≤ 150 MB", gameRss <= 150));
        if (!double.IsNaN(packagedRss))
            Rows.Add(new Row($"resident memory, home after {_rssAt:0} s, packaged build (what a player installs)", $"{packagedRss:F0} MB", $"{bareRss:F0} MB",
                $"{packagedRss / bareRss:F2}×", "≤ 150 MB", packagedRss <= 150));
        _bareIdle = bareCpu;
    }

    private static double _bareIdle;

    /// <summary>The bare window's idle CPU alone (the yardstick of the board rows).</summary>
    private static void BareIdle()
    {
        using var b = Bare();
        b.FirstFrame();
        Thread.Sleep(3000);
        _bareIdle = b.CpuPercent(_seconds);
    }

    /// <summary>
    /// The loop keeps the full rate for a while after the last input, and the start counts as input; a board is
    /// "left alone" once that is over, so its figure starts a little after.
    /// </summary>
    private static readonly int BoardSettleMs = (int)((new FrameLoopOptions().AmbientAfterSeconds + 2) * 1000);

    /// <summary>Every game of the catalog, at the check point that opens its board rather than a page before it.</summary>
    private static List<(int Game, int? Mode)> Boards()
    {
        var list = new List<(int, int?)>();
        using var host = new HeadlessHost(store: new MemoryStore());
        Profiles.Settled(host.Engine.Store, DateTime.Now);
        foreach (var g in ShellGames.All)
        {
            if (g.BoardTemplate == null) { list.Add((g.GameId, null)); continue; }
            int? mode = null;
            for (int cp = 0; cp <= 4; cp++)
            {
                string? page;
                try { page = g.PageBefore(cp); } catch (Exception) { page = null; }
                if (page == null) { mode = cp == 0 ? null : cp; break; }
            }
            // only where the command line takes a check point for this game; otherwise its first page is measured
            if (mode is int m && Quillet.Desktop.CommandLine.Parse(new[] { "--game", g.GameId.ToString(Inv), "--mode", m.ToString(Inv) }).Options == null)
            {
                mode = null;
            }
            list.Add((g.GameId, mode));
        }
        return list;
    }

    private static void Board(int game, int? mode)
    {
        var dir = Profiles.SettledFolder();
        var args = new List<string> { "--game", game.ToString(Inv) };
        if (mode is int m) args.AddRange(new[] { "--mode", m.ToString(Inv) });
        using (var g = Game(dir, args.ToArray()))
        {
            g.FirstFrame();
            Thread.Sleep(BoardSettleMs); // the board's opening animation, and the loop's full rate after the start
            double cpu = g.Exited ? double.NaN : g.CpuPercent(_seconds);
            string figure = $"CPU %, game {game:000} board left alone" + (mode is int mm ? $" (mode {mm})" : "");
            if (double.IsNaN(cpu))
                Rows.Add(new Row(figure, $"exited ({(g.Exited ? g.ExitCode : -1)}): {g.Output.Split('\n').LastOrDefault()}", "–", "–", "≤ 3 % of a core", false));
            else
                Rows.Add(new Row(figure, $"{cpu:F1} %", $"{_bareIdle:F1} %", $"{cpu / _bareIdle:F2}×", "≤ 3 % of a core", cpu <= 3));
        }
        Directory.Delete(dir, true);
    }

    private static void Unfocused(bool wm)
    {
        var dir = Profiles.SettledFolder();
        using (var g = Game(dir))
        {
            g.FirstFrame();
            Thread.Sleep(2000);
            using var other = Bare();
            other.FirstFrame();
            var win = WindowOf(other);
            if (win.Length > 0) Child.Capture("xdotool", "windowactivate", "--sync", win);
            Thread.Sleep(1000);
            double cpu = g.CpuPercent(_seconds);
            Rows.Add(new Row("CPU %, home screen unfocused (another window has the focus)" + (wm ? "" : " [no WM: focus never moved]"),
                $"{cpu:F1} %", $"{_bareIdle:F1} %", $"{cpu / _bareIdle:F2}×", "≤ 3 % of a core", cpu <= 3));
        }
        Directory.Delete(dir, true);
    }

    private static void Minimised(bool wm)
    {
        var dir = Profiles.SettledFolder();
        var prefs = Path.Combine(dir, "prefs.json");
        using var g = Game(dir);
        g.FirstFrame();
        Thread.Sleep(2000);
        var win = WindowOf(g);
        if (win.Length > 0) Child.Capture("xdotool", "windowminimize", "--sync", win);
        Thread.Sleep(1000);
        bool iconic = win.Length > 0 && Child.Capture("xprop", "-id", win, "WM_STATE").Contains("Iconic", StringComparison.Ordinal);
        double cpu = g.CpuPercent(_seconds);
        string note = iconic ? "" : wm ? " [window did not go iconic]" : " [no WM: not really minimised]";
        Rows.Add(new Row("CPU %, minimised" + note, $"{cpu:F1} %", $"{_bareIdle:F1} %", $"{cpu / _bareIdle:F2}×", "≤ 3 % of a core", cpu <= 3));
        var before = File.Exists(prefs) ? File.GetLastWriteTimeUtc(prefs) : DateTime.MinValue;
        g.Signal(15);
        double ms = g.WaitExit(10000);
        bool clean = !double.IsNaN(ms) && g.ExitCode == 0;
        bool saved = File.Exists(prefs) && File.GetLastWriteTimeUtc(prefs) >= before;
        Rows.Add(new Row("SIGTERM while minimised → exit, saved" + note, double.IsNaN(ms) ? "no exit in 10 s" : $"{ms:F0} ms, exit {g.ExitCode}",
            "–", "–", "≤ 1000 ms, exit 0, profile written", clean && ms <= 1000 && saved));
        Directory.Delete(dir, true);
    }

    private static (Dictionary<string, double> Figures, string Prims) FrameCostOf(string scene)
    {
        using var c = new Child("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Quillet.Bench.dll"), "--frame-cost", scene });
        c.WaitExit(300000);
        var lines = c.Output.Split('\n');
        var line = lines.LastOrDefault(l => l.StartsWith("full_cpu=", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"frame cost of {scene} failed:\n{c.Output}");
        var prims = lines.Last(l => l.StartsWith("prims ", StringComparison.Ordinal))[6..];
        return (line.Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => double.Parse(kv[1], Inv)), prims);
    }

    /// <summary>The bare loop drawing the boxes and glyphs of one of the game's frames, at their sizes, with raylib's own shapes and font.</summary>
    private static double BareLoop(string prims)
    {
        using var c = new Child("dotnet", new[] { Dll("bench/Quillet.BareWindow", "Quillet.BareWindow"), "--loop-file",
            prims, FrameCost.Frames.ToString(Inv) });
        c.WaitExit(300000);
        var line = c.Output.Split('\n').Last(l => l.StartsWith("cpu ", StringComparison.Ordinal));
        return double.Parse(line.Split(' ')[1], Inv);
    }

    private static void FrameCosts()
    {
        var scenes = new List<(string Scene, string Name)> { ("home", "home") };
        foreach (var (game, mode) in Boards()) scenes.Add(($"game:{game}" + (mode is int m ? $":{m}" : ""), $"game {game:000}"));
        scenes.Add(("chain", "game 001 merging without pause"));
        scenes.Add(("column", "game 002 merging without pause"));
        scenes.Add(("hex", "Vorn in a merge chain"));
        foreach (var (scene, name) in scenes)
        {
            var (f, prims) = FrameCostOf(scene);
            double bare = BareLoop(prims);
            File.Delete(prims);
            Ratio($"own CPU per frame, whole picture, {name} ({f["shapes"]:0} shapes, {f["glyphs"]:0} glyphs; bare: as many at the same sizes)", f["full_cpu"], bare, "ms", 1.5);
            bool moving = scene is "chain" or "column" or "hex";
            Rows.Add(new Row($"bytes per frame, {name}, as run ({(moving ? "animations starting all the time" : "steady, looping idle animations")}, {f["drawn"]:0} of {FrameCost.WorstOf} frames drawn)",
                $"{f["alloc"]:F1} B", "0 B", "–", moving ? "≤ 512 B (allocations only as animations start)" : "0 B",
                moving ? f["alloc"] <= 512 : f["alloc"] < 1));
            if (!moving)
                Rows.Add(new Row($"bytes per frame, {name}, whole picture drawn every frame", $"{f["alloc_full"]:F1} B", "0 B", "–", "0 B", f["alloc_full"] < 1));
            Rows.Add(new Row($"worst frame of {FrameCost.WorstOf}, {name}", $"{f["worst"]:F2} ms", "–", "–", "≤ 16.7 ms", f["worst"] <= 16.7));
        }
    }

    private static readonly int[] KillCounts = { 400, 1600, 6400 };

    private static void TweenKills()
    {
        TweenKill.Measure(400); // JIT
        var ms = KillCounts.Select(n => (n, TweenKill.Measure(n))).ToArray();
        double per400 = ms[0].Item2 / 400;
        foreach (var (n, t) in ms)
        {
            double growth = t / n / per400;
            Rows.Add(new Row($"killing the tweens of {n} objects", $"{t:F2} ms ({t / n * 1000:F2} µs each)", "–",
                $"{growth:F2}× per object vs 400", "linear: ≤ 3× per object vs 400", growth <= 3));
        }
    }

    // ---- table ----

    private static void Ratio(string figure, double game, double bare, string unit, double goal)
    {
        double r = game / bare;
        string fmt = unit == "ms" && game < 10 ? "F3" : "F1";
        Rows.Add(new Row(figure, $"{game.ToString(fmt, Inv)} {unit}", $"{bare.ToString(fmt, Inv)} {unit}", $"{r:F2}×", $"≤ {goal:0.0#}×",
            double.IsFinite(r) && r <= goal));
    }

    private static double Median(List<double> v)
    {
        var s = v.Where(double.IsFinite).OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static void Print()
    {
        Console.WriteLine();
        Console.WriteLine("| figure | game | bare window | ratio | goal | pass |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in Rows)
            Console.WriteLine($"| {r.Figure} | {r.Game} | {r.Bare} | {r.Ratio} | {r.Goal} | {(r.Pass switch { true => "pass", false => "FAIL", _ => "–" })} |");
    }
}
