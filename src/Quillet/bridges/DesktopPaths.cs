namespace Quillet.Bridges;

/// <summary>Where the desktop build keeps its files (log, analytics). Set by the program at start-up.</summary>
public static class DesktopPaths
{
    private static volatile string? _dataDir;

    /// <summary>The user's data folder; null until set, and then nothing is written to disk.</summary>
    public static string? DataDir
    {
        get => _dataDir;
        set => _dataDir = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>A file of the data folder, or null when no folder is set.</summary>
    public static string? File(string name) => _dataDir == null ? null : Path.Combine(_dataDir, name);
}
