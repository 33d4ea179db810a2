using Quillet.Games.ColumnDrop;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.ColumnDrop;

/// <summary>
/// What the game in progress holds beside its cells, after the host is dropped without its quit path and a new one
/// starts on the same store: the coin on the board and the doubled price of the paid revive.
/// </summary>
public sealed class ColumnKeepTests
{
    private const string MapKey = "LocalData_SavedGameMap";

    private static readonly string[] FullColumn =
    {
        "2 . . . .", "4 . . . .", "2 . . . .", "4 . . . .", "2 . . . .", "4 . . . .", "2 . . . .",
    };

    [Fact]
    public void A_coin_placed_at_the_end_of_a_chain_is_on_the_board_after_a_kill_and_pays_when_shot()
    {
        var store = new MemoryStore();
        int coin;
        using (var h = new ColumnHost(new[] { "8 2 . . .", "4 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." },
                   current: 2, store: store))
        {
            // the shot's 2 merges with the 2 above it; the chain's end draws the coin
            h.NextBlood(4);
            h.Random.Floats.Enqueue(0f);
            h.TapLauncher(1);
            h.Settle();
            coin = h.Model.CoinIndex;
            Assert.True(coin >= 0, "no coin was placed");
            h.Host.Kill();
        }
        using var r = new ColumnHost(store: store, seed: s => s.SetInt(Constant.LOCALDATA_DIAMOND, 3));
        Assert.Equal(coin, r.Model.CoinIndex);
        Assert.True(r.Board.img_coin.ActiveSelf);
        Assert.Equal(G002.CellPosition(coin), r.Board.img_coin.LocalPosition);
        r.NextBlood(8);
        r.TapLauncher(M002.GetCol(coin));
        r.Settle();
        Assert.Equal(4, GM.Instance.Diamond);
        Assert.Equal(-1, r.Model.CoinIndex);
        Assert.False(r.Board.img_coin.ActiveSelf);
        // and a restart then finds no coin
        Assert.Equal(r.Model.Rules.MapString(), r.Store.GetString(MapKey));
    }

    [Theory]
    [InlineData("", 10, 20)]
    [InlineData(",-1,20", 20, 40)]
    [InlineData(",-1,40", 40, 40)]
    public void The_paid_revive_price_survives_a_kill_and_doubles_from_where_it_was(string tail, int price, int next)
    {
        var store = new MemoryStore();
        using (var h = new ColumnHost(FullColumn, 8, diamonds: 50, store: store,
                   seed: s => s.SetString(MapKey, s.GetString(MapKey) + tail)))
        {
            Assert.Equal(price, h.Model.ReviveCost);
            h.Model.IsStart = true;
            h.Frames(2);
            var finish = h.TopDialog!.GetComponent<Finish>()!;
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), finish.txt_price.Text);
            finish.OnClickCoin();
            h.Frames(1);
            Assert.Equal(50 - price, GM.Instance.Diamond);
            h.Host.Kill();
        }
        using var r = new ColumnHost(store: store);
        Assert.Equal(next, r.Model.ReviveCost);
        // a new game starts at the first price again, and its save says nothing of it
        r.Model.StartNewGame();
        Assert.Equal(10, r.Model.ReviveCost);
        Assert.Equal(35, r.Store.GetString(MapKey).Split(',').Length);
    }
}
