namespace Quillet.Platform;

/// <summary>
/// Runs every live top-level tween once per frame, after the routines. Steps of a sequence are run
/// by their sequence. Tweens made during a frame first move in the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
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
        int killed = 0;
        _depth++;
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t._killed || t._parent != null) continue;
                if (Equals(byId ? t._id : t._target, key))
                {
                    t.Kill(complete);
                    killed++;
                }
                else if (t is Sequence s) killed += s.KillSteps(key, byId, complete);
            }
        }
        finally
        {
            _depth--;
        }
        return killed;
    }

    /// <summary>Kills everything (scene teardown in tests).</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].KillInternal();
        if (_depth == 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t._killed || t._parent != null) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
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
