using System.Globalization;
using Quillet.Platform;

namespace Quillet.Tests.Core;

/// <summary>
/// What the profile has counted, as the store holds it: diamonds, level, experience and the level-up reward owed,
/// the given games' records, every achievement chain and daily task. Two ledgers are equal when every count is, so a
/// restart that paid something twice or lost it shows as a difference; <see cref="Apply"/> seeds one into a store.
/// </summary>
public sealed class ProfileLedger
{
    private readonly List<(string Key, int? Int, string? Text)> _entries = new();

    public static ProfileLedger Of(IKeyValueStore s, params int[] games)
    {
        var l = new ProfileLedger();
        l.Int(s, Constant.LOCALDATA_DIAMOND, 0);
        l.Int(s, Constant.LOCALDATA_LV, 1);
        l.Int(s, Constant.LOCALDATA_EXP, 0);
        l.Int(s, Constant.LOCALDATA_LEVELUP_OWED, 0);
        foreach (int g in games) l.Int(s, Constant.LOCALDATA_RECORD_SCORE + g, 0);
        foreach (int type in Configs.TAchieves.Values.Select(r => r.Type).Distinct().Order())
            l.Text(s, Constant.LOCALDATA_ACHIEVE + type);
        foreach (int id in Configs.TTasks.Keys.Order()) l.Text(s, Constant.LOCALDATA_TASK + id);
        return l;
    }

    private void Int(IKeyValueStore s, string key, int missing) => _entries.Add((key, s.GetInt(key, missing), null));
    private void Text(IKeyValueStore s, string key) => _entries.Add((key, null, s.GetString(key)));

    public void Apply(IKeyValueStore s)
    {
        foreach (var (key, i, text) in _entries)
        {
            if (i is int v) s.SetInt(key, v);
            else if (!string.IsNullOrEmpty(text)) s.SetString(key, text);
        }
    }

    public int Diamonds => _entries[0].Int!.Value;

    public override string ToString() => string.Join("; ", _entries.Select(e =>
        e.Key + "=" + (e.Int?.ToString(CultureInfo.InvariantCulture) ?? e.Text)));

    public override bool Equals(object? obj) => obj is ProfileLedger o && o.ToString() == ToString();
    public override int GetHashCode() => ToString().GetHashCode(StringComparison.Ordinal);
}
