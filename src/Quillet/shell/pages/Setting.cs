/*
 * Builds the settings dialog and keeps its controls in step with the stored settings. Build lays
 * out the card and attaches a Setting that already holds its buttons and pictures; Awake then
 * hooks up the clicks and OnEnable paints the first state. The music, effect and language handlers
 * change AudioManager or Language and then call Refresh, which reads everything back, so the
 * dialog holds no copy of a setting. The advert choice works the same way unless the command line
 * has fixed it. Segments is the joined-choice control used for language and adverts: it reports a
 * tap through Chosen and changes its look only when Select is called.
 */
using System.Numerics;
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// The settings dialog: music and sound switches, the display language, and (on the desktop) whether the advert
/// stand-in shows adverts. Closing it lets a paused game 002 sink again.
/// </summary>
public sealed class Setting : Behaviour
{
    public const string Prefab = "Prefabs/setting";
    public const string ChineseLabel = "中文";
    public const string EnglishLabel = "English";

    public SceneObject obj_musicOn = null!;
    public SceneObject obj_musicOff = null!;
    public SceneObject obj_effectOn = null!;
    public SceneObject obj_effectOff = null!;
    public Button btn_music = null!;
    public Button btn_effect = null!;
    public Button btn_close = null!;
    public Button btn_ok = null!;
    public Segments seg_language = null!;
    public Segments seg_ads = null!;
    public LanguageComponent txt_adsNote = null!;

    /// <summary>
    /// Set once by the first close and not cleared again, so it also blocks a second tap on either
    /// closing button.
    /// </summary>
    private bool m_closed;

    protected override void Awake()
    {
        btn_music.OnClick.AddListener(OnClickMusicBtn);
        btn_effect.OnClick.AddListener(OnClickEffectBtn);
        btn_close.OnClick.AddListener(OnClickClose);
        btn_ok.OnClick.AddListener(OnClickClose);
        // The index follows the caption order given in Build: 0 is Chinese, 1 is English.
        // Reordering the captions means changing this line and Refresh too.
        seg_language.Chosen = i => SetLanguage(i == 0 ? Language.CODE_CHINESE_SIMPLIFIED : Language.CODE_ENGLISH);
        // players choose on or off; the failing stand-in is a developer's, given with --ads fail
        seg_ads.Chosen = i => SetAdsMode(i == 0 ? AdsMode.On : AdsMode.Off);
    }

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Repaints every control from the current settings. It only reads and paints, so it can be
    /// called after any change, including one that turned out to be no change.
    /// </summary>
    public void Refresh()
    {
        var audio = AudioManager.Instance;
        // Only the value 1 counts as on. Each pair of pictures gets opposite tests, so exactly one
        // of the two shows whatever the value is.
        obj_musicOn.SetActive(audio.Switch_bg == 1);
        obj_musicOff.SetActive(audio.Switch_bg != 1);
        obj_effectOn.SetActive(audio.Switch_eff == 1);
        obj_effectOff.SetActive(audio.Switch_eff != 1);
        // With two choices, a language that is not Chinese is shown as English.
        seg_language.Select(Language.IsChinese(Language.Instance.CurrentLanguage) ? 0 : 1);
        // A value in Mode means the command line has fixed the advert mode for this run. The
        // choice is then locked and the note that explains it is shown.
        bool forced = AdSettings.Mode.HasValue;
        // Any mode other than Off lights the On segment, so the failing mode also appears as On.
        seg_ads.Select(AdSettings.EffectiveMode == AdsMode.Off ? 1 : 0);
        seg_ads.SetInteractable(!forced);
        txt_adsNote.Owner.SetActive(forced);
    }

    /// <summary>Music on: switch it off and stop the home music; off: switch it on and play it.</summary>
    public void OnClickMusicBtn()
    {
        var audio = AudioManager.Instance;
        if (audio.Switch_bg == 1)
        {
            audio.SetMusicSwitch(0);
            audio.StopQuilletBg();
        }
        else
        {
            audio.SetMusicSwitch(1);
            audio.PlayQuilletBg();
        }
        // Refresh comes last because it reads Switch_bg, which has only now been changed.
        Refresh();
    }

    public void OnClickEffectBtn()
    {
        var audio = AudioManager.Instance;
        // Flips between 1 and 0; a value that is neither ends up as 1.
        audio.SetEffectSwitch(audio.Switch_eff == 1 ? 0 : 1);
        Refresh();
    }

    public void OnClickClose()
    {
        // Both the close button and the OK button lead here. The latch makes a second tap do
        // nothing, so one dialog releases the game once at most.
        if (m_closed) return;
        m_closed = true;
        DialogManager.CloseOrDestroy(Owner);
        // the home scene held the running game while this dialog was up
        ShellGames.Get(GM.Instance.GameId)?.Release();
    }

