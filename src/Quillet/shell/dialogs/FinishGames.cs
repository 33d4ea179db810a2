namespace Quillet.Shell;

/// <summary>What the continue dialog needs from the game that just ended.</summary>
public interface IFinishGame
{
    /// <summary>Diamonds the next paid revive costs.</summary>
    int ReviveCost { get; set; }
    int Score { get; }
    int MaxScore { get; }
    /// <summary>The template of the game's result panel ("Prefabs/G00102").</summary>
    string ResultPanel { get; }
    /// <summary>The game's block view below "Prefabs/" that shows the highest number ("Prefabs/G00101").</summary>
    string BlockTemplate { get; }
    /// <summary>True when the game's numbers double (2, 4, 8 …) rather than count up by one.</summary>
    bool DoublingNumbers => false;
    /// <summary>Gives the game new pieces and tells its board (the saved-game id is restored by the dialog).</summary>
    void Revive();
}

/// <summary>A game's result panel: filled with the final and the best score when the continue dialog hands over.</summary>
public interface IResultPanel
{
    void Init(int score, int maxScore);
}

/// <summary>A block view that can show a number, so end screens can show the highest block in the game's own look.</summary>
public interface INumberTile
{
    void SetNum(int number);
}
