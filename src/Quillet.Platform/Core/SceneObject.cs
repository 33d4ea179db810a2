/*
 * Builds the tree of nodes that scenes are made of: each node carries components, children and a
 * 2D transform relative to its parent. World matrices and the effective active state are worked
 * out by walking up the parents on every read, so a change higher up shows at once with nothing to
 * refresh. SetActive and SetParent compare the effective state before and after, and
 * PropagateActive passes a difference down to the components. A tree is live only while its root
 * is attached through the scene manager, which Create and Clone see to when no parent is given.
 * Destroy queues an object with the engine, while DestroyImmediate tears it down on the spot.
 */
using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// A node of the object tree. Coordinates are design units with y pointing up;
/// <see cref="LocalPosition"/> is where this object's pivot sits in its parent's space
/// (the parent's pivot is the origin). Rotation is in degrees, counter-clockwise.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector2 _size = new(100, 100);

    public SceneObject(string name = "Object") { Name = name; }

    public string Name { get; set; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Components => _components;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int i) => _children[i];

    public Vector2 LocalPosition { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Rectangle size in local units (before scale).</summary>
    public Vector2 Size
    {
        // A stretched object answers with its parent's size, which may itself be stretched. The
        // setter still stores a value, which shows again once stretching is off or the parent is
        // gone.
        get => StretchToParent && _parent != null ? _parent.Size : _size;
        set => _size = value;
    }
    /// <summary>Pivot within the rectangle, (0,0) bottom-left .. (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>When set the rectangle takes the parent's size and sits on the parent's rectangle.</summary>
    public bool StretchToParent { get; set; }

    /// <summary>When set, this subtree is drawn (and hit-tested) in its own layer above every layer with a lower order.</summary>
    public int? SortingOrder { get; set; }

    /// <summary>Survives scene loads.</summary>
    public bool KeepAcrossScenes { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set while a queued destroy waits. The object stays active and findable until then, but a
    /// second Destroy ignores it and cloning its parent leaves it out.
    /// </summary>
    internal bool PendingDestroy;
    /// <summary>
    /// Meaningful on a root only: Scene climbs to the topmost object and reads it there, so
    /// children need no update when the tree changes scene.
    /// </summary>
    internal Scene? OwnerScene;
    internal bool IsRoot => _parent == null;

    public object? Tag { get; set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Needs its own flag and those of all its ancestors, plus an attached root. A tree built but
    /// not yet attached is therefore inactive even with every flag on.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (_parent == null ? IsInScene : _parent.ActiveInHierarchy);
    /// <summary>True when this tree is attached to the engine (a loaded scene or the surviving set).</summary>
    internal bool IsInScene => _parent == null ? _attached : _parent.IsInScene;
    /// <summary>
    /// Written by the scene manager when it attaches or detaches a root; it counts only while the
    /// object has no parent.
    /// </summary>
    internal bool _attached;

    public Scene? Scene => _parent == null ? OwnerScene : _parent.Scene;

    // ---- activation ----
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Under an inactive parent both readings are false, so only the flag changes and the
        // components hear nothing until the parent is activated.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    /// <summary>
    /// Activation runs from the top down and deactivation from the bottom up, so a parent's
    /// components are told first when waking and last when going. Children whose own flag is off
    /// are skipped with their branch, since their effective state did not change. The indexed loops
    /// tolerate a callback that appends a component or child, where foreach would throw.
    /// </summary>
    internal void PropagateActive(bool nowActive)
    {
        if (nowActive)
        {
            // Awake runs the first time an object becomes active (like creation in a live scene).
            for (int i = 0; i < _components.Count; i++) _components[i].OnBecameActive();
            for (int i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf) _children[i].PropagateActive(true);
        }
        else
        {
            for (int i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf) _children[i].PropagateActive(false);
            for (int i = 0; i < _components.Count; i++) _components[i].OnBecameInactive();
        }
    }

    // ---- hierarchy ----
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        // Climbs from the new parent to the root. A cycle would make each upward walk (active
        // state, matrices, path) endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");
        Matrix3x2 world = default;
        // Must be read before the links change, because LocalToWorld depends on the current
        // parent.
        if (keepWorldPosition) world = LocalToWorld;
        bool was = ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else if (_attached) Engine.Instance.Scenes.DetachRoot(this);
        // A null parent leaves the object outside any scene: nothing here attaches it as a root,
        // so it turns inactive and its components are told below.
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            // Vectors are rows, so world × inverse parent gives the new local matrix. Its row
            // lengths are the scales and the direction of its first row is the angle: rows (0, 2)
            // and (-2, 0) give scale (2, 2) and 90°.
            var inv = parent?.WorldToLocalMatrix ?? Matrix3x2.Identity;
            var local = world * inv;
            LocalPosition = local.Translation;
            var sx = new Vector2(local.M11, local.M12).Length();
            var sy = new Vector2(local.M21, local.M22).Length();
            LocalScale = new Vector2(sx, sy);
            LocalRotation = MathF.Atan2(local.M12, local.M11) * 180f / MathF.PI;
        }
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        // Clamped after the removal, so Count is the last valid slot. With three siblings two
        // remain, and int.MaxValue becomes 2, which appends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "img_pros/item1".</summary>
    public SceneObject? Find(string path)
    {
        // An empty path returns this object. Each part takes the first living child of that name,
        // active or not, and does not go back to try a later child of the same name if the rest of
        // the path fails.
        SceneObject? cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (cur == null) return null;
            SceneObject? next = null;
            foreach (var c in cur._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search for a descendant with the given name.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            // A child is tested before its own descendants, and its whole branch before the next
            // sibling. The starting object itself is not tested.
            if (c.Name == name && !c.IsDestroyed) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    // ---- components ----
    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Behaviour
    {
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        // Owner is set before OnAttached so that the hook can already reach the object and its
        // other components.
        component.Owner = this;
        _components.Add(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A root's own components are searched even when it is inactive; a child's count only
        // while it is active in the hierarchy, unless inactive ones are asked for.
        if (includeInactive || ActiveInHierarchy || _parent == null)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        foreach (var ch in _children)
        {
            if (!includeInactive && !ch._activeSelf) continue;
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Tests only the object's own flag, so inactive ancestors above the starting point do not
        // matter, while an inactive object cuts off its whole branch. Results are appended; the
        // caller clears the list.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in _children) ch.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and takes inactive ones into account too.
        for (var p = this; p != null; p = p._parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Behaviour b) => _components.Remove(b);

    // ---- transforms ----
    /// <summary>Extra draw-time scale for press feedback, kept apart from animated scale.</summary>
    public float FeedbackScale { get; set; } = 1f;

    /// <summary>
    /// Applied left to right: scale, rotate, then move. With scale 2, rotation 90° and position (5,
    /// 0), the point (1, 0) goes to (2, 0), (0, 2) and finally (5, 2).
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale * FeedbackScale) * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>
    /// Multiplied anew up to the root on each read, so keep the result in a local when using it
    /// more than once.
    /// </summary>
    public Matrix3x2 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Matrix3x2 WorldToLocalMatrix
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>World (design-space) position of the pivot.</summary>
    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // Only the position changes; rotation and scale stay. Under a parent at (100, 0) with
            // scale 2, setting (110, 0) stores (5, 0).
            LocalPosition = Vector2.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocalMatrix);

    /// <summary>Local rectangle relative to the pivot: (xMin, yMin, width, height).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            // The pivot is the origin: a size of 100 × 40 with pivot (0.5, 0) gives (-50, 0, 100,
            // 40).
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public bool ContainsWorldPoint(Vector2 world)
    {
        var m = LocalToWorld;
        // An object scaled to zero has no inverse matrix and so contains no point.
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(world, inv);
        return LocalRect.Contains(p);
    }

    // ---- lifetime ----
    /// <summary>Destroys at the end of the current frame (after every update).</summary>
    public static void Destroy(SceneObject? obj)
    {
        // The pending flag keeps an object from being queued twice.
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        Engine.Instance.QueueDestroy(obj);
    }

    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null) return;
        if (delay <= 0) { Destroy(obj); return; }
        // The delay is registered under the object, the same key DestroyTree passes to StopOwner.
        Engine.Instance.Routines.Delay(obj, delay, false, () => Destroy(obj));
    }

    /// <summary>Destroys at once: hidden, destroyed moments run, detached.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Components are told of the deactivation while the tree is whole and not yet marked
        // destroyed. Unlinking comes last, so teardown hooks can still reach the parents.
        if (obj.ActiveInHierarchy) obj.PropagateActive(false);
        obj.DestroyTree();
        if (obj._parent != null) obj._parent._children.Remove(obj);
        else if (obj._attached) Engine.Instance.Scenes.DetachRoot(obj);
        obj._parent = null;
    }

    private void DestroyTree()
    {
        // Children go before the object's own components. Walking backwards keeps the index valid
        // if a component removes itself from the list during its teardown.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree();
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyInternal();
        IsDestroyed = true;
        Engine.Instance.Tweens.KillTarget(this);
        Engine.Instance.Routines.StopOwner(this);
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        // The flag is put on the root, so calling this on a child keeps the entire tree it belongs
        // to.
        var root = this;
        while (root._parent != null) root = root._parent;
        root.KeepAcrossScenes = true;
        Engine.Instance.Scenes.KeepRoot(root);
    }

    /// <summary>Creates an object under a parent (or as a root of the active scene when parent is null).</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent);
        else Engine.Instance.Scenes.AttachRoot(o);
        return o;
    }

    /// <summary>Deep copy of a template. Components are copied by their Clone hook.</summary>
    public static SceneObject Clone(SceneObject template, SceneObject? parent = null)
    {
        // Compares by reference, so two distinct objects that call themselves equal still get an
        // entry each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = template.CloneDetached(map);
        CloneRemap.Apply(map);
        // Runs only after the whole copy exists and the map has been applied, and before the copy
        // joins a scene. The copy keeps the template's own active flag, so an inactive template
        // yields an inactive copy.
        foreach (var v in map.Values) if (v is Behaviour b) b.OnAttached();
        if (parent != null) copy.SetParent(parent);
        else Engine.Instance.Scenes.AttachRoot(copy);
        return copy;
    }

    private SceneObject CloneDetached(Dictionary<object, object> map)
    {
        // Tag is copied as a reference, so template and copy share one object. FeedbackScale and
        // KeepAcrossScenes are not carried over and start at their defaults.
        var c = new SceneObject(Name)
        {
            LocalPosition = LocalPosition, LocalRotation = LocalRotation, LocalScale = LocalScale,
            _size = _size, Pivot = Pivot, StretchToParent = StretchToParent, SortingOrder = SortingOrder,
            _activeSelf = _activeSelf, Tag = Tag,
        };
        map[this] = c;
        foreach (var comp in _components)
        {
            if (comp.IsDestroyed) continue;
            var cc = comp.CloneComponent();
            cc.Owner = c;
            // Added to the list directly, since AddComponent would run OnAttached before the rest
            // of the tree is copied.
            c._components.Add(cc);
            map[comp] = cc;
        }
        foreach (var ch in _children)
        {
            if (ch.IsDestroyed || ch.PendingDestroy) continue;
            var cch = ch.CloneDetached(map);
            // Linked by hand, as the copy is not in a scene yet and has no activation to pass on.
            cch._parent = c;
            c._children.Add(cch);
        }
        return c;
    }

    public override string ToString() => Path;
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// All four edges are inclusive, so a point on the border shared by two touching rectangles is
    /// in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The upright box around this rectangle's four corners carried through <paramref name="m"/>.</summary>
    public RectF TransformedBounds(in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(X, Y), m);
        var b = Vector2.Transform(new Vector2(XMax, Y), m);
        var c = Vector2.Transform(new Vector2(X, YMax), m);
        var d = Vector2.Transform(new Vector2(XMax, YMax), m);
        // Rotation can make any corner the outermost, so all four are compared. A 2 × 2 square
        // centred on the origin and turned by 45° gets a box about 2.83 wide and high.
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
