using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>Profiles the bench starts the game with.</summary>
public static class Profiles
{
    /// <summary>Signed in today and past the guided first games: the home screen and boards with no dialog over them.</summary>
    public static void Settled(IKeyValueStore store, DateTime today)
    {
        store.SetString(Constant.LOCALDATA_LASTLOGIN, today.ToString(GlobalTimer.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        store.SetInt(Constant.LOCALDATA_SIGN, 1);
        store.SetInt(Constant.LOCALDATA_ISSIGN, 1);
        store.SetString("LocalData_guide_game102", "finish");
        store.SetString("LocalData_guide_game201", "finish");
    }

    /// <summary>A data folder holding a settled profile, written by the game's own store.</summary>
    public static string SettledFolder()
    {
        var dir = Directory.CreateTempSubdirectory("quillet-bench-").FullName;
        using (var host = new HeadlessHost(dir)) Settled(host.Engine.Store, DateTime.Now);
        return dir;
    }
}
