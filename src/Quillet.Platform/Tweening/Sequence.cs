namespace Quillet.Platform;

/// <summary>
/// Tweens and callbacks placed on one time line. Steps added to a sequence are owned by it: they
/// stop running on their own and move only as the sequence moves. The sequence lasts until the end
/// of its last step (or interval); its ease (linear by default), loops and yoyo apply to the whole
/// time line. A step's own endless loops count as one loop here.
/// <para>Time is walked from event to event (step starts, step ends, callbacks), so a big frame that
/// skips past several of them still fires each once, in time order; at the same instant steps and
/// callbacks go in the order they were added. Callbacks also fire when a yoyo runs back over them.</para>
/// <para>Killing the sequence kills its steps. Killing one step (by itself or through its target,
/// e.g. when that object is destroyed) stops only that step where it is; the sequence runs on, with
/// the same length.</para>
/// <para>With restart loops every step is rewound to its start value at the start of each loop
/// (latest step first, so the earliest step's start wins), and callbacks at 0 fire again.</para>
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
    }

    private readonly List<Item> _items = new();
    private float _duration;
    private float _lastInsert;

    internal Sequence() : base(Ease.Linear) { }

    public override float Duration => _duration;

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween t) => Insert(_duration, t);

    /// <summary>Adds a tween starting together with the step added last.</summary>
    public Sequence Join(Tween t) => Insert(_lastInsert, t);

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween t)
    {
        Adopt(t);
        if (!(atTime > 0f) || !float.IsFinite(atTime)) atTime = 0f;
        _items.Add(new Item { Tween = t, Start = atTime });
        _lastInsert = atTime;
        _duration = MathF.Max(_duration, atTime + t.FullDuration);
        return this;
    }

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        Adopt(t);
        float len = t.FullDuration;
        Shift(len);
        _items.Insert(0, new Item { Tween = t, Start = 0f });
        _lastInsert = 0f;
        _duration = MathF.Max(_duration, len);
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) _duration += seconds;
        return this;
    }

    /// <summary>Adds a pause at the start, pushing everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) Shift(seconds);
        return this;
    }

    /// <summary>Calls back at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls back at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!(atTime > 0f) || !float.IsFinite(atTime)) atTime = 0f;
        _items.Add(new Item { Callback = callback, Start = atTime });
        _duration = MathF.Max(_duration, atTime);
        return this;
    }

    /// <summary>Calls back at the start.</summary>
    public Sequence PrependCallback(Action callback)
    {
        _items.Insert(0, new Item { Callback = callback, Start = 0f });
        return this;
    }

    private void Adopt(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t == this) throw new ArgumentException("a sequence cannot contain itself");
        for (var p = _parent; p != null; p = p._parent)
            if (p == t) throw new ArgumentException("a sequence cannot contain one of its own parents");
        if (t._parent != null) throw new InvalidOperationException("this tween already belongs to a sequence");
        // a step restarts from nothing under the sequence (a dead one just holds its place)
        t._parent = this;
        t._position = -1f;
        t._completed = t._captured = t._startFired = false;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.Start += by;
            _items[i] = it;
        }
        _duration += by;
        _lastInsert += by;
    }

    // ---- time ----

    /// <summary>Time on the sequence's own line for a loop position (yoyo and ease applied).</summary>
    private float LocalAt(int loop, float inLoop)
    {
        float raw = RawProgress(loop, inLoop);
        if (_ease != Ease.Linear) raw = Math.Clamp(Eases.Evaluate(_ease, raw, _overshoot), 0f, 1f);
        return raw * _duration;
    }

    private protected override void AdvanceCore(float old, float pos, bool forward)
    {
        Locate(pos, out int l1, out float in1);
        float t1 = LocalAt(l1, in1);
        int l;
        float t;
        bool fresh;
        if (old < 0f) { l = 0; t = LocalAt(0, 0f); fresh = true; }
        else { Locate(old, out l, out float in0); t = LocalAt(l, in0); fresh = false; }

        bool yoyo = _loopType == LoopType.Yoyo;
        int guard = 0;
        if (forward)
        {
            while (l < l1)
            {
                MoveLocal(t, LocalAt(l, _duration), fresh);
                if (_killed) return;
                Fire(_onStepComplete);
                if (_killed) return;
                l++;
                if (!yoyo) { RewindSteps(); fresh = true; }
                else fresh = false;
                t = LocalAt(l, 0f);
                if (++guard >= 1000) { l = l1; } // an enormous frame over a tiny loop: do not stall
            }
        }
        else
        {
            while (l > l1)
            {
                MoveLocal(t, LocalAt(l, 0f), false);
                if (_killed) return;
                l--;
                if (!yoyo) SkipStepsToEnd();
                t = LocalAt(l, _duration);
                if (++guard >= 1000) { l = l1; }
            }
        }
        MoveLocal(t, t1, fresh);
        if (_killed) return;
        Fire(_onUpdate);
        if (_killed) return;
        float full = FullDuration;
        if (forward && pos >= full && old < full) Fire(_onStepComplete);
    }

    /// <summary>
    /// Drives the steps from local time <paramref name="from"/> to <paramref name="to"/>, stopping at
    /// every step boundary and callback on the way so each fires once and in order.
    /// </summary>
    private void MoveLocal(float from, float to, bool includeFrom)
    {
        if (to > from || (to == from && includeFrom))
        {
            float cur = from;
            bool incl = includeFrom;
            while (true)
            {
                float next = to;
                for (int i = 0; i < _items.Count; i++)
                {
                    var it = _items[i];
                    float s = it.Start;
                    if (s > cur && s < next) next = s;
                    if (it.Tween != null)
                    {
                        float e = s + it.Tween.FullDuration;
                        if (e > cur && e < next) next = e;
                    }
                }
                for (int i = 0; i < _items.Count; i++)
                {
                    var it = _items[i];
                    if (it.Tween == null)
                    {
                        if ((it.Start > cur || (incl && it.Start == cur)) && it.Start <= next) Fire(it.Callback);
                    }
                    else
                    {
                        var c = it.Tween;
                        if (c._killed || next < it.Start) continue;
                        if (c.TargetGone) { c.KillInternal(); continue; }
                        float cp = MathF.Min(next - it.Start, c.FullDuration);
                        if (cp != c._position) c.Goto(cp);
                    }
                    if (_killed) return;
                }
                incl = false;
                if (next >= to) return;
                cur = next;
            }
        }
        if (to < from)
        {
            float cur = from;
            while (true)
            {
                float next = to;
                for (int i = 0; i < _items.Count; i++)
                {
                    var it = _items[i];
                    float s = it.Start;
                    if (s < cur && s > next) next = s;
                    if (it.Tween != null)
                    {
                        float e = s + it.Tween.FullDuration;
                        if (e < cur && e > next) next = e;
                    }
                }
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    var it = _items[i];
                    if (it.Tween == null)
                    {
                        if (it.Start < cur && it.Start >= next) Fire(it.Callback);
                    }
                    else
                    {
                        var c = it.Tween;
                        if (c._killed || c._position < 0f) continue; // never reached: nothing to undo
                        if (c.TargetGone) { c.KillInternal(); continue; }
                        float cp = Math.Clamp(next - it.Start, 0f, c.FullDuration);
                        if (cp != c._position) c.Goto(cp);
                    }
                    if (_killed) return;
                }
                if (next <= to) return;
                cur = next;
            }
        }
    }

    /// <summary>Restart loop: every step back to its start, latest first so the earliest step's start value wins.</summary>
    private void RewindSteps()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            _items[i].Tween?.Rewind();
    }

    /// <summary>Walking a restart loop backwards into the loop before: every step shows its end, silently.</summary>
    private void SkipStepsToEnd()
    {
        _silent = true;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var c = _items[i].Tween;
                if (c != null && !c._killed) c.Goto(c.FullDuration);
            }
        }
        finally { _silent = false; }
    }

    private protected override void SetToStart() => RewindSteps();

    internal override void Rewind()
    {
        if (_killed) return;
        RewindSteps();
        _position = -1f;
        _completed = false;
    }

    internal override void KillInternal()
    {
        if (_killed) return;
        base.KillInternal();
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.KillInternal();
    }

    /// <summary>Visits every step at any depth (index upkeep of the manager).</summary>
    internal void ForEachStep<TState>(TState state, Action<TState, Tween> visit)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i].Tween;
            if (c == null) continue;
            visit(state, c);
            if (c is Sequence s) s.ForEachStep(state, visit);
        }
    }

    /// <summary>Kills the steps (at any depth) whose target or id matches; the sequence itself runs on.</summary>
    internal int KillSteps(object key, bool byId, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i].Tween;
            if (c == null || c._killed) continue;
            if (Equals(byId ? c._id : c._target, key))
            {
                c.Kill(complete);
                n++;
            }
            else if (c is Sequence s) n += s.KillSteps(key, byId, complete);
        }
        return n;
    }
}
