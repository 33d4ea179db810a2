/*
 * Checks the built sound bank sample by sample: that each sound type has a clip, that clips are
 * audible and differ from one another, and that lengths and music loops fit.
 */
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Audio;

namespace Quillet.Tests.Bridges;

public class SoundBankTests
{
    /// <summary>
    /// Static because xunit makes a new instance for each test; the bank is built once and only
    /// read.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Build();

    private static IEnumerable<AudioClip> AllClips() =>
        Bank.Effects.Concat(Bank.Vorn).Append(Bank.HomeMusic).Append(Bank.HexMusic);

    [Fact]
    public void Every_sound_type_has_its_own_audible_clip()
    {
        Assert.Equal(16, Bank.Effects.Length);
        Assert.Equal(SoundBank.MergeSteps, Bank.Merges.Length);
        Assert.Equal(9, Bank.Vorn.Length);
        foreach (var t in Enum.GetValues<AudioEffectType>()) Assert.Equal(t.ToString(), Bank.Effect(t).Name);
        foreach (var c in AllClips())
        {
            Assert.True(c.SampleRate is 22050 or 44100, c.Name);
            // Widened to int first, so a sample of -32768 counts as 32768 and fails the range; Abs
            // on a 16-bit value would throw.
            int peak = c.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 3000, 32767); // heard, and never clipped past full scale
        }
        // distinct: no two clips share their opening samples
        var prints = AllClips().Select(c => string.Join(",", c.Samples.Take(4000))).ToList();
        Assert.Equal(prints.Count, prints.Distinct().Count());
    }

    [Fact]
    public void Effects_are_short_and_music_loops_are_seamless()
    {
        foreach (var c in Bank.Effects.Concat(Bank.Vorn)) Assert.InRange(c.Length, 0.03f, 2.1f);
        foreach (var m in new[] { Bank.HomeMusic, Bank.HexMusic })
        {
            Assert.InRange(m.Length, 8f, 20f);
            var s = m.Samples;
            // The mean step between neighbours measures how rough the music is anyway: with a mean
            // of 100, the seam may jump by 401 at most.
            double meanStep = 0;
            for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
            meanStep /= s.Length - 1;
            // playing the last sample then the first must be as smooth as any other step
            Assert.True(Math.Abs(s[0] - s[^1]) <= meanStep * 4 + 1, $"{m.Name} seam {Math.Abs(s[0] - s[^1])} vs {meanStep}");
        }
    }
}
