/*
 * Lays out the seven-day sign-in dialog and runs its claim. Activity.Build makes the card, its
 * seven ActivityItem cells and its buttons, and attaches the component once its fields are filled.
 * When the dialog starts, InitUI takes the day and the claimed flag from GM and hands each cell
 * its status. Both claim buttons end in Sign, the video one through the ad's reward callback, and
 * Sign records the day before it pays. The close button and Sign share m_done, so one dialog is
 * closed once.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// The seven-day sign-in calendar. Built from the profile when it opens (it does not change while open): days
/// before today's are claimed, today's is open until claimed, later days wait. Today pays its diamonds once,
/// or twice after a rewarded video.
/// </summary>
public sealed class Activity : Behaviour
{
    public const string Prefab = Utils.ActivityPrefab;
    /// <summary>"金币+{0}" in Chinese; English shows the amount beside the day's diamond icon.</summary>
    public const string RewardTextId = "TXT_NO_99002";

    /// <summary>
    /// Order matters: InitUI takes entry i as day i + 1, so Build has to add the cells from day 1
    /// to day 7.
    /// </summary>
    public readonly List<ActivityItem> activityItes = new();
    public Button button_get = null!;
    public Button button_video = null!;
    public Button button_close = null!;
    public SceneObject obj_receivedTip = null!;
    public Image image_ad = null!;

    /// <summary>The day today's sign-in pays.</summary>
    public int CurrentID { get; private set; }

    /// <summary>
    /// Set by whichever of OnClickClose and Close comes first and not reset, so a late video reward
    /// cannot close the dialog a second time.
    /// </summary>
    private bool m_done;
    private readonly VideoLoadedHook m_videoLoaded = new();

    /// <summary>
    /// Dereferences the three button fields, so they must be set before the component is attached;
    /// Build does this.
    /// </summary>
    protected override void Awake()
    {
        button_get.OnClick.AddListener(OnClickGetBtn);
        button_video.OnClick.AddListener(OnClickVideo);
        button_close.OnClick.AddListener(OnClickClose);
    }

    protected override void Start() => InitUI();

    protected override void OnEnable()
    {
        m_videoLoaded.On(RefreshAdStatus);
    }

    protected override void OnDisable() => StopListening();

    /// <summary>
    /// Releases the hook here too, so that letting go of RefreshAdStatus does not depend on a
    /// disable having come first.
    /// </summary>
    protected override void OnDestroy() => StopListening();

    private void StopListening() => m_videoLoaded.Off();

    public void InitUI()
    {
        var gm = GM.Instance;
        // Sign pays this stored day and does not read NeedSignID again, so the day claimed is the
        // one the cells were drawn for.
        CurrentID = gm.NeedSignID;
        for (int i = 0; i < activityItes.Count; i++)
        {
            int id = i + 1;
            activityItes[i].Init(id, (int)SignInCalendar.StatusOf(id, CurrentID, gm.IsSign));
        }
        // The two claim buttons and the received tip sit in the same strip at y -420, so exactly
        // one of the two groups is switched on.
        button_get.Owner.SetActive(!gm.IsSign);
        button_video.Owner.SetActive(!gm.IsSign);
        obj_receivedTip.SetActive(gm.IsSign);
        RefreshAdStatus();
        LogUtil.Debug(string.Format(CultureInfo.InvariantCulture, "sign-in calendar open: day {0}, {1}", CurrentID,
            gm.IsSign ? "claimed" : "open"));
    }

    /// <summary>The video button is grey while no rewarded video is ready.</summary>
    public void RefreshAdStatus()
    {
        // The video hook calls this as well as InitUI, so the dialog may be gone by the time it
        // runs.
        if (IsDestroyed) return;
        PageKit.SetVideoLook(image_ad, AdManager.Instance.CheckVideo());
    }

    public void OnClickGetBtn() => Sign(false);

    /// <summary>Only with a video ready: plays it, and its reward claims today twice over.</summary>
    public void OnClickVideo()
    {
        var ads = AdManager.Instance;
        // Asks again at the tap, because the button's look is only as fresh as the last
        // RefreshAdStatus.
        if (!ads.CheckVideo()) return;
        // The reward may arrive after the dialog was closed. Sign still pays then, since it needs
        // only GM and CurrentID, and Close does nothing more.
        ads.ShowVideo(() => Sign(true));
    }

    public void OnClickClose()
    {
        if (m_done) return;
        m_done = true;
        DialogManager.CloseOrDestroy(Owner);
    }

    /// <summary>Claims today: marks it signed, pays the day's diamonds (doubled), updates the red dot, closes.</summary>
    public void Sign(bool isDouble)
    {
        var gm = GM.Instance;
        // a day pays once: a second tap, a second calendar left open below this one, or a video reward that
        // arrives after today was claimed some other way pays nothing more
        if (gm.IsSign)
        {
            Close();
            return;
        }
        // Marked before CheckActivity below, which reads GM.IsSign to switch off the red dot and
        // the button's wiggle.
        gm.SetLastSign(CurrentID);
        int item = SignInCalendar.RewardOf(CurrentID);
        // A day worth 20 pays 20, or 40 when isDouble is true.
        gm.AddDiamond(isDouble ? item * 2 : item, true);
        // Instance is null when no home scene manager is alive; the claim goes through without a
        // dot to update.
        DotManager.Instance?.CheckActivity();
        Close();
    }

    /// <summary>
    /// Unlike OnClickClose, which starts from a tap on the live dialog, this can be reached from
    /// the ad callback, so it checks that Owner still exists.
    /// </summary>
    private void Close()
    {
        if (m_done) return;
        m_done = true;
        if (!Owner.IsDestroyed) DialogManager.CloseOrDestroy(Owner);
    }

    public static string RewardText(int item) =>
        string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(RewardTextId), item);

    // ---------------------------------------------------------------- layout

    public static SceneObject Build(SceneObject? parent)
    {
        var card = DialogViews.Card(parent, "activity", new Vector2(660, 1080)).Owner;
        DialogViews.Badge(card, Icon.Calendar, ButtonStyle.Warning);
        DialogViews.Translated(card, "txt_title", PageTexts.SignInTitle, Theme.HeadingSize, Theme.TextDark,
            new Vector2(0, 432), new Vector2(480, 64));
        var close = PageKit.CloseButton(card, "button_close", new Vector2(300, 510));

        var activity = new Activity();
        var cell = new Vector2(184, 214);
        for (int i = 0; i < 6; i++)
        {
            // Steps are 184 + 18 = 202 across and 214 + 20 = 234 down. Day 1 (i = 0) lands at
            // (-202, 250), day 5 (i = 4, col 1, row 1) at (0, 16).
            int col = i % 3, row = i / 3;
            var pos = new Vector2((col - 1) * (cell.X + 18), 250 - row * (cell.Y + 20));
            activity.activityItes.Add(ActivityItem.Build(card, i + 1, pos, cell, big: false));
        }
        // Day 7 spans the three columns above it: 3 * 184 + 2 * 18 = 588.
        activity.activityItes.Add(ActivityItem.Build(card, 7, new Vector2(0, -208), new Vector2(588, 190), big: true));

        var get = DefaultButton.Mark(PageKit.TextButton(card, "button_get", new Vector2(-146, -420), new Vector2(272, 104),
            ButtonStyle.Primary, PageTexts.Claim));
        var video = PageKit.TextButton(card, "button_video", new Vector2(146, -420), new Vector2(272, 104), ButtonStyle.Video,
            PageTexts.ClaimDouble, Icon.Video);
        get.Owner.AddComponent<PlayButtonSound>();
        video.Owner.AddComponent<PlayButtonSound>();

        // Takes the place of both buttons, which together reach from x -282 to 282; hidden until
        // InitUI finds the day claimed.
        var tip = Ui.Panel(card, "obj_receivedTip", new Vector2(0, -420), new Vector2(580, 104), Theme.CardInset, 52).Owner;
        var check = Ui.Circle(tip, "img_check", new Vector2(-240, 0), 64, Theme.Success);
        check.RaycastTarget = false;
        Ui.IconImage(check.Owner, "icon", Icon.Check, Vector2.Zero, 38, Theme.TextLight);
        DialogViews.Translated(tip, "txt_tip", PageTexts.SignedInTip, Theme.CaptionSize, Theme.TextDark,
            new Vector2(36, 0), new Vector2(470, 90), TextAnchor.MiddleLeft, wrap: true);
        tip.SetActive(false);

        activity.button_get = get;
        activity.button_video = video;
        activity.button_close = close;
        activity.obj_receivedTip = tip;
        // The image is the video button's own face, the one SetVideoLook greys.
        activity.image_ad = video.GetComponent<Image>()!;
        card.AddComponent(activity);
        return card;
    }
}

/// <summary>One day of the calendar: highlight, pulse, title, icon, reward text and the claimed mark.</summary>
public sealed class ActivityItem : Behaviour
{
    public static readonly Color DefaultNormal = Theme.TextMuted;
    public static readonly Color DefaultSpecial = Color.Hex("#A34E00");

    public SceneObject obj_light = null!;
    public SceneObject obj_anim = null!;
    public LanguageComponent text_title = null!;
    public Image img_icon = null!;
    public Label text_reward = null!;
    public SceneObject obj_finish = null!;
    public Color color_normal = DefaultNormal;
    public Color color_special = DefaultSpecial;

    public int ID { get; private set; }
    public ActivityStatus Status { get; private set; }

    /// <summary>
    /// Sets each state-dependent part both on and off, so it can be called again with another
    /// status.
    /// </summary>
    public void Init(int id, int status)
    {
        ID = id;
        Status = (ActivityStatus)status;
        var st = Status;
        obj_light.SetActive(st is ActivityStatus.Received or ActivityStatus.Available);
        SetPulse(st == ActivityStatus.Available);
        // Without a table row the title keeps the text it was built with and the reward reads as
        // 0.
        if (Configs.TActivitys.TryGetValue(id, out var row))
        {
            text_title.SetText(row.Desc);
            text_reward.Text = Activity.RewardText(row.Item);
        }
        else
        {
            text_reward.Text = Activity.RewardText(0);
        }
        // Claimed and open days share the special colour; only waiting days are muted.
        text_reward.Color = st == ActivityStatus.Unavailable ? color_normal : color_special;
        obj_finish.SetActive(st == ActivityStatus.Received);
    }

    private void SetPulse(bool on)
    {
        // The old tween loops forever, so it is killed before a new one can start. The scale is
        // then reset, because a kill in mid-pulse would leave it between 1 and 1.05.
        obj_anim.DoKill();
        obj_anim.LocalScale = Vector2.One;
        obj_anim.SetActive(on);
        if (on) obj_anim.DoScale(1.05f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public static ActivityItem Build(SceneObject parent, int id, Vector2 pos, Vector2 size, bool big)
    {
        // The id only names the node here; ID and Status stay at their defaults until Init.
        var root = Ui.Node(parent, "item" + id, pos, size);

        // a warm glow just around the day, kept inside the card's margin
        var light = Ui.Panel(root, "obj_light", Vector2.Zero, size + new Vector2(44, 44), Theme.Gold.WithAlpha(0.5f), 44);
        light.Softness = 26;
        light.RaycastTarget = false;

        var frame = Ui.Panel(root, "obj_anim", Vector2.Zero, size + new Vector2(14, 14), Theme.Gold, 30, 0, Color.Hex("#F39A2B"));
        frame.RaycastTarget = false;

        var face = Ui.Panel(root, "img_base", Vector2.Zero, size, Theme.CardInset, 24, 0, Color.Hex("#E9E3F3"));
        face.RaycastTarget = false;

        // A first caption only, which Init replaces with the day's own. In a 184 by 214 cell it
        // sits at y 107 - 30 = 77, and the reward mirrors it at -77.
        var title = DialogViews.Translated(root, "text_title", "TXT_NO_40001", Theme.CaptionSize, Theme.TextDark,
            big ? new Vector2(-170, 40) : new Vector2(0, size.Y / 2 - 30), big ? new Vector2(220, 50) : new Vector2(size.X - 20, 44));

        Image icon;
        if (big)
        {
            var glow = Ui.Circle(root, "img_glow", new Vector2(110, 0), 150, Theme.Gold.WithAlpha(0.35f));
            glow.Softness = 40;
            glow.RaycastTarget = false;
            icon = Ui.IconImage(root, "img_icon", Icon.Gift, new Vector2(110, 6), 120, Color.Hex("#FF7A8A"));
            Ui.IconImage(root, "img_diamond", Icon.Diamond, new Vector2(190, -46), 52, Theme.DiamondBlue);
        }
        else
        {
            icon = Ui.IconImage(root, "img_icon", Icon.Diamond, new Vector2(0, 4), 78, Theme.DiamondBlue);
        }

        var reward = Ui.Text(root, "text_reward", Activity.RewardText(0), Theme.CaptionSize + (big ? 4 : 0), DefaultNormal,
            big ? new Vector2(-170, -30) : new Vector2(0, -size.Y / 2 + 30), big ? new Vector2(240, 54) : new Vector2(size.X - 16, 44));

        // A translucent veil the size of the face, so a claimed day stays readable beneath; its
        // check mark is centred on or close to the icon.
        var finish = Ui.Panel(root, "obj_finish", Vector2.Zero, size, Color.White.WithAlpha(0.55f), 24).Owner;
        finish.GetComponent<Image>()!.RaycastTarget = false;
        var done = Ui.Circle(finish, "img_done", big ? new Vector2(110, 0) : new Vector2(0, 4), big ? 96 : 76, Theme.Success);
        done.BottomColor = Color.Hex("#3FA356");
        done.RaycastTarget = false;
        done.ShadowSoftness = 10;
        Ui.IconImage(done.Owner, "icon", Icon.Check, Vector2.Zero, big ? 56 : 46, Theme.TextLight);
        // Veil, frame and glow start hidden, so a cell shows no status before Init gives it one.
        finish.SetActive(false);
        frame.Owner.SetActive(false);
        light.Owner.SetActive(false);

        return root.AddComponent(new ActivityItem
        {
            obj_light = light.Owner, obj_anim = frame.Owner, text_title = title, img_icon = icon, text_reward = reward,
            obj_finish = finish,
        });
    }
}
