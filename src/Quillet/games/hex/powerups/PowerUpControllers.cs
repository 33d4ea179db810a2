using System.Collections;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.Hex;

/// <summary>What every power-up button needs from the scene: the controller, the board and the one gate they share.</summary>
public abstract class PowerUpButton : Behaviour
{
    public Button button = null!;
    public Image icon = null!;
    public Image body = null!;
    public CanvasGroup group = null!;

    protected static GameManager? Gm => GameManager.Instance;
    protected static HexGridManager? Grid => GameManager.Instance?.HexGridMngr;

    protected static bool Unlocked => PowerUpGate.Unlocked(Engine.Instance.Store.GetInt(GameManager.TipStatusKey));

    /// <summary>In play, the board at rest, no power-up at work, the waiting group neither held nor moving.</summary>
    public static bool CanAct()
    {
        var gm = Gm;
        if (gm == null) return false;
        var g = gm.HexGridMngr.WaitingGroup;
        if (g != null && g.Action is not (HexGroup.Actions.None or HexGroup.Actions.Rotate)) return false;
        return PowerUpGate.CanAct(gm.IsPlaying, gm.HexGridMngr.Busy, gm.IsPowerUpAble, g?.Control.IsGrabed ?? false);
    }

    protected void SetInteractable(bool on)
    {
        button.Interactable = on;
        icon.Color = on ? Color.White : Color.White.WithAlpha(0.4f);
        group.Alpha = on ? 1f : 0.5f;
    }

    protected static void NotEnoughDiamonds() => ToastManager.Show(PowerUpTexts.NotEnoughDiamonds, true);

    public abstract void Refresh();
}

/// <summary>
/// The trash: throws the waiting group away and brings one made to complete a triple where its shape first fits.
/// 2 diamonds at first, doubling with every use paid in diamonds; a rewarded video pays when the balance is short.
/// </summary>
public sealed class TrashController : PowerUpButton
{
    public const int StartPrice = 2;
    public const float MoveSpeed = 20f;
    public const float SpawnWait = 0.2f;

    public readonly PowerUpPrice price = new(StartPrice);
    public bool IsCostCoin;
    public SceneObject coinLabel = null!;
    public SceneObject adLabel = null!;
    public Label text_price = null!;
    public readonly Vector2 targetScale = new(0.05f, 0.05f);

    public bool Working { get; private set; }

    // the replacement's numbers, drawn when the trash is paid (null: no shape fits)
    private int[]? _next;

    public override void Refresh()
    {
        IsCostCoin = GM.Instance.IsFullDiamond(price.price);
        text_price.Text = price.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        coinLabel.SetActive(IsCostCoin);
        adLabel.SetActive(!IsCostCoin);
        SetInteractable(Unlocked && Grid?.WaitingGroup != null);
    }

    public void OnClickTrashBtn()
    {
        if (!Unlocked || !CanAct() || Grid?.WaitingGroup == null) return;
        // the balance is asked now, not taken from the last refresh
        switch (price.HowToPay(GM.Instance.Diamond, AdManager.Instance.CheckVideo()))
        {
            case PowerUpPay.Diamonds:
                GM.Instance.ConsumeDiamond(price.price);
                price.DoublePrice();
                StartTrash();
                break;
            case PowerUpPay.Video:
                AdManager.Instance.ShowVideo(() =>
                {
                    // the reward may come late: the group must still be there to be thrown away
                    if (!IsDestroyed && CanAct() && Grid?.WaitingGroup != null) StartTrash();
                });
                break;
            default:
                NotEnoughDiamonds();
                break;
        }
        Refresh();
    }

    public void StartTrash()
    {
        var gm = Gm!;
        var group = gm.HexGridMngr.WaitingGroup!;
        gm.IsPowerUpAble = false;
        Working = true;
        group.Control.CancelGrab();
        group.Control.Enabled = false;
        // the replacement is drawn now and stored as the waiting group with the payment, so a kill while the old
        // group flies to the bin neither loses the diamonds nor brings back the group they paid to throw away
        _next = NextNumbers(gm.HexGridMngr);
        Engine.Instance.Store.SetString(HexGridManager.HexGroupKey, _next == null ? "" : HexBoard.ToGroupString(_next));
        Engine.Instance.Store.Flush();
        StartRoutine(MoveHexGroupToTrash(group));
    }

