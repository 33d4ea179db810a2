/*
 * Follows the Finish dialog from a lost game to one of its ways out: a paid revive, a revive by
 * video, a decline, or a countdown that runs out. EndedGame makes a finished model and registers
 * it as game 1, Open loads and shows the dialog, and the tests then tap its buttons or step time.
 * The dialog reaches the game through IFinishGame, so price, scores and refill come from the
 * model. GM's GameId tells the outcome: 0 while the dialog is open or after a decline, 1 once the
 * game continues. EndedGame must run before Open wherever a revive or a result panel is expected.
 */
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

public sealed class FinishTests
{
    /// <summary>Stands in for game 001's result panel and writes down what it was filled with.</summary>
    private sealed class ResultPanel : Behaviour, IResultPanel
    {
        public (int Score, int Max)? Shown;
        public void Init(int score, int maxScore) => Shown = (score, maxScore);
    }

    /// <summary>Game 001's side as its board offers it: the model's price, scores and refill.</summary>
    private sealed class MergeGridGame(M001 model) : IFinishGame
    {
        public int ReviveCost { get => model.ReviveCost; set => model.ReviveCost = value; }
        public int Score => model.Score;
        public int MaxScore => model.MaxScore;
        public string ResultPanel => "Prefabs/G00102";
        public string BlockTemplate => "Prefabs/G00101";
        /// <summary>
        /// Refills the model first and then tells its listeners, so a listener to DoFillLife
        /// already finds the pieces back.
        /// </summary>
        public void Revive()
        {
            model.FillBlood(false);
            model.DoFillLife?.Invoke();
        }
    }

    /// <summary>Game 001 at its end: no pieces left, a score and a best score.</summary>
    private static M001 EndedGame()
    {
        var m = new M001();
        // Registering under id 1 is what lets Finish find this model when Open loads game 1.
        ShellGames.Register(new StandInGame(1) { FinishSide = new MergeGridGame(m) });
        // An empty BloodList is what makes IsGameOver true here; the scores are set to distinct
        // values so that a swap of the two would show in the result panel.
        Array.Clear(m.BloodList);
        m.Score = 120;
        m.MaxScore = 300;
        return m;
    }

    private static Finish Open(DialogFixture f, int gameId = 1, int number = 9)
    {
        var dialog = f.Engine.Resources.Instantiate(DialogPrefabs.Finish, null);
        var finish = dialog.GetComponent<Finish>()!;
        // Load gives the dialog its game and block number before it is shown, and one frame then
        // runs so it is live when the tests touch it.
        finish.Load(gameId, number);
        f.Dialogs.Show(dialog);
        f.Host.StepFrames(1);
        return finish;
    }

    /// <summary>
    /// Needed by the tests that decline or time out with a real game, since the dialog then opens
    /// the panel by this prefab name.
    /// </summary>
    private static void RegisterResultPanel(DialogFixture f) =>
        f.Engine.Resources.RegisterPrefab("Prefabs/G00102", parent =>
        {
            var o = SceneObject.Create("G00102", parent);
            o.AddComponent<ResultPanel>();
            return o;
        });

    [Fact]
    public void Loading_clears_the_saved_game_so_a_restart_does_not_resume_it()
    {
        using var f = new DialogFixture();
        EndedGame();
        // Confirms the game is current beforehand, so that the 0 checked after Open is the
        // dialog's doing.
        Assert.Equal(1, GM.Instance.GameId);
        f.Store.SetInt("LocalData_SavedGameScore_1", 120);
        var finish = Open(f, number: 14);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.Equal(0, f.Store.GetInt("LocalData_SavedGameId"));
        Assert.Equal(0, f.Store.GetInt("LocalData_SavedGameScore_1"));
        Assert.Equal("10", finish.txt_price.Text);
        // The number given to Load ends up on the block's label, while the second block stays
        // hidden.
        Assert.Equal("14", finish.obj_block001.FindDeep("txt_num")!.GetComponent<Label>()!.Text);
        Assert.False(finish.obj_block002.ActiveSelf);
    }

    [Fact]
    public void A_paid_revive_with_too_few_diamonds_shows_the_toast_and_changes_nothing()
    {
        // Nine diamonds are one short of the first price of 10, which tests the boundary.
        using var f = new DialogFixture(seed: s => s.SetInt("LocalData_Diamond", 9));
        var m = EndedGame();
        var finish = Open(f);
        Assert.True(finish.btn_coin.IsGreyed);
        f.Tap(finish.btn_coin.Owner);

        Assert.Equal(DialogFixture.Text("TXT_NO_50001"), f.Toasts.ToastList.Single().Text);
        Assert.Equal(9, GM.Instance.Diamond);
        // A refused purchase must not raise the price either; the raise to 20 belongs to a
        // successful one.
        Assert.Equal(10, m.ReviveCost);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.True(m.IsGameOver());
        Assert.Same(finish.Owner, f.Dialogs.Top);
    }

