using Quillet.Platform;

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

/// <summary>The games the continue dialog serves, by game id.</summary>
public static class FinishGames
{
    static FinishGames()
    {
        Engine.Resetting += () => { Game001 = null; Game002 = null; };
    }

    /// <summary>Game 001's side, set by its board while it exists.</summary>
    public static IFinishGame? Game001 { get; set; }

    /// <summary>Game 002's side, set by that game once it exists; until then its revive and result paths do nothing.</summary>
    public static IFinishGame? Game002 { get; set; }

    /// <summary>The running game of that id, or null (no such game, or none running).</summary>
    public static IFinishGame? Get(int gameId) => gameId switch
    {
        1 => Game001,
        2 => Game002,
        _ => null,
    };
}
