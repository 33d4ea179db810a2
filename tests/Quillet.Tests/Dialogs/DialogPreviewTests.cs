/*
 * Covers the --show-dialog option twice: first as parsed text, where an unknown name gives an
 * error and no options value, then as a launch, where the first scene chosen from the options must
 * end with the named dialog on top. The second test uses the static launch options and advert
 * mode, so it runs without DialogFixture and builds its own host.
 */
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

public sealed class DialogPreviewTests
{
    [Theory]
    [InlineData("--show-dialog=finish", "finish", null)]
    [InlineData("--show-dialog=nope", null, "invalid dialog 'nope'")]
    public void The_preview_option_takes_only_known_dialogs(string arg, string? dialog, string? error)
    {
        var r = CommandLine.Parse(new[] { arg });
        Assert.Equal(dialog, r.Options?.ShowDialog);
        if (error != null) Assert.StartsWith(error, r.Error);
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("confirm02")]
    [InlineData("pause")]
    [InlineData("finish")]
    [InlineData("LevelUp")]
    public void Each_preview_opens_its_dialog_on_a_bare_canvas(string name)
    {
        using var host = new HeadlessHost();
        LaunchOptions.Current = new LaunchOptions { ShowDialog = name };
        AdSettings.Mode = AdsMode.Off; // no advert worker for a look at a layout
        try
        {
            GameSetup.Register(host.Engine);
            host.Engine.Scenes.Load(GameSetup.FirstScene(LaunchOptions.Current));
            host.StepFrames(2);
            Assert.Equal(name, DialogManager.Instance!.Top!.Name);
        }
        finally
        {
            // Both settings are static and outlive the host, so without this reset the next test
            // would start with a preview dialog and adverts off.
            LaunchOptions.Current = new LaunchOptions();
            AdSettings.Mode = null;
        }
    }
}