    private IEnumerator MoveHexGroupToTrash(HexGroup group)
    {
        var grid = group.grid;
        icon.Owner.DoKill();
        icon.Owner.LocalScale = Vector2.One;
        icon.Owner.DoPunchScale(new Vector2(0.3f, 0.3f), 0.3f);
        var trashPosition = grid.ScreenToWorld(Owner.Position);
        while (!group.IsDestroyed && Vector2.Distance(group.Owner.LocalPosition, trashPosition) > 0.04f)
        {
            float k = Math.Clamp(grid.Clock.DeltaTime * MoveSpeed, 0f, 1f);
            group.Owner.LocalScale = Vector2.Lerp(group.Owner.LocalScale, targetScale, k);
            group.Owner.LocalPosition = Vector2.Lerp(group.Owner.LocalPosition, trashPosition, k);
            yield return null;
        }
        TrashAndSpawn();
    }

    private void TrashAndSpawn()
    {
        AudioManager.Instance.PlayVornSound(VornSoundeType.Trash);
        var grid = Grid!;
        grid.DestroyHexGroup();
        Engine.Instance.Routines.Delay(this, SpawnWait, false, Spawn);
        Refresh();
    }

    private void Spawn()
    {
        var gm = Gm;
        if (gm == null) return;
        var grid = gm.HexGridMngr;
        grid.Spawn(_next == null ? null : grid.CreateGroup(ShapeOf(_next), _next));
        _next = null;
        gm.IsPowerUpAble = true;
        Working = false;
        gm.SaveAtRest();
        PowerUpHub.Instance?.RefreshAll();
    }

    /// <summary>The numbers of a group of a shape that fits, chosen to complete a triple where it first fits; null when none fits.</summary>
    public static int[]? NextNumbers(HexGridManager grid)
    {
        var rules = grid.Rules;
        rules.RefreshAvailableHexNumbers(GameManager.IsGuideFinished());
        var shape = rules.PickShape();
        if (shape == null) return null;
        return rules.DrawGroup((int)shape.Value, TrashRules.Preset(rules.Board, shape.Value));
    }

    private static HexShape ShapeOf(int[] numbers) => numbers.Length > 3 ? HexShape.Four : HexShape.Three;
}

/// <summary>
/// The hammer: armed by a click (diamonds are taken at the strike; a video pays up front when the balance is
/// short), it shows a blinking mark on every hex; a press on a hex strikes it, a press beside them keeps it armed,
/// Escape or the hammer button again puts it away. Its price starts at 1 and doubles after every strike. The other
/// power-ups wait until the board has settled after the strike.
/// </summary>
public sealed class HammerController : PowerUpButton
{
    public const int StartPrice = 1;
    public const float StrikeWait = 0.5f;
    public static readonly Vector2 HitOffset = new(0.5f, 0.4f);

    public readonly PowerUpPrice price = new(StartPrice);
    public bool usedByCoin;
    public bool canClick;
    public SceneObject coinLabel = null!;
    public SceneObject adLabel = null!;
    public Label text_price = null!;
    /// <summary>The hammer that swings at the struck hex (an overlay object).</summary>
    public SceneObject hammerAnim = null!;
    public Vector2 defaultPosition;
    public readonly List<HammerXController> xList = new();

    private bool _paidByVideo, _striking, _subscribed;
    private Action<Vector2>? _down;

    /// <summary>From the strike until the board has settled.</summary>
    public bool Striking => _striking;

    protected override void Start()
    {
        defaultPosition = hammerAnim.LocalPosition;
        hammerAnim.SetActive(false);
        canClick = false;
    }

    public override void Refresh()
    {
        usedByCoin = GM.Instance.IsFullDiamond(price.price);
        text_price.Text = price.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        coinLabel.SetActive(usedByCoin);
        adLabel.SetActive(!usedByCoin);
        var grid = Grid;
        // a board still settling (a chain, a strike) takes no hammer: the button shows it, as the click refuses it
        bool on = grid != null && !grid.Busy && !_striking && !grid.IsHexGridEmpty() && Unlocked && (usedByCoin || AdManager.Instance.CheckVideo());
        SetInteractable(on || canClick);
    }

