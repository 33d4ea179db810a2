using System.Collections;
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>
/// The board of the hex scene: the table of hex objects kept in step with the rules' table of numbers, the waiting
/// group and the making of the next one, the settle (merges, compaction, bombs) played out on the scene's clock,
/// and the board's saved text. Its object is the world's origin: children stand in world units.
/// </summary>
public sealed class HexGridManager : Behaviour
{
    // draw orders inside the world band
    public const int CellOrder = 0;
    public const int ShadowOrder = 5;
    public const int HexOrder = 10;
    public const int DraggedOrder = 20;
    public const int BlastOrder = 30;

    public const float LevelWait = 0.13f;
    public const float SurvivorWait = 0.16f;
    public const float AfterMergeWait = 0.1f;
    public const float AfterLinesWait = 0.2f;
    public const float AfterMoveWait = 0.05f;
    public const float AfterMoveLinesWait = 0.25f;
    public const float BoomSettleWait = 1.5f;
    public const float BoomStartWait = 0.02f;
    /// <summary>A bomb an older save left on the board is seen before it blasts: the board grows in, then a beat.</summary>
    public const float RestoredBombWait = 0.8f;

    public HexRules Rules { get; private set; } = null!;
    public readonly Hex?[,] hexGrid = new Hex?[HexGeometry.Columns, HexGeometry.Rows];
    /// <summary>The group made by the last spawn (kept after it was placed, until the next spawn).</summary>
    public HexGroup? NextHexGroup;
    public bool Spawnable;
    public SceneObject rotator = null!;
    public SceneClock Clock = null!;
    public HexEffects Effects = null!;

    private HexGroup? _waiting;
    // a released group from its release to its landing: its settle starts only when it is on the board
    private HexGroup? _inFlight;
    private Routine? _settle;

    /// <summary>The group waiting at the rotator to be placed; none from its release on.</summary>
    public HexGroup? WaitingGroup => _waiting is { IsDestroyed: false, Landed: false } ? _waiting : null;

    /// <summary>From a release (or a blast) until the board is at rest: no grab, no second settle, no save.</summary>
    public bool Busy { get; private set; }

    public int MergeCount => Rules.MergeCount;
    public int nextCoinScore { get => Rules.nextCoinScore; set => Rules.nextCoinScore = value; }

    /// <summary>A group was made or installed (the power-up buttons refresh on it).</summary>
    public event Action? Spawned;
    /// <summary>A group was released onto the board: the board before it and the group (the undo snapshot takes them).</summary>
    public event Action<HexBoard, HexGroup>? Released;
    /// <summary>The board came to rest after a settle.</summary>
    public event Action? AtRest;
    /// <summary>
    /// A settle was taken: what it ends at and what it pays, known before it plays. Everything it credits is
    /// credited here, with the board it rests at; the store is flushed after every handler has run.
    /// </summary>
    public event Action<HexTake>? Taken;
    /// <summary>A coin of the running settle is shown at a world position (its diamond was credited at the take).</summary>
    public event Action<Vector2>? CoinEarned;

    /// <summary>The running settle's take, from its start to its rest; none at rest.</summary>
    public HexTake? Take { get; private set; }
    /// <summary>Settles whose board or score at rest was not the one their take foresaw (the bot and the tests want none).</summary>
    public int OffForecast { get; private set; }

    protected override void Awake()
    {
        Rules = new HexRules(Engine.Instance.Random);
        Effects ??= new HexEffects(this);
    }

    // a settle moves hexes from per-frame code: keep the window at its full rate until the board rests
    protected override void Update()
    {
        if (Busy) Engine.Instance.KeepLive();
    }

    // ---------------------------------------------------------------- coordinates

    public Vector2 WorldOf(SceneObject o) => Owner.InverseTransformPoint(o.Position);
    public void SetWorld(SceneObject o, Vector2 world) => o.Position = Owner.TransformPoint(world);
    public Vector2 ScreenToWorld(Vector2 design) => Owner.InverseTransformPoint(design);
    public Vector2 WorldToScreen(Vector2 world) => Owner.TransformPoint(world);
    public static Vector2 GetPosition(HexGridPos p) => HexGeometry.GetPosition(p.x, p.y);

    public Hex? GetTransformByHexGridPos(HexGridPos p) => HexGeometry.InsideHexGrid(p.x, p.y) ? Live(p.x, p.y) : null;
    public bool CheckHex(int x, int y) => HexGeometry.InsideHexGrid(x, y) && Live(x, y) != null;
    public Vector2 GetHexPos(int x, int y) => CheckHex(x, y) ? WorldOf(hexGrid[x, y]!.Owner) : Vector2.Zero;
    public bool IsHexGridEmpty() => Rules.Board.IsHexGridEmpty();

