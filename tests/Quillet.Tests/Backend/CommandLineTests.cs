/*
 * Pins down what the command line accepts and how it refuses the rest. Parse returns a result
 * holding either Options or an Error text, so the good cases read Options and the bad ones check
 * that it is null. UsageError then turns the error into a message that points to --help.
 */
using Quillet.Desktop;

namespace Quillet.Tests.Backend;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_run_the_game_normally()
    {
        var o = CommandLine.Parse(Array.Empty<string>()).Options!;
        Assert.Null(o.DataDir);
        Assert.Null(o.ScreenshotPath);
        // Zero stands for no frame count given; a typed 0 is refused as invalid.
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Ads);
        Assert.Null(o.Game);
        Assert.False(o.ShowHelp || o.ShowVersion);
    }

    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        var a = CommandLine.Parse(new[] { "--data-dir", "/tmp/q", "--screenshot", "s.png", "--frames", "30", "--lang", "zh",
            "--ads", "fail", "--game", "5" }).Options!;
        // Same values in the --name=value form. The upper-case ZH must come back as zh, so the
        // language is matched without regard to case and stored in lower case.
        var b = CommandLine.Parse(new[] { "--data-dir=/tmp/q", "--screenshot=s.png", "--frames=30", "--lang=ZH", "--ads=fail", "--game=5" }).Options!;
        foreach (var o in new[] { a, b })
        {
            Assert.Equal("/tmp/q", o.DataDir);
            Assert.Equal("s.png", o.ScreenshotPath);
            Assert.Equal(30, o.Frames);
            Assert.Equal("zh", o.Language);
            Assert.Equal(AdsMode.Fail, o.Ads);
            Assert.Equal(5, o.Game);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--he")]     // GNU accepts unambiguous abbreviations
    public void Help_is_recognised(string arg) => Assert.True(CommandLine.Parse(new[] { arg }).Options!.ShowHelp);

    /// <summary>
    /// A mode is valid only together with --game 4; the refused pairings are among the bad
    /// arguments below.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void The_two_boards_of_game_4_are_accepted(string mode) =>
        Assert.Equal(int.Parse(mode, System.Globalization.CultureInfo.InvariantCulture),
            CommandLine.Parse(new[] { "--game", "4", "--mode", mode }).Options!.Mode);

    [Fact]
    public void Screenshot_alone_renders_a_default_number_of_frames()
    {
        // Without --frames, --screenshot replaces the usual 0 with the default count.
        Assert.Equal(CommandLine.DefaultScreenshotFrames, CommandLine.Parse(new[] { "--screenshot", "x.png" }).Options!.Frames);
        Assert.True(CommandLine.Parse(new[] { "--version" }).Options!.ShowVersion);
    }

    [Theory]
    [InlineData("unrecognized option '--bogus'", "--bogus")]
    [InlineData("requires an argument", "--frames")]
    [InlineData("invalid frame count", "--frames", "0")]
    [InlineData("invalid frame count", "--frames", "-3")]
    [InlineData("invalid frame count", "--frames", "ten")]
    [InlineData("invalid language", "--lang", "fr")]
    [InlineData("invalid ads mode", "--ads", "maybe")]
    [InlineData("invalid game", "--game", "6")]
    [InlineData("invalid game", "--game", "0")]
    [InlineData("doesn't allow an argument", "--help=yes")]
    [InlineData("unexpected argument", "stray")]
    [InlineData("invalid option", "-x")]
    [InlineData("needs a folder", "--data-dir=")]
    [InlineData("invalid mode '3'", "--game", "4", "--mode", "3")] // --help lists the 4x4 and 5x5 boards only
    [InlineData("invalid mode '0'", "--game", "4", "--mode", "0")]
    [InlineData("--mode goes with --game 4", "--game", "1", "--mode", "2")]
    [InlineData("--mode goes with --game 4", "--mode", "2")]
    public void Bad_arguments_are_reported(string message, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Options);
        // Matching a part of the text leaves the rest of the wording free to change.
        Assert.Contains(message, r.Error);
        Assert.Contains("--help", CommandLine.UsageError(r.Error!));
    }
}
