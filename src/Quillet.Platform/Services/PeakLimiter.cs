namespace Quillet.Platform;

/// <summary>
/// The last stage of the mix: when sounds pile up past <see cref="Ceiling"/> it turns the whole mix down at once
/// (no sample passes the ceiling) and lets it back up over <see cref="ReleaseSeconds"/>, so overlaps never clip.
/// Below the ceiling it leaves the sound untouched.
/// </summary>
public sealed class PeakLimiter
{
    public const float Ceiling = 0.98f;
    public const float ReleaseSeconds = 0.12f;

    private readonly float _recover;
    private float _gain = 1f;

    public PeakLimiter(int sampleRate)
    {
        // per frame, the gain closes this share of its distance to 1
        _recover = 1f - MathF.Exp(-1f / (ReleaseSeconds * Math.Max(1, sampleRate)));
    }

    /// <summary>The gain in force after the last frame processed (1: untouched).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) return;
        for (int f = 0; f + channels <= samples.Length; f += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[f + c]));
            _gain += (1f - _gain) * _recover;
            if (peak * _gain > Ceiling) _gain = Ceiling / peak;
            if (_gain >= 0.99999f) continue;
            for (int c = 0; c < channels; c++) samples[f + c] *= _gain;
        }
    }
}
