using Quillet.Shell.UI;

namespace Quillet.Games.ColumnDrop;

/// <summary>Game 002's result panel: the shared result panel; a video frees the board's lowest rows.</summary>
public sealed class G00203 : ResultPanel
{
    protected override int GameId => M002.GAME_ID;

    protected override bool ReviveModel()
    {
        var model = M002.GetInstance();
        if (model == null) return false;
        model.DoRevive?.Invoke();
        return true;
    }

    protected override void ClearModelScore()
    {
        if (M002.GetInstance() is { } model) model.Score = 0;
    }

    protected override void StartModelAgain() => M002.GetInstance()?.StartNewGame();
}
