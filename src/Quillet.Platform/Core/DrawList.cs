/*
 * Flattens the active object tree into draw entries, each with its world matrix, alpha, layer and
 * clip index already worked out. Build must run first, because Draw and Raycast only read the two
 * lists it fills. Draw walks the entries first to last, so later ones land on top, and Raycast
 * walks them backwards to meet the front-most first.
 */
using System.Numerics;

namespace Quillet.Platform;

/// <summary>Marks an object whose rectangle clips its children (scroll views).</summary>
public sealed class RectMask : Behaviour { }

/// <summary>Flattened, layer-sorted view of the tree for one frame's drawing or one hit test.</summary>
internal sealed class DrawList
{
    private struct Entry
    {
        public IDrawable Drawable;
        public Behaviour Component;
        public SceneObject Obj;
        public Matrix3x2 World;
        public float Alpha;
        /// <summary>
        /// Index into _clips, or -1 when no mask applies.
        /// </summary>
        public int Clip;
        public int Layer;
        public int Seq;
        public bool Raycastable;
    }

    // cached so the per-frame sort allocates nothing
    private static readonly Comparison<Entry> EntryOrder =
        static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Seq.CompareTo(b.Seq);

    private readonly List<Entry> _entries = new();
    private readonly List<RectF> _clips = new();
    private bool _layered;

    public void Build(List<SceneObject> roots)
    {
        _entries.Clear();
        _clips.Clear();
        _layered = false;
        foreach (var r in roots)
            if (r.ActiveSelf && !r.IsDestroyed) Collect(r, Matrix3x2.Identity, 1f, -1, 0, true);
        // Without any SortingOrder, entries are already in tree order, so the sort is skipped. The
        // span sort is not stable; Seq breaks ties to keep tree order within a layer.
        if (_layered) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries).Sort(EntryOrder);
    }

    /// <summary>
    /// State is passed by value, so what one branch changes never reaches its siblings. An object's
    /// entries go in before its children's, which puts children on top within a layer.
    /// </summary>
    private void Collect(SceneObject o, Matrix3x2 parent, float alpha, int clip, int layer, bool raycast)
    {
        var world = o.LocalMatrix * parent;
        // Replaces the inherited layer rather than adding to it: 2 under a parent on 5 gives 2.
        if (o.SortingOrder is int so) { layer = so; _layered = true; }
        var comps = o.Components;
        int maskClip = -1;
        // Groups are read before any entry is added, so a CanvasGroup also affects drawables
        // listed ahead of it. Nested alphas multiply: 0.5 inside 0.5 gives 0.25.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup g)
            {
                alpha *= g.Alpha;
                if (!g.BlocksRaycasts || !g.Interactable) raycast = false;
            }
            else if (c is RectMask) maskClip = 0;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IDrawable d && !c.IsDestroyed && c.Enabled)
            {
                _entries.Add(new Entry
                {
                    Drawable = d, Component = c, Obj = o, World = world, Alpha = alpha, Clip = clip,
                    Layer = layer, Seq = _entries.Count, Raycastable = raycast,
                });
            }
        }
        // Runs after the object's own entries are stored, so the mask clips only its descendants.
        // Cutting it by the outer clip lets one index stand for the whole chain of masks.
        if (maskClip == 0)
        {
            var rect = WorldAabb(o, world);
            if (clip >= 0) rect = Intersect(rect, _clips[clip]);
            _clips.Add(rect);
            clip = _clips.Count - 1;
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (c.ActiveSelf && !c.IsDestroyed) Collect(c, world, alpha, clip, layer, raycast);
        }
    }

    private static RectF WorldAabb(SceneObject o, in Matrix3x2 m) => o.LocalRect.TransformedBounds(m);

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that don't meet get zero size, not a negative one: spans 0 to 10 and 15 to 20
        // give x0 15, x1 10, width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void Draw(IRenderer r)
    {
        int curClip = -1;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // At most one clip is pushed at a time. Clip indices -1, 0, 0, 1 give push 0, pop,
            // push 1, then the final pop.
            if (e.Clip != curClip)
            {
                if (curClip >= 0) r.PopClip();
                curClip = e.Clip;
                if (curClip >= 0) r.PushClip(_clips[curClip]);
            }
            if (e.Alpha <= 0.001f) continue;
            e.Drawable.Draw(r, e.World, e.Alpha);
        }
        if (curClip >= 0) r.PopClip();
    }

    public void Raycast(Vector2 p, List<SceneObject> hits)
    {
        hits.Clear();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Raycastable || e.Drawable is not IRaycastTarget rt || !rt.RaycastTarget) continue;
            if (e.Clip >= 0 && !_clips[e.Clip].Contains(p)) continue;
            // A matrix with zero scale has no inverse, so the point can't be taken into local
            // space.
            if (!Matrix3x2.Invert(e.World, out var inv)) continue;
            var local = Vector2.Transform(p, inv);
            if (!e.Obj.LocalRect.Contains(local) || !rt.HitTest(local)) continue;
            // An object with several hit drawables is listed once, at its front-most place.
            if (!hits.Contains(e.Obj)) hits.Add(e.Obj);
        }
    }
}
