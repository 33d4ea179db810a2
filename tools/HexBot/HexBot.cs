/*
 * Plays many seeded hex games without a window and stops at the first broken state. Program reads
 * the options and runs one bot for each game: Bot works on HexRules alone, while SceneBot loads
 * the real scene and presses keys. Both list the possible landings, try each on a scratch
 * HexRules, and take the best value or now and then a random one. After each settle
 * Bot.CheckAtRest tests the board, and SceneBot also compares the scene's objects with it. A
 * failed check throws, and Program reports the seed and returns 1.
 */
using System.Globalization;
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
    /// <summary>
    /// Ends a game that would otherwise go on and on. Both bots use it, and a game that reaches it
    /// is marked as Capped.
    /// </summary>
    public const int PlacementCap = 20000;

    /// <summary>
    /// One stream feeds both the rules and the bot's own choices, so an added or dropped draw
    /// anywhere changes the rest of the game for that seed.
    /// </summary>
    private readonly SystemRandomSource _random;
    /// <summary>
    /// The share of placements chosen at random: 0 is purely greedy, and the default 0.25 is meant
    /// to wander about one time in four.
    /// </summary>
    private readonly float _wander;

    public Bot(int seed, float wander = 0.25f)
    {
        _random = new SystemRandomSource(seed);
        _wander = wander;
    }

    /// <summary>
    /// The game ends when PickShape finds no shape to offer, or at the cap. A second call goes on
    /// with the same random stream, so it plays a different game.
    /// </summary>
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
            // PickShape has just said that this shape fits, so an empty list means that the search
            // for space and the landing rule disagree.
            if (options.Count == 0)
                throw new InvalidOperationException($"a {shape} fits by the space search but no hold lands it:\n{rules.Board.ToGridString()}");
            var pick = Choose(rules, options, numbers);
            rules.Put(pick, numbers);
            var r = rules.SettleToRest();
            // The combo ends with its placement; without this it would run on into the settle of
            // the next one.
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
            // Six turns of 60 degrees make the full circle, so turns 0 to 5 cover every way the
            // shape can point.
            var offsets = HexGeometry.TurnedOffsets(shape, turns);
            for (int x = 0; x < HexGeometry.Columns; x++)
                for (int y = -3; y <= HexGeometry.Rows; y++)
                {
                    // Only positions with an odd x + y are cells. The bit test also holds for
                    // negative rows: x = 0, y = -3 gives 1 and is kept, x = 1, y = -3 gives 0 and
                    // is skipped. The rows reach past both ends of the board because hex 0 may be
                    // held outside it while Land decides whether the group lands.
                    if (((x + y) & 1) == 0) continue;
                    var at = HexGeometry.GetPosition(x, y);
                    var held = offsets.Select(o => o + at).ToArray();
                    var land = HexRules.Land(board, held);
                    if (!land.Valid) continue;
                    // The key keeps the order of the cells, because each hex carries its own
                    // number. "(0, 1);(1, 2)" and "(1, 2);(0, 1)" fill the same cells but are two
                    // different placements.
                    if (seen.Add(string.Join(";", land.Cells))) list.Add(land.Cells);
                }
        }
        return list;
    }

    /// <summary>
    /// Needs at least one option, which Play makes sure of; with an empty list there would be
    /// nothing to return.
    /// </summary>
    private (int x, int y)[] Choose(HexRules rules, List<(int x, int y)[]> options, int[] numbers)
    {
        if (_random.Value() < _wander) return options[_random.Range(0, options.Count)];
        (int x, int y)[]? best = null;
        float bestValue = float.MinValue;
        // The trial draws from its own source, so trying out options takes nothing from the game's
        // stream through the rules. The tie-breaking draw below does take one number per option.
        var trial = new HexRules(new SystemRandomSource(0));
        foreach (var cells in options)
        {
            // One trial object serves all options, so board, score and coin threshold are set back
            // to the game's before each.
            trial.Board.CopyFrom(rules.Board);
            trial.Score = rules.Score;
            trial.nextCoinScore = rules.nextCoinScore;
            trial.Put(cells, numbers);
            var r = trial.SettleToRest();
            // points, and room left: a full board ends the game
            float value = r.Points + r.Merges * 5 - trial.Board.Count * 2 + _random.Value();
            // With 30 points, 2 merges and 12 hexes left, the value is 30 + 10 - 24 = 16 plus the
            // draw, which separates options that are otherwise equal. On an exact tie the earlier
            // option stays.
            if (value > bestValue) { bestValue = value; best = cells; }
        }
        return best!;
    }

    /// <summary>
    /// Throws on the first broken rule, with the grid in the message. SceneBot calls it too, so it
    /// may rely on nothing but the board.
    /// </summary>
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
                // Zero is an empty place, so only a position holding a number has to be a real
                // cell.
                if (n > 0 && !HexGeometry.IsHexGridPosCorrect(x, y)) throw new InvalidOperationException(Fail($"a hex on ({x}, {y}), not a cell"));
                if (n > 9) throw new InvalidOperationException(Fail($"number {n} at rest"));
            }
    }
}

