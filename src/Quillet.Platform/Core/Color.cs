/*
 * Immutable colour arithmetic on floats: each operation returns a new value without clamping, so
 * results can leave 0..1.
 */
using System.Globalization;

namespace Quillet.Platform;

/// <summary>Linear RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"bad colour '{hex}'");
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits get an opaque alpha byte, so both forms unpack alike: #336699 becomes
        // 0x336699FF, and red is 0x33 / 255 = 0.2.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// A t of 0 gives a and 1 gives b; values outside that range extrapolate.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Luminance-preserving grey, used by the grey material.</summary>
    public Color Grey()
    {
        // The weights add up to 1, so white stays at 1.
        float l = R * 0.3f + G * 0.59f + B * 0.11f;
        return new Color(l, l, l, A);
    }

    /// <summary>
    /// The target takes this colour's alpha, so only RGB moves: 0.2 lightened by 0.5 gives 0.6.
    /// </summary>
    public Color Lighter(float amount) => Lerp(this, White.WithAlpha(A), amount);
    public Color Darker(float amount) => Lerp(this, Black.WithAlpha(A), amount);
}
