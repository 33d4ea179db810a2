/*
 * Drives the home shell headless the way a player would: each case builds a HomeHost, starts games
 * or pages by tile taps or global events, runs frames or seconds so that scene loads and
 * animations can finish, and then reads what is shown. The state it checks sits partly in
 * singletons such as GM and BackController and partly in the host's page, game list, dialogs and
 * bars. The order of act, wait and assert matters, because a key or tap shows its result only
 * after some frames. One test builds two hosts on the same folder to stand for a restart.
 */
using Quillet.Games.Hex;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;

namespace Quillet.Tests.Home;

/// <summary>Routes between games as a player takes them: into the hex game's scene and back, then on to another game.</summary>
public class ShellRouteTests
{
    /// <summary>
    /// Judges only the first T that the scene search returns: a destroyed one, or one under an
    /// inactive parent, gives null. A null therefore means "not on screen now", which is why
    /// callers ask again after each wait instead of keeping the result.
    /// </summary>
    private static T? Top<T>(HomeHost h) where T : Behaviour =>
        h.Engine.Scenes.FindFirst<T>() is { IsDestroyed: false, Owner.ActiveInHierarchy: true } t ? t : null;

    [Fact]
    public void Back_from_the_hex_scene_runs_the_home_start_again_and_the_profile_carries_over()
    {
        // With no sign-in stored for today the calendar opens by itself at the start, so the test
        // closes it before it taps a tile.
        using var h = new HomeHost(signedIn: false);
        var gm = GM.Instance;
        Assert.NotNull(Top<Activity>(h));
        Top<Activity>(h)!.OnClickClose();
        h.Frames(2);

        h.TapTile(GameManager.GameId);
        h.Frames(3);
        Assert.Equal("Vorn", h.Engine.Scenes.Active?.Name);
        // The profile starts with no diamonds, so 7 added and 3 spent inside the other scene must
        // read 4 once home is loaded again.
        gm.AddDiamond(7, false);
        gm.ConsumeDiamond(3);
        GameManager.Instance!.GoHome();
        h.Frames(3);

        Assert.Equal(BackController.HomeScene, h.Engine.Scenes.Active?.Name);
        // The same GM object has to survive both scene loads; a second instance would leave the
        // numbers read through gm below out of step with the screen.
        Assert.Same(gm, GM.Instance);
        // today's sign-in is still open: the calendar opens on every load of the home scene
        Assert.NotNull(Top<Activity>(h));
        Top<Activity>(h)!.OnClickClose();
        h.Seconds(2);
        // The label on the newly built home scene is compared with the model, which shows that the
        // new view was filled from the surviving profile.
        Assert.Equal(gm.Diamond.ToString(System.Globalization.CultureInfo.InvariantCulture), h.DiamondText);
        Assert.Equal(4, gm.Diamond);

        // the next game starts once, on the new home scene's game area
        h.TapTile(2);
        h.Frames(3);
        Assert.Equal(2, h.List.ShownGame);
        // One entry in the dictionary shows that the hex game left nothing behind in it and that
        // the tap did not start a second game.
        Assert.Single(h.List.gameObjectDic);
        Assert.True(h.BarsOut);
    }

    /// <summary>
    /// Covers two dialogs that the back key closes and one that it must leave open. In each case
    /// the key is used up by the dialog, so no quit question may appear until the tiles are bare
    /// again.
    /// </summary>
    [Theory]
    [InlineData("settings")]
    [InlineData("calendar")]
    [InlineData("levelup")]
    public void The_back_key_over_a_dialog_on_the_tiles_never_stacks_the_quit_question_on_it(string dialog)
    {
        using var h = new HomeHost();
        // A new profile is at level 1, so one point more than that level's Exp is enough to raise
        // the level-up dialog.
        if (dialog == "settings") h.Main.OnClickSetting();
        else if (dialog == "calendar") h.Main.OnClickActivity();
        else GM.Instance.AddExp(Configs.TLevels[1].Exp + 1);
        h.Seconds(0.5f);
        Assert.Equal(1, h.Dialogs.Count);

        h.Host.Key(Key.Back);
        h.Seconds(0.5f);
        Assert.Null(BackController.Instance.QuitDialog);
        // a dialog with a way out takes the key as its close button; the level-up, with only its claim, stays
        Assert.Equal(dialog == "levelup" ? 1 : 0, h.Dialogs.Count);

        // with the dialog gone the key asks again, as on the bare tiles
        if (h.Dialogs.IsShow()) h.Dialogs.Top!.GetComponent<LevelUp>()!.OnClickOK();
        h.Seconds(0.5f);
        h.Host.Key(Key.Back);
        h.Frames(2);
        Assert.NotNull(BackController.Instance.QuitDialog);
    }

