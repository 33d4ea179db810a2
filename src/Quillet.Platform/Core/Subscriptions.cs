namespace Quillet.Platform;

/// <summary>
/// A listener's event subscriptions, each written once: <see cref="On{T}"/> subscribes at once and keeps the way
/// back, <see cref="Clear"/> unsubscribes everything in reverse order. A screen that subscribes when it shows and
/// unsubscribes when it goes holds one of these instead of two mirrored lists that drift apart.
/// </summary>
public sealed class Subscriptions
{
    private readonly List<Action> _undo = new();

    /// <summary>True while any subscription is held.</summary>
    public bool Any => _undo.Count > 0;

    /// <summary>Runs <paramref name="add"/> with the handler and remembers <paramref name="remove"/> for it.</summary>
    public Subscriptions On<T>(Action<T> add, Action<T> remove, T handler) where T : Delegate
    {
        add(handler);
        _undo.Add(() => remove(handler));
        return this;
    }

    /// <summary>Gives every subscription back, the last taken first; a second call does nothing.</summary>
    public void Clear()
    {
        for (int i = _undo.Count - 1; i >= 0; i--) _undo[i]();
        _undo.Clear();
    }
}
