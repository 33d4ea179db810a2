using System.Globalization;

namespace Quillet.Games.Common;

/// <summary>The saved boards' text: decimal integers (a leading minus allowed) separated by commas.</summary>
public static class SavedFields
{
    /// <summary>
    /// Reads one integer per entry of <paramref name="into"/>. False when the text is empty, holds fewer fields or a
    /// field that is no integer, or (unless <paramref name="allowMore"/>) more fields than asked for.
    /// </summary>
    public static bool TryParse(string? text, Span<int> into, bool allowMore = false)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var rest = text.AsSpan();
        for (int i = 0; i < into.Length; i++)
        {
            int comma = rest.IndexOf(',');
            var field = comma < 0 ? rest : rest[..comma];
            if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out into[i])) return false;
            bool last = i == into.Length - 1;
            if (comma < 0) return last;
            if (last) return allowMore;
            rest = rest[(comma + 1)..];
        }
        return false;
    }
}
