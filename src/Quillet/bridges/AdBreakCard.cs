using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Bridges;

/// <summary>
/// The stand-in's full-screen advert, drawn by the game on the top layer and kept across scene loads.
/// While it is up the game behind it is frozen (time scale 0) and takes no input, as a phone's game is
/// while an ad covers it. Its countdown follows the service's clock.
/// </summary>
public sealed class AdBreakCard : Behaviour
{
    public const int Layer = 32000;
    /// <summary>After the card goes by itself, presses are dropped this long (s): a click aimed at its close
    /// button as it went would land on whatever sits under it, often that screen's own close.</summary>
    public const float HoldAfterSelfClose = 0.4f;
    private static readonly string[] Digits = MakeDigits();

    private StandInAdService _service = null!;
    private AdListener? _listener;
    private bool _video;
    private DateTime _start, _watchedAt;
    private bool _watched, _closed;
    private float _savedTimeScale = 1f;
    private int _shownSeconds = -1;

    // video card parts
    private Image? _ring, _check;
    private Label? _count;
    private SceneObject? _skip, _skipNote, _continue;
    // interstitial card part
    private Image? _progress;
    private Label _title = null!, _subtitle = null!;

    private static AdBreakCard? s_showing;

    static AdBreakCard()
    {
        Engine.Resetting += () => s_showing = null;
    }

    /// <summary>The card on screen, or null.</summary>
    public static AdBreakCard? Showing => s_showing is { IsClosed: false, IsDestroyed: false } c ? c : null;

    public bool IsVideo => _video;
    public bool Watched => _watched;
    public bool IsClosed => _closed;
    /// <summary>The countdown's remaining whole seconds (video card).</summary>
    public int SecondsLeft => Math.Max(0, _shownSeconds);

    internal static AdBreakCard OpenVideo(StandInAdService service, AdListener listener)
    {
        var card = Build(service, listener, video: true);
        return card;
    }

    internal static AdBreakCard OpenInterstitial(StandInAdService service, AdListener? listener) =>
        Build(service, listener, video: false);

    /// <summary>
    /// The back key on the card: skips a video whose reward is not in yet (no reward), closes a watched one or an
    /// interstitial. The same as the card's skip, continue or close button.
    /// </summary>
    public void Back() => Close();

