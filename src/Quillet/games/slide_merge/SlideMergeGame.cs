using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.SlideMerge;

/// <summary>Game 004 as the shell sees it: the mode page first, then a board set up for the chosen mode.</summary>
public sealed class SlideMergeGame : IShellGame
{
    public int GameId => G004.GameId;
    public string TileTemplate => SlideMergeViews.TilePrefab;
    public string BoardTemplate => SlideMergeViews.BoardPrefab;

    public string? PageBefore(int checkPoint) => checkPoint == 0 ? SlideMergeViews.ModePage : null;

    public int ResumeCheckPoint(GM gm) => gm.GetSavedGameMode(GameId);

    // a new board waits for its mode; without one (check point 0) it stays as made
    public void Start(SceneObject board, int checkPoint, bool fresh)
    {
        if (fresh && checkPoint == 0) return;
        board.GetComponent<G004>()?.Init(checkPoint);
    }

    public void Pause(SceneObject board) => board.GetComponent<G004>()?.OnPause();
}
