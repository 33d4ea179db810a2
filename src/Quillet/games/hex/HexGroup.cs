using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.Hex;

/// <summary>
/// A group of three or four hexes waiting at the rotator: its state machine (turn, glide back, glide to the board,
/// rise) and the geometry of where it lands. Positions are world units relative to the board's origin. Runs on the
/// hex scene's clock.
/// </summary>
public sealed class HexGroup : Behaviour
{
    public enum Actions { None = 0, Rotate = 1, Up = 2, ToDefault = 3, ToTarget = 4 }

    public const string Name3 = "HexGroup3";
    public const string Name4 = "HexGroup4";
    public const string CloneSuffix = "(Clone)";
    public const float RotateSpeed = 20f;
    /// <summary>Gliding back or onto the board takes 10 frames at 60 a second.</summary>
    public const float GlideSpeed = 6f;
    public const float RiseSpeed = 30f;

    public HexGridManager grid = null!;
    public SceneObject hexs = null!;
    public HexShape shape;
    public float t;
    private Actions _action;
    public readonly List<Hex> orderedChildren = new();
    public Vector2 DefaultPos, CurrentPos, TargetPos;
    public float CurrentRotation, TargetRotation, ChildCurrentRotation, ChildTargetRotation;
    private bool _landed;

    public Actions Action
    {
        get => _action;
        set
        {
            _action = value;
            t = 0f;
        }
    }

    private List<Hex>? _hexes;

    /// <summary>The hexes in hex order (hex 0 first); a group's hexes never change while it is one.</summary>
    public IReadOnlyList<Hex> Hexes
    {
        get
        {
            if (_hexes == null)
            {
                _hexes = new List<Hex>(4);
                foreach (var c in hexs.Children)
                    if (!c.IsDestroyed && c.GetComponent<Hex>() is { } h) _hexes.Add(h);
            }
            return _hexes;
        }
    }

    public List<Hex> HexList => Hexes.ToList();
    public bool Landed => _landed;
    public HexGroupControl Control => GetComponent<HexGroupControl>()!;
    public ShadowsController Shadows => GetComponent<ShadowsController>()!;

    /// <summary>The numbers of its hexes, hex 0 first.</summary>
    public int[] Numbers => Hexes.Select(h => h.hexNumber).ToArray();

    public static HexShape? ShapeOfName(string name) => name switch
    {
        Name3 or Name3 + CloneSuffix => HexShape.Three,
        Name4 or Name4 + CloneSuffix => HexShape.Four,
        _ => null,
    };

    public Vector2 WorldOf(Hex h) => grid.WorldOf(h.Owner);

    /// <summary>World positions of the hexes in hex order.</summary>
    public Vector2[] Positions() => Hexes.Select(WorldOf).ToArray();

    public void OrderChildrenByY()
    {
        orderedChildren.Clear();
        foreach (var h in Hexes)
        {
            float y = WorldOf(h).Y;
            int at = orderedChildren.FindIndex(o => WorldOf(o).Y < y);
            if (at < 0) orderedChildren.Add(h); else orderedChildren.Insert(at, h);
        }
    }

    public void ChangeSortingOrder(int order)
    {
        foreach (var h in Hexes) h.Owner.SortingOrder = Layers.InWorld(order == 0 ? HexGridManager.HexOrder : HexGridManager.DraggedOrder);
    }

    /// <summary>Where the group would land from where it is now.</summary>
    public HexLanding Landing() => HexRules.Land(grid.Rules.Board, Positions());

    public bool IsValidNearestHexGridPosByGroup() => Landing().Valid;

    public int GetDistY()
    {
        var pos = Positions();
        return HexRules.GetDistY(pos, HexRules.OrderByY(pos));
    }

    public Vector2 GetNearestTargetPos()
    {
        var pos = Positions();
        var (x, y) = HexGeometry.GetNearestHexGridPosition(pos[0]);
        return HexGeometry.GetPosition(x, y + HexRules.GetDistY(pos, HexRules.OrderByY(pos)));
    }

    protected override void Start()
    {
        DefaultPos = Owner.LocalPosition;
        OrderChildrenByY();
    }

    /// <summary>Turns by 60° clockwise (or the other way), the hexes turning back so their numbers stay upright; taps add up.</summary>
    public void Rotate(bool clockwise = true)
    {
        Owner.LocalPosition = DefaultPos;
        CurrentRotation = Owner.LocalRotation;
        var first = Hexes.Count > 0 ? Hexes[0] : null;
        ChildCurrentRotation = first?.Owner.LocalRotation ?? 0f;
        float step = clockwise ? -60f : 60f;
        if (_action == Actions.Rotate)
        {
            TargetRotation += step;
            ChildTargetRotation -= step;
        }
        else
        {
            TargetRotation = CurrentRotation + step;
            ChildTargetRotation = ChildCurrentRotation - step;
        }
        Action = Actions.Rotate;
        AudioManager.Instance.PlayVornSound(VornSoundeType.Flip);
    }

