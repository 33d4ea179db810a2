using System.Diagnostics;
using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>Killing the tweens of n objects one object at a time, as a board does when it clears: milliseconds for all n.</summary>
public static class TweenKill
{
    public static double Measure(int n)
    {
        using var host = new HeadlessHost(store: new MemoryStore());
        var objs = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            var o = SceneObject.Create("o" + i);
            objs[i] = o;
            Tween.To(() => o.LocalPosition, v => o.LocalPosition = v, new System.Numerics.Vector2(10, 10), 5f).SetTarget(o);
            Tween.To(() => o.LocalScale, v => o.LocalScale = v, new System.Numerics.Vector2(2, 2), 5f).SetTarget(o);
            Tween.Sequence()
                .Append(Tween.To(() => o.LocalRotation, v => o.LocalRotation = v, 90f, 1f).SetTarget(o))
                .AppendInterval(1f);
        }
        host.StepFrames(2);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) Tween.KillAll(objs[i]);
        double ms = sw.Elapsed.TotalMilliseconds;
        host.StepFrames(1);
        return ms;
    }
}
