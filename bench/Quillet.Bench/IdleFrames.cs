using System.Diagnostics;
using System.Globalization;

namespace Quillet.Bench;

/// <summary>
/// What a scene left alone keeps drawing: the loop runs at its real pace (60 a second, ambient motion at its own rate)
/// with no input, and every second prints the frames shown, whether only ambient motion was left, whether a finite
/// tween or the game's own full-rate request held the full rate, and the changed areas (design units) of the
/// frames shown. <c>--idle NAME [SECONDS]</c>; NAME as for <c>--case</c>.
/// </summary>
public static class IdleFrames
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>CPU time of the whole process (every thread, the GL's too), in milliseconds.</summary>
    private static double ProcessCpuMs()
    {
        const int ProcessCpuTimeId = 2;
        if (ClockGetTime(ProcessCpuTimeId, out var t) != 0) return 0;
        return t.Sec * 1000.0 + t.Nsec / 1e6;
    }

    public static int Run(string scene, double seconds)
    {
        var (host, engine) = FrameCost.Open(scene);
        host.Loop.Recorder.Fonts = engine.Fonts;
        var loop = host.Loop;
        var proc = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        double nextReport = 1;
        long shown0 = loop.Presented;
        int ambient = 0, finite = 0, live = 0, frames = 0;
        var areas = new Dictionary<string, int>();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var inv = CultureInfo.InvariantCulture;
        double drawnCpu = 0, idleCpu = 0, presentMs = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double start = clock.Elapsed.TotalSeconds;
            double c0 = ProcessCpuMs();
            loop.Step(engine);
            double c1 = ProcessCpuMs();
            if (loop.LastFrameDrawn) { drawnCpu += c1 - c0; presentMs += host.LastDrawMs; } else idleCpu += c1 - c0;
            frames++;
            if (loop.Ambient) ambient++;
            if (engine.Tweens.HasFiniteRunning) finite++;
            if (engine.IsLive) live++;
            if (loop.LastFrameDrawn)
            {
                var regions = loop.Recorder.ChangedRegions;
                for (int i = 0; i < regions.Count; i++)
                {
                    var r = regions[i];
                    var key = string.Format(inv, "({0:F0},{1:F0} {2:F0}x{3:F0})", r.X, r.Y, r.Width, r.Height);
                    areas[key] = areas.GetValueOrDefault(key) + 1;
                }
            }
            if (clock.Elapsed.TotalSeconds >= nextReport)
            {
                proc.Refresh();
                double cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / 10; // % of a core over the second
                cpu0 = proc.TotalProcessorTime;
                long shown = loop.Presented - shown0;
                Console.WriteLine(string.Format(inv, "{0,3:F0} s: {1,3} of {2,3} frames shown, ambient {3,3}, finite tween {4,3}, kept live {5,3}, cpu {6,5:F1} % (shown {7:F2} ms, {10:F2} of it drawing, others {8:F3} ms each)  {9}",
                    nextReport, shown, frames, ambient, finite, live, cpu, shown > 0 ? drawnCpu / shown : 0, frames > shown ? idleCpu / (frames - shown) : 0,
                    string.Join(" ", areas.OrderByDescending(kv => kv.Value).Take(4).Select(kv => $"{kv.Key}×{kv.Value}")),
                    shown > 0 ? presentMs / shown : 0));
                shown0 = loop.Presented;
                frames = ambient = finite = live = 0;
                drawnCpu = idleCpu = presentMs = 0;
                areas.Clear();
                nextReport += 1;
            }
            double wait = start + loop.Interval(engine) - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        engine.NotifyQuit();
        host.Dispose();
        return 0;
    }
}
