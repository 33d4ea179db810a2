/*
 * Lays out the shop page and runs its rewarded-video offer. Build creates the offer card, a note
 * and three shortcut rows, then attaches a Shop holding the buttons, which Awake wires up. While
 * the page is enabled it listens for loaded videos, and RefreshAdStatus repaints the video button
 * from what AdManager reports. A tap checks for a video again, and the diamonds are paid only in
 * the reward callback. The shortcuts lead to the sign-in rewards, the tasks and the achievements.
 */
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// The shop page: two free diamonds for a rewarded video, and shortcuts to the other places that pay diamonds.
/// </summary>
public sealed class Shop : Behaviour
{
    public const string Prefab = "Prefabs/shop";
    /// <summary>
    /// Used for both the payment and the "+2" on the card, so those two cannot drift apart.
    /// </summary>
    public const int VideoReward = 2;

    public Button btn_ad = null!;
    public Image img_ad = null!;
    public Button btn_return = null!;
    public Button btn_signIn = null!;
    public Button btn_tasks = null!;
    public Button btn_achievements = null!;

    /// <summary>
    /// Turned on in OnEnable and off in OnDisable and OnDestroy, so a page that is hidden or gone
    /// is not called.
    /// </summary>
    private readonly VideoLoadedHook m_videoLoaded = new();

    protected override void Awake()
    {
        btn_ad.OnClick.AddListener(OnClickAdBtn);
        btn_return.OnClick.AddListener(OnClickReturn);
        btn_signIn.OnClick.AddListener(Utils.ShowLoginRewards);
        btn_tasks.OnClick.AddListener(() => OpenFromShop("task"));
        btn_achievements.OnClick.AddListener(() => OpenFromShop("achive"));
    }

    // a side trip: the page's return and the back key come back here
    private static void OpenFromShop(string page)
    {
        // The main scene is told the origin, "shop", which is what makes the way back lead here.
        // Without a main scene the event carries only the target page.
        if (MainScene.Instance is { } main) main.OpenPageFrom(page, "shop");
        else GlobalEventHandle.EmitOnGotoPageHandle(page);
    }

    protected override void OnEnable()
    {
        PageKit.RegisterBack();
        // Paints once straight away, because a video may have loaded or been used up while the
        // page was not listening.
        RefreshAdStatus();
        // a video that finishes loading while the page is open lights the button up
        m_videoLoaded.On(RefreshAdStatus);
    }

    /// <summary>
    /// Both ways of leaving stop the listener, so Off may run more than once for a single On.
    /// </summary>
    protected override void OnDisable() => StopListening();
    protected override void OnDestroy() => StopListening();

    private void StopListening() => m_videoLoaded.Off();

    /// <summary>Grey while no rewarded video is ready.</summary>
    public void RefreshAdStatus()
    {
        // The reward callback can arrive after the page has been destroyed; its image must not be
        // touched then.
        if (IsDestroyed) return;
        PageKit.SetVideoLook(img_ad, AdManager.Instance.CheckVideo());
    }

    /// <summary>Only with a video ready: shows it; its reward pays two diamonds and re-checks the button.</summary>
    public void OnClickAdBtn()
    {
        var ads = AdManager.Instance;
        // Asks again at the moment of the tap instead of trusting the button's colour, which may
        // be out of date.
        if (!ads.CheckVideo()) return;
        // Runs when the video pays its reward, not when it starts. The payment comes before
        // RefreshAdStatus and does not depend on the page, so it is made even if the page has gone
        // by then.
        ads.ShowVideo(() =>
        {
            GM.Instance.AddDiamond(VideoReward, true);
            RefreshAdStatus();
        });
    }

    public void OnClickReturn() => PageKit.GoBack();

