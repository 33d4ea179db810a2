using Quillet.Desktop;

namespace Quillet.Bridges;

/// <summary>What the program hands the desktop bridges at start-up.</summary>
public static class BridgeSetup
{
    /// <summary>
    /// <paramref name="dataDir"/>: the resolved data folder, where the log and analytics files go (null: console
    /// only). <paramref name="ads"/>: the <c>--ads</c> mode of the command line, null when not given.
    /// </summary>
    public static void Configure(string? dataDir, AdsMode? ads)
    {
        DesktopPaths.DataDir = dataDir;
        AdSettings.Mode = ads;
    }
}
