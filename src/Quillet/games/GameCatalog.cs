using Quillet.Games.ColourLink;
using Quillet.Games.ColumnDrop;
using Quillet.Games.Hex;
using Quillet.Games.MergeGrid;
using Quillet.Games.SlideMerge;
using Quillet.Shell;

namespace Quillet.Games;

/// <summary>The games of this build, in the order their tiles stand on the game list. A new game adds one line.</summary>
public static class GameCatalog
{
    public static IReadOnlyList<IShellGame> Games { get; } = new IShellGame[]
    {
        new MergeGridGame(),
        new ColumnDropGame(),
        new ColourLinkGame(),
        new SlideMergeGame(),
        new HexGame(),
    };
}
