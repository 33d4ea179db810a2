using System.Globalization;
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// The level-up dialog: the new level, the level's diamond reward, and a ring that keeps pulsing out.
/// The reward is paid by its OK button only.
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

    protected override void Awake() => btn_ok.OnClick.AddListener(OnClickOK);

    /// <summary>"等级{0}" in Chinese; English players get their own words, not the Chinese line.</summary>
    public const string LevelTextId = "TXT_NO_99001";

    public static string LevelText(int lv) =>
        string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(LevelTextId), lv);

    protected override void Start()
    {
        int lv = GM.Instance.Lv;
        txt_level.Text = LevelText(lv);
        if (Configs.TLevels.TryGetValue(lv, out var row))
        {
            txt_award.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", row.Item);
            obj_award.SetActive(true);
        }
        else
        {
            txt_award.Text = "";
            obj_award.SetActive(false);
        }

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

    public void OnClickOK()
    {
        if (m_closed) return;
        m_closed = true;
        var gm = GM.Instance;
        if (Configs.TLevels.TryGetValue(gm.Lv, out var row)) gm.AddDiamond(row.Item, true);
        // the home scene held the running game while this dialog was up
        ShellGames.Get(gm.GameId)?.Release();
        DialogManager.CloseOrDestroy(Owner);
    }

    protected override void OnDestroy() => img_circle.DoKill();
}
