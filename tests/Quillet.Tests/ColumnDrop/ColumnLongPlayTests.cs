using System.Numerics;
using Quillet.Games.ColumnDrop;
using Quillet.Shell;

namespace Quillet.Tests.ColumnDrop;

/// <summary>
/// Long seeded games on the real board: random columns, waits, shots, pauses and focus loss in the middle of
/// chains, coins on, level-ups, game overs
/// answered by paid revives, video revives and new games. After every settled shot the views must match the
/// model and the board must take the next shot.
/// </summary>
public class ColumnLongPlayTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void A_long_game_of_random_shots_never_sticks_and_the_views_always_follow_the_model(int seed)
    {
        using var h = new ColumnHost(diamonds: 60);
        h.Random.DefaultFloat = null;
        var pick = new Random(seed);
        int shots = 0, overs = 0, revives = 0, newGames = 0, coins = 0;
        for (int step = 0; step < 400; step++)
        {
            if (h.TopDialog is { } dialog)
            {
                if (dialog.GetComponent<LevelUp>() is { } up) up.OnClickOK();
                else if (dialog.GetComponent<Finish>() is { } finish)
                {
                    overs++;
                    switch (pick.Next(3))
                    {
                        case 0:
                            int before = GM.Instance.Diamond;
                            finish.OnClickCoin();
                            // what a save taken at the end of this frame holds: the diamonds spent come with the
                            // revived board, the game in progress and its score
                            if (GM.Instance.Diamond < before) AssertStoreHoldsTheGame(h);
                            break;
                        case 1:
                            finish.OnClickAds();
                            break;
                        default:
                            finish.OnClickAgain();
                            break;
                    }
                }
                else if (dialog.GetComponent<Pause>() is { } pause) pause.OnClickContinue();
                else if (dialog.GetComponent<G00203>() is { } panel)
                {
                    if (pick.Next(2) == 0) panel.OnClickVideo();
                    else
                    {
                        panel.OnClickAgain();
                        newGames++;
                    }
                }
                else Assert.Fail("unexpected dialog " + dialog.Name);
                h.Seconds(0.6f);
                if (!h.Model.IsGameOver && h.TopDialog == null) revives++;
                continue;
            }
            Assert.True(h.Board.AcceptsInput, $"step {step}: the board takes no shot");
            int coin = h.Model.CoinIndex;
            int col = pick.Next(M002.MAP_COL);
            int row = h.Model.Rules.LandingRow(col);
            h.TapLauncher(col);
            // in the middle of the shot or its chain: another shot, the pause button, the back key or focus loss
            if (pick.Next(3) == 0)
            {
                h.Frames(pick.Next(1, 40));
                switch (pick.Next(4))
                {
                    case 0:
                        h.TapLauncher(pick.Next(M002.MAP_COL));
                        break;
                    case 1:
                        ShellGames.Get(2)!.PauseFromButton(h.Board.Owner);
                        break;
                    case 2:
                        ShellGames.Get(2)!.Pause(h.Board.Owner);
                        break;
                    default:
                        h.Engine.NotifyPause(true);
                        h.Frames(pick.Next(1, 20));
                        h.Engine.NotifyPause(false);
                        break;
                }
            }
            h.Settle();
            if (row >= 0) shots++;
            if (coin >= 0 && row >= 0 && M002.GetIndex(row, col) == coin) coins++;
            h.Frames(1);
            // now and then the player waits and the board sinks
            if (pick.Next(4) == 0) h.Seconds(pick.Next(1, 6));
            if (h.TopDialog != null) continue;
            Assert.False(h.Model.IsPlaying, $"step {step}: a chain never ended");
            Assert.False(h.Model.Rules.HasHoles(), $"step {step}: a column has a hole");
            Assert.False(h.Model.Rules.HasEqualNeighbours(), $"step {step}: equal neighbours left unmerged");
            h.AssertViewsMatchModel();
            // at rest the stored game is the game on the board: a kill now loses nothing
            AssertStoreHoldsTheGame(h);
            Assert.Equal(h.Model.CoinIndex >= 0, h.Board.img_coin.ActiveSelf);
            if (h.Model.CoinIndex >= 0)
            {
                Assert.Equal(h.Model.Rules.LandingRow(M002.GetCol(h.Model.CoinIndex)), M002.GetRow(h.Model.CoinIndex));
                Assert.True(Vector2.Distance(G002.CellPosition(h.Model.CoinIndex), h.Board.img_coin.LocalPosition) < 0.01f,
                    $"step {step}: the coin stands at {h.Board.img_coin.LocalPosition}, not at its cell {h.Model.CoinIndex}");
            }
            Assert.InRange(h.Board.BoardY, -G002.BoardHeight, 0f);
        }
        // the run went through what it is meant to: shots, coins, game overs and both ways out of them
        Assert.True(shots > 150, $"{shots} shots");
        Assert.True(overs > 0 && revives > 0 && newGames > 0, $"{overs} game overs, {revives} revives, {newGames} new games");
        Assert.True(coins > 0, "no coin was collected");
    }

    private static void AssertStoreHoldsTheGame(ColumnHost h)
    {
        Assert.Equal(2, h.Store.GetInt(Constant.LOCALDATA_SAVEDGAMEID));
        Assert.Equal(h.Model.Rules.MapString(h.Model.ReviveCost), h.Store.GetString(Constant.LOCALDATA_SAVEDGAMEMAP));
        Assert.Equal(h.Model.Rules.BloodString(), h.Store.GetString(Constant.LOCALDATA_SAVEDGAMELIFE));
        Assert.Equal(h.Model.Score, h.Store.GetInt(Constant.LOCALDATA_SAVEDGAMESCORE + 2));
        Assert.Equal(GM.Instance.Diamond, h.Store.GetInt(Constant.LOCALDATA_DIAMOND));
    }
}
