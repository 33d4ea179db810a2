using System.Globalization;
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.MergeGrid;

/// <summary>
/// The view of one blood value (the signed amount the player drops onto a block). Reports its pointer
/// events to whoever owns it; while disabled only the press gets through.
/// </summary>
public sealed class G00105 : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public const float PulseLow = 0.8f, PulseHigh = 0.9f;

    public int Number;
    public int Index;
    public Image img_block = null!;
    public Label txt_num = null!;

    /// <summary>Colours by (value + 2) mod 20: -2 and -1 are cool, +1 upwards warm.</summary>
    public Color[] colors =
    {
        Color.Hex("#5B5FD6"), Color.Hex("#4C8FE0"), Color.Hex("#9AA3B5"), Color.Hex("#FF6F91"), Color.Hex("#FF9A4D"),
        Color.Hex("#FFC23D"), Color.Hex("#A6D94B"), Color.Hex("#4CCB8C"), Color.Hex("#35C2C9"), Color.Hex("#5AA9FF"),
        Color.Hex("#8F7CFF"), Color.Hex("#C76BF0"), Color.Hex("#F064B4"), Color.Hex("#F25C5C"), Color.Hex("#E88A2E"),
        Color.Hex("#D4B52A"), Color.Hex("#6FBF4A"), Color.Hex("#2FA48F"), Color.Hex("#3D6FC9"), Color.Hex("#6A4FC9"),
    };

    public bool disabled = true;

    public Action<G00105, PointerEvent>? OnPointerDownHandle;
    public Action<G00105, PointerEvent>? OnBeginDragHandle;
    public Action<G00105, PointerEvent>? OnDragHandle;
    public Action<G00105, PointerEvent>? OnEndDragHandle;
    public Action<G00105, PointerEvent>? OnPointerUpHandle;

    private Sequence? _pulse;

    /// <summary>Makes a blood view from its template under <paramref name="parent"/> with its three pointer callbacks.</summary>
    public static G00105 Create(SceneObject parent, int value, int slot, Action<G00105, PointerEvent> down,
        Action<G00105, PointerEvent> drag, Action<G00105, PointerEvent> up)
    {
        var view = Engine.Instance.Resources.Instantiate(G001Prefabs.Blood, parent).GetComponent<G00105>()!;
        view.Init(value, slot);
        view.OnPointerDownHandle = down;
        view.OnDragHandle = drag;
        view.OnPointerUpHandle = up;
        return view;
    }

    public void Init(int number, int idx)
    {
        Index = idx;
        SetNum(number);
        Owner.LocalScale = Vector2.One;
        img_block.Alpha = 1f;
        txt_num.Alpha = 1f;
        txt_num.Owner.SetActive(true);
    }

    public void SetNum(int number)
    {
        Number = number;
        img_block.Color = colors[ColourIndex(number)].WithAlpha(img_block.Color.A);
        img_block.BottomColor = colors[ColourIndex(number)].Darker(0.2f);
        Shell.UI.Ui.Legible(txt_num, colors[ColourIndex(number)]);
        txt_num.Text = number > 0
            ? "+" + number.ToString(CultureInfo.InvariantCulture)
            : "-" + Math.Abs(number).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>(value + 2) wrapped into 0..19; values below -2 must not index outside the palette.</summary>
    public static int ColourIndex(int number)
    {
        int i = (number + 2) % 20;
        return i < 0 ? i + 20 : i;
    }

    public bool IsEnabled => !disabled;

    /// <summary>Enabled views pulse to show they can be dragged; disabled ones sit still at 0.8.</summary>
    public void SetEnable(bool enable)
    {
        StopPulse();
        disabled = !enable;
        if (!enable)
        {
            Owner.LocalScale = new Vector2(PulseLow, PulseLow);
            return;
        }
        _pulse = Tween.Sequence()
            .Append(Owner.DoScale(PulseHigh, 1f).SetEase(Ease.Linear))
            .Append(Owner.DoScale(PulseLow, 1f).SetEase(Ease.Linear))
            .SetLoops(-1);
    }

    /// <summary>Stops the pulse and every movement of the view.</summary>
    public void StopAnimations()
    {
        StopPulse();
        Owner.DoKill();
        img_block.DoKill();
    }

    private void StopPulse()
    {
        _pulse?.Kill();
        _pulse = null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        disabled = false;
        OnPointerDownHandle?.Invoke(this, e);
    }

    public void OnBeginDrag(PointerEvent e) { if (!disabled) OnBeginDragHandle?.Invoke(this, e); }
    public void OnDrag(PointerEvent e) { if (!disabled) OnDragHandle?.Invoke(this, e); }
    public void OnEndDrag(PointerEvent e) { if (!disabled) OnEndDragHandle?.Invoke(this, e); }
    public void OnPointerUp(PointerEvent e) { if (!disabled) OnPointerUpHandle?.Invoke(this, e); }

    protected override void OnDestroy() => StopPulse();
}
