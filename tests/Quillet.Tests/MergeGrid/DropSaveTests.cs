using Quillet.Games.MergeGrid;
using Quillet.Tests.Core;
using static Quillet.Tests.MergeGrid.Boards;

namespace Quillet.Tests.MergeGrid;

/// <summary>
/// A drop is saved the moment it is taken, and every later step keeps what it earned: a game killed at any frame
/// after the release resumes to exactly what the drop would have become, with everything it paid into the profile
/// (experience, level, record, achievement and task progress) counted once.
/// </summary>
public class DropSaveTests
{
    private const string MapKey = "LocalData_SavedGameMap", LifeKey = "LocalData_SavedGameLife", ScoreKey = "LocalData_SavedGameScore_1";

    // blood values and refills, the same for the game played through and for every restart (skipping what was drawn)
    private static readonly int[] Draws = Enumerable.Range(0, 300).Select(i => 1 + (i * 7 + i / 5) % 5).ToArray();

    public static TheoryData<string, string[], string, int> Drops => new()
    {
        // +1 on the left of two 2s: the merge lands on the dropped cell, which is not the cell a chain scan would pick
        { "merge", new[] { "4 5 1 2 3", "2 3 4 5 1", "5 1 2 3 4", "3 4 5 1 2", "1 2 2 4 5" }, "1,1,0,0,0", 0 },
        // -1 on a 1: the cell empties and its column falls
        { "empties", Quiet, "-1,1,0,0,0", 0 },
        // nothing merges: the drop alone
        { "no merge", Quiet, "1,1,0,0,0", 24 },
    };

    private static string State(BoardHost b) =>
        b.Model.GetMapString() + "|" + b.Model.GetBloodString() + "|" + b.Model.Score;

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_game_killed_at_any_frame_after_a_drop_resumes_to_what_the_drop_became(string what, string[] rows, string blood, int cell)
    {
        var before = BoardHost.MapString(rows).Split(',').Select(int.Parse).ToArray();
        var slots = blood.Split(',').Select(int.Parse).ToArray();
        var saves = new List<(string Map, string Life, int Score, int Drawn, ProfileLedger Paid)>();
        string end;
        ProfileLedger paid;
        using (var b = BoardHost.Resume(BoardHost.MapString(rows), blood, 0, Draws))
        {
            var unpaid = ProfileLedger.Of(b.Store, M001.GAME_ID).ToString();
            b.DragTo(cell);
            // in the store in the frame of the release, before the flight lands: the drop marked as waiting for its check
            var taken = (int[])before.Clone();
            taken[cell] = Math.Max(0, taken[cell] + slots[0]);
            Assert.Equal(string.Join(",", taken) + "," + cell, b.Store.GetString(MapKey));
            Assert.Equal(string.Join(",", slots.Skip(1).Append(0)), b.Store.GetString(LifeKey));
            Assert.Equal(0, b.Store.GetInt(ScoreKey));

            for (int frame = 0; frame < 600; frame++)
            {
                // between frames, where the store takes what it writes: the game and the profile as a kill would leave them
                var save = (b.Store.GetString(MapKey), b.Store.GetString(LifeKey), b.Store.GetInt(ScoreKey), b.Random.RangeCalls.Count,
                    ProfileLedger.Of(b.Store, M001.GAME_ID));
                if (saves.Count == 0 || (saves[^1].Map, saves[^1].Life, saves[^1].Score) != (save.Item1, save.Item2, save.Item3) ||
                    !saves[^1].Paid.Equals(save.Item5))
                    saves.Add(save);
                if (!b.Board.IsBusy && frame > 60) break;
                b.Frames(1);
            }
            end = State(b);
            paid = ProfileLedger.Of(b.Store, M001.GAME_ID);
            Assert.NotEqual(unpaid, paid.ToString()); // a drop counts for its task at least
            Assert.False(b.Board.IsBusy);
            Assert.Equal(end, b.Store.GetString(MapKey) + "|" + b.Store.GetString(LifeKey) + "|" + b.Store.GetInt(ScoreKey));
            b.AssertViewsMatchModel();
        }

        foreach (var (map, life, score, drawn, ledger) in saves)
        {
            using var r = BoardHost.Resume(map, life, score, Draws.Skip(drawn), ledger.Apply);
            r.Settle();
            Assert.True(end == State(r), $"{what}: restarted from {map} | {life} | {score} gave {State(r)}, not {end}");
            Assert.Equal(paid.ToString(), ProfileLedger.Of(r.Store, M001.GAME_ID).ToString());
            r.AssertViewsMatchModel();
            // at rest the mark is gone: the stored board is the plain 25 cells again
            Assert.Equal(25, r.Store.GetString(MapKey).Split(',').Length);
        }
        Assert.True(saves.Count >= 2, what);
    }

    [Theory]
    [InlineData("", true, -1, 10, -1)]
    [InlineData(",12", true, 12, 10, -1)]
    [InlineData(",0", true, 0, 10, -1)]
    [InlineData(",24", true, 24, 10, -1)]
    [InlineData(",-1,20", true, -1, 20, -1)]
    [InlineData(",7,40", true, 7, 40, -1)]
    [InlineData(",-1,10,3", true, -1, 10, 3)]
    [InlineData(",-1,40,24", true, -1, 40, 24)]
    [InlineData(",25", false, 0, 0, 0)]
    [InlineData(",-2", false, 0, 0, 0)]
    [InlineData(",x", false, 0, 0, 0)]
    [InlineData(",-1,30", false, 0, 0, 0)]
    [InlineData(",-1,80", false, 0, 0, 0)]
    [InlineData(",-1,0", false, 0, 0, 0)]
    [InlineData(",-1,10,25", false, 0, 0, 0)]
    [InlineData(",5,10,3", false, 0, 0, 0)]
    [InlineData(",-1,10,3,1", false, 0, 0, 0)]
    public void What_follows_the_board_is_read_only_as_a_drop_a_reachable_price_and_a_heart(
        string tail, bool ok, int drop, int price, int heart)
    {
        var text = BoardHost.MapString(Quiet) + tail;
        Assert.Equal(ok, MergeGridRules.TryReadExtras(text, out var extras));
        if (ok) Assert.Equal(new MergeGridExtras(drop, price, heart), extras);
        // the 25 cells load whatever follows them: a board saved by this build reads on the one before it too
        Assert.True(new MergeGridRules().TryLoadMap(text));
        // and the text written for what was read is the one read
        if (ok) Assert.Equal(text, RulesOf(text).MapText(extras));
    }

    private static MergeGridRules RulesOf(string text)
    {
        var rules = new MergeGridRules();
        Assert.True(rules.TryLoadMap(text));
        return rules;
    }
}
