/*
 * Measures the synthesised sounds as signals, and checks the limiter that holds down their mix.
 * Effects pairs the clips with their loudness category, and Floats turns samples into the range
 * the measuring code works in. The pitch and band-limit tests go through Spectrum, an FFT written
 * out here, by way of Strongest and Energy. Tests that cover many clips gather their failures into
 * one message, so a single run names all the clips that are off.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Audio;

namespace Quillet.Tests.Bridges;

/// <summary>The synthesised bank rendered and measured: peaks, loudness by category, band limit, tails.</summary>
public class SoundLevelTests
{
    private static readonly SoundBank Bank = SoundBank.Build();

    /// <summary>
    /// Merge and Vorn clips have no AudioEffectType to look a category up by, so they are entered
    /// as Play.
    /// </summary>
    private static IEnumerable<(AudioClip Clip, SoundCategory Category)> Effects() =>
        Enum.GetValues<AudioEffectType>().Select(t => (Bank.Effect(t), SoundBank.Category(t)))
            .Concat(Bank.Merges.Select(m => (m, SoundCategory.Play)))
            .Concat(Bank.Vorn.Select(v => (v, SoundCategory.Play)));

    private static float[] Floats(AudioClip c) => c.Samples.Select(s => s / 32767f).ToArray();

    /// <summary>
    /// Takes power, not amplitude, hence the factor 10: 0.001 gives -30 dB. Silence gets -200 in
    /// place of minus infinity, so it can still be compared.
    /// </summary>
    private static float Db(double x) => x > 1e-12 ? (float)(10 * Math.Log10(x)) : -200f;

    [Fact]
    public void Every_effect_peaks_under_the_ceiling_so_two_effects_and_the_music_never_clip()
    {
        foreach (var (c, _) in Effects())
            Assert.True(Synth.Peak(Floats(c)) <= Loudness.Ceiling + 1e-3f, $"{c.Name} peaks at {Synth.Peak(Floats(c)):0.000}");
        // The louder of the two tracks stands for the music, and the sum below assumes the worst:
        // all the peaks landing on the same sample.
        float music = new[] { Bank.HomeMusic, Bank.HexMusic }.Max(m => Synth.Peak(Floats(m))) * AudioManager.MusicVolume;
        float sum = 2 * Loudness.Ceiling * AudioManager.EffectVolume + music;
        Assert.True(sum <= 1f, $"two effects and the music reach {sum:0.00}");
    }

    [Fact]
    public void Effects_of_a_category_sound_equally_loud_and_the_categories_stand_in_order()
    {
        var byCategory = Effects().GroupBy(e => e.Category)
            .ToDictionary(g => g.Key, g => g.Select(e => (e.Clip.Name, Level: Loudness.Of(Floats(e.Clip), e.Clip.SampleRate))).ToList());
        foreach (var (category, levels) in byCategory)
        {
            float spread = levels.Max(l => l.Level) - levels.Min(l => l.Level);
            Assert.True(spread <= 3f, $"{category}: {string.Join(", ", levels.Select(l => $"{l.Name} {l.Level:0.0}"))}");
        }
        // For an even count this takes the upper of the two middle values: of six levels, the one
        // at index 3.
        float Median(SoundCategory c) => byCategory[c].Select(l => l.Level).Order().ElementAt(byCategory[c].Count / 2);
        Assert.True(Median(SoundCategory.Soft) < Median(SoundCategory.Play));
        Assert.True(Median(SoundCategory.Play) < Median(SoundCategory.Reward));
    }

    [Fact]
    public void Rendered_at_twice_the_rate_no_effect_puts_a_partial_or_much_energy_above_the_band_limit()
    {
        // at the game's rate anything past the band limit would fold back as an unrelated, clangy line
        SoundBank wide;
        // The build has to happen while the higher rate is in force; the check below confirms that
        // it took effect.
        using (Synth.RenderAt(Synth.GameRate * 2)) wide = SoundBank.Build();
        Assert.Equal(Synth.GameRate * 2, wide.Effects[0].SampleRate);
        var report = new List<string>();
        foreach (var c in wide.Effects.Concat(wide.Merges).Concat(wide.Vorn))
        {
            // Two per cent of slack keeps a partial sitting right at the limit on the lower side.
            var (below, above, lineBelow, lineAbove) = Energy(Floats(c), c.SampleRate, Synth.BandLimit * 1.02f);
            float energy = Db(above / Math.Max(1e-12, below)), line = Db(lineAbove / Math.Max(1e-12, lineBelow));
            // the hiss of the sparkles is broadband and soft; a partial is a line standing out of it
            if (energy > -30f || line > -45f) report.Add($"{c.Name}: energy {energy:0.0} dB, strongest line {line:0.0} dB");
        }
        Assert.True(report.Count == 0, string.Join("; ", report));
    }

    [Fact]
    public void Effect_tails_ring_out_instead_of_being_cut()
    {
        var report = new List<string>();
        foreach (var (c, _) in Effects())
        {
            var f = Floats(c);
            float loudest = Loudness.Of(f, c.SampleRate);
            // the last tenth, at most 30 ms
            int tail = Math.Min((int)(0.03f * c.SampleRate), f.Length / 10);
            var end = f.AsSpan(Math.Max(0, f.Length - tail), tail);
            double sum = 0;
            foreach (var v in end) sum += v * (double)v;
            float last = Db(sum / end.Length);
            // A clip whose loudest level is -15 dB must have faded to -50 dB or lower by its end.
            if (last > loudest - 35f) report.Add($"{c.Name} ends {loudest - last:0.0} dB under its loudest");
        }
        Assert.True(report.Count == 0, string.Join("; ", report));
    }

    [Fact]
    public void Merge_steps_climb_in_pitch()
    {
        var pitches = Bank.Merges.Select(m => Strongest(Floats(m), m.SampleRate)).ToList();
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] > pitches[i - 1], $"step {i + 1} {pitches[i]:0} Hz vs {pitches[i - 1]:0} Hz");
        // Steps outside the range are clamped: 99 gives the last clip and 0 the first.
        Assert.Same(Bank.Merges[^1], Bank.Merge(99));
        Assert.Same(Bank.Merges[0], Bank.Merge(0));
    }

    /// <summary>Energy below and above <paramref name="limit"/> Hz and the strongest bin of each, from one FFT of the clip.</summary>
    private static (double Below, double Above, double LineBelow, double LineAbove) Energy(float[] x, int rate, float limit)
    {
        var bins = Spectrum(x);
        double below = 0, above = 0, lineBelow = 0, lineAbove = 0;
        // Bin 0 is the constant offset and the upper half mirrors the lower for real input, so
        // both are left out. Bin k lies at k * rate / length: with 65536 bins at 44100 Hz, bin
        // 1000 is about 673 Hz.
        for (int k = 1; k < bins.Length / 2; k++)
        {
            double p = bins[k].Magnitude * bins[k].Magnitude;
            if (k * (double)rate / bins.Length >= limit) { above += p; lineAbove = Math.Max(lineAbove, p); }
            else { below += p; lineBelow = Math.Max(lineBelow, p); }
        }
        return (below, above, lineBelow, lineAbove);
    }

    /// <summary>The lowest strong line of the first 150 ms: the note the clip is heard at.</summary>
    private static double Strongest(float[] x, int rate)
    {
        var bins = Spectrum(x.AsSpan(0, Math.Min(x.Length, rate * 15 / 100)).ToArray());
        double max = 0;
        for (int k = 1; k < bins.Length / 2; k++) max = Math.Max(max, bins[k].Magnitude);
        // Searching upwards for 40% of the maximum finds the fundamental even under a louder
        // overtone: at half the overtone's strength it is still met first. The search must end, as
        // the strongest bin itself qualifies.
        int first = 1;
        while (bins[first].Magnitude < max * 0.4) first++;
        // climb to the top of that line
        while (bins[first + 1].Magnitude > bins[first].Magnitude) first++;
        return first * (double)rate / bins.Length;
    }

    private static Complex[] Spectrum(float[] x)
    {
        // The radix-2 method needs a power of two, so the clip is padded with zeros: 3307 samples
        // become 4096.
        int n = 1;
        while (n < x.Length) n <<= 1;
        var a = new Complex[n];
        for (int i = 0; i < x.Length; i++) a[i] = x[i];
        // iterative radix-2
        for (int i = 1, j = 0; i < n; i++)
        {
            // Counts j upwards with its bits reversed. For n = 8, i = 1, 2, 3 gives j = 4, 2, 6.
            // Swapping only when i < j keeps a pair from being swapped back.
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            // Each pass joins pairs of finished half-length transforms, so len must grow from 2
            // upwards; w is the rotation from one bin to the next.
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    // Both inputs are read before either slot is overwritten, since the result
                    // replaces them in place.
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
        return a;
    }
}

public class PeakLimiterTests
{
    [Fact]
    public void A_mix_under_the_ceiling_passes_untouched()
    {
        var l = new PeakLimiter(48000);
        var x = Enumerable.Range(0, 960).Select(i => 0.9f * MathF.Sin(i * 0.05f)).ToArray();
        // Process works in place, so the input is copied first; the comparison is exact, with no
        // rounding allowed.
        var y = x.ToArray();
        l.Process(y, 2);
        Assert.Equal(x, y);
    }

    [Fact]
    public void Overlapping_sounds_past_full_scale_are_held_under_it_and_the_gain_comes_back()
    {
        // The loud block can reach 4 * 0.3 + 0.35 = 1.55, well past full scale, and lasts 2400
        // stereo frames, or 50 ms.
        var l = new PeakLimiter(48000);
        // four effects' peaks landing together, then quiet
        var loud = Enumerable.Range(0, 4800).Select(i => 4 * 0.3f * MathF.Sin(i * 0.07f) + 0.35f * MathF.Sin(i * 0.011f)).ToArray();
        l.Process(loud, 2);
        Assert.All(loud, v => Assert.True(MathF.Abs(v) <= PeakLimiter.Ceiling + 1e-6f));
        // Shows that the limiter was really at work, so the recovery below has something to
        // recover from.
        Assert.True(l.Gain < 1f);
        // One second of silence in two channels, the time within which the gain must be back.
        var quiet = new float[2 * 48000];
        l.Process(quiet, 2);
        Assert.True(l.Gain > 0.999f);
    }
}
