namespace Quillet.Platform;

/// <summary>Runs every live tween once per frame.</summary>
public sealed class TweenManager
{
    public void Tick(float dt, float unscaledDt) { }
    public void KillTarget(object target) { }
}
