using System.Diagnostics;

namespace Quillet.Bench;

/// <summary>
/// Start-up of a whole game process, for comparing builds (framework-dependent, self-contained, ReadyToRun):
/// the command is started with <c>--screenshot FILE --frames 1</c> and a fresh data folder, and timed from start
/// to exit, after one run that warms the file cache.
/// </summary>
public static class LaunchTimes
{
    public const int Runs = 7;

    public static int Run(string[] command)
    {
        if (command.Length == 0) { Console.Error.WriteLine("usage: Quillet.Bench --launch COMMAND [ARGS...]"); return 2; }
        var dir = Directory.CreateTempSubdirectory("quillet-launch-").FullName;
        try
        {
            var times = new List<double>();
            for (int i = 0; i <= Runs; i++)
            {
                var data = Path.Combine(dir, "data" + i);
                var psi = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in command[1..]) psi.ArgumentList.Add(a);
                foreach (var a in new[] { "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "1", "--data-dir", data })
                    psi.ArgumentList.Add(a);
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                var drainOut = p.StandardOutput.ReadToEndAsync();
                var drainErr = p.StandardError.ReadToEndAsync();
                p.WaitForExit();
                double ms = sw.Elapsed.TotalMilliseconds;
                if (p.ExitCode != 0)
                {
                    Console.Error.WriteLine($"run {i} exited {p.ExitCode}: {drainErr.Result}");
                    return 1;
                }
                if (i > 0) times.Add(ms);
            }
            times.Sort();
            Console.WriteLine($"{string.Join(' ', command)}");
            Console.WriteLine($"  start to exit over {Runs} runs: median {times[Runs / 2]:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