    private Hex? Live(int x, int y) => hexGrid[x, y] is { IsDestroyed: false } h ? h : null;

    public float GetDistanceBetweenHexGroupAndRotator() =>
        NextHexGroup is { IsDestroyed: false } g ? Vector2.Distance(rotator.LocalPosition, g.Owner.LocalPosition) : 0f;

    // ---------------------------------------------------------------- groups

    /// <summary>A new group of a shape at the rotator; numbers above 0 in <paramref name="numbers"/> are kept, the rest drawn.</summary>
    public HexGroup CreateGroup(HexShape shape, int[]? numbers)
    {
        int count = (int)shape;
        var drawn = Rules.DrawGroup(count, numbers);
        var o = SceneObject.Create((shape == HexShape.Three ? HexGroup.Name3 : HexGroup.Name4) + HexGroup.CloneSuffix, Owner);
        o.LocalPosition = rotator.LocalPosition;
        var holder = SceneObject.Create("hexs", o);
        var offsets = HexGeometry.ShapeOffsets(shape);
        for (int i = 0; i < count; i++)
        {
            var h = NewHex(holder, offsets[i], drawn[i]);
            h.Owner.SortingOrder = Layers.InWorld(HexOrder);
        }
        var group = o.AddComponent<HexGroup>();
        group.grid = this;
        group.hexs = holder;
        group.shape = shape;
        group.DefaultPos = o.LocalPosition;
        var shadows = o.AddComponent<ShadowsController>();
        shadows.hexGroup = group;
        var control = o.AddComponent<HexGroupControl>();
        control.hexGroup = group;
        control.shadowsController = shadows;
        return group;
    }

    /// <summary>A lone hex with a number, at a local point of a parent.</summary>
    public Hex NewHex(SceneObject parent, Vector2 at, int number)
    {
        var o = SceneObject.Create("Hex", parent);
        o.LocalPosition = at;
        o.Size = new Vector2(0.8f, 0.7f);
        var h = o.AddComponent<Hex>();
        h.grid = this;
        h.hexNumber = number;
        return h;
    }

    /// <summary>
    /// Makes the next group (none given: draws a shape that fits, or ends the game when none does) or installs the
    /// given one. Every group, however made, waits at the rotator.
    /// </summary>
    public void Spawn(HexGroup? group = null)
    {
        Spawnable = false;
        if (group == null)
        {
            Rules.RefreshAvailableHexNumbers(GameManager.IsGuideFinished());
            var shape = Rules.PickShape();
            if (shape == null)
            {
                Spawned?.Invoke();
                GameManager.Instance?.GameOver();
                return;
            }
            group = CreateGroup(shape.Value, null);
        }
        if (group.Owner.Parent != Owner) group.Owner.SetParent(Owner);
        group.Owner.LocalPosition = rotator.LocalPosition;
        group.DefaultPos = rotator.LocalPosition;
        NextHexGroup = group;
        _waiting = group;
        Spawned?.Invoke();
    }

    public void DestroyHexGroup()
    {
        if (NextHexGroup is { IsDestroyed: false } g) SceneObject.Destroy(g.Owner);
        if (_waiting == NextHexGroup) _waiting = null;
        NextHexGroup = null;
    }

    /// <summary>
    /// A valid release: the drop is taken now (its settle's outcome credited and saved, see <see cref="TakeSettle"/>),
    /// then the group glides onto the board and rises; the board is busy until it rests again.
    /// </summary>
    public void Release(HexGroup group, HexLanding landing)
    {
        Busy = true;
        Spawnable = true;
        if (_waiting == group) _waiting = null;
        _inFlight = group;
        group.Control.Enabled = false;
        group.Shadows.DisableShadows();
        UpdateBackHexGrid(Rules.Board, group);
        TakeSettle(f => f.Put(landing.Cells, group.Numbers));
        group.ToTarget(landing.Target);
    }

    public void UpdateBackHexGrid(HexBoard board, HexGroup group) => Released?.Invoke(board.Clone(), group);

