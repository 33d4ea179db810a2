using System.Diagnostics;

namespace Quillet.Tests.Backend;

/// <summary>Runs a built program of the solution (or a system tool) as its own process, as a user would.</summary>
internal static class ProcessRunner
{
    /// <summary>A program built beside the tests ("Quillet", "Quillet.Stress").</summary>
    public static string Dll(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    public static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static (int Code, string Out, string Err) Run(ProcessStartInfo psi, TimeSpan? timeout = null)
    {
        using var p = Process.Start(psi)!;
        var stdout = psi.RedirectStandardOutput ? p.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        var stderr = psi.RedirectStandardError ? p.StandardError.ReadToEndAsync() : Task.FromResult("");
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not end");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The game's start-up without a window: no display, so it ends before opening one.</summary>
    public static ProcessStartInfo GameWithoutDisplay(params string[] args)
    {
        var psi = Dotnet(Dll("Quillet"), args);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return psi;
    }

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";
}
