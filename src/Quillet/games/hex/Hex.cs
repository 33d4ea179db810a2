using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.Hex;

/// <summary>
/// One hexagon: its number (1..9, above 9 a bomb, −1 until drawn), its look among its children and its timed moves
/// (rising into a compacted place, vanishing into a merge, vanishing in place). Moves and the appearing scale run
/// on the hex scene's clock, so a paused game stands still.
/// </summary>
public sealed class Hex : Behaviour
{
    public const float ToTargetSpeed = 20f;
    public const float DisappearSpeed = 4f;
    public const float Disappear2Speed = 7f;
    public const float AppearSpeed = 6f;

    private enum Move { None, ToTarget, Disappear, Disappear2 }

    public int hexNumber = -1;
    public bool IsChecked;
    /// <summary>Landing point while rising (world units).</summary>
    public Vector2 TargetPos;
    public HexGridManager grid = null!;

    private readonly List<SceneObject> _visuals = new();
    private Move _move;
    private float _t, _appearT = 1f;
    private Vector2 _from, _to;
    private SceneObject? _appearing;

    public int HexNumber
    {
        get => hexNumber;
        set => hexNumber = value;
    }

    public bool IsHexBomb => hexNumber > 9;
    public bool IsMoving => _move != Move.None;
    public IReadOnlyList<SceneObject> Visuals => _visuals;

    private float Dt => grid != null && grid.Clock != null ? grid.Clock.DeltaTime : Time.DeltaTime;

    // a hex with a number set from outside (a restored board) keeps it; a new group's hex draws one
    protected override void Start()
    {
        if (hexNumber == -1) SetHexNumber();
        else if (_visuals.Count == 0) GenerateHex();
    }

    /// <summary>Draws a number among the available ones, again while two siblings already carry it.</summary>
    public void SetHexNumber()
    {
        var siblings = new List<int>();
        var holder = Owner.Parent;
        if (holder != null)
            foreach (var s in holder.Children)
                if (s != Owner && s.GetComponent<Hex>() is { } h) siblings.Add(h.hexNumber);
        hexNumber = grid.Rules.DrawNumber(siblings);
        GenerateHex();
    }

    /// <summary>The look of the current number, growing from nothing.</summary>
    public void GenerateHex()
    {
        var v = HexArt.Visual(Owner, hexNumber, false);
        v.LocalScale = Vector2.Zero;
        _visuals.Add(v);
        Apppear(v);
    }

    private void Apppear(SceneObject visual)
    {
        _appearing = visual;
        _appearT = 0f;
    }

    /// <summary>Destroys every visual but the last one added.</summary>
    public void DestroyHex()
    {
        for (int i = _visuals.Count - 2; i >= 0; i--)
        {
            SceneObject.Destroy(_visuals[i]);
            _visuals.RemoveAt(i);
        }
    }

    /// <summary>Adds the highlighted look of the current number on top.</summary>
    public void RefreshHexColor()
    {
        var v = HexArt.Visual(Owner, hexNumber, true);
        _visuals.Add(v);
    }

    public void IncreaseHexNumber()
    {
        int old = hexNumber;
        hexNumber++;
        // the task for a 9 was credited when the settle was taken
        if (old == 8)
        {
            AudioManager.Instance.PlayVornSound(VornSoundeType.Merge9);
        }
        else
        {
            // the merge sound climbs with the number the hex rises to
            AudioManager.Instance.PlayMerge(hexNumber - 1);
        }
        GenerateHex();
    }

    /// <summary>Rises (or moves) to a world point at the compaction speed.</summary>
    public void ToTargetPos(Vector2 target) => StartMove(Move.ToTarget, target);

    /// <summary>Vanishes in place (the hammer), highlighted, then is destroyed.</summary>
    public void StartDisappear(Vector2 final)
    {
        DestroyHex();
        RefreshHexColor();
        DestroyHex();
        StartMove(Move.Disappear, final);
    }

    /// <summary>Slides towards the merge target and is destroyed on arrival.</summary>
    public void Disappear2(Vector2 final) => StartMove(Move.Disappear2, final);

    private void StartMove(Move m, Vector2 to)
    {
        _move = m;
        _t = 0f;
        _from = Owner.LocalPosition;
        _to = to;
    }

    protected override void Update()
    {
        float dt = Dt;
        if (_appearing != null)
        {
            if (_appearing.IsDestroyed) _appearing = null;
            else
            {
                _appearT = MathF.Min(1f, _appearT + dt * AppearSpeed);
                _appearing.LocalScale = HexArt.VisualScale * _appearT;
                if (_appearT >= 1f)
                {
                    _appearing = null;
                    DestroyHex();
                }
            }
        }
        if (_move == Move.None) return;
        float speed = _move switch { Move.ToTarget => ToTargetSpeed, Move.Disappear => DisappearSpeed, _ => Disappear2Speed };
        _t = MathF.Min(1f, _t + dt * speed);
        Owner.LocalPosition = Vector2.Lerp(_from, _to, _t);
        if (_move == Move.Disappear)
            foreach (var v in _visuals) v.LocalScale = HexArt.VisualScale * (1f - _t);
        if (_t < 1f) return;
        var ended = _move;
        _move = Move.None;
        if (ended != Move.ToTarget) SceneObject.Destroy(Owner);
    }
}

/// <summary>
/// The bomb's blast at one cell: the blast visual grows in, takes the hex of the cell with it, flashes and is gone
/// after 0.6 s. Runs on the hex scene's clock.
/// </summary>
public sealed class HexBomb : Behaviour
{
    public const int bombScore = HexBoard.BombScore;
    public const float GrowSpeed = 10f;

    public HexGridManager grid = null!;
    public SceneObject flash = null!;
    private Vector2 _startScale;

    public void StartBoom(Hex? hex) => StartRoutine(Boom(hex));

    private System.Collections.IEnumerator Boom(Hex? hex)
    {
        AudioManager.Instance.PlayVornSound(VornSoundeType.BoomAppear);
        Owner.SortingOrder = Layers.InWorld(HexGridManager.BlastOrder);
        _startScale = Owner.LocalScale;
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + grid.Clock.DeltaTime * GrowSpeed);
            Owner.LocalScale = Vector2.Lerp(_startScale, Vector2.One, t);
            yield return null;
        }
        if (hex != null && !hex.IsDestroyed) SceneObject.Destroy(hex.Owner);
        flash.SetActive(true);
        grid.Effects.Burst(grid.WorldOf(Owner), HexArt.BombGlow);
        yield return grid.Clock.Wait(0.35f);
        AudioManager.Instance.PlayVornSound(VornSoundeType.Boom);
        yield return grid.Clock.Wait(0.15f);
        SceneObject.Destroy(Owner);
    }
}