/// <summary>
/// Plays the real scene "Vorn" on a headless host, as a player at the keyboard would: turns with Space, picks a
/// column with a digit key and drops with Enter, choosing greedily like <see cref="Bot"/>. At every rest it checks
/// the scene against its rules: the table of hex objects holds exactly the board's numbers at the cells' places,
/// the waiting group stands at the rotator, and the board is at rest and possible. A board that does not come to
/// rest within a minute of game time is a stuck state.
/// </summary>
public sealed class SceneBot : IDisposable
{
    /// <summary>
    /// Seconds of game time, counted from the frames stepped, so a slow machine cannot set it off.
    /// </summary>
    public const float RestTimeout = 60f;

    private readonly HeadlessHost _host;
    private readonly SystemRandomSource _random;
    private readonly float _wander;

    /// <summary>With power-ups: used at rest before each placement (null: never).</summary>
    public PowerUpPlay? PowerUps { get; }

    public SceneBot(int seed, float wander = 0.25f, bool powerUps = false)
    {
        _random = new SystemRandomSource(seed);
        _wander = wander;
        // the game's design size and icons, as the game sets them before its first scene
        Quillet.Desktop.GameSetup.Prepare();
        // Host and bot have separate sources with the same seed: the bot's choices do not shift
        // what the scene draws. The new store keeps one bot's saved values from the next.
        _host = new HeadlessHost(store: new MemoryStore(), random: new SystemRandomSource(seed), log: new MemoryLogSink());
        if (powerUps)
        {
            // Set before any scene is loaded, so that the game finds this advert service when it
            // asks for one. The override is static and stays until Dispose clears it.
            Quillet.Bridges.AdSdk.Override = () => new BotAds(new SystemRandomSource(seed + 1000));
            PowerUps = new PowerUpPlay(_host, new SystemRandomSource(seed + 2000));
        }
        var e = _host.Engine;
        Quillet.Shell.UI.PrefabCatalog.RegisterAll(e.Resources);
        QuilletScenes.Register(e);
        // Has to be in the store before the first scene loads and can read it.
        e.Store.SetInt(GameManager.TipStatusKey, 3);
        e.Scenes.Load(QuilletScenes.FirstScene);
        _host.StepFrames(3);
    }

    public void Dispose()
    {
        if (PowerUps != null) Quillet.Bridges.AdSdk.Override = null;
        _host.Dispose();
    }

    /// <summary>
    /// Looked up on each use instead of being kept, and fails with a clear message when the hex
    /// scene is not loaded.
    /// </summary>
    private GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("the hex scene is not up");

    public BotGame Play()
    {
        _host.Engine.Scenes.Load(HexScene.SceneName);
        _host.StepFrames(2);
        int placements = 0, merges = 0;
        WaitForRest();
        while (Gm.GameState != GameManager.States.GameOver && placements < Bot.PlacementCap)
        {
            PowerUps?.AtRest();
            // Using a power-up can itself end the game, and then there is no group left to place.
            if (Gm.GameState == GameManager.States.GameOver) break;
            var grid = Gm.HexGridMngr;
            var group = grid.WaitingGroup ?? throw new InvalidOperationException("at rest in play without a waiting group");
            var (turns, column) = Choose(grid, group);
            for (int i = 0; i < turns; i++)
            {
                // Each press is one turn, and the 0.1 s gives it time to take effect before the
                // next key.
                _host.Key(Key.Space);
                _host.Step(0.1f);
            }
            // Columns count from 0 and the keys from 1, so column 0 is Digit1 and column 3 is
            // Digit4.
            _host.Key(Key.Digit1 + column);
            _host.Key(Key.Enter);
            // An accepted drop takes the group away from the waiting place at once, so the same
            // group still waiting means that the keys had no effect.
            if (grid.WaitingGroup == group) throw new InvalidOperationException($"the drop at column {column} after {turns} turns was refused");
            // MergeCount runs on through the game, so the difference gives this drop's merges. It
            // is read after the power-ups, whose merges are therefore left out.
            int before = grid.MergeCount;
            WaitForRest();
            merges += grid.MergeCount - before;
            placements++;
        }
        // Blasts and the highest number are not followed here and stay 0, and Main prints them for
        // rules games only. The result is taken before Retry, while the score is still that of the
        // finished game.
        var result = new BotGame(placements, Gm.ScoreMngr.Score, merges, 0, 0, placements >= Bot.PlacementCap);
        Gm.Retry();
        _host.StepFrames(2);
        return result;
    }

