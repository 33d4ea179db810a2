using System.Numerics;

namespace Quillet.Platform;

/// <summary>One pointer gesture, from press to release.</summary>
public sealed class PointerEvent
{
    /// <summary>Current position in design space (origin at the screen centre, y up).</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The front-most object under the press.</summary>
    public SceneObject? PressHit { get; internal set; }
    /// <summary>Set by a handler to stop the event from reaching the parents' handlers.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
/// <summary>
/// Offered the wheel while the pointer is over it (positive notches away from the player). False passes it on to the
/// next handler above, and when none takes it the <see cref="PointerInput.Wheel"/> listeners hear it.
/// </summary>
public interface IWheelHandler { bool OnWheel(float notches); }

/// <summary>
/// One pointer only. The backend (or a test) reports presses, moves and releases in design units;
/// they are queued and dispatched at the start of the next frame, hit-tested front to back.
/// </summary>
public sealed class PointerInput
{
    public const float DragThreshold = 10f;

    private enum Kind { Down, Move, Up, Key, Hover, Secondary, Wheel }
    private readonly record struct Raw(Kind Kind, Vector2 Pos, Key Key, float Amount = 0);

    private readonly Engine _engine;
    private readonly Queue<Raw> _queue = new();
    private readonly List<SceneObject> _hits = new();
    private PointerEvent? _cur;
    private Behaviour? _downTarget, _clickTarget, _dragTarget, _upTarget;
    private float _holdUntil = float.NegativeInfinity;
    private bool _held;

    internal PointerInput(Engine engine) { _engine = engine; }

    public bool IsPressed => _cur != null;
    /// <summary>Input queued for the next frame.</summary>
    public bool HasQueued => _queue.Count > 0;
    public Vector2 LastPosition { get; private set; }

    /// <summary>Raised for every press before hit-testing (e.g. a whole-screen swipe reader).</summary>
    public event Action<Vector2>? RawDown;
    public event Action<Vector2>? RawMove;
    public event Action<Vector2>? RawUp;
    /// <summary>The pointer moved with no button held (a mouse hovering): a move without a press, or a hover report.</summary>
    public event Action<Vector2>? Hover;
    /// <summary>The secondary (right) button was pressed at a point.</summary>
    public event Action<Vector2>? SecondaryClick;
    /// <summary>The wheel turned and no <see cref="IWheelHandler"/> under the pointer took it: positive away from the player, in notches.</summary>
    public event Action<float>? Wheel;
    /// <summary>Where the pointer last was: hovered, moved, pressed or released.</summary>
    public Vector2 HoverPosition { get; private set; }

    public void PointerDown(Vector2 p) => _queue.Enqueue(new Raw(Kind.Down, p, default));
    public void PointerMove(Vector2 p) => _queue.Enqueue(new Raw(Kind.Move, p, default));
    public void PointerUp(Vector2 p) => _queue.Enqueue(new Raw(Kind.Up, p, default));
    public void KeyDown(Key k) => _queue.Enqueue(new Raw(Kind.Key, default, k));
    public void PointerHover(Vector2 p) => _queue.Enqueue(new Raw(Kind.Hover, p, default));
    public void SecondaryDown(Vector2 p) => _queue.Enqueue(new Raw(Kind.Secondary, p, default));
    public void WheelMoved(float notches) => _queue.Enqueue(new Raw(Kind.Wheel, default, default, notches));

    /// <summary>
    /// Drops whole every gesture that starts within the next <paramref name="seconds"/> of real time, raw reports
    /// included: something that vanished by itself had the player's aim, and a press meant for it must not land
    /// on what it uncovered.
    /// </summary>
    public void HoldPresses(float seconds) => _holdUntil = MathF.Max(_holdUntil, _engine.UnscaledTime + seconds);

    /// <summary>
    /// Asked for every key before the game hears of it; false keeps it back. Something that covers the whole game
    /// (an advert) sets it while it is up, so keys cannot work the screens beneath it.
    /// </summary>
    public Func<Key, bool>? KeyGate { get; set; }

    /// <summary>True while presses are being dropped (see <see cref="HoldPresses"/>).</summary>
    public bool HoldingPresses => _engine.UnscaledTime < _holdUntil;