    /// <summary>The landed hexes join the board at the cells under them; the emptied group object goes.</summary>
    public void UpdateHexGridPosition(HexGroup group)
    {
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (hexGrid[x, y] != null && hexGrid[x, y]!.Owner.Parent == group.hexs) hexGrid[x, y] = null;
        foreach (var h in group.HexList)
        {
            var (x, y) = HexGeometry.GetHexGridPosition(WorldOf(h.Owner));
            if (!HexGeometry.IsHexGridPosCorrect(x, y) || Rules.Board.CheckHex(x, y))
                throw new InvalidOperationException($"a hex landed on ({x}, {y}), which is not a free cell");
            h.Owner.SetParent(Owner);
            h.Owner.LocalRotation = 0;
            h.Owner.LocalScale = Vector2.One;
            h.Owner.LocalPosition = HexGeometry.GetPosition(x, y);
            hexGrid[x, y] = h;
            Rules.Board[x, y] = h.hexNumber;
        }
        if (NextHexGroup == group) NextHexGroup = null;
        if (_inFlight == group) _inFlight = null;
        SceneObject.Destroy(group.Owner);
    }

    /// <summary>Puts a lone hex with a number on a cell (a restored or undone board).</summary>
    public Hex PlaceHex(int x, int y, int number)
    {
        var h = NewHex(Owner, HexGeometry.GetPosition(x, y), number);
        h.Owner.SortingOrder = Layers.InWorld(HexOrder);
        hexGrid[x, y] = h;
        Rules.Board[x, y] = number;
        return h;
    }

    /// <summary>Every hex of the board goes.</summary>
    public void DeleteAllHex()
    {
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
            {
                if (hexGrid[x, y] is { IsDestroyed: false } h) SceneObject.Destroy(h.Owner);
                hexGrid[x, y] = null;
            }
        Rules.Board.Clear();
    }

    // ---------------------------------------------------------------- compaction

    /// <summary>Closes gaps upwards; each moved hex rises to its new cell. True when anything moved.</summary>
    public bool DecreaseRow()
    {
        var moves = new List<HexMove>();
        if (!Rules.Board.DecreaseRow(moves)) return false;
        foreach (var m in moves)
        {
            var h = hexGrid[m.X, m.FromY];
            hexGrid[m.X, m.FromY] = null;
            hexGrid[m.X, m.ToY] = h;
            h?.ToTargetPos(HexGeometry.GetPosition(m.X, m.ToY));
        }
        return true;
    }

    // ---------------------------------------------------------------- settle

    /// <summary>
    /// Starts a settle unless one runs or a released group is still on its way (taking it first when nothing took
    /// it yet); the board is busy until it rests.
    /// </summary>
    public void StartDeleteHexs()
    {
        if (_settle is { IsRunning: true } || _inFlight is { IsDestroyed: false }) return;
        if (Take == null) TakeSettle();
        Busy = true;
        _settle = StartRoutine(DeleteHexs());
    }

    /// <summary>
    /// Takes the settle that <paramref name="start"/> begins on the board as it is now (a landing, a blast; none:
    /// the board as it stands): its end is played out at once on a fork of the rules, and what it pays — coins,
    /// points, the record, merges for the achievements and tasks — is credited in one write with the board and
    /// score it rests at. A kill at any moment then finds either the rest before the take or the rest after it,
    /// never a board whose rewards were paid but that replays them; the settle shown afterwards pays nothing.
    /// Returns extra coins <paramref name="start"/> earned (a revive's blast can pass one) on top of the settle's.
    /// </summary>
    public void TakeSettle(Func<HexRules, int>? start = null)
    {
        var end = Rules.Fork();
        int before = end.Score;
        int extra = start?.Invoke(end) ?? 0;
        var result = end.SettleToRest();
        result.Coins += extra;
        result.Points = end.Score - before;
        Busy = true;
        Take = new HexTake(end, result);
        Taken?.Invoke(Take);
        Engine.Instance.Store.Flush();
    }

    private void TakeSettle(Action<HexRules> start) => TakeSettle(f =>
    {
        start(f);
        return 0;
    });

    /// <summary>
    /// The settle of a restored board. Nothing is saved inside a settle, so a bomb on a saved board is a chain an
    /// older build stored half run: it is finished as the chain would have finished it, blasting with the band's
    /// points (the saved score predates them), once the player has seen the board come back with the bomb on it.
    /// </summary>
    public void SettleRestored()
    {
        if (_settle is { IsRunning: true }) return;
        TakeSettle();
        _settle = StartRoutine(Rules.Board.GetBoomPos() == null ? DeleteHexs() : AfterWait(RestoredBombWait, DeleteHexs()));
    }

    private IEnumerator AfterWait(float seconds, IEnumerator then)
    {
        yield return Clock.Wait(seconds);
        yield return then;
    }