    private (int turns, int column) Choose(HexGridManager grid, HexGroup group)
    {
        var board = grid.Rules.Board;
        var options = new List<(int t, int c, (int x, int y)[] cells)>();
        // Offsets from the group's own origin, as it is turned now, so the turns found below are
        // those still to be pressed.
        var baseOffsets = group.Positions().Select(p => p - group.Owner.LocalPosition).ToArray();
        for (int t = 0; t < 6; t++)
        {
            // the group as it will stand after t more turns clockwise
            var m = System.Numerics.Matrix3x2.CreateRotation(-MathF.PI / 3f * t);
            var offsets = baseOffsets.Select(o => System.Numerics.Vector2.Transform(o, m)).ToArray();
            for (int c = 0; c < HexGeometry.Columns; c++)
            {
                var (at, landing) = HexRules.HoldAt(board, offsets, c);
                // A valid landing is not enough: the hold must also be above targetY. Landings are
                // not made distinct as in Bot.Options, so cells reached in several ways weigh more
                // in the random choice.
                if (landing.Valid && at.Y > HexGroupControl.targetY) options.Add((t, c, landing.Cells));
            }
        }
        if (options.Count == 0) throw new InvalidOperationException("a group fits but no turn and column lands it:\n" + board.ToGridString());
        if (_random.Value() < _wander)
        {
            var o = options[_random.Range(0, options.Count)];
            return (o.t, o.c);
        }
        var numbers = group.Numbers;
        var trial = new HexRules(new SystemRandomSource(0));
        float best = float.MinValue;
        (int, int) pick = (options[0].t, options[0].c);
        // The same valuation as in Bot.Choose, but it remembers the keys to press, not the cells.
        foreach (var (t, c, cells) in options)
        {
            trial.Board.CopyFrom(board);
            trial.Score = grid.Rules.Score;
            trial.nextCoinScore = grid.Rules.nextCoinScore;
            trial.Put(cells, numbers);
            var r = trial.SettleToRest();
            float value = r.Points + r.Merges * 5 - trial.Board.Count * 2 + _random.Value();
            if (value > best) { best = value; pick = (t, c); }
        }
        return pick;
    }

    private void WaitForRest()
    {
        float waited = 0;
        while (true)
        {
            // Stepping comes before looking, so the state from before a drop is not mistaken for
            // rest.
            _host.StepFrames(6);
            waited += 6 * HeadlessHost.Frame;
            var gm = Gm;
            var grid = gm.HexGridMngr;
            // Rest needs an idle grid and either the end of the game or a waiting group that is
            // not in the middle of an action; a missing group does not match the pattern.
            bool rested = !grid.Busy && (gm.GameState == GameManager.States.GameOver || grid.WaitingGroup is { Action: HexGroup.Actions.None });
            if (rested) break;
            if (waited > RestTimeout) throw new InvalidOperationException("the board did not come to rest (stuck):\n" + grid.Rules.Board.ToGridString());
        }
        // let the last moves and looks finish before comparing places
        _host.Step(0.5f);
        CheckScene();
    }

