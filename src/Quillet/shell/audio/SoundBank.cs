using System.Diagnostics;
using Quillet.Platform;

namespace Quillet.Shell.Audio;

/// <summary>
/// Every clip the game plays, made in code at start-up: one per shell effect, one per hex-game sound and the
/// two music loops. Notes are written as semitones from A4 (C5 = 3, E5 = 7, G5 = 10, C6 = 15).
/// </summary>
public sealed class SoundBank
{
    public const float HomeLoopSeconds = 16f;
    public const float HexLoopSeconds = 12f;

    /// <summary>Steps of the merge sound, each a scale degree higher than the last (see <see cref="Merge"/>).</summary>
    public const int MergeSteps = 12;

    public AudioClip[] Effects { get; }
    /// <summary>The merge sound by step: a merge of a higher value, or later in a chain, sounds higher and brighter.</summary>
    public AudioClip[] Merges { get; }
    public AudioClip[] Vorn { get; }
    public AudioClip HomeMusic { get; }
    public AudioClip HexMusic { get; }
    /// <summary>How long the synthesis took.</summary>
    public double BuildMilliseconds { get; }

    private SoundBank(AudioClip[] effects, AudioClip[] merges, AudioClip[] vorn, AudioClip home, AudioClip hex, double ms)
    {
        Effects = effects; Merges = merges; Vorn = vorn; HomeMusic = home; HexMusic = hex; BuildMilliseconds = ms;
    }

    /// <summary>The merge clip for step 1, 2, 3 … (steps past the top stay at the top).</summary>
    public AudioClip Merge(int step) => Merges[Math.Clamp(step - 1, 0, Merges.Length - 1)];

    public AudioClip Effect(AudioEffectType t) => Effects[(int)t];
    public AudioClip VornSound(VornSoundeType t) => Vorn[(int)t];

    private static Task<SoundBank>? s_prepared;

    /// <summary>Starts making the bank on worker threads, so the window can open meanwhile; <see cref="Take"/> collects it.</summary>
    public static void Prepare() => Interlocked.CompareExchange(ref s_prepared, Task.Run(Build), null);

    /// <summary>The bank started by <see cref="Prepare"/> (waiting for it if need be), or one made now.</summary>
    public static SoundBank Take()
    {
        var prepared = Interlocked.Exchange(ref s_prepared, null);
        return prepared != null ? prepared.GetAwaiter().GetResult() : Build();
    }

    public static SoundBank Build()
    {
        var sw = Stopwatch.StartNew();
        // the loops are the bulk of the work: make them beside the effects. Fixed seeds per part give the
        // same sounds on every run, whatever the threads do.
        var home = Task.Run(() => { uint s = 0x2545F491u; return HomeLoop(ref s); });
        var hex = Task.Run(() => { uint s = 0x6C8E9CF5u; return HexLoop(ref s); });
        uint seed = 0x9E3779B9u;
        var fx = new AudioClip[Enum.GetValues<AudioEffectType>().Length];
        for (int i = 0; i < fx.Length; i++) fx[i] = MakeEffect((AudioEffectType)i, ref seed);
        var merges = new AudioClip[MergeSteps];
        for (int i = 0; i < merges.Length; i++) merges[i] = MakeMerge(i, ref seed);
        var vorn = new AudioClip[Enum.GetValues<VornSoundeType>().Length];
        for (int i = 0; i < vorn.Length; i++) vorn[i] = MakeVorn((VornSoundeType)i, ref seed);
        return new SoundBank(fx, merges, vorn, home.Result, hex.Result, sw.Elapsed.TotalMilliseconds);
    }

    /// <summary>Interface ticks are soft, rewards bright, everything that answers a move in between.</summary>
    public static SoundCategory Category(AudioEffectType t) => t switch
    {
        AudioEffectType.Button or AudioEffectType.Click or AudioEffectType.Popup => SoundCategory.Soft,
        AudioEffectType.Achive or AudioEffectType.LevelUp or AudioEffectType.Star or AudioEffectType.Task
            or AudioEffectType.Victory or AudioEffectType.ItemStar => SoundCategory.Reward,
        _ => SoundCategory.Play,
    };

    // a major scale from C5 up an octave and a half
    private static readonly int[] MergeScale = { 3, 5, 7, 8, 10, 12, 14, 15, 17, 19, 20, 22 };

