using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>
/// Desktop play beside the drag: the right button or the wheel turns the waiting group, Space turns it (Q the other
/// way); hovering the board, ←/→ or the digit keys 1–7 pick a column and show where the group would land, and
/// Enter drops it there (over a panel it presses the marked button). Escape pauses and resumes through the back key. Only while the game is in Play and the board rests.
/// </summary>
public sealed class HexDesktopControl : Behaviour
{
    private bool _subscribed;
    private Action<Key>? _key;
    private Action<Vector2>? _hover, _right;
    private Action<float>? _wheel;
    private int? _column;
    private HexGroup? _shownFor;
    private float _shownTurn;

    /// <summary>The column picked by keys or hover, or null.</summary>
    public int? Column => _column;

    private static GameManager? Gm => GameManager.Instance;

    private HexGroup? Ready
    {
        get
        {
            var gm = Gm;
            if (gm is not { IsPlaying: true, IsPowerUpAble: true } || gm.HexGridMngr.Busy) return null;
            var g = gm.HexGridMngr.WaitingGroup;
            if (g == null || g.Control.IsGrabed || !g.Control.Enabled) return null;
            return g.Action is HexGroup.Actions.None or HexGroup.Actions.Rotate ? g : null;
        }
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        _key ??= OnKey;
        _hover ??= OnHover;
        _right ??= _ => Turn(true);
        _wheel ??= n => Turn(n < 0);
        var e = Engine.Instance;
        e.KeyPressed += _key;
        e.Input.Hover += _hover;
        e.Input.SecondaryClick += _right;
        e.Input.Wheel += _wheel;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var e = Engine.Instance;
        e.KeyPressed -= _key;
        e.Input.Hover -= _hover;
        e.Input.SecondaryClick -= _right;
        e.Input.Wheel -= _wheel;
    }

    private void OnKey(Key k)
    {
        // Enter over a panel presses the top panel's marked button, as on the shell's dialogs (the pause's resume,
        // the game over's retry, the box's "Get"), and nothing when it has none; never a drop under a panel
        if (k == Key.Enter && Gm?.PanelMngr.TopOpen is { } panel)
        {
            Shell.DefaultButton.PressIn(panel);
            return;
        }
        switch (k)
        {
            case Key.Space: Turn(true); return;
            case Key.Q: Turn(false); return;
            case Key.Left: Step(-1); return;
            case Key.Right: Step(1); return;
            case Key.Enter: Drop(); return;
        }
        int d = Keys.Digit(k);
        if (d is >= 1 and <= HexGeometry.Columns) Pick(d - 1);
    }

    private void Turn(bool clockwise)
    {
        var g = Ready;
        if (g == null) return;
        g.Control.Rotate(clockwise);
    }

    private void Step(int by)
    {
        var g = Ready;
        if (g == null) return;
        int from = _column ?? HexGeometry.GetNearestHexGridPosition(g.DefaultPos).x;
        Pick(Math.Clamp(from + (_column == null ? 0 : by), 0, HexGeometry.Columns - 1));
    }

    private void Pick(int column)
    {
        if (Ready == null) return;
        _column = column;
        Show();
    }

    private void OnHover(Vector2 design)
    {
        var gm = Gm;
        if (gm == null || Ready == null) return;
        var w = gm.HexGridMngr.ScreenToWorld(design);
        bool overBoard = w.Y > HexGroupControl.targetY && w.X > -0.5f && w.X < HexGeometry.MaxX + 0.5f;
        if (!overBoard)
        {
            if (_column != null) Clear();
            return;
        }
        int c = Math.Clamp((int)MathF.Round(w.X / HexGeometry.CellX), 0, HexGeometry.Columns - 1);
        if (c != _column) Pick(c);
    }

    /// <summary>Where the waiting group would be held over the picked column, and where it would land.</summary>
    public (Vector2 at, HexLanding landing)? Hold()
    {
        var g = Ready;
        if (g == null || _column is not int c) return null;
        var offsets = g.Positions().Select(p => p - g.Owner.LocalPosition).ToArray();
        return HexRules.HoldAt(g.grid.Rules.Board, offsets, c);
    }

    private void Show()
    {
        var g = Ready;
        if (g == null || Hold() is not { } hold) return;
        _shownFor = g;
        _shownTurn = g.Owner.LocalRotation;
        if (hold.landing.Valid) g.Shadows.PlaceShadows(g.Positions().Select(p => p - g.Owner.LocalPosition + hold.at).ToArray());
        else g.Shadows.DisableShadows();
    }

    private void Clear()
    {
        _column = null;
        _shownFor?.Shadows.DisableShadows();
        _shownFor = null;
    }

    private void Drop()
    {
        var g = Ready;
        if (g == null) return;
        if (_column == null)
        {
            Step(0);
            return;
        }
        g.FinishTurn();
        if (Hold() is not { landing.Valid: true } hold || hold.at.Y <= HexGroupControl.targetY) return;
        // it glides from the rotator straight to its place
        g.Shadows.DisableShadows();
        g.grid.Release(g, hold.landing);
        _shownFor = null;
    }

    protected override void Update()
    {
        // the shown place follows the group's turns; shadows go once the group is taken or gone
        if (_column == null) return;
        var g = Ready;
        if (g == null)
        {
            // a drag shows its own shadows; anything else that stops play hides ours
            if (_shownFor is { IsDestroyed: false, Landed: false } s && !s.Control.IsGrabed) s.Shadows.DisableShadows();
            _shownFor = null;
            return;
        }
        // shown again only when the group or its turn changed, not every frame
        if (g.Action == HexGroup.Actions.None && (_shownFor != g || _shownTurn != g.Owner.LocalRotation)) Show();
    }
}
