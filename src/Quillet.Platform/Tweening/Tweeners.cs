using System.Numerics;

namespace Quillet.Platform;

/// <summary>A tween that sets a value from its eased progress (everything but sequences).</summary>
internal abstract class SimpleTween : Tween
{
    private readonly float _duration;

    protected SimpleTween(float duration) : base(Ease.OutQuad)
    {
        _duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    public override float Duration => _duration;

    /// <param name="eased">Eased progress of the current loop.</param>
    /// <param name="raw">Linear progress of the current loop (mirrored on a yoyo's way back).</param>
    /// <param name="loop">Index of the current loop (for incremental loops).</param>
    protected abstract void Apply(float eased, float raw, int loop);

    private protected override void AdvanceCore(float old, float pos, bool forward)
    {
        Locate(pos, out int loop, out float inLoop);
        float raw = RawProgress(loop, inLoop);
        if (!ApplySafe(Eases.Evaluate(_ease, raw, _overshoot), raw, loop + _loopBase)) return;
        Fire(_onUpdate);
        if (_killed || !forward || _onStepComplete == null) return;
        int steps = CompletedLoops(pos) - (old < 0f ? 0 : CompletedLoops(old));
        if (steps > 1000) steps = 1000; // an enormous frame over a tiny loop: do not stall the game
        for (int i = 0; i < steps && !_killed; i++) Fire(_onStepComplete);
    }

    private protected override void SetToStart() => ApplySafe(0f, 0f, 0);

    private bool ApplySafe(float eased, float raw, int loop)
    {
        try
        {
            Apply(eased, raw, loop);
            return true;
        }
        catch (Exception e)
        {
            TweenManager.Report("tween stopped, its value could not be set", e);
            KillInternal();
            return false;
        }
    }
}

/// <summary>Arithmetic a value tween needs on its value type.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    /// <summary>a + d·k</summary>
    static abstract T AddScaled(T a, T d, float k);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float AddScaled(float a, float d, float k) => a + d * k;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 AddScaled(Vector2 a, Vector2 d, float k) => a + d * k;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    // overshooting eases must not push channels out of range
    public static Color AddScaled(Color a, Color d, float k) =>
        new(Math.Clamp(a.R + d.R * k, 0f, 1f), Math.Clamp(a.G + d.G * k, 0f, 1f),
            Math.Clamp(a.B + d.B * k, 0f, 1f), Math.Clamp(a.A + d.A * k, 0f, 1f));
}

/// <summary>From the value read at start to an end value (or by an offset when relative).</summary>
internal sealed class ValueTween<T, M> : SimpleTween where T : struct where M : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private T _start, _change;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = endValue;
    }

    private protected override void CaptureStart()
    {
        _start = _getter();
        var end = _relative ? M.Add(_start, _endSetting) : _endSetting;
        _change = M.Sub(end, _start);
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        float k = _loopType == LoopType.Incremental ? loop + eased : eased;
        _setter(M.AddScaled(_start, _change, k));
    }
}

/// <summary>A tween that only waits, then calls back.</summary>
internal sealed class DelayTween(float seconds, Action callback) : SimpleTween(seconds)
{
    protected override void Apply(float eased, float raw, int loop) { }
    private protected override void OnCompleted() => Fire(callback);
}

/// <summary>Moves to an end point along hops that rise <c>power</c> units above the straight line.</summary>
internal sealed class JumpTween : SimpleTween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _endSetting;
    private readonly float _power;
    private readonly int _jumps;
    private Vector2 _start, _change;

    public JumpTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float power, int jumps, float duration)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    private protected override void CaptureStart()
    {
        _start = _getter();
        _change = (_relative ? _start + _endSetting : _endSetting) - _start;
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        float k = _loopType == LoopType.Incremental ? loop + eased : eased;
        // hops follow linear time so every landing is a real touch-down and the last one is at the end
        float u = raw * _jumps;
        float f = u - MathF.Floor(u);
        if (raw >= 1f) f = 0f;
        float hop = 4f * f * (1f - f);
        _setter(_start + _change * k + new Vector2(0f, _power * hop));
    }
}

/// <summary>Swings from the start value towards start + punch and back, fading out, ending at the start.</summary>
internal sealed class PunchTween<T, M> : SimpleTween where T : struct where M : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private T _start;

    public PunchTween(Func<T> getter, Action<T> setter, T punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void CaptureStart() => _start = _getter();

    protected override void Apply(float eased, float raw, int loop)
    {
        float w = 0f;
        if (eased > 0f && eased < 1f)
        {
            w = MathF.Sin(eased * MathF.PI * _vibrato) * (1f - eased);
            if (w < 0f) w *= _elasticity; // elasticity: how far it swings back past the start
        }
        _setter(M.AddScaled(_start, _punch, w));
    }
}

/// <summary>Random offsets around the start that shrink to nothing; random draws come from the engine's source.</summary>
internal sealed class ShakeTween : SimpleTween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _strength;
    private readonly Vector2[] _points;
    private Vector2 _start;

    public ShakeTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _points = new Vector2[Math.Max(1, vibrato) + 1];
        // a shake reads as even, not eased
        _ease = Ease.Linear;
    }

    private protected override void CaptureStart()
    {
        _start = _getter();
        var rnd = Engine.Instance.Random;
        int n = _points.Length - 1;
        _points[0] = Vector2.Zero;
        _points[n] = Vector2.Zero;
        for (int i = 1; i < n; i++)
        {
            float a = rnd.Value() * MathF.PI * 2f;
            float fade = 1f - i / (float)n;
            _points[i] = new Vector2(MathF.Cos(a) * _strength.X, MathF.Sin(a) * _strength.Y) * fade;
        }
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        int n = _points.Length - 1;
        float u = Math.Clamp(eased, 0f, 1f) * n;
        int i = Math.Min((int)u, n - 1);
        _setter(_start + Vector2.Lerp(_points[i], _points[i + 1], u - i));
    }
}
