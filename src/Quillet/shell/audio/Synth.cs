using Quillet.Platform;

namespace Quillet.Shell.Audio;

/// <summary>How loud an effect should sound beside the others: soft interface ticks, firmer play, bright rewards.</summary>
public enum SoundCategory { Soft, Play, Reward }

/// <summary>The bank's loudness rule: a target per category and one peak ceiling for every effect.</summary>
public static class Loudness
{
    /// <summary>Loudest window the loudness is read over, in seconds (a short burst is heard by its loudest part).</summary>
    public const float Window = 0.05f;
    /// <summary>No effect peaks above this: two effects and the music (at its volume) together stay under full scale.</summary>
    public const float Ceiling = 0.30f;

    /// <summary>Target loudness in dB of full scale.</summary>
    public static float Target(SoundCategory c) => c switch
    {
        SoundCategory.Soft => -26f,
        SoundCategory.Play => -22f,
        _ => -20f,
    };

    /// <summary>The RMS of the loudest <see cref="Window"/> of the buffer, in dB of full scale.</summary>
    public static float Of(ReadOnlySpan<float> buf, int rate)
    {
        int w = Math.Max(1, Math.Min(buf.Length, (int)(Window * rate)));
        double sum = 0, best = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            sum += buf[i] * (double)buf[i];
            if (i >= w) sum -= buf[i - w] * (double)buf[i - w];
            if (i >= w - 1 && sum > best) best = sum;
        }
        double rms = Math.Sqrt(Math.Max(0, best) / w);
        return rms > 1e-9 ? (float)(20 * Math.Log10(rms)) : -200f;
    }
}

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
/// Every source stays under <see cref="BandLimit"/>, the top of what the game's rate can carry, so nothing folds
/// back as a clang; rendering at a higher rate (<see cref="RenderAt"/>) shows whether anything reaches past it.
/// </summary>
public static class Synth
{
    public const int GameRate = 22050;
    /// <summary>No partial is made above this (a little under the game rate's Nyquist frequency).</summary>
    public const float BandLimit = GameRate * 0.45f;
    private const float TwoPi = MathF.PI * 2f;

    private static readonly AsyncLocal<int> s_rate = new();

    /// <summary>The rate sounds render at: the game's, unless a scope of <see cref="RenderAt"/> says otherwise.</summary>
    public static int SampleRate => s_rate.Value == 0 ? GameRate : s_rate.Value;

