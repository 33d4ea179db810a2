/*
 * Tests the rolling score label and the number format behind it. SetStartNumber and Reset write
 * the label at once, whereas SetNum sets a target that the component approaches frame by frame.
 * Make builds a label with the component on it, and Roll steps frames and collects the texts seen,
 * so a test can compare the whole path as well as the final value.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Tests.Dialogs;

public sealed class OverlayNumberTests
{
    private static (OverlayNumber Number, Label Label) Make(DialogFixture f, string format = NumberFormat.Grouped)
    {
        var label = Ui.Text(f.Canvas, "score", "", 40, Color.White, Vector2.Zero, new Vector2(300, 60));
        var n = label.Owner.AddComponent<OverlayNumber>();
        n.m_formatString = format;
        return (n, label);
    }

    private static List<string> Roll(DialogFixture f, Label label, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            f.Host.StepFrames(1);
            // Records a text when it differs from the last one, so frames after the target is
            // reached add nothing and the frame count may be generous.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        return seen;
    }

    [Fact]
    public void Counting_up_from_0_to_95_steps_by_4_and_ends_exactly_on_95()
    {
        using var f = new DialogFixture();
        var (n, label) = Make(f);
        n.Reset();
        n.SetNum(95);
        Assert.Equal(4, n.Step);
        // 23 steps of 4 give 4, 8, up to 92; the next would be 96, past the target, so the roll
        // lands on 95 instead.
        var expected = Enumerable.Range(1, 23).Select(i => (4 * i).ToString(CultureInfo.InvariantCulture)).Append("95");
        Assert.Equal(expected, Roll(f, label, 40));
    }

    [Theory]
    [InlineData(100, 90, new[] { "90" })]                 // down by less than 30: lands at once
    [InlineData(100, 55, new[] { "99", "98", "97" })]     // down by 45: one per frame
    public void Counting_down(int from, int to, string[] first)
    {
        using var f = new DialogFixture();
        var (n, label) = Make(f);
        n.SetStartNumber(from);
        n.SetNum(to);
        // Going from 100 to 55 by one per frame takes 45 frames, so 60 are enough to reach the
        // end.
        var seen = Roll(f, label, 60);
        Assert.Equal(first, seen.Take(first.Length));
        Assert.Equal(to.ToString(CultureInfo.InvariantCulture), seen[^1]);
    }

    [Fact]
    public void Values_from_1000_on_use_the_labels_format_and_below_it_plain()
    {
        using var f = new DialogFixture();
        var (n, label) = Make(f);
        n.SetStartNumber(999);
        // No frame is stepped here: the start number must be on the label immediately. 999 and
        // 12345 lie on either side of the 1000 limit where grouping begins.
        Assert.Equal("999", label.Text);
        n.SetStartNumber(12345);
        Assert.Equal("12,345", label.Text);
        n.Reset();
        Assert.Equal("0", label.Text);
        Assert.Equal(0, n.StartNumber);
    }

    [Fact]
    public void A_number_set_in_the_frame_the_label_was_made_is_not_lost()
    {
        using var f = new DialogFixture();
        var (n, label) = Make(f);
        n.SetNum(30);
        f.Host.StepFrames(1);
        // Set before the component's first frame, the target must survive its start-up; after one
        // frame the count towards 30 has reached 1.
        Assert.Equal("1", label.Text);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(12345, "12,345")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-5, "-5")]
    public void Score_format(int value, string text) => Assert.Equal(text, NumberFormat.Score(value));

    [Fact]
    public void Score_format_ignores_the_desktops_culture()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German groups digits with a dot, so a format that followed the current culture would
            // give 12.345.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("12,345", NumberFormat.Score(12345));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }
}