    private void CheckScene()
    {
        var gm = Gm;
        var grid = gm.HexGridMngr;
        var board = grid.Rules.Board;
        Bot.CheckAtRest(board);
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
            {
                // A destroyed hex still in the table counts as an empty place, so the board must
                // have 0 there.
                var hex = grid.hexGrid[x, y] is { IsDestroyed: false } h ? h : null;
                int n = board[x, y];
                if ((hex?.hexNumber ?? 0) != n)
                    throw new InvalidOperationException($"cell ({x}, {y}): the board says {n}, the scene shows {hex?.hexNumber ?? 0}");
                if (hex != null && System.Numerics.Vector2.Distance(grid.WorldOf(hex.Owner), HexGeometry.GetPosition(x, y)) > 1e-3f)
                    throw new InvalidOperationException($"the hex of ({x}, {y}) stands off its cell");
            }
        if (grid.OffForecast != 0) throw new InvalidOperationException("a settle rested off the end its take credited (see the log)");
        // The loop above sees only hexes in the table. Counting the live children also finds
        // strays: 13 objects for a board of 12 means that one was left behind.
        int live = grid.Owner.Children.Count(c => !c.IsDestroyed && c.GetComponent<Hex>() != null);
        if (live != board.Count) throw new InvalidOperationException($"{live} hexes on the board object, {board.Count} on the board");
        if (gm.GameState != GameManager.States.GameOver)
        {
            var g = grid.WaitingGroup ?? throw new InvalidOperationException("no waiting group at rest");
            if (g.Owner.LocalPosition != grid.rotator.LocalPosition) throw new InvalidOperationException("the waiting group is not at the rotator");
            // When the waiting group has no place left the game should already be over, so this
            // catches a missed ending. A finished game skips these checks.
            if (board.GetAvialableSpacePosition(g.shape) == null) throw new InvalidOperationException("a waiting group that fits nowhere, and the game goes on");
        }
    }
}

public static class Program
{
    /// <summary>
    /// Returns 0 when all games pass, 1 at the first failed game, without the summary, and 2 for a
    /// wrong option.
    /// </summary>
    public static int Main(string[] args)
    {
        int games = 200, seed = 1;
        bool rulesOnly = false, powerUps = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard wants a value after the option, so a trailing "--games" falls through
                // to the usage text.
                case "--games" when i + 1 < args.Length: games = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rules": rulesOnly = true; break;
                case "--power-ups": powerUps = true; break;
                default:
                    Console.Error.WriteLine("usage: HexBot [--games N] [--seed S] [--rules] [--power-ups]");
                    Console.Error.WriteLine("  plays N games of the hex scene headlessly (--rules: the rules alone, much faster;"
                        + " --power-ups: the scene bot also uses trash, hammer, undo and the box)");
                    return 2;
            }
        }
        var results = new List<BotGame>();
        var tallies = new List<PowerUpTally>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            try
            {
                // Game g plays with seed + g, so with the default seed 1 a failure in game 5 is
                // seed 6, and "--seed 6 --games 1" with the same other options runs it alone.
                // Power-ups have no effect together with --rules.
                if (rulesOnly) results.Add(new Bot(seed + g).Play());
                else
                {
                    using var bot = new SceneBot(seed + g, powerUps: powerUps);
                    results.Add(bot.Play());
                    if (bot.PowerUps is { } p) tallies.Add(p.Tally);
                }
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"game {g} (seed {seed + g}) failed: {e}");
                return 1;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{games} games of the {(rulesOnly ? "rules" : "scene")}, seeds {seed}..{seed + games - 1}, {sw.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine(string.Create(inv, $"placements per game: mean {results.Average(r => r.Placements):0.0}, min {results.Min(r => r.Placements)}, max {results.Max(r => r.Placements)}"));
        Console.WriteLine(string.Create(inv, $"score per game: mean {results.Average(r => r.Score):0.0}, min {results.Min(r => r.Score)}, max {results.Max(r => r.Score)}"));
        Console.WriteLine(string.Create(inv, $"merges per game: mean {results.Average(r => r.Merges):0.0}"));
        if (rulesOnly)
            Console.WriteLine(string.Create(inv, $"bombs blasted per game: mean {results.Average(r => r.Blasts):0.00}; highest number: {results.Max(r => r.Highest)}"));
        // Tallies exist only for scene games played with --power-ups.
        if (tallies.Count > 0)
            Console.WriteLine(string.Create(inv, $"power-ups over all games: trash {tallies.Sum(t => t.Trashes)}, hammer strikes {tallies.Sum(t => t.Strikes)} (misses kept armed {tallies.Sum(t => t.Misses)}, Escape {tallies.Sum(t => t.Cancels)}), undo {tallies.Sum(t => t.Undos)}, boxes opened {tallies.Sum(t => t.Boxes)}, refused {tallies.Sum(t => t.Refused)}; lowest balance {tallies.Min(t => t.LowestBalance)}"));
        int capped = results.Count(r => r.Capped);
        if (capped > 0) Console.WriteLine($"{capped} games reached the cap of {Bot.PlacementCap} placements");
        return 0;
    }
}
