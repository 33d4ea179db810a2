using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>
/// The one on/off switch of every settings panel: on is a green track with the knob on the right, off a grey one
/// with the knob on the left, so a switched-off setting reads as off at a glance wherever it is shown.
/// </summary>
public sealed class OnOffSwitch : Behaviour
{
    public static readonly Vector2 Size = new(150, 72);

    public Button button = null!;
    public SceneObject obj_on = null!;
    public SceneObject obj_off = null!;

    public bool IsOn => obj_on.ActiveSelf;

    public void Show(bool on)
    {
        obj_on.SetActive(on);
        obj_off.SetActive(!on);
    }

    public static OnOffSwitch Build(SceneObject parent, string name, Vector2 pos, Icon on, Icon off)
    {
        var holder = Ui.Panel(parent, name, pos, Size, Color.Clear, Size.Y / 2);
        var btn = holder.Owner.AddComponent<Button>();
        var onTrack = Track(holder.Owner, "obj_on", Color.Hex("#7EE07A"), Color.Hex("#3FAE55"), Size.X / 2 - Size.Y / 2, on, Color.Hex("#3FAE55"));
        var offTrack = Track(holder.Owner, "obj_off", Color.Hex("#CFC8DE"), Color.Hex("#B4ABC8"), -Size.X / 2 + Size.Y / 2, off, Theme.TextMuted);
        offTrack.SetActive(false);
        return holder.Owner.AddComponent(new OnOffSwitch { button = btn, obj_on = onTrack, obj_off = offTrack });
    }

    private static SceneObject Track(SceneObject holder, string name, Color top, Color bottom, float knobX, Icon icon, Color iconColour)
    {
        var track = Ui.Panel(holder, name, Vector2.Zero, Size, top, Size.Y / 2, 0, bottom);
        track.RaycastTarget = false;
        var knob = Ui.Circle(track.Owner, "knob", new Vector2(knobX, 0), Size.Y - 12, Theme.TextLight);
        knob.ShadowSoftness = 8;
        knob.RaycastTarget = false;
        Ui.IconImage(knob.Owner, "icon", icon, Vector2.Zero, 32, iconColour);
        return track.Owner;
    }
}