    /// <summary>
    /// Opens each page straight from the tiles, so the way back has a single step: page name,
    /// visible tile list and bars must all be restored, with no quit question left by the same key
    /// press.
    /// </summary>
    [Theory]
    [InlineData("shop")]
    [InlineData("skin")]
    [InlineData("achive")]
    [InlineData("task")]
    [InlineData("G00103")]
    [InlineData("G003")]
    [InlineData("G00405")]
    public void The_back_key_on_every_page_returns_to_the_tiles_with_the_bars_home(string page)
    {
        using var h = new HomeHost();
        GlobalEventHandle.EmitOnGotoPageHandle(page);
        h.Seconds(0.5f);
        Assert.Equal(page, h.Main.curPageType);

        h.Host.Key(Key.Back);
        // The wait is longer than the one for opening, because BarsAtHome is read next and the
        // bars need time to travel back.
        h.Seconds(1.5f);
        Assert.Equal(MainScene.PageMain, h.Main.curPageType);
        Assert.True(h.List.obj_list.ActiveInHierarchy);
        Assert.True(h.BarsAtHome);
        Assert.False(h.Dialogs.IsShow());
    }

    /// <summary>
    /// The way back depends on where a page was opened. From the shop it leads to the shop, and
    /// from home it leads home, so an origin remembered from the first visit must not leak into the
    /// second.
    /// </summary>
    [Theory]
    [InlineData("achive", true)]
    [InlineData("task", true)]
    [InlineData("achive", false)]
    public void A_page_opened_from_the_shop_returns_to_the_shop_by_back_key_or_return_button(string page, bool key)
    {
        using var h = new HomeHost();
        GlobalEventHandle.EmitOnGotoPageHandle("shop");
        h.Seconds(0.5f);
        var shop = h.Main.CurrentPage!.GetComponentInChildren<Shop>()!;
        // Goes through the shop's own button and not the global event, since it is this route that
        // makes the shop the place to return to.
        h.Tap((page == "task" ? shop.btn_tasks : shop.btn_achievements).Owner);
        h.Seconds(0.5f);
        Assert.Equal(page, h.Main.curPageType);

        // The return button is looked up on the Achive component, and the data pairs key = false
        // with "achive" alone, so a new button case for another page needs its own lookup here.
        if (key) h.Host.Key(Key.Back);
        else h.Tap(h.Main.CurrentPage!.GetComponentInChildren<Achive>()!.btn_return.Owner);
        h.Seconds(0.5f);
        Assert.Equal("shop", h.Main.curPageType);
        // The shop keeps the bars out, so they must not come home on this first step back.
        Assert.True(h.BarsOut);

        // back on the shop the key leads home again, and the same page opened from home returns home
        h.Host.Key(Key.Back);
        h.Seconds(1.5f);
        Assert.Equal(MainScene.PageMain, h.Main.curPageType);
        GlobalEventHandle.EmitOnGotoPageHandle(page);
        h.Seconds(0.5f);
        h.Host.Key(Key.Back);
        h.Seconds(1.5f);
        Assert.Equal(MainScene.PageMain, h.Main.curPageType);
        Assert.True(h.BarsAtHome);
    }

    // the check point each game opens at once: the lesson is done, level 1 of the first pack, the 4 by 4 board
    private static int CheckPoint(int game) => game switch { 3 => 30001, 4 => 1, _ => 0 };