    /// <summary>Renders at <paramref name="rate"/> on this flow (and the tasks it starts) until disposed: for measuring.</summary>
    public static IDisposable RenderAt(int rate)
    {
        int before = s_rate.Value;
        s_rate.Value = rate;
        return new Scope(() => s_rate.Value = before);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>
    /// Adds a tone gliding from f0 to f1 (exponentially, as the ear hears pitch). The envelope rises over
    /// <paramref name="attack"/>, then decays with time constant <paramref name="decay"/> (0: fades linearly to
    /// the end). <paramref name="wrap"/> folds a tail that runs past the buffer's end back to its start (loops).
    /// </summary>
    public static void Tone(float[] buf, float t0, float dur, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.004f, float decay = 0f, bool wrap = false, float vibratoDepth = 0f, float vibratoRate = 5f)
    {
        int sr = SampleRate;
        int start = (int)(t0 * sr);
        int n = Span(buf, start, dur, wrap, sr);
        if (n <= 0) return;
        if (wave == Wave.Sine && f1 == f0 && vibratoDepth <= 0)
        {
            if (f0 < BandLimit) SteadySine(buf, start, n, f0, amp, attack, decay, wrap, sr);
            return;
        }
        int len = buf.Length;
        float phase = 0f, vib = 0f;
        // pitch glides geometrically: one multiply per sample instead of a power
        float glide = f1 == f0 ? 1f : MathF.Pow(f1 / f0, 1f / n);
        float f = f0;
        float invN = 1f / n;
        int attackN = Math.Max(1, (int)(attack * sr));
        int tailN = Math.Min(n, sr / 200); // 5 ms fade so nothing ends in a click
        float decayK = decay > 0 ? MathF.Exp(-1f / (decay * sr)) : 1f;
        float env = 1f;
        float invRate = 1f / sr;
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
                vib += vibratoRate * invRate;
                fi *= 1f + vibratoDepth * MathF.Sin(TwoPi * vib);
            }
            phase += fi * invRate;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            float s = Osc(wave, phase, fi);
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
    private static void SteadySine(float[] buf, int start, int n, float freq, float amp, float attack, float decay, bool wrap, int sr)
    {
        int len = buf.Length;
        double w = 2.0 * Math.PI * freq / sr;
        double cr = Math.Cos(w), ci = Math.Sin(w);
        double zr = 1.0, zi = 0.0;
        float invN = 1f / n;
        int attackN = Math.Max(1, (int)(attack * sr));
        int tailN = Math.Min(n, sr / 200);
        float decayK = decay > 0 ? MathF.Exp(-1f / (decay * sr)) : 1f;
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

    /// <summary>
    /// A struck bell (two-operator FM): bright at the hit, mellowing as it rings. The modulation index is held down
    /// so the sidebands that carry the brightness (about index + 1 of them each side) stay under the band limit.
    /// </summary>
    public static void Bell(float[] buf, float t0, float dur, float freq, float amp, float ratio = 3.5f,
        float index = 2.2f, float decay = 0.25f, bool wrap = false)
    {
        if (freq >= BandLimit) return;
        index = MathF.Min(index, MaxIndex(freq, ratio));
        int sr = SampleRate;
        int start = (int)(t0 * sr);
        int n = Span(buf, start, dur, wrap, sr);
        if (n <= 0) return;
        int len = buf.Length;
        float pc = 0f;
        float dc = freq / sr;
        // the modulator runs at a fixed pitch: turn a phasor instead of calling sin
        double wm = 2.0 * Math.PI * freq * ratio / sr;
        double cr = Math.Cos(wm), ci = Math.Sin(wm), zr = 1.0, zi = 0.0;
        float k = MathF.Exp(-1f / (decay * sr));
        float kIndex = MathF.Exp(-1f / (decay * 0.5f * sr));
        float env = 1f, ind = index;
        int attackN = sr / 500;
        int tailN = Math.Min(n, sr / 200);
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

    /// <summary>Level (of the carrier's) the first sideband past the band limit may keep: about -50 dB.</summary>
    public const float SidebandFloor = 0.003f;

    /// <summary>
    /// The largest FM index for which the first sideband past the band limit stays under <see cref="SidebandFloor"/>.
    /// The k-th sideband's level is the Bessel value J_k(index), about (index/2)^k / k! while small.
    /// </summary>
    public static float MaxIndex(float carrier, float ratio)
    {
        float fm = carrier * ratio;
        if (fm <= 0 || carrier >= BandLimit) return 0;
        int k = (int)((BandLimit - carrier) / fm) + 1; // the first sideband over the limit
        double fact = 1;
        for (int i = 2; i <= k; i++) fact *= i;
        return (float)(2 * Math.Pow(SidebandFloor * fact, 1.0 / k));
    }

    /// <summary>
    /// Adds filtered noise: a low-pass whose cut-off glides from c0 to c1 Hz; with <paramref name="highPass"/> the
    /// low part is removed instead (hiss, cymbals). Envelope as in <see cref="Tone"/>.
    /// </summary>
    public static void Noise(float[] buf, float t0, float dur, float amp, float c0, float c1, ref uint seed,
        float attack = 0.002f, float decay = 0f, bool highPass = false, bool wrap = false)
    {
        int sr = SampleRate;
        int start = (int)(t0 * sr);
        int n = Span(buf, start, dur, wrap, sr);
        if (n <= 0) return;
        int len = buf.Length;
        float y = 0f, y2 = 0f;
        float invN = 1f / n;
        int attackN = Math.Max(1, (int)(attack * sr));
        int tailN = Math.Min(n, sr / 200);
        float decayK = decay > 0 ? MathF.Exp(-1f / (decay * sr)) : 1f;
        float env = 1f;
        float glide = c1 == c0 ? 1f : MathF.Pow(c1 / c0, 1f / n);
        float fc = c0;
        // the noise itself is shaped under the band limit by a two-pole low-pass, whatever the rate
        float wb = TwoPi * BandLimit * 0.5f / sr;
        float ab = wb / (1f + wb);
        float b1 = 0f, b2 = 0f;
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= len)
            {
                if (!wrap) break;
                idx %= len;
            }
            float u = i * invN;
            float w = TwoPi * fc / sr;
            float alpha = w / (1f + w); // one-pole coefficient, close to 1 - e^-w
            fc *= glide;
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float raw = (seed >> 8) * (2f / 16777216f) - 1f;
            b1 += ab * (raw - b1);
            b2 += ab * (b1 - b2);
            float x = b2 * 1.6f;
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
    private static int Span(float[] buf, int start, float dur, bool wrap, int sr)
    {
        int n = (int)(dur * sr);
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

    /// <summary>Scales the buffer so its peak sits at <paramref name="peak"/> and converts it to a clip (the music loops).</summary>
    public static AudioClip ToClip(string name, float[] buf, float peak = 0.8f)
    {
        float max = Peak(buf);
        return Pcm(name, buf, max > 1e-6f ? peak / max : 0f, float.PositiveInfinity);
    }

    /// <summary>
    /// Brings an effect to its category's loudness (the loudest short window's RMS), then lets a soft limiter hold
    /// every peak under <see cref="Loudness.Ceiling"/>, so effects of a kind sound equally loud and a few of them
    /// over the music stay under full scale.
    /// </summary>
    public static AudioClip ToClip(string name, float[] buf, SoundCategory category)
    {
        float level = Loudness.Of(buf, SampleRate);
        float gain = level > -120f ? MathF.Pow(10f, (Loudness.Target(category) - level) / 20f) : 0f;
        Release(buf, SampleRate);
        return Pcm(name, buf, gain, Loudness.Ceiling);
    }

    /// <summary>Fraction of an effect, at its end, over which what still rings is let down to silence.</summary>
    public const float ReleaseShare = 0.2f;

    /// <summary>
    /// Lets the end of an effect ring down (a raised-cosine fade over its last fifth, at least 20 ms), so a bell
    /// still sounding when the clip ends dies away instead of stopping.
    /// </summary>
    private static void Release(float[] buf, int rate)
    {
        int n = Math.Min(buf.Length, Math.Max(rate / 50, (int)(buf.Length * ReleaseShare)));
        int from = buf.Length - n;
        for (int i = 0; i < n; i++)
        {
            float u = (i + 1) / (float)n;
            buf[from + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * u);
        }
    }

    public static float Peak(float[] buf)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > max) max = a;
        }
        return max;
    }

    private static AudioClip Pcm(string name, float[] buf, float gain, float ceiling)
    {
        // above the knee peaks bend smoothly towards the ceiling instead of being cut
        float knee = ceiling * 0.75f, room = ceiling - knee;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float v = buf[i] * gain;
            float m = MathF.Abs(v);
            if (m > knee && room > 0) v = MathF.CopySign(knee + room * MathF.Tanh((m - knee) / room), v);
            if (v > 1f) v = 1f; else if (v < -1f) v = -1f;
            pcm[i] = (short)MathF.Round(v * 32767f);
        }
        return new AudioClip(name, pcm, SampleRate);
    }