    public void OnClickHammer()
    {
        if (canClick)
        {
            Unclick();
            return;
        }
        var grid = Grid;
        if (!Unlocked || !CanAct() || grid == null || grid.IsHexGridEmpty()) return;
        switch (price.HowToPay(GM.Instance.Diamond, AdManager.Instance.CheckVideo()))
        {
            case PowerUpPay.Diamonds:
                SetUpHammerX(false);
                break;
            case PowerUpPay.Video:
                AdManager.Instance.ShowVideo(() =>
                {
                    var g = Grid;
                    if (!IsDestroyed && !canClick && CanAct() && g != null && !g.IsHexGridEmpty()) SetUpHammerX(true);
                });
                break;
            default:
                NotEnoughDiamonds();
                break;
        }
    }

    public void SetUpHammerX(bool paidByVideo)
    {
        var gm = Gm!;
        var grid = gm.HexGridMngr;
        gm.IsPowerUpAble = false;
        grid.WaitingGroup?.Control.CancelGrab();
        _paidByVideo = paidByVideo;
        ClearHammerX();
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (grid.Rules.Board.CheckHex(x, y)) xList.Add(HammerXController.Create(grid, x, y));
        canClick = true;
        body.Color = HammerArmed;
        if (!_subscribed)
        {
            _subscribed = true;
            _down ??= OnPress;
            Engine.Instance.Input.RawDown += _down;
        }
        Refresh();
    }

    public static readonly Color HammerArmed = Color.Hex("#FF8A3D");
    public Color bodyColour;

    private void OnPress(Vector2 design)
    {
        if (!canClick) return;
        var grid = Grid;
        var gm = Gm;
        if (grid == null || gm is not { IsPlaying: true }) return;
        var world = grid.ScreenToWorld(design);
        // a press beside every hex keeps the hammer armed and costs nothing
        if (HammerRules.GetHexByHammer(grid.Rules.Board, world) is not { } cell) return;
        ClearHex(cell.x, cell.y);
    }

    /// <summary>Puts the hammer away without striking: nothing is charged (a watched video is spent).</summary>
    public void Unclick()
    {
        if (!canClick) return;
        canClick = false;
        ClearHammerX();
        Unsubscribe();
        body.Color = bodyColour;
        if (Gm is { } gm) gm.IsPowerUpAble = true;
        Refresh();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Engine.Instance.Input.RawDown -= _down;
    }

    public void ClearHammerX()
    {
        foreach (var x in xList) if (!x.IsDestroyed) SceneObject.Destroy(x.Owner);
        xList.Clear();
    }

    /// <summary>Strikes the hex in a cell: paid now (the balance asked again), then it goes and the board settles.</summary>
    public void ClearHex(int x, int y)
    {
        if (!_paidByVideo)
        {
            if (!GM.Instance.IsFullDiamond(price.price))
            {
                Unclick();
                NotEnoughDiamonds();
                return;
            }
            GM.Instance.ConsumeDiamond(price.price);
        }
        canClick = false;
        ClearHammerX();
        Unsubscribe();
        body.Color = bodyColour;
        _striking = true;
        price.DoublePrice();
        // the hex leaves the board now and the strike's settle is taken with the payment, so a kill during the
        // swing or the settle neither loses the diamonds nor pays the settle's coins twice; its look goes with the blow
        var grid = Grid!;
        var hex = grid.hexGrid[x, y];
        grid.hexGrid[x, y] = null;
        grid.Rules.Board[x, y] = 0;
        grid.TakeSettle();
        StartRoutine(DeleteHexByHammer(x, y, hex));
        Refresh();
    }