    /// <summary>Merges, closes the columns and merges again; a bomb blasts once nothing else moves; then rest.</summary>
    public IEnumerator DeleteHexs()
    {
        while (true)
        {
            var merge = Rules.Board.FindMerge();
            if (merge != null) yield return Merge(merge);
            if (DecreaseRow())
            {
                yield return Clock.Wait(AfterMoveWait);
                yield return Clock.Wait(AfterMoveLinesWait);
                continue;
            }
            if (merge != null) continue;
            if (Rules.Board.GetBoomPos() is { } bomb)
            {
                yield return Boom(bomb.x, bomb.y, HexRules.SettleBoomRows, true);
                yield return Clock.Wait(BoomSettleWait);
                continue;
            }
            break;
        }
        Rest();
    }

    private void Rest()
    {
        Busy = false;
        _settle = null;
        if (Take is { } take && (take.End.Score != Rules.Score || take.End.Board.ToGridString() != Rules.Board.ToGridString()))
        {
            // the rest's own save below stores what the board shows; the take's credit stands
            OffForecast++;
            Engine.Instance.Log.Write($"hex: a settle rested at {Rules.Score} points, its take foresaw {take.End.Score}:\n" +
                Rules.Board.ToGridString() + "\nforeseen:\n" + take.End.Board.ToGridString());
        }
        Take = null;
        if (Spawnable)
        {
            Rules.ResetCombo();
            Spawn();
        }
        else if (WaitingGroup is { } g && Rules.Board.GetAvialableSpacePosition(g.shape) == null)
        {
            // a waiting group that fits nowhere (a restored or undone one) ends the game like a failed spawn
            GameManager.Instance?.GameOver();
        }
        AtRest?.Invoke();
    }

    private IEnumerator Merge(HexMerge merge)
    {
        Rules.BeginMerge();
        var hexes = merge.Cells.Select(c => Live(c.x, c.y)).ToArray();
        for (int i = hexes.Length - 1; i >= 0; i--)
        {
            if (hexes[i] == null) continue;
            hexes[i]!.RefreshHexColor();
            hexes[i]!.DestroyHex();
        }
        int level = merge.Cells[^1].distance;
        for (int i = merge.Cells.Count - 1; i >= 1; i--)
        {
            var c = merge.Cells[i];
            if (c.distance != level)
            {
                level = c.distance;
                yield return Clock.Wait(LevelWait);
            }
            var toward = merge.Cells[merge.Toward[i]];
            if (Rules.Vanish(merge, i)) Coin(GetPosition(c));
            hexGrid[c.x, c.y] = null;
            hexes[i]?.Disappear2(GetPosition(toward));
        }
        var s = merge.Cells[0];
        if (Rules.ScoreSurvivor(merge)) Coin(GetPosition(s));
        yield return Clock.Wait(SurvivorWait);
        int combo = Rules.RaiseSurvivor(merge, out bool comboCoin);
        var survivor = hexes[0];
        if (survivor != null)
        {
            survivor.IncreaseHexNumber();
            Effects.Burst(GetPosition(s), HexArt.ColourOf(merge.NewNumber));
        }
        if (combo > 0)
        {
            var pos = GetPosition(s);
            GameManager.Instance?.ComboMngr.ShowCombo(WorldToScreen(pos), combo);
            for (int k = 0; k < combo; k++) Coin(pos);
            if (comboCoin) Coin(pos);
        }
        yield return Clock.Wait(AfterMergeWait);
        yield return Clock.Wait(AfterLinesWait);
    }

    private void Coin(Vector2 world) => CoinEarned?.Invoke(world);

    // ---------------------------------------------------------------- bombs

    /// <summary>The blast sweep: the bomb goes, then every cell of its band, spreading outwards column by column.</summary>
    public IEnumerator Boom(int x, int y, int rowNumber, bool isScoreAble)
    {
        if (HexGeometry.InsideHexGrid(x, y) && Live(x, y) is { } bomb)
        {
            hexGrid[x, y] = null;
            SpawnBlast(x, y, null);
            SceneObject.Destroy(bomb.Owner);
        }
        yield return Clock.Wait(BoomStartWait);
        var band = HexBoard.BlastBand(x, y, rowNumber, out _);
        float start = Clock.Time;
        foreach (var b in band)
        {
            float at = start + b.Delay;
            if (Clock.Time < at) yield return Clock.Wait(at - Clock.Time);
            var hex = Live(b.X, b.Y);
            hexGrid[b.X, b.Y] = null;
            SpawnBlast(b.X, b.Y, hex);
        }
        Rules.Boom(x, y, rowNumber, isScoreAble, out bool coin);
        if (coin) Coin(HexGeometry.GetPosition(x, y));
    }

