using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell;

/// <summary>Marks the button that closes its dialog without choosing anything (the back key presses it).</summary>
public sealed class DialogCancel : Behaviour { }

/// <summary>One open dialog: the dimming mask that holds it, and the dialog itself.</summary>
public readonly record struct DialogData(SceneObject parent, SceneObject child);

/// <summary>
/// The stack of modal windows. Each dialog sits on its own full-screen dimming mask in this component's
/// object (the dialog layer), pops in, and is closed from the top.
/// </summary>
public sealed class DialogManager : Behaviour
{
    public const float PopStartScale = 0.5f;
    public const float PopOverScale = 1.1f;
    public const float PopGrowSeconds = 0.2f;
    public const float PopSettleSeconds = 0.1f;

    private static DialogManager? _instance;

    static DialogManager()
    {
        // pages of a replaced engine whose scene was never torn down must not hear the new engine's Enter
        Engine.Resetting += () => { _instance = null; EnterWithoutDialog = null; };
    }

    /// <summary>The live manager of the home scene (or of whatever canvas made one), else null.</summary>
    public static DialogManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    private readonly List<DialogData> m_childs = new();
    // dialogs a game opened while a level-up was on top: they come up once it is answered, not over it
    private readonly List<SceneObject> m_waiting = new();

    /// <summary>The parent under which masks are created.</summary>
    public SceneObject DialogLayer => Owner;

    public int Count => m_childs.Count;

    /// <summary>Dialogs popped up so far: what was already playing over the screen can tell one opened after it.</summary>
    public int PopCount { get; private set; }

    /// <summary>Raised as a dialog pops up on its mask.</summary>
    public event Action<SceneObject>? Popped;

    /// <summary>The dialog shown last, or null.</summary>
    public SceneObject? Top => m_childs.Count > 0 ? m_childs[^1].child : null;

    protected override void Awake() => _instance = this;

    protected override void OnEnable() => Engine.Instance.KeyPressed += OnKey;

    protected override void OnDisable()
    {
        if (Engine.HasInstance) Engine.Instance.KeyPressed -= OnKey;
    }

    /// <summary>Enter with no dialog open: the page under it may take it (the home strip plays its game).</summary>
    public static event Action? EnterWithoutDialog;

    private void OnKey(Key k)
    {
        if (k != Key.Enter) return;
        // one key, one action: Enter that answered a dialog goes no further, even though the dialog is gone now
        if (IsShow()) PressDefault();
        else EnterWithoutDialog?.Invoke();
    }

    /// <summary>The button Enter would press: the top dialog's marked default, when it is shown and usable.</summary>
    public Button? DefaultChoice()
    {
        if (Top is not { } top) return null;
        var marks = new List<DefaultButton>();
        top.GetComponentsInChildren(marks);
        foreach (var m in marks) if (m.CanPress) return m.Button;
        return null;
    }

    /// <summary>Presses the top dialog's default button as a click would; false when it has none.</summary>
    public bool PressDefault()
    {
        if (DefaultChoice() is not { } b) return false;
        b.Click();
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        m_childs.Clear();
        m_waiting.Clear();
    }

    public bool IsShow() => m_childs.Count > 0;

    /// <summary>Button names that close or cancel a dialog; a button carrying <see cref="DialogCancel"/> counts too.</summary>
    public static readonly string[] CancelNames = { "btn_close", "button_close", "btn_cancel" };

