namespace Quillet.Platform;

/// <summary>
/// A clock of one scene's own, on top of the engine's game time: the scene slows or stops its own play with
/// <see cref="Scale"/> and <see cref="Paused"/> without touching the engine's time scale, which others (an advert's
/// break) set and restore. Its frame time is the engine's frame time × scale, 0 while paused.
/// Make it the scene's first component so it has ticked before the rest of the scene reads it.
/// </summary>
public sealed class SceneClock : Behaviour
{
    public float Scale { get; set; } = 1f;
    public bool Paused { get; set; }

    /// <summary>This frame's time on this clock.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Time run on this clock since it started.</summary>
    public float Time { get; private set; }

    protected internal override void Update()
    {
        DeltaTime = Paused ? 0f : Engine.Instance.DeltaTime * Scale;
        Time += DeltaTime;
    }

    /// <summary>Yield from a routine to wait <paramref name="seconds"/> of this clock.</summary>
    public WaitUntil Wait(float seconds)
    {
        float end = Time + seconds;
        return new WaitUntil(() => Time >= end - 1e-5f);
    }
}
