namespace Quillet.Platform;

/// <summary>
/// Named trigger animations ("Shake", "Hit", "Close") made of tween sequences: each trigger has a builder that
/// makes a fresh sequence; firing one stops the animation running on this object and plays the new one.
/// An unknown trigger does nothing. The sequences are bound to the component, so they die with it.
/// </summary>
public sealed class TriggerAnimator : Behaviour
{
    private readonly Dictionary<string, Func<Sequence>> _states = new();
    private Sequence? _running;

    /// <summary>The trigger whose animation is running, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Plays on unscaled time (animations that must run while the game is stopped).</summary>
    public bool Unscaled { get; set; }

    public TriggerAnimator Define(string trigger, Func<Sequence> build)
    {
        _states[trigger] = build;
        return this;
    }

    public bool Has(string trigger) => _states.ContainsKey(trigger);

    /// <summary>Fires a trigger; <paramref name="onDone"/> runs when its animation ends (not when it is cut short).</summary>
    public void SetTrigger(string trigger, Action? onDone = null)
    {
        if (!_states.TryGetValue(trigger, out var build)) return;
        Stop();
        var seq = build();
        Current = trigger;
        _running = seq;
        seq.SetTarget(this).SetUnscaled(Unscaled).OnComplete(() =>
        {
            if (_running == seq) { _running = null; Current = null; }
            onDone?.Invoke();
        });
    }

    /// <summary>Stops the running animation where it is.</summary>
    public void Stop()
    {
        _running?.Kill();
        _running = null;
        Current = null;
    }

    protected override void OnDestroy() => Stop();

    protected internal override Behaviour CloneComponent()
    {
        var c = (TriggerAnimator)base.CloneComponent();
        c._running = null;
        c.Current = null;
        return c;
    }
}
