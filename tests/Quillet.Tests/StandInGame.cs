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
    public int Starts, Pauses, Holds;

    public void Start(SceneObject board, int checkPoint, bool fresh) => Starts++;
    public void Pause(SceneObject board) => Pauses++;
    public void Hold() => Holds++;
    public void Release() => OnRelease?.Invoke();
    public IFinishGame? Finish => FinishSide;
}
