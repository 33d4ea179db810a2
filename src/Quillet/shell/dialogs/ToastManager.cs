using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// Short messages that need no answer (refusals such as "not enough diamonds"). New toasts take the lowest
/// slot and push the others up; each fades out by itself.
/// </summary>
public sealed class ToastManager : Behaviour
{
    public const float MoveSeconds = 0.2f;
    public const float SlotGap = 10f;

    private static ToastManager? _instance;

    static ToastManager()
    {
        Engine.Resetting += () => _instance = null;
        // a greyed button says why it does nothing
        Button.GreyTap += (_, id) => { if (Engine.HasInstance) Show(id, true); };
    }

    public static ToastManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>The live toasts, newest first.</summary>
    public readonly List<Toast> ToastList = new();

    /// <summary>The layer toasts are made on (this component's object).</summary>
    public SceneObject ToastLayer => Owner;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        ToastList.Clear();
    }

    /// <summary>Shows a toast on the live toast layer; msg is a text id when isID. Without a layer it is only logged.</summary>
    public static void Show(string msg, bool isID)
    {
        if (isID) msg = Language.Instance.GetText(msg);
        var m = Instance;
        if (m == null)
        {
            Engine.Instance.Log.Write("toast without a toast layer: " + msg);
            return;
        }
        m.CreatToast(msg);
    }

    public Toast CreatToast(string str)
    {
        // one tap that is refused twice (the greyed button and its own handler) says it once
        if (ToastList.Count > 0 && ToastList[0].Text == str && ToastList[0].Frame == Engine.Instance.FrameCount)
            return ToastList[0];
        var toast = DialogViews.BuildToast(ToastLayer);
        ToastList.Insert(0, toast);
        toast.InitToast(str, () => ToastList.Remove(toast));
        ToastMove(MoveSeconds);
        return toast;
    }

    /// <summary>Moves every toast to its slot: the newest lowest, one toast height (plus a gap) per slot.</summary>
    public void ToastMove(float speed)
    {
        for (int i = 0; i < ToastList.Count; i++)
        {
            var t = ToastList[i];
            t.Move(speed, (int)SlotY(t.Height, i));
        }
    }

    public static float SlotY(float toastHeight, int index) => (toastHeight + SlotGap) * (index + 1);
}

/// <summary>One toast: a dark pill with a line of text that fades out and removes itself.</summary>
public sealed class Toast : Behaviour
{
    public const float FadeDelay = 0.5f;
    public const float FadeSeconds = 2f;
    public const float MinWidth = 240f;
    public const float MaxWidth = 660f;
    public const float Padding = 48f;

    public Image img_bg = null!;
    public Label txt_msg = null!;

    public float Height => img_bg.Owner.Size.Y;
    public string Text => txt_msg.Text;
    /// <summary>The frame the toast was shown in.</summary>
    public long Frame { get; private set; } = -1;

    public void InitToast(string str, Action? callback)
    {
        txt_msg.Text = str;
        Frame = Engine.Instance.FrameCount;
        FitWidth();
        img_bg.DoFade(0f, FadeSeconds).SetDelay(FadeDelay).SetEase(Ease.Linear).OnComplete(() =>
        {
            callback?.Invoke();
            SceneObject.Destroy(Owner);
        });
        // the text fades with its background
        txt_msg.DoFade(0f, FadeSeconds).SetDelay(FadeDelay).SetEase(Ease.Linear);
    }

    public void Move(float speed, int targetPos)
    {
        Owner.DoKill();
        Owner.DoLocalMoveY(targetPos, speed);
    }

    private void FitWidth()
    {
        var box = txt_msg.Owner;
        box.Size = new Vector2(MaxWidth - Padding, box.Size.Y);
        float w = Math.Clamp(txt_msg.PreferredWidth + Padding, MinWidth, MaxWidth);
        img_bg.Owner.Size = new Vector2(w, img_bg.Owner.Size.Y);
        box.Size = new Vector2(w - Padding, box.Size.Y);
    }
}
