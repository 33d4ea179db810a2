using Quillet.Games.Hex;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;

namespace Quillet.Tests.Home;

/// <summary>Routes between games as a player takes them: into the hex game's scene and back, then on to another game.</summary>
public class ShellRouteTests
{
    private static T? Top<T>(HomeHost h) where T : Behaviour =>
        h.Engine.Scenes.FindFirst<T>() is { IsDestroyed: false, Owner.ActiveInHierarchy: true } t ? t : null;

    [Fact]
    public void Back_from_the_hex_scene_runs_the_home_start_again_and_the_profile_carries_over()
    {
        using var h = new HomeHost(signedIn: false);
        var gm = GM.Instance;
        Assert.NotNull(Top<Activity>(h));
        Top<Activity>(h)!.OnClickClose();
        h.Frames(2);

        h.TapTile(GameManager.GameId);
        h.Frames(3);
        Assert.Equal("Vorn", h.Engine.Scenes.Active?.Name);
        gm.AddDiamond(7, false);
        gm.ConsumeDiamond(3);
        GameManager.Instance!.GoHome();
        h.Frames(3);

        Assert.Equal(BackController.HomeScene, h.Engine.Scenes.Active?.Name);
        Assert.Same(gm, GM.Instance);
        // today's sign-in is still open: the calendar opens on every load of the home scene
        Assert.NotNull(Top<Activity>(h));
        Top<Activity>(h)!.OnClickClose();
        h.Seconds(2);
        Assert.Equal(gm.Diamond.ToString(System.Globalization.CultureInfo.InvariantCulture), h.DiamondText);
        Assert.Equal(4, gm.Diamond);

        // the next game starts once, on the new home scene's game area
        h.TapTile(2);
        h.Frames(3);
        Assert.Equal(2, h.List.ShownGame);
        Assert.Single(h.List.gameObjectDic);
        Assert.True(h.BarsOut);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("calendar")]
    public void The_back_key_over_a_dialog_on_the_tiles_leaves_the_dialog_and_asks_no_quit_question(string dialog)
    {
        using var h = new HomeHost();
        if (dialog == "settings") h.Main.OnClickSetting();
        else h.Main.OnClickActivity();
        h.Seconds(0.5f);
        Assert.Equal(1, h.Dialogs.Count);

        h.Host.Key(Key.Back);
        h.Frames(2);
        Assert.Null(BackController.Instance.QuitDialog);
        Assert.Equal(1, h.Dialogs.Count);

        // with the dialog closed the key asks again, as on the bare tiles
        h.Dialogs.Close(null);
        h.Frames(2);
        h.Host.Key(Key.Back);
        h.Frames(2);
        Assert.NotNull(BackController.Instance.QuitDialog);
    }
}
