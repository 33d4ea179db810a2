/*
 * Builds one screen of sample graphics in code and keeps it moving, with synthesized sound to go
 * with it. Build makes a root object of the design size and attaches the component; Awake then
 * creates the widgets under that root and keeps references to those that change later. Endless
 * tweens started in Awake drive the welcome text and the news strip, while Update moves the title,
 * hexagons, ring and star from one shared clock. A tap raises the counter, plays the pop and moves
 * the highlight along the tiles. DemoSounds computes both clips sample by sample, and the music
 * starts and stops as the component is enabled and disabled.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Desktop;

/// <summary>
/// A small showcase of what the engine draws: rounded cards with soft shadows and gradients, text in English and
/// Chinese, hexagons, icons, a countdown ring, a clipped news strip, and a button that counts its taps. The welcome
/// pulse and the strip are looping tweens; the rest moves from <see cref="Update"/>.
/// </summary>
public sealed class DemoScene : Behaviour
{
    public const string SceneName = "Demo";

    private Label _title = null!, _welcome = null!, _taps = null!;
    private SceneObject _hexRow = null!, _star = null!;
    private Image _ring = null!;
    /// <summary>
    /// Awake fills one slot for each entry of its values array, so the two lengths must agree: a
    /// longer array would overrun this one, a shorter one would leave nulls for OnTap to hit.
    /// </summary>
    private readonly Image[] _tiles = new Image[5];
    private int _tapCount;
    /// <summary>
    /// Seconds summed from Time.DeltaTime. Update computes each pose from this total rather than
    /// adding to the last pose, so rounding does not build up into drift.
    /// </summary>
    private float _t;
    private AudioClip _pop = null!;
    private IMusicSource? _music;

    public int TapCount => _tapCount;
    public Label TapLabel => _taps;
    public Button TapButton { get; private set; } = null!;

    public static void Build(Scene scene)
    {
        var root = SceneObject.Create("Demo");
        root.Size = Engine.DesignSize;
        root.AddComponent<DemoScene>();
    }

    protected override void Awake()
    {
        var root = Owner;
        var skin = Theme.Skin;
        Ui.Panel(root, "background", Vector2.Zero, Engine.DesignSize, skin.BackgroundTop, 0, 0, skin.BackgroundBottom).RaycastTarget = false;

        // soft glow behind the title
        var glow = Ui.Circle(root, "glow", new Vector2(0, 470), 420, skin.Accent.WithAlpha(0.28f));
        glow.Softness = 160;
        glow.RaycastTarget = false;

        _title = Ui.Text(root, "title", "Quillet", 104, Theme.TextLight, new Vector2(0, 500), new Vector2(640, 130));
        _title.OutlineWidth = 3;
        _title.OutlineColor = skin.AccentDark.Darker(0.4f).WithAlpha(0.9f);
        _welcome = Ui.Text(root, "welcome", "欢迎", 72, Theme.Gold, new Vector2(0, 388), new Vector2(400, 100));
        _welcome.OutlineWidth = 2;
        _welcome.OutlineColor = new Color(0.35f, 0.2f, 0.05f, 0.8f);
        Ui.Text(root, "tagline", "五个小游戏 · 一个玩家 · Five games, one profile", Theme.CaptionSize, Theme.TextLight.WithAlpha(0.85f),
            new Vector2(0, 318), new Vector2(660, 44));

        // number tiles on a card
        var card = Ui.Card(root, "tiles_card", new Vector2(0, 160), new Vector2(640, 230));
        Ui.Text(card.Owner, "caption", "合成 Merge", Theme.BodySize, Theme.TextDark, new Vector2(0, 70), new Vector2(560, 50));
        int[] values = { 2, 4, 8, 16, 32 };
        // Centres run from -224 to 224 in steps of 112, which keeps the row symmetric and leaves
        // 16 units between tiles 96 wide. Colours come from palette entries 1 to 5.
        for (int i = 0; i < values.Length; i++)
        {
            var col = Theme.NumberPalette[i + 1];
            var tile = Ui.Panel(card.Owner, "tile" + i, new Vector2(-224 + i * 112, -30), new Vector2(96, 96), col.Lighter(0.15f), 22, 10, col.Darker(0.12f));
            tile.OutlineWidth = 3;
            tile.OutlineColor = col.Darker(0.3f);
            var l = Ui.Text(tile.Owner, "n", values[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Theme.TextLight,
                Vector2.Zero, new Vector2(88, 80));
            l.OutlineWidth = 2;
            l.OutlineColor = col.Darker(0.45f).WithAlpha(0.9f);
            _tiles[i] = tile;
        }

        // hexagons, a countdown ring and icons
        var board = Ui.Panel(root, "hex_card", new Vector2(0, -150), new Vector2(640, 300), skin.BoardBack, Theme.CardRadius, 30, skin.BoardBack.Darker(0.2f));
        board.OutlineWidth = 3;
        board.OutlineColor = skin.BoardCell.Lighter(0.2f);
        _hexRow = Ui.Node(board.Owner, "hexes", new Vector2(-110, 40), new Vector2(300, 140));
        // The middle hexagon sits 48 units above its neighbours. Colours use palette entries 5 to
        // 7, so the palette needs at least eight entries.
        for (int i = 0; i < 3; i++)
        {
            var col = Theme.NumberPalette[i + 5];
            var hex = Ui.Panel(_hexRow, "hex" + i, new Vector2(-86 + i * 86, i == 1 ? 24 : -24), new Vector2(84, 96), col, 8, 8, col.Darker(0.2f));
            hex.Shape = ShapeKind.HexPointy;
            hex.OutlineWidth = 3;
            hex.OutlineColor = Color.White.WithAlpha(0.7f);
            Ui.Text(hex.Owner, "n", (i + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Theme.TextLight, Vector2.Zero, new Vector2(70, 60));
        }
        // countdown ring: a gold pie that empties clockwise, with a disc over its middle
        var ringBack = Ui.Circle(board.Owner, "ring_back", new Vector2(200, 40), 150, skin.BoardCell.Darker(0.25f));
        ringBack.RaycastTarget = false;
        _ring = Ui.Circle(ringBack.Owner, "ring", Vector2.Zero, 150, Theme.Gold);
        _ring.BottomColor = Theme.Gold.Darker(0.25f);
        _ring.FillMethod = FillMethod.Radial;
        _ring.RaycastTarget = false;
        // A disc of 118 over a pie of 150 leaves a visible band 16 units wide. It has to be
        // created after the pie to cover its middle, and the star after it to stay visible.
        var inner = Ui.Circle(ringBack.Owner, "ring_inner", Vector2.Zero, 118, skin.BoardCell);
        inner.RaycastTarget = false;
        _star = Ui.IconImage(ringBack.Owner, "star", Icon.Star, Vector2.Zero, 70, Theme.Gold).Owner;
        Icon[] icons = { Icon.Diamond, Icon.Heart, Icon.Hammer, Icon.Bomb, Icon.Undo, Icon.Gear };
        Color[] tints = { Theme.DiamondBlue, Theme.HeartRed, Theme.Gold, Color.Hex("#D8D2F0"), Theme.Success, Color.Hex("#B7B0D6") };
        for (int i = 0; i < icons.Length; i++)
            Ui.IconImage(board.Owner, "icon" + i, icons[i], new Vector2(-250 + i * 100, -95), 64, tints[i]);

        // a strip whose text scrolls through a clipping mask
        var strip = Ui.Panel(root, "strip", new Vector2(0, -342), new Vector2(560, 56), skin.Bar.WithAlpha(0.85f), 28);
        strip.RaycastTarget = false;
        strip.Owner.AddComponent<RectMask>();
        // With centred boxes, text 720 wide at x = 640 starts at 280, exactly the right edge of
        // the 560-wide strip, and at -640 it ends at -280, the left edge. The jump back on restart
        // therefore happens while the text is fully clipped; a wider text box needs both end
        // points moved.
        var news = Ui.Text(strip.Owner, "news", "每日签到 · 成就 · 任务 · Daily rewards, achievements, tasks", Theme.CaptionSize,
            Theme.TextLight, new Vector2(640, 0), new Vector2(720, 50));
        news.AutoShrink = false;
        news.Owner.DoLocalMoveX(-640, 9f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        // the button
        TapButton = Ui.Button(root, "btn_tap", new Vector2(0, -452), new Vector2(420, 110), ButtonStyle.Primary, "点击 Tap", Icon.Finger);
        TapButton.OnClick.AddListener(OnTap);
        _pop = DemoSounds.Pop();
        _welcome.Owner.DoScale(1.08f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        _taps = Ui.Text(root, "taps", "点击次数 0", Theme.BodySize, Theme.TextLight, new Vector2(0, -560), new Vector2(600, 50));
    }

    protected override void OnEnable()
    {
        // The source and its tune are created on the first enable and reused afterwards, so
        // enabling again only sets the playback options and calls Play.
        _music ??= Engine.Instance.Audio.CreateMusicSource();
        _music.Clip ??= DemoSounds.Tune();
        _music.Looping = true;
        _music.Volume = 0.3f;
        _music.Play();
    }

    protected override void OnDisable() => _music?.StopPlaying();

    private void OnTap()
    {
        _tapCount++;
        Engine.Instance.Audio.PlayOneShot(_pop, 0.8f);
        _taps.Text = "点击次数 " + _tapCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // each tap hands the highlight to the next tile
        for (int i = 0; i < _tiles.Length; i++)
            _tiles[i].Owner.LocalScale = i == _tapCount % _tiles.Length ? new Vector2(1.12f) : Vector2.One;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // The 500 repeats the title's height from Awake, so change both together; the title swings
        // 6 units either side of it.
        _title.Owner.LocalPosition = new Vector2(0, 500 + 6f * MathF.Sin(_t * 1.3f));
        _hexRow.LocalRotation = 8f * MathF.Sin(_t * 0.9f);
        // Falls from full to empty over four seconds, then jumps back to full: at 1 s it is 0.75,
        // at 3 s 0.25.
        _ring.FillAmount = 1f - (_t % 4f) / 4f;
        _star.LocalRotation = -_t * 40f;
    }
}

/// <summary>The demo's sounds, made in code: a short pop and a gentle looping arpeggio.</summary>
internal static class DemoSounds
{
    private const int Rate = 22050;

    public static AudioClip Pop()
    {
        // An eighth of a second, 2756 samples. By the end the envelope has decayed to about 0.02,
        // so the clip stops without an audible step.
        var s = new short[Rate / 8];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Because f is multiplied by t again in the sine, the pitch heard drops twice as fast
            // as f: from 880 Hz to about 280 Hz, while f itself only reaches 580.
            float f = 880f - 2400f * t;                 // a quick downward chirp
            float env = MathF.Exp(-t * 30f);
            s[i] = (short)(MathF.Sin(2f * MathF.PI * f * t) * env * 0.6f * short.MaxValue);
        }
        return new AudioClip("demo_pop", s, Rate);
    }

    public static AudioClip Tune()
    {
        float[] notes = { 261.63f, 329.63f, 392.00f, 523.25f, 392.00f, 329.63f, 293.66f, 349.23f };
        const float step = 0.5f;
        var s = new short[(int)(Rate * step * notes.Length)];
        // Samples per note: 11025, so eight notes fill the 88200-sample buffer, a four-second
        // loop.
        int per = (int)(Rate * step);
        for (int n = 0; n < notes.Length; n++)
            for (int i = 0; i < per; i++)
            {
                float t = i / (float)Rate;
                // soft attack and release so the loop point and note changes do not click
                float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (step - t) / 0.08f);
                // The note plus a quieter octave above it. The weights sum to 0.85, and the 0.35
                // gain below keeps peaks under 0.3 of the 16-bit range, so the cast cannot
                // overflow.
                float v = MathF.Sin(2f * MathF.PI * notes[n] * t) * 0.7f + MathF.Sin(4f * MathF.PI * notes[n] * t) * 0.15f;
                s[n * per + i] = (short)(v * env * 0.35f * short.MaxValue);
            }
        return new AudioClip("demo_tune", s, Rate);
    }
}
