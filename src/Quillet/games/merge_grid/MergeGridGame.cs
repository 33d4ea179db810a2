using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001 as the shell sees it: a lesson before the first game, a board that resumes its saved game.</summary>
public sealed class MergeGridGame : IShellGame
{
    private static readonly G001FinishGame s_finish = new();

    public const string LessonPage = "G00103";

    public int GameId => M001.GAME_ID;
    public string TileTemplate => HomePrefabs.Tile001;
    public string BoardTemplate => G001Prefabs.Board;

    public string? PageBefore(int checkPoint) => GM.Instance.IsFinishedGuide101 ? null : LessonPage;

    // a new board makes its model, which resumes the saved game; a board shown again starts over
    public void Start(SceneObject board, int checkPoint, bool fresh)
    {
        if (!fresh) M001.GetInstance()?.StartNewGame();
    }

    public void Pause(SceneObject board) => M001.GetInstance()?.OnPauseHandle?.Invoke();

    public void PauseFromButton(SceneObject board) => board.GetComponent<G001>()?.OnPauseFromButton();

    public bool IsBusy => G001.Live?.IsBusy ?? false;

    public IFinishGame? Finish => G001.Live != null && M001.GetInstance() != null ? s_finish : null;

    public int ArmedProp => M001.GetInstance()?.CurPropId ?? 0;
}
