using System.Globalization;
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// The level-up dialog: the new level, the diamond reward, and a ring that keeps pulsing out.
/// The reward is paid by its OK button. What it pays is the profile's owed level-up reward, recorded when the
/// level was gained, so a quit or crash before OK leaves it owed and the home scene shows this dialog again.
/// </summary>
public sealed class LevelUp : Behaviour
{
    public const float CircleStartScale = 0.8f;
    public const float CircleEndScale = 1.2f;
    public const float CircleSeconds = 1f;
    public const float CircleRest = 1f;

    public Image img_circle = null!;
    public Label txt_level = null!;
    public Label txt_award = null!;
    /// <summary>The award line (icon and label), hidden when the level pays nothing.</summary>
    public SceneObject obj_award = null!;
    public Button btn_ok = null!;

    private bool m_closed;
    private static LevelUp? s_open;

    /// <summary>The level-up dialog on screen and not yet answered, if any: a further level-up joins it.</summary>
    public static LevelUp? Open =>
        s_open is { m_closed: false, IsDestroyed: false } open && DialogManager.Instance?.Contains(open.Owner) == true ? open : null;

    protected override void Awake()
    {
        btn_ok.OnClick.AddListener(OnClickOK);
        s_open = this;
    }

    /// <summary>"等级{0}" in Chinese; English players get their own words, not the Chinese line.</summary>
    public const string LevelTextId = "TXT_NO_99001";

    public static string LevelText(int lv) =>
        string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(LevelTextId), lv);

    protected override void Start()
    {
        Refresh();

        var ring = img_circle.Owner;
        ring.LocalScale = new Vector2(CircleStartScale, CircleStartScale);
        img_circle.Alpha = 1f;
        Tween.Sequence()
            .AppendCallback(() =>
            {
                ring.LocalScale = new Vector2(CircleStartScale, CircleStartScale);
                img_circle.Alpha = 1f;
            })
            .Append(img_circle.DoFade(0f, CircleSeconds))
            .Join(ring.DoScale(CircleEndScale, CircleSeconds))
            .AppendInterval(CircleRest)
            .SetLoops(-1)
            .SetTarget(img_circle);
    }

    /// <summary>Shows the profile's level and the owed reward; with nothing owed (a look preview) the level's own.</summary>
    public void Refresh()
    {
        var gm = GM.Instance;
        txt_level.Text = LevelText(gm.Lv);
        int award = gm.LevelUpOwed;
        if (award <= 0 && Configs.TLevels.TryGetValue(gm.Lv, out var row)) award = row.Item;
        txt_award.Text = award > 0 ? string.Format(CultureInfo.InvariantCulture, "+{0}", award) : "";
        obj_award.SetActive(award > 0);
    }

    public void OnClickOK()
    {
        if (m_closed) return;
        m_closed = true;
        var gm = GM.Instance;
        gm.PayLevelUpOwed();
        // the home scene held the running game while this dialog was up
        ShellGames.Get(gm.GameId)?.Release();
        DialogManager.CloseOrDestroy(Owner);
    }

    protected override void OnDestroy()
    {
        img_circle.DoKill();
        if (ReferenceEquals(s_open, this)) s_open = null;
    }
}
