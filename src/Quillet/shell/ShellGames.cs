using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// Everything the shell asks of one game. Each game answers with one object listed in <c>GameCatalog</c>; the game
/// list, the home frame and the dialogs reach a game only through it, never by its id.
/// </summary>
public interface IShellGame
{
    int GameId { get; }

    /// <summary>The game's tile on the game list ("Prefabs/GameListItem001"); tiles stand in catalog order.</summary>
    string TileTemplate { get; }

    /// <summary>The board shown in the home scene's game area ("Prefabs/G001"), or null for a game with a scene of its own.</summary>
    string? BoardTemplate => null;

    /// <summary>The scene the game runs in instead of a board ("Vorn"), or null.</summary>
    string? SceneName => null;

    /// <summary>The page a start at this check point opens first (a lesson, a level or mode choice), or null to start now.</summary>
    string? PageBefore(int checkPoint) => null;

    /// <summary>The check point the game in progress reopens at when the home scene rebuilds the game area.</summary>
    int ResumeCheckPoint(GM gm) => 0;

    /// <summary>
    /// Starts the game on its board. <paramref name="fresh"/> is true when the board was just made (a new board
    /// resumes the saved game by itself), false when a board from earlier is shown again.
    /// </summary>
    void Start(SceneObject board, int checkPoint, bool fresh);

    /// <summary>The pause button, the back key or focus loss: open the game's pause.</summary>
    void Pause(SceneObject board);

    /// <summary>
    /// The pause button (and the back key): the pause, and the interstitial with it when it opens. A game that
    /// refuses to pause shows no advert; a game whose pause may wait for a running move shows the interstitial
    /// itself once the pause opens.
    /// </summary>
    void PauseFromButton(SceneObject board) => ShellGames.PauseWithAdvert(() => Pause(board));

    /// <summary>A dialog (settings, level-up) opened over the running game: stop what runs by itself.</summary>
    void Hold() { }

    /// <summary>That dialog closed: carry on.</summary>
    void Release() { }

    /// <summary>
    /// True while the game plays out a step by itself (a merge chain, a fall): a dialog that is not the player's
    /// doing, such as the level-up, waits until it is over.
    /// </summary>
    bool IsBusy => false;

    /// <summary>The continue dialog's side of the running game, or null while none runs.</summary>
    IFinishGame? Finish => null;

    /// <summary>The prop armed under the home scene's prop mask (1 to 3), or 0.</summary>
    int ArmedProp => 0;

    /// <summary>
    /// Screens of the game's own that the shell cannot open by itself (a scene's game-over or settings panels), by
    /// name, each with how to bring it up on the running game: the gallery shows them.
    /// </summary>
    IReadOnlyList<(string Name, Action Show)> OwnScreens => [];

    /// <summary>The record line on the game's tile.</summary>
    string RecordText(GM gm) => NumberFormat.Score(gm.GetScoreRecord(GameId));
}

/// <summary>The registered games, by id and in tile order.</summary>
public static class ShellGames
{
    private static IReadOnlyList<IShellGame>? s_all;
    private static Dictionary<int, IShellGame>? s_byId;

    static ShellGames()
    {
        Engine.Resetting += () =>
        {
            s_all = null;
            s_byId = null;
        };
    }

    /// <summary>Every game of this build, in the order their tiles stand.</summary>
    public static IReadOnlyList<IShellGame> All => s_all ??= Games.GameCatalog.Games;

    /// <summary>
    /// Puts <paramref name="game"/> in the place of the game with its id (or at the end), until the engine resets:
    /// for previews and tests that stand a game of their own in.
    /// </summary>
    public static void Register(IShellGame game)
    {
        var list = new List<IShellGame>(All);
        int at = list.FindIndex(g => g.GameId == game.GameId);
        if (at >= 0) list[at] = game;
        else list.Add(game);
        s_all = list;
        s_byId = null;
    }

    /// <summary>The game of that id, or null when this build has no such game.</summary>
    public static IShellGame? Get(int gameId)
    {
        if (s_byId == null)
        {
            var byId = new Dictionary<int, IShellGame>();
            foreach (var g in All) byId.Add(g.GameId, g);
            s_byId = byId;
        }
        return s_byId.GetValueOrDefault(gameId);
    }

    /// <summary>
    /// Runs a game's pause and shows the interstitial only when that opened the shell's pause dialog: an advert for
    /// a pause that did not happen (a won board, a finished game) would interrupt play for nothing.
    /// </summary>
    public static void PauseWithAdvert(Action pause)
    {
        var before = DialogManager.Instance?.Top;
        pause();
        if (DialogManager.Instance?.Top is { } top && top != before && top.GetComponent<Pause>() != null)
            Bridges.AdManager.Instance.ShowInterstitial();
    }

    /// <summary>The continue dialog's side of the running game of that id, or null.</summary>
    public static IFinishGame? Finish(int gameId) => Get(gameId)?.Finish;

    /// <summary>True when this build has a board for the game that the home scene's game area can show.</summary>
    public static bool HasBoard(int gameId) =>
        Get(gameId)?.BoardTemplate is { } board && Engine.Instance.Resources.HasPrefab(board);

    /// <summary>True when this build can open the game: its board, or its scene.</summary>
    public static bool IsPlayable(int gameId)
    {
        var game = Get(gameId);
        if (game == null) return false;
        if (game.SceneName is { } scene) return Engine.Instance.Scenes.IsRegistered(scene);
        return HasBoard(gameId);
    }
}
