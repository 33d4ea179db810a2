using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// The look shared by an achievement row and a daily-task row: an icon, the goal, the reward, a progress bar with
/// its "{0}/{1}" text, and the go / get / got buttons, one of which shows at a time.
/// </summary>
public abstract class ProgressRow : Behaviour
{
    public const float Width = 660;
    public const float Height = 128;

    public SceneObject obj_content = null!;
    public LanguageComponent txt_desc = null!;
    public Label txt_reward = null!;
    public Label txt_progress = null!;
    public ProgressBar bar_progress = null!;
    public Button btn_go = null!;
    public Button btn_get = null!;
    public Button btn_got = null!;

    protected override void Awake()
    {
        btn_go.OnClick.AddListener(OnClickGo);
        btn_get.OnClick.AddListener(OnClickGet);
        btn_got.Interactable = false;
    }

    /// <summary>Go: back to the game list, where the counters are earned.</summary>
    public void OnClickGo() => PageKit.GoMain();

    public abstract void OnClickGet();

    public abstract void Refresh();

    /// <summary>Shows one state: description id, reward, progress text and fill, and the button of the status.</summary>
    protected void Show(string descId, int item, int shownValue, int goal, float fill, int status)
    {
        obj_content.SetActive(true);
        if (txt_desc.m_id != descId) txt_desc.SetText(descId);
        txt_reward.Text = string.Format(CultureInfo.InvariantCulture, "X{0}", item);
        txt_progress.Text = ProgressText(shownValue, goal);
        bar_progress.Value = fill;
        btn_go.Owner.SetActive(status == AchieveStatus.FINISHING);
        btn_get.Owner.SetActive(status == AchieveStatus.FINISHED);
        btn_got.Owner.SetActive(status == AchieveStatus.RECEIVED);
    }

    /// <summary>"6/10"; a goal reached reads "10/10" however far the counter has run past it.</summary>
    public static string ProgressText(int value, int goal) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", goal > 0 ? Math.Clamp(value, 0, goal) : Math.Max(0, value), goal);

    /// <summary>Nothing to show (no record or no table row).</summary>
    protected void ShowNothing() => obj_content.SetActive(false);

    /// <summary>Which button is showing, for the page's own checks: "go", "get", "got" or "" when none.</summary>
    public string ShownButton =>
        !obj_content.ActiveSelf ? "" : btn_get.Owner.ActiveSelf ? "get" : btn_got.Owner.ActiveSelf ? "got" : btn_go.Owner.ActiveSelf ? "go" : "";

    /// <summary>Builds the row's card and parts, then puts the row component on it.</summary>
    public static T Build<T>(SceneObject parent, string name, Icon icon, Color badge, Func<T> make) where T : ProgressRow
    {
        var card = PageKit.Card(parent, name, Vector2.Zero, new Vector2(Width, Height), 30).Owner;
        var content = Ui.Node(card, "obj_content", Vector2.Zero, card.Size);

        var disc = Ui.Circle(content, "img_icon", new Vector2(-262, 0), 90, badge.Lighter(0.12f));
        disc.BottomColor = badge.Darker(0.12f);
        disc.RaycastTarget = false;
        Ui.IconImage(disc.Owner, "icon", icon, Vector2.Zero, 52, Theme.TextLight);

        var desc = DialogViews.Translated(content, "txt_desc", "TXT_NO_10001", Theme.CaptionSize + 1, Theme.TextDark,
            new Vector2(-38, 25), new Vector2(352, 62), TextAnchor.MiddleLeft, wrap: true);

        var bar = Ui.Bar(content, "bar_progress", new Vector2(-38, -34), new Vector2(352, 28), Theme.CardInset,
            Theme.Skin.Accent, Theme.Skin.AccentDark);
        bar.Owner.GetComponent<Image>()!.RaycastTarget = false;
        SkinComponent.Tint(bar.Fill!, s => s.Accent, s => s.AccentDark);
        var progress = Ui.Text(bar.Owner, "txt_progress", "0/0", Theme.SmallSize, Theme.TextDark, Vector2.Zero,
            new Vector2(330, 26));

        var reward = Ui.Node(content, "obj_reward", new Vector2(236, 31), new Vector2(150, 44));
        Ui.IconImage(reward, "icon", Icon.Diamond, new Vector2(-42, 0), 38, Theme.DiamondBlue);
        var rewardText = Ui.Text(reward, "txt_reward", "X0", Theme.CaptionSize + 1, Theme.TextDark, new Vector2(22, 0),
            new Vector2(90, 44), TextAnchor.MiddleLeft);

        var size = new Vector2(156, 58);
        var pos = new Vector2(236, -26);
        var go = PageKit.TextButton(content, "btn_go", pos, size, ButtonStyle.Secondary, PageTexts.Go, fontSize: Theme.CaptionSize + 1);
        var get = PageKit.TextButton(content, "btn_get", pos, size, ButtonStyle.Primary, PageTexts.Claim, fontSize: Theme.CaptionSize + 1);
        var got = PageKit.TextButton(content, "btn_got", pos, size, ButtonStyle.Neutral, PageTexts.Claimed, fontSize: Theme.CaptionSize - 1);
        go.Owner.AddComponent<PlayButtonSound>();
        get.PlaysClickSound = false; // the claim plays its own sound
        got.PressedScale = 1f;
        get.Owner.SetActive(false);
        got.Owner.SetActive(false);

        var row = make();
        row.obj_content = content;
        row.txt_desc = desc;
        row.txt_reward = rewardText;
        row.txt_progress = progress;
        row.bar_progress = bar;
        row.btn_go = go;
        row.btn_get = get;
        row.btn_got = got;
        return card.AddComponent(row);
    }
}

