using Quillet.Platform;

namespace Quillet.Shell.Audio;

/// <summary>Oscillator shapes used by the sound designs.</summary>
public enum Wave
{
    Sine,
    Triangle,
    /// <summary>Square with rounded edges: bright but not harsh at 22 kHz.</summary>
    SoftSquare,
    /// <summary>First three harmonics of a saw: reedy without aliasing.</summary>
    Warm,
}

/// <summary>
/// Small additive synthesiser: everything renders into a float buffer (one sample per slot, -1..1 before
/// mixing), then becomes a 16-bit clip. Kept allocation-light so the whole bank builds in a few tens of ms.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;
    private const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>
    /// Adds a tone gliding from f0 to f1 (exponentially, as the ear hears pitch). The envelope rises over
    /// <paramref name="attack"/>, then decays with time constant <paramref name="decay"/> (0: fades linearly to
    /// the end). <paramref name="wrap"/> folds a tail that runs past the buffer's end back to its start (loops).
    /// </summary>
    public static void Tone(float[] buf, float t0, float dur, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.004f, float decay = 0f, bool wrap = false, float vibratoDepth = 0f, float vibratoRate = 5f)
    {
        int start = (int)(t0 * SampleRate);
        int n = Span(buf, start, dur, wrap);
        if (n <= 0) return;
        if (wave == Wave.Sine && f1 == f0 && vibratoDepth <= 0)
        {
            SteadySine(buf, start, n, f0, amp, attack, decay, wrap);
            return;
        }
        int len = buf.Length;
        float phase = 0f, vib = 0f;
        // pitch glides geometrically: one multiply per sample instead of a power
        float glide = f1 == f0 ? 1f : MathF.Pow(f1 / f0, 1f / n);
        float f = f0;
        float invN = 1f / n;
        int attackN = Math.Max(1, (int)(attack * SampleRate));
        int tailN = Math.Min(n, SampleRate / 200); // 5 ms fade so nothing ends in a click
        float decayK = decay > 0 ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        float env = 1f;
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= len)
            {
                if (!wrap) break;
                idx %= len;
            }
            float u = i * invN;
            float fi = f;
            f *= glide;
            if (vibratoDepth > 0)
            {
                vib += vibratoRate / SampleRate;
                fi *= 1f + vibratoDepth * MathF.Sin(TwoPi * vib);
            }
            phase += fi / SampleRate;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            float s = Osc(wave, phase);
            float a = i < attackN ? i / (float)attackN : 1f;
            float shape;
            if (decay > 0) { shape = env; env *= decayK; }
            else shape = 1f - u;
            if (i >= n - tailN) a *= (n - i) / (float)tailN;
            buf[idx] += s * amp * a * shape;
        }
    }

    /// <summary>
    /// The common case of <see cref="Tone"/> (a sine at one pitch) without any trigonometry per sample: a unit
    /// phasor turned by a fixed step, in double so it keeps its length over long pad notes.
    /// </summary>
    private static void SteadySine(float[] buf, int start, int n, float freq, float amp, float attack, float decay, bool wrap)
    {
        int len = buf.Length;
        double w = 2.0 * Math.PI * freq / SampleRate;
        double cr = Math.Cos(w), ci = Math.Sin(w);
        double zr = 1.0, zi = 0.0;
        float invN = 1f / n;
        int attackN = Math.Max(1, (int)(attack * SampleRate));
        int tailN = Math.Min(n, SampleRate / 200);
        float decayK = decay > 0 ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        float env = 1f;
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= len)
            {
                if (!wrap) break;
                idx %= len;
            }
            double nr = zr * cr - zi * ci;
            zi = zr * ci + zi * cr;
            zr = nr;
            float a = i < attackN ? i / (float)attackN : 1f;
            float shape;
            if (decay > 0) { shape = env; env *= decayK; }
            else shape = 1f - i * invN;
            if (i >= n - tailN) a *= (n - i) / (float)tailN;
            buf[idx] += (float)zi * amp * a * shape;
        }
    }

    /// <summary>A struck bell (two-operator FM): bright at the hit, mellowing as it rings.</summary>
    public static void Bell(float[] buf, float t0, float dur, float freq, float amp, float ratio = 3.5f,
        float index = 2.2f, float decay = 0.25f, bool wrap = false)
    {
        int start = (int)(t0 * SampleRate);
        int n = Span(buf, start, dur, wrap);
        if (n <= 0) return;
        int len = buf.Length;
        float pc = 0f;
        float dc = freq / SampleRate;
        // the modulator runs at a fixed pitch: turn a phasor instead of calling sin
        double wm = 2.0 * Math.PI * freq * ratio / SampleRate;
        double cr = Math.Cos(wm), ci = Math.Sin(wm), zr = 1.0, zi = 0.0;
        float k = MathF.Exp(-1f / (decay * SampleRate));
        float kIndex = MathF.Exp(-1f / (decay * 0.5f * SampleRate));
        float env = 1f, ind = index;
        int attackN = SampleRate / 500;
        int tailN = Math.Min(n, SampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= len)
            {
                if (!wrap) break;
                idx %= len;
            }
            pc += dc; if (pc >= 1f) pc -= 1f;
            double nr = zr * cr - zi * ci;
            zi = zr * ci + zi * cr;
            zr = nr;
            float s = MathF.Sin(TwoPi * pc + ind * (float)zi);
            float a = i < attackN ? i / (float)attackN : 1f;
            if (i >= n - tailN) a *= (n - i) / (float)tailN;
            buf[idx] += s * amp * env * a;
            env *= k;
            ind *= kIndex;
        }
    }

    /// <summary>
    /// Adds filtered noise: a low-pass whose cut-off glides from c0 to c1 Hz; with <paramref name="highPass"/> the
    /// low part is removed instead (hiss, cymbals). Envelope as in <see cref="Tone"/>.
    /// </summary>
    public static void Noise(float[] buf, float t0, float dur, float amp, float c0, float c1, ref uint seed,
        float attack = 0.002f, float decay = 0f, bool highPass = false, bool wrap = false)
    {
        int start = (int)(t0 * SampleRate);
        int n = Span(buf, start, dur, wrap);
        if (n <= 0) return;
        int len = buf.Length;
        float y = 0f, y2 = 0f;
        float invN = 1f / n;
        int attackN = Math.Max(1, (int)(attack * SampleRate));
        int tailN = Math.Min(n, SampleRate / 200);
        float decayK = decay > 0 ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        float env = 1f;
        float glide = c1 == c0 ? 1f : MathF.Pow(c1 / c0, 1f / n);
        float fc = c0;
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= len)
            {
                if (!wrap) break;
                idx %= len;
            }
            float u = i * invN;
            float w = TwoPi * fc / SampleRate;
            float alpha = w / (1f + w); // one-pole coefficient, close to 1 - e^-w
            fc *= glide;
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float x = (seed >> 8) * (2f / 16777216f) - 1f;
            y += alpha * (x - y);
            y2 += alpha * (y - y2); // second pole: softer, less fizzy
            float s = highPass ? x - y2 : y2;
            float a = i < attackN ? i / (float)attackN : 1f;
            float shape;
            if (decay > 0) { shape = env; env *= decayK; }
            else shape = 1f - u;
            if (i >= n - tailN) a *= (n - i) / (float)tailN;
            buf[idx] += s * amp * a * shape;
        }
    }

    /// <summary>Samples a sound covers; without wrapping it stops at the buffer's end, so its closing fade lands inside.</summary>
    private static int Span(float[] buf, int start, float dur, bool wrap)
    {
        int n = (int)(dur * SampleRate);
        return wrap ? Math.Min(n, buf.Length) : Math.Min(n, buf.Length - start);
    }

    /// <summary>A soft pluck: a triangle-ish tone with a fast decay and a little brightness at the onset.</summary>
    public static void Pluck(float[] buf, float t0, float dur, float freq, float amp, bool wrap = false)
    {
        Tone(buf, t0, dur, freq, freq, amp, Wave.Triangle, 0.003f, dur * 0.3f, wrap);
        Tone(buf, t0, MathF.Min(dur, 0.08f), freq * 2f, freq * 2f, amp * 0.35f, Wave.Sine, 0.002f, 0.03f, wrap);
    }

    /// <summary>Frequency of a note given as semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Scales the buffer so its peak sits at <paramref name="peak"/> and converts it to a clip.</summary>
    public static AudioClip ToClip(string name, float[] buf, float peak = 0.8f)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > max) max = a;
        }
        float g = max > 1e-6f ? peak / max : 0f;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float v = buf[i] * g;
            if (v > 1f) v = 1f; else if (v < -1f) v = -1f;
            pcm[i] = (short)MathF.Round(v * 32767f);
        }
        return new AudioClip(name, pcm, SampleRate);
    }

    private static float Osc(Wave w, float p)
    {
        switch (w)
        {
            case Wave.Triangle:
                return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            case Wave.SoftSquare:
            {
                float s = MathF.Sin(TwoPi * p);
                // a cheap rounded square: saturate the sine
                float x = s * 3f;
                return x / (1f + MathF.Abs(x)) * 1.33f;
            }
            case Wave.Warm:
            {
                float a = TwoPi * p;
                return (MathF.Sin(a) + 0.5f * MathF.Sin(2f * a) + 0.33f * MathF.Sin(3f * a)) * 0.6f;
            }
            default:
                return MathF.Sin(TwoPi * p);
        }
    }
}
