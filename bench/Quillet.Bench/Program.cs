using System.Diagnostics;
using System.Globalization;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet.Bench;

/// <summary>
/// Start-up and frame-cost figures of the game's window against a bare raylib window, under the same display.
/// Run under a display, e.g. <c>xvfb-run -a dotnet run --project bench/Quillet.Bench -c Release -- --case demo</c>;
/// <c>--screenshot FILE</c> also saves the case as it looked after the warm-up; <c>--launch COMMAND [ARGS...]</c>
/// times whole game processes instead (see <see cref="LaunchTimes"/>).
/// </summary>
public static class Program
{
    /// <summary>Named scenes to measure; each loads its scene into a ready engine.</summary>
    private static readonly Dictionary<string, (string About, Action<Engine> Load)> Cases = new()
    {
        ["demo"] = ("the demo scene: cards, shadows, gradients, hexagons, icons, text in two scripts", LoadDemo),
        ["board"] = (MergeGridBoardCase.About, MergeGridBoardCase.Load),
        ["column"] = (ColumnDropBoardCase.About, ColumnDropBoardCase.Load),
        ["hex"] = (HexChainCase.About, HexChainCase.Load),
    };

    private static void LoadDemo(Engine e)
    {
        GameSetup.Register(e);
        e.Scenes.Load(DemoScene.SceneName);
    }

    public static int Main(string[] args)
    {
        if (args is ["--launch", .. var command]) return LaunchTimes.Run(command);
        string name = "demo";
        int frames = 600, warmup = 60;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--case" when i + 1 < args.Length: name = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--store": return StoreBench.Run();
                case "--list":
                    foreach (var (k, v) in Cases) Console.WriteLine($"{k,-10} {v.About}");
                    Console.WriteLine($"{LinkSolverCase.Name,-10} {LinkSolverCase.About}");
                    return 0;
                default:
                    Console.Error.WriteLine($"usage: Quillet.Bench [--case {string.Join('|', Cases.Keys)}|{LinkSolverCase.Name}] [--frames N] [--screenshot FILE] [--list] | --store");
                    return 2;
            }
        }
        if (name == LinkSolverCase.Name) return LinkSolverCase.Run();
        if (!Cases.TryGetValue(name, out var c)) { Console.Error.WriteLine($"unknown case '{name}'"); return 2; }
        if (RaylibHost.DisplayProblem() is { } problem) { Console.Error.WriteLine(problem); return 1; }

        // one throw-away window first, so neither side pays the driver's one-time start-up
        RaylibBaseline.TimeToFirstFrame();
        double bareStart = RaylibBaseline.TimeToFirstFrame();

        var font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quillet-Sans.otf");
        var sw = Stopwatch.StartNew();
        var metrics = RaylibFontMetrics.Load(font);
        var host = new RaylibHost(new RaylibHostOptions { FontPath = font, Width = 540, Height = 960 }, metrics);
        var engine = Engine.Create(new EngineOptions { Fonts = metrics, Log = new MemoryLogSink() });
        c.Load(engine);
        host.Frame(engine);
        double ourStart = sw.Elapsed.TotalSeconds;

        engine.TargetFrameRate = 0; // uncapped: measure the work, not the pacing
        for (int i = 0; i < warmup; i++) host.Frame(engine, i == warmup - 1 ? shot : null);
        var proc = Process.GetCurrentProcess();
        double tick = 0, draw = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = proc.TotalProcessorTime;
        int gc0 = GC.CollectionCount(0);
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            host.Frame(engine);
            tick += host.LastTickMs;
            draw += host.LastDrawMs;
        }
        double ourWall = sw.Elapsed.TotalMilliseconds / frames;
        proc.Refresh();
        double ourCpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double ourAlloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
        int gcs = GC.CollectionCount(0) - gc0;
        int batches = host.Renderer.BatchesLastFrame;
        engine.NotifyQuit();
        host.Dispose();

        var bare = RaylibBaseline.Frames(frames);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Quillet bench, case '{name}' ({c.About}), {frames} frames after {warmup} warm-up, 540x960, uncapped");
        Console.WriteLine();
        Console.WriteLine(string.Format(inv, "time to first frame    ours {0,9:F1} ms   bare raylib {1,9:F1} ms   ratio {2:F2}x",
            ourStart * 1000, bareStart * 1000, ourStart / bareStart));
        Console.WriteLine(string.Format(inv, "process CPU per frame  ours {0,9:F3} ms   bare raylib {1,9:F3} ms   ratio {2:F2}x",
            ourCpu, bare.CpuMs, ourCpu / bare.CpuMs));
        Console.WriteLine(string.Format(inv, "wall time per frame    ours {0,9:F3} ms   bare raylib {1,9:F3} ms   ratio {2:F2}x",
            ourWall, bare.WallMs, ourWall / bare.WallMs));
        Console.WriteLine(string.Format(inv, "managed bytes / frame  ours {0,9:F1}      bare raylib {1,9:F1}      ratio {2}",
            ourAlloc, bare.AllocBytes, bare.AllocBytes > 0 ? (ourAlloc / bare.AllocBytes).ToString("F2", inv) + "x" : "n/a (bare allocates nothing)"));
        Console.WriteLine();
        Console.WriteLine(string.Format(inv, "ours, split: engine tick {0:F3} ms, drawing (build + submit) {1:F3} ms per frame; {2} GPU batch(es) per frame; {3} gen-0 GCs",
            tick / frames, draw / frames, batches, gcs));
        return 0;
    }
}
