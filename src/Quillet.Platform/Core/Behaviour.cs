using System.Collections;
using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// A component on a <see cref="SceneObject"/>. Moments, in order: Awake (first time active),
/// OnEnable (shown), Start (before its first frame), Update / LateUpdate (each frame),
/// OnDisable (hidden), OnDestroy.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool Awoken, Started, EnabledCalled, Registered;

    public SceneObject Owner { get; internal set; } = null!;
    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner == null || !Owner.ActiveInHierarchy) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy;

    // convenience passthroughs to the owner
    public string Name => Owner.Name;
    public Vector2 LocalPosition { get => Owner.LocalPosition; set => Owner.LocalPosition = value; }
    public Vector2 Position { get => Owner.Position; set => Owner.Position = value; }
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public SceneObject? Find(string path) => Owner.Find(path);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>Window focus lost (true) or regained (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Copy for <see cref="SceneObject.Clone"/>; references into the template are remapped afterwards.</summary>
    protected internal virtual Behaviour CloneComponent()
    {
        var c = (Behaviour)MemberwiseClone();
        c.Owner = null!;
        c.Awoken = c.Started = c.EnabledCalled = c.Registered = false;
        c.IsDestroyed = false;
        return c;
    }

    internal void OnAttached()
    {
        if (Owner.ActiveInHierarchy) OnBecameActive();
    }

    internal void OnBecameActive()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            if (IsDestroyed || !Owner.ActiveInHierarchy) return;
        }
        if (_enabled) DoEnable();
    }

    internal void OnBecameInactive()
    {
        if (_enabled) DoDisable();
        // like deactivating an object in any scene graph: its running routines end
        Engine.Instance.Routines.StopOwner(this);
    }

    private void DoEnable()
    {
        if (EnabledCalled) return;
        EnabledCalled = true;
        Engine.Instance.Register(this);
        OnEnable();
    }

    private void DoDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        Engine.Instance.Unregister(this);
        OnDisable();
    }

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Start();
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        if (EnabledCalled) DoDisable();
        if (Awoken) OnDestroy();
        IsDestroyed = true;
        Engine.Instance.Tweens.KillTarget(this);
        Engine.Instance.Routines.StopOwner(this);
    }

    /// <summary>Removes just this component.</summary>
    public static void DestroyComponent(Behaviour b)
    {
        b.DestroyInternal();
        b.Owner?.RemoveComponent(b);
    }

    // ---- timed routines, owned by this component: they stop when it is destroyed or hidden ----
    public Routine StartRoutine(IEnumerator routine) => Engine.Instance.Routines.Start(this, routine);
    public void StopRoutine(Routine? r) { if (r != null) Engine.Instance.Routines.Stop(r); }
    public void StopAllRoutines() => Engine.Instance.Routines.StopOwner(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public Routine Invoke(Action action, float delay) => Engine.Instance.Routines.Delay(this, delay, false, action);
}