    internal void Dispatch()
    {
        while (_queue.Count > 0)
        {
            var r = _queue.Dequeue();
            switch (r.Kind)
            {
                case Kind.Down: Down(r.Pos); break;
                case Kind.Move: Move(r.Pos); break;
                case Kind.Up: Up(r.Pos); break;
                case Kind.Key:
                    if (KeyGate?.Invoke(r.Key) != false) _engine.RaiseKey(r.Key);
                    break;
                case Kind.Hover: HoverPosition = r.Pos; Hover?.Invoke(r.Pos); break;
                case Kind.Secondary: SecondaryClick?.Invoke(r.Pos); break;
                case Kind.Wheel: Scroll(r.Amount); break;
            }
        }
    }

    private static T? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    private void Scroll(float notches)
    {
        // the innermost handler under the pointer first, then its parents
        _engine.Raycast(HoverPosition, _hits);
        for (var o = _hits.Count > 0 ? _hits[0] : null; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IWheelHandler w && comps[i].IsActiveAndEnabled && w.OnWheel(notches)) return;
        }
        Wheel?.Invoke(notches);
    }

    private void Down(Vector2 p)
    {
        LastPosition = p;
        HoverPosition = p;
        if (_held) return;
        if (_cur == null && HoldingPresses)
        {
            _held = true;
            return;
        }
        RawDown?.Invoke(p);
        if (_cur != null) return; // single pointer
        _engine.Raycast(p, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : null;
        _cur = new PointerEvent { Position = p, PressPosition = p, PressHit = hit };
        _downTarget = FindHandler<IPointerDownHandler>(hit) as Behaviour;
        _upTarget = FindHandler<IPointerUpHandler>(hit) as Behaviour;
        _clickTarget = FindHandler<IPointerClickHandler>(hit) as Behaviour;
        _dragTarget = (FindHandler<IDragHandler>(hit) ?? (object?)FindHandler<IBeginDragHandler>(hit)) as Behaviour;
        (_downTarget as IPointerDownHandler)?.OnPointerDown(_cur);
    }

    private void Move(Vector2 p)
    {
        var prev = LastPosition;
        LastPosition = p;
        HoverPosition = p;
        if (_held) return;
        RawMove?.Invoke(p);
        if (_cur == null)
        {
            Hover?.Invoke(p);
            return;
        }
        _cur.Delta = p - _cur.Position;
        _cur.Position = p;
        if (!_cur.Dragging && Vector2.Distance(p, _cur.PressPosition) >= DragThreshold)
        {
            _cur.Dragging = true;
            if (_dragTarget is { IsDestroyed: false } dt && dt.IsActiveAndEnabled) (dt as IBeginDragHandler)?.OnBeginDrag(_cur);
        }
        if (_cur.Dragging && _dragTarget is { IsDestroyed: false } d && d.IsActiveAndEnabled) (d as IDragHandler)?.OnDrag(_cur);
        _ = prev;
    }

    private void Up(Vector2 p)
    {
        LastPosition = p;
        HoverPosition = p;
        if (_held)
        {
            _held = false;
            return;
        }
        RawUp?.Invoke(p);
        if (_cur == null) return;
        var e = _cur;
        e.Delta = p - e.Position;
        e.Position = p;
        if (_upTarget is { IsDestroyed: false } u) (u as IPointerUpHandler)?.OnPointerUp(e);
        if (e.Dragging && _dragTarget is { IsDestroyed: false } d) (d as IEndDragHandler)?.OnEndDrag(e);
        // a click needs the release over the pressed control, and no drag taken by another handler
        if (_clickTarget is { IsDestroyed: false } c && c.IsActiveAndEnabled && (!e.Dragging || _dragTarget == null || _dragTarget == c))
        {
            _engine.Raycast(p, _hits);
            var hit = _hits.Count > 0 ? _hits[0] : null;
            if (FindHandler<IPointerClickHandler>(hit) == c as IPointerClickHandler) (c as IPointerClickHandler)!.OnPointerClick(e);
        }
        _cur = null;
        _downTarget = _clickTarget = _dragTarget = _upTarget = null;
    }

    /// <summary>Drops a gesture in progress (scene loads).</summary>
    public void Cancel()
    {
        _held = false;
        _cur = null;
        _downTarget = _clickTarget = _dragTarget = _upTarget = null;
    }
}
