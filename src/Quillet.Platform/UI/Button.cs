namespace Quillet.Platform;

/// <summary>A list of parameterless listeners, safe to change while it is being invoked.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) { int i = _listeners.LastIndexOf(a); if (i >= 0) _listeners.RemoveAt(i); }
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray()) a();
    }
}

/// <summary>Clickable control: shrinks a little while pressed, raises <see cref="OnClick"/> on release over it.</summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Heard by every button click (the shell plays its button sound here).</summary>
    public static event Action<Button>? AnyClick;

    /// <summary>
    /// Heard when a greyed button (its image wears the grey look) is tapped, with the button's
    /// <see cref="GreyReason"/>: the shell says why in a toast. The click itself still goes to the listeners.
    /// </summary>
    public static event Action<Button, string>? GreyTap;

    public readonly UiEvent OnClick = new();
    /// <summary>The text id said when this button is tapped while greyed (null: nothing is said).</summary>
    public string? GreyReason;
    public bool Interactable = true;
    public float PressedScale = 0.93f;
    /// <summary>Set false for buttons whose click sound is chosen by the handler.</summary>
    public bool PlaysClickSound = true;
    private bool _pressed;
    private float _visual = 1f;

    public bool IsPressed => _pressed;

    /// <summary>True while the button's own image, or one above it, wears the grey look.</summary>
    public bool IsGreyed => Material.IsGreyed(Owner);

    public void OnPointerDown(PointerEvent e)
    {
        if (Interactable) _pressed = true;
    }

    public void OnPointerUp(PointerEvent e) => _pressed = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        if (GreyReason != null && IsGreyed) GreyTap?.Invoke(this, GreyReason);
        if (PlaysClickSound) AnyClick?.Invoke(this);
        OnClick.Invoke();
    }

    /// <summary>Same as a click by the player (tests, keyboard shortcuts).</summary>
    public void Click() => OnPointerClick(new PointerEvent());

    protected internal override void Update()
    {
        float target = _pressed ? PressedScale : 1f;
        if (_visual == target) return;
        _visual += (target - _visual) * MathF.Min(1f, Time.UnscaledDeltaTime * 25f);
        if (MathF.Abs(_visual - target) < 0.002f) _visual = target;
        Owner.FeedbackScale = _visual;
    }

    protected override void OnDisable()
    {
        _pressed = false;
        _visual = 1f;
        Owner.FeedbackScale = 1f;
    }

    protected internal override Behaviour CloneComponent()
    {
        var b = (Button)base.CloneComponent();
        // listeners belong to the original
        typeof(Button).GetField(nameof(OnClick))!.SetValue(b, new UiEvent());
        return b;
    }
}
