/*
 * Plays MergeGrid situations on a BoardHost and checks that model, views and dialogs agree
 * afterwards. A test sets up the board, queues in b.Random the numbers its move will draw, makes
 * the move, and lets time run with Settle, Frames or Seconds before it asserts. The last row of a
 * board text holds cells 0 to 4. ClipOf and WorldRect give the clipping test its rectangles.
 */
using System.Numerics;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;
using static Quillet.Tests.MergeGrid.Boards;

namespace Quillet.Tests.MergeGrid;

/// <summary>Faults found while playing game 001 on its board, each pinned down so it stays mended.</summary>
public class PlayFaultTests
{
    [Fact]
    public void A_board_saved_with_holes_and_no_value_left_resumes_as_over()
    {
        // killed while the last value merged: cell 1 emptied, the slots all used, the owed value never added
        using var b = new BoardHost(new[]
        {
            "4 5 1 2 3",
            "2 3 4 5 1",
            "5 1 2 3 4",
            "3 4 5 1 2",
            "1 0 3 4 5",
        }, blood: "0,0,0,0,0", seed: 5);
        // Settle lets the resume fill the hole before the cells are read. With every blood at 0
        // and no group to win one back, the full board has no move left, so the finish dialog must
        // open.
        b.Settle();
        Assert.DoesNotContain(0, Enumerable.Range(0, 25).Select(i => b.Model.GetBlockNumber(i)));
        b.AssertViewsMatchModel();
        Assert.Equal("finish", b.TopDialog?.Name);
    }

    [Fact]
    public void A_board_saved_with_a_group_standing_merges_it_on_resume_and_is_playable()
    {
        // killed after the refill made a group of three 4s, before the chain merged them
        using var b = new BoardHost(new[]
        {
            "4 5 1 2 3",
            "2 3 4 5 1",
            "5 1 2 3 4",
            "3 4 5 1 2",
            "4 4 4 1 5",
        }, blood: "0,0,0,0,0");
        foreach (var v in new[] { 1, 3, 5 }) b.Random.Ints.Enqueue(v); // the merge's value, then the two refills
        b.Settle();
        // The 4s in cells 0, 1 and 2 become one 5 in cell 2, and the merge raises blood 0 from 0
        // to 1, which keeps the game from being over.
        Assert.Equal(5, b.Model.GetBlockNumber(2));
        Assert.Equal(1, b.Model.GetBloodNumber(0));
        Assert.Null(b.TopDialog);
        b.AssertViewsMatchModel();

        b.DragTo(0);
        b.Settle();
        Assert.Equal(0, b.Model.GetBloodNumber(0));
    }

    [Fact]
    public void A_pause_while_a_heart_is_pending_waits_for_it_and_home_leaves_nothing_running()
    {
        using var b = new BoardHost(OneMerge, blood: "1,1,0,0,0");
        foreach (var v in new[] { 1, 2, 3 }) b.Random.Ints.Enqueue(v);
        b.Random.Floats.Enqueue(0f); // the merge leaves a heart
        // After the drag, single frames are stepped so the test stops while the heart is still
        // pending. The 5 second limit turns a heart that never comes into a failed assertion
        // instead of an endless loop.
        b.DragTo(2);
        while (!(b.Model.HeartIndex != -1 && !b.Model.IsPlaying) && b.Engine.Time < 5) b.Frames(1);
        Assert.NotEqual(-1, b.Model.HeartIndex);

        b.Model.OnPauseHandle!.Invoke();
        Assert.Null(b.TopDialog);
        b.Settle();
        var pause = b.TopDialog?.GetComponent<Pause>();
        Assert.NotNull(pause);
        int score = b.Model.Score;

        pause!.OnClickHome();
        // Three seconds give anything left running time to act; the saved score and the model's
        // score below would then have changed.
        b.Seconds(3f);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.Equal(0, b.Store.GetInt("LocalData_SavedGameScore_1"));
        Assert.Equal(score, b.Model.Score);
    }

