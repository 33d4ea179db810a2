using Quillet.Platform;

namespace Quillet;

/// <summary>
/// Chooses the display language (simplified Chinese for Chinese devices, English otherwise) and resolves text ids.
/// </summary>
public sealed class Language : Singleton<Language>
{
    // the platform's numbering of device languages
    public const int CODE_CHINESE = 6;
    public const int CODE_ENGLISH = 10;
    public const int CODE_CHINESE_SIMPLIFIED = 40;
    public const int CODE_CHINESE_TRADITIONAL = 41;
    public const int CODE_UNKNOWN = 42;

    public const string MissingPrefix = "ERROR NO ";

    /// <summary>A language forced from the command line ("zh" or "en"); Init honours it and stores it.</summary>
    public static string? OverrideCode { get; set; }

    /// <summary>Where the desktop reads its locale variables; tests swap it.</summary>
    public static Func<string, string?> EnvironmentReader { get; set; } = Environment.GetEnvironmentVariable;

    private readonly List<Action> _handlers = new();

    public int CurrentLanguage { get; set; } = CODE_ENGLISH;

    public static bool IsChinese(int code) =>
        code == CODE_CHINESE_SIMPLIFIED || code == CODE_CHINESE_TRADITIONAL || code == CODE_CHINESE;

    /// <summary>Settles the language at start-up from the override, the stored code or the device.</summary>
    public void Init()
    {
        int result;
        var forced = ParseOverride(OverrideCode);
        if (forced.HasValue)
        {
            result = forced.Value;
            CurrentLanguage = result;
            PrefsManager.SetLocalDataLanguageID(result);
            return;
        }
        if (OverrideCode != null)
            Engine.Instance.Log.Write($"language '{OverrideCode}' is not known; choosing from the device");

        int stored = PrefsManager.GetLocalDataLanguageID();
        result = IsChinese(stored) ? CODE_CHINESE_SIMPLIFIED : CODE_ENGLISH;
        CurrentLanguage = result;
        if (result != stored) PrefsManager.SetLocalDataLanguageID(result);
    }

    /// <summary>"zh…" → simplified Chinese, "en…" → English, anything else → none.</summary>
    public static int? ParseOverride(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var c = code.Trim().ToLowerInvariant();
        if (c.StartsWith("zh", StringComparison.Ordinal)) return CODE_CHINESE_SIMPLIFIED;
        if (c.StartsWith("en", StringComparison.Ordinal)) return CODE_ENGLISH;
        return null;
    }

    /// <summary>The device's language code, from LC_ALL, then LC_MESSAGES, then LANG (the first one set wins).</summary>
    public static int DeviceLanguageCode()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = EnvironmentReader(name);
            if (!string.IsNullOrWhiteSpace(v)) return CodeOfLocale(v);
        }
        return CODE_UNKNOWN;
    }

    /// <summary>Maps a locale name such as "zh_CN.UTF-8" or "en_GB" to the platform's language code.</summary>
    public static int CodeOfLocale(string locale)
    {
        var l = locale.Trim().ToLowerInvariant();
        if (l.StartsWith("zh", StringComparison.Ordinal))
        {
            // Taiwan, Hong Kong and Macau use traditional characters
            if (l.Contains("_tw") || l.Contains("_hk") || l.Contains("_mo") || l.Contains("hant")) return CODE_CHINESE_TRADITIONAL;
            return CODE_CHINESE_SIMPLIFIED;
        }
        if (l.StartsWith("en", StringComparison.Ordinal)) return CODE_ENGLISH;
        return CODE_UNKNOWN;
    }

    public string GetText(string id)
    {
        if (id == null || !Configs.TLanguages.TryGetValue(id, out var row)) return MissingPrefix + id;
        return IsChinese(CurrentLanguage) ? row.L_ZH_CN : row.L_EN;
    }

    /// <summary>Switches the language, stores it and re-translates every live widget.</summary>
    public void SetLanguage(int id)
    {
        CurrentLanguage = id;
        PrefsManager.SetLocalDataLanguageID(id);
        // widgets may come and go while re-translating: walk a copy
        var snapshot = _handlers.ToArray();
        foreach (var h in snapshot) h();
    }

    public void AddEvent(Action callback)
    {
        if (callback != null) _handlers.Add(callback);
    }

    public void RemoveEvent(Action callback)
    {
        int i = _handlers.LastIndexOf(callback);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    /// <summary>How many widgets are registered for re-translation.</summary>
    public int HandlerCount => _handlers.Count;
}
