using System.Globalization;
using Quillet.Games.Hex;
using Quillet.Platform;

namespace Quillet.Tests.Hex;

/// <summary>
/// A hard kill (the host dropped without its quit path, nothing flushed) at any moment of a settle, and a restart
/// on the same folder: what the settle pays — diamonds, score, record, the merges' achievement, the task for a
/// 9 — is counted exactly once, and nothing the player saw credited is lost.
/// </summary>
public sealed class HexKillTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("quillet-hexkill-").FullName;

    private static int Counter(HexHost h) =>
        int.Parse(h.Gm.PanelMngr.hudPanel.GetComponent<HUD>()!.text_coin.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    // three 9s score 27 and make a bomb; its band of ten cells scores 110: 95 → 232 passes the coin at 195 near
    // the chain's end
    private static readonly string ChainBoard = HexHost.Board((3, 14, 9), (2, 15, 9));

    [Theory]
    [InlineData(-1f)] // the frame of the release
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(1.2f)]
    [InlineData(2.0f)]
    [InlineData(2.6f)]
    [InlineData(3.2f)]
    [InlineData(4.0f)]
    [InlineData(30f)] // long after the rest
    public void A_drop_killed_at_any_moment_of_its_chain_pays_it_once_and_loses_nothing(float killAfter)
    {
        var dir = TempDir();
        var seed = HexHost.Saved(ChainBoard, "9,1,2", 95);
        int merges, achieved;
        {
            var h = new HexHost(dir, s =>
            {
                seed(s);
                s.SetInt(Constant.LOCALDATA_DIAMOND, 20);
            });
            h.Settle();
            achieved = AchiveData.Instance.Get(GameManager.AchieveMerges).value;
            Assert.True(h.DropInColumn(3));
            // the counter and the record do not run ahead of what the board shows
            Assert.Equal(20, Counter(h));
            Assert.Contains("95", h.Gm.PanelMngr.hudPanel.GetComponent<HUD>()!.text_best.Text);
            merges = h.Grid.Take!.Result.Merges;
            Assert.True(merges >= 1);
            Assert.Equal(1, h.Grid.Take.Result.Coins);
            if (killAfter >= 0) h.Seconds(killAfter);
            h.Host.Kill();
            h.Dispose();
        }
        using var back = new HexHost(dir);
        back.Settle();
        back.Seconds(1f);
        Assert.Equal(232, back.Gm.ScoreMngr.Score);
        Assert.Equal(21, GM.Instance.Diamond);
        Assert.Equal(21, Counter(back));
        Assert.Equal(232, GM.Instance.GetScoreRecord(GameManager.GameId));
        Assert.Equal(achieved + merges, AchiveData.Instance.Get(GameManager.AchieveMerges).value);
        Assert.Equal(0, back.Grid.OffForecast);
        Assert.True(back.Grid.Rules.Board.FindMerge() == null && back.Grid.Rules.Board.GetBoomPos() == null);
        back.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_chain_shown_after_the_take_pays_nothing_more_and_its_coin_reaches_the_counter_as_it_lands()
    {
        using var h = new HexHost(seed: s =>
        {
            HexHost.Saved(ChainBoard, "9,1,2", 95)(s);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 20);
        });
        h.Settle();
        int achieved = AchiveData.Instance.Get(GameManager.AchieveMerges).value;
        Assert.True(h.DropInColumn(3));
        var take = h.Grid.Take!;
        // all of it is in the profile from the release on
        Assert.Equal(21, GM.Instance.Diamond);
        Assert.Equal(21, h.Store.GetInt(Constant.LOCALDATA_DIAMOND));
        Assert.Equal(232, h.Store.GetInt(ScoreManager.LastScoreKey));
        Assert.Equal(achieved + take.Result.Merges, AchiveData.Instance.Get(GameManager.AchieveMerges).value);
        bool counted = false;
        for (int f = 0; f < 60 * 10 && (h.Grid.Busy || h.Grid.WaitingGroup == null); f++)
        {
            h.Frames();
            Assert.Equal(21, GM.Instance.Diamond);
            counted |= Counter(h) == 21;
            if (!counted) Assert.Equal(20, Counter(h));
        }
        h.Seconds(1f);
        Assert.Equal(21, Counter(h));
        Assert.Equal(232, h.Gm.ScoreMngr.Score);
        Assert.Equal(achieved + take.Result.Merges, AchiveData.Instance.Get(GameManager.AchieveMerges).value);
        Assert.Equal(take.End.Board.ToGridString(), h.Grid.Rules.Board.ToGridString());
        Assert.Equal(0, h.Grid.OffForecast);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    [InlineData(5f)]
    public void A_hammer_strike_killed_during_its_swing_or_settle_keeps_what_was_paid_and_the_board_it_bought(float killAfter)
    {
        // the struck 5 lets the 7 under it rise between two 7s: the three merge into an 8 (21 points)
        var board = HexHost.Board((0, 15, 1), (0, 13, 7), (1, 14, 3), (1, 12, 5), (1, 10, 7), (2, 15, 2), (2, 13, 7));
        var dir = TempDir();
        {
            var h = new HexHost(dir, s =>
            {
                HexHost.Saved(board, "1,2,3", 40)(s);
                s.SetInt(Constant.LOCALDATA_DIAMOND, 3);
            });
            h.Settle();
            h.Host.Key(Key.H);
            h.Host.Tap(h.Design(HexGeometry.GetPosition(1, 12)));
            Assert.Equal(2, GM.Instance.Diamond);
            if (killAfter >= 0) h.Seconds(killAfter);
            h.Host.Kill();
            h.Dispose();
        }
        using var back = new HexHost(dir);
        back.Settle();
        Assert.Equal(2, GM.Instance.Diamond);
        // the 5 is gone and the three 7s are one 8: the strike happened, once
        var left = HexBoardTests.Cells().Select(c => back.Grid.Rules.Board[c.x, c.y]).Where(n => n > 0).Order();
        Assert.Equal(new[] { 1, 2, 3, 8 }, left);
        Assert.Equal(40 + 7 * 3, back.Gm.ScoreMngr.Score);
        Assert.Equal(new[] { 1, 2, 3 }, back.Group.Numbers);
        back.Dispose();
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(true, 0.15f)]
    [InlineData(true, 0.6f)]
    [InlineData(false, -1f)]
    [InlineData(false, 0.2f)]
    [InlineData(false, 0.6f)]
    public void A_trash_or_an_undo_killed_before_its_group_is_home_keeps_what_it_cost_and_what_it_bought(bool trash, float killAfter)
    {
        var board = HexHost.Board((0, 15, 1), (0, 13, 2), (0, 11, 3), (1, 14, 4), (2, 15, 5));
        var dir = TempDir();
        string boardAfter, groupAfter;
        int diamondsAfter;
        {
            var h = new HexHost(dir, s =>
            {
                HexHost.Saved(board, "6,7,6", 40)(s);
                s.SetInt(Constant.LOCALDATA_DIAMOND, 5);
                s.SetInt(UndoController.UndoKey, 1);
            });
            h.Settle();
            if (trash) h.Host.Key(Key.T);
            else
            {
                h.DropAnywhere();
                h.Host.Key(Key.U);
            }
            Assert.False(h.Gm.IsPowerUpAble); // at work: the group is on its way
            boardAfter = h.Grid.Rules.Board.ToGridString();
            groupAfter = h.Store.GetString(HexGridManager.HexGroupKey);
            diamondsAfter = GM.Instance.Diamond;
            Assert.Equal(trash ? 3 : 5, diamondsAfter);
            Assert.NotEqual("", groupAfter);
            if (killAfter >= 0) h.Seconds(killAfter);
            h.Host.Kill();
            h.Dispose();
        }
        using var back = new HexHost(dir);
        back.Settle();
        Assert.Equal(diamondsAfter, GM.Instance.Diamond);
        Assert.Equal(boardAfter, back.Grid.Rules.Board.ToGridString());
        Assert.Equal(groupAfter, HexBoard.ToGroupString(back.Group.Numbers));
        if (trash) Assert.NotEqual("6,7,6", groupAfter);
        else
        {
            Assert.Equal(board, boardAfter);
            Assert.Equal("6,7,6", groupAfter);
            Assert.Equal(0, UndoController.Count);
        }
        back.Dispose();
        Directory.Delete(dir, true);
    }
}
