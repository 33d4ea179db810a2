using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>
/// The blood tray as the board and the lesson both have it: the five slot anchors, the views standing in them, the
/// queue moving up after a drop and the flight of the next value onto a block.
/// </summary>
public static class BloodTray
{
    public const float FlightSeconds = 0.2f;
    public const float ShiftSeconds = 0.2f;

    /// <summary>Slot anchors in the tray: the next value large on the left, the queue smaller to its right.</summary>
    public static readonly (Vector2 Pos, float Scale)[] Slots =
    {
        (new(-212, 0), 0.8f), (new(-62, 0), 0.6f), (new(42, 0), 0.6f), (new(146, 0), 0.6f), (new(250, 0), 0.6f),
    };

    /// <summary>The five slot anchors with their sockets, under the tray's container.</summary>
    public static SceneObject[] BuildSlots(SceneObject container)
    {
        var anchors = new SceneObject[Slots.Length];
        for (int i = 0; i < anchors.Length; i++)
        {
            var (pos, scale) = Slots[i];
            var anchor = Ui.Node(container, "slot" + i, pos, new Vector2(120, 120));
            anchor.LocalScale = new Vector2(scale, scale);
            var socket = Ui.Circle(anchor, "img_socket", Vector2.Zero, 120, Color.Black.WithAlpha(0.18f));
            socket.OutlineWidth = 4;
            socket.OutlineColor = Color.White.WithAlpha(i == 0 ? 0.35f : 0.15f);
            socket.RaycastTarget = false;
            anchors[i] = anchor;
        }
        return anchors;
    }

    /// <summary>Stands a view in its slot: the anchor's place and size.</summary>
    public static void Place(G00105 view, SceneObject anchor)
    {
        view.Owner.LocalPosition = anchor.LocalPosition;
        view.Owner.LocalScale = anchor.LocalScale;
    }

    /// <summary>
    /// After the next value left: every view moves one slot to the left, taking that slot's place and size, and the
    /// one that arrives in slot 0 starts to pulse once it has its size. The last slot is left empty.
    /// </summary>
    public static void Shift(G00105?[] views, SceneObject[] anchors)
    {
        for (int i = 1; i < views.Length; i++)
        {
            var v = views[i];
            views[i - 1] = v;
            views[i] = null;
            if (v == null) continue;
            v.Index = i - 1;
            v.StopAnimations();
            var anchor = anchors[i - 1];
            v.Owner.DoLocalMove(anchor.LocalPosition, ShiftSeconds);
            var grow = v.Owner.DoScale(anchor.LocalScale.X, ShiftSeconds);
            if (i == 1) grow.OnComplete(() => v.SetEnable(true));
        }
    }

    /// <summary>
    /// The next value flies from its slot onto the block under <paramref name="root"/> (drawn above the board) and
    /// takes no taps meanwhile; <paramref name="land"/> runs as it arrives. With <paramref name="fade"/> it then takes
    /// the block's colour and fades out growing. It is destroyed at the end, before <paramref name="gone"/> runs.
    /// </summary>
    public static Sequence Fly(G00105 view, SceneObject root, G00101 block, bool fade, Action land, Action? gone = null)
    {
        view.StopAnimations();
        view.disabled = true;
        view.img_block.RaycastTarget = false;
        view.Owner.SetParent(root, true);
        var target = root.InverseTransformPoint(block.Owner.Position);
        var seq = Tween.Sequence()
            .Append(view.Owner.DoLocalMove(target, FlightSeconds))
            .AppendCallback(land);
        if (fade)
        {
            seq.AppendCallback(() =>
                {
                    view.img_block.Color = block.Colour;
                    view.img_block.BottomColor = null;
                    view.txt_num.Owner.SetActive(false);
                })
                .Append(view.img_block.DoFade(0f, 0.8f))
                .Join(view.Owner.DoScale(1.5f, 0.5f));
        }
        seq.OnComplete(() =>
        {
            SceneObject.Destroy(view.Owner);
            gone?.Invoke();
        });
        return seq;
    }
}