    /// <summary>Every live text follows at once.</summary>
    public void SetLanguage(int code)
    {
        // Choosing the current language again skips the language change, but Refresh still runs
        // and marks the matching segment.
        if (Language.Instance.CurrentLanguage != code) Language.Instance.SetLanguage(code);
        Refresh();
    }

    /// <summary>Stores the stand-in's mode; back on, it asks for whatever advert is missing; video buttons re-check.</summary>
    public void SetAdsMode(AdsMode mode)
    {
        // Refresh already disables the segments in this case; this check also covers direct
        // callers, so a forced run leaves the stored choice untouched.
        if (AdSettings.Mode.HasValue) return; // the command line decides for this run
        // The comparison is with the stored mode, so tapping the choice that is already stored
        // neither starts a new advert request nor raises the event.
        if (AdSettings.StoredMode != mode)
        {
            // Stored before Init and the event, so code that either of them runs reads the new
            // mode.
            AdSettings.StoredMode = mode;
            if (mode == AdsMode.On) AdManager.Instance.Init();
            // Raised for Off as well as On, because the video buttons have to turn grey as well as
            // light up.
            GlobalEventHandle.EmitOnVideoLoaded();
        }
        Refresh();
    }

    // ---------------------------------------------------------------- layout

    public static SceneObject Build(SceneObject? parent)
    {
        var card = DialogViews.Card(parent, "setting", new Vector2(620, 900)).Owner;
        DialogViews.Badge(card, Icon.Gear, ButtonStyle.Secondary);
        DialogViews.Translated(card, "txt_title", PageTexts.SettingTitle, Theme.HeadingSize, Theme.TextDark,
            new Vector2(0, 350), new Vector2(460, 64));
        var close = PageKit.CloseButton(card, "btn_close", new Vector2(282, 420));

        // The four rows are 112 high and 130 apart (220, 90, -40, -170), which leaves 18 between
        // neighbours.
        var music = Row(card, "row_music", 220, Icon.Music, Color.Hex("#C08CFF"), PageTexts.Music);
        var (btnMusic, musicOn, musicOff) = Toggle(music, "btn_music", Icon.Music, Icon.MusicOff);
        var sound = Row(card, "row_sound", 90, Icon.Sound, Color.Hex("#6CC3FF"), PageTexts.Sound);
        var (btnSound, soundOn, soundOff) = Toggle(sound, "btn_effect", Icon.Sound, Icon.SoundOff);

        var language = Row(card, "row_language", -40, Icon.Globe, Color.Hex("#52C46A"), PageTexts.Language);
        // The language names are literal text, so each stays readable in its own script whichever
        // language is active.
        var seg = Segments.Build(language, "seg_language", new Vector2(118, 0), new Vector2(300, 72),
            new[] { ChineseLabel, EnglishLabel }, literal: true);

        var ads = Row(card, "row_ads", -170, Icon.Video, Color.Hex("#FFB03B"), PageTexts.Adverts);
        // These captions are text ids, translated by Segments. Their order, On then Off, is the 0
        // and 1 used in Awake and Refresh.
        var segAds = Segments.Build(ads, "seg_ads", new Vector2(118, 0), new Vector2(300, 72),
            new[] { PageTexts.On, PageTexts.Off }, literal: false);
        var note = DialogViews.Translated(card, "txt_adsNote", PageTexts.AdvertsFixed, Theme.SmallSize, Theme.TextMuted,
            new Vector2(118, -236), new Vector2(320, 36));

        var ok = DefaultButton.Mark(PageKit.TextButton(card, "btn_ok", new Vector2(0, -350), new Vector2(360, 104),
            ButtonStyle.Primary, DialogTexts.Ok));
        ok.Owner.AddComponent<PlayButtonSound>();

        // Attached last with every reference filled in, because Awake and Refresh use these fields
        // without null checks.
        card.AddComponent(new Setting
        {
            obj_musicOn = musicOn, obj_musicOff = musicOff, obj_effectOn = soundOn, obj_effectOff = soundOff,
            btn_music = btnMusic, btn_effect = btnSound, btn_close = close, btn_ok = ok,
            seg_language = seg, seg_ads = segAds, txt_adsNote = note,
        });
        return card;
    }

    /// <summary>
    /// Returns the button with both of its pictures, so that Refresh can show one and hide the
    /// other.
    /// </summary>
    private static (Button Button, SceneObject On, SceneObject Off) Toggle(SceneObject row, string name, Icon on, Icon off)
    {
        var sw = OnOffSwitch.Build(row, name, new Vector2(180, 0), on, off);
        sw.button.Owner.AddComponent<PlayButtonSound>();
        return (sw.button, sw.obj_on, sw.obj_off);
    }

