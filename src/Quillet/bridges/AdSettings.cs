using Quillet.Desktop;
using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>
/// The desktop ad stand-in's switch. <see cref="Mode"/> comes from the command line (<c>--ads on|off|fail</c>,
/// set by the program): "off" makes the service absent, so nothing is ever ready; "fail" makes every load
/// fail (and be retried once a minute); "on" delivers. Given on the command line it wins for that run;
/// otherwise the stored setting applies ("on" or "off"), which is "on" until changed. Readable from any thread; the store itself is only touched on the main thread.
/// </summary>
public static class AdSettings
{
    public const string StoreKey = "LocalData_DesktopAds";

    // ints so any thread reads them whole; -1: the stored value has not been read yet
    private static volatile int _mode = -1;
    private static volatile int _stored = -1;

    static AdSettings()
    {
        Engine.Resetting += () => _stored = -1;
    }

    /// <summary>The mode given on the command line, or null when none was given.</summary>
    public static AdsMode? Mode
    {
        get => _mode < 0 ? null : (AdsMode)_mode;
        set => _mode = value.HasValue ? (int)value.Value : -1;
    }

    /// <summary>The mode kept in the store under <see cref="StoreKey"/> ("on", "off" or "fail"; default "on").</summary>
    public static AdsMode StoredMode
    {
        get
        {
            ReadStored();
            int s = _stored;
            return s < 0 ? AdsMode.On : (AdsMode)s;
        }
        set
        {
            _stored = (int)value;
            if (Engine.HasInstance) Engine.Instance.Store.SetString(StoreKey, Name(value));
        }
    }

    /// <summary>What the service does now.</summary>
    public static AdsMode EffectiveMode
    {
        get
        {
            int m = _mode;
            return m >= 0 ? (AdsMode)m : StoredMode;
        }
    }

    public static string Name(AdsMode m) => m switch { AdsMode.Off => "off", AdsMode.Fail => "fail", _ => "on" };

    private static void ReadStored()
    {
        if (_stored >= 0 || !Engine.HasInstance) return;
        var e = Engine.Instance;
        if (!e.IsMainThread) return;
        _stored = (int)(e.Store.GetString(StoreKey, "on")?.Trim().ToLowerInvariant() switch
        {
            // failing adverts are the command line's (--ads fail); a "fail" an older settings row stored reads as on
            "off" => AdsMode.Off,
            _ => AdsMode.On,
        });
    }
}
