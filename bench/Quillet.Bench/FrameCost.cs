using System.Diagnostics;
using System.Globalization;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet.Bench;

/// <summary>
/// The in-process figures of one scene, run in a child process of the bench so every scene starts clean:
/// own CPU per frame with the whole picture redrawn (against a bare loop drawing as many primitives), CPU and bytes
/// per frame as the game runs (only changes redrawn), and the worst frame. Prints one line of key=value pairs.
/// </summary>
public static class FrameCost
{
    public const int Warmup = 120, Frames = 600, WorstOf = 1800;
    /// <summary>Seconds of game time the scene runs before anything is measured: its opening (a board falling in, a pop-up showing) is over by then.</summary>
    public const float SettleSeconds = 5f;

    /// <summary>The scenes besides "home" and "game:N[:mode]".</summary>
    public static readonly Dictionary<string, string> Cases = new()
    {
        ["demo"] = "the demo scene: cards, shadows, gradients, hexagons, icons, text in two scripts",
        ["chain"] = MergeGridBoardCase.About,
        ["column"] = ColumnDropBoardCase.About,
        ["hex"] = HexChainCase.About,
    };

    /// <summary>Opens the window and loads a scene: "home", "game:N[:mode]" (game N as its tile opens it), or one of <see cref="Cases"/>.</summary>
    public static (RaylibHost Host, Engine Engine) Open(string scene)
    {
        var font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quillet-Sans.otf");
        var metrics = RaylibFontMetrics.Load(font);
        var host = new RaylibHost(new RaylibHostOptions { FontPath = font, Width = 540, Height = 960 }, metrics);
        var store = new MemoryStore();
        var engine = Engine.Create(new EngineOptions { Fonts = metrics, Log = new MemoryLogSink(), Store = store });
        Profiles.Settled(store, DateTime.Now);
        if (scene is "chain" or "board") MergeGridBoardCase.Load(engine);
        else if (scene == "column") ColumnDropBoardCase.Load(engine);
        else if (scene == "hex") HexChainCase.Load(engine);
        else if (scene == "demo") { GameSetup.Register(engine); engine.Scenes.Load(DemoScene.SceneName); }
        else
        {
            var options = new LaunchOptions();
            if (scene.StartsWith("game:", StringComparison.Ordinal))
            {
                var parts = scene.Split(':');
                options = new LaunchOptions
                {
                    Game = int.Parse(parts[1], CultureInfo.InvariantCulture),
                    Mode = parts.Length > 2 ? int.Parse(parts[2], CultureInfo.InvariantCulture) : null,
                };
            }
            LaunchOptions.Current = options;
            GameSetup.Register(engine, options);
            engine.Scenes.Load(GameSetup.StartScene);
        }
        return (host, engine);
    }

    /// <summary>Runs frames (only changes drawn) for <see cref="Warmup"/> frames and <see cref="SettleSeconds"/> of game time.</summary>
    public static void Settle(RaylibHost host, Engine engine)
    {
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < Warmup || (engine.UnscaledTime < SettleSeconds && wall.Elapsed.TotalSeconds < 30); i++) host.Frame(engine, full: false);
    }

    /// <summary>One scene's figures; see <see cref="Open"/> for the scene names.</summary>
    public static int Run(string scene)
    {
        var (host, engine) = Open(scene);
        engine.TargetFrameRate = 0; // uncapped: measure the work, not the pacing
        Settle(host, engine);

        var proc = Process.GetCurrentProcess();
        for (int i = 0; i < 60; i++) host.Frame(engine, full: true);
        // the whole picture every frame, as the bare loop draws it
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        long fullAlloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) host.Frame(engine, full: true);
        double fullAlloc = (GC.GetAllocatedBytesForCurrentThread() - fullAlloc0) / (double)Frames;
        proc.Refresh();
        double fullCpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / Frames;
        int shapes = host.Renderer.ShapesLastFrame, glyphs = host.Renderer.GlyphsLastFrame, batches = host.Renderer.BatchesLastFrame;
        // the primitives of one whole frame, for the bare loop to draw at the same sizes
        host.Renderer.ShapeBoxes = new();
        host.Renderer.GlyphHeights = new();
        host.Frame(engine, full: true);
        var prims = Path.Combine(Path.GetTempPath(), $"quillet-bench-prims-{Environment.ProcessId}.txt");
        var inv0 = CultureInfo.InvariantCulture;
        File.WriteAllLines(prims, host.Renderer.ShapeBoxes.Select(b => string.Format(inv0, "{0:F1} {1:F1} {2:F1} {3:F1}", b.X, b.Y, b.W, b.H))
            .Append(string.Format(inv0, "glyphs {0} {1}", host.Renderer.GlyphHeights.Count,
                host.Renderer.GlyphHeights.Count > 0 ? (int)host.Renderer.GlyphHeights.Average() : 20)));
        host.Renderer.ShapeBoxes = null;
        host.Renderer.GlyphHeights = null;

        // as the game runs: only changes drawn
        for (int i = 0; i < 60; i++) host.Frame(engine, full: false);
        proc.Refresh();
        cpu0 = proc.TotalProcessorTime;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        double worst = 0;
        long drawn = 0, pixels = 0;
        for (int i = 0; i < WorstOf; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(engine, full: false);
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (host.Loop.LastFrameDrawn) { drawn++; pixels += host.LastRedrawnPixels; }
        }
        proc.Refresh();
        double liveCpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / WorstOf;
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)WorstOf;
        int gcs = GC.CollectionCount(0) - gc0;
        engine.NotifyQuit();
        host.Dispose();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "full_cpu={0:F4} live_cpu={1:F4} alloc={2:F1} worst={3:F3} shapes={4} glyphs={5} batches={6} drawn={7} pixels={8} gcs={9} alloc_full={10:F1}",
            fullCpu, liveCpu, alloc, worst, shapes, glyphs, batches, drawn, drawn > 0 ? pixels / drawn : 0, gcs, fullAlloc));
        Console.WriteLine("prims " + prims);
        return 0;
    }
}
