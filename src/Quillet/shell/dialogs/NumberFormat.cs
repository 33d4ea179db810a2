using System.Globalization;

namespace Quillet.Shell;

/// <summary>
/// How scores and counters are written: plainly below 1000, with commas between groups of three digits from
/// 1000 on (12,345). Always the invariant culture, so a German desktop still shows commas.
/// </summary>
public static class NumberFormat
{
    /// <summary>Format for plain numbers.</summary>
    public const string Plain = "{0}";
    /// <summary>Format for numbers from 1000 on: thousands separated.</summary>
    public const string Grouped = "{0:0,00}";

    public static string Score(int value) =>
        value < 1000 ? value.ToString(CultureInfo.InvariantCulture) : Format(Grouped, value);

    /// <summary>"{0}" below 1000, <paramref name="formatAbove"/> from there on (the rolling labels' rule).</summary>
    public static string Score(int value, string formatAbove) =>
        value < 1000 ? value.ToString(CultureInfo.InvariantCulture) : Format(formatAbove, value);

    public static string Format(string format, int value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            // a badly written format in a layout must not take the label down with it
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