    /// <summary>
    /// One merge step: a pluck on the step's scale degree with its octave bell; from the fifth step on a fifth above
    /// joins, and the top steps add a short sparkle, so a long chain or a big tile is heard climbing.
    /// </summary>
    private static AudioClip MakeMerge(int step, ref uint seed)
    {
        var b = Synth.Buffer(0.5f);
        int note = MergeScale[step];
        Synth.Pluck(b, 0f, 0.3f, N(note), 0.4f);
        Synth.Bell(b, 0.01f, 0.45f, N(note + 12), 0.22f + step * 0.01f, 2f, 1f + step * 0.06f, 0.09f);
        if (step >= 4) Synth.Bell(b, 0.04f, 0.42f, N(note + 19), 0.12f, 2f, 0.8f, 0.08f);
        if (step >= 8) Synth.Noise(b, 0.02f, 0.3f, 0.04f, 5000f, 8000f, ref seed, 0.02f, 0.06f, highPass: true);
        return Synth.ToClip("Merge" + (step + 1), b, SoundCategory.Play);
    }

    private static float N(int semis) => Synth.Note(semis);

    private static AudioClip MakeEffect(AudioEffectType t, ref uint seed)
    {
        float[] b;
        switch (t)
        {
            case AudioEffectType.Achive: // rising bell arpeggio with a shimmer
                b = Synth.Buffer(1.5f);
                int[] ach = { 3, 7, 10, 15 };
                for (int i = 0; i < ach.Length; i++) Synth.Bell(b, i * 0.08f, 1.5f - i * 0.08f, N(ach[i]), 0.5f, 3.5f, 1.6f, 0.22f);
                Synth.Noise(b, 0.24f, 0.5f, 0.05f, 6000f, 9000f, ref seed, 0.05f, 0.15f, highPass: true);
                break;
            case AudioEffectType.Button: // soft upward blip
                b = Synth.Buffer(0.09f);
                Synth.Tone(b, 0f, 0.09f, 620f, 940f, 0.6f, Wave.Sine, 0.002f, 0.025f);
                Synth.Tone(b, 0f, 0.05f, 1880f, 1880f, 0.12f, Wave.Sine, 0.001f, 0.01f);
                break;
            case AudioEffectType.Clear1: // sparkly sweep: fast bells up an E major triad
                b = Synth.Buffer(0.55f);
                int[] c1 = { 19, 23, 26, 31 };
                for (int i = 0; i < c1.Length; i++) Synth.Bell(b, i * 0.045f, 0.45f, N(c1[i]), 0.35f, 2f, 1.2f, 0.12f);
                Synth.Noise(b, 0f, 0.35f, 0.08f, 4000f, 8000f, ref seed, 0.01f, 0.1f, highPass: true);
                break;
            case AudioEffectType.Clear2: // a round bloop ending on a bell
                b = Synth.Buffer(0.45f);
                Synth.Tone(b, 0f, 0.18f, 260f, 780f, 0.5f, Wave.Sine, 0.005f, 0.08f);
                Synth.Tone(b, 0f, 0.18f, 520f, 1560f, 0.12f, Wave.Triangle, 0.005f, 0.06f);
                Synth.Bell(b, 0.12f, 0.33f, N(22), 0.35f, 2f, 1f, 0.1f);
                break;
            case AudioEffectType.Click: // short woody tick
                b = Synth.Buffer(0.05f);
                Synth.Tone(b, 0f, 0.05f, 1250f, 900f, 0.5f, Wave.Triangle, 0.0005f, 0.009f);
                Synth.Noise(b, 0f, 0.02f, 0.3f, 3500f, 2000f, ref seed, 0.0005f, 0.004f);
                break;
            case AudioEffectType.Coin: // the two-note coin chime
                b = Synth.Buffer(0.5f);
                Synth.Tone(b, 0f, 0.08f, N(14), N(14), 0.35f, Wave.SoftSquare, 0.002f, 0.05f);
                Synth.Tone(b, 0.07f, 0.43f, N(19), N(19), 0.35f, Wave.SoftSquare, 0.002f, 0.12f);
                Synth.Bell(b, 0.07f, 0.43f, N(31), 0.12f, 2f, 0.6f, 0.1f);
                break;
            case AudioEffectType.ItemBomb: // deep boom with a falling rumble
                b = Synth.Buffer(0.8f);
                Synth.Tone(b, 0f, 0.8f, 140f, 35f, 0.8f, Wave.Sine, 0.003f, 0.2f);
                Synth.Noise(b, 0f, 0.75f, 0.7f, 1800f, 180f, ref seed, 0.002f, 0.18f);
                break;
            case AudioEffectType.ItemHammer: // thud plus a metal clank
                b = Synth.Buffer(0.4f);
                Synth.Tone(b, 0f, 0.2f, 180f, 70f, 0.8f, Wave.Sine, 0.001f, 0.05f);
                Synth.Bell(b, 0.005f, 0.35f, 1400f, 0.3f, 2.76f, 3f, 0.07f);
                Synth.Noise(b, 0f, 0.05f, 0.4f, 5000f, 1500f, ref seed, 0.0005f, 0.01f);
                break;
            case AudioEffectType.ItemStar: // rising glissando with twinkles on top
                b = Synth.Buffer(0.65f);
                Synth.Tone(b, 0f, 0.4f, 700f, 2200f, 0.35f, Wave.Sine, 0.01f, 0f, vibratoDepth: 0.02f, vibratoRate: 18f);
                Synth.Bell(b, 0.25f, 0.4f, N(34), 0.3f, 3f, 1f, 0.1f);
                Synth.Bell(b, 0.33f, 0.32f, N(39), 0.25f, 3f, 1f, 0.08f);
                break;
            case AudioEffectType.ItemTips: // gentle ding-dong
                b = Synth.Buffer(0.6f);
                Synth.Bell(b, 0f, 0.35f, N(19), 0.4f, 1f, 0.8f, 0.15f);
                Synth.Bell(b, 0.16f, 0.44f, N(12), 0.4f, 1f, 0.8f, 0.18f);
                break;
            case AudioEffectType.LevelUp: // arpeggio up two octaves, then a held chord
                b = Synth.Buffer(1.8f);
                int[] lv = { 3, 7, 10, 15, 19 };
                for (int i = 0; i < lv.Length; i++) Synth.Pluck(b, i * 0.07f, 0.4f, N(lv[i]), 0.4f);
                foreach (int s in new[] { 15, 19, 22 })
                    Synth.Tone(b, 0.35f, 1.45f, N(s), N(s), 0.18f, Wave.Warm, 0.02f, 0.26f, vibratoDepth: 0.004f);
                Synth.Bell(b, 0.35f, 1.45f, N(27), 0.15f, 3.5f, 1.5f, 0.24f);
                break;
            case AudioEffectType.NewNum: // three quick rising bells
                b = Synth.Buffer(0.55f);
                int[] nn = { 10, 14, 17 };
                for (int i = 0; i < nn.Length; i++) Synth.Bell(b, i * 0.07f, 0.55f - i * 0.07f, N(nn[i]), 0.4f, 2f, 1.4f, 0.12f);
                break;
            case AudioEffectType.Popup: // quick upward whoosh-pop
                b = Synth.Buffer(0.2f);
                Synth.Tone(b, 0f, 0.16f, 380f, 1150f, 0.5f, Wave.Sine, 0.004f, 0.05f);
                Synth.Noise(b, 0f, 0.12f, 0.15f, 900f, 4000f, ref seed, 0.03f, 0f);
                break;
            case AudioEffectType.Star: // high twinkle and its echo
                b = Synth.Buffer(0.45f);
                Synth.Bell(b, 0f, 0.3f, N(39), 0.4f, 4f, 1.2f, 0.08f);
                Synth.Bell(b, 0.09f, 0.36f, N(43), 0.3f, 4f, 1.2f, 0.1f);
                break;
            case AudioEffectType.Task: // "ta-da": two plucked chords, the second higher
                b = Synth.Buffer(0.75f);
                foreach (int s in new[] { -4, 0, 3 }) Synth.Pluck(b, 0f, 0.25f, N(s + 12), 0.3f);
                foreach (int s in new[] { 3, 7, 10 }) Synth.Pluck(b, 0.14f, 0.6f, N(s + 12), 0.3f);
                break;
            default: // Victory: a short fanfare landing on a warm C major chord
                b = Synth.Buffer(2.0f);
                int[] fan = { -2, 3, 7, 10 };
                for (int i = 0; i < fan.Length; i++)
                    Synth.Tone(b, i * 0.11f, 0.2f, N(fan[i]), N(fan[i]), 0.3f, Wave.Warm, 0.005f, 0.1f);
                foreach (int s in new[] { 3, 7, 10, 15 })
                    Synth.Tone(b, 0.44f, 1.55f, N(s), N(s), 0.16f, Wave.Warm, 0.03f, 0.3f, vibratoDepth: 0.005f);
                Synth.Bell(b, 0.44f, 1.5f, N(27), 0.15f, 3.5f, 1.6f, 0.28f);
                break;
        }
        return Synth.ToClip(t.ToString(), b, Category(t));
    }