    /// <summary>A turn in progress jumps to its end: a group dropped while turning lands as turned, never askew.</summary>
    public void FinishTurn()
    {
        if (_action != Actions.Rotate) return;
        Owner.LocalRotation = Normalise(TargetRotation);
        for (int i = 0; i < Hexes.Count; i++) Hexes[i].Owner.LocalRotation = Normalise(ChildTargetRotation);
        OrderChildrenByY();
        _action = Actions.None;
    }

    /// <summary>Glides back to the rotator.</summary>
    public void ToDefault()
    {
        CurrentPos = Owner.LocalPosition;
        Action = Actions.ToDefault;
    }

    /// <summary>Glides onto the board at <paramref name="target"/>, then rises.</summary>
    public void ToTarget(Vector2 target)
    {
        CurrentPos = Owner.LocalPosition;
        TargetPos = target;
        Action = Actions.ToTarget;
    }

    protected override void Update()
    {
        float dt = grid.Clock.DeltaTime;
        switch (_action)
        {
            case Actions.Rotate:
                t = MathF.Min(1f, t + dt * RotateSpeed);
                Owner.LocalRotation = CurrentRotation + (TargetRotation - CurrentRotation) * t;
                float child = ChildCurrentRotation + (ChildTargetRotation - ChildCurrentRotation) * t;
                for (int i = 0; i < Hexes.Count; i++) Hexes[i].Owner.LocalRotation = child;
                if (t >= 1f)
                {
                    // keep the angles small so the turns never drift
                    Owner.LocalRotation = Normalise(TargetRotation);
                    for (int i = 0; i < Hexes.Count; i++) Hexes[i].Owner.LocalRotation = Normalise(ChildTargetRotation);
                    OrderChildrenByY();
                    _action = Actions.None;
                }
                break;
            case Actions.ToDefault:
                t = MathF.Min(1f, t + dt * GlideSpeed);
                Owner.LocalPosition = Vector2.Lerp(CurrentPos, DefaultPos, t);
                if (t >= 1f) _action = Actions.None;
                break;
            case Actions.ToTarget:
                t = MathF.Min(1f, t + dt * GlideSpeed);
                Owner.LocalPosition = Vector2.Lerp(CurrentPos, TargetPos, t);
                if (t >= 1f) SetLandingTargets();
                break;
            case Actions.Up:
                Rise(dt);
                break;
        }
    }

    private static float Normalise(float degrees)
    {
        float r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }

    /// <summary>Each hex's landing point: the first free cell under the stack of its column, under the group's hexes above it.</summary>
    private void SetLandingTargets()
    {
        OrderChildrenByY();
        var pos = orderedChildren.Select(WorldOf).ToArray();
        var order = Enumerable.Range(0, pos.Length).ToArray();
        var cells = HexRules.LandingCells(grid.Rules.Board, pos, order);
        for (int i = 0; i < orderedChildren.Count; i++)
            orderedChildren[i].TargetPos = HexGeometry.GetPosition(cells[i].x, cells[i].y);
        Action = Actions.Up;
    }

    private void Rise(float dt)
    {
        bool all = true;
        for (int i = 0; i < Hexes.Count; i++)
        {
            var h = Hexes[i];
            var p = WorldOf(h);
            if (p.Y >= h.TargetPos.Y - 1e-4f) { grid.SetWorld(h.Owner, h.TargetPos); continue; }
            p.Y += RiseSpeed * dt;
            if (p.Y >= h.TargetPos.Y) p = h.TargetPos;
            else all = false;
            grid.SetWorld(h.Owner, p);
        }
        if (all) Land();
    }

    private void Land()
    {
        _landed = true;
        _action = Actions.None;
        ChangeSortingOrder(0);
        AudioManager.Instance.PlayVornSound(VornSoundeType.Drop);
        Control.Enabled = false;
        Enabled = false;
        grid.UpdateHexGridPosition(this);
        grid.StartDeleteHexs();
    }
}

/// <summary>
/// Touch (mouse) handling of the waiting group: a press near the rotator takes it; a release that moved less than
/// 0.1 turns it; a drag lifts it above the pointer with the landing shadow shown and a release at a valid place
/// drops it. Works only while the game is in Play and the board is at rest.
/// </summary>
public sealed class HexGroupControl : Behaviour
{
    public const float GrabRadius = 0.8f;
    public const float TapSlop = 0.1f;
    public const float targetY = -0.4f;
    public const float touchTargetX = 1.9035f;
    public const float touchTargetY = -1.4f;

