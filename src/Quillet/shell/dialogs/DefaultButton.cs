using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// Marks the button that Enter presses in its dialog, and shows it: a ring that breathes gently around the button.
/// The dialog stack finds it in the top dialog; a hidden or disabled one is passed over.
/// </summary>
public sealed class DefaultButton : Behaviour, IDrawable
{
    public const float RingGap = 7f;
    public const float RingWidth = 5f;
    public const float BreathSeconds = 1.6f;
    public static readonly Color RingColour = Color.Hex("#5B3FD0");

    private float _time;

    public Button? Button => Owner.GetComponent<Button>();

    /// <summary>Whether Enter would press this button now.</summary>
    public bool CanPress => Owner.ActiveInHierarchy && Enabled && Button is { Interactable: true, Enabled: true };

    /// <summary>Marks a dialog's button as the one Enter presses.</summary>
    public static Button Mark(Button button)
    {
        button.Owner.AddComponent<DefaultButton>();
        return button;
    }

    /// <summary>Presses the first usable marked button under <paramref name="root"/> as a click would; false when none.</summary>
    public static bool PressIn(SceneObject root)
    {
        var marks = new List<DefaultButton>();
        root.GetComponentsInChildren(marks);
        foreach (var m in marks)
        {
            if (!m.CanPress) continue;
            m.Button!.Click();
            return true;
        }
        return false;
    }

    protected override void Update() => _time += Time.UnscaledDeltaTime;

    public void Draw(IRenderer r, in Matrix3x2 world, float alpha)
    {
        var rect = Owner.LocalRect;
        float radius = Owner.GetComponent<Image>()?.CornerRadius ?? 0;
        float breath = 0.5f + 0.5f * MathF.Cos(_time * MathF.Tau / BreathSeconds);
        var colour = RingColour.WithAlpha((0.65f + 0.35f * breath) * alpha);
        float grow = RingGap + RingWidth;
        r.Shape(new ShapeDraw
        {
            Transform = world,
            Rect = new RectF(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow),
            Kind = ShapeKind.RoundedRect, Radius = radius + grow,
            Color = Color.Clear, OutlineWidth = RingWidth, OutlineColor = colour,
        });
    }
}
