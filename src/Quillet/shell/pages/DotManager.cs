using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// The red dots on the home screen's achievement, task and sign-in buttons, and the sign-in button's attention
/// wiggle, which runs exactly while its dot is on. One per home scene (reachable as <see cref="Instance"/>).
/// The home screen hands over its dot objects with <see cref="Bind"/> and the sign-in button with
/// <see cref="BindActivityButton"/>; the dots are set when the scene starts and follow every change after that.
/// </summary>
public sealed class DotManager : Behaviour
{
    public const string Achive = "achive";
    public const string Task = "task";
    public const string Activity = "activity";

    public const float DotSize = 30;

    private static DotManager? _instance;

    private SceneObject? obj_achive, obj_task, obj_activity, btn_activity;
    private Sequence? _wiggle;
    private readonly Subscriptions _subscriptions = new();

    static DotManager()
    {
        Engine.Resetting += () => _instance = null;
    }

    /// <summary>The live manager of the home scene, or null.</summary>
    public static DotManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public bool AchiveOn { get; private set; }
    public bool TaskOn { get; private set; }
    public bool ActivityOn { get; private set; }
    /// <summary>True while the sign-in button wiggles.</summary>
    public bool IsWiggling => _wiggle is { IsActive: true };

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void Start()
    {
        Subscribe();
        Check();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        _subscriptions.Clear();
        StopWiggle();
    }

    private void Subscribe()
    {
        if (_subscriptions.Any) return;
        _subscriptions
            .On<Action>(h => AchiveData.OnChanged += h, h => AchiveData.OnChanged -= h, CheckAchiev)
            .On<Action>(h => TaskData.OnChanged += h, h => TaskData.OnChanged -= h, CheckTask);
    }

    /// <summary>
    /// Hands a dot object to the manager of the active scene (made on first use): "achive", "task" or "activity".
    /// The object is shown exactly while its dot is on.
    /// </summary>
    public static DotManager Bind(string name, SceneObject dot)
    {
        var m = Instance ?? SceneObject.Create(nameof(DotManager)).AddComponent<DotManager>();
        m.SetDot(name, dot);
        return m;
    }

    /// <summary>
    /// The home screen's one-line hook-up: puts the manager on <paramref name="owner"/> (so it lives and dies with the
    /// home frame) and binds every dot by name. The sign-in button that wiggles is the "activity" dot's parent
    /// unless one is given.
    /// </summary>
    public static DotManager Attach(SceneObject owner, IReadOnlyDictionary<string, SceneObject> dots, SceneObject? activityButton = null)
    {
        var m = Instance ?? owner.AddComponent<DotManager>();
        foreach (var (name, dot) in dots) m.SetDot(name, dot);
        var button = activityButton ?? (dots.TryGetValue(Activity, out var d) ? d.Parent : null);
        if (button != null) m.SetActivityButton(button);
        return m;
    }

    /// <summary>The sign-in button that wiggles while the sign-in dot is on.</summary>
    public static DotManager BindActivityButton(SceneObject button)
    {
        var m = Instance ?? SceneObject.Create(nameof(DotManager)).AddComponent<DotManager>();
        m.SetActivityButton(button);
        return m;
    }

    private void SetActivityButton(SceneObject button)
    {
        StopWiggle();
        btn_activity = button;
        CheckActivity();
    }

    /// <summary>A red dot with a white rim at the top-right corner of a button, hidden until its manager says so.</summary>
    public static SceneObject CreateDot(SceneObject button, Vector2? offset = null)
    {
        var half = button.Size / 2;
        var pos = offset ?? new Vector2(half.X - DotSize * 0.35f, half.Y - DotSize * 0.35f);
        var rim = Ui.Circle(button, "img_dot", pos, DotSize + 6, Theme.TextLight);
        rim.RaycastTarget = false;
        rim.ShadowSoftness = 6;
        rim.ShadowOffset = new Vector2(0, -2);
        var dot = Ui.Circle(rim.Owner, "dot", Vector2.Zero, DotSize, Theme.HeartRed);
        dot.BottomColor = Color.Hex("#E23A52");
        dot.RaycastTarget = false;
        rim.Owner.SetActive(false);
        return rim.Owner;
    }

    private void SetDot(string name, SceneObject dot)
    {
        switch (name)
        {
            case Achive: obj_achive = dot; CheckAchiev(); break;
            case Task: obj_task = dot; CheckTask(); break;
            case Activity: obj_activity = dot; CheckActivity(); break;
            default: throw new ArgumentException($"no red dot named '{name}'", nameof(name));
        }
    }

    public void Check()
    {
        CheckAchiev();
        CheckTask();
        CheckActivity();
    }

    /// <summary>On when any achievement type 1 to 8 has a step waiting to be claimed.</summary>
    public void CheckAchiev()
    {
        bool on = false;
        for (int type = 1; type <= 8 && !on; type++) on = AchiveData.Instance.IsFinised(type);
        AchiveOn = on;
        Show(obj_achive, on);
    }

    /// <summary>On when any daily task 100101 to 100107 waits to be claimed.</summary>
    public void CheckTask()
    {
        bool on = false;
        for (int id = 100101; id <= 100107 && !on; id++) on = TaskData.Instance.IsFinised(id);
        TaskOn = on;
        Show(obj_task, on);
    }

    /// <summary>On while today's sign-in is open; the sign-in button wiggles exactly as long.</summary>
    public void CheckActivity()
    {
        bool on = !GM.Instance.IsSign;
        ActivityOn = on;
        Show(obj_activity, on);
        if (on) StartWiggle();
        else StopWiggle();
    }

    private static void Show(SceneObject? dot, bool on)
    {
        if (dot is { IsDestroyed: false }) dot.SetActive(on);
    }

    // a shake of the bell every two seconds or so
    private void StartWiggle()
    {
        if (btn_activity is not { IsDestroyed: false } b || IsWiggling) return;
        _wiggle = Tween.Sequence()
            .Append(b.DoRotate(14, 0.1f).SetEase(Ease.OutQuad))
            .Append(b.DoRotate(-14, 0.2f).SetEase(Ease.InOutQuad))
            .Append(b.DoRotate(9, 0.15f).SetEase(Ease.InOutQuad))
            .Append(b.DoRotate(-6, 0.12f).SetEase(Ease.InOutQuad))
            .Append(b.DoRotate(0, 0.08f).SetEase(Ease.InQuad))
            .AppendInterval(1.4f)
            .SetLoops(-1)
            .SetTarget(b);
    }

    private void StopWiggle()
    {
        _wiggle?.Kill();
        _wiggle = null;
        if (btn_activity is { IsDestroyed: false } b) b.LocalRotation = 0;
    }
}