    public HexGroup hexGroup = null!;
    public ShadowsController shadowsController = null!;
    public Vector2 touchStartPosition, touchPosition;
    public bool isRotate, isPull;
    public float spaceY, touchDistY, minX, maxX, maxY;
    private bool _grabbed, _subscribed;
    private Action<Vector2>? _down, _up, _move;

    public bool IsGrabed => _grabbed;
    public Vector2 TouchPosition => touchPosition;

    private HexGridManager Grid => hexGroup.grid;

    private bool CanHandle =>
        GameManager.Instance is { IsPlaying: true, IsPowerUpAble: true } && !Grid.Busy && hexGroup.Action is HexGroup.Actions.None or HexGroup.Actions.Rotate;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        _down ??= OnDown;
        _up ??= OnUp;
        _move ??= p => touchPosition = Grid.ScreenToWorld(p);
        var input = Engine.Instance.Input;
        input.RawDown += _down;
        input.RawUp += _up;
        input.RawMove += _move;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var input = Engine.Instance.Input;
        input.RawDown -= _down;
        input.RawUp -= _up;
        input.RawMove -= _move;
    }

    private void OnDown(Vector2 design)
    {
        if (!CanHandle || _grabbed) return;
        var p = Grid.ScreenToWorld(design);
        touchStartPosition = touchPosition = p;
        if (Vector2.Distance(p, hexGroup.DefaultPos) > GrabRadius) return;
        spaceY = GetSpaceY();
        _grabbed = true;
        isRotate = true;
    }

    private void OnUp(Vector2 design)
    {
        if (!_grabbed) return;
        touchPosition = Grid.ScreenToWorld(design);
        shadowsController.DisableShadows();
        _grabbed = false;
        hexGroup.CurrentPos = hexGroup.Owner.LocalPosition;
        if (isRotate)
        {
            hexGroup.Rotate();
            return;
        }
        TryDrop();
    }

    /// <summary>Drops the group where it is held when that is a valid place above the line, else sends it home. True when dropped.</summary>
    public bool TryDrop()
    {
        hexGroup.FinishTurn();
        var landing = hexGroup.Landing();
        if (landing.Valid && hexGroup.Owner.LocalPosition.Y > targetY)
        {
            Grid.Release(hexGroup, landing);
            return true;
        }
        hexGroup.ToDefault();
        return false;
    }

    /// <summary>Lets go of a grab without dropping (the game left Play): the shadows go and the group glides home.</summary>
    public void CancelGrab()
    {
        if (!_grabbed) return;
        _grabbed = false;
        shadowsController.DisableShadows();
        hexGroup.ToDefault();
    }

    protected override void Update()
    {
        if (!_grabbed) return;
        if (GameManager.Instance is not { IsPlaying: true })
        {
            CancelGrab();
            return;
        }
        isPull = MathF.Abs(touchPosition.X - touchTargetX) < 1.4f && touchPosition.Y < touchTargetY;
        // per frame, as the lift was tuned at 60 frames a second
        float step = Grid.Clock.DeltaTime * 60f;
        touchDistY = Math.Clamp(touchDistY + (isPull ? 0.1f : -0.2f) * step, 0f, spaceY);
        if (Vector2.Distance(touchPosition, touchStartPosition) > TapSlop)
        {
            if (isRotate) hexGroup.ChangeSortingOrder(1);
            isRotate = false;
        }
        else if (isRotate) return;
        minX = GetMinX();
        maxX = GetMaxX();
        maxY = GetMaxY();
        hexGroup.Owner.LocalPosition = new Vector2(Math.Clamp(touchPosition.X, minX, MathF.Max(minX, maxX)),
            MathF.Min(touchPosition.Y + spaceY - touchDistY, maxY));
        ShowShadowsWhereHeld();
    }

    /// <summary>Shows the landing preview for where the group is now, or hides it when it would not land.</summary>
    public void ShowShadowsWhereHeld()
    {
        if (hexGroup.Owner.LocalPosition.Y > targetY && hexGroup.Landing().Valid) shadowsController.PlaceShadows();
        else shadowsController.DisableShadows();
    }

    public void Rotate(bool clockwise = true) => hexGroup.Rotate(clockwise);

    public float GetSpaceY()
    {
        float lowest = hexGroup.Hexes.Min(h => hexGroup.WorldOf(h).Y);
        return MathF.Abs(hexGroup.Owner.LocalPosition.Y - lowest) + 1f;
    }

    public float GetMinX()
    {
        float left = hexGroup.Hexes.Min(h => hexGroup.WorldOf(h).X);
        return MathF.Abs(hexGroup.Owner.LocalPosition.X - left);
    }

    public float GetMaxX()
    {
        float right = hexGroup.Hexes.Max(h => hexGroup.WorldOf(h).X);
        return HexGeometry.MaxX - MathF.Abs(right - hexGroup.Owner.LocalPosition.X);
    }

    /// <summary>The highest the group may be held: no hex above the landing cell of its column.</summary>
    public float GetMaxY()
    {
        hexGroup.OrderChildrenByY();
        float result = HexGeometry.MaxY;
        var seen = new HashSet<int>();
        float gy = hexGroup.Owner.LocalPosition.Y;
        foreach (var h in hexGroup.orderedChildren)
        {
            var p = hexGroup.WorldOf(h);
            int x = (int)MathF.Round(p.X / HexGeometry.CellX, MidpointRounding.ToEven);
            if (!seen.Add(x) || !HexGeometry.InsideHexGridByX(x)) continue;
            int e = Grid.Rules.Board.LandingRow(x);
            result = MathF.Min(result, gy - p.Y + HexGeometry.CellY * e);
        }
        return result;
    }
}