    private IEnumerator DeleteHexByHammer(int x, int y, Hex? hex)
    {
        var grid = Grid!;
        var at = grid.WorldToScreen(HexGeometry.GetPosition(x, y) + HitOffset);
        hammerAnim.SetActive(true);
        hammerAnim.DoKill();
        hammerAnim.Position = at;
        hammerAnim.LocalRotation = 35f;
        hammerAnim.DoRotate(-25f, StrikeWait * 0.8f).SetEase(Ease.InBack);
        yield return grid.Clock.Wait(StrikeWait);
        AudioManager.Instance.PlayVornSound(VornSoundeType.Hammer);
        if (hex is { IsDestroyed: false })
        {
            grid.Effects.Burst(HexGeometry.GetPosition(x, y), HexArt.ColourOf(hex.hexNumber));
            hex.StartDisappear(hex.Owner.LocalPosition);
        }
        // no group was placed, so the settle makes none; the power-ups open again once it rests
        grid.StartDeleteHexs();
        yield return grid.Clock.Wait(StrikeWait);
        hammerAnim.SetActive(false);
        hammerAnim.LocalPosition = defaultPosition;
    }

    /// <summary>The board settled: after a strike the power-ups open again.</summary>
    public void OnBoardRest()
    {
        if (!_striking) return;
        _striking = false;
        if (Gm is { } gm) gm.IsPowerUpAble = true;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        ClearHammerX();
    }
}

/// <summary>A target mark on a hex while the hammer is armed: invisible at first, then blinking.</summary>
public sealed class HammerXController : Behaviour
{
    public Image sprite = null!;
    public Color color;
    public float alpha;
    public bool isUp;

    public static HammerXController Create(HexGridManager grid, int x, int y)
    {
        var o = SceneObject.Create("HammerX", grid.Owner);
        o.LocalPosition = HexGeometry.GetPosition(x, y);
        o.LocalScale = HexArt.VisualScale;
        o.SortingOrder = Layers.InWorld(HexGridManager.BlastOrder - 1);
        var ring = HexArt.Hexagon(o, "ring", HexArt.HexSize * 0.92f, Color.White.WithAlpha(0.2f));
        ring.OutlineWidth = 5;
        ring.OutlineColor = Color.White;
        var c = SceneObject.Create("x", o);
        c.Size = new Vector2(50, 50);
        var img = c.AddComponent<Image>();
        img.Icon = Icon.Hammer;
        img.Color = Mark;
        img.RaycastTarget = false;
        var mark = o.AddComponent<HammerXController>();
        mark.sprite = img;
        mark.color = Mark;
        mark.ring = ring;
        mark.grid = grid;
        return mark;
    }

    public static readonly Color Mark = Color.Hex("#2A1B55");
    public Image ring = null!;
    public HexGridManager grid = null!;

    protected override void Update()
    {
        // the blink was tuned per frame at 60 frames a second
        float step = grid.Clock.DeltaTime * 60f;
        alpha += (isUp ? 0.04f : -0.04f) * step;
        if (alpha > 0.7f) isUp = false;
        else if (alpha < -1.5f) isUp = true;
        // the ring stays faintly visible so the marks read at once; the hammer sign blinks
        float a = Math.Clamp(alpha, 0f, 1f);
        sprite.Color = color.WithAlpha(a);
        ring.Color = Color.White.WithAlpha(0.15f + 0.35f * a);
        ring.OutlineColor = Color.White.WithAlpha(0.5f + 0.5f * a);
    }
}

/// <summary>
/// Undo: puts back the board as it was before the last placement and the group that was placed, for one of the
/// charges the surprise box pays. One undo per placement; the snapshot is kept with the running game and taken up
/// again only by the game it belongs to.
/// </summary>
public sealed class UndoController : PowerUpButton
{
    public const string UndoKey = "undo";
    public const string UndoUsedKey = "UndoUsed";
    public const string SavedHexGridKey = "SavedHexGrid";
    public const string SavedHexGroupKey = "SavedHexGroup";
    /// <summary>The board at the rest after the snapshot's placement: the snapshot belongs to a game resumed from it.</summary>
    public const string UndoBoardKey = "UndoBoard";
    public const float DropHeight = 3f;
    public const float DropSpeed = 3f;

    public Label text_count = null!;
    public SceneObject numberBack = null!;
    public UndoSnapshot? Snapshot { get; private set; }
    private bool _awaitRest;

    public bool Working { get; private set; }

    private static IKeyValueStore Store => Engine.Instance.Store;

