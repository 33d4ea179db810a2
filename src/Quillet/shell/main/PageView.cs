using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// The horizontally paged strip of game tiles. A drag follows the finger (creeping back past either end), and the
/// release turns one page when the finger moved at least <see cref="PageTurnDistance"/> units, otherwise it settles on
/// the page under the strip. The shown page is remembered across reloads of the home scene.
/// </summary>
public sealed class PageView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IWheelHandler
{
    public const float PageTurnDistance = 120f;
    public const float EdgeCreep = 2f;

    static PageView()
    {
        Engine.Resetting += () => PageIndex = 0;
    }

    /// <summary>The page shown last, kept across loads of the home scene.</summary>
    public static int PageIndex { get; set; }

    /// <summary>Scroll speed in units per second.</summary>
    public float m_scrollSpeed = 800f;
    public int pageIndex;
    public int m_maxIndex;
    public float leftEdge;
    public float rightEdge;
    /// <summary>Runs on every drag step (the game list stops its first-run finger here).</summary>
    public Action? OnDragHandle;

    /// <summary>The strip that moves; its x is 0 on the first page and −(cell width × i) on page i.</summary>
    public SceneObject content = null!;
    public GridLayout grid = null!;
    /// <summary>One light per page; light k is on exactly while page k is shown.</summary>
    public readonly List<Image> lights = new();

    private Vector2 _pressPosition;

    /// <summary>Page width: the cell width of the strip's grid (laid out without spacing).</summary>
    public float CellWidth => grid.CellSize.X;
    public int ColumnCount => Math.Max(1, CountItems());
    public float ContentWidth => ColumnCount * CellWidth;
    public float X => content.LocalPosition.X;

    protected override void Start()
    {
        m_maxIndex = CountItems() - 1;
        leftEdge = CellWidth / 2f - ContentWidth;
        rightEdge = CellWidth / 2f;
        // the number of tiles can change between builds of the game; never reopen past the last one
        pageIndex = Math.Clamp(PageIndex, 0, Math.Max(0, m_maxIndex));
        ScrollToPage(pageIndex, null, false);
    }

    protected override void OnEnable()
    {
        Engine.Instance.KeyPressed += OnKey;
        DialogManager.EnterWithoutDialog += OnEnter;
    }

    protected override void OnDisable()
    {
        if (Engine.HasInstance) Engine.Instance.KeyPressed -= OnKey;
        DialogManager.EnterWithoutDialog -= OnEnter;
    }

    // a mouse has no swipe: the wheel and the arrow keys turn the strip a page at a time
    private float _wheel;

    public bool OnWheel(float notches)
    {
        _wheel += notches;
        // a touchpad sends small steps: a page turns once they add up to a notch
        if (MathF.Abs(_wheel) < 1f) return true;
        int step = _wheel < 0 ? 1 : -1;
        _wheel = 0;
        Turn(pageIndex + step);
        return true;
    }

    private void OnKey(Key k)
    {
        if (k is not (Key.Left or Key.Right) || !Owner.ActiveInHierarchy) return;
        if (DialogManager.Instance?.IsShow() == true || Engine.Instance.TimeScale == 0f) return;
        Turn(pageIndex + (k == Key.Right ? 1 : -1));
    }

    // Enter plays the game whose tile is shown, as its Play button does
    private void OnEnter()
    {
        if (!Owner.ActiveInHierarchy || Engine.Instance.TimeScale == 0f) return;
        int n = 0;
        foreach (var tile in content.Children)
        {
            if (!tile.ActiveSelf || tile.IsDestroyed) continue;
            if (n++ != pageIndex) continue;
            var buttons = new List<Button>();
            tile.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
                if (b.Owner.Name == PlayButtonName && b.Interactable && b.IsActiveAndEnabled) { b.Click(); return; }
            return;
        }
    }

    public const string PlayButtonName = "btn_play";

    private void Turn(int target)
    {
        target = Math.Clamp(target, 0, Math.Max(0, m_maxIndex));
        if (target == pageIndex) return;
        OnDragHandle?.Invoke();
        ScrollToPage(target, null, true);
    }

    private int CountItems()
    {
        int n = 0;
        foreach (var c in content.Children) if (c.ActiveSelf && !c.IsDestroyed) n++;
        return n;
    }

    public void ScrollToPage(int targetIndex, Action? callFunc, bool isAni)
    {
        float target = -(CellWidth * targetIndex);
        if (isAni)
        {
            content.DoKill();
            float distance = MathF.Abs(target - X);
            var t = content.DoLocalMoveX(target, distance / m_scrollSpeed);
            if (callFunc != null) t.OnComplete(callFunc);
            AudioManager.Instance.PlayEffect(AudioEffectType.Click);
        }
        else
        {
            content.LocalPosition = new Vector2(target, content.LocalPosition.Y);
        }
        pageIndex = targetIndex;
        PageIndex = targetIndex;
        RefreshLights();
    }

    private void RefreshLights()
    {
        for (int k = 0; k < lights.Count; k++)
        {
            bool on = k == pageIndex;
            lights[k].Color = Color.White.WithAlpha(on ? 1f : 0.35f);
            lights[k].Owner.LocalScale = on ? new Vector2(1.25f, 1.25f) : Vector2.One;
        }
    }

    public bool IsLit(int k) => k >= 0 && k < lights.Count && lights[k].Color.A >= 1f;

    public void OnBeginDrag(PointerEvent e)
    {
        content.DoKill();
        _pressPosition = e.PressPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        float dx = e.Delta.X / MathF.Max(1e-4f, content.Parent?.LossyScale.X ?? 1f);
        float x = X + dx;
        // past either end the strip does not follow the finger: it creeps back
        if (dx > 0 && x > rightEdge) x = X - EdgeCreep;
        else if (dx <= 0 && x < leftEdge) x = X + EdgeCreep;
        content.LocalPosition = new Vector2(x, content.LocalPosition.Y);
        OnDragHandle?.Invoke();
    }

    public void OnEndDrag(PointerEvent e)
    {
        float d = e.Position.X - _pressPosition.X;
        int target;
        if (d >= PageTurnDistance) target = Math.Max(pageIndex - 1, 0);
        else if (d <= -PageTurnDistance) target = Math.Max(0, Math.Min(pageIndex + 1, m_maxIndex));
        else target = PageUnderStrip();
        ScrollToPage(target, null, true);
    }

    /// <summary>0 left of the first page, the last column past the end, else the page that fills most of the view.</summary>
    public int PageUnderStrip()
    {
        float x = X;
        if (x >= 0) return 0;
        if (x <= -ContentWidth) return ColumnCount - 1;
        // the nearest page, not the one whose cell the left edge is in: rounded down, any short drag back
        // from a later page would already turn the page, and the 120-unit rule would mean nothing that way
        return Math.Min((int)MathF.Round(MathF.Abs(x) / CellWidth, MidpointRounding.AwayFromZero), ColumnCount - 1);
    }
}