    /// <summary>
    /// The pairs make each of the four games the one left at least once and the one entered at
    /// least once, so state left by any of them would show in a follower.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void Pause_then_home_from_one_game_and_another_game_starts_on_its_own_board(int from, int to)
    {
        // The seed is written to the store before the shell starts, so game 101's guide already
        // counts as finished when a game opens.
        using var h = new HomeHost(seed: s => s.SetString(Constant.LOCALDATA_GUIDE_GAME101, Constant.GUIDE_FINISHED));
        GlobalEventHandle.EmitOnStartGameHandle(from, CheckPoint(from));
        h.Seconds(1f);
        Assert.Equal(from, h.List.ShownGame);
        Assert.Equal(from, GM.Instance.GameId);

        h.Host.Key(Key.Back);
        h.Seconds(1f);
        var pause = Top<Pause>(h);
        Assert.NotNull(pause);
        h.Tap(pause!.btn_home.Owner);
        h.Seconds(1.5f);
        // GameId 0 means that no game is running. It has to be cleared along with the pause
        // dialog, or the shell would still take the tiles for a game in progress.
        Assert.Equal(0, GM.Instance.GameId);
        Assert.False(h.Dialogs.IsShow());
        Assert.True(h.List.obj_list.ActiveInHierarchy);
        Assert.True(h.BarsAtHome);

        GlobalEventHandle.EmitOnStartGameHandle(to, CheckPoint(to));
        h.Seconds(1f);
        Assert.Equal(to, h.List.ShownGame);
        Assert.Equal(to, GM.Instance.GameId);
        Assert.True(h.BarsOut);
        Assert.False(h.Dialogs.IsShow());

        // and its own back key pauses it
        h.Host.Key(Key.Back);
        h.Seconds(1f);
        Assert.NotNull(Top<Pause>(h));
    }

    /// <summary>
    /// Two dialogs that the shell opens by itself come up over a running game, one after the other.
    /// Each must pay its reward and close without ending or pausing the game beneath.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Level_up_and_the_new_days_calendar_open_over_each_game_and_leave_it_playable(int game)
    {
        using var h = new HomeHost(seed: s => s.SetString(Constant.LOCALDATA_GUIDE_GAME101, Constant.GUIDE_FINISHED));
        var gm = GM.Instance;
        GlobalEventHandle.EmitOnStartGameHandle(game, CheckPoint(game));
        h.Seconds(1f);
        Assert.Equal(game, h.List.ShownGame);

        int diamonds = gm.Diamond;
        // The threshold is looked up by the current level; one point above it gives exactly one
        // level, from 1 to 2.
        gm.AddExp(Configs.TLevels[gm.Lv].Exp + 1);
        h.Seconds(0.5f);
        var up = h.Dialogs.Top?.GetComponent<LevelUp>();
        Assert.NotNull(up);
        Assert.Equal(2, gm.Lv);
        // the back key over the dialog neither pauses the game nor asks to quit
        h.Host.Key(Key.Back);
        h.Frames(2);
        Assert.Equal(1, h.Dialogs.Count);
        h.Tap(up!.btn_ok.Owner);
        h.Seconds(2f);
        Assert.False(h.Dialogs.IsShow());
        Assert.True(gm.Diamond > diamonds);
        Assert.Equal(gm.Diamond.ToString(System.Globalization.CultureInfo.InvariantCulture), h.DiamondText);

        // midnight passes while the game runs: the next day check opens the calendar over it
        h.Host.Clock.Now = h.Host.Clock.Now.AddDays(1);
        // Moving the clock changes nothing until the timer looks at it, so the update is called
        // directly.
        GlobalTimer.Instance.Update();
        h.Seconds(0.5f);
        var cal = h.Dialogs.Top?.GetComponent<Activity>();
        Assert.NotNull(cal);
        // The count is taken again here, so that the calendar's reward is measured apart from the
        // level-up's.
        diamonds = gm.Diamond;
        h.Tap(cal!.button_get.Owner);
        h.Seconds(2f);
        Assert.False(h.Dialogs.IsShow());
        Assert.True(gm.Diamond > diamonds);
        Assert.Equal(gm.Diamond.ToString(System.Globalization.CultureInfo.InvariantCulture), h.DiamondText);

        Assert.Equal(game, h.List.ShownGame);
        Assert.Equal(game, gm.GameId);
        // With both dialogs gone the back key must reach the game again and pause it, which shows
        // that the game still takes input.
        h.Host.Key(Key.Back);
        h.Seconds(1f);
        Assert.NotNull(Top<Pause>(h));
    }

