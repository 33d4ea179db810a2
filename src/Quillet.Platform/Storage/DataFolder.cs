namespace Quillet.Platform;

/// <summary>Where the game keeps its files.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> (from --data-dir) when given;
    /// else on Linux and other Unix <c>$XDG_DATA_HOME/quillet</c> (when set to an absolute path) or
    /// <c>~/.local/share/quillet</c>; on Windows <c>%LOCALAPPDATA%\Quillet</c>; on macOS
    /// <c>~/Library/Application Support/Quillet</c>.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
            dir = Path.GetFullPath(overrideDir);
        else if (OperatingSystem.IsWindows())
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quillet");
        else if (OperatingSystem.IsMacOS())
            dir = Path.Combine(Home(), "Library", "Application Support", "Quillet");
        else
        {
            // the XDG rules say a relative value is to be ignored
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "quillet")
                : Path.Combine(Home(), ".local", "share", "quillet");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Like <see cref="Resolve"/>, but null when no folder can be had.</summary>
    public static string? TryResolve(string? overrideDir) => TryResolve(overrideDir, out _);

    /// <summary>Like <see cref="Resolve"/>, but null when no folder can be had, with the reason why.</summary>
    public static string? TryResolve(string? overrideDir, out string? problem)
    {
        problem = null;
        try { return Resolve(overrideDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string Home()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("no home folder to keep game data in; pass --data-dir");
        return home;
    }
}
