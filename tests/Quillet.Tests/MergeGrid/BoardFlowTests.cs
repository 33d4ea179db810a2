/*
 * Plays the merge grid headless through real drags and taps and checks the order, timing and end
 * state of its animations. BoardHost supplies the board, its model, a queue of random numbers and
 * a log of steps, where "merge 2" names the target cell and "fall 2" the number of refilled cells.
 * Layouts list the top row first, while cell 0 is the bottom left and the index is row * 5 +
 * column. Random values must be queued before the drag that uses them, in the order in which the
 * model draws them. Most tests end by settling the board and comparing its views with the model.
 */
using System.Numerics;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;
using static Quillet.Tests.MergeGrid.Boards;

namespace Quillet.Tests.MergeGrid;

public class BoardFlowTests
{
    private const float Frame = HeadlessHost.Frame;
    // a delay ends inside some frame; the move shows from that frame or the next
    private const float Slack = Frame + 0.001f;

    /// <summary>
    /// Takes the first step of that name and throws if it never happened, so a missing step fails
    /// the test at once.
    /// </summary>
    private static float TimeOf(BoardHost b, string step) => b.Steps.First(s => s.What == step).At;

    [Fact]
    public void A_drop_that_completes_a_group_runs_flight_merge_fall_and_the_chain_then_unlocks_input()
    {
        // +1 on the 1 makes three 2s on the bottom row; the refills 5 and 5 then complete a chain of 5s
        using var b = new BoardHost(new[]
        {
            "4 5 1 2 3",
            "2 3 4 5 1",
            "5 1 2 3 4",
            "3 4 5 1 2",
            "2 2 1 4 5",
        }, blood: "1,1,0,0,0");
        // The first merge empties cells 0 and 1, so both 5s enter at the top, at 20 and 21. Column
        // 1 has moved down by one and brought its old 5 to 16, which makes the group 20, 21, 16.
        foreach (var v in new[] { 1, 5, 5, 1, 2, 3 }) b.Random.Ints.Enqueue(v); // blood, refills; blood, refills

        b.DragTo(2);
        float released = b.Engine.Time;
        Assert.True(b.Model.IsPlaying);
        // The dropped value leaves slot 0 at once and the second one moves up, so slot 1 is empty
        // while the flight still runs.
        Assert.Equal(1, b.Model.GetBloodNumber(0));
        Assert.Equal(0, b.Model.GetBloodNumber(1));

        bool comboShown = false;
        string comboText = "";
        for (int i = 0; i < 240; i++)
        {
            b.Frames(1);
            // The combo is hidden again before the loop ends, so it has to be sampled on every
            // frame.
            if (b.Board.obj_combo.ActiveSelf) { comboShown = true; comboText = b.Board.txt_combo.Text; }
        }

        Assert.Equal(new[] { "merge 2", "fall 2", "merge 21", "fall 2" }, b.Steps.Select(s => s.What));
        float merge1 = b.Steps[0].At, fall1 = b.Steps[1].At, merge2 = b.Steps[2].At, fall2 = b.Steps[3].At;
        // The upper bounds leave three frames, because each wait in a chain can end only on a
        // frame.
        Assert.InRange(merge1 - released, 0.2f - 0.01f, 0.2f + 3 * Frame);   // the flight
        Assert.InRange(fall1 - merge1, 0.3f - 0.01f, 0.3f + 3 * Frame);      // two-step walk, then 0.1 s
        Assert.InRange(merge2 - fall1, 0.5f - 0.01f, 0.5f + 3 * Frame);      // fall 0.3 s, then 0.2 s, then AutoDelete
        // Both 5s lie next to cell 21, so the walk has one step and not two: 0.1 s plus the same
        // 0.1 s pause.
        Assert.InRange(fall2 - merge2, 0.2f - 0.01f, 0.2f + 3 * Frame);
        Assert.True(comboShown);
        Assert.Equal("2", comboText);
        Assert.False(b.Board.obj_combo.ActiveSelf);

        Assert.False(b.Model.IsPlaying);
        Assert.Equal(6, b.Model.GetBlockNumber(16)); // made at 21, then fell into the gap below
        b.AssertViewsMatchModel();
        // two merges gave two values: the one left over plus two new ones
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, Enumerable.Range(0, 5).Select(i => b.Model.GetBloodNumber(i)));