    private static AudioClip MakeVorn(VornSoundeType t, ref uint seed)
    {
        float[] b;
        switch (t)
        {
            case VornSoundeType.Boom: // big explosion: crack, body and a long rumble
                b = Synth.Buffer(1.0f);
                Synth.Noise(b, 0f, 1.0f, 0.9f, 3200f, 140f, ref seed, 0.001f, 0.3f);
                Synth.Tone(b, 0f, 0.9f, 95f, 30f, 0.9f, Wave.Sine, 0.002f, 0.3f);
                break;
            case VornSoundeType.BoomAppear: // rising warning sweep
                b = Synth.Buffer(0.45f);
                Synth.Tone(b, 0f, 0.45f, 200f, 820f, 0.35f, Wave.SoftSquare, 0.03f, 0f, vibratoDepth: 0.05f, vibratoRate: 14f);
                Synth.Noise(b, 0f, 0.4f, 0.12f, 1500f, 6000f, ref seed, 0.2f, 0f, highPass: true);
                break;
            case VornSoundeType.Coin: // bright bell coin, higher than the shell's
                b = Synth.Buffer(0.35f);
                Synth.Bell(b, 0f, 0.1f, N(19), 0.4f, 2f, 0.8f, 0.05f);
                Synth.Bell(b, 0.05f, 0.3f, N(24), 0.45f, 2f, 0.8f, 0.09f);
                break;
            case VornSoundeType.Drop: // wooden tock of a piece landing
                b = Synth.Buffer(0.16f);
                Synth.Tone(b, 0f, 0.16f, 330f, 150f, 0.8f, Wave.Sine, 0.001f, 0.04f);
                Synth.Noise(b, 0f, 0.03f, 0.3f, 2500f, 800f, ref seed, 0.0005f, 0.006f);
                break;
            case VornSoundeType.Flip: // airy swish
                b = Synth.Buffer(0.18f);
                Synth.Noise(b, 0f, 0.18f, 0.7f, 700f, 4500f, ref seed, 0.05f, 0.035f);
                Synth.Tone(b, 0f, 0.12f, 500f, 900f, 0.08f, Wave.Sine, 0.03f, 0f);
                break;
            case VornSoundeType.Hammer: // heavy thunk with a ringing head
                b = Synth.Buffer(0.45f);
                Synth.Tone(b, 0f, 0.3f, 120f, 48f, 0.9f, Wave.Sine, 0.001f, 0.08f);
                Synth.Bell(b, 0.004f, 0.4f, 900f, 0.28f, 1.41f, 2.5f, 0.1f);
                Synth.Noise(b, 0f, 0.06f, 0.45f, 4000f, 900f, ref seed, 0.0005f, 0.012f);
                break;
            case VornSoundeType.Merge9: // two plucks and a bell on top
                b = Synth.Buffer(0.45f);
                Synth.Pluck(b, 0f, 0.3f, N(3), 0.35f);
                Synth.Pluck(b, 0.05f, 0.3f, N(10), 0.35f);
                Synth.Bell(b, 0.1f, 0.35f, N(15), 0.35f, 2f, 1f, 0.1f);
                break;
            case VornSoundeType.Merge12: // bigger merge: quick bell cascade and a shimmer
                b = Synth.Buffer(0.7f);
                int[] m = { 7, 10, 14, 19 };
                for (int i = 0; i < m.Length; i++) Synth.Bell(b, i * 0.05f, 0.6f - i * 0.05f, N(m[i]), 0.35f, 3f, 1.5f, 0.15f);
                Synth.Noise(b, 0.1f, 0.5f, 0.07f, 5000f, 9000f, ref seed, 0.05f, 0.12f, highPass: true);
                break;
            default: // Trash: a crumple falling away
                b = Synth.Buffer(0.5f);
                for (int i = 0; i < 4; i++)
                    Synth.Noise(b, i * 0.07f, 0.16f, 0.5f - i * 0.08f, 3000f - i * 500f, 900f, ref seed, 0.004f, 0.04f);
                Synth.Tone(b, 0f, 0.45f, 520f, 140f, 0.18f, Wave.Triangle, 0.01f, 0f);
                break;
        }
        return Synth.ToClip("Vorn" + t, b, SoundCategory.Play);
    }

