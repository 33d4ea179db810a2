namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// A value per Basic Multilingual Plane codepoint, read in two steps: 256 pages of 256 values, where pages with no
/// value set all share one page of the fill value. The font covers about a hundred pages, so this holds a few
/// dozen KB where a flat table held 256 KB for the whole session, and a look-up stays two array reads.
/// </summary>
public sealed class BmpTable<T> where T : struct
{
    private readonly T[][] _pages = new T[256][];
    private readonly T[] _fillPage = new T[256];

    public BmpTable(T fill)
    {
        Array.Fill(_fillPage, fill);
        Array.Fill(_pages, _fillPage);
    }

    /// <summary>The value of a codepoint below U+10000.</summary>
    public T this[int codepoint]
    {
        get => _pages[(codepoint >> 8) & 0xFF][codepoint & 0xFF];
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)codepoint, 0xFFFFu, nameof(codepoint));
            ref var page = ref _pages[codepoint >> 8];
            if (ReferenceEquals(page, _fillPage)) page = (T[])_fillPage.Clone();
            page[codepoint & 0xFF] = value;
        }
    }

    /// <summary>Pages that hold a value of their own.</summary>
    public int OwnPages
    {
        get
        {
            int n = 0;
            foreach (var p in _pages) if (!ReferenceEquals(p, _fillPage)) n++;
            return n;
        }
    }
}