    /// <summary>
    /// One sample of a wave at phase <paramref name="p"/> for a tone at <paramref name="f"/> Hz. The shapes are
    /// sums of a few harmonics, each left out once it would pass the band limit.
    /// </summary>
    private static float Osc(Wave w, float p, float f)
    {
        if (f >= BandLimit) return 0f;
        float a = TwoPi * p;
        switch (w)
        {
            case Wave.Triangle:
            {
                // odd harmonics falling as 1/k², alternating in sign
                float s = MathF.Sin(a);
                if (3f * f < BandLimit) s -= MathF.Sin(3f * a) / 9f;
                if (5f * f < BandLimit) s += MathF.Sin(5f * a) / 25f;
                if (7f * f < BandLimit) s -= MathF.Sin(7f * a) / 49f;
                return s * 0.81f;
            }
            case Wave.SoftSquare:
            {
                // a rounded square: odd harmonics falling faster than a square's 1/k
                float s = MathF.Sin(a);
                if (3f * f < BandLimit) s += MathF.Sin(3f * a) * 0.25f;
                if (5f * f < BandLimit) s += MathF.Sin(5f * a) * 0.09f;
                if (7f * f < BandLimit) s += MathF.Sin(7f * a) * 0.04f;
                return s * 0.95f;
            }
            case Wave.Warm:
            {
                float s = MathF.Sin(a);
                if (2f * f < BandLimit) s += 0.5f * MathF.Sin(2f * a);
                if (3f * f < BandLimit) s += 0.33f * MathF.Sin(3f * a);
                return s * 0.6f;
            }
            default:
                return f < BandLimit ? MathF.Sin(a) : 0f;
        }
    }
}