    [Fact]
    public void During_the_first_drop_guide_a_tap_on_a_neighbour_of_the_guided_cell_does_nothing()
    {
        using var b = new BoardHost(guideDone: false);
        b.Frames(2);
        // With five columns, cells 11 and 13 lie beside guided cell 12. Blood 4 staying at 1 and
        // an empty step list show that the tap spent and merged nothing.
        foreach (int cell in new[] { 11, 13 })
        {
            b.Host.Tap(b.Board.blocks[cell]!.Owner);
            b.Frames(20);
            Assert.Equal(1, b.Model.GetBloodNumber(4));
            Assert.Empty(b.Steps);
            Assert.True(b.Board.img_mask.ActiveSelf, "the guide still runs");
        }

        b.Host.Tap(b.Board.blocks[G001.GuideCell]!.Owner);
        b.Settle();
        Assert.Equal("merge 12", b.Steps[0].What);
        Assert.True(b.Model.IsFinishGuide);
    }

    [Fact]
    public void Refills_falling_in_and_score_popups_are_clipped_to_the_board()
    {
        using var b = new BoardHost(OneMerge, blood: "1,1,0,0,0");
        foreach (var v in new[] { 1, 2, 3 }) b.Random.Ints.Enqueue(v);
        var board = WorldRect(b.Board.img_board);
        var score = WorldRect(b.Board.Owner.Find("img_score")!);
        var seen = new List<SceneObject>();
        // Refills are announced as cell numbers, so their blocks are looked up at that moment,
        // before later moves can change what the cells hold.
        b.Model.DoDropHandle += (_, refills) => seen.AddRange(refills.Select(c => b.Board.blocks[c]!.Owner));
        b.DragTo(2);
        b.Frames(20); // the merge's "+20" popups are up
        seen.AddRange(b.Board.img_popups.Children);
        b.Settle();
        // These two checks keep the loop below from passing on an empty list or on only one kind
        // of object.
        Assert.Contains(seen, o => o.Name == "score");
        Assert.Contains(seen, o => o.GetComponent<G00101>() != null);
        foreach (var o in seen)
        {
            var clip = ClipOf(o);
            Assert.True(clip != null, o.Name + " is drawn unclipped");
            var r = WorldRect(clip!);
            // the clip may leave room for the blocks' shadows at the sides and below; above, a refill comes in
            // under the board's frame, at the cells' top edge
            Assert.InRange(r.X, board.X - 20, board.X);
            Assert.InRange(r.Y, board.Y - 20, board.Y);
            Assert.Equal(board.YMax, r.YMax, 2);
            Assert.True(r.YMax < score.Y, "the clip reaches the score card");
        }
    }

    [Fact]
    public void The_guide_finger_points_its_tip_at_the_guided_block()
    {
        using var b = new BoardHost(guideDone: false);
        b.Frames(2);
        var hand = b.Board.img_finger.Find("img_hand");
        Assert.NotNull(hand);
        // FingerTip is a point in the hand's own space, so it is converted again below once the
        // hand has moved.
        var tip = hand!.TransformPoint(G001Prefabs.FingerTip);
        Assert.True(b.Board.blocks[G001.GuideCell]!.Owner.ContainsWorldPoint(tip), "the tip is off the centre block");
        b.Seconds(0.5f); // at the bottom of its bob too
        tip = hand.TransformPoint(G001Prefabs.FingerTip);
        Assert.True(b.Board.blocks[G001.GuideCell]!.Owner.ContainsWorldPoint(tip), "the tip bobs off the centre block");
    }

    /// <summary>
    /// Starts at the object itself and climbs to the nearest RectMask; null means nothing clips it.
    /// </summary>
    internal static SceneObject? ClipOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<RectMask>() != null) return p;
        return null;
    }

    /// <summary>
    /// Carries two opposite corners into world space; Min and Abs keep the size positive if the
    /// object is mirrored. Two corners are enough only while it is not rotated.
    /// </summary>
    internal static RectF WorldRect(SceneObject o)
    {
        var r = o.LocalRect;
        var a = o.TransformPoint(new Vector2(r.X, r.Y));
        var c = o.TransformPoint(new Vector2(r.XMax, r.YMax));
        return new RectF(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
    }
}