    [Fact]
    public void Paid_revives_cost_10_20_40_then_40_and_each_continues_the_game()
    {
        using var f = new DialogFixture(seed: s => s.SetInt("LocalData_Diamond", 200));
        var m = EndedGame();
        int refills = 0;
        m.DoFillLife += () => refills++;
        var paid = new List<int>();
        var labels = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The previous round's revive refilled the pieces, so they are emptied again to make
            // the game over before the dialog reopens.
            Array.Clear(m.BloodList);
            var finish = Open(f);
            labels.Add(finish.txt_price.Text);
            int before = GM.Instance.Diamond;
            f.Tap(finish.btn_coin.Owner);
            paid.Add(before - GM.Instance.Diamond);

            Assert.Equal(1, GM.Instance.GameId);
            Assert.False(m.IsGameOver());
            Assert.False(f.Dialogs.IsShow());
        }
        Assert.Equal(new[] { 10, 20, 40, 40 }, paid);
        Assert.Equal(new[] { "10", "20", "40", "40" }, labels);
        Assert.Equal(4, refills);
        // The four prices add up to 110, and 200 - 110 leaves 90 in the store, so the purse is
        // saved as well as changed in memory.
        Assert.Equal(90, f.Store.GetInt("LocalData_Diamond"));
    }

    [Fact]
    public void The_decline_button_cannot_be_pressed_during_the_first_two_seconds()
    {
        using var f = new DialogFixture();
        EndedGame();
        RegisterResultPanel(f);
        var finish = Open(f);
        // With the frame stepped in Open this is still just under two seconds; the 0.3 s below
        // takes it past the limit, and the same tap then works.
        f.Host.Step(1.9f);
        f.Tap(finish.btn_again.Owner);
        Assert.Same(finish.Owner, f.Dialogs.Top);

        f.Host.Step(0.3f);
        f.Tap(finish.btn_again.Owner);
        Assert.Equal((120, 300), f.Dialogs.Top!.GetComponent<ResultPanel>()!.Shown);
        // The count of 1 shows that the result panel replaced the Finish dialog instead of piling
        // up on it.
        Assert.Equal(1, f.Dialogs.Count);
    }

    [Fact]
    public void Letting_the_countdown_run_out_opens_the_result_panel_after_ten_seconds()
    {
        using var f = new DialogFixture();
        EndedGame();
        RegisterResultPanel(f);
        var finish = Open(f);
        f.Host.Step(9.9f);
        Assert.Same(finish.Owner, f.Dialogs.Top);
        // About 0.1 s of the ten is left, so the bar stands near 0.1 / 10 = 0.01, not yet empty.
        Assert.True(finish.img_progress.FillAmount is > 0f and < 0.02f);

        // Brings the total to a little over 10.05 s, past the end of the countdown.
        f.Host.Step(0.15f);
        Assert.True(finish.IsDone);
        Assert.Equal((120, 300), f.Dialogs.Top!.GetComponent<ResultPanel>()!.Shown);
        Assert.Equal(1, f.Dialogs.Count);
        Assert.Equal(0, GM.Instance.GameId);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)] // no such game
    public void Games_without_a_continue_side_are_not_revived(int gameId)
    {
        using var f = new DialogFixture(seed: s => s.SetInt("LocalData_Diamond", 50));
        var finish = Open(f, gameId);
        // The handlers are called directly, so the result does not depend on whether the buttons
        // can be tapped; neither may spend diamonds or close the dialog.
        finish.OnClickCoin();
        finish.OnClickAds();
        Assert.Equal(50, GM.Instance.Diamond);
        Assert.Same(finish.Owner, f.Dialogs.Top);
        Assert.True(finish.obj_block001.ActiveSelf);
        // declining still lets the player out
        finish.OnClickAgain();
        // With no game side there is no result panel to open, so declining leaves the stack empty.
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void A_watched_video_revives_for_free_and_keeps_the_price()
    {
        using var f = new DialogFixture(seed: s => s.SetInt("LocalData_Diamond", 30));
        // The service runs on the host's clock, so the test moves the load and the video forward
        // by Advance instead of waiting in real time.
        var service = new StandInAdService(f.Host.Clock, null, () => AdsMode.On);
        StandInAdService.Install(service);
        try
        {
            var ads = AdManager.Instance;
            ads.Init();
            var m = EndedGame();
            var finish = Open(f);
            Assert.Same(Material.Grey, finish.img_video.Material);

            // the video finishes loading while the dialog is open: its button turns to colour
            f.Host.Clock.Advance(service.Timing.LoadDelay);
            // The service works in the background: wait until it is idle, then step a frame so
            // that the game side sees the new state. Without the wait the button check could run
            // too early.
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(10)));
            f.Host.StepFrames(1);
            Assert.True(ads.CheckVideo());
            Assert.Null(finish.img_video.Material);
            f.Tap(finish.btn_video.Owner);
            f.Host.Clock.Advance(service.Timing.VideoLength + TimeSpan.FromSeconds(0.1));
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(10)));
            f.Host.StepFrames(3);
            // A second round of waiting and stepping catches work that the frames after the
            // video's end may have started.
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(10)));
            f.Host.StepFrames(3);

            Assert.Equal(1, GM.Instance.GameId);
            Assert.False(m.IsGameOver());
            // Unlike a paid revive, which moves the price from 10 to 20, the video leaves it at
            // 10.
            Assert.Equal(10, m.ReviveCost);
            Assert.Equal(30, GM.Instance.Diamond);
            Assert.False(f.Dialogs.IsShow());
        }
        finally
        {
            // The installed service is static, so it is taken out even after a failed assertion,
            // or later tests would use it.
            StandInAdService.Install(null);
        }
    }
}
