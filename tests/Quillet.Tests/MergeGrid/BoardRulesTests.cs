/*
 * Plays turns on resumed boards and checks what the player would find: the heart, the pause
 * dialog, props, a plain drop and the banner for a new best number. A test builds a BoardHost,
 * queues any scripted draws before the action that uses them, then drags, taps or calls a dialog's
 * handler. A check straight after an input sees the turn still under way; stepping frames or
 * Settle brings the board to rest.
 */
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;
using static Quillet.Tests.MergeGrid.Boards;

namespace Quillet.Tests.MergeGrid;

public class BoardRulesTests
{
    /// <summary>
    /// The drop uses one of the two filled slots and the chain adds one, so two are filled when the
    /// tap comes; a tap taken as a drop would leave one. The heart's target stood at cell 11: the
    /// merge empties cell 1, column 1 falls a row and the 1 lands on cell 6. Cell 8 holds a 1 too,
    /// but has the higher index.
    /// </summary>
    [Fact]
    public void A_heart_waits_on_the_merged_cell_blocks_taps_and_after_the_chain_hops_to_the_first_smallest_number()
    {
        using var b = new BoardHost(OneMerge, blood: "1,1,0,0,0");
        b.Random.Floats.Enqueue(0f); // the merge leaves a heart
        foreach (var v in new[] { 1, 2, 3 }) b.Random.Ints.Enqueue(v);

        b.DragTo(2);
        b.Seconds(0.2f + 2 * HeadlessHost.Frame);
        Assert.Equal(2, b.Model.HeartIndex);
        Assert.True(b.Board.img_heart.ActiveSelf);
        Assert.Equal(G001.CellPosition(2), b.Board.img_heart.LocalPosition);

        // the heart waits until nothing merges any more; then the bottom row's first 1 (cell 6 after the fall) gets +1
        int slotsWhileHeart = -1;
        // Goes frame by frame because the tap has to fall between the end of the chain and the
        // heart's hop. If that gap never came, slotsWhileHeart would stay -1 and the check for 2
        // would fail.
        for (int i = 0; i < 240; i++)
        {
            b.Frames(1);
            if (b.Model.HeartIndex != -1 && !b.Model.IsPlaying && slotsWhileHeart < 0)
            {
                // a tap while the heart is pending is ignored
                b.Host.Tap(b.CellPoint(24));
                slotsWhileHeart = Enumerable.Range(0, 5).Count(s => b.Model.GetBloodNumber(s) != 0);
            }
        }
        Assert.Equal(G001.CellPosition(6), b.Board.img_heart.LocalPosition);
        Assert.Equal(2, slotsWhileHeart);
        Assert.Equal(-1, b.Model.HeartIndex);
        Assert.False(b.Board.img_heart.ActiveSelf);
        Assert.Equal(2, b.Model.GetBlockNumber(6));
        Assert.False(b.Model.IsPlaying);
        b.AssertViewsMatchModel();
    }

