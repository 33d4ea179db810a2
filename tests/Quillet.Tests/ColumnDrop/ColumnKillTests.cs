using Quillet.Games.ColumnDrop;
using Quillet.Tests.Core;

namespace Quillet.Tests.ColumnDrop;

/// <summary>
/// A shot that lands on the coin and runs a chain, with the game killed between any two frames and restarted from
/// what the store held: the coin's diamond, the task, the merges' experience, record and progress are counted
/// exactly once, or (killed before the landing) not at all with the board from before the shot.
/// </summary>
public sealed class ColumnKillTests
{
    private const string MapKey = "LocalData_SavedGameMap", LifeKey = "LocalData_SavedGameLife", ScoreKey = "LocalData_SavedGameScore_2";

    // a 4 shot into column 0 lands under the 4 and merges into an 8, which rises into the 8 above it: 16
    private static readonly string[] Rows = { "8 2 . . .", "4 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." };

    private static string Game(Quillet.Platform.MemoryStore s) => s.GetString(MapKey) + "|" + s.GetString(LifeKey) + "|" + s.GetInt(ScoreKey);

    [Fact]
    public void A_shot_killed_between_any_two_frames_pays_its_coin_and_chain_once()
    {
        var saves = new List<(string Game, ProfileLedger Paid)>();
        string start, end;
        ProfileLedger unpaid, paid;
        using (var h = new ColumnHost(Rows, current: 4, seed: s => s.SetInt(Constant.LOCALDATA_DIAMOND, 7)))
        {
            int landing = M002.GetIndex(h.Model.Rules.LandingRow(0), 0);
            h.Model.CoinIndex = landing;
            h.Board.OnRandomCoin();
            h.Frames(1);
            start = Game(h.Store);
            unpaid = ProfileLedger.Of(h.Store, M002.GAME_ID);
            h.NextBlood(2);
            h.TapLauncher(0);
            for (int frame = 0; frame < 600; frame++)
            {
                var save = (Game(h.Store), ProfileLedger.Of(h.Store, M002.GAME_ID));
                if (saves.Count == 0 || saves[^1].Game != save.Item1 || !saves[^1].Paid.Equals(save.Item2)) saves.Add(save);
                if (!h.Model.IsPlaying && frame > 60) break;
                h.Frames(1);
            }
            end = Game(h.Store);
            paid = ProfileLedger.Of(h.Store, M002.GAME_ID);
            Assert.Equal(16, h.Model.GetNumber(M002.GetIndex(6, 0)));
            Assert.Equal(8, paid.Diamonds);
        }
        Assert.True(saves.Count >= 3, $"{saves.Count} saves");
        foreach (var (game, ledger) in saves)
        {
            var parts = game.Split('|');
            using var r = new ColumnHost(seed: s =>
            {
                s.SetInt("LocalData_SavedGameId", 2);
                s.SetString(MapKey, parts[0]);
                s.SetString(LifeKey, parts[1]);
                s.SetInt(ScoreKey, int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
                ledger.Apply(s);
            });
            r.Settle();
            var back = (Game(r.Store), ProfileLedger.Of(r.Store, M002.GAME_ID).ToString());
            Assert.True(back == (end, paid.ToString()) || back == (start, unpaid.ToString()),
                $"restarted from {game} with {ledger} gave {back.Item1} with {back.Item2}");
        }
    }
}
