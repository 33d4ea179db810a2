using System.Globalization;
using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Shell;

public enum ConfirmType { OK = 0, OkAndCancel = 1, VIDEO = 2, VIDEO2 = 3 }

/// <summary>
/// The generic question dialog: a translated text, an optional number, and the buttons its type asks for.
/// Every button closes the dialog first and then runs its callback.
/// </summary>
public sealed class Confirm : Behaviour
{
    public LanguageComponent txt_content = null!;
    public Label txt_value = null!;
    public Button btn_ok = null!;
    public Button btn_cancel = null!;
    public Button btn_confirm = null!;
    public Button btn_video = null!;
    /// <summary>Grey while no rewarded video is ready.</summary>
    public Image img_ok = null!;
    /// <summary>Shown with the value (for example a diamond); hidden while no value is set.</summary>
    public SceneObject? obj_value;

    private Action? m_onClickOkHandle;
    private Action? m_onClickCancelHandle;
    private ConfirmType m_type = ConfirmType.OkAndCancel;
    private bool m_closed;

    public ConfirmType Type => m_type;

    protected override void Awake()
    {
        btn_ok.OnClick.AddListener(OnClickOk);
        btn_confirm.OnClick.AddListener(OnClickOk);
        btn_video.OnClick.AddListener(OnClickOk);
        btn_cancel.OnClick.AddListener(OnClickCancel);
        ApplyType();
    }

    protected override void Start()
    {
        ApplyType();
        RefreshAdStatus();
    }

    protected override void OnEnable() => GlobalEventHandle.OnVideoLoaded += RefreshAdStatus;
    protected override void OnDisable() => GlobalEventHandle.OnVideoLoaded -= RefreshAdStatus;

    public void SetType(ConfirmType type)
    {
        m_type = type;
        ApplyType();
    }

    /// <summary>Sets the content by text id; it is translated on display.</summary>
    public void SetText(string txt) => txt_content.SetText(txt);

    public void SetValue(int value)
    {
        txt_value.Text = value.ToString(CultureInfo.InvariantCulture);
        (obj_value ?? txt_value.Owner).SetActive(true);
    }

    public void SetCallFunc(Action? ok, Action? cancel)
    {
        m_onClickOkHandle = ok;
        m_onClickCancelHandle = cancel;
    }

    public void OnClickOk()
    {
        if (!CloseOnce()) return;
        m_onClickOkHandle?.Invoke();
    }

    public void OnClickCancel()
    {
        if (!CloseOnce()) return;
        m_onClickCancelHandle?.Invoke();
    }

    /// <summary>
    /// Greys the video button while no rewarded video is ready: OK in a <see cref="ConfirmType.VIDEO2"/> offer,
    /// the video button in a <see cref="ConfirmType.VIDEO"/> one. A plain question keeps its OK in colour.
    /// </summary>
    public void RefreshAdStatus()
    {
        bool ready = AdManager.Instance.CheckVideo();
        Shell.UI.GreyLook.Set(img_ok, ready || m_type != ConfirmType.VIDEO2, Shell.UI.GreyLook.NoVideo);
        var video = btn_video.GetComponent<Image>();
        if (video != null) Shell.UI.GreyLook.Set(video, ready || m_type != ConfirmType.VIDEO, Shell.UI.GreyLook.NoVideo);
    }

    private void ApplyType()
    {
        bool ok = m_type is ConfirmType.OkAndCancel or ConfirmType.VIDEO2;
        btn_ok.Owner.SetActive(ok);
        btn_cancel.Owner.SetActive(m_type != ConfirmType.OK);
        btn_confirm.Owner.SetActive(m_type == ConfirmType.OK);
        btn_video.Owner.SetActive(m_type == ConfirmType.VIDEO);
    }

    // a second tap in the frame the dialog closes must not close the dialog below it
    private bool CloseOnce()
    {
        if (m_closed) return false;
        m_closed = true;
        DialogManager.CloseOrDestroy(Owner);
        return true;
    }
}