    /// <summary>
    /// The check points differ from the ones a game opens at first (30005 and not 30001, 2 and not
    /// 1), so a game that merely restarted from its beginning would fail.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 30005)]  // a later level of the first pack
    [InlineData(4, 2)]      // the 5 by 5 board
    public void A_restart_reopens_each_game_in_progress_where_it_was(int game, int checkPoint)
    {
        // Both hosts share this folder. Each is disposed inside the try, so the folder is deleted
        // after the second one has ended.
        var folder = Directory.CreateTempSubdirectory("quillet-route-resume-").FullName;
        try
        {
            using (var h = new HomeHost(folder))
            {
                GlobalEventHandle.EmitOnStartGameHandle(game, checkPoint);
                h.Seconds(1f);
                Assert.Equal(game, h.List.ShownGame);
            }
            // No start event is sent to this host: the game it shows can come only from what the
            // first one stored in the folder.
            using (var again = new HomeHost(folder))
            {
                again.Seconds(0.5f);
                Assert.Equal(game, again.List.ShownGame);
                Assert.True(again.BarsOut);
                var board = again.List.gameObjectDic[game];
                // Game 2 has no check point to compare, so for it the shown game and the working
                // pause are the whole proof.
                if (game == 3) Assert.Equal(checkPoint, board.GetComponent<Quillet.Games.ColourLink.G00301>()!.Model.Map_Config!.ID);
                if (game == 4) Assert.Equal(5, board.GetComponent<Quillet.Games.SlideMerge.G004>()!.Map_Row);
                again.Host.Key(Key.Back);
                again.Seconds(1f);
                Assert.NotNull(Top<Pause>(again));
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Choosing a prop moves blocks from the board to the shell's propLift, outside the game's own
    /// tree. Leaving the game must bring them back, or they would stay drawn over the tiles.
    /// </summary>
    [Fact]
    public void Leaving_game_001_through_the_pause_with_a_prop_chosen_takes_its_blocks_and_the_mask_off_the_tiles()
    {
        using var h = new HomeHost(seed: s =>
        {
            s.SetString(Constant.LOCALDATA_GUIDE_GAME101, Constant.GUIDE_FINISHED);
            s.SetInt("LocalData_Diamond", 20);
        });
        h.TapTile(1);
        h.Seconds(1f);
        // This reference is read again after the second start, so the test also relies on the list
        // showing the same board object again.
        var board = h.Board001!;
        board.OnClickProp(2);
        h.Frames(2);
        Assert.True(h.Main.propMask.ActiveSelf);
        Assert.True(h.Main.propLift.ChildCount > 0);

        h.Host.Key(Key.Back);
        h.Seconds(1f);
        h.Tap(Top<Pause>(h)!.btn_home.Owner);
        h.Seconds(1.5f);
        Assert.True(h.List.obj_list.ActiveInHierarchy);
        Assert.False(h.Main.propMask.ActiveSelf);
        Assert.Equal(0, h.Main.propLift.ChildCount);

        // the next game 001 starts with no prop chosen and every block on its board
        h.TapTile(1);
        h.Seconds(1f);
        // CurPropId 0 stands for no prop chosen; the choice of 2 made before leaving must not
        // carry over.
        Assert.Equal(0, Quillet.Games.MergeGrid.M001.GetInstance()!.CurPropId);
        Assert.False(h.Main.propMask.ActiveSelf);
        Assert.Equal(0, h.Main.propLift.ChildCount);
        // on the board, or lifted above the first-drop guide's mask (cells 11 to 13 while the guide runs)
        Assert.All(board.blocks, b => Assert.True(b!.Owner.Parent == board.img_board || b.Owner.Parent == board.img_mask));
        Assert.All(board.blocks, b => Assert.True(b!.Owner.ActiveInHierarchy));
    }
}
