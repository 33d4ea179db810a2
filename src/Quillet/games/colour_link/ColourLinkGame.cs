using System.Globalization;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.ColourLink;

/// <summary>Game 003 as the shell sees it: the pack page without a level, a board that starts the level it is given.</summary>
public sealed class ColourLinkGame : IShellGame
{
    public int GameId => M00301.GAME_ID;
    public string TileTemplate => ColourLinkViews.TilePrefab;
    public string BoardTemplate => ColourLinkViews.BoardPrefab;

    public string? PageBefore(int checkPoint) => checkPoint == 0 ? ColourLinkViews.PackPage : null;

    public int ResumeCheckPoint(GM gm) => gm.GetSavedScore(GameId);

    public void Start(SceneObject board, int checkPoint, bool fresh)
    {
        var view = board.GetComponent<G00301>();
        if (view != null && view.StartLevel(checkPoint)) return;
        // a saved level that is 0 or no longer exists: no game in progress, back to the tiles
        GM.Instance.SetSavedGameID(0);
        GlobalEventHandle.EmitDoGoHome();
    }

    public void Pause(SceneObject board) => M00301.GetInstance()?.OnPauseHandle?.Invoke();

    // the board only opens on a level: the gallery shows the first one, started as its pack button would
    public IReadOnlyList<(string Name, Action Show)> OwnScreens =>
    [
        ("level", () => GlobalEventHandle.EmitOnStartGameHandle(GameId, Configs.TG00301.Keys.Min())),
        ("level-pause", () =>
        {
            GlobalEventHandle.EmitOnStartGameHandle(GameId, Configs.TG00301.Keys.Min());
            // the level's board comes up over the next frames: pause it once it is there
            Engine.Instance.Routines.Delay(this, 0.3f, true, () => M00301.GetInstance()?.OnPauseHandle?.Invoke());
        }),
    ];

    public string RecordText(GM gm) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", M003.ClearedLevels(), Configs.TG00301.Count);
}