    /// <summary>
    /// Positions inside a row are measured from its centre. The name box runs from -185 to -35 and
    /// the 300-wide segments at 118 start at -32, so a wider name box would run into them.
    /// </summary>
    private static SceneObject Row(SceneObject card, string name, float y, Icon icon, Color colour, string textId)
    {
        var row = Ui.Panel(card, name, new Vector2(0, y), new Vector2(560, 112), Theme.CardInset, 30).Owner;
        row.GetComponent<Image>()!.RaycastTarget = false;
        var disc = Ui.Circle(row, "img_icon", new Vector2(-226, 0), 72, colour);
        disc.BottomColor = colour.Darker(0.15f);
        disc.RaycastTarget = false;
        Ui.IconImage(disc.Owner, "icon", icon, Vector2.Zero, 40, Theme.TextLight);
        DialogViews.Translated(row, "txt_name", textId, Theme.BodySize - 2, Theme.TextDark, new Vector2(-110, 0),
            new Vector2(150, 60), TextAnchor.MiddleLeft);
        return row;
    }
}

/// <summary>A row of joined choices; the chosen one is filled.</summary>
public sealed class Segments : Behaviour
{
    public Button[] buttons = Array.Empty<Button>();
    /// <summary>
    /// A tap reports its index here even when that choice is already selected. It is a plain field:
    /// assigning it replaces the previous handler.
    /// </summary>
    public Action<int>? Chosen;

    /// <summary>
    /// Stays -1 until the first Select.
    /// </summary>
    public int Selected { get; private set; } = -1;

    private static readonly (Color Top, Color Bottom) On = (Color.Hex("#6CC3FF"), Color.Hex("#3A86E0"));

    protected override void Awake()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            // A for loop shares one variable between its lambdas. Without this copy every button
            // would report buttons.Length, the value left after the loop.
            int index = i;
            // The tap does not call Select itself; the owner decides whether to accept the choice
            // and then selects it.
            buttons[i].OnClick.AddListener(() => Chosen?.Invoke(index));
        }
    }

    /// <summary>
    /// Repaints all the buttons, so the old choice is cleared without being remembered. An index
    /// outside the range leaves none filled.
    /// </summary>
    public void Select(int index)
    {
        Selected = index;
        for (int i = 0; i < buttons.Length; i++)
        {
            bool on = i == index;
            var img = buttons[i].GetComponent<Image>()!;
            img.Color = on ? On.Top : Color.Clear;
            img.BottomColor = on ? On.Bottom : null;
            // Relies on the child named "text" that Build creates under each button; renaming it
            // there breaks this lookup.
            var label = buttons[i].Owner.Find("text")!.GetComponent<Label>()!;
            label.Color = on ? Theme.TextLight : Theme.TextMuted;
            if (on) Ui.Legible(label, On.Bottom);
            else label.OutlineWidth = 0;
        }
    }

    /// <summary>
    /// Turns taps off and greys the buttons but leaves the selection alone, so a locked control
    /// still shows which choice is in force.
    /// </summary>
    public void SetInteractable(bool on)
    {
        foreach (var b in buttons)
        {
            b.Interactable = on;
            b.GetComponent<Image>()!.Material = on ? null : Material.Grey;
        }
    }

    public static Segments Build(SceneObject parent, string name, Vector2 pos, Vector2 size, string[] captions, bool literal)
    {
        var track = Ui.Panel(parent, name, pos, size, Color.Hex("#E2DCEE"), size.Y / 2);
        track.RaycastTarget = false;
        // Keeps 4 free at each end of the track. For a width of 300 and two captions, w = (300 -
        // 8) / 2 = 146.
        float w = (size.X - 8) / captions.Length;
        var buttons = new Button[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // The centre of slot i, measured from the middle of the track. With w = 146 the
            // centres are -73 and 73; each button is 142 wide, leaving 4 between them.
            var at = new Vector2(-size.X / 2 + 4 + w * (i + 0.5f), 0);
            var img = Ui.Panel(track.Owner, "opt" + i, at, new Vector2(w - 4, size.Y - 8), Color.Clear, (size.Y - 8) / 2);
            var label = Ui.Text(img.Owner, "text", literal ? captions[i] : " ", Theme.CaptionSize, Theme.TextMuted, Vector2.Zero,
                new Vector2(w - 12, size.Y - 16));
            // Here the caption is a text id, so the label starts as a blank and the language
            // component fills it in.
            if (!literal) label.Owner.AddComponent(new LanguageComponent { m_id = captions[i], m_linespace_default = 0 }).Set();
            var b = img.Owner.AddComponent<Button>();
            b.Owner.AddComponent<PlayButtonSound>();
            buttons[i] = b;
        }
        return track.Owner.AddComponent(new Segments { buttons = buttons });
    }
}