        // input is open again: the next drag is taken
        b.Random.Ints.Enqueue(1);
        b.DragTo(24);
        Assert.True(b.Model.IsPlaying);
        // Of the three values in the tray one was taken and the others closed up, which empties
        // slot 2.
        Assert.Equal(0, b.Model.GetBloodNumber(2));
        b.Settle();
        b.AssertViewsMatchModel();
    }

    /// <summary>
    /// The start delay shrinks with distance from the target: cell 4 is four steps away and starts
    /// at 0, cell 2 starts at 0.2 s and cell 1 at 0.3 s. That is 0.1 s for each step nearer, so the
    /// row closes up from its far end.
    /// </summary>
    [Fact]
    public void A_straight_group_of_five_moves_its_far_end_first_and_the_targets_neighbour_last()
    {
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0");
        b.Lay(new[]
        {
            "4 5 1 2 3",
            "2 3 4 5 1",
            "5 1 2 3 4",
            "3 4 5 1 3",
            "1 2 2 2 2",
        });
        foreach (var v in new[] { 1, 1, 3, 4, 5 }) b.Random.Ints.Enqueue(v);
        // The views are kept in variables because the board's array no longer leads to them once
        // the cells are emptied and refilled.
        var far = b.Board.blocks[4]!;
        var middle = b.Board.blocks[2]!;
        var near = b.Board.blocks[1]!;

        b.DragTo(0);
        float? farStart = null, middleStart = null, nearStart = null;
        for (int i = 0; i < 60 && nearStart == null; i++)
        {
            b.Frames(1);
            float t = b.Engine.Time;
            // A start is the first frame on which a view is off its own cell, so the measured time
            // can be late by up to a frame.
            if (farStart == null && far.Owner.LocalPosition != G001.CellPosition(4)) farStart = t;
            if (middleStart == null && middle.Owner.LocalPosition != G001.CellPosition(2)) middleStart = t;
            if (nearStart == null && near.Owner.LocalPosition != G001.CellPosition(1)) nearStart = t;
        }
        float merged = TimeOf(b, "merge 0");
        Assert.NotNull(nearStart);
        Assert.InRange(farStart!.Value - merged, 0f, 2 * Frame);                          // delay 0
        Assert.InRange(middleStart!.Value - farStart.Value, 0.2f - Slack, 0.2f + Slack);   // delay 0.2
        Assert.InRange(nearStart.Value - farStart.Value, 0.3f - Slack, 0.3f + Slack);      // delay 0.3

        // each walks one cell towards the target along the row, then goes back to the pool (until the refills)
        while (b.Engine.Time < merged + 0.45f) b.Frames(1);
        // At 0.45 s the last walker is done (0.3 s delay plus a 0.1 s step), and the fall that
        // takes views back out of the pool has not begun.
        Assert.Equal(G001.CellPosition(3), far.Owner.LocalPosition);
        Assert.Equal(G001.CellPosition(0), near.Owner.LocalPosition);
        Assert.False(far.Owner.ActiveSelf);
        Assert.False(near.Owner.ActiveSelf);

        b.Settle();
        // Five 2s become a single 3 in the target cell.
        Assert.Equal(3, b.Model.GetBlockNumber(0));
        Assert.Equal(80, b.Model.Score);
        b.AssertViewsMatchModel();
    }

    [Fact]
    public void Refills_of_a_column_with_three_empty_cells_start_at_rows_5_6_7_and_land_after_0_3_s()
    {
        // four 2s up column 0 once the bottom 1 gets +1: three cells of that column empty
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0");
        b.Lay(new[]
        {
            "4 5 1 2 3",
            "2 3 4 5 1",
            "2 1 3 4 5",
            "2 4 5 1 3",
            "1 3 4 5 1",
        });
        foreach (var v in new[] { 1, 5, 1, 2 }) b.Random.Ints.Enqueue(v);
        var starts = new List<Vector2>();
        G00101?[] views = new G00101?[3];
        // Zero means that no fall has happened yet. The wait below also stops at 5 s, so a missing
        // fall shows as a failed comparison and not as an endless loop.
        float fellAt = 0;
        // Handlers run in the order they were added, and this one is added after the host has
        // built its board. The refill views are thus read just after the board has placed them and
        // before a frame moves them.
        b.Model.DoDropHandle += (drops, refills) =>
        {
            Assert.Equal(new[] { 10, 15, 20 }, refills);
            // The 4 at the top of the column, cell 20, drops onto cell 5, right above the merged
            // 3; the refills take what is left above it.
            Assert.Equal(new[] { new sDropData(20, 5) }, drops);
            for (int k = 0; k < 3; k++)
            {
                views[k] = b.Board.blocks[refills[k]];
                starts.Add(views[k]!.Owner.LocalPosition);
            }
            fellAt = b.Engine.Time;
        };

        b.DragTo(0);
        while (fellAt == 0 && b.Engine.Time < 5) b.Frames(1);
        // The board's rows are 0 to 4, so the refills wait stacked above it and each has three
        // rows to fall: 5 to 2, 6 to 3 and 7 to 4. They therefore land together.
        Assert.Equal(new[] { G001.CellPosition(5, 0), G001.CellPosition(6, 0), G001.CellPosition(7, 0) }, starts);

        while (b.Engine.Time < fellAt + 0.25f) b.Frames(1);
        Assert.All(new[] { 10, 15, 20 }.Zip(views), p => Assert.NotEqual(G001.CellPosition(p.First), p.Second!.Owner.LocalPosition));
        while (b.Engine.Time < fellAt + 0.3f + 2 * Frame) b.Frames(1);
        Assert.All(new[] { 10, 15, 20 }.Zip(views), p => Assert.Equal(G001.CellPosition(p.First), p.Second!.Owner.LocalPosition));

        b.Settle();
        // From the bottom up: the merged 3, the fallen 4, then the refills 5, 1, 2 in the order
        // they were queued.
        Assert.Equal(new[] { 3, 4, 5, 1, 2 }, new[] { 0, 5, 10, 15, 20 }.Select(i => b.Model.GetBlockNumber(i)));
        b.AssertViewsMatchModel();
    }

    /// <summary>
    /// A value of 0 is an empty cell, so 1 with -1 leaves a gap and no group. The board goes
    /// straight to the fall, without a merge step.
    /// </summary>
    [Fact]
    public void A_minus_one_on_a_1_empties_the_cell_and_its_view_comes_back_from_the_pool_at_the_top()
    {
        using var b = new BoardHost(Quiet, blood: "-1,1,0,0,0");
        // One number is enough: with no merge no new tray value is drawn, and the single gap needs
        // one refill.
        b.Random.Ints.Enqueue(1);
        var emptied = b.Board.blocks[0]!;

        b.DragTo(0);
        b.Seconds(0.2f + 2 * Frame);

        Assert.Equal(new[] { "fall 1" }, b.Steps.Select(s => s.What));
        // the pooled view is the one that enters column 0 from above
        Assert.Same(emptied, b.Board.blocks[20]);
        Assert.True(emptied.Owner.ActiveSelf);
        Assert.Equal(1, emptied.Number);
        b.Settle();
        // The old column 1, 3, 5, 2, 4 has lost its bottom cell and moved down by one, with the
        // refill on top.
        Assert.Equal(new[] { 3, 5, 2, 4, 1 }, new[] { 0, 5, 10, 15, 20 }.Select(i => b.Model.GetBlockNumber(i)));
        b.AssertViewsMatchModel();
    }

    [Fact]
    public void The_tip_dialog_comes_after_30_s_of_play_with_one_value_left_not_counting_a_drag()
    {
        using var b = new BoardHost(Quiet, blood: "1,0,0,0,0");
        b.Seconds(10f);
        var slot = b.SlotPoint(0);
        b.Host.Press(slot);
        // held below the tray, the value floats outside the board
        var below = slot + new Vector2(0, -120);
        // The value stays held during the 40 s that follow, which would pass the 30 s limit if
        // they counted.
        b.Host.MoveTo(below);
        b.Seconds(40f);
        Assert.Null(b.TopDialog);
        // let go there: the value goes back and the count goes on where it was
        b.Host.Release(below);
        // 10 s before the drag and 19.4 s after it make 29.4 s, just short of the limit; the next
        // 0.7 s cross it.
        b.Seconds(19.4f);
        Assert.Null(b.TopDialog);
        Assert.Equal(b.Board.bloodSlots[0].LocalPosition, b.Board.bloodList[0]!.Owner.LocalPosition);
        b.Seconds(0.7f);
        Assert.NotNull(b.TopDialog);
        Assert.NotNull(b.TopDialog!.GetComponent<G00106>());
        // Opening the dialog sets the timer back, so the second tip needs a full 30 s again.
        Assert.Equal(0f, b.Board.m_tips_time);

        // closing it lets the timer run again from zero
        b.TopDialog.GetComponent<G00106>()!.btn_close.Click();
        b.Frames(2);
        Assert.Null(b.TopDialog);
        b.Seconds(29.5f);
        Assert.Null(b.TopDialog);
        b.Seconds(0.6f);
        Assert.NotNull(b.TopDialog);
    }

    [Fact]
    public void Time_under_any_open_dialog_does_not_count_towards_the_tip()
    {
        using var b = new BoardHost(Quiet, blood: "1,0,0,0,0");
        b.Seconds(20f);
        Utils.ShowConfirm(null, "TXT_NO_10001");
        // The 20 s counted so far must stand still here; with the 9.5 s after closing they make
        // 29.5 s, and the last 0.7 s bring the tip.
        b.Seconds(40f);
        Assert.Null(b.TopDialog!.GetComponent<G00106>());
        b.Layers.Dialogs.Close(null);
        b.Seconds(9.5f);
        Assert.Null(b.TopDialog);
        b.Seconds(0.7f);
        Assert.NotNull(b.TopDialog?.GetComponent<G00106>());
    }

    [Fact]
    public void The_tip_dialog_waits_while_two_values_are_left()
    {
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0");
        b.Seconds(31f);
        Assert.Null(b.TopDialog);
        // With two values left the timer does not run at all, so a later single value starts from
        // zero and not from time already played.
        Assert.Equal(0f, b.Board.m_tips_time);
    }

    /// <summary>
    /// While the guide runs, the three centre cells and the first tray value hang under the mask
    /// object, not the board. Anything that looks up their parent or local position must allow for
    /// that until the drop on cell 12 puts the blocks back.
    /// </summary>
    [Fact]
    public void The_first_drop_guide_lifts_the_centre_row_and_counts_only_a_release_over_the_centre()
    {
        using var b = new BoardHost(guideDone: false);
        var board = b.Board;
        Assert.True(board.img_mask.ActiveSelf);
        foreach (var i in new[] { 11, 12, 13 }) Assert.Same(board.img_mask, board.blocks[i]!.Owner.Parent);
        Assert.All(Enumerable.Range(0, 25).Except(new[] { 11, 12, 13 }), i => Assert.Same(board.img_board, board.blocks[i]!.Owner.Parent));
        var first = board.bloodList[0]!;
        Assert.Same(board.img_mask, first.Owner.Parent);
        Assert.Equal(13, first.Owner.SortingOrder);
        // Points are converted into the mask's local space because the finger is its child.
        var fingerHome = board.img_mask.InverseTransformPoint(b.CellPoint(12)) + new Vector2(100, -70);
        Assert.Equal(fingerHome.X, board.img_finger.LocalPosition.X, 3);
        // The finger bobs by up to 10 units, so its height is checked as a range while x is exact.
        Assert.InRange(board.img_finger.LocalPosition.Y, fingerHome.Y - 10.01f, fingerHome.Y + 0.01f);

        // the cell beside the centre does not count: the value goes home
        b.DragTo(11);
        b.Seconds(0.2f);
        Assert.Same(first, board.bloodList[0]);
        // The refused drop must not use up a value: the five in the tray are still there.
        Assert.Equal(5, Enumerable.Range(0, 5).Count(s => b.Model.GetBloodNumber(s) != 0));
        Assert.Equal(board.img_mask.InverseTransformPoint(board.bloodSlots[0].Position), first.Owner.LocalPosition);
        Assert.False(b.Model.IsFinishGuide);

        b.DragTo(12);
        Assert.True(b.Model.IsFinishGuide);
        // The end of the guide is written to the store at the drop itself, before the merge has
        // played out.
        Assert.Equal("finish", b.Store.GetString("LocalData_guide_game102"));
        Assert.False(board.img_mask.ActiveSelf);
        foreach (var i in new[] { 11, 12, 13 }) Assert.Same(board.img_board, board.blocks[i]!.Owner.Parent);
        b.Settle();
        Assert.Equal("merge 12", b.Steps[0].What);
        Assert.True(b.Model.Score >= 100);
        b.AssertViewsMatchModel();
    }

    /// <summary>
    /// The +1 makes the bottom left 1 a 2 with no group, so no value is gained and the tray is
    /// empty: that ends the game. GameId goes to 0 for as long as the game is over and back to 1 on
    /// the restart.
    /// </summary>
    [Fact]
    public void The_last_value_without_a_merge_opens_the_continue_dialog_then_the_result_panel_and_again_restarts()
    {
        using var b = new BoardHost(Quiet, blood: "1,0,0,0,0");
        b.DragTo(0);
        b.Seconds(0.3f);
        var finish = b.TopDialog?.GetComponent<Finish>();
        Assert.NotNull(finish);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.False(b.Board.m_markTips);

        finish!.OnClickAgain();
        b.Frames(2);
        var result = b.TopDialog?.GetComponent<G00102>();
        Assert.NotNull(result);
        Assert.Equal("0", result!.txt_score.Text);

        b.Seconds(0.5f);
        b.Host.Tap(result.btn_again.Owner);
        b.Frames(2);
        Assert.Null(b.TopDialog);
        Assert.Equal(1, GM.Instance.GameId);
        // A restart fills all five slots, not just the one this test began with.
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, Enumerable.Range(0, 5).Select(i => b.Model.GetBloodNumber(i)));
        Assert.All(b.Board.bloodList, v => Assert.NotNull(v));
        b.AssertViewsMatchModel();
    }

    [Fact]
    public void The_hammer_lifts_the_board_for_the_shell_then_clears_a_corners_row_and_column_and_the_board_falls()
    {
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0", diamonds: 5);
        var lifted = new List<(bool IsDel, int Count, SceneObject? Last)>();
        GlobalEventHandle.UsePropsHandle += (isDel, objs) => lifted.Add((isDel, objs.Count, objs.LastOrDefault()));
        var hammerButton = b.Board.img_pros.Find("item2")!;

        b.Host.Tap(hammerButton);
        Assert.Equal(2, b.Model.CurPropId);
        Assert.True(hammerButton.Find("img01")!.ActiveSelf);
        // The list holds the 25 blocks and, as its last entry, the button itself, so the shell can
        // raise them together.
        Assert.Equal((false, 26, (SceneObject?)hammerButton), lifted.Single());

        var corner = b.Board.blocks[0]!;
        b.Host.Tap(b.CellPoint(0));
        Assert.True(b.Model.IsPlaying);
        // The second call carries the flag set and an empty list: it asks the shell to give the
        // lifted objects back.
        Assert.Equal((true, 0, (SceneObject?)null), lifted[1]);
        Assert.False(hammerButton.Find("img01")!.ActiveSelf);
        Assert.True(b.Board.img_props[1].Owner.ActiveSelf);

        // fall from y 700 (|700 - y| / 800 s), 0.2 s wait, two turns of 0.2 s and 0.1 s: then the effect
        float fall = MathF.Abs(700 - b.Board.Owner.InverseTransformPoint(corner.Owner.Position).Y) / 800f;
        b.Seconds(fall + 0.5f + 3 * Frame);
        Assert.False(b.Board.img_props[1].Owner.ActiveSelf);
        // Using the hammer costs one diamond.
        Assert.Equal(4, GM.Instance.Diamond);
        // Five cells of the row and five of the column share the corner, which leaves 9.
        Assert.Equal(9, Enumerable.Range(0, 25).Count(i => b.Board.blocks[i] == null));
        Assert.False(corner.Owner.ActiveSelf);

        b.Settle();
        Assert.Equal(0, b.Model.CurPropId);
        Assert.Contains(b.Steps, s => s.What == "fall 9");
        b.AssertViewsMatchModel();
    }
}
