using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests;

/// <summary>A game registered in the place of a real one, writing down what the shell asked of it.</summary>
internal sealed class StandInGame(int gameId) : IShellGame
{
    public int GameId => gameId;
    public string TileTemplate => "Prefabs/StandInTile" + gameId;
    public IFinishGame? FinishSide { get; init; }
    public Action? OnRelease { get; init; }
    /// <summary>What its pause does (nothing: a game that refuses to pause now).</summary>
    public Action? OnPause { get; init; }
    public int Starts, Pauses, Holds;

    public void Start(SceneObject board, int checkPoint, bool fresh) => Starts++;
    public void Pause(SceneObject board)
    {
        Pauses++;
        OnPause?.Invoke();
    }
    public void Hold() => Holds++;
    public void Release() => OnRelease?.Invoke();
    public IFinishGame? Finish => FinishSide;
}
