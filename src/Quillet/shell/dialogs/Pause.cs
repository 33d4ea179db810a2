using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>The pause dialog of games 001 to 004: the running score and home / restart / continue.</summary>
public sealed class Pause : Behaviour
{
    public LanguageComponent txt_title = null!;
    public Label txt_score = null!;
    public Button btn_home = null!;
    public Button btn_refresh = null!;
    public Button btn_continue = null!;

    public Action? OnClickHomeHandle;
    public Action? OnClickRefreshHandle;
    public Action? OnClickContinueHandle;

    private bool m_closed;

    protected override void Awake()
    {
        btn_home.OnClick.AddListener(OnClickHome);
        btn_refresh.OnClick.AddListener(OnClickRefresh);
        btn_continue.OnClick.AddListener(OnClickContinue);
    }

    public void SetScoreValue(int score) => txt_score.Text = NumberFormat.Score(score);

    /// <summary>The score's caption, a text id.</summary>
    public void SetScoreTitle(string id) => txt_title.SetText(id);

    public void OnClickHome() => Run(OnClickHomeHandle);
    public void OnClickRefresh() => Run(OnClickRefreshHandle);
    public void OnClickContinue() => Run(OnClickContinueHandle);

    // The callback runs first and the dialog closes after it. It closes itself rather than whatever is on
    // top, in case the callback has opened a dialog of its own.
    private void Run(Action? callback)
    {
        if (m_closed) return;
        m_closed = true;
        callback?.Invoke();
        DialogManager.CloseOrDestroy(Owner);
    }
}