    /// <summary>The top dialog's close or cancel button, when it shows one that can be pressed; else null.</summary>
    public Button? TopCancel()
    {
        if (Top is not { } top) return null;
        var buttons = new List<Button>();
        top.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.Interactable && b.IsActiveAndEnabled && b.Owner.GetComponent<DialogCancel>() != null) return b;
        foreach (var b in buttons)
            if (b.Interactable && b.IsActiveAndEnabled && Array.IndexOf(CancelNames, b.Owner.Name) >= 0) return b;
        return null;
    }

    /// <summary>The back key over a dialog: presses its close or cancel button. False when it has none.</summary>
    public bool CancelTop()
    {
        var b = TopCancel();
        if (b == null) return false;
        b.Click();
        return true;
    }

    /// <summary>True while the dialog is on the stack.</summary>
    public bool Contains(SceneObject dialog)
    {
        foreach (var d in m_childs) if (d.child == dialog) return true;
        return false;
    }

    /// <summary>True while the dialog waits for the level-up above everything to be answered.</summary>
    public bool IsWaiting(SceneObject dialog) => m_waiting.Contains(dialog);

    /// <summary>
    /// Puts the dialog on a fresh mask above everything open, pops it in and plays the pop sound. Over a level-up
    /// it waits, hidden, until the level-up is answered, so the two never lie on top of each other.
    /// </summary>
    public void Show(SceneObject dialog)
    {
        if (LevelUp.Open is { } up && Top == up.Owner)
        {
            dialog.SetParent(DialogLayer);
            dialog.SetActive(false);
            m_waiting.Add(dialog);
            return;
        }
        var mask = Ui.Dimmer(DialogLayer).Owner;
        mask.LocalPosition = Vector2.Zero;
        dialog.SetParent(mask);
        dialog.LocalScale = new Vector2(PopStartScale, PopStartScale);
        Tween.Sequence()
            .Append(dialog.DoScale(PopOverScale, PopGrowSeconds).SetEase(Ease.InOutBack))
            .Append(dialog.DoScale(1f, PopSettleSeconds).SetEase(Ease.InOutBack))
            .SetTarget(dialog);
        m_childs.Add(new DialogData(mask, dialog));
        AudioManager.Instance.PlayEffect(AudioEffectType.Popup);
        PopCount++;
        Popped?.Invoke(dialog);
    }

    /// <summary>
    /// Shows a dialog ahead of those already open (a level-up still owed at start-up, over the sign-in calendar):
    /// they step back, hidden, and come up again in their order once it is answered.
    /// </summary>
    public SceneObject? ShowAhead(string resource)
    {
        for (int i = 0; i < m_childs.Count; i++)
        {
            var d = m_childs[i];
            d.child.DoKill();
            d.child.SetParent(DialogLayer);
            d.child.LocalScale = Vector2.One;
            d.child.SetActive(false);
            m_waiting.Insert(i, d.child);
            Dispose(d);
        }
        m_childs.Clear();
        return Show(resource);
    }

    /// <summary>Builds a registered dialog template and shows it; null when the template does not exist.</summary>
    public SceneObject? Show(string resource)
    {
        var res = Engine.Instance.Resources;
        if (!res.HasPrefab(resource))
        {
            Engine.Instance.Log.Write("dialog template missing: " + resource);
            return null;
        }
        var dialog = res.Instantiate(resource, null);
        Show(dialog);
        return dialog;
    }

    /// <summary>Closes the top dialog (nothing when none is open), then runs the callback.</summary>
    public void Close(Action? callfunc)
    {
        if (m_childs.Count == 0) return;
        var top = m_childs[^1];
        m_childs.RemoveAt(m_childs.Count - 1);
        Dispose(top);
        callfunc?.Invoke();
        ShowWaiting();
    }

    /// <summary>
    /// Closes one particular dialog wherever it sits in the stack, for dialogs that close themselves after
    /// running a callback that may have opened another one above them. False when it was not open.
    /// </summary>
    public bool CloseDialog(SceneObject dialog, Action? callfunc = null)
    {
        for (int i = m_childs.Count - 1; i >= 0; i--)
        {
            if (m_childs[i].child != dialog) continue;
            var d = m_childs[i];
            m_childs.RemoveAt(i);
            Dispose(d);
            callfunc?.Invoke();
            ShowWaiting();
            return true;
        }
        if (m_waiting.Remove(dialog))
        {
            SceneObject.Destroy(dialog);
            callfunc?.Invoke();
            return true;
        }
        return false;
    }

    private void ShowWaiting()
    {
        while (m_waiting.Count > 0 && !(LevelUp.Open is { } up && Top == up.Owner))
        {
            var next = m_waiting[0];
            m_waiting.RemoveAt(0);
            if (next.IsDestroyed) continue;
            next.SetActive(true);
            Show(next);
        }
    }

    /// <summary>Closes a dialog that closes itself; one that was never shown through the stack is just destroyed.</summary>
    public static void CloseOrDestroy(SceneObject dialog, Action? callfunc = null)
    {
        var dm = Instance;
        if (dm != null && dm.CloseDialog(dialog, callfunc)) return;
        SceneObject.Destroy(dialog);
        callfunc?.Invoke();
    }

    private static void Dispose(DialogData d)
    {
        d.child.DoKill();
        d.parent.DoKill();
        // hidden at once so its routines and countdowns stop now; the objects go at the end of the frame
        d.parent.SetActive(false);
        SceneObject.Destroy(d.parent);
    }
}
