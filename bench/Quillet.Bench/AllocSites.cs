using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;
using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>
/// Where a scene's frames allocate: bytes per frame in each part of a frame (window events, the engine's tick,
/// recording the draw calls, drawing and showing), with the whole picture drawn and as the game runs, then the types
/// the runtime samples as allocated (about one sample per 100 KB) over many ticked and recorded frames.
/// <c>--alloc-sites NAME [FRAMES]</c>; NAME as for <c>--case</c>.
/// </summary>
public static class AllocSites
{
    public static int Run(string scene, int frames)
    {
        var (host, engine) = FrameCost.Open(scene);
        engine.TargetFrameRate = 0;
        var recorder = host.Loop.Recorder;
        recorder.Fonts = engine.Fonts;
        FrameCost.Settle(host, engine);
        for (int i = 0; i < 60; i++) host.Frame(engine, full: true);

        foreach (bool full in new[] { true, false })
        {
            var parts = new long[5];
            int shown = 0;
            for (int i = 0; i < frames; i++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                host.Pump(engine);
                long b = GC.GetAllocatedBytesForCurrentThread();
                engine.Tick(1f / 60f);
                engine.Audio.Update();
                long c = GC.GetAllocatedBytesForCurrentThread();
                if (full) recorder.Invalidate();
                recorder.Begin();
                engine.Render(recorder);
                recorder.End();
                long d = GC.GetAllocatedBytesForCurrentThread();
                if (full || recorder.Changed) { host.Present(engine, recorder, null); shown++; }
                long e = GC.GetAllocatedBytesForCurrentThread();
                if (Environment.GetEnvironmentVariable("ALLOC_TRACE") != null && e - a > 0)
                    Console.WriteLine($"  frame {i} t={engine.Time:F2}: events {b - a} tick {c - b} record {d - c} draw {e - d}");
                parts[0] += b - a; parts[1] += c - b; parts[2] += d - c; parts[3] += e - d; parts[4] += e - a;
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-13} bytes per frame: events {1:F1}, tick {2:F1}, record {3:F1}, draw {4:F1}, all {5:F1} ({6} of {7} drawn)",
                full ? "whole picture" : "as run", parts[0] / (double)frames, parts[1] / (double)frames, parts[2] / (double)frames,
                parts[3] / (double)frames, parts[4] / (double)frames, shown, frames));
        }

        // sampled types: ticks and recording only (cheap), for up to a minute; the clock moves with game time, so
        // whatever changes once a second (a countdown) changes as often as it would at 60 frames a second
        var clock = new SteppingClock(engine.Clock.Now);
        engine.Clock = clock;
        using (var listener = new AllocationSampler(Gettid()))
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var until = DateTime.UtcNow.AddSeconds(60);
            int n = 0;
            while (GC.GetAllocatedBytesForCurrentThread() - a0 < 40_000_000 && DateTime.UtcNow < until)
            {
                clock.Now = clock.Now.AddSeconds(1.0 / 60);
                engine.Tick(1f / 60f);
                recorder.Begin();
                engine.Render(recorder);
                recorder.End();
                n++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            Thread.Sleep(500); // the samples arrive on the runtime's dispatch thread
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "sampled over {0} ticked and recorded frames, {1:F1} bytes per frame:", n, bytes / (double)Math.Max(1, n)));
            foreach (var (type, count) in listener.Counts.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {count,5}  {type}");
        }
        engine.NotifyQuit();
        host.Dispose();
        return 0;
    }

    private sealed class SteppingClock(DateTime start) : IClock
    {
        public DateTime Now { get; set; } = start;
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();

    /// <summary>The runtime's allocation samples (GC keyword, verbose) of one thread, counted by type.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly int _thread;
        public readonly Dictionary<string, int> Counts = new();

        public AllocationSampler(int osThread) { _thread = osThread; }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
            if (_thread != 0 && e.OSThreadId != _thread) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
