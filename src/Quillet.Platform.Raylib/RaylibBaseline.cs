using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// A bare raylib window with nothing of ours in it: the yardstick the bench compares the game against
/// (run as its own process by <c>bench/Quillet.BareWindow</c>).
/// </summary>
public static class RaylibBaseline
{
    /// <summary>Written to standard output once the first frame is on screen (by the bare window and by the game when asked).</summary>
    public const string FirstFrameMark = "first-frame";
    /// <summary>Set in the environment, the game's window prints <see cref="FirstFrameMark"/> after its first frame.</summary>
    public const string MarkVariable = "QUILLET_BENCH_MARKS";

    /// <summary>
    /// The bare window the way a plain raylib program runs: clear, one line of text, 60 frames a second, until
    /// SIGTERM/SIGINT, closing, or <paramref name="frames"/> frames (0: no limit).
    /// </summary>
    public static int Window(int width, int height, int frames)
    {
        var stop = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop = true; });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "baseline");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        for (int i = 0; (frames == 0 || i < frames) && !stop && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            Raylib.DrawText("baseline", 20, 20, 40, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (i == 0)
            {
                Console.Out.WriteLine(FirstFrameMark);
                Console.Out.Flush();
            }
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// <paramref name="frames"/> uncapped frames drawing <paramref name="shapes"/> rounded rectangles and
    /// <paramref name="glyphs"/> characters of raylib's own font each; process CPU and wall milliseconds per frame.
    /// </summary>
    public static (double CpuMs, double WallMs, double AllocBytes) Loop(int shapes, int glyphs, int frames, int width = 540, int height = 960)
    {
        var rng = new Random(7);
        var rects = new Rectangle[Math.Max(1, shapes)];
        for (int i = 0; i < rects.Length; i++)
            rects[i] = new Rectangle(rng.Next(0, width - 120), rng.Next(0, height - 80), rng.Next(20, 120), rng.Next(20, 80));
        return Loop(rects[..shapes], glyphs, 20, frames, width, height);
    }

    /// <summary>
    /// The same, drawing the given window-pixel boxes as rounded rectangles and <paramref name="glyphs"/> characters of
    /// <paramref name="glyphSize"/> pixels: the primitives of one of the game's frames, at their own sizes.
    /// </summary>
    public static (double CpuMs, double WallMs, double AllocBytes) Loop(Rectangle[] boxes, int glyphs, int glyphSize, int frames,
        int width = 540, int height = 960)
    {
        int shapes = boxes.Length;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "baseline");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        Raylib.SetTargetFPS(0);
        // one line of 40 characters, drawn as often as needed
        const string line = "The quick brown fox jumps over the dog 12";
        var rects = boxes;
        glyphSize = Math.Clamp(glyphSize, 10, 200);
        var colour = new Raylib_cs.Color(200, 120, 90, 220);
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            for (int i = 0; i < shapes; i++) Raylib.DrawRectangleRounded(rects[i], 0.3f, 6, colour);
            for (int left = glyphs, row = 0; left > 0; left -= 40, row++)
            {
                int n = Math.Min(40, left);
                Raylib.DrawText(n == 40 ? line : line[..n], 10, 10 + row * (glyphSize + 4) % Math.Max(1, height - glyphSize - 10), glyphSize, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 30; i++) Frame();
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        double wall = sw.Elapsed.TotalMilliseconds / frames;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
        Raylib.CloseWindow();
        return (cpu, wall, alloc);
    }
}
