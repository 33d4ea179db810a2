using System.Diagnostics;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>A bare raylib window with nothing of ours in it: the yardstick the bench compares the game against.</summary>
public static class RaylibBaseline
{
    /// <summary>Seconds from asking for a window to the end of its first drawn frame.</summary>
    public static double TimeToFirstFrame(int width = 540, int height = 960)
    {
        var sw = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "baseline");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
        Raylib.DrawText("baseline", 20, 20, 40, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        double t = sw.Elapsed.TotalSeconds;
        Raylib.CloseWindow();
        return t;
    }

    /// <summary>Runs <paramref name="frames"/> uncapped frames of a clear plus one line of text; per-frame figures.</summary>
    public static (double CpuMs, double WallMs, double AllocBytes) Frames(int frames, int width = 540, int height = 960)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "baseline");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        Raylib.SetTargetFPS(0);
        var proc = Process.GetCurrentProcess();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            Raylib.DrawText("baseline", 20, 20, 40, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        double wall = sw.Elapsed.TotalMilliseconds / frames;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
        Raylib.CloseWindow();
        return (cpu, wall, alloc);
    }
}
