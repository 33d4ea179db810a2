using System.Globalization;
using System.Numerics;
using Quillet.Games.Hex;
using Quillet.Platform;

namespace Quillet.Tools.HexBot;

/// <summary>One finished game of the bot.</summary>
public readonly record struct BotGame(int Placements, int Score, int Merges, int Blasts, int Highest, bool Capped);

/// <summary>
/// Plays the hex game's rules headlessly: every group is dropped at one of the places a player could release it
/// (every turn, every cell-aligned hold), chosen greedily by what the settle scores with a seeded share of random
/// choices, until no group fits. After every settle it checks that the board is at rest and possible: columns
/// closed upwards, nothing left to merge, no bomb waiting, only numbers the game makes.
/// </summary>
public sealed class Bot
{
    public const int PlacementCap = 20000;

    private readonly IRandomSource _random;
    private readonly float _wander;

    public Bot(int seed, float wander = 0.25f)
    {
        _random = new SystemRandomSource(seed);
        _wander = wander;
    }

    public BotGame Play()
    {
        var rules = new HexRules(_random);
        int placements = 0, merges = 0, blasts = 0, highest = 0;
        while (placements < PlacementCap)
        {
            rules.RefreshAvailableHexNumbers(guideFinished: true);
            var shape = rules.PickShape();
            if (shape == null) break;
            var numbers = rules.DrawGroup((int)shape.Value);
            var options = Options(rules.Board, shape.Value);
            if (options.Count == 0)
                throw new InvalidOperationException($"a {shape} fits by the space search but no hold lands it:\n{rules.Board.ToGridString()}");
            var pick = Choose(rules, options, numbers);
            rules.Put(pick, numbers);
            var r = rules.SettleToRest();
            rules.ResetCombo();
            placements++;
            merges += r.Merges;
            blasts += r.Blasts;
            highest = Math.Max(highest, r.HighestNumber);
            CheckAtRest(rules.Board);
        }
        return new BotGame(placements, rules.Score, merges, blasts, highest, placements >= PlacementCap);
    }

    /// <summary>Every distinct landing of a shape: each of six turns held with hex 0 over each cell.</summary>
    public static List<(int x, int y)[]> Options(HexBoard board, HexShape shape)
    {
        var seen = new HashSet<string>();
        var list = new List<(int, int)[]>();
        for (int turns = 0; turns < 6; turns++)
        {
            var offsets = HexGeometry.TurnedOffsets(shape, turns);
            for (int x = 0; x < HexGeometry.Columns; x++)
                for (int y = -3; y <= HexGeometry.Rows; y++)
                {
                    if (((x + y) & 1) == 0) continue;
                    var at = HexGeometry.GetPosition(x, y);
                    var held = offsets.Select(o => o + at).ToArray();
                    var land = HexRules.Land(board, held);
                    if (!land.Valid) continue;
                    if (seen.Add(string.Join(";", land.Cells))) list.Add(land.Cells);
                }
        }
        return list;
    }

    private (int x, int y)[] Choose(HexRules rules, List<(int x, int y)[]> options, int[] numbers)
    {
        if (_random.Value() < _wander) return options[_random.Range(0, options.Count)];
        (int x, int y)[]? best = null;
        float bestValue = float.MinValue;
        var trial = new HexRules(new SystemRandomSource(0));
        foreach (var cells in options)
        {
            trial.Board.CopyFrom(rules.Board);
            trial.Score = rules.Score;
            trial.nextCoinScore = rules.nextCoinScore;
            trial.Put(cells, numbers);
            var r = trial.SettleToRest();
            // points, and room left: a full board ends the game
            float value = r.Points + r.Merges * 5 - trial.Board.Count * 2 + _random.Value();
            if (value > bestValue) { bestValue = value; best = cells; }
        }
        return best!;
    }

    public static void CheckAtRest(HexBoard board)
    {
        string Fail(string why) => why + ":\n" + board.ToGridString();
        if (!board.IsCompact()) throw new InvalidOperationException(Fail("a column has a gap under a hex at rest"));
        if (board.FindMerge() != null) throw new InvalidOperationException(Fail("three equal hexes left unmerged at rest"));
        if (board.GetBoomPos() != null) throw new InvalidOperationException(Fail("a bomb left on the board at rest"));
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
            {
                int n = board[x, y];
                if (n > 0 && !HexGeometry.IsHexGridPosCorrect(x, y)) throw new InvalidOperationException(Fail($"a hex on ({x}, {y}), not a cell"));
                if (n > 9) throw new InvalidOperationException(Fail($"number {n} at rest"));
            }
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        int games = 200, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--games" when i + 1 < args.Length: games = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: HexBot [--games N] [--seed S]");
                    return 2;
            }
        }
        var results = new List<BotGame>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            try { results.Add(new Bot(seed + g).Play()); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"game {g} (seed {seed + g}) failed: {e}");
                return 1;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{games} games, seeds {seed}..{seed + games - 1}, {sw.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine(string.Create(inv, $"placements per game: mean {results.Average(r => r.Placements):0.0}, min {results.Min(r => r.Placements)}, max {results.Max(r => r.Placements)}"));
        Console.WriteLine(string.Create(inv, $"score per game: mean {results.Average(r => r.Score):0.0}, min {results.Min(r => r.Score)}, max {results.Max(r => r.Score)}"));
        Console.WriteLine(string.Create(inv, $"merges per game: mean {results.Average(r => r.Merges):0.0}; bombs blasted per game: mean {results.Average(r => r.Blasts):0.00}; highest number: {results.Max(r => r.Highest)}"));
        int capped = results.Count(r => r.Capped);
        if (capped > 0) Console.WriteLine($"{capped} games reached the cap of {Bot.PlacementCap} placements");
        return 0;
    }
}
