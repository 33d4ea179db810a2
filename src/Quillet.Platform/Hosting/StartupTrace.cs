using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quillet.Platform;

/// <summary>
/// With <c>QUILLET_STARTUP_TRACE=1</c> in the environment, prints to standard error how long each step of the start
/// took, up to the first frame on screen, once that frame is shown (steps on other threads are marked so, and time
/// from their own thread's last step). Costs nothing otherwise.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "QUILLET_STARTUP_TRACE";
    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly List<(string Step, long Since, long At, bool Main)> Steps = new();
    private static readonly long First = Stopwatch.GetTimestamp();
    private static readonly int MainThread = Environment.CurrentManagedThreadId;
    private static bool _done;
    [ThreadStatic] private static long t_last;

    /// <summary>Notes that <paramref name="step"/> has just ended; on another thread, its time counts from that thread's last step.</summary>
    public static void Mark(string step)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        long since = t_last == 0 ? First : t_last;
        t_last = now;
        lock (Steps) if (!_done) Steps.Add((step, since, now, Environment.CurrentManagedThreadId == MainThread));
    }

    /// <summary>The last step, the first frame shown: prints them all.</summary>
    public static void Done(string step)
    {
        if (!On) return;
        Mark(step);
        lock (Steps)
        {
            if (_done) return;
            _done = true;
        }
        Print();
    }

    // apart, and never inlined: compiling a caller then looks at nothing of the process and console machinery
    // below (it loaded System.Diagnostics.Process into every game, traced or not)
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Print()
    {
        // the kernel counts the process start in 10 ms ticks, so "at" is that coarse; each step's own time is exact
        double origin;
        using (var self = Process.GetCurrentProcess())
            origin = (DateTime.Now - self.StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(First).TotalMilliseconds;
        var inv = CultureInfo.InvariantCulture;
        try
        {
            Console.Error.WriteLine(string.Create(inv, $"start: {"runtime up to Main",-34}          (at {origin,6:F0} ms)"));
            foreach (var (s, since, at, main) in Steps)
            {
                double took = Stopwatch.GetElapsedTime(since, at).TotalMilliseconds;
                var name = main ? s : "  [worker] " + s;
                Console.Error.WriteLine(string.Create(inv,
                    $"start: {name,-34} {took,6:F1} ms (at {origin + Stopwatch.GetElapsedTime(First, at).TotalMilliseconds,6:F0} ms)"));
            }
            // what is still compiled at start-up: the part of the steps the JIT took, on all threads and on this one
            Console.Error.WriteLine(string.Create(inv,
                $"start: JIT {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,6:F1} ms, {System.Runtime.JitInfo.GetCompiledILBytes() / 1024,5} KB of IL; on the window's thread {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods, {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F1} ms"));
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // a closed console is no reason to stop
        }
    }
}
