using System.Numerics;

namespace Quillet.Platform;

/// <summary>A horizontal bar whose fill child shows <see cref="Value"/> (0..1).</summary>
public sealed class ProgressBar : Behaviour
{
    private float _value;
    public Image? Fill;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            if (Fill != null) Fill.FillAmount = _value;
        }
    }
}

/// <summary>Lays the active children out in a grid, left to right then top to bottom.</summary>
public sealed class GridLayout : Behaviour
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing = new(10, 10);
    /// <summary>Columns per row; 0 = as many as fit the width.</summary>
    public int Columns;
    public float PaddingTop, PaddingLeft, PaddingRight, PaddingBottom;
    /// <summary>Centre each row's cells horizontally in the rectangle.</summary>
    public bool CentreRows = true;
    /// <summary>Grow the owner's height to fit every row (scroll content).</summary>
    public bool FitHeight;

    protected internal override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        var size = Owner.Size;
        int cols = Columns > 0 ? Columns
            : Math.Max(1, (int)((size.X - PaddingLeft - PaddingRight + Spacing.X) / (CellSize.X + Spacing.X)));
        // index loops: a foreach over the interface boxes its enumerator every frame until the JIT sees through it
        var children = Owner.Children;
        int count = 0;
        for (int k = 0; k < children.Count; k++) if (children[k].ActiveSelf && !children[k].IsDestroyed) count++;
        int rows = (count + cols - 1) / cols;
        if (FitHeight)
        {
            float h = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            Owner.Size = new Vector2(size.X, h);
            size = Owner.Size;
        }
        var rect = Owner.LocalRect;
        float rowWidth = cols * CellSize.X + (cols - 1) * Spacing.X;
        float x0 = CentreRows ? rect.Center.X - rowWidth / 2 : rect.X + PaddingLeft;
        float y0 = rect.YMax - PaddingTop;
        int i = 0;
        for (int k = 0; k < children.Count; k++)
        {
            var c = children[k];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            int col = i % cols, row = i / cols;
            c.Size = CellSize;
            // place by pivot so any pivot lands in the cell
            float cx = x0 + col * (CellSize.X + Spacing.X) + c.Pivot.X * CellSize.X;
            float cy = y0 - row * (CellSize.Y + Spacing.Y) - (1 - c.Pivot.Y) * CellSize.Y;
            c.LocalPosition = new Vector2(cx, cy);
            i++;
        }
    }
}

/// <summary>Stacks active children top to bottom (or left to right) with spacing.</summary>
public sealed class StackLayout : Behaviour
{
    public bool Horizontal;
    public float Spacing = 10;
    public float Padding;
    public bool FitSize;

    protected internal override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        var rect = Owner.LocalRect;
        float cursor = Horizontal ? rect.X + Padding : rect.YMax - Padding;
        var children = Owner.Children;
        for (int k = 0; k < children.Count; k++)
        {
            var c = children[k];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var s = c.Size * c.LocalScale;
            if (Horizontal)
            {
                c.LocalPosition = new Vector2(cursor + c.Pivot.X * s.X, c.LocalPosition.Y);
                cursor += s.X + Spacing;
            }
            else
            {
                c.LocalPosition = new Vector2(c.LocalPosition.X, cursor - (1 - c.Pivot.Y) * s.Y);
                cursor -= s.Y + Spacing;
            }
        }
        if (FitSize)
        {
            float used = Horizontal ? cursor - Spacing + Padding - rect.X : rect.YMax - (cursor + Spacing - Padding);
            Owner.Size = Horizontal ? new Vector2(Math.Max(0, used), Owner.Size.Y) : new Vector2(Owner.Size.X, Math.Max(0, used));
        }
    }
}

