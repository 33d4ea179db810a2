namespace Quillet.Platform;

/// <summary>
/// Runs every live top-level tween once per frame, after the routines. Steps of a sequence are run
/// by their sequence. Tweens made during a frame first move in the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    // every tween with a target or an id, steps of sequences included, so a kill touches only its own tweens
    private readonly Dictionary<object, Bucket> _byTarget = new(), _byId = new();
    private readonly Stack<Bucket> _spare = new();
    private readonly List<Bucket> _dirty = new();
    private int _depth;

    /// <summary>Live top-level tweens (a sequence counts once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t._killed && !t._completed && t._parent == null) n++;
            }
            return n;
        }
    }

    /// <summary>Whether a top-level tween that will end by itself is running (endless loops do not count).</summary>
    public bool HasFiniteRunning
    {
        get
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t._killed && !t._completed && t._parent == null && !t._paused && !float.IsPositiveInfinity(t.FullDuration)) return true;
            }
            return false;
        }
    }

    private static long CurrentFrame => Engine.HasInstance ? Engine.Instance.FrameCount : 0;

    internal void Add(Tween t)
    {
        t._createdFrame = CurrentFrame;
        _tweens.Add(t);
    }

    public void Tick(float dt, float unscaledDt)
    {
        long frame = CurrentFrame;
        _depth++;
        try
        {
            // tweens made by callbacks during this loop land past n and wait for the next frame
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t._killed || t._completed || t._parent != null || t._paused) continue;
                if (t._createdFrame >= frame) continue;
                if (t.TargetGone) { t.KillInternal(); continue; }
                float step = t._unscaled ? unscaledDt : dt;
                if (!(step > 0f)) continue;
                try
                {
                    t.Advance(step);
                }
                catch (Exception e)
                {
                    Report("tween failed and was stopped", e);
                    t.KillInternal();
                }
                if (t._completed && !t._killed) t.KillInternal();
            }
        }
        finally
        {
            _depth--;
        }
        if (_depth == 0) Compact();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, steps of sequences included. Returns how many.</summary>
    public int KillTarget(object target, bool complete = false) => Kill(target, false, complete);

    /// <summary>Kills every tween with this id, steps of sequences included. Returns how many.</summary>
    public int KillId(object id, bool complete = false) => Kill(id, true, complete);

    private int Kill(object key, bool byId, bool complete)
    {
        if (key == null) return 0;
        var index = byId ? _byId : _byTarget;
        if (!index.TryGetValue(key, out var bucket)) return 0;
        int killed = 0;
        _depth++;
        try
        {
            // tweens that callbacks add for the same key while this runs are left alone
            var list = bucket.Items;
            int n = list.Count;
            for (int i = 0; i < n && i < list.Count; i++)
            {
                var t = list[i];
                if (t._killed || !Equals(byId ? t._id : t._target, key)) continue;
                if (!UnderLiveRoot(t, key, byId)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _depth--;
        }
        MarkDirty(bucket);
        return killed;
    }

    /// <summary>
    /// A step counts only inside a running top-level tween, and only when no sequence above it matches too (that
    /// sequence's own kill covers it).
    /// </summary>
    private static bool UnderLiveRoot(Tween t, object key, bool byId)
    {
        for (var p = t._parent; p != null; p = p._parent)
        {
            if (p._killed) return false;
            if (Equals(byId ? p._id : p._target, key)) return false;
        }
        return true;
    }

    private sealed class Bucket
    {
        public readonly List<Tween> Items = new();
        public bool Dirty;
        public object Key = null!;
        public Dictionary<object, Bucket> Index = null!;
    }

    internal void Index(Tween t, object? oldKey, object? newKey, bool byId)
    {
        if (Equals(oldKey, newKey)) return;
        var index = byId ? _byId : _byTarget;
        if (oldKey != null && index.TryGetValue(oldKey, out var old)) old.Items.Remove(t);
        if (newKey == null) return;
        if (!index.TryGetValue(newKey, out var bucket))
        {
            bucket = _spare.Count > 0 ? _spare.Pop() : new Bucket();
            bucket.Key = newKey;
            bucket.Index = index;
            index[newKey] = bucket;
        }
        bucket.Items.Add(t);
    }

    private void Unindex(Tween t)
    {
        if (t._target != null && _byTarget.TryGetValue(t._target, out var a)) MarkDirty(a);
        if (t._id != null && _byId.TryGetValue(t._id, out var b)) MarkDirty(b);
        if (t is Sequence s) s.ForEachStep(this, static (m, c) => m.Unindex(c));
    }

    private void MarkDirty(Bucket bucket)
    {
        if (bucket.Dirty) return;
        bucket.Dirty = true;
        _dirty.Add(bucket);
    }

    /// <summary>Drops killed tweens from the buckets touched since the last prune: each bucket once, however many died.</summary>
    private void Prune()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var b = _dirty[i];
            b.Dirty = false;
            b.Items.RemoveAll(static t => t._killed);
            if (b.Items.Count > 0) continue;
            b.Index.Remove(b.Key);
            b.Key = null!;
            _spare.Push(b);
        }
        _dirty.Clear();
    }

    /// <summary>Kills everything (scene teardown in tests).</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].KillInternal();
        if (_depth == 0) Compact();
        _byTarget.Clear();
        _byId.Clear();
        _dirty.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t._parent != null) continue;
            if (t._killed)
            {
                Unindex(t);
                continue;
            }
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
        Prune();
    }

    internal static void Report(string what, Exception e)
    {
        if (!Engine.HasInstance) return;
        var at = e.StackTrace;
        if (at != null)
        {
            int nl = at.IndexOf('\n');
            if (nl > 0) at = at[..nl];
            at = " " + at.Trim();
        }
        Engine.Instance.Log.Write($"{what}: {e.GetType().Name}: {e.Message}{at}");
    }
}