    public static SceneObject Build(SceneObject? parent)
    {
        var root = PageKit.Root(parent, "shop");
        var (ret, _) = PageKit.Header(root, PageTexts.ShopTitle);

        // the free diamonds offer
        var hero = PageKit.Card(root, "obj_offer", new Vector2(0, 140), new Vector2(640, 500), 40).Owner;
        // The card is 500 high, so its top edge is at 250. The ribbon spans 194 to 270 and sticks
        // out 20 above it.
        var ribbon = Ui.Panel(hero, "img_ribbon", new Vector2(0, 232), new Vector2(380, 76), Theme.Gold, 38, 10, Color.Hex("#F39A2B"));
        ribbon.RaycastTarget = false;
        var ribbonText = DialogViews.Translated(ribbon.Owner, "txt_title", PageTexts.FreeDiamonds, Theme.BodySize + 2,
            Theme.TextLight, Vector2.Zero, new Vector2(340, 64));
        var rl = ribbonText.Owner.GetComponent<Label>()!;
        rl.OutlineWidth = 2;
        rl.OutlineColor = Color.Hex("#B8661A").WithAlpha(0.8f);

        var glow = Ui.Circle(hero, "img_glow", new Vector2(0, 76), 300, Theme.DiamondBlue.WithAlpha(0.35f));
        glow.Softness = 90;
        glow.RaycastTarget = false;
        Ui.IconImage(hero, "img_gem_left", Icon.Diamond, new Vector2(-92, 50), 104, Color.Hex("#7CC8FF"));
        Ui.IconImage(hero, "img_gem_right", Icon.Diamond, new Vector2(92, 50), 104, Color.Hex("#8EE8D8"));
        Ui.IconImage(hero, "img_gem", Icon.Diamond, new Vector2(0, 90), 150, Theme.DiamondBlue);
        var plus = Ui.Text(hero, "txt_amount", "+" + VideoReward, Theme.TitleSize + 6, Theme.TextLight, new Vector2(150, -4),
            new Vector2(150, 80));
        plus.OutlineWidth = 4;
        plus.OutlineColor = Color.Hex("#3A86E0");

        DialogViews.Translated(hero, "txt_desc", PageTexts.FreeDiamondsText, Theme.BodySize - 2, Theme.TextDark,
            new Vector2(0, -76), new Vector2(560, 80), TextAnchor.MiddleCenter, wrap: true);
        var ad = PageKit.TextButton(hero, "btn_ad", new Vector2(0, -186), new Vector2(400, 106), ButtonStyle.Video,
            PageTexts.WatchVideo, Icon.Video);
        ad.Owner.AddComponent<PlayButtonSound>();

        // Sits in the gap between the cards: the offer ends at 140 - 250 = -110 and the next card
        // starts at -404 + 218 = -186. Moving or resizing either card means moving this note.
        DialogViews.Translated(root, "txt_note", PageTexts.ShopNote, Theme.CaptionSize, Theme.TextLight.WithAlpha(0.85f),
            new Vector2(0, -146), new Vector2(620, 44));

        // the other ways to earn diamonds
        var ways = PageKit.Card(root, "obj_ways", new Vector2(0, -404), new Vector2(640, 436), 36).Owner;
        DialogViews.Translated(ways, "txt_title", PageTexts.MoreWays, Theme.BodySize, Theme.TextDark,
            new Vector2(0, 172), new Vector2(560, 54));
        // The rows are 94 high and 106 apart (70, -36, -142), leaving 12 between them.
        var signIn = WayRow(ways, "btn_signin", 70, Icon.Calendar, ButtonStyle.Warning, PageTexts.WaySignIn);
        var tasks = WayRow(ways, "btn_tasks", -36, Icon.Tasks, ButtonStyle.Secondary, PageTexts.WayTasks);
        var achievements = WayRow(ways, "btn_achievements", -142, Icon.Trophy, ButtonStyle.Primary, PageTexts.WayAchievements);

        // The component goes on after the layout, with its fields set, because Awake adds
        // listeners to all five buttons.
        root.AddComponent(new Shop
        {
            btn_ad = ad, img_ad = ad.GetComponent<Image>()!, btn_return = ret,
            btn_signIn = signIn, btn_tasks = tasks, btn_achievements = achievements,
        });
        return root;
    }

    /// <summary>
    /// Makes the whole row one button. The discs on it do not take taps, so pressing them still
    /// presses the row.
    /// </summary>
    private static Button WayRow(SceneObject card, string name, float y, Icon icon, ButtonStyle style, string textId)
    {
        var row = Ui.Panel(card, name, new Vector2(0, y), new Vector2(590, 94), Theme.CardInset, 28);
        var btn = row.Owner.AddComponent<Button>();
        btn.PressedScale = 0.97f;
        row.Owner.AddComponent<PlayButtonSound>();
        var (top, bottom, fg) = Theme.ButtonColours(style);
        var disc = Ui.Circle(row.Owner, "img_icon", new Vector2(-236, 0), 76, top);
        disc.BottomColor = bottom;
        disc.RaycastTarget = false;
        Ui.IconImage(disc.Owner, "icon", icon, Vector2.Zero, 42, fg);
        // the whole room between the icon and the arrow, so each row reads at the same size
        DialogViews.Translated(row.Owner, "txt_way", textId, Theme.BodySize - 4, Theme.TextDark, new Vector2(12, 0),
            new Vector2(396, 64), TextAnchor.MiddleLeft);
        // The arrow disc spans 210 to 270, and the text box ends at 12 + 198 = 210, so the two
        // just meet. A wider text box would run under the arrow.
        var arrow = Ui.Circle(row.Owner, "img_go", new Vector2(240, 0), 60, Theme.Card);
        arrow.RaycastTarget = false;
        Ui.IconImage(arrow.Owner, "icon", Icon.ArrowRight, Vector2.Zero, 32, Theme.TextMuted);
        return btn;
    }
}