/// <summary>One achievement chain: its current step, the raw counter, and the claim.</summary>
public sealed class AchiveItem : ProgressRow
{
    /// <summary>The achievement type this row shows (1 to 8).</summary>
    public int type;

    public override void Refresh()
    {
        var data = AchiveData.Instance.Get(type);
        if (data.IsEmpty || !Configs.TAchieves.TryGetValue(data.key, out var step))
        {
            ShowNothing();
            return;
        }
        float fill = step.Value <= 0 ? 1f : Math.Clamp((float)data.value / step.Value, 0f, 1f);
        Show(step.Desc, step.Item, data.value, step.Value, fill, data.status);
    }

    public override void OnClickGet()
    {
        var data = AchiveData.Instance.Get(type);
        if (!Configs.TAchieves.TryGetValue(data.key, out var step)) return;
        if (!AchiveData.Instance.Finish(type)) return;
        GM.Instance.AddDiamond(step.Item, true);
        Refresh();
        AudioManager.Instance.PlayEffect(AudioEffectType.Achive);
        Utils.ShowVideoConfirm(step.Item, PageTexts.VideoBonus, ConfirmType.VIDEO2);
    }
}

/// <summary>One daily task: today's counter shown up to the goal, and the claim.</summary>
public sealed class TaskItem : ProgressRow
{
    /// <summary>The task id this row shows; 0 shows nothing.</summary>
    public int m_id;
    private bool _subscribed;

    protected override void Start()
    {
        Refresh();
        if (_subscribed) return;
        _subscribed = true;
        GlobalEventHandle.OnRefreshTaskHandle += OnRefreshTask;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.OnRefreshTaskHandle -= OnRefreshTask;
    }

    private void OnRefreshTask(int id)
    {
        if (id == m_id) Refresh();
    }

    public override void Refresh()
    {
        if (m_id == 0 || !Configs.TTasks.TryGetValue(m_id, out var task))
        {
            ShowNothing();
            return;
        }
        var data = TaskData.Instance.Get(m_id);
        int shown = Math.Min(data.value, task.Value);
        float fill = task.Value <= 0 ? 1f : Math.Min((float)data.value / task.Value, 1f);
        Show(task.Desc, task.Item, shown, task.Value, Math.Max(0f, fill), data.IsEmpty ? AchieveStatus.FINISHING : data.status);
    }

    public override void OnClickGet()
    {
        if (m_id == 0 || !Configs.TTasks.TryGetValue(m_id, out var task)) return;
        AudioManager.Instance.PlayEffect(AudioEffectType.Task);
        if (!TaskData.Instance.Finish(m_id)) return;
        GM.Instance.AddDiamond(task.Item, true);
        Refresh();
        Utils.ShowVideoConfirm(task.Item, PageTexts.VideoBonus, ConfirmType.VIDEO2);
    }
}
