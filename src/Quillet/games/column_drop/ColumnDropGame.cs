using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.ColumnDrop;

/// <summary>Game 002 as the shell sees it: a board that resumes its saved game and stops sinking under dialogs.</summary>
public sealed class ColumnDropGame : IShellGame
{
    private static readonly G002FinishGame s_finish = new();

    public int GameId => M002.GAME_ID;
    public string TileTemplate => G002Prefabs.Tile;
    public string BoardTemplate => G002Prefabs.Board;

    // a new board makes its model, which resumes the saved game; a board shown again starts over
    public void Start(SceneObject board, int checkPoint, bool fresh)
    {
        if (!fresh) M002.GetInstance()?.StartNewGame();
    }

    public void Pause(SceneObject board) => M002.GetInstance()?.OnPauseHandle?.Invoke();

    public void PauseFromButton(SceneObject board)
    {
        if (board.GetComponent<G002>() is { Model: not null } g) g.OnPauseFromButton();
    }

    // a level reached in the middle of a merge chain opens its dialog once the chain is over
    public bool IsBusy => G002.Live?.Model is { IsPlaying: true };

    public void Hold() => G002.Live?.Hold();

    public void Release() => G002.Live?.Release();

    public IFinishGame? Finish => G002.Live != null && M002.GetInstance() != null ? s_finish : null;
}

/// <summary>Game 002 as the continue dialog sees it: the model's score and revive price, its block and result panel.</summary>
public sealed class G002FinishGame : IFinishGame
{
    private static M002 Model => M002.GetInstance() ?? throw new InvalidOperationException("no column drop game is running");

    public int ReviveCost { get => Model.ReviveCost; set => Model.ReviveCost = value; }
    public int Score => Model.Score;
    public int MaxScore => Model.MaxScore;
    public string ResultPanel => G002Prefabs.Result;
    public string BlockTemplate => G002Prefabs.Block;
    public bool DoublingNumbers => true;

    /// <summary>The board clears its lowest rows and goes back up. The continue dialog has set the price already.</summary>
    public void Revive() => Model.DoRevive?.Invoke();
}
