/*
 * Brings a game into a given state, asks for a pause and compares the number of interstitials with
 * whether the Pause dialog is on top. FakeAds reports an interstitial as loaded at all times, so a
 * count of 0 means that none was asked for, not that none was available. The guides are marked
 * finished in the seed, which runs before the first scene loads.
 */
using Quillet.Games.ColourLink;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Home;

/// <summary>The pause button's interstitial belongs to the pause: a game that does not pause shows no advert.</summary>
public sealed class PauseAdvertTests
{
    private static void GuidesDone(IKeyValueStore s)
    {
        s.SetString(Constant.LOCALDATA_GUIDE_GAME101, Constant.GUIDE_FINISHED);
        s.SetString(Constant.LOCALDATA_GUIDE_GAME401, Constant.GUIDE_FINISHED);
    }

    [Theory]
    [InlineData("a game that refuses", 0)]
    [InlineData("a game that pauses", 1)]
    [InlineData("the colour link's win wave", 0)]
    [InlineData("a game in progress without its board", 0)]
    [InlineData("the slide merge at rest", 1)]
    public void The_pause_button_shows_the_interstitial_only_when_the_pause_really_opens(string game, int adverts)
    {
        using var home = new HomeHost(seed: GuidesDone);
        switch (game)
        {
            case "a game that refuses":
            case "a game that pauses":
                // One arrangement serves both cases: with 1 advert expected OnPause opens the
                // dialog, with 0 it is null and the game refuses.
                IShellGame standIn = new StandInGame(4)
                {
                    OnPause = adverts > 0 ? () => Utils.ShowPause(0, null, null, null, "TXT_NO_40050") : null,
                };
                standIn.PauseFromButton(home.Main.Owner);
                break;
            case "the colour link's win wave":
                GlobalEventHandle.EmitOnStartGameHandle(M00301.GAME_ID, 30002);
                home.Frames(2);
                // Blocking clicks by hand puts the board in the state of the win wave without
                // playing a level to its end.
                home.Engine.Scenes.FindFirst<G00301>()!.m_isCanClick = false;
                home.List.OnClickPause();
                break;
            case "a game in progress without its board":
                GlobalEventHandle.EmitOnStartGameHandle(4, 1);
                home.Seconds(0.5f);
                // The game stays in progress while its board object is gone. Both the button and
                // the back key are then tried, and neither may open a pause or show an advert.
                SceneObject.Destroy(home.List.gameObjectDic[4]);
                home.Frames(1);
                home.List.OnClickPause();
                home.Host.Key(Key.Back);
                break;
            default:
                GlobalEventHandle.EmitOnStartGameHandle(4, 1);
                home.Seconds(0.5f);
                home.List.OnClickPause();
                break;
        }
        home.Frames(1);
        Assert.Equal(adverts, home.Ads.Interstitials);
        Assert.Equal(adverts > 0, home.Dialogs.Top?.GetComponent<Pause>() != null);
    }
}
