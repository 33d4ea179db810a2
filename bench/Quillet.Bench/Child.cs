using System.Diagnostics;
using System.Globalization;

namespace Quillet.Bench;

/// <summary>A program the bench starts and watches: when its first frame showed, its CPU time and memory from /proc.</summary>
public sealed class Child : IDisposable
{
    private readonly Process _p;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private readonly TaskCompletionSource<double> _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> _lines = new();

    public Child(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        _since.Restart();
        _p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        _p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data == Platform.RaylibBackend.RaylibBaseline.FirstFrameMark) _firstFrame.TrySetResult(_since.Elapsed.TotalMilliseconds);
            lock (_lines) _lines.Add(e.Data);
        };
        _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public int Pid => _p.Id;
    public bool Exited => _p.HasExited;
    public int ExitCode => _p.ExitCode;
    public string Output { get { lock (_lines) return string.Join('\n', _lines); } }

    /// <summary>Milliseconds from the spawn to the first frame on screen, or NaN when it did not come in time.</summary>
    public double FirstFrame(int timeoutMs = 20000) => _firstFrame.Task.Wait(timeoutMs) ? _firstFrame.Task.Result : double.NaN;

    /// <summary>User plus system CPU seconds of the process (all its threads).</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{Pid}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0; // clock ticks of 1/100 s
    }

    public double RssMb()
    {
        foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>Percent of one core over the next <paramref name="seconds"/>; NaN when the process ends meanwhile.</summary>
    public double CpuPercent(double seconds)
    {
        try
        {
            double c0 = CpuSeconds();
            var sw = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            double c1 = CpuSeconds();
            return (c1 - c0) / sw.Elapsed.TotalSeconds * 100;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    public void Signal(int signal) => _ = Native.Kill(Pid, signal);

    /// <summary>Milliseconds until it exits, or NaN after the timeout.</summary>
    public double WaitExit(int timeoutMs)
    {
        var sw = Stopwatch.StartNew();
        return _p.WaitForExit(timeoutMs) ? sw.Elapsed.TotalMilliseconds : double.NaN;
    }

    public void Dispose()
    {
        if (!_p.HasExited)
        {
            Signal(15);
            if (!_p.WaitForExit(3000)) _p.Kill();
            _p.WaitForExit();
        }
        _p.Dispose();
    }

    /// <summary>Runs a short command and returns what it printed (xdotool, xprop).</summary>
    public static string Capture(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var s = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10000);
            return s.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }
}

internal static class Native
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    public static extern int Kill(int pid, int sig);
}
