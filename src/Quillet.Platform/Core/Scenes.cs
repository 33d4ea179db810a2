namespace Quillet.Platform;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    public string Name { get; }
    internal Scene(string name) { Name = name; }
    public IReadOnlyList<SceneObject> RootObjects => Roots;
}

/// <summary>Scenes registered by name, built by code. Loading one destroys every object not kept.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<SceneObject> _kept = new();
    private string? _pendingLoad;

    public Scene? Active { get; private set; }
    public IReadOnlyList<SceneObject> KeptRoots => _kept;
    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads at the end of the current frame (or at once when called outside a frame).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        if (Engine.Instance.InFrame) _pendingLoad = name;
        else LoadNow(name);
    }

    internal void ProcessPending()
    {
        if (_pendingLoad == null) return;
        var n = _pendingLoad;
        _pendingLoad = null;
        LoadNow(n);
    }

    private void LoadNow(string name)
    {
        var scene = new Scene(name);
        if (Active != null)
        {
            foreach (var r in Active.Roots.ToArray())
                if (!r.KeepAcrossScenes) SceneObject.DestroyImmediate(r);
            foreach (var r in Active.Roots)
            {
                r.OwnerScene = scene;
                scene.Roots.Add(r);
            }
        }
        Active = scene;
        _builders[name](scene);
        SceneLoaded?.Invoke(scene);
    }

    internal void AttachRoot(SceneObject o)
    {
        if (Active == null) LoadEmpty();
        o.OwnerScene = Active;
        Active!.Roots.Add(o);
        o._attached = true;
        if (o.ActiveSelf) o.PropagateActive(true);
    }

    private void LoadEmpty() => Active = new Scene("");

    internal void DetachRoot(SceneObject o)
    {
        o._attached = false;
        Active?.Roots.Remove(o);
        _kept.Remove(o);
        o.OwnerScene = null;
    }

    internal void KeepRoot(SceneObject o)
    {
        if (!_kept.Contains(o)) _kept.Add(o);
    }

    /// <summary>Every attached root in draw order: surviving objects first, then the scene's.</summary>
    internal void CollectRoots(List<SceneObject> into)
    {
        into.Clear();
        if (Active == null) return;
        foreach (var r in Active.Roots) into.Add(r);
    }

    internal void Reset()
    {
        _builders.Clear();
        _kept.Clear();
        Active = null;
        _pendingLoad = null;
    }

    /// <summary>All components of a type in loaded scenes, active ones only unless asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        if (Active == null) return null;
        foreach (var r in Active.Roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A root object of the active scene by name.</summary>
    public SceneObject? FindRoot(string name)
    {
        if (Active == null) return null;
        foreach (var r in Active.Roots) if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }
}