    /// <summary>A blast, then the settle 1.5 s later (the revive's clearing of the lower rows).</summary>
    public IEnumerator BoomAndDelete(int x, int y, int rowNumber, bool isScoreAble)
    {
        yield return Boom(x, y, rowNumber, isScoreAble);
        yield return Clock.Wait(BoomSettleWait);
        yield return DeleteHexs();
    }

    private void SpawnBlast(int x, int y, Hex? hex)
    {
        var o = SceneObject.Create("HexBomb", Owner);
        o.LocalPosition = HexGeometry.GetPosition(x, y);
        o.LocalScale = Vector2.Zero;
        o.SortingOrder = Layers.InWorld(BlastOrder);
        HexArt.Visual(o, 10, true);
        var flash = SceneObject.Create("flash", o);
        flash.Size = new Vector2(1.3f, 1.3f);
        var img = flash.AddComponent<Image>();
        img.Shape = ShapeKind.Ellipse;
        img.Color = HexArt.BombGlow.Lighter(0.4f).WithAlpha(0.8f);
        img.Softness = 0.3f;
        img.RaycastTarget = false;
        flash.SetActive(false);
        var b = o.AddComponent<HexBomb>();
        b.grid = this;
        b.flash = flash;
        b.StartBoom(hex);
    }

    /// <summary>A revive: the lower six rows blast without score, then the board settles and the next group comes.</summary>
    public void Revive()
    {
        if (_settle is { IsRunning: true }) StopRoutine(_settle);
        Take = null;
        Busy = true;
        Spawnable = true;
        // a waiting group that fitted nowhere ended the game; the revive makes the next group at rest
        DestroyHexGroup();
        // the paid revive is taken as the board its blast and settle leave, so a kill during either resumes a
        // playable board without paying the settle's coins again
        var (rx, ry) = HexRules.ReviveCell;
        TakeSettle(f =>
        {
            f.Boom(rx, ry, HexRules.ReviveBoomRows, false, out bool coin);
            return coin ? 1 : 0;
        });
        _settle = StartRoutine(BoomAndDelete(rx, ry, HexRules.ReviveBoomRows, false));
    }

    // ---------------------------------------------------------------- saved text

    public const string HexGridKey = "HexGridString";
    public const string HexGroupKey = "HexGroupString";

    /// <summary>The board and the waiting group's numbers (none: "").</summary>
    public void StoreHexGrid()
    {
        var store = Engine.Instance.Store;
        store.SetString(HexGridKey, Rules.Board.ToGridString());
        store.SetString(HexGroupKey, WaitingGroup is { } g ? HexBoard.ToGroupString(g.Numbers) : "");
    }

    /// <summary>
    /// Rebuilds the board and the waiting group from the saved text. A board text this game did not write has been
    /// turned into a fresh game before the scene was built (<see cref="HexSaveRanges"/>); here it would be an empty
    /// board. A group text that is empty or not three or four numbers makes no group. True when a group was restored.
    /// </summary>
    public bool RestoreHexGrid(int score)
    {
        var store = Engine.Instance.Store;
        DeleteAllHex();
        var board = new HexBoard();
        if (!board.TryLoadGridString(store.GetString(HexGridKey)))
        {
            var text = store.GetString(HexGridKey);
            if (text.Length > 0) Engine.Instance.Log.Write("hex: the saved board could not be read; starting from an empty one");
        }
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (board[x, y] > 0) PlaceHex(x, y, board[x, y]);
        DestroyHexGroup();
        bool restored = false;
        if (HexBoard.ParseGroupString(store.GetString(HexGroupKey)) is { } numbers)
        {
            Spawn(CreateGroup(numbers.Length > 3 ? HexShape.Four : HexShape.Three, numbers));
            restored = true;
        }
        nextCoinScore = Saturating.Add(score, HexRules.CoinStep);
        return restored;
    }
}

/// <summary>A taken settle: the rules as they rest after it, and what it paid on the way.</summary>
public sealed record HexTake(HexRules End, HexSettleResult Result);

/// <summary>Particle bursts on the board, in world units and on the scene's clock.</summary>
public sealed class HexEffects(HexGridManager grid)
{
    public void Burst(Vector2 world, Color colour)
    {
        var burst = ParticleBurst.Build(grid.Owner, "burst", 14, 0.14f);
        burst.Owner.LocalPosition = world;
        burst.Owner.SortingOrder = Layers.InWorld(HexGridManager.BlastOrder + 1);
        burst.Clock = grid.Clock;
        burst.StartColor = colour;
        burst.Speed = 4.2f;
        burst.Gravity = -6f;
        burst.Lifetime = 0.6f;
        burst.Play();
        SceneObject.Destroy(burst.Owner, 1.5f);
    }
}
