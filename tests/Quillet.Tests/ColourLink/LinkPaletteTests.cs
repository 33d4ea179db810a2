/*
 * Checks the colours and marks that tell the paths apart. Each palette colour goes through
 * Simulate, which converts it to linear light and applies one view's matrix, then through Lab into
 * CIELAB, where Distance gives the plain Euclidean difference between two colours. The first test
 * compares each pair against a limit for that view. The second checks the marks and loads the
 * shipped levels to see that their colour counts fit the palette.
 */
using Quillet.Games.ColourLink;
using Quillet.Platform;

namespace Quillet.Tests.ColourLink;

/// <summary>
/// The path colours seen as players with the common colour-vision deficiencies see them (full-strength dichromat
/// simulation in linear light) and in greyscale: every two colours must stay a clear distance apart (CIELAB ΔE).
/// </summary>
public class LinkPaletteTests
{
    /// <summary>
    /// The matrices multiply linear RGB, not stored sRGB values. Each row sums to about 1, so white
    /// and greys pass through almost unchanged.
    /// </summary>
    private static readonly double[,] Identity = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
    private static readonly double[,] Protanopia = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    private static readonly double[,] Deuteranopia = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] Tritanopia = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };
    /// <summary>
    /// Three equal rows of luminance weights give R = G = B, so a and b come out near 0 and the
    /// distance is almost purely one of lightness.
    /// </summary>
    private static readonly double[,] Greyscale = { { 0.2126, 0.7152, 0.0722 }, { 0.2126, 0.7152, 0.0722 }, { 0.2126, 0.7152, 0.0722 } };

    /// <summary>
    /// Each view name is paired with the least distance allowed in it. A name added here also needs
    /// an arm in the test's switch, which otherwise falls through to Identity.
    /// </summary>
    public static TheoryData<string, double> Views => new()
    {
        { "normal", 30 },
        { "protanopia", 15 },
        { "deuteranopia", 15 },
        { "tritanopia", 15 },
        // lightness alone: the hardest case, and the one a grey print or a dim screen shows
        { "greyscale", 6 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_two_path_colours_stay_apart(string view, double least)
    {
        var m = view switch
        {
            "protanopia" => Protanopia,
            "deuteranopia" => Deuteranopia,
            "tritanopia" => Tritanopia,
            "greyscale" => Greyscale,
            _ => Identity,
        };
        // Entry 0 of the palette is not a path colour. Skipping it makes array index a stand for
        // colour a + 1, as the failure message prints it.
        var colours = LinkPalette.blockColors.Skip(1).Select(c => Lab(Simulate(m, c))).ToArray();
        Assert.True(colours.Length >= 10, "the levels use up to ten colours");
        for (int a = 0; a < colours.Length; a++)
            for (int b = a + 1; b < colours.Length; b++)
            {
                double d = Distance(colours[a], colours[b]);
                Assert.True(d >= least, $"{view}: colours {a + 1} and {b + 1} are only {d:F1} apart");
            }
    }

    [Fact]
    public void Every_colour_has_a_mark_of_its_own_and_the_levels_stay_within_the_palette()
    {
        // Marks skips entry 0 like the colours do, so the count left must equal MaxColours.
        var marks = LinkPalette.Marks.Skip(1).ToList();
        Assert.Equal(LinkPalette.MaxColours, marks.Count);
        Assert.Equal(marks.Count, marks.Distinct().Count());
        Assert.DoesNotContain(marks, string.IsNullOrEmpty);
        using var host = new HeadlessHost();
        Configs.LoadConfig();
        Assert.All(Configs.TG00301.Values, l => Assert.InRange(l.Target, 1, LinkPalette.MaxColours));
    }

    private static double[] Simulate(double[,] m, Color c)
    {
        double[] v = { Linear(c.R), Linear(c.G), Linear(c.B) };
        var o = new double[3];
        // The negative matrix entries can push a saturated colour outside the displayable range,
        // hence the clamp to 0..1.
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * v[0] + m[i, 1] * v[1] + m[i, 2] * v[2], 0, 1);
        return o;
    }

    /// <summary>
    /// Undoes the sRGB transfer curve. Values up to 0.04045 lie on its straight part: 0.04045 /
    /// 12.92 is about 0.0031.
    /// </summary>
    private static double Linear(float s) => s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);

    private static double[] Lab(double[] rgb)
    {
        double x = 0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2];
        double y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
        double z = 0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2];
        // The straight branch replaces the cube root near black, where that grows too steep. F(0)
        // = 16/116 makes L = 116 * 16/116 - 16 = 0 for black.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        // X and Z are divided by the D65 white point and Y by 1, so white gives L = 100 with a and
        // b near 0.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return new[] { 116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz) };
    }

    private static double Distance(double[] a, double[] b) =>
        Math.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[1] - b[1]) * (a[1] - b[1]) + (a[2] - b[2]) * (a[2] - b[2]));
}