    /// <summary>The player's close: skips a video (no reward) or closes an interstitial.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Restore();
        if (_video) _service.VideoClosed(_listener!, _watched);
        else _service.InterstitialClosed(_listener);
        SceneObject.Destroy(Owner);
    }

    /// <summary>Removes the card without any report (its service has stopped).</summary>
    internal void Abandon()
    {
        if (_closed) return;
        _closed = true;
        Restore();
        SceneObject.Destroy(Owner);
    }

    protected override void Update()
    {
        if (_closed) return;
        var now = _service.Now;
        if (_video)
        {
            if (!_watched)
            {
                double total = _service.Timing.VideoLength.TotalSeconds;
                double left = total - (now - _start).TotalSeconds;
                _ring!.FillAmount = total > 0 ? (float)Math.Clamp(left / total, 0, 1) : 0f;
                int secs = (int)Math.Ceiling(Math.Max(0, left));
                if (secs != _shownSeconds)
                {
                    _shownSeconds = secs;
                    _count!.Text = secs < Digits.Length ? Digits[secs] : secs.ToString(CultureInfo.InvariantCulture);
                }
                if (left <= 0) Earn(now);
            }
            else if (now - _watchedAt >= _service.Timing.RewardLinger) CloseByItself();
        }
        else
        {
            double total = _service.Timing.InterstitialLength.TotalSeconds;
            double t = (now - _start).TotalSeconds;
            _progress!.FillAmount = total > 0 ? (float)Math.Clamp(1 - t / total, 0, 1) : 0f;
            if (t >= total) CloseByItself();
        }
    }

    private void CloseByItself()
    {
        Engine.Instance.Input.HoldPresses(HoldAfterSelfClose);
        Close();
    }

    protected override void OnDestroy()
    {
        // taken down by someone else: still give the game its time back and report the close
        if (!_closed) Close();
    }

    private void Earn(DateTime now)
    {
        _watched = true;
        _watchedAt = now;
        _ring!.FillAmount = 1f;
        _count!.Owner.SetActive(false);
        _check!.Owner.SetActive(true);
        _title.Text = T("TXT_NO_98006");
        _subtitle.Text = T("TXT_NO_98007");
        _skip!.SetActive(false);
        _skipNote!.SetActive(false);
        _continue!.SetActive(true);
        _service.VideoWatched(_listener!);
    }

    private void Restore()
    {
        if (!Engine.HasInstance) return;
        Engine.Instance.TimeScale = _savedTimeScale;
        if (Engine.Instance.Input.KeyGate == s_onlyBack) Engine.Instance.Input.KeyGate = null;
    }

    // while a card is up only the back key goes on, and the back key answers the card first
    private static readonly Func<Key, bool> s_onlyBack = k => k == Key.Back;

    // ---- look ----

    private static readonly Color Night = Color.Hex("#1E1A44");
    private static readonly Color Dusk = Color.Hex("#4A3A8C");

    private static AdBreakCard Build(StandInAdService service, AdListener? listener, bool video)
    {
        var root = SceneObject.Create("AdBreakCard");
        root.Size = Engine.DesignSize;
        root.SortingOrder = Layer;
        root.DontDestroyOnLoad();
        var card = root.AddComponent<AdBreakCard>();
        card._service = service;
        card._listener = listener;
        card._video = video;
        s_showing = card;
        card._start = service.Now;
        card._savedTimeScale = Engine.Instance.TimeScale;
        Engine.Instance.TimeScale = 0f;
        Engine.Instance.Input.KeyGate = s_onlyBack;
        if (video) card.BuildVideo(root);
        else card.BuildInterstitial(root);
        return card;
    }

    private void BuildVideo(SceneObject root)
    {
        var bg = Ui.Panel(root, "bg", Vector2.Zero, Engine.DesignSize * 1.5f, Night, 0, 0, Dusk);
        // a tap anywhere closes the card once the reward is in
        var bgButton = bg.Owner.AddComponent<Button>();
        bgButton.PressedScale = 1f;
        bgButton.PlaysClickSound = false;
        bgButton.OnClick.AddListener(() => { if (_watched) Close(); });

        Ui.Text(root, "caption", T("TXT_NO_98001"), Theme.SmallSize, Theme.TextLight.WithAlpha(0.55f),
            new Vector2(-170, 580), new Vector2(300, 40), TextAnchor.MiddleLeft);
        _title = Ui.Text(root, "title", T("TXT_NO_98002"), Theme.TitleSize + 6, Theme.TextLight, new Vector2(0, 330), new Vector2(640, 90));
        _subtitle = Ui.Text(root, "subtitle", T("TXT_NO_98003"), Theme.CaptionSize + 3,
            Theme.TextLight.WithAlpha(0.8f), new Vector2(0, 240), new Vector2(600, 90));
        _subtitle.Wrap = true;

        Ui.Circle(root, "ringBack", Vector2.Zero, 280, Theme.TextLight.WithAlpha(0.12f)).RaycastTarget = false;
        _ring = Ui.Circle(root, "ring", Vector2.Zero, 280, Theme.Gold);
        _ring.FillMethod = FillMethod.Radial;
        _ring.RaycastTarget = false;
        Ui.Circle(root, "ringHole", Vector2.Zero, 226, Night.Lighter(0.08f)).RaycastTarget = false;
        _count = Ui.Text(root, "count", "", 104, Theme.TextLight, Vector2.Zero, new Vector2(200, 150));
        _check = Ui.IconImage(root, "check", Icon.Check, Vector2.Zero, 130, Theme.Gold);
        _check.Owner.SetActive(false);

        var skip = Ui.Button(root, "skip", new Vector2(230, 580), new Vector2(200, 72), ButtonStyle.Neutral, T("TXT_NO_98004"),
            Icon.Close, Theme.CaptionSize);
        skip.PlaysClickSound = false;
        skip.OnClick.AddListener(Close);
        _skip = skip.Owner;
        _skipNote = Ui.Text(root, "skipNote", T("TXT_NO_98005"), Theme.SmallSize, Theme.TextLight.WithAlpha(0.5f),
            new Vector2(0, -300), new Vector2(600, 40)).Owner;
        HouseAdvert(root, new Vector2(0, -470));
        // once the reward is in, the way back takes the skip note's place
        var cont = Ui.Button(root, "continue", new Vector2(0, -300), new Vector2(360, 104), ButtonStyle.Primary, T("TXT_NO_90006"));
        cont.PlaysClickSound = false;
        cont.OnClick.AddListener(Close);
        _continue = cont.Owner;
        _continue.SetActive(false);
    }

    /// <summary>
    /// What the stand-in "plays": the game's own house advert on a card, a row of merging number tiles beside its
    /// name and line, so the break looks like an advert break and not an empty screen.
    /// </summary>
    private static void HouseAdvert(SceneObject root, Vector2 pos)
    {
        var card = Ui.Card(root, "houseAdvert", pos, new Vector2(620, 210));
        card.RaycastTarget = false;
        var c = card.Owner;
        int[] numbers = { 2, 2, 4, 8 };
        for (int i = 0; i < numbers.Length; i++)
        {
            var tile = Ui.Panel(c, "tile" + i, new Vector2(-262 + i * 58, 0), new Vector2(52, 52),
                Theme.NumberPalette[1 + i % (Theme.NumberPalette.Length - 1)], 12, 0);
            tile.BottomColor = tile.Color.Darker(0.15f);
            tile.RaycastTarget = false;
            var label = Ui.Text(tile.Owner, "n", numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 30,
                Theme.TextLight, Vector2.Zero, new Vector2(50, 50));
            Ui.Legible(label, tile.Color);
        }
        Ui.Text(c, "name", "Quillet", Theme.HeadingSize, Theme.TextDark, new Vector2(135, 40), new Vector2(300, 60),
            TextAnchor.MiddleLeft);
        var line = Ui.Text(c, "line", T(HouseLine), Theme.CaptionSize, Theme.TextMuted, new Vector2(135, -30),
            new Vector2(300, 80), TextAnchor.MiddleLeft);
        line.Wrap = true;
    }

    /// <summary>"Five number games, one profile."</summary>
    public const string HouseLine = "TXT_NO_93104";

    private void BuildInterstitial(SceneObject root)
    {
        Ui.Dimmer(root, "bg", Theme.Dim.WithAlpha(0.8f));
        var panel = Ui.Card(root, "panel", Vector2.Zero, new Vector2(600, 720));
        var p = panel.Owner;
        Ui.Text(p, "caption", T("TXT_NO_98001"), Theme.SmallSize, Theme.TextMuted, new Vector2(-100, 310), new Vector2(320, 36),
            TextAnchor.MiddleLeft);
        _title = Ui.Text(p, "title", T("TXT_NO_98008"), Theme.TitleSize, Theme.TextDark, new Vector2(0, 210), new Vector2(520, 80));
        var icons = new[] { (Icon.Diamond, Theme.DiamondBlue), (Icon.Star, Theme.Gold), (Icon.Heart, Theme.HeartRed) };
        for (int i = 0; i < icons.Length; i++)
            Ui.IconImage(p, "icon" + i, icons[i].Item1, new Vector2((i - 1) * 150, 40), 110, icons[i].Item2);
        _subtitle = Ui.Text(p, "subtitle", T("TXT_NO_98009"), Theme.BodySize - 2, Theme.TextDark.WithAlpha(0.8f),
            new Vector2(0, -120), new Vector2(500, 100));
        _subtitle.Wrap = true;
        var track = Ui.Panel(p, "track", new Vector2(0, -250), new Vector2(440, 16), Theme.CardInset, 8);
        track.RaycastTarget = false;
        _progress = Ui.Panel(track.Owner, "fill", Vector2.Zero, new Vector2(440, 16), Theme.HeartRed, 8);
        _progress.RaycastTarget = false;
        var close = Ui.IconButton(p, "close", new Vector2(240, 300), 76, Icon.Close, ButtonStyle.Neutral);
        close.PlaysClickSound = false;
        close.OnClick.AddListener(Close);
    }

    // the card is built while a game runs, so the language table is loaded by then
    private static string T(string id) => Language.Instance.GetText(id);

    private static string[] MakeDigits()
    {
        var d = new string[61];
        for (int i = 0; i < d.Length; i++) d[i] = i.ToString(CultureInfo.InvariantCulture);
        return d;
    }
}
