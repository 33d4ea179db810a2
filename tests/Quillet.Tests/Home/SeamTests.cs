/*
 * Checks the path from the shell to the registered games: a start event or a tile opens a board,
 * the game list or the back key pauses it, and a new host on the same folder resumes it. Most
 * state is read through GM.Instance and the home scene, and the saved map string serves as proof
 * that a game went on and was not dealt anew. The later tests cover a lost window, a command line
 * start, a prop left armed and a level-up that has to wait for a merge chain.
 */
using Quillet.Games.ColourLink;
using Quillet.Games.ColumnDrop;
using Quillet.Games.MergeGrid;
using Quillet.Games.SlideMerge;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Home;

/// <summary>
/// The shell reaches the real games only through what they registered: start, pause from the game list, resume
/// (games 1 and 4, and games 2 and 3 since they landed).
/// A game missing from the catalog has no tile, no board and no pause, and these fail.
/// </summary>
public class SeamTests
{
    private static void GuidesDone(IKeyValueStore s)
    {
        s.SetString(Constant.LOCALDATA_GUIDE_GAME101, Constant.GUIDE_FINISHED);
        s.SetString(Constant.LOCALDATA_GUIDE_GAME102, Constant.GUIDE_FINISHED);
        s.SetString(Constant.LOCALDATA_GUIDE_GAME201, Constant.GUIDE_FINISHED);
        s.SetString(Constant.LOCALDATA_GUIDE_GAME401, Constant.GUIDE_FINISHED);
    }

