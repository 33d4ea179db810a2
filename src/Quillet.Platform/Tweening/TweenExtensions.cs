using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// One-line animations of objects and widgets. Each tween's target is the object or component it
/// animates, so <c>DoKill()</c> on that object/component (or destroying it) stops it. Note that an
/// object's tweens and its components' tweens are separate: <c>obj.DoKill()</c> stops moves, scales
/// and turns; <c>image.DoKill()</c> stops that image's fades and colours.
/// Values are tweened as plain numbers: rotations do not wrap to the shorter way round.
/// </summary>
public static class TweenExtensions
{
    // ---- SceneObject: position ----

    /// <summary>Moves the pivot to a world (design-space) point.</summary>
    public static Tween DoMove(this SceneObject o, Vector2 worldTarget, float duration) =>
        Tween.To(() => o.Position, v => o.Position = v, worldTarget, duration).SetTarget(o);

    public static Tween DoMoveX(this SceneObject o, float worldX, float duration) =>
        Tween.To(() => o.Position.X, x => o.Position = new Vector2(x, o.Position.Y), worldX, duration).SetTarget(o);

    public static Tween DoMoveY(this SceneObject o, float worldY, float duration) =>
        Tween.To(() => o.Position.Y, y => o.Position = new Vector2(o.Position.X, y), worldY, duration).SetTarget(o);

    /// <summary>Moves the pivot within the parent's space.</summary>
    public static Tween DoLocalMove(this SceneObject o, Vector2 target, float duration) =>
        Tween.To(() => o.LocalPosition, v => o.LocalPosition = v, target, duration).SetTarget(o);

    public static Tween DoLocalMoveX(this SceneObject o, float x, float duration) =>
        Tween.To(() => o.LocalPosition.X, v => o.LocalPosition = new Vector2(v, o.LocalPosition.Y), x, duration).SetTarget(o);

    public static Tween DoLocalMoveY(this SceneObject o, float y, float duration) =>
        Tween.To(() => o.LocalPosition.Y, v => o.LocalPosition = new Vector2(o.LocalPosition.X, v), y, duration).SetTarget(o);

    /// <summary>Jumps to a local point: <paramref name="jumps"/> hops, each rising <paramref name="power"/> units above the straight line.</summary>
    public static Tween DoLocalJump(this SceneObject o, Vector2 end, float power, int jumps, float duration) =>
        new JumpTween(() => o.LocalPosition, v => o.LocalPosition = v, end, power, jumps, duration).SetTarget(o);

    /// <summary>Jumps to a world point (the hops rise along world y).</summary>
    public static Tween DoJump(this SceneObject o, Vector2 worldEnd, float power, int jumps, float duration) =>
        new JumpTween(() => o.Position, v => o.Position = v, worldEnd, power, jumps, duration).SetTarget(o);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> units, settling back where it was.</summary>
    public static Tween DoShakePosition(this SceneObject o, float duration, float strength, int vibrato = 10) =>
        DoShakePosition(o, duration, new Vector2(strength, strength), vibrato);

    public static Tween DoShakePosition(this SceneObject o, float duration, Vector2 strength, int vibrato = 10) =>
        new ShakeTween(() => o.LocalPosition, v => o.LocalPosition = v, strength, duration, vibrato).SetTarget(o);

    /// <summary>Shakes the rotation by up to <paramref name="strength"/> degrees, settling back where it was.</summary>
    public static Tween DoShakeRotation(this SceneObject o, float duration, float strength, int vibrato = 10) =>
        new ShakeTween(() => new Vector2(o.LocalRotation, 0f), v => o.LocalRotation = v.X, new Vector2(strength, 0f), duration, vibrato)
            .SetTarget(o);

    /// <summary>Kicks the local position by <paramref name="punch"/> and springs back.</summary>
    public static Tween DoPunchPosition(this SceneObject o, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween<Vector2, Vector2Math>(() => o.LocalPosition, v => o.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(o);

    // ---- SceneObject: scale and rotation ----

    public static Tween DoScale(this SceneObject o, float scale, float duration) => DoScale(o, new Vector2(scale, scale), duration);

    public static Tween DoScale(this SceneObject o, Vector2 scale, float duration) =>
        Tween.To(() => o.LocalScale, v => o.LocalScale = v, scale, duration).SetTarget(o);

    public static Tween DoScaleX(this SceneObject o, float x, float duration) =>
        Tween.To(() => o.LocalScale.X, v => o.LocalScale = new Vector2(v, o.LocalScale.Y), x, duration).SetTarget(o);

    public static Tween DoScaleY(this SceneObject o, float y, float duration) =>
        Tween.To(() => o.LocalScale.Y, v => o.LocalScale = new Vector2(o.LocalScale.X, v), y, duration).SetTarget(o);

    /// <summary>Kicks the scale by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tween DoPunchScale(this SceneObject o, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween<Vector2, Vector2Math>(() => o.LocalScale, v => o.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(o);

    /// <summary>Turns the local rotation (degrees, counter-clockwise) to a value, or by it with SetRelative.</summary>
    public static Tween DoRotate(this SceneObject o, float degrees, float duration) =>
        Tween.To(() => o.LocalRotation, v => o.LocalRotation = v, degrees, duration).SetTarget(o);

    public static Tween DoPunchRotation(this SceneObject o, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween<float, FloatMath>(() => o.LocalRotation, v => o.LocalRotation = v, degrees, duration, vibrato, elasticity).SetTarget(o);

    /// <summary>Kills every tween whose target is this object (not those of its components or children).</summary>
    public static int DoKill(this SceneObject o, bool complete = false) => Tween.KillAll(o, complete);

    /// <summary>Kills the tweens of this object and of its components (its images' fades, its labels' colours...),
    /// and with <paramref name="includeChildren"/> those of the whole subtree.</summary>
    public static int DoKillAll(this SceneObject o, bool includeChildren = false, bool complete = false)
    {
        int n = Tween.KillAll(o, complete);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) n += Tween.KillAll(comps[i], complete);
        if (includeChildren)
            for (int i = 0; i < o.ChildCount; i++) n += DoKillAll(o.GetChild(i), true, complete);
        return n;
    }

    // ---- widgets ----

    public static Tween DoFade(this Image img, float alpha, float duration) =>
        Tween.To(() => img.Color.A, a => img.Color = img.Color.WithAlpha(Math.Clamp(a, 0f, 1f)), alpha, duration).SetTarget(img);

    /// <summary>Tweens all four channels, alpha included.</summary>
    public static Tween DoColor(this Image img, Color color, float duration) =>
        Tween.To(() => img.Color, c => img.Color = c, color, duration).SetTarget(img);

    public static Tween DoFillAmount(this Image img, float fill, float duration) =>
        Tween.To(() => img.FillAmount, f => img.FillAmount = Math.Clamp(f, 0f, 1f), fill, duration).SetTarget(img);

    public static Tween DoFade(this Label label, float alpha, float duration) =>
        Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(Math.Clamp(a, 0f, 1f)), alpha, duration).SetTarget(label);

    public static Tween DoColor(this Label label, Color color, float duration) =>
        Tween.To(() => label.Color, c => label.Color = c, color, duration).SetTarget(label);

    public static Tween DoFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = Math.Clamp(a, 0f, 1f), alpha, duration).SetTarget(group);

    /// <summary>Kills every tween whose target is this component.</summary>
    public static int DoKill(this Behaviour component, bool complete = false) => Tween.KillAll(component, complete);
}