    /// <summary>
    /// Calm home loop, 120 bpm, 8 bars: Cmaj7, Am7, Fmaj7, G6 two bars each under a soft pad, a bell arpeggio in
    /// quarters and a half-note bass. Tails fold back to the start so the loop has no seam.
    /// </summary>
    private static AudioClip HomeLoop(ref uint seed)
    {
        const float beat = 0.5f;
        var b = Synth.Buffer(HomeLoopSeconds);
        int[][] chords =
        {
            new[] { -9, -5, -2, 2 },   // Cmaj7
            new[] { -12, -9, -5, -2 }, // Am7
            new[] { -16, -12, -9, -5 },// Fmaj7
            new[] { -14, -10, -7, -5 },// G6
        };
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int c = 0; c < chords.Length; c++)
        {
            float t0 = c * 8 * beat;
            var ch = chords[c];
            foreach (int s in ch)
            {
                Synth.Tone(b, t0, 4.6f, N(s) * 0.998f, N(s) * 0.998f, 0.07f, Wave.Sine, 0.7f, 2.8f, wrap: true);
                Synth.Tone(b, t0, 4.6f, N(s) * 1.003f, N(s) * 1.003f, 0.05f, Wave.Sine, 0.8f, 2.8f, wrap: true);
                Synth.Tone(b, t0, 4.6f, N(s + 12), N(s + 12), 0.012f, Wave.Sine, 0.9f, 2.2f, wrap: true);
            }
            for (int i = 0; i < 8; i++)
                Synth.Bell(b, t0 + i * beat, 1.2f, N(ch[arp[i]] + 12), i == 0 ? 0.2f : 0.14f, 2f, 0.7f, 0.4f, wrap: true);
            for (int h = 0; h < 4; h++)
                Synth.Tone(b, t0 + h * 2 * beat, 1.1f, N(ch[0] - 12), N(ch[0] - 12), 0.22f, Wave.Sine, 0.02f, 0.5f, wrap: true);
        }
        // a faint breath of air keeps the pad alive
        Synth.Noise(b, 0f, HomeLoopSeconds, 0.004f, 1200f, 1200f, ref seed, 0.001f, 0f, wrap: true);
        return Synth.ToClip("HomeMusic", b, 0.55f);
    }

    /// <summary>
    /// Livelier hex loop, 160 bpm, 8 bars: Am, F, C, G two bars each; plucked arpeggio in eighths, a walking
    /// bass on every beat, a soft kick on 1 and 3 and a hat on the off-beats.
    /// </summary>
    private static AudioClip HexLoop(ref uint seed)
    {
        const float beat = 0.375f;
        var b = Synth.Buffer(HexLoopSeconds);
        int[][] chords =
        {
            new[] { -12, -9, -5, 0 },  // Am
            new[] { -16, -12, -9, -4 },// F
            new[] { -9, -5, -2, 3 },   // C
            new[] { -14, -10, -7, -2 },// G
        };
        int[] arp = { 0, 2, 1, 3, 2, 1, 3, 2 };
        for (int c = 0; c < chords.Length; c++)
        {
            var ch = chords[c];
            for (int bar = 0; bar < 2; bar++)
            {
                float t0 = (c * 2 + bar) * 4 * beat;
                for (int i = 0; i < 8; i++)
                    Synth.Pluck(b, t0 + i * beat * 0.5f, 0.35f, N(ch[arp[i]] + 12), i % 2 == 0 ? 0.16f : 0.11f, wrap: true);
                for (int k = 0; k < 4; k++)
                {
                    float tb = t0 + k * beat;
                    int bass = ch[0] - 12 + (k == 3 ? 7 : 0);
                    Synth.Tone(b, tb, 0.33f, N(bass), N(bass), 0.2f, Wave.Warm, 0.005f, 0.12f, wrap: true);
                    if (k % 2 == 0) Synth.Tone(b, tb, 0.18f, 110f, 45f, 0.35f, Wave.Sine, 0.001f, 0.05f, wrap: true);
                    Synth.Noise(b, tb + beat * 0.5f, 0.06f, 0.05f, 7000f, 7000f, ref seed, 0.001f, 0.015f, highPass: true, wrap: true);
                }
            }
            // a held note per chord gives the loop a tune to hum
            Synth.Tone(b, c * 8 * beat, 2.8f, N(ch[3] + 12), N(ch[3] + 12), 0.05f, Wave.Sine, 0.3f, 1.2f, wrap: true, vibratoDepth: 0.004f);
        }
        // the kick's peaks would leave the rest quiet at the home loop's peak level
        return Synth.ToClip("HexMusic", b, 0.72f);
    }
}