    [Theory]
    [InlineData(1, 0, typeof(MergeGridGame))]
    [InlineData(2, 0, typeof(ColumnDropGame))]
    [InlineData(3, 30002, typeof(ColourLinkGame))]
    [InlineData(4, 1, typeof(SlideMergeGame))]
    public void A_registered_game_starts_pauses_from_the_game_list_and_resumes(int id, int checkPoint, Type registered)
    {
        Assert.IsType(registered, ShellGames.Get(id));
        // The test makes the folder itself because two hosts share it. HomeHost deletes only a
        // folder it created, so the finally block has to remove this one.
        var folder = Directory.CreateTempSubdirectory("quillet-seam-").FullName;
        try
        {
            string map;
            using (var home = new HomeHost(folder, GuidesDone))
            {
                GlobalEventHandle.EmitOnStartGameHandle(id, checkPoint);
                home.Seconds(0.5f);
                Assert.Equal(id, home.List.ShownGame);
                Assert.Equal(id, GM.Instance.GameId);
                // This map is the baseline for both later comparisons, after the repeated start
                // and after the restart.
                map = GM.Instance.GetSavedGameMap();

                home.List.OnClickPause();
                home.Frames(1);
                var pause = home.Dialogs.Top?.GetComponent<Pause>();
                Assert.NotNull(pause);
                pause!.OnClickContinue();
                home.Frames(2);
                Assert.False(home.Dialogs.IsShow());
                Assert.Equal(id, home.List.ShownGame);

                // asked to start again while it is in progress (its tile's route, the command line): it goes on
                GlobalEventHandle.EmitOnStartGameHandle(id, 0);
                home.Seconds(0.5f);
                Assert.Equal(id, home.List.ShownGame);
                Assert.Equal(map, GM.Instance.GetSavedGameMap());
            }
            // The first host is disposed by now, so this one works from what was stored in the
            // folder. It needs no seed, as the guide marks are stored there too, and the game must
            // appear without a tap or a start event.
            using (var again = new HomeHost(folder))
            {
                again.Frames(2);
                Assert.Equal(id, again.List.ShownGame);
                Assert.Equal(map, GM.Instance.GetSavedGameMap());
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 1)]
    public void Losing_the_window_pauses_the_running_game_once_and_without_an_advert(int id, int checkPoint)
    {
        using var home = new HomeHost(seed: GuidesDone);
        GlobalEventHandle.EmitOnStartGameHandle(id, checkPoint);
        home.Seconds(0.5f);
        home.Engine.NotifyPause(true);
        home.Frames(1);
        Assert.NotNull(home.Dialogs.Top?.GetComponent<Pause>());
        // The window comes back and is lost again while the Pause dialog is still open; a second
        // dialog would make the count 2.
        home.Engine.NotifyPause(false);
        home.Engine.NotifyPause(true);
        home.Frames(1);
        Assert.Equal(1, home.Dialogs.Count);
        Assert.Equal(0, home.Ads.Interstitials);
    }

    [Fact]
    public void Starting_game_1_from_the_command_line_while_it_is_in_progress_resumes_it()
    {
        var ads = new FakeAds();
        Quillet.Bridges.AdSdk.Override = () => ads;
        // A bare host is used because HomeHost would load the ordinary first scene itself. Here
        // the store has to be filled first, and GameSetup then registers everything with the
        // launch option for game 1.
        using var host = new HeadlessHost();
        // Declared after the host, so it is disposed before it: the override is cleared first, in
        // the same order as in HomeHost.Dispose.
        using var _ = new Restore(() => Quillet.Bridges.AdSdk.Override = null);
        var store = host.Engine.Store;
        store.SetString(Constant.LOCALDATA_LASTLOGIN, "2026-12-23");
        store.SetInt(Constant.LOCALDATA_ISSIGN, 1);
        GuidesDone(store);
        // There are 25 values, and read as five rows of five no value repeats within a row or a
        // column. The whole string is compared after loading, so a freshly dealt board would not
        // pass.
        const string map = "4,5,1,2,3,2,3,4,5,1,5,1,2,3,4,3,4,5,1,2,1,2,3,4,5";
        store.SetInt("LocalData_SavedGameId", 1);
        store.SetString("LocalData_SavedGameMap", map);
        store.SetString("LocalData_SavedGameLife", "1,-1,1,0,0");
        store.SetInt("LocalData_SavedGameScore_1", 180);
        Quillet.Desktop.GameSetup.Register(host.Engine, new Quillet.Desktop.LaunchOptions { Game = 1 });
        host.Engine.Scenes.Load(Quillet.Desktop.GameSetup.StartScene);
        host.StepFrames(4);
        var model = M001.GetInstance()!;
        Assert.Equal(180, model.Score);
        Assert.Equal(map, model.GetMapString());
    }

    [Fact]
    public void Home_from_the_pause_with_a_prop_armed_leaves_nothing_lifted_and_the_next_game_takes_input()
    {
        using var home = new HomeHost(seed: s =>
        {
            GuidesDone(s);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 5);
        });
        home.TapTile(1);
        home.Seconds(0.5f);
        var board = home.Board001!;
        home.Tap(board.img_pros.Find("item2")!);
        Assert.True(home.Main.propMask.ActiveSelf);
        // its tip stands clear of the level badge and the diamond counter
        var tip = Quillet.Tests.MergeGrid.PlayFaultTests.WorldRect(home.Main.propMask.Find("tip")!);
        var strip = Quillet.Tests.MergeGrid.PlayFaultTests.WorldRect(home.Main.txt_level.Owner.Parent!.Parent!);
        // Y grows upwards, so the tip's top edge has to stay at or below the strip's bottom edge.
        Assert.True(tip.YMax <= strip.Y, "the prop tip covers the status strip");

        home.Host.Key(Key.Back);
        home.Dialogs.Top!.GetComponent<Pause>()!.OnClickHome();
        home.Frames(2);
        // An armed prop leaves three traces, the mask, the lifted objects and the model's prop id,
        // and going home must clear them all.
        Assert.False(home.Main.propMask.ActiveSelf);
        Assert.Equal(0, home.Main.propLift.ChildCount);
        Assert.Equal(0, board.Model.CurPropId);
        Assert.True(home.List.obj_list.ActiveSelf);

        // however the last board was left, a new game starts with every lock open
        board.Model.IsPlaying = true;
        home.TapTile(1);
        home.Seconds(0.5f);
        Assert.False(board.Model.IsPlaying);
        home.Host.Key(Key.Back);
        Assert.NotNull(home.Dialogs.Top?.GetComponent<Pause>());
    }

    [Fact]
    public void A_level_reached_during_a_merge_chain_opens_its_dialog_when_the_chain_is_over()
    {
        using var home = new HomeHost(seed: GuidesDone);
        home.TapTile(1);
        home.Seconds(0.5f);
        var model = home.Board001!.Model;
        model.IsPlaying = true; // a chain runs
        GM.Instance.AddExp(Configs.TLevels[1].Exp + 1);
        // Elsewhere one frame is enough for the level-up dialog to open, so three frames without
        // it show that the running chain holds it back.
        home.Frames(3);
        Assert.False(home.Dialogs.IsShow());

        model.IsPlaying = false;
        // The dialog was only postponed: a single frame after the lock opens it has to be there,
        // with no further experience added.
        home.Frames(1);
        Assert.Equal("LevelUp", home.Dialogs.Top?.Name);
    }
}
