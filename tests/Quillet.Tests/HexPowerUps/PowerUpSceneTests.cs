/*
 * Plays the power-ups, surprise box, coin flights, connection lines and tutorial in the running
 * hex scene, through keys, taps and stepped time. A test usually seeds the store with diamonds,
 * undo charges and a saved game, opens a HexHost, lets the board settle, acts, and then reads
 * scene objects, the balance and the store. Hub and GM.Instance are static, so they belong to the
 * host now open, and a test that needs several hosts closes one before opening the next. Restart
 * tests hand the same directory to the next host. The closing class checks the hex goals' rows on
 * the shell's pages.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Games.Hex;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Tests.Hex;

namespace Quillet.Tests.HexPowerUps;

/// <summary>The power-ups, the box, the coins, the lines and the tutorial in the real scene on a headless host.</summary>
public sealed class PowerUpSceneTests
{
    /// <summary>
    /// Each call makes a new directory, so a profile outlives its host only where a test passes the
    /// same path on.
    /// </summary>
    private static string TempDir() => Directory.CreateTempSubdirectory("quillet-hexpu-").FullName;

    /// <summary>
    /// Balance and charges are written first and the extra seed runs last, so a saved game is laid
    /// on top and could override them. Left out, both are written as 0, not left at the profile's
    /// default.
    /// </summary>
    private static Action<IKeyValueStore> With(int diamonds = 0, int undo = 0, Action<IKeyValueStore>? more = null) => s =>
    {
        s.SetInt(Constant.LOCALDATA_DIAMOND, diamonds);
        s.SetInt(UndoController.UndoKey, undo);
        more?.Invoke(s);
    };

    /// <summary>
    /// Looked up on each use, because a new host brings a new hub; a kept reference would point
    /// into the closed scene. Without a scene it throws with a clear message.
    /// </summary>
    private static PowerUpHub Hub => PowerUpHub.Instance ?? throw new InvalidOperationException("no power-ups");

    /// <summary>A board with a few hexes none of which merge, and a waiting group.</summary>
    private static readonly string SomeBoard = HexHost.Board((0, 15, 1), (0, 13, 2), (0, 11, 3), (1, 14, 4), (2, 15, 5));

    /// <summary>
    /// Goes from cell to scene position to the design coordinates that Tap and Drag take.
    /// </summary>
    private static Vector2 CellPoint(HexHost h, int x, int y) => h.Design(HexGeometry.GetPosition(x, y));

    /// <summary>Steps until the board rests and no power-up is at work (a strike waits half a second before the settle).</summary>
    private static void Rest(HexHost h)
    {
        // Both conditions are needed: a strike holds the power-up flag before the board starts
        // moving, and a moving board can outlast other checks. The limit is 200 steps of 0.1, 20
        // seconds of game time, so a power-up that never lets go fails the assertion below instead
        // of hanging the run.
        for (int i = 0; i < 200 && !(h.Gm.IsPowerUpAble && !h.Grid.Busy); i++) h.Seconds(0.1f);
        h.Settle();
        Assert.True(h.Gm.IsPowerUpAble, "a power-up never let go");
    }

    [Fact]
    public void Trash_costs_2_4_8_in_diamonds_then_a_video_pays_and_the_price_stays()
    {
        // 14 is exactly 2 + 4 + 8, so three uses empty the balance and the fourth, at 16, cannot
        // be paid in diamonds.
        using var h = new HexHost(seed: With(14, more: HexHost.Saved(SomeBoard, "1,2,3")));
        h.Settle();
        var trash = Hub.trash;
        var spent = new List<int>();
        foreach (int _ in new[] { 1, 2, 3 })
        {
            // The group is kept from before the key press, since h.Group gives the replacement
            // afterwards.
            var before = h.Group;
            int d = GM.Instance.Diamond;
            h.Host.Key(Key.T);
            h.Seconds(1f);
            Assert.True(before.IsDestroyed);
            Assert.NotNull(h.Grid.WaitingGroup);
            spent.Add(d - GM.Instance.Diamond);
        }
        Assert.Equal(new[] { 2, 4, 8 }, spent);
        Assert.Equal(16, trash.price.price);
        // The button has switched to its video form without a click, because 0 diamonds no longer
        // cover the price of 16.
        Assert.False(trash.IsCostCoin);
        Assert.False(trash.coinLabel.ActiveSelf);
        Assert.True(trash.adLabel.ActiveSelf);

        // short of diamonds: a watched video pays, the price stays
        h.Home.Ads.Ready = true;
        var g = h.Group;
        h.Host.Key(Key.T);
        h.Seconds(1f);
        Assert.True(g.IsDestroyed);
        Assert.Equal(1, h.Home.Ads.Videos);
        Assert.Equal(16, trash.price.price);
        Assert.Equal(0, GM.Instance.Diamond);

        // no video either: nothing happens but a toast
        g = h.Group;
        // The one ready video was spent on the last use and none has been made ready since, so
        // neither way of paying is left.
        h.Host.Key(Key.T);
        // Single also proves that the refused press raised exactly one toast.
        Assert.Equal(Language.Instance.GetText("TXT_NO_50001"), ToastManager.Instance!.ToastList.Single().Owner.GetComponentInChildren<Label>()!.Text);
        h.Seconds(1f);
        Assert.False(g.IsDestroyed);
        Assert.Same(g, h.Grid.WaitingGroup);
        // the trashed-and-replaced game resumes with the replacement
        Assert.Equal(HexBoard.ToGroupString(g.Numbers), h.Store.GetString(HexGridManager.HexGroupKey));
    }

    [Fact]
    public void The_replacement_group_completes_a_triple_where_its_shape_first_fits()
    {
        // wherever a shape first fits on this board, its landing neighbours hold an equal pair or an equal neighbour
        var board = HexHost.Board((0, 15, 3), (0, 13, 3), (1, 14, 2), (1, 12, 2), (2, 15, 1), (2, 13, 1));
        using var h = new HexHost(seed: With(10, more: HexHost.Saved(board, "4,5,4")));
        h.Settle();
        h.Host.Key(Key.T);
        h.Seconds(1f);
        var g = h.Group;
        // The test does not fix the replacement's shape, so the expected numbers are worked out
        // afterwards from the shape it got. That is sound because trashing leaves the board as it
        // was.
        var expected = TrashRules.Preset(h.Grid.Rules.Board, g.shape)!;
        // A 0 would mean no number was preset for hex 1, and the comparison below would then say
        // nothing about the rule.
        Assert.True(expected[1] > 0);
        Assert.Equal(expected[1], g.Numbers[1]);
    }

    [Fact]
    public void The_trash_asks_the_balance_when_it_is_clicked_not_what_the_last_refresh_saw()
    {
        // One diamond against a start price of 2, and no video ready: the trash has no way to be
        // paid.
        using var h = new HexHost(seed: With(1, more: HexHost.Saved(SomeBoard, "1,2,3")));
        h.Settle();
        var trash = Hub.trash;
        trash.IsCostCoin = true; // a refresh from before the balance fell
        var g = h.Group;
        // The handler is called directly with the stale flag still set. Going by the flag would
        // take 2 from a balance of 1, so the click has to work out the payment again.
        trash.OnClickTrashBtn();
        h.Seconds(1f);
        Assert.Equal(1, GM.Instance.Diamond);
        Assert.Equal(2, trash.price.price);
        Assert.Same(g, h.Grid.WaitingGroup);
    }

    [Fact]
    public void The_hammer_costs_1_2_4_by_diamonds_or_video_and_the_hexes_below_the_struck_one_close_up()
    {
        var board = HexHost.Board((0, 15, 1), (0, 13, 2), (0, 11, 3), (2, 15, 4));
        // 3 diamonds pay the first two strikes, 1 + 2, exactly, and leave 0 for the third at price
        // 4.
        using var h = new HexHost(seed: With(3, more: HexHost.Saved(board, "5,6,5")));
        h.Settle();
        var hammer = Hub.hammer;
        h.Host.Key(Key.H);
        Assert.True(hammer.canClick);
        Assert.Equal(3, GM.Instance.Diamond); // taken at the strike, not at arming
        // While armed, the hammer's list has one entry for each hex on the board, four here.
        Assert.Equal(hammer.xList.Count, h.Grid.Rules.Board.Count);
        h.Host.Tap(CellPoint(h, 0, 13));
        Rest(h);
        Assert.Equal(2, GM.Instance.Diamond);
        // Hexes hang from the top: the 1 at row 15 stays, the struck 2 goes, and the 3 moves up
        // from row 11 to row 13, leaving row 11 empty.
        Assert.Equal(1, h.Grid.Rules.Board[0, 15]);
        Assert.Equal(3, h.Grid.Rules.Board[0, 13]);
        Assert.Equal(0, h.Grid.Rules.Board[0, 11]);
        Assert.Equal(2, hammer.price.price);
        Assert.True(h.Gm.IsPowerUpAble);
        Assert.Same(h.Grid.WaitingGroup, h.Group); // a strike makes no new group

        h.Host.Key(Key.H);
        h.Host.Tap(CellPoint(h, 2, 15));
        Rest(h);
        // The second strike took 2 from the remaining 2, which leaves the price at 4.
        Assert.Equal(0, GM.Instance.Diamond);
        Assert.Equal(4, hammer.price.price);

        // short of diamonds: the video pays up front, the price still doubles
        h.Home.Ads.Ready = true;
        h.Host.Key(Key.H);
        Assert.True(hammer.canClick);
        h.Host.Tap(CellPoint(h, 0, 13));
        Rest(h);
        // This differs from the trash, whose price stays after a video: here it goes from 4 to 8
        // although no diamonds were spent.
        Assert.Equal(8, hammer.price.price);
        Assert.Equal(0, GM.Instance.Diamond);
        // Three strikes on four hexes leave only the 1 at the top of column 0.
        Assert.Equal(1, h.Grid.Rules.Board.Count);
    }

    [Fact]
    public void An_armed_hammer_keeps_on_a_miss_goes_on_escape_and_blocks_everything_until_the_board_rests()
    {
        var board = HexHost.Board((0, 15, 1), (0, 13, 2), (0, 11, 3), (2, 15, 4));
        // 10 diamonds cover each strike in this test, so a refusal comes from the state of the
        // game, not from the price.
        using var h = new HexHost(seed: With(10, 2, HexHost.Saved(board, "5,6,5")));
        h.Settle();
        var hammer = Hub.hammer;
        var g = h.Group;
        h.Host.Key(Key.H);

        // a press beside every hex: still armed, nothing charged; the group under the press is not taken
        h.Host.Tap(h.Design(g.DefaultPos));
        h.Seconds(0.3f);
        Assert.True(hammer.canClick);
        Assert.Equal(10, GM.Instance.Diamond);
        Assert.False(g.Control.IsGrabed);
        // A tap on the waiting group would normally turn it, so a rotation of 0 shows that the
        // armed hammer kept the press to itself.
        Assert.Equal(0f, g.Owner.LocalRotation);

        // Escape puts it away and does not pause
        h.Host.Key(Key.Back);
        Assert.False(hammer.canClick);
        Assert.True(h.Gm.IsPlaying);
        Assert.True(h.Gm.IsPowerUpAble);
        // Putting the hammer away also empties the list of hexes it could strike.
        Assert.Empty(hammer.xList);
        Assert.Equal(10, GM.Instance.Diamond);
        // a second Escape pauses as usual
        h.Host.Key(Key.Back);
        Assert.True(h.Gm.IsPause);
        // The hammer does not arm while the game is paused, so play has to resume before the next
        // part.
        h.Gm.Unpause();

        // two quick presses on the same hex strike once and charge once
        h.Host.Key(Key.H);
        // No time is stepped between the two taps, so the second arrives while the first strike is
        // still under way. Only one charge of 1 is taken, 10 to 9.
        h.Host.Tap(CellPoint(h, 0, 13));
        h.Host.Tap(CellPoint(h, 0, 13));
        Assert.Equal(9, GM.Instance.Diamond);
        // the struck hex is off the board at once: a save during the swing never brings it back
        Assert.Equal(0, h.Grid.Rules.Board[0, 13]);
        h.Gm.SaveAtRest();
        // This saved text is split by rows first, unlike the snapshot's columns, so entry 13 is
        // the struck hex's row. The struck hex was the only 2 on the board.
        Assert.DoesNotContain(h.Store.GetString(HexGridManager.HexGridKey).Split(';')[13].Split(',').Select(int.Parse), n => n == 2);
        Assert.Equal(2, hammer.price.price);
        // until the board has settled nothing else starts, and the hammer looks it
        Assert.False(h.Gm.IsPowerUpAble);
        Assert.False(hammer.button.Interactable);
        // Both keys are pressed during the strike. The checks that follow, with the same group
        // waiting and the balance still 9 after the rest, show that neither started anything or
        // took a payment.
        h.Host.Key(Key.H);
        h.Host.Key(Key.T);
        Assert.False(hammer.canClick);
        Assert.Same(g, h.Grid.WaitingGroup);
        Assert.False(g.IsDestroyed);
        Rest(h);
        Assert.True(h.Gm.IsPowerUpAble);
        Assert.True(hammer.button.Interactable);
        Assert.Equal(9, GM.Instance.Diamond);
        // Four hexes less the one struck; the refused presses removed nothing more.
        Assert.Equal(3, h.Grid.Rules.Board.Count);

        // a drop's flight and settle refuse the hammer too: it shows disabled until the board rests
        Assert.True(h.DropInColumn(4));
        Assert.True(h.Grid.Busy);
        Assert.False(hammer.button.Interactable);
        h.Host.Key(Key.H);
        Assert.False(hammer.canClick);
        h.Settle();
        // The button comes back by itself once the board is at rest, with no further input.
        Assert.True(hammer.button.Interactable);
    }

    [Fact]
    public void An_armed_hammer_whose_diamonds_went_meanwhile_refuses_the_strike_instead_of_going_below_zero()
    {
        // One diamond is just enough for the first strike, so arming is allowed.
        using var h = new HexHost(seed: With(1, more: HexHost.Saved(SomeBoard, "5,6,5")));
        h.Settle();
        h.Host.Key(Key.H);
        // Spends that diamond between arming and striking. Since payment is taken at the strike,
        // the balance has to be checked again then, or it would fall to -1.
        GM.Instance.ConsumeDiamond(1);
        h.Host.Tap(CellPoint(h, 0, 13));
        Rest(h);
        Assert.Equal(0, GM.Instance.Diamond);
        // The refused strike also puts the hammer away and lets go of the power-up flag, so the
        // player is not stuck with a hammer that cannot be paid for.
        Assert.False(Hub.hammer.canClick);
        Assert.Equal(5, h.Grid.Rules.Board.Count);
        Assert.True(h.Gm.IsPowerUpAble);
    }

    [Fact]
    public void Undo_restores_the_board_and_group_from_before_the_placement_keeps_the_score_and_works_once_per_placement()
    {
        // a 2 dropped under the two 2s of column 3 merges them
        var board = HexHost.Board((3, 14, 2), (3, 12, 2), (0, 15, 5));
        // The waiting group leads with a 2 to join the two in column 3, and the game starts at 40
        // points with 2 undo charges.
        using var h = new HexHost(seed: With(0, 2, HexHost.Saved(board, "2,1,3", 40)));
        h.Settle();
        var undo = Hub.undo;
        Assert.False(undo.Available); // nothing placed yet
        var before = h.Grid.Rules.Board.ToGridString();
        var shape = h.Group.shape;
        var numbers = h.Group.Numbers;
        h.DropAnywhere();
        // Read after the drop and its merges, because undo has to keep these points even though
        // the board goes back.
        int score = h.Gm.ScoreMngr.Score;
        Assert.NotEqual(before, h.Grid.Rules.Board.ToGridString());
        Assert.True(undo.Available);
        // The group text depends only on shape and numbers, so a snapshot of an empty board is
        // enough to build the expected value.
        Assert.Equal(UndoSnapshot.Take(new HexBoard(), shape, numbers).ToGroupText(), h.Store.GetString(UndoController.SavedHexGroupKey));

        h.Host.Key(Key.U);
        Assert.False(h.Gm.IsPowerUpAble); // the group drops back in first
        h.Seconds(1f);
        Assert.True(h.Gm.IsPowerUpAble);
        Assert.Equal(before, h.Grid.Rules.Board.ToGridString());
        // The rules' board and the scene's hex objects are separate, so every cell is compared. A
        // destroyed object counts as empty, which catches both a hex left over from the merge and
        // one that was not rebuilt.
        foreach (var (x, y) in HexBoardTests.Cells())
            Assert.Equal(h.Grid.Rules.Board[x, y], h.Grid.hexGrid[x, y] is { IsDestroyed: false } hex ? hex.hexNumber : 0);
        Assert.Equal(shape, h.Group.shape);
        Assert.Equal(numbers, h.Group.Numbers);
        // The restored group has finished its fall and sits at the rotator, where a waiting group
        // belongs.
        Assert.Equal(h.Grid.rotator.LocalPosition, h.Group.Owner.LocalPosition);
        Assert.Equal(score, h.Gm.ScoreMngr.Score);
        Assert.Equal(1, UndoController.Count);
        Assert.True(undo.UndoUsed);
        // the undone game is what resumes
        Assert.Equal(before, h.Store.GetString(HexGridManager.HexGridKey));

        // once per placement
        h.Host.Key(Key.U);
        // Waits long enough for a second undo to have shown itself. The count stays at 1, so a
        // charge in hand is not enough without a new placement.
        h.Seconds(0.5f);
        Assert.Equal(1, UndoController.Count);
        h.DropAnywhere();
        Assert.True(undo.Available);
    }

    [Fact]
    public void Undo_is_closed_on_an_empty_board_without_charges_and_before_the_tutorial_step_two()
    {
        // Charges are plentiful here; the empty board, with nothing placed, is what closes undo.
        using (var h = new HexHost(seed: With(0, 3)))
        {
            h.Settle();
            Assert.True(h.Grid.IsHexGridEmpty());
            Assert.False(Hub.undo.Available);
            Assert.False(Hub.undo.button.Interactable);
        }
        // The opposite case: a placement has been made, but there are no charges to spend.
        using (var h = new HexHost(seed: With(0, 0)))
        {
            h.DropAnywhere();
            Assert.False(Hub.undo.Available);
        }
        // Status 1 is below the step that opens the power-ups. 50 diamonds would cover both trash
        // and hammer, so the price is not what shuts them.
        using (var h = new HexHost(seed: With(50, 3, s => s.SetInt(GameManager.TipStatusKey, 1)), tutorialDone: false))
        {
            h.Settle();
            Assert.False(Hub.undo.button.Interactable);
            Assert.False(Hub.trash.button.Interactable);
            Assert.False(Hub.hammer.button.Interactable);
            var g = h.Group;
            h.Host.Key(Key.T);
            h.Seconds(0.5f);
            Assert.Same(g, h.Grid.WaitingGroup);
            Assert.Equal(50, GM.Instance.Diamond);
        }
    }

    [Fact]
    public void A_stored_snapshot_is_taken_up_only_by_the_game_it_belongs_to()
    {
        var dir = TempDir();
        string snapshotBoard;
        {
            var h = new HexHost(dir, seed: With(0, 2));
            // Two placements, so that the snapshot taken before the second one holds the first
            // group's hexes and not the empty starting board.
            h.DropAnywhere();
            h.DropAnywhere();
            snapshotBoard = h.Store.GetString(UndoController.SavedHexGridKey);
            Assert.True(Hub.undo.Available);
            // Kill stops the program in the middle of the game, which leaves that game to be
            // resumed; going home, as the next visit does, ends it.
            h.Host.Kill();
            h.Dispose();
        }
        // the resumed game may undo its last placement after a restart
        {
            // Opened on the same directory without a seed, so the game and its snapshot come only
            // from what the first visit stored.
            var h = new HexHost(dir);
            h.Settle();
            Assert.True(Hub.undo.Available);
            Assert.Equal(snapshotBoard, Hub.undo.Snapshot!.ToGridText());
            h.Gm.GoHome();
            h.Frames(2);
            h.Dispose();
        }
        // a fresh game never takes up the last game's snapshot
        {
            using var h = new HexHost(dir);
            h.Settle();
            // The last game's snapshot may still be in the store, but taking it up would let undo
            // bring an old game's board into this one. The first placement then makes this game's
            // own snapshot.
            Assert.Null(Hub.undo.Snapshot);
            h.DropAnywhere();
            Assert.NotNull(Hub.undo.Snapshot);
        }
        // nor does a resumed game whose board is not the one the snapshot was followed by
        var dir2 = TempDir();
        {
            var h = new HexHost(dir2, seed: With(0, 2));
            h.DropAnywhere();
            h.Host.Kill();
            h.Dispose();
        }
        // The seed replaces the saved board after the first visit wrote it and leaves the snapshot
        // alone, so the two no longer belong together and the snapshot has to be dropped.
        using (var h = new HexHost(dir2, seed: s => s.SetString(HexGridManager.HexGridKey, SomeBoard)))
        {
            h.Settle();
            Assert.Null(Hub.undo.Snapshot);
            Assert.False(Hub.undo.Available);
        }
    }

    [Fact]
    public void The_box_fills_with_score_opens_for_a_video_pays_at_once_and_a_resumed_game_does_not_pay_again()
    {
        var dir = TempDir();
        int diamonds, charges;
        {
            // The box starts from 0 here, so 450 points are beyond the 300 that fill it, and Fill
            // stops at 1. Balance and charges start at 0, so whatever they hold later is the prize
            // itself.
            var h = new HexHost(dir, seed: With(0, 0, HexHost.Saved(SomeBoard, "1,2,3", 450)), videoReady: true);
            h.Settle();
            var box = Hub.box;
            Assert.True(box.IsFull);
            Assert.Equal(1f, box.Fill);
            h.Host.Key(Key.B);
            var panel = Hub.surprisePanel;
            Assert.True(panel.IsOpen);
            Assert.True(h.Gm.IsPause);
            // The box pauses the game through its own panel; the usual pause panel must not appear
            // beside it.
            Assert.False(h.Gm.PanelMngr.pausePanel.ActiveSelf);
            // Enter never starts a video, nor drops under the panel
            var group = h.Grid.WaitingGroup;
            h.Host.Key(Key.Enter);
            Assert.Equal(0, h.Home.Ads.Videos);
            Assert.True(panel.IsOpen);
            Assert.Same(group, h.Grid.WaitingGroup);
            h.Host.Tap(panel.Owner.Find("card/obj_win/btn_ad")!);
            // credited now, before the card has flown
            diamonds = GM.Instance.Diamond;
            charges = UndoController.Count;
            // The exclusive or demands exactly one kind of prize, and fails when both or neither
            // have been credited.
            Assert.True(diamonds is 10 or 20 or 30 or 40 or 50 ^ charges is >= 1 and <= 5);
            // The score at opening is stored as the box's new start, so its fill is 450 - 450 = 0
            // and the same points cannot fill it twice.
            Assert.Equal(450, h.Store.GetInt(SurpriseBoxRules.ScoreKey));
            Assert.False(box.IsFull);
            var hud = h.Gm.PanelMngr.hudPanel.GetComponent<HUD>()!;
            // prize diamonds reach the counter with the card
            Assert.Equal(0, int.Parse(hud.text_coin.Text, CultureInfo.InvariantCulture));
            // the marked "Get" takes Enter, as a dialog's marked button does
            h.Host.Key(Key.Enter);
            h.Seconds(1f);
            // If the prize was undo charges, diamonds is 0 and the counter has to stay at 0, so
            // the check holds for both kinds.
            Assert.Equal(diamonds, int.Parse(hud.text_coin.Text, CultureInfo.InvariantCulture));
            Assert.False(panel.IsOpen);
            Assert.True(h.Gm.IsPlaying);
            // Killed right after the prize, so the next host resumes from what was stored during
            // play, with no orderly exit to save it.
            h.Host.Kill();
            h.Dispose();
        }
        using var back = new HexHost(dir, videoReady: true);
        back.Settle();
        Assert.Equal(450, back.Gm.ScoreMngr.Score);
        // The resumed score and the stored box start are both 450, so the box is empty and B opens
        // nothing. Losing the stored start would pay the same box again.
        Assert.False(Hub.box.IsFull);
        back.Host.Key(Key.B);
        Assert.False(Hub.surprisePanel.IsOpen);
        Assert.Equal(diamonds, GM.Instance.Diamond);
        Assert.Equal(charges, UndoController.Count);
    }

    [Fact]
    public void Closing_the_box_without_a_video_leaves_it_full_and_escape_closes_it_too()
    {
        // Exactly 300 points is enough to fill the box, and no video is ready in this host.
        using var h = new HexHost(seed: With(0, 0, HexHost.Saved(SomeBoard, "1,2,3", 300)));
        h.Settle();
        var box = Hub.box;
        box.ClickSurpriseBox();
        var panel = Hub.surprisePanel;
        h.Host.Tap(panel.Owner.Find("card/obj_win/btn_ad")!); // no video ready
        Assert.True(panel.IsOpen);
        h.Host.Tap(panel.Owner.Find("card/btn_close")!);
        Assert.False(panel.IsOpen);
        Assert.True(h.Gm.IsPlaying);
        // Only a watched video moves the box's start, so closing the panel gives up nothing and
        // the box can be opened again at once.
        Assert.True(box.IsFull);
        h.Host.Key(Key.B);
        Assert.True(panel.IsOpen);
        h.Host.Key(Key.Back);
        Assert.False(panel.IsOpen);
        Assert.True(h.Gm.IsPlaying);
    }

    [Fact]
    public void Box_pause_and_power_up_buttons_do_nothing_while_the_board_settles_or_the_game_is_paused()
    {
        // three 1s merge after the drop: the board is busy for a while
        var board = HexHost.Board((0, 15, 1), (0, 13, 1), (3, 14, 4));
        // Diamonds, undo charges, a full box and a ready video are all there, so whatever is
        // refused below is refused because of the game's state.
        using var h = new HexHost(seed: With(20, 2, HexHost.Saved(board, "1,2,3", 300)), videoReady: true);
        h.Settle();
        Assert.True(h.DropInColumn(0));
        // Three frames are enough for the drop to be under way and far too few for it to settle,
        // so the presses below fall in the busy time.
        h.Frames(3);
        Assert.True(h.Grid.Busy);
        var hud = h.Gm.PanelMngr.hudPanel.GetComponent<HUD>()!;
        hud.OnClickPause();
        h.Host.Key(Key.B);
        h.Host.Key(Key.T);
        h.Host.Key(Key.H);
        h.Host.Key(Key.U);
        Assert.True(h.Gm.IsPlaying);
        Assert.False(Hub.surprisePanel.IsOpen);
        Assert.False(Hub.hammer.canClick);
        // An unchanged balance also rules out a power-up that was charged for but did not start.
        Assert.Equal(20, GM.Instance.Diamond);
        h.Settle();

        // The second half repeats the presses with the board at rest, so the pause alone has to
        // refuse them.
        h.Gm.Pause(true);
        var g = h.Group;
        h.Host.Key(Key.T);
        h.Host.Key(Key.H);
        h.Host.Key(Key.B);
        Assert.Same(g, h.Grid.WaitingGroup);
        Assert.False(Hub.hammer.canClick);
        Assert.False(Hub.surprisePanel.IsOpen);
        h.Gm.Unpause();
        // The same pause button works now that the board is at rest, which shows that the settling
        // board was what refused it before.
        hud.OnClickPause();
        Assert.True(h.Gm.IsPause);
    }

    [Fact]
    public void A_coins_diamond_is_in_the_balance_when_earned_and_the_counter_shows_it_when_the_coin_lands()
    {
        // three 9s make a bomb whose band passes the coin at 195
        var dir = TempDir();
        {
            var h = new HexHost(dir, seed: HexHost.Saved(HexHost.Board((3, 14, 9), (2, 15, 9)), "9,1,2", 95));
            h.Settle();
            var hud = h.Gm.PanelMngr.hudPanel.GetComponent<HUD>()!;
            Assert.True(h.DropInColumn(3));
            // The balance is not seeded here, so the counter's starting value is read and the
            // later checks are relative to it.
            int shown = int.Parse(hud.text_coin.Text, CultureInfo.InvariantCulture);
            // Steps one frame at a time to stop while the coin is still flying; larger steps could
            // pass over the whole flight. The limit of 600 frames ends the loop if no coin comes.
            for (int i = 0; i < 600 && CoinFlights.Pending == 0; i++) h.Frames(1);
            Assert.Equal(1, CoinFlights.Pending);
            Assert.Equal(shown + 1, GM.Instance.Diamond);
            // The balance is already one ahead while the counter shows the old number until the
            // coin lands.
            Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), hud.text_coin.Text);
            // leaving mid-flight loses nothing
            h.Engine.Scenes.Load(QuilletScenes.HomeSceneName);
            h.Frames(2);
            // Leaving the scene clears the flight, but the diamond was credited when it was
            // earned, so both the balance and the store keep it.
            Assert.Equal(0, CoinFlights.Pending);
            Assert.Equal(shown + 1, GM.Instance.Diamond);
            Assert.Equal(shown + 1, h.Store.GetInt(Constant.LOCALDATA_DIAMOND));
            h.Dispose();
        }
        {
            // The same drop in a new profile, this time played through until the coin has landed
            // and the counter has caught up.
            using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((3, 14, 9), (2, 15, 9)), "9,1,2", 95));
            h.Settle();
            var hud = h.Gm.PanelMngr.hudPanel.GetComponent<HUD>()!;
            Assert.True(h.DropInColumn(3));
            h.Settle();
            h.Seconds(1f);
            Assert.Equal(0, CoinFlights.Pending);
            Assert.Equal(GM.Instance.Diamond.ToString(CultureInfo.InvariantCulture), hud.text_coin.Text);
        }
    }

    [Fact]
    public void Achievement_7_counts_one_per_merge_and_task_100106_is_set_when_a_hex_reaches_9()
    {
        // three 8s: one merge, which makes a 9
        using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((3, 14, 8), (2, 15, 8)), "8,1,2"));
        h.Settle();
        // as if this visit had merged five times already: the running count would add 6 now
        h.Grid.Rules.MergeCount = 5;
        int before = AchiveData.Instance.Get(7).value;
        Assert.True(h.DropInColumn(3));
        h.Settle();
        // Only the merges above the preset 5 count. With one merge the achievement must grow by 1,
        // not by the running total of 6.
        int made = h.Grid.MergeCount - 5;
        Assert.True(made >= 1);
        Assert.Equal(before + made, AchiveData.Instance.Get(7).value);
        // The task holds the hex number that was reached, 9, and not a count of merges.
        Assert.Equal(9, TaskData.Instance.Get(100106).value);
    }

    [Fact]
    public void The_combo_and_record_texts_come_from_text_ids_in_both_languages()
    {
        using var h = new HexHost();
        var lang = Language.Instance;
        Assert.Equal("Combo!", lang.GetText(HexTexts.Combo));
        Assert.Equal("Best 12", HexTexts.Format(HexTexts.Best, 12));
        // The texts are looked up by id at each call, so the change of language shows in the very
        // next lookup with no reload.
        lang.SetLanguage(Language.CODE_CHINESE_SIMPLIFIED);
        Assert.Equal("连击!", lang.GetText(HexTexts.Combo));
        Assert.Equal("连击 X3", HexTexts.Format(HexTexts.ComboX, 3));
        Assert.Equal("最高纪录 12", HexTexts.Format(HexTexts.Best, 12));
    }

    [Fact]
    public void The_undo_prize_card_says_charge_for_one_and_charges_for_more()
    {
        using var h = new HexHost();
        var card = Hub.surprisePanel.prizeCardController;
        var what = card.obj_undo.Find("what")!.GetComponent<Label>()!;
        // False asks for the undo side of the card and the number is the count of charges. Only a
        // count of exactly 1 takes the singular word.
        card.Open(false, 1);
        Assert.Equal(("+1", "Undo charge"), (card.text_undo.Text, what.Text));
        card.Open(false, 3);
        Assert.Equal(("+3", "Undo charges"), (card.text_undo.Text, what.Text));
        Language.Instance.SetLanguage(Language.CODE_CHINESE_SIMPLIFIED);
        // The Chinese text is the same for one charge and for more, so only the English wording
        // depends on the count.
        card.Open(false, 1);
        Assert.Equal("撤销次数", what.Text);
    }

    [Fact]
    public void Lines_join_adjacent_equal_hexes_on_the_board_and_in_the_waiting_group_and_go_with_a_hex()
    {
        // Two separate equal pairs, the 3s in columns 1 and 2 and the 6s in column 4, make two
        // board lines. The group's 4, 4, 1 adds one between its first two hexes.
        var board = HexHost.Board((1, 14, 3), (2, 15, 3), (4, 15, 6), (4, 13, 6));
        using var h = new HexHost(seed: With(5, more: HexHost.Saved(board, "4,4,1")));
        h.Settle();
        var lines = h.Grid.GetComponent<ConnectionManager>()!;
        Assert.Equal(2, lines.BoardLinks.Count);
        Assert.Equal(1, lines.GroupLineCount);
        h.Host.Key(Key.H);
        // Strikes one of the two 6s. The other moves up to row 15 and has no equal neighbour left,
        // so only the line between the 3s remains.
        h.Host.Tap(CellPoint(h, 4, 15));
        Rest(h);
        Assert.Single(lines.BoardLinks);
        Assert.Equal(new HexLink(1, 14, 2, 15, -60f, 3), lines.BoardLinks[0]);
    }

    [Fact]
    public void The_tutorials_tip_stays_clear_of_the_board_the_rotator_and_the_power_up_buttons()
    {
        using var h = new HexHost(seed: With(20), tutorialDone: false);
        h.Settle();
        var tip = h.Gm.GetComponent<TipController>()!;
        Assert.True(tip.hint.ActiveSelf);
        var bubble = tip.text.Owner.Parent!;
        // Takes each rectangle through the object's own transform, so boxes from different parents
        // can be compared in one space.
        static RectF Box(SceneObject o) => o.LocalRect.TransformedBounds(o.LocalToWorld);
        // The comparisons are strict, so boxes that only share an edge do not count as
        // overlapping.
        static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        var tipBox = Box(bubble);
        foreach (var button in new[] { Hub.trash.button.Owner, Hub.undo.button.Owner })
        {
            // Children are tested as well, because a label or icon may reach beyond the button's
            // own rectangle.
            var parts = new List<SceneObject> { button };
            parts.AddRange(button.Children);
            foreach (var part in parts)
                Assert.False(Overlap(tipBox, Box(part)), $"the tip covers {button.Name}/{part.Name}");
        }
        // nor the board's frame, nor the rotator's ring
        var grid = h.Gm.HexGridMngr;
        foreach (var part in new[] { grid.Owner.Find("board")!, grid.rotator.Find("ring")! })
            Assert.False(Overlap(tipBox, Box(part)), $"the tip covers the {part.Name}");
        // The origin is in the middle of the design area, so its lower edge lies at minus half the
        // height; the tip must not hang below it.
        Assert.True(tipBox.Y >= -Engine.DesignSize.Y / 2);
        // it stands in the key line's place, which steps aside for it and comes back when the tip goes
        Assert.False(tip.keys!.ActiveSelf);
        tip.StopAnimator();
        // The key line returns on a frame after the tip goes, so one has to pass before the check.
        h.Frames(1);
        Assert.True(tip.keys.ActiveSelf);
    }

    [Fact]
    public void A_fresh_profile_runs_the_tutorial_and_stores_each_step_so_the_power_ups_and_higher_numbers_open()
    {
        var dir = TempDir();
        {
            // 20 diamonds cover the trash, so its closed button below is the tutorial's doing and
            // not the price's.
            var h = new HexHost(dir, seed: With(20), tutorialDone: false);
            h.Settle();
            var tip = h.Gm.GetComponent<TipController>()!;
            Assert.Equal(HexShape.Three, h.Group.shape);
            Assert.Same(tip.tip1HexGroup, h.Group);
            Assert.True(tip.hint.ActiveSelf);
            Assert.False(Hub.trash.button.Interactable);

            h.DropAnywhere();
            Assert.Equal(TutorialRules.Tip1Completed, h.Store.GetInt(GameManager.TipStatusKey));
            // step 2: a four-group that cannot be dragged until it is tapped
            var g = h.Group;
            Assert.Equal(HexShape.Four, g.shape);
            Assert.False(g.Control.Enabled);
            // This drag would normally drop the group, but with its control off the same group has
            // to be waiting afterwards. Only the tap that follows turns it and frees it.
            h.Host.Drag(h.Design(g.DefaultPos), h.Design(new Vector2(1.9f, 2.5f)), 10);
            h.Seconds(0.5f);
            Assert.Same(g, h.Grid.WaitingGroup);
            h.Host.Tap(h.Design(g.DefaultPos));
            h.Seconds(0.3f);
            // One tap turns the group by a sixth of a circle, from 0 to 300 degrees.
            Assert.Equal(300f, g.Owner.LocalRotation, 2);
            Assert.True(g.Control.Enabled);
            Assert.Equal(TutorialRules.Tip2Completed, h.Store.GetInt(GameManager.TipStatusKey));
            Assert.True(Hub.trash.button.Interactable);

            // the merge stage: slow at the third merge of the visit, normal after it, over after the fifth
            h.Grid.Rules.MergeCount = 3;
            // The merge count is set by hand in place of real merges, and a frame has to run
            // before the tutorial sees it and sets the clock.
            h.Frames(1);
            Assert.Equal(0.6f, h.Grid.Clock.Scale);
            h.Grid.Rules.MergeCount = 4;
            h.Frames(1);
            Assert.Equal(1f, h.Grid.Clock.Scale);
            h.Grid.Rules.MergeCount = 5;
            h.Seconds(0.5f);
            Assert.Equal(TutorialRules.Tip3Completed, h.Store.GetInt(GameManager.TipStatusKey));
            Assert.True(tip.hint.IsDestroyed);
            // Going home ends this game, so the next host begins a new one with only the
            // tutorial's progress carried over.
            h.Gm.GoHome();
            h.Frames(2);
            h.Dispose();
        }
        // no tutorial next time, and 4 and 5 join the draw
        using var back = new HexHost(dir, tutorialDone: false);
        back.Settle();
        // The host is again told that the tutorial is not done, so only the stored status can skip
        // it. No group from step 1 means that step never ran.
        Assert.Null(back.Gm.GetComponent<TipController>()!.tip1HexGroup);
        Assert.Contains(4, back.Grid.Rules.availableHexNumbers);
        Assert.Contains(5, back.Grid.Rules.availableHexNumbers);
    }

    [Fact]
    public void With_tip_status_2_only_the_merge_stage_runs_and_the_waiting_group_is_left_alone()
    {
        using var h = new HexHost(seed: s => s.SetInt(GameManager.TipStatusKey, 2), tutorialDone: false);
        h.Settle();
        var g = h.Group;
        h.Frames(5);
        Assert.Same(g, h.Grid.WaitingGroup);
        // Control is on from the start, unlike in step 2, where the group is locked until it is
        // tapped.
        Assert.True(g.Control.Enabled);
        // 4 joins the draw only after the merge stage, so at this status it must still be missing.
        Assert.DoesNotContain(4, h.Grid.Rules.availableHexNumbers);
        // The balance is not seeded, so the button may be closed for want of the trash's first
        // price of 2, but not because of the tutorial.
        Assert.True(Hub.trash.button.Interactable || GM.Instance.Diamond < 2);
    }

    [Fact]
    public void The_bot_plays_whole_scene_games_with_every_power_up_and_no_negative_balance_or_stuck_state()
    {
        var total = new Quillet.Tools.HexBot.PowerUpTally();
        for (int seed = 1; seed <= 3; seed++)
        {
            using var bot = new Quillet.Tools.HexBot.SceneBot(seed, powerUps: true);
            var g = bot.Play();
            Assert.True(g.Placements > 5);
            var t = bot.PowerUps!.Tally;
            // The uses are added up over the three seeds, because a single game need not give the
            // bot a chance at each power-up.
            total.Trashes += t.Trashes;
            total.Strikes += t.Strikes;
            total.Undos += t.Undos;
            total.Boxes += t.Boxes;
            // This is the lowest balance seen during the game, so a dip below zero that was later
            // made good would still fail.
            Assert.True(t.LowestBalance >= 0);
        }
        // Undo is counted but not demanded here, so a run in which the bot never undoes still
        // passes.
        Assert.True(total.Trashes > 0 && total.Strikes > 0 && total.Boxes > 0, "the bot should have used trash, hammer and box");
    }
}

public sealed class HexGoalRowTests
{
    [Fact]
    public void The_hex_games_goals_have_their_rows_and_count_from_the_scene()
    {
        using var f = new Quillet.Tests.Pages.PagesFixture();
        // the build opens the hex game once its scene is there, as the real start-up registers it
        HexScene.Register(f.Engine);
        var achive = f.OpenPage<Quillet.Shell.Pages.Achive>(Quillet.Shell.Pages.Achive.Prefab);
        Assert.Contains(achive.items, r => r.type == 7);
        var tasks = f.OpenPage<Quillet.Shell.Pages.Task>(Quillet.Shell.Pages.Task.Prefab);
        Assert.Contains(tasks.items, r => r.m_id == 100106);
        AchiveData.Instance.Add(7, 1, true);
        TaskData.Instance.Add(100106, 9, false);
        // The rows were built before the data changed, so each is refreshed by hand before its
        // text is read.
        achive.items.Single(r => r.type == 7).Refresh();
        tasks.items.Single(r => r.m_id == 100106).Refresh();
        // Only the part before the slash is checked, so the goals' targets can change without
        // breaking this test.
        Assert.StartsWith("1/", achive.items.Single(r => r.type == 7).txt_progress.Text);
        Assert.StartsWith("9/", tasks.items.Single(r => r.m_id == 100106).txt_progress.Text);
    }
}