    public bool UndoUsed
    {
        get => Store.GetInt(UndoUsedKey) == 1;
        set => Store.SetInt(UndoUsedKey, value ? 1 : 0);
    }

    public static int Count
    {
        get => Store.GetInt(UndoKey);
        set => Store.SetInt(UndoKey, value);
    }

    /// <summary>Takes up the stored snapshot when this visit resumed the game it was taken in; a fresh game has none.</summary>
    public void RestoreSavedHexGrid(bool resumed)
    {
        Snapshot = null;
        string after = Store.GetString(UndoBoardKey);
        if (resumed && after.Length > 0 && after == Store.GetString(HexGridManager.HexGridKey))
            Snapshot = UndoSnapshot.Parse(Store.GetString(SavedHexGridKey), Store.GetString(SavedHexGroupKey));
        if (Snapshot == null) Store.SetString(UndoBoardKey, "");
    }

    /// <summary>A valid release: the board before it and the released group become the snapshot.</summary>
    public void UpdateHexGrid(HexBoard board, HexGroup group)
    {
        Snapshot = UndoSnapshot.Take(board, group.shape, group.Numbers);
        Store.SetString(SavedHexGridKey, Snapshot.ToGridText());
        Store.SetString(SavedHexGroupKey, Snapshot.ToGroupText());
        Store.SetString(UndoBoardKey, "");
        UndoUsed = false;
        _awaitRest = true;
    }

    /// <summary>The placement's settle was taken: its end is the board the snapshot belongs to, stored with the take.</summary>
    public void OnTaken(HexTake take)
    {
        if (_awaitRest) Store.SetString(UndoBoardKey, take.End.Board.ToGridString());
    }

    public void OnBoardRest()
    {
        if (!_awaitRest || Grid is not { } grid) return;
        _awaitRest = false;
        Store.SetString(UndoBoardKey, grid.Rules.Board.ToGridString());
        // the rest's own save has been flushed already; this belongs with it
        Store.Flush();
    }

    public bool Available =>
        Unlocked && !UndoUsed && Snapshot != null && Count > 0 && Grid is { } g && !g.IsHexGridEmpty() && !_awaitRest;

    public override void Refresh()
    {
        int n = Count;
        text_count.Text = Math.Max(0, n).ToString(System.Globalization.CultureInfo.InvariantCulture);
        numberBack.SetActive(true);
        SetInteractable(Available);
    }

    public void OnClickUndo()
    {
        if (!Available || !CanAct()) return;
        Undo();
    }

    public void Undo()
    {
        var gm = Gm!;
        var grid = gm.HexGridMngr;
        var snap = Snapshot!;
        gm.IsPowerUpAble = false;
        Working = true;
        UndoUsed = true;
        Count -= 1;
        grid.DeleteAllHex();
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (snap.Board[x, y] > 0) grid.PlaceHex(x, y, snap.Board[x, y]);
        grid.DestroyHexGroup();
        var group = grid.CreateGroup(snap.Shape, snap.Numbers);
        grid.Spawn(group);
        // the undone board is stored with the spent charge at once: a kill while the group drops back loses neither
        gm.SaveAtRest();
        StartRoutine(MoveFirstPosition(group));
        PowerUpHub.Instance?.RefreshAll();
    }

    /// <summary>The group drops back to the rotator from above; the power-ups wait until it is there.</summary>
    private IEnumerator MoveFirstPosition(HexGroup group)
    {
        var home = group.Owner.LocalPosition;
        var from = home + new Vector2(0, DropHeight);
        group.Owner.LocalPosition = from;
        float t = 0f;
        while (t < 1f && !group.IsDestroyed)
        {
            t = MathF.Min(1f, t + Gm!.HexGridMngr.Clock.DeltaTime * DropSpeed);
            group.Owner.LocalPosition = Vector2.Lerp(from, home, t);
            yield return null;
        }
        if (!group.IsDestroyed) group.DefaultPos = group.Owner.LocalPosition;
        Working = false;
        if (Gm is { } gm)
        {
            gm.IsPowerUpAble = true;
            gm.SaveAtRest();
        }
        PowerUpHub.Instance?.RefreshAll();
    }
}
