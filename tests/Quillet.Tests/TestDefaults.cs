using System.Runtime.CompilerServices;
using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Tests;

/// <summary>Process-wide settings every test starts from.</summary>
internal static class TestDefaults
{
    // runs once as the test assembly loads, before any test
    [ModuleInitializer]
    internal static void Apply()
    {
        Quillet.Desktop.GameSetup.Prepare();
        // Tests move time by hand. The advert service the game makes for itself (a test that boots the game
        // without an AdRig) would time its loads on the machine's clock and report in the middle of a slow
        // test; on a clock nobody moves, its loads stay pending however long the test takes.
        StandInAdService.SharedClock = () => new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0));
    }
}