/// <summary>The landing preview: one faint hex per hex of the group, at the cell it would rise into.</summary>
public sealed class ShadowsController : Behaviour
{
    public HexGroup hexGroup = null!;
    public readonly List<HexShadow> hexShadows = new();

    /// <summary>One shadow per hex, with its number, hidden (made once the hexes have drawn their numbers).</summary>
    public void CreateHexShadows()
    {
        foreach (var s in hexShadows) if (!s.IsDestroyed) SceneObject.Destroy(s.Owner);
        hexShadows.Clear();
        foreach (var h in hexGroup.Hexes)
        {
            var o = SceneObject.Create("HexShadow", hexGroup.grid.Owner);
            o.SortingOrder = Layers.InWorld(HexGridManager.ShadowOrder);
            var s = o.AddComponent<HexShadow>();
            s.Source = h;
            s.Init(h.hexNumber);
            hexShadows.Add(s);
        }
    }

    public bool Shown => hexShadows.Any(s => !s.IsDestroyed && s.Owner.ActiveSelf);

    public void PlaceShadows() => PlaceShadows(hexGroup.Positions());

    /// <summary>Places the shadows for a group whose hexes are at <paramref name="positions"/> (hex order).</summary>
    public void PlaceShadows(IReadOnlyList<Vector2> positions)
    {
        if (hexShadows.Count != positions.Count || hexShadows.Any(s => s.HexNumber != s.Source?.hexNumber)) CreateHexShadows();
        var hexes = hexGroup.HexList;
        var order = HexRules.OrderByY(positions);
        var board = hexGroup.grid.Rules.Board;
        foreach (int i in order)
        {
            var shadow = FindNotPlacedHexShadow(hexes[i].hexNumber);
            if (shadow == null) continue;
            shadow.IsPlaced = true;
            var (x, _) = HexGeometry.GetNearestHexGridPosition(positions[i]);
            int row = HexGeometry.InsideHexGridByX(x) ? board.FirstEmptyFromTop(x) : 0;
            var at = HexGeometry.GetPosition(x, row);
            int below = hexShadows.Count(o => o != shadow && o.IsPlaced && MathF.Abs(o.Owner.LocalPosition.X - at.X) < 0.1f);
            shadow.Owner.LocalPosition = at - new Vector2(0, HexGeometry.Step * below);
            shadow.Owner.SetActive(true);
        }
        ResetPlaced();
    }

    public void DisableShadows()
    {
        foreach (var s in hexShadows) if (!s.IsDestroyed) s.Owner.SetActive(false);
    }

    public HexShadow? FindNotPlacedHexShadow(int number) =>
        hexShadows.FirstOrDefault(s => !s.IsDestroyed && !s.IsPlaced && s.HexNumber == number);

    public void ResetPlaced()
    {
        foreach (var s in hexShadows) s.IsPlaced = false;
    }

    protected override void OnDestroy()
    {
        foreach (var s in hexShadows) if (!s.IsDestroyed) SceneObject.Destroy(s.Owner);
    }
}

public sealed class HexShadow : Behaviour
{
    public int HexNumber;
    public bool IsPlaced;
    /// <summary>The hex it previews (a preset number may change after the shadows were made).</summary>
    public Hex? Source;

    public void Init(int number)
    {
        HexNumber = number;
        HexArt.Shadow(Owner, number);
        Owner.SetActive(false);
    }
}
