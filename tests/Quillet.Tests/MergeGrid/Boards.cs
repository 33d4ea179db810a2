namespace Quillet.Tests.MergeGrid;

/// <summary>Resumed boards the board tests start from, top row first.</summary>
internal static class Boards
{
    /// <summary>No two equal neighbours anywhere, so each test's own group stands alone.</summary>
    public static readonly string[] Quiet =
    {
        "4 5 1 2 3",
        "2 3 4 5 1",
        "5 1 2 3 4",
        "3 4 5 1 2",
        "1 2 3 4 5",
    };

    /// <summary>+1 on the bottom 1 merges three 2s at cell 2; refills 2 and 3 leave nothing to chain.</summary>
    public static readonly string[] OneMerge =
    {
        "4 5 1 2 3",
        "2 3 4 5 1",
        "5 1 2 3 4",
        "3 4 5 1 2",
        "2 2 1 4 5",
    };
}
