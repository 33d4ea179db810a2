using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001 as the continue dialog sees it: the model's score and revive price, and its result panel.</summary>
public sealed class G001FinishGame : IFinishGame
{
    private static M001 Model => M001.GetInstance() ?? throw new InvalidOperationException("no merge grid game is running");

    public int ReviveCost { get => Model.ReviveCost; set => Model.ReviveCost = value; }
    public int Score => Model.Score;
    public int MaxScore => Model.MaxScore;
    public string ResultPanel => G001Prefabs.Result;
    public string BlockTemplate => G001Prefabs.Block;

    /// <summary>Five fresh values, then the board lays them out. The continue dialog has set the price already.</summary>
    public void Revive()
    {
        var m = Model;
        m.FillBlood(false);
        m.DoFillLife?.Invoke();
    }
}
