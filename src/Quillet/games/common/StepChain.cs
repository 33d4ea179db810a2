using Quillet.Platform;

namespace Quillet.Games.Common;

/// <summary>
/// A board's running step chain: the tweens whose ends call the next step of the model. A new game or leaving the
/// board kills them all, so no step of an abandoned chain runs afterwards.
/// </summary>
public sealed class StepChain
{
    private readonly List<Tween> _tweens = new();

    /// <summary>The next step after <paramref name="delay"/> seconds: an empty timed sequence whose end runs it.</summary>
    public void After(float delay, Action next)
    {
        var s = Tween.Sequence().AppendInterval(delay);
        Track(s);
        s.OnComplete(next);
    }

    /// <summary>Counts a tween whose end carries the chain on.</summary>
    public void Track(Tween t)
    {
        _tweens.RemoveAll(static x => !x.IsActive);
        _tweens.Add(t);
    }

    /// <summary>Drops every pending continuation.</summary>
    public void Kill()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }
}

/// <summary>The combo banner of the grid games: the count pops in with an overshoot, stays half a second and goes.</summary>
public static class ComboBanner
{
    /// <summary>Shows the banner for <paramref name="count"/> merges in a row; fewer than two show nothing.</summary>
    public static void Play(SceneObject banner, Label label, int count)
    {
        if (count < 2) return;
        label.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        banner.DoKill();
        banner.SetActive(true);
        banner.LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
        Tween.Sequence()
            .Append(banner.DoScale(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .OnComplete(() => banner.SetActive(false))
            .SetTarget(banner);
    }
}
