using System.Diagnostics;
using System.Globalization;

namespace Quillet.Bench;

/// <summary>
/// The slow frames of a scene as it runs (only changes drawn, as the worst-frame figure is taken): for each frame over
/// the threshold, its time in the engine's tick and in drawing, the pixels redrawn, the bytes allocated and the
/// collections that ran. <c>--spikes NAME [MS]</c>; NAME as for <c>--case</c>.
/// </summary>
public static class Spikes
{
    public static int Run(string scene, double thresholdMs)
    {
        var (host, engine) = FrameCost.Open(scene);
        engine.TargetFrameRate = 0;
        FrameCost.Settle(host, engine);
        var inv = CultureInfo.InvariantCulture;
        int slow = 0;
        double worst = 0;
        for (int i = 0; i < FrameCost.WorstOf; i++)
        {
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(engine, full: false);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            if (ms < thresholdMs) continue;
            slow++;
            Console.WriteLine(string.Format(inv,
                "frame {0,4}: {1,6:F2} ms (tick {2:F2}, draw {3:F2}), {4} px redrawn, {5} B allocated, collections {6}/{7}/{8}",
                i, ms, host.LastTickMs, host.LastDrawMs, host.Loop.LastFrameDrawn ? host.LastRedrawnPixels : 0,
                GC.GetAllocatedBytesForCurrentThread() - a0, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2));
        }
        Console.WriteLine(string.Format(inv, "{0} of {1} frames at {2:F1} ms or more; worst {3:F2} ms", slow, FrameCost.WorstOf, thresholdMs, worst));
        engine.NotifyQuit();
        host.Dispose();
        return 0;
    }
}