/// <summary>
/// A dragged viewport over a content child: clips to its rectangle, follows the pointer, springs back past the
/// ends and keeps gliding after a flick. The wheel over it glides the content a step per notch, never past its ends.
/// Put an <see cref="Image"/> (may be transparent) on the viewport to catch drags.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IWheelHandler
{
    public SceneObject? Content;
    public bool Vertical = true;
    public bool Horizontal;
    public float Elasticity = 0.1f;
    public float DecelerationRate = 0.135f;
    /// <summary>How far one wheel notch moves the content, in design units.</summary>
    public float WheelStep = 150f;
    private Vector2 _velocity;
    private Vector2? _wheelTo;
    private bool _dragging;
    private Vector2 _lastPointer;

    public bool IsDragging => _dragging;
    public event Action<Vector2>? OnScroll;

    protected override void Awake()
    {
        if (Owner.GetComponent<RectMask>() == null) Owner.AddComponent<RectMask>();
    }

    public void OnPointerDown(PointerEvent e)
    {
        _velocity = Vector2.Zero;
        _wheelTo = null;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _lastPointer = e.Position;
        _velocity = Vector2.Zero;
        _wheelTo = null;
    }

    /// <summary>
    /// Takes the wheel when the content is longer than the view: a vertical list moves a step per notch (away from
    /// the player goes back towards the top), a horizontal-only one the same way sideways. Content that fits
    /// leaves the wheel to a scroll view around this one.
    /// </summary>
    public bool OnWheel(float notches)
    {
        if (Content == null || _dragging || !(Vertical || Horizontal)) return false;
        var view = Owner.LocalRect;
        var c = Content.LocalRect;
        var from = _wheelTo ?? Content.LocalPosition;
        if (Vertical)
        {
            // start: the content's top on the view's top; end: its bottom on the view's bottom
            float start = view.YMax - c.YMax, end = view.Y - c.Y;
            if (end - start < 0.5f) return false;
            from.Y = Math.Clamp(Math.Clamp(from.Y, start, end) - notches * WheelStep, start, end);
        }
        else
        {
            float start = view.X - c.X, end = view.XMax - c.XMax;
            if (start - end < 0.5f) return false;
            from.X = Math.Clamp(Math.Clamp(from.X, end, start) + notches * WheelStep, end, start);
        }
        _velocity = Vector2.Zero;
        _wheelTo = from;
        return true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (Content == null) return;
        var local = Owner.InverseTransformPoint(e.Position) - Owner.InverseTransformPoint(_lastPointer);
        _lastPointer = e.Position;
        var d = Mask(local);
        var over = Overshoot(Content.LocalPosition);
        // resist dragging beyond the ends
        if (over.X != 0) d.X *= 0.5f;
        if (over.Y != 0) d.Y *= 0.5f;
        Content.LocalPosition += d;
        float dt = Math.Max(Time.UnscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
        OnScroll?.Invoke(Content.LocalPosition);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>How far the content sits past its limits (0 when inside).</summary>
    private Vector2 Overshoot(Vector2 pos)
    {
        if (Content == null) return Vector2.Zero;
        var view = Owner.LocalRect;
        var c = Content.LocalRect;
        float ox = 0, oy = 0;
        if (Horizontal)
        {
            float left = pos.X + c.X, right = pos.X + c.XMax;
            if (c.Width <= view.Width) ox = left - view.X;
            else if (left > view.X) ox = left - view.X;
            else if (right < view.XMax) ox = right - view.XMax;
        }
        if (Vertical)
        {
            float top = pos.Y + c.YMax, bottom = pos.Y + c.Y;
            if (c.Height <= view.Height) oy = top - view.YMax;
            else if (top < view.YMax) oy = top - view.YMax;
            else if (bottom > view.Y) oy = bottom - view.Y;
        }
        return new Vector2(ox, oy);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null || _dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var pos = Content.LocalPosition;
        var over = Overshoot(pos);
        if (_wheelTo is Vector2 to)
        {
            // most of the way in about a sixth of a second, slowing as it arrives
            pos += (to - pos) * (1f - MathF.Exp(-18f * dt));
            if (Vector2.DistanceSquared(pos, to) < 0.25f)
            {
                pos = to;
                _wheelTo = null;
            }
        }
        else if (over != Vector2.Zero)
        {
            _velocity = Vector2.Zero;
            float k = 1f - MathF.Pow(Elasticity * 0.01f, dt);
            pos -= over * k;
            if (over.Length() < 0.5f) pos -= over;
        }
        else if (_velocity.LengthSquared() > 1f)
        {
            pos += Mask(_velocity) * dt;
            _velocity *= MathF.Pow(DecelerationRate, dt);
        }
        else return;
        Content.LocalPosition = pos;
        OnScroll?.Invoke(pos);
    }

    /// <summary>Jumps to the start (top for vertical, left for horizontal).</summary>
    public void ScrollToStart()
    {
        if (Content == null) return;
        _velocity = Vector2.Zero;
        _wheelTo = null;
        var view = Owner.LocalRect;
        var c = Content.LocalRect;
        var p = Content.LocalPosition;
        if (Vertical) p.Y = view.YMax - c.YMax;
        if (Horizontal) p.X = view.X - c.X;
        Content.LocalPosition = p;
    }
}

/// <summary>
/// Maps a world subtree (world units, e.g. the hex board) onto the design space: children of the owner are drawn as
/// seen by an orthographic camera at <see cref="Centre"/> showing <see cref="HalfHeight"/> world units above and below.
/// </summary>
public sealed class Camera2D : Behaviour
{
    public Vector2 Centre;
    public float HalfHeight = 5f;

    public float UnitsToDesign => Engine.DesignSize.Y / 2 / HalfHeight;

    protected internal override void LateUpdate() => Apply();

    public void Apply()
    {
        float s = UnitsToDesign;
        Owner.LocalScale = new Vector2(s, s);
        Owner.LocalPosition = -Centre * s;
        Owner.LocalRotation = 0;
    }

    /// <summary>World units → design space (the "screen" of this game).</summary>
    public Vector2 WorldToScreen(Vector2 world) { Apply(); return Owner.TransformPoint(world); }
    public Vector2 ScreenToWorld(Vector2 screen) { Apply(); return Owner.InverseTransformPoint(screen); }
}
