using System.Globalization;

namespace Quillet;

/// <summary>Progress state of one achievement chain or one daily task.</summary>
public static class AchieveStatus
{
    /// <summary>The goal of the current step is still open.</summary>
    public const int FINISHING = -1;
    /// <summary>Reached, reward not claimed yet.</summary>
    public const int FINISHED = -2;
    /// <summary>Claimed (for a chain: its last step).</summary>
    public const int RECEIVED = -3;
}

/// <summary>
/// Progress of one achievement chain or daily task: stored as "type,value,key,status".
/// An empty or unreadable text is all zeros, which means "no record".
/// </summary>
public sealed class LocalData
{
    public int type;
    public int value;
    public int key;
    public int status;

    public LocalData() { }

    public LocalData(int type, int value, int key, int status)
    {
        this.type = type;
        this.value = value;
        this.key = key;
        this.status = status;
    }

    /// <summary>A record with type 0 stands for "nothing stored".</summary>
    public bool IsEmpty => type == 0;

    public static string Format(int type, int value, int key, int status) =>
        string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", type, value, key, status);

    public override string ToString() => Format(type, value, key, status);

    /// <summary>Reads the stored text; anything but four comma-separated integers reads as no record.</summary>
    public static LocalData Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new LocalData();
        var parts = text.Split(',');
        if (parts.Length != 4) return new LocalData();
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]))
                return new LocalData();
        return new LocalData(n[0], n[1], n[2], n[3]);
    }

    /// <summary>Counter arithmetic that saturates instead of wrapping round.</summary>
    internal static int SaturatingAdd(int a, int b)
    {
        long s = (long)a + b;
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    }
}
