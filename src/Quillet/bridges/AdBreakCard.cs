using System.Numerics;
using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>
/// The stand-in's full-screen advert, drawn by the game on the top layer and kept across scene loads.
/// While it is up the game behind it is frozen (time scale 0) and takes no input, as a phone's game is
/// while an ad covers it. Its countdown follows the service's clock.
/// </summary>
public sealed class AdBreakCard : Behaviour
{
    public const int Layer = 32000;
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
    private SceneObject? _skip, _continue;
    // interstitial card part
    private Image? _progress;
    private Label _title = null!, _subtitle = null!;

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
                    _count!.Text = secs < Digits.Length ? Digits[secs] : secs.ToString();
                }
                if (left <= 0) Earn(now);
            }
            else if (now - _watchedAt >= _service.Timing.RewardLinger) Close();
        }
        else
        {
            double total = _service.Timing.InterstitialLength.TotalSeconds;
            double t = (now - _start).TotalSeconds;
            _progress!.FillAmount = total > 0 ? (float)Math.Clamp(1 - t / total, 0, 1) : 0f;
            if (t >= total) Close();
        }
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
        _ring!.FillAmount = 0f;
        _count!.Owner.SetActive(false);
        _check!.Owner.SetActive(true);
        _title.Text = "Reward earned!";
        _subtitle.Text = "Back to the game in a moment.";
        _skip!.SetActive(false);
        _continue!.SetActive(true);
        _service.VideoWatched(_listener!);
    }

    private void Restore()
    {
        if (Engine.HasInstance) Engine.Instance.TimeScale = _savedTimeScale;
    }

    // ---- look ----

    private static readonly Color Night = Color.Hex("#1B2140");
    private static readonly Color Dusk = Color.Hex("#34407A");
    private static readonly Color Gold = Color.Hex("#FFC94A");
    private static readonly Color Cream = Color.Hex("#FFF6E6");
    private static readonly Color Ink = Color.Hex("#3A3350");
    private static readonly Color Coral = Color.Hex("#FF7A6B");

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
        card._start = service.Now;
        card._savedTimeScale = Engine.Instance.TimeScale;
        Engine.Instance.TimeScale = 0f;
        if (video) card.BuildVideo(root);
        else card.BuildInterstitial(root);
        return card;
    }

    private void BuildVideo(SceneObject root)
    {
        var bg = Img(root, "bg", Vector2.Zero, Engine.DesignSize, Night);
        bg.Owner.StretchToParent = true;
        bg.BottomColor = Dusk;
        // a tap anywhere closes the card once the reward is in
        var bgButton = bg.Owner.AddComponent<Button>();
        bgButton.PressedScale = 1f;
        bgButton.PlaysClickSound = false;
        bgButton.OnClick.AddListener(() => { if (_watched) Close(); });

        Text(root, "caption", new Vector2(0, 580), new Vector2(600, 40), "Advertisement", 24, Color.White.WithAlpha(0.55f));
        _title = Text(root, "title", new Vector2(0, 330), new Vector2(640, 90), "Quick break", 64, Color.White);
        _subtitle = Text(root, "subtitle", new Vector2(0, 240), new Vector2(600, 90),
            "Watch to the end to collect your reward.", 30, Color.White.WithAlpha(0.8f));
        _subtitle.Wrap = true;

        Img(root, "ringBack", Vector2.Zero, new Vector2(280, 280), Color.White.WithAlpha(0.12f)).Shape = ShapeKind.Ellipse;
        _ring = Img(root, "ring", Vector2.Zero, new Vector2(280, 280), Gold);
        _ring.Shape = ShapeKind.Ellipse;
        _ring.FillMethod = FillMethod.Radial;
        Img(root, "ringHole", Vector2.Zero, new Vector2(226, 226), Night.Lighter(0.08f)).Shape = ShapeKind.Ellipse;
        _count = Text(root, "count", Vector2.Zero, new Vector2(200, 150), "", 104, Color.White);
        _check = Img(root, "check", Vector2.Zero, new Vector2(130, 130), Gold);
        _check.Icon = Icon.Check;
        _check.Owner.SetActive(false);

        _skip = Btn(root, "skip", new Vector2(240, 580), new Vector2(190, 68), Color.White.WithAlpha(0.16f), "Skip", 28, Color.White);
        _skip.GetComponent<Button>()!.OnClick.AddListener(Close);
        Text(root, "skipNote", new Vector2(0, -300), new Vector2(600, 40), "Skipping forfeits the reward.", 24,
            Color.White.WithAlpha(0.5f));
        _continue = Btn(root, "continue", new Vector2(0, -420), new Vector2(340, 100), Gold, "Continue", 40, Ink);
        _continue.GetComponent<Button>()!.OnClick.AddListener(Close);
        _continue.SetActive(false);
    }

    private void BuildInterstitial(SceneObject root)
    {
        var dim = Img(root, "bg", Vector2.Zero, Engine.DesignSize, Color.Black.WithAlpha(0.72f));
        dim.Owner.StretchToParent = true;
        var panel = Img(root, "panel", Vector2.Zero, new Vector2(600, 720), Cream);
        panel.Shape = ShapeKind.RoundedRect;
        panel.CornerRadius = 40;
        panel.ShadowSoftness = 30;
        var p = panel.Owner;
        Text(p, "caption", new Vector2(0, 310), new Vector2(400, 36), "Advertisement", 22, Ink.WithAlpha(0.5f));
        _title = Text(p, "title", new Vector2(0, 220), new Vector2(520, 80), "Short break", 56, Ink);
        var icons = new[] { (Icon.Diamond, Color.Hex("#4FC3F7")), (Icon.Star, Gold), (Icon.Heart, Coral) };
        for (int i = 0; i < icons.Length; i++)
        {
            var ic = Img(p, "icon" + i, new Vector2((i - 1) * 150, 40), new Vector2(110, 110), icons[i].Item2);
            ic.Icon = icons[i].Item1;
        }
        _subtitle = Text(p, "subtitle", new Vector2(0, -120), new Vector2(500, 100),
            "Stretch, breathe, and dive back in.", 32, Ink.WithAlpha(0.8f));
        _subtitle.Wrap = true;
        var track = Img(p, "track", new Vector2(0, -250), new Vector2(440, 16), Ink.WithAlpha(0.12f));
        track.Shape = ShapeKind.RoundedRect;
        track.CornerRadius = 8;
        _progress = Img(track.Owner, "fill", Vector2.Zero, new Vector2(440, 16), Coral);
        _progress.Shape = ShapeKind.RoundedRect;
        _progress.CornerRadius = 8;
        var close = Btn(p, "close", new Vector2(250, 310), new Vector2(76, 76), Ink.WithAlpha(0.1f), "", 1, Ink);
        close.GetComponent<Image>()!.Shape = ShapeKind.Ellipse;
        var x = Img(close, "x", Vector2.Zero, new Vector2(40, 40), Ink);
        x.Icon = Icon.Close;
        x.RaycastTarget = false;
        close.GetComponent<Button>()!.OnClick.AddListener(Close);
    }

    private static Image Img(SceneObject parent, string name, Vector2 pos, Vector2 size, Color color)
    {
        var o = SceneObject.Create(name, parent);
        o.LocalPosition = pos;
        o.Size = size;
        var img = o.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    private static Label Text(SceneObject parent, string name, Vector2 pos, Vector2 size, string text, float fontSize, Color color)
    {
        var o = SceneObject.Create(name, parent);
        o.LocalPosition = pos;
        o.Size = size;
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        return l;
    }

    private static SceneObject Btn(SceneObject parent, string name, Vector2 pos, Vector2 size, Color color, string text,
        float fontSize, Color textColor)
    {
        var img = Img(parent, name, pos, size, color);
        img.Shape = ShapeKind.RoundedRect;
        img.CornerRadius = size.Y / 2;
        img.Owner.AddComponent<Button>();
        if (text.Length > 0) Text(img.Owner, "label", Vector2.Zero, size, text, fontSize, textColor);
        return img.Owner;
    }

    private static string[] MakeDigits()
    {
        var d = new string[61];
        for (int i = 0; i < d.Length; i++) d[i] = i.ToString();
        return d;
    }
}