    /// <summary>
    /// Covers two ways out of the dialog: continue leaves the score at 40, while refresh sets it to
    /// 0, fills the five slots with 1 and stays in game 1. m_markTips is false while the dialog is
    /// open and true again after continue.
    /// </summary>
    [Fact]
    public void Pause_mid_chain_waits_for_the_chain_continue_keeps_the_game_and_restart_lays_out_a_fresh_board()
    {
        using var b = new BoardHost(OneMerge, blood: "1,1,0,0,0");
        foreach (var v in new[] { 1, 2, 3 }) b.Random.Ints.Enqueue(v);
        b.DragTo(2);
        b.Model.OnPauseHandle!.Invoke();
        Assert.Null(b.TopDialog);
        b.Settle();
        Assert.Equal(40, b.Model.Score);

        // the pause asked for during the chain opens once the board is at rest
        var pause = b.TopDialog?.GetComponent<Pause>();
        Assert.NotNull(pause);
        Assert.False(b.Board.m_markTips);
        pause!.OnClickContinue();
        b.Frames(1);
        Assert.Null(b.TopDialog);
        Assert.True(b.Board.m_markTips);
        Assert.Equal(40, b.Model.Score);

        b.Board.m_tips_time = 12f;
        b.Model.OnPauseHandle!.Invoke();
        b.TopDialog!.GetComponent<Pause>()!.OnClickRefresh();
        b.Frames(1);
        Assert.Null(b.TopDialog);
        Assert.Equal(0, b.Model.Score);
        Assert.Equal(0f, b.Board.m_tips_time, 2);
        Assert.Equal(1, GM.Instance.GameId);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, Enumerable.Range(0, 5).Select(i => b.Model.GetBloodNumber(i)));
        b.AssertViewsMatchModel();
    }

    [Fact]
    public void Pause_home_forgets_the_running_game_and_asks_for_the_game_list()
    {
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0");
        string? page = null;
        GlobalEventHandle.OnGotoPageHandle += p => page = p;
        // With the board at rest the dialog is there as soon as the handler returns, without a
        // frame in between.
        b.Model.OnPauseHandle!.Invoke();
        b.TopDialog!.GetComponent<Pause>()!.OnClickHome();
        Assert.Equal("main", page);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.Equal(0, b.Store.GetInt("LocalData_SavedGameScore_1"));
    }

    /// <summary>
    /// The diamonds held are compared with the price: 1 is below the star's 2 and is refused, 2 is
    /// enough. Diamonds do not buy the bomb, so nine of them change nothing. A refusal leaves
    /// CurPropId at 0 and img01 hidden, and shows one toast.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]   // the hammer costs 1: refused with a toast
    [InlineData(3, 1, true)]   // the star costs 2
    [InlineData(3, 2, false)]  // exactly the price is enough
    [InlineData(1, 9, true)]   // the bomb needs a video; none is ready, so the greyed button says so
    public void A_prop_the_player_cannot_have_is_refused(int prop, int diamonds, bool toast)
    {
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0", diamonds: diamonds);
        b.Host.Tap(b.Board.img_pros.Find("item" + prop)!);
        bool selected = prop != 1 && !toast;
        Assert.Equal(selected ? prop : 0, b.Model.CurPropId);
        Assert.Equal(toast, b.Layers.Toasts.ToastList.Count == 1);
        Assert.Equal(selected, b.Board.img_pros.Find("item" + prop + "/img01")!.ActiveSelf);
    }

    /// <summary>
    /// Choosing a prop costs nothing yet, so all five diamonds remain. The second press is used up
    /// by putting the star back; the hammer is not chosen instead.
    /// </summary>
    [Fact]
    public void Pressing_any_prop_while_one_is_chosen_only_puts_it_back()
    {
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0", diamonds: 5);
        var star = b.Board.img_pros.Find("item3")!;
        b.Host.Tap(star);
        Assert.Equal(3, b.Model.CurPropId);
        b.Host.Tap(b.Board.img_pros.Find("item2")!);
        Assert.Equal(0, b.Model.CurPropId);
        Assert.False(star.Find("img01")!.ActiveSelf);
        Assert.Same(b.Board.img_pros, star.Parent);
        // nothing was spent; the next tap on a block is an ordinary drop again
        Assert.Equal(5, GM.Instance.Diamond);
        b.DragTo(24);
        Assert.True(b.Model.IsPlaying);
    }

    [Fact]
    public void The_star_clears_every_block_with_the_tapped_number()
    {
        using var b = new BoardHost(Quiet, blood: "1,1,0,0,0", diamonds: 2);
        // Read before the tap, since clearing removes the numbers. Quiet has its 1s at cells 0, 8,
        // 11, 19 and 22, so five bursts are expected.
        var ones = Enumerable.Range(0, 25).Where(i => b.Model.GetBlockNumber(i) == 1).ToArray();
        int bursts = 0;
        b.Host.Tap(b.Board.img_pros.Find("item3")!);
        b.Host.Tap(b.CellPoint(ones[0]));
        // fall from 700, 0.2 s, grow and fade 0.5 s: then one burst per cleared block
        for (int i = 0; i < 120 && bursts == 0; i++)
        {
            b.Frames(1);
            bursts = b.Board.Owner.Children.Count(c => c.Name == "eff_comp");
        }
        Assert.Equal(ones.Length, bursts);
        // Holds only until the refill puts new views in these cells, which is why the loop stops
        // at the first frame with a burst.
        Assert.All(ones, i => Assert.Null(b.Board.blocks[i]));
        Assert.Equal(0, GM.Instance.Diamond);
        b.Settle();
        b.Seconds(2.1f);
        Assert.DoesNotContain(b.Board.Owner.Children, c => c.Name == "eff_comp");
        b.AssertViewsMatchModel();
    }

    /// <summary>
    /// Cell 24 holds 3, so the first slot's +1 makes it 4 and nothing merges. The view from slot 1
    /// is not rebuilt: the same object slides to slot 0 and has disabled off once it rests there.
    /// </summary>
    [Fact]
    public void A_tap_on_a_block_drops_the_next_value_there()
    {
        using var b = new BoardHost(Quiet, blood: "1,-1,0,0,0");
        var next = b.Board.bloodList[1]!;
        b.Host.Tap(b.CellPoint(24));
        Assert.True(b.Model.IsPlaying);
        Assert.Equal(4, b.Model.GetBlockNumber(24));
        Assert.Same(next, b.Board.bloodList[0]);
        b.Settle();
        Assert.Equal(b.Board.bloodSlots[0].LocalPosition, next.Owner.LocalPosition);
        Assert.False(next.disabled);
        b.AssertViewsMatchModel();
    }

    [Fact]
    public void A_new_best_number_above_five_pops_its_banner_for_a_second()
    {
        // +1 on the 4 makes three 5s; the merge gives a 6, the first ever
        using var b = new BoardHost(new[]
        {
            "4 5 1 2 3",
            "2 3 4 5 1",
            "1 2 3 4 1",
            "3 4 1 2 3",
            "5 5 4 1 2",
        }, blood: "1,1,0,0,0");
        foreach (var v in new[] { 1, 2, 3 }) b.Random.Ints.Enqueue(v);
        b.DragTo(2);
        b.Seconds(0.2f + 2 * HeadlessHost.Frame);
        var banner = b.Board.Owner.Find("G00104");
        Assert.NotNull(banner);
        Assert.Equal(6, banner!.GetComponentInChildren<G00101>()!.Number);
        b.Seconds(1.2f);
        Assert.True(banner.IsDestroyed);
    }
}
