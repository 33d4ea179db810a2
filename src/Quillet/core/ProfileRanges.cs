using System.Globalization;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet;

/// <summary>
/// The range each stored profile number may take. A hand-edited or foreign profile can hold any 32-bit value, and
/// a number no play can reach (diamonds -100, level 999, skin 999, sign-in day 99) would show, be spent or index a
/// table as it is. At load every key is checked; a value out of range is clamped where the nearest good value
/// keeps the player's progress (a count, a level) and falls back to its default otherwise (a choice, a state),
/// and the log names each one.
/// </summary>
public static class ProfileRanges
{
    private enum Fix { Clamp, Default }

    private readonly record struct Rule(string Key, int Min, int Max, Fix Fix, int Default);

    /// <summary>The games whose per-game keys exist: the home scene's four and the hex game.</summary>
    private const int LastGameId = 5;

    private static IEnumerable<Rule> Rules()
    {
        int levelCap = Constant.CONSTANT_MAXLV;
        yield return new Rule(Constant.LOCALDATA_DIAMOND, 0, int.MaxValue, Fix.Clamp, 0);
        yield return new Rule(Constant.LOCALDATA_LV, 1, levelCap, Fix.Clamp, 1);
        yield return new Rule(Constant.LOCALDATA_LEVELUP_OWED, 0, int.MaxValue, Fix.Clamp, 0);
        yield return new Rule(Constant.LOCALDATA_SKINID, 1, Theme.Skins.Length, Fix.Default, GM.DEFAULT_SKIN);
        yield return new Rule(Constant.LOCALDATA_FIRSTGAME, 0, 1, Fix.Default, 0);
        yield return new Rule(Constant.LOCALDATA_SAVEDGAMEID, 0, 4, Fix.Default, 0);
        yield return new Rule(Constant.LOCALDATA_SIGN, 0, 7, Fix.Default, 0);
        yield return new Rule(Constant.LOCALDATA_ISSIGN, 0, 1, Fix.Default, 0);
        yield return new Rule(Constant.LOCALDATA_MUSIC, 0, 1, Fix.Default, 1);
        yield return new Rule(Constant.LOCALDATA_EFFECT, 0, 1, Fix.Default, 1);
        yield return new Rule(Constant.LOCALDATA_SAVEDGAMEMODE + 4, 1, 2, Fix.Default, 1);
        for (int g = 1; g <= LastGameId; g++)
        {
            yield return new Rule(Constant.LOCALDATA_RECORD_SCORE + g, 0, int.MaxValue, Fix.Clamp, 0);
            if (g <= 4) yield return new Rule(Constant.LOCALDATA_SAVEDGAMESCORE + g, 0, int.MaxValue, Fix.Clamp, 0);
        }
        foreach (var pack in Configs.TG003.Keys)
            yield return new Rule(Constant.LOCALDATA_G003_RECORD_SCORE + pack, -1, int.MaxValue, Fix.Clamp, -1);
    }

    /// <summary>Every language code the game has ever stored (the settled two and the device codes).</summary>
    private static readonly int[] LanguageCodes =
    {
        Language.CODE_CHINESE, Language.CODE_ENGLISH, Language.CODE_CHINESE_SIMPLIFIED,
        Language.CODE_CHINESE_TRADITIONAL, Language.CODE_UNKNOWN,
    };

    /// <summary>Brings every stored value into its range; returns the keys it changed. Needs the tables loaded.</summary>
    public static IReadOnlyList<string> Apply(IKeyValueStore store, ILogSink log)
    {
        var changed = new List<string>();
        void Say(string key, string was, string range, string now)
        {
            changed.Add(key);
            log.Write($"prefs: {key} was {was}, outside {range}; {now}");
        }

        foreach (var r in Rules())
        {
            if (!store.HasKey(r.Key)) continue;
            int v = store.GetInt(r.Key, r.Default);
            if (v >= r.Min && v <= r.Max) continue;
            int fixedValue = r.Fix == Fix.Clamp ? Math.Clamp(v, r.Min, r.Max) : r.Default;
            store.SetInt(r.Key, fixedValue);
            Say(r.Key, Text(v), RangeText(r.Min, r.Max), (r.Fix == Fix.Clamp ? "now " : "back to its default ") + Text(fixedValue));
        }

        // experience inside the level: never below 0, never past what the level needs
        if (store.HasKey(Constant.LOCALDATA_EXP))
        {
            int exp = store.GetInt(Constant.LOCALDATA_EXP);
            int lv = store.GetInt(Constant.LOCALDATA_LV, 1);
            int cap = Configs.TLevels.TryGetValue(lv, out var row) ? Math.Max(0, row.Exp) : int.MaxValue;
            if (exp < 0 || exp > cap)
            {
                int now = Math.Clamp(exp, 0, cap);
                store.SetInt(Constant.LOCALDATA_EXP, now);
                Say(Constant.LOCALDATA_EXP, Text(exp), RangeText(0, cap), "now " + Text(now));
            }
        }

        if (store.HasKey(Constant.LOCALDATA_LANGUAGEID))
        {
            int code = store.GetInt(Constant.LOCALDATA_LANGUAGEID);
            if (Array.IndexOf(LanguageCodes, code) < 0)
            {
                // absent, the language follows the device again
                store.DeleteKey(Constant.LOCALDATA_LANGUAGEID);
                Say(Constant.LOCALDATA_LANGUAGEID, Text(code), "the known language codes", "the device's language applies");
            }
        }

        // owned skins: only ids that exist, each once
        if (store.HasKey(Constant.LOCALDATA_SKINDATA))
        {
            var text = store.GetString(Constant.LOCALDATA_SKINDATA, "1");
            var kept = new List<int>();
            foreach (var piece in text.Split(','))
                if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) &&
                    id >= 1 && id <= Theme.Skins.Length && !kept.Contains(id))
                    kept.Add(id);
            if (!kept.Contains(GM.DEFAULT_SKIN)) kept.Insert(0, GM.DEFAULT_SKIN);
            var clean = string.Join(",", kept);
            if (clean != text)
            {
                store.SetString(Constant.LOCALDATA_SKINDATA, clean);
                Say(Constant.LOCALDATA_SKINDATA, $"\"{text}\"", $"skins 1 to {Theme.Skins.Length}", $"now \"{clean}\"");
            }
        }
        return changed;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string RangeText(int min, int max) =>
        max == int.MaxValue ? $"{Text(min)} or more" : $"{Text(min)} to {Text(max)}";
}
