/*
 * Runs iterator-based routines and delayed calls from one Tick per frame. Start and Delay create a
 * Routine that carries its own wait state; Tick counts that wait down or polls its predicate, then
 * Advance steps the iterator until it yields something to wait for. Stopping only clears
 * IsRunning, and the sweep at the end of Tick removes the entry. Routines added during a tick sit
 * in a second list until it ends, so their first turn comes in the next one.
 */
using System.Collections;

namespace Quillet.Platform;

/// <summary>Yield from a routine to wait n seconds of game time (follows the time scale).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait n seconds of real time (ignores the time scale).</summary>
public sealed class WaitUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait until the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// A yielded iterator is pushed on top and runs to its end before the one beneath resumes.
    /// Delayed calls leave this empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Owner;
    internal float WaitLeft;
    internal bool WaitIsUnscaled;
    internal Func<bool>? WaitFor;
    internal Action? DelayedAction;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs routines once per frame after the updates, on the main thread.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _adding = new();
    private bool _ticking;

    /// <summary>
    /// Stopped routines still count until a Tick sweeps them out.
    /// </summary>
    public int Count => _routines.Count + _adding.Count;

    public Routine Start(object owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        // run to the first yield at once, like starting a routine in place
        Advance(r);
        // A body that ends within its first step is never listed and is returned already stopped.
        if (r.IsRunning) (_ticking ? _adding : _routines).Add(r);
        return r;
    }

    /// <summary>A delayed call owned by an object or component.</summary>
    public Routine Delay(object owner, float seconds, bool unscaled, Action action)
    {
        // Even with zero seconds the action waits for a Tick; it is never run from here.
        var r = new Routine { Owner = owner, WaitLeft = seconds, WaitIsUnscaled = unscaled, DelayedAction = action };
        (_ticking ? _adding : _routines).Add(r);
        return r;
    }

    public void Stop(Routine r) => r.IsRunning = false;

    public void StopOwner(object owner)
    {
        foreach (var r in _routines) if (ReferenceEquals(r.Owner, owner)) r.IsRunning = false;
        foreach (var r in _adding) if (ReferenceEquals(r.Owner, owner)) r.IsRunning = false;
    }

    public void Clear()
    {
        _routines.Clear();
        _adding.Clear();
    }

    public void Tick(float dt, float unscaledDt)
    {
        _ticking = true;
        try
        {
            // Indexing tolerates a Clear made by a running routine, where a foreach would throw.
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning) continue;
                if (r.WaitFor != null)
                {
                    if (!r.WaitFor()) continue;
                    r.WaitFor = null;
                }
                else if (r.WaitLeft > 0)
                {
                    r.WaitLeft -= r.WaitIsUnscaled ? unscaledDt : dt;
                    // The tolerance keeps a rounding remainder from costing an extra frame. A wait
                    // of 0.5 with ticks of 0.25 ends on the second tick, and any overshoot is not
                    // carried into the next wait.
                    if (r.WaitLeft > 1e-6f) continue;
                }
                if (r.DelayedAction != null)
                {
                    // Cleared before the call, so an action that throws is not run again on the
                    // next tick.
                    r.IsRunning = false;
                    r.DelayedAction();
                    continue;
                }
                Advance(r);
            }
        }
        finally
        {
            // Reset even after an exception, or routines started between ticks would go to the
            // waiting list and miss a turn.
            _ticking = false;
        }
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_adding.Count > 0)
        {
            _routines.AddRange(_adding);
            _adding.Clear();
        }
    }

    private static void Advance(Routine r)
    {
        // Loops so that a finished nested iterator, a wait of zero or less, or a predicate that
        // already holds moves on within the same frame.
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // next frame
                case WaitSeconds w:
                    r.WaitLeft = w.Seconds; r.WaitIsUnscaled = false;
                    if (w.Seconds > 0) return;
                    continue;
                case WaitUnscaled w:
                    r.WaitLeft = w.Seconds; r.WaitIsUnscaled = true;
                    if (w.Seconds > 0) return;
                    continue;
                case WaitUntil u:
                    if (u.Predicate()) continue;
                    r.WaitFor = u.Predicate;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // Stopping the other routine releases this wait just as finishing does.
                    r.WaitFor = () => !other.IsRunning;
                    return;
                default:
                    // An unrecognised value waits one frame, as null does.
                    return;
            }
        }
        if (r.Stack.Count == 0) r.IsRunning = false;
    }
}
