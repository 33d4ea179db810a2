namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// What the running game hands back each time it looks (every few seconds), from the count of methods the JIT has
/// compiled so far: start-up's garbage the first time, then the JIT's leftovers after it has been at work — and at
/// the look after that as well, since a pass frees only the blocks cached before the previous one.
/// </summary>
public sealed class HeapUpkeep
{
    public enum Chore { None, Settle, Release }

    private long _jitted = -1;
    private int _releases;

    public Chore Next(long jittedMethods)
    {
        if (_jitted < 0)
        {
            _jitted = jittedMethods;
            _releases = 2; // start-up's blocks: the settle's pass only moves them along
            return Chore.Settle;
        }
        if (jittedMethods != _jitted) _releases = 2;
        _jitted = jittedMethods;
        if (_releases == 0) return Chore.None;
        _releases--;
        return Chore.Release;
    }
}
