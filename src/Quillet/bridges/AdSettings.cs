using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>How the desktop ad stand-in behaves.</summary>
public enum AdMode
{
    /// <summary>Adverts load after a moment and can be watched.</summary>
    On,
    /// <summary>There is no ad service: nothing is ever ready, every video button stays grey.</summary>
    Off,
    /// <summary>The service is there but every load fails (and is retried once a minute).</summary>
    Fail,
}

/// <summary>
/// The stand-in's switch: the command line (<c>--ads on|off|fail</c>, put in <see cref="Mode"/> by the program)
/// wins for that run; otherwise the stored setting applies, which is "on" until changed.
/// </summary>
public static class AdSettings
{
    public const string StoreKey = "LocalData_DesktopAds";

    // -1: not given / not read yet. Ints so any thread reads them whole.
    private static volatile int _override = -1;
    private static volatile int _stored = -1;

    static AdSettings()
    {
        Engine.Resetting += () => _stored = -1;
    }

    /// <summary>The mode given on the command line, or null.</summary>
    public static AdMode? Mode
    {
        get => _override < 0 ? null : (AdMode)_override;
        set => _override = value.HasValue ? (int)value.Value : -1;
    }

    /// <summary>The mode kept in the store (default on). Read and written on the main thread.</summary>
    public static AdMode StoredMode
    {
        get
        {
            ReadStored();
            return _stored < 0 ? AdMode.On : (AdMode)_stored;
        }
        set
        {
            _stored = (int)value;
            if (Engine.HasInstance) Engine.Instance.Store.SetString(StoreKey, Name(value));
        }
    }

    /// <summary>What the service does now. Safe from any thread: the store is only read on the main thread.</summary>
    public static AdMode EffectiveMode
    {
        get
        {
            int o = _override;
            if (o >= 0) return (AdMode)o;
            if (_stored < 0) ReadStored();
            int s = _stored;
            return s < 0 ? AdMode.On : (AdMode)s;
        }
    }

    private static void ReadStored()
    {
        if (_stored >= 0 || !Engine.HasInstance) return;
        var e = Engine.Instance;
        if (!e.IsMainThread) return;
        _stored = (int)(TryParse(e.Store.GetString(StoreKey, "on"), out var m) ? m : AdMode.On);
    }

    public static string Name(AdMode m) => m switch { AdMode.Off => "off", AdMode.Fail => "fail", _ => "on" };

    public static bool TryParse(string? text, out AdMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "on": mode = AdMode.On; return true;
            case "off": mode = AdMode.Off; return true;
            case "fail": mode = AdMode.Fail; return true;
            default: mode = AdMode.On; return false;
        }
    }

    /// <summary>
    /// Reads "--ads on|off|fail" (or "--ads=…") from the command line into <see cref="Mode"/>. Returns false,
    /// leaving the mode unchanged, when the switch is there with a value it does not know.
    /// </summary>
    public static bool ApplyArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string? value = null;
            if (args[i] == "--ads") value = i + 1 < args.Count ? args[i + 1] : "";
            else if (args[i].StartsWith("--ads=", StringComparison.Ordinal)) value = args[i]["--ads=".Length..];
            if (value == null) continue;
            if (!TryParse(value, out var m)) return false;
            Mode = m;
        }
        return true;
    }
}
