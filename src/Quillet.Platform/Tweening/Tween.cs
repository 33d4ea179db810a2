using System.Numerics;

namespace Quillet.Platform;

public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last one ended (a sequence treats this as Restart).</summary>
    Incremental,
}

/// <summary>
/// An animation over time. Tweens start by themselves on the next engine frame after they are made
/// (a tween made during frame N first moves in frame N+1, by that frame's time), read their start
/// value when they actually start (after the delay) and are removed once complete or killed.
/// Configure a tween before it runs or goes into a <see cref="Sequence"/>; the setters
/// (<see cref="TweenSettings.SetEase{T}"/> and friends) return the tween for chaining.
/// Callbacks set by On... replace any earlier one of the same kind.
/// </summary>
public abstract class Tween
{
    // settings
    internal float _delay;
    internal Ease _ease;
    internal float _overshoot = Eases.DefaultOvershoot;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal bool _relative, _unscaled;
    internal object? _target, _id;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    // state
    internal readonly TweenManager _manager;
    internal Sequence? _parent;
    internal long _createdFrame;
    /// <summary>Time since the start of the delay; -1 until the tween has been reached at all.</summary>
    internal float _position = -1f;
    internal bool _killed, _completed, _paused, _captured, _startFired, _silent;
    /// <summary>Loops folded away from an endless tween's position so its float time stays precise.</summary>
    internal int _loopBase;

    private protected Tween(Ease defaultEase)
    {
        _ease = defaultEase;
        _manager = Engine.Instance.Tweens;
        _manager.Add(this);
    }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed => _position <= _delay ? 0f : _position - _delay + _loopBase * Duration;

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !_killed && !_completed;
    public bool IsPlaying => IsActive && !_paused;
    public bool IsComplete => _completed;
    public int Loops => _loops;
    public float StartDelay => _delay;
    public object? Target => _target;
    public object? Id => _id;

    // ---- control ----

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end, firing what it passes on the way.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_completed) JumpToEnd();
        KillInternal();
    }

    /// <summary>Jumps to the end (firing the remaining callbacks and OnComplete) and stops.</summary>
    public void Complete() => Kill(true);

    // ---- static entry points ----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTween<float, FloatMath>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTween<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTween<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time; a tween, so SetTarget/SetUnscaled/Kill apply.</summary>
    public static Tween Delay(float seconds, Action callback) => new DelayTween(seconds, callback);

    /// <summary>An empty sequence; add steps with Append, Join, Insert...</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween whose target is <paramref name="target"/> (inside sequences too). Returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => Engine.Instance.Tweens.KillTarget(target, complete);

    /// <summary>Kills every tween given this id with SetId. Returns how many.</summary>
    public static int KillById(object id, bool complete = false) => Engine.Instance.Tweens.KillId(id, complete);

    /// <summary>Running top-level tweens (a sequence counts once; its steps are not counted).</summary>
    public static int ActiveCount => Engine.Instance.Tweens.ActiveCount;

    // ---- time model ----

    internal bool Endless => _loops < 0 && _parent == null && Duration > 0f;

    /// <summary>Loops actually played: endless loops count once inside a sequence; a zero-length tween plays once.</summary>
    internal int EffectiveLoops => Duration <= 0f || _loops == 0 ? 1 : _loops < 0 ? (_parent == null ? -1 : 1) : _loops;

    /// <summary>Delay plus all loops (infinity for an endless top-level tween).</summary>
    internal float FullDuration
    {
        get
        {
            int l = EffectiveLoops;
            return l < 0 ? float.PositiveInfinity : _delay + Duration * l;
        }
    }

    /// <summary>Loop index and time within that loop for a position at or past the delay.</summary>
    internal void Locate(float pos, out int loop, out float inLoop)
    {
        float d = Duration;
        int loops = EffectiveLoops;
        if (d <= 0f) { loop = 0; inLoop = 0f; return; }
        float lt = pos - _delay;
        if (lt < 0f) lt = 0f;
        loop = (int)MathF.Floor(lt / d);
        if (loops > 0 && loop >= loops) { loop = loops - 1; inLoop = d; return; }
        inLoop = lt - loop * d;
        if (inLoop < 0f) inLoop = 0f;
        if (inLoop > d) inLoop = d;
    }

    /// <summary>Loops completed at a position.</summary>
    internal int CompletedLoops(float pos)
    {
        if (pos < _delay) return 0;
        float d = Duration;
        int loops = EffectiveLoops;
        if (d <= 0f) return 1;
        int n = (int)MathF.Floor((pos - _delay) / d);
        return loops > 0 && n > loops ? loops : n;
    }

    /// <summary>Linear 0..1 progress within a loop, mirrored on the way back of a yoyo.</summary>
    internal float RawProgress(int loop, float inLoop)
    {
        float d = Duration;
        float raw = d <= 0f ? 1f : inLoop / d;
        if (_loopType == LoopType.Yoyo && ((loop + _loopBase) & 1) == 1) raw = 1f - raw;
        return raw;
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (Endless)
        {
            // fold whole pairs of loops away so the position keeps its precision (pairs keep the yoyo phase)
            float d = Duration;
            if (_position - _delay > d * 4096f)
            {
                _position -= d * 2048f;
                _loopBase += 2048;
            }
        }
        Goto((_position < 0f ? 0f : _position) + dt);
    }

    /// <summary>Moves to a position (seconds since the start of the delay), in either direction, firing what is passed.</summary>
    internal void Goto(float pos)
    {
        if (_killed) return;
        float full = FullDuration;
        if (pos > full) pos = full;
        if (pos < 0f) pos = 0f;
        float old = _position;
        if (pos == old) return;
        _position = pos;
        bool forward = pos > old;
        if (!forward) _completed = false;

        if (pos < _delay)
        {
            // moved back into the delay: show the start again
            if (_captured && old >= _delay) SetToStart();
            return;
        }
        if (!_captured)
        {
            _captured = true;
            if (!TryCaptureStart()) return;
        }
        if (forward && !_startFired)
        {
            _startFired = true;
            Fire(_onStart);
            if (_killed) return;
        }
        AdvanceCore(old < _delay ? -1f : old, pos, forward);
        if (_killed) return;
        if (forward && pos >= full && old < full)
        {
            _completed = true;
            OnCompleted();
            if (_killed) return;
            Fire(_onComplete);
        }
    }

    /// <summary>Applies the state at <paramref name="pos"/> and fires OnUpdate / OnStepComplete (sequences also drive their steps).</summary>
    /// <param name="old">Previous position, or -1 when the tween was not yet past its delay.</param>
    private protected abstract void AdvanceCore(float old, float pos, bool forward);

    /// <summary>Reads the start value(s). Runs once, when the tween first reaches the end of its delay.</summary>
    private protected virtual void CaptureStart() { }

    /// <summary>Shows the state at the very start (used when rewinding).</summary>
    private protected abstract void SetToStart();

    /// <summary>Runs just before OnComplete.</summary>
    private protected virtual void OnCompleted() { }

    /// <summary>Back to "not reached": the start is shown again and the next pass starts afresh.</summary>
    internal virtual void Rewind()
    {
        if (_killed) return;
        if (_captured && _position >= _delay) SetToStart();
        _position = -1f;
        _completed = false;
    }

    private void JumpToEnd()
    {
        if (Endless)
        {
            // an endless tween completes at the end of the loop it is in
            float d = Duration;
            float lt = MathF.Max(0f, _position - _delay);
            float end = _delay + (MathF.Floor(lt / d) + 1f) * d;
            Goto(end);
            if (_killed) return;
            _completed = true;
            OnCompleted();
            if (_killed) return;
            Fire(_onComplete);
            return;
        }
        Goto(FullDuration);
    }

    internal virtual void KillInternal()
    {
        if (_killed) return;
        _killed = true;
        Fire(_onKill);
    }

    internal bool TargetGone => _target is SceneObject { IsDestroyed: true } || _target is Behaviour { IsDestroyed: true };

    internal bool IsSilenced
    {
        get
        {
            for (Tween? t = this; t != null; t = t._parent)
                if (t._silent) return true;
            return false;
        }
    }

    /// <summary>Runs a callback; a throwing callback is logged and the tween goes on.</summary>
    internal void Fire(Action? a)
    {
        if (a == null || IsSilenced) return;
        try { a(); }
        catch (Exception e) { TweenManager.Report("tween callback failed", e); }
    }

    /// <summary>Reads the start value(s); a throwing read is logged and kills the tween (it would fail every frame).</summary>
    private bool TryCaptureStart()
    {
        // called directly: a delegate made from the method would cost an allocation at every tween's start
        try { CaptureStart(); return true; }
        catch (Exception e)
        {
            TweenManager.Report("tween stopped, its value could not be read or set", e);
            KillInternal();
            return false;
        }
    }
}

