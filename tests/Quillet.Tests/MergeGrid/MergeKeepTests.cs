/*
 * Plays a merge board in a headless host, kills the host and checks what a second host makes of
 * the store's contents. Restart builds that second host from the saved map, life and score while
 * the first is still open. The map string holds 25 cells and, when there is more to keep, a tail
 * in the order pending drop, revive price, heart cell. The second host is declared outside the try
 * block so that finally can dispose it after a failed assertion too.
 */
using System.Globalization;
using Quillet.Games.MergeGrid;
using Quillet.Shell;

namespace Quillet.Tests.MergeGrid;

/// <summary>
/// What Plus Merge's game in progress holds beside its cells, after the host is dropped without its quit path and a
/// new one starts from what the store held: a heart a merge drew but has not used yet, and the paid revive's price.
/// </summary>
public sealed class MergeKeepTests
{
    private const string MapKey = "LocalData_SavedGameMap", LifeKey = "LocalData_SavedGameLife", ScoreKey = "LocalData_SavedGameScore_1";

    // the +1 dropped on cell 2 makes three 2s in the bottom row
    private static readonly string[] ThreeTwos = { "4 5 1 2 3", "2 3 4 5 1", "5 1 2 3 4", "3 4 5 1 2", "2 2 1 4 5" };

    /// <summary>
    /// Hands over the map, life and score alone, so a test that needs diamonds after the restart
    /// has to pass the balance in again.
    /// </summary>
    private static BoardHost Restart(BoardHost killed, int diamonds = 0) =>
        BoardHost.Resume(killed.Store.GetString(MapKey), killed.Store.GetString(LifeKey), killed.Store.GetInt(ScoreKey),
            Array.Empty<int>(), s => s.SetInt(Constant.LOCALDATA_DIAMOND, diamonds));

    /// <summary>
    /// -2 stands for extras that cannot be read and -1 for no heart, so a damaged save fails the
    /// check for -1 instead of passing as "no heart".
    /// </summary>
    private static int HeartIn(string map) => MergeGridRules.TryReadExtras(map, out var e) ? e.Heart : -2;

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(40)]
    [InlineData(70)]
    [InlineData(300)]
    public void A_heart_drawn_mid_chain_gives_its_plus_one_once_whenever_the_game_is_killed(int framesAfterDraw)
    {
        bool used = false;
        string map;
        BoardHost? restarted = null;
        try
        {
            using (var b = new BoardHost(ThreeTwos, blood: "1,1,1,0,0"))
            {
                b.Model.OnUseHeartHandle += _ => used = true;
                // A draw of 0 lies within the heart's 3 percent chance, so the merge made by the
                // next drop leaves a heart.
                b.Random.Floats.Enqueue(0f);
                b.DragTo(2);
                for (int i = 0; i < 300 && b.Model.HeartIndex == -1; i++) b.Frames(1);
                Assert.NotEqual(-1, b.Model.HeartIndex);
                // the save of the merge that drew it carries it
                Assert.Equal(b.Model.HeartIndex, HeartIn(b.Store.GetString(MapKey)));
                b.Frames(framesAfterDraw);
                map = b.Store.GetString(MapKey);
                b.Host.Kill();
                restarted = Restart(b);
            }
            bool saved = HeartIn(map) >= 0;
            // Exactly one of the two may be true: a heart both saved and used would give a second
            // +1 after the restart, and one that is neither would be lost.
            Assert.True(saved != used, $"heart in the save: {saved}, its +1 given before the kill: {used} ({map})");
            Assert.Equal(saved, restarted.Board.img_heart.ActiveSelf);
            restarted.Settle();
            Assert.Equal(-1, restarted.Model.HeartIndex);
            Assert.False(restarted.Board.img_heart.ActiveSelf);
            Assert.Equal(-1, HeartIn(restarted.Store.GetString(MapKey)));
        }
        finally
        {
            restarted?.Dispose();
        }
    }

    [Fact]
    public void A_saved_heart_beside_a_quiet_board_gives_the_smallest_block_its_plus_one_after_a_restart()
    {
        // The tail reads pending drop -1, price 10, heart on cell 12. The +1 goes to the smallest
        // block, cell 0, and not to the heart's own cell; the final save is back to 25 fields.
        using var b = BoardHost.Resume(BoardHost.MapString(Boards.Quiet) + ",-1,10,12", "1,1,0,0,0", 50, Array.Empty<int>());
        Assert.Equal(12, b.Model.HeartIndex);
        Assert.True(b.Board.img_heart.ActiveSelf);
        b.Settle();
        var expected = BoardHost.MapString(Boards.Quiet).Split(',');
        expected[0] = "2";
        Assert.Equal(string.Join(",", expected), b.Store.GetString(MapKey));
        b.AssertViewsMatchModel();
    }

    [Theory]
    [InlineData("", 10, 20)]
    [InlineData(",-1,20", 20, 40)]
    [InlineData(",-1,40", 40, 40)]
    public void The_paid_revive_price_survives_a_kill_and_doubles_from_where_it_was(string tail, int price, int next)
    {
        BoardHost? restarted = null;
        try
        {
            // One slot is left, so the drop on cell 0 uses it up and the finish dialog comes up
            // with the price.
            using (var b = BoardHost.Resume(BoardHost.MapString(Boards.Quiet) + tail, "1,0,0,0,0", 0, Array.Empty<int>(),
                       s => s.SetInt(Constant.LOCALDATA_DIAMOND, 50)))
            {
                Assert.Equal(price, b.Model.ReviveCost);
                b.DragTo(0);
                b.Seconds(0.5f);
                var finish = b.TopDialog!.GetComponent<Finish>()!;
                Assert.Equal(price.ToString(CultureInfo.InvariantCulture), finish.txt_price.Text);
                finish.OnClickCoin();
                b.Frames(1);
                Assert.Equal(50 - price, GM.Instance.Diamond);
                b.Host.Kill();
                restarted = Restart(b, 50 - price);
            }
            // The price doubles up to 40: 10 becomes 20, 20 becomes 40, and 40 stays.
            Assert.Equal(next, restarted.Model.ReviveCost);
            Assert.True(restarted.Model.BloodList.All(v => v != 0), "the revive's slots were not kept");
            // a new game starts at the first price again, and its save says nothing of it
            restarted.Model.StartNewGame();
            Assert.Equal(10, restarted.Model.ReviveCost);
            Assert.Equal(25, restarted.Store.GetString(MapKey).Split(',').Length);
        }
        finally
        {
            restarted?.Dispose();
        }
    }
}
