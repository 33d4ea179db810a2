using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// The back key. Whichever page or game was shown last registers what the key does; the answer (handled or
/// not) goes to <see cref="OnBackResult"/>, the desktop's stand-in for the phone activity. On the desktop the
/// Escape key and the mouse's back button arrive here as <see cref="Key.Back"/>.
/// </summary>
public sealed class BackController : ComponentSingleton<BackController>
{
    public const string HomeScene = "Quillet";
    public const string QuitTextId = DialogTexts.QuitPrompt;

    private Func<bool>? callBack;
    private SceneObject? m_quitDialog;
    private bool m_listening;

    /// <summary>Every answer, for whoever wants to know (tests, a future platform bridge).</summary>
    public event Action<bool>? BackResult;

    /// <summary>The answer to the last back key, null before the first.</summary>
    public bool? LastResult { get; private set; }

    /// <summary>The open quit question, if any.</summary>
    public SceneObject? QuitDialog => m_quitDialog is { IsDestroyed: false } d && (DialogManager.Instance?.Contains(d) ?? false) ? d : null;

    protected override void Awake() => Listen();

    /// <summary>Keeps the bridge alive across scene loads.</summary>
    public void Init()
    {
        Owner.DontDestroyOnLoad();
        Listen();
    }

    /// <summary>Replaces the current back action; the last one registered wins.</summary>
    public void SetCallBack(Func<bool>? function) => callBack = function;

    /// <summary>Runs the current back action (false when there is none) and reports the answer.</summary>
    public bool TryBackToMain()
    {
        // what is on top answers first: an advert card, then a dialog that can be closed or cancelled
        if (Bridges.AdBreakCard.Showing is { } card)
        {
            card.Back();
            OnBackResult(true);
            return true;
        }
        if (DialogManager.Instance is { } dialogs && dialogs.IsShow())
        {
            // the key belongs to the top dialog alone: its close or cancel, or nothing when it has neither (the
            // level-up's only button is its claim); the page or game beneath must not act under it
            dialogs.CancelTop();
            OnBackResult(true);
            return true;
        }
        bool handled = callBack?.Invoke() ?? false;
        OnBackResult(handled);
        return handled;
    }

    /// <summary>
    /// Desktop stand-in of the activity's answer handler. On a phone a back key that nothing took leaves the
    /// app; here, when the home scene is up, the player is asked first (one question at a time).
    /// </summary>
    public void OnBackResult(bool handled)
    {
        LastResult = handled;
        BackResult?.Invoke(handled);
        if (handled) return;
        if (Engine.Instance.Scenes.Active?.Name != HomeScene || DialogManager.Instance == null) return;
        // a dialog the key could not cancel (the level-up, with only its claim) is what the player is looking at:
        // the key leaves it be rather than stacking a quit question on it
        if (QuitDialog != null || DialogManager.Instance.IsShow()) return;
        var confirm = Utils.ShowConfirmOrCancel(Quit, null, QuitTextId);
        m_quitDialog = confirm?.Owner;
    }

    private static void Quit()
    {
        var e = Engine.Instance;
        e.NotifyQuit();
        e.RequestQuit();
    }

    private void Listen()
    {
        if (m_listening) return;
        m_listening = true;
        Engine.Instance.KeyPressed += OnKey;
    }

    private void OnKey(Key k)
    {
        if (k == Key.Back && !IsDestroyed) TryBackToMain();
    }

    protected override void OnDestroy()
    {
        if (m_listening && Engine.HasInstance) Engine.Instance.KeyPressed -= OnKey;
        m_listening = false;
        base.OnDestroy();
    }
}