/// <summary>Chainable settings shared by every tween; each returns the tween with its own type kept.</summary>
public static class TweenSettings
{
    /// <param name="overshoot">How far the back curves pull past their ends.</param>
    public static T SetEase<T>(this T t, Ease ease, float overshoot = Eases.DefaultOvershoot) where T : Tween
    {
        t._ease = ease;
        t._overshoot = overshoot;
        return t;
    }

    /// <summary>Waits this long (game time, or unscaled) before starting; start values are read after the wait.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t._delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return t;
    }

    /// <param name="count">Number of loops; -1 loops forever (inside a sequence, forever counts as once).</param>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t._loops = count < 0 ? -1 : count == 0 ? 1 : count;
        t._loopType = type;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t._relative = relative;
        return t;
    }

    /// <summary>Runs on real time, ignoring the engine's time scale (top-level tweens only).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween
    {
        t._unscaled = unscaled;
        return t;
    }

    /// <summary>The object this tween belongs to: Tween.KillAll(target) stops it, and it stops by itself once the target is destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t._manager.Index(t, t._target, target, byId: false);
        t._target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t._manager.Index(t, t._id, id, byId: true);
        t._id = id;
        return t;
    }

    /// <summary>Once, when the delay has passed and the tween starts moving.</summary>
    public static T OnStart<T>(this T t, Action? a) where T : Tween { t._onStart = a; return t; }
    /// <summary>Every time the tween moves.</summary>
    public static T OnUpdate<T>(this T t, Action? a) where T : Tween { t._onUpdate = a; return t; }
    /// <summary>At the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T t, Action? a) where T : Tween { t._onStepComplete = a; return t; }
    /// <summary>When the last loop ends (also by Kill(true) / Complete()).</summary>
    public static T OnComplete<T>(this T t, Action? a) where T : Tween { t._onComplete = a; return t; }
    /// <summary>When the tween is removed: killed, or done (after OnComplete).</summary>
    public static T OnKill<T>(this T t, Action? a) where T : Tween { t._onKill = a; return t; }

    /// <summary>Holds a top-level tween where it is. Steps of a sequence follow their sequence.</summary>
    public static T Pause<T>(this T t) where T : Tween { t._paused = true; return t; }
    public static T Play<T>(this T t) where T : Tween { t._paused = false; return t; }
}
