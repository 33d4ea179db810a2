/*
 * Ties the shared result panel to the live M001, looked up on each call; with no model, revive
 * returns false and the score reset and restart do nothing.
 */
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001's result panel: the shared result panel; a video refills the blood slots.</summary>
public sealed class G00102 : ResultPanel
{
    protected override int GameId => M001.GAME_ID;

    protected override bool ReviveModel()
    {
        var model = M001.GetInstance();
        if (model == null) return false;
        model.FillBlood(false);
        // Must follow the refill: the board's LoadBlood handler rebuilds its views from the
        // model's slots, skipping zeros, and clears _resultShown.
        model.DoFillLife?.Invoke();
        return true;
    }

    protected override void ClearModelScore()
    {
        if (M001.GetInstance() is { } model) model.Score = 0;
    }

    protected override void StartModelAgain()
    {
        if (M001.GetInstance() is not { } model) return;
        model.Score = 0;
        model.StartNewGame();
    }
}
