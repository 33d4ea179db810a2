using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

public class TweenTests
{
    private const float F = HeadlessHost.Frame;

    [Fact]
    public void Move_reaches_target_and_completes()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        bool done = false;
        o.DoLocalMove(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.StepFrames(15);
        Assert.Equal(50f, o.LocalPosition.X, 2);
        host.StepFrames(15);
        Assert.Equal(100f, o.LocalPosition.X, 3);
        Assert.True(done);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Sequence_smoke()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        var log = new List<string>();
        Tween.Sequence()
            .Append(o.DoScale(1.1f, 0.2f).SetEase(Ease.OutBack))
            .Append(o.DoScale(1f, 0.1f))
            .InsertCallback(0.25f, () => log.Add("cb"))
            .OnComplete(() => log.Add("done"));
        host.Step(0.5f);
        Assert.Equal(new[] { "cb", "done" }, log);
        Assert.Equal(1f, o.LocalScale.X, 4);
    }
}
