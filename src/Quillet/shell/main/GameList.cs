using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// The page "main": either the strip of game tiles or the game area with the game in progress and its pause
/// button. Routes every request to start a game (some games first open a page of their own), reopens the game in
/// progress whenever the home scene loads, shows a finger guide on the very first run and turns the back key into a
/// pause while a game is shown.
/// </summary>
public sealed class GameList : Behaviour
{
    public const string VornScene = "Vorn";
    public const float GuideDistance = 200f;
    public const float GuideSeconds = 1.5f;

    /// <summary>Game id → board template below "Prefabs/", for every game that plays in the game area.</summary>
    public static IReadOnlyDictionary<int, string> gamePrefabDic
    {
        get
        {
            var boards = new Dictionary<int, string>();
            foreach (var g in ShellGames.All)
                if (g.BoardTemplate != null) boards.Add(g.GameId, g.BoardTemplate[MainScene.PrefabFolder.Length..]);
            return boards;
        }
    }

    /// <summary>Boards made so far, by game id; made on first use, then reused.</summary>
    public readonly Dictionary<int, SceneObject> gameObjectDic = new();
    public bool isPlayingGuide;

    // ---- scene parts ----
    public SceneObject obj_list = null!;
    public SceneObject obj_game = null!;
    public SceneObject btn_pause = null!;
    public SceneObject obj_finger = null!;
    public PageView pageView = null!;
    public readonly List<SceneObject> gameItems = new();

    private Vector2 _fingerHome;
    private Func<bool>? _back;
    private readonly Subscriptions _subscriptions = new();

    public static string BoardTemplate(int gameID) => ShellGames.Get(gameID)?.BoardTemplate ?? "";

    /// <summary>True when this build has a board for the game.</summary>
    public static bool HasBoard(int gameID) => ShellGames.HasBoard(gameID);

    /// <summary>True when this build can open the game: its board, or its own scene.</summary>
    public static bool IsPlayable(int gameID) => ShellGames.IsPlayable(gameID);

    /// <summary>The game whose board is on show, or 0.</summary>
    public int ShownGame
    {
        get
        {
            if (!obj_game.ActiveSelf) return 0;
            foreach (var (id, board) in gameObjectDic)
                if (board is { IsDestroyed: false, ActiveSelf: true }) return id;
            return 0;
        }
    }

    protected override void Awake()
    {
        _fingerHome = obj_finger.LocalPosition;
        obj_finger.SetActive(false);
        // a game in progress this build cannot show (a damaged store, or a game not part of it) would leave an
        // empty game area that no button leads out of: start on the tiles instead
        var gm = GM.Instance;
        if (gm.GameId != 0 && !HasBoard(gm.GameId))
        {
            Engine.Instance.Log.Write("game in progress " + gm.GameId + " has no board here; showing the game list");
            gm.SetSavedGameID(0);
        }
    }

    protected override void OnEnable()
    {
        _back ??= OnBackKey;
        BackController.Instance.SetCallBack(_back);
    }

    protected override void Start()
    {
        Subscribe();
        LoadUI();
        var gm = GM.Instance;
        if (gm.IsFirstGame())
        {
            gm.SetFristGame();
            pageView.OnDragHandle = OnStopGuide;
            StartGuide();
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscriptions.Any) return;
        _subscriptions
            .On<Action>(h => GlobalEventHandle.DoGoHome += h, h => GlobalEventHandle.DoGoHome -= h, LoadUI)
            .On<Action<int, int>>(h => GlobalEventHandle.OnStartGameHandle += h, h => GlobalEventHandle.OnStartGameHandle -= h, OnStartGame)
            .On<Action>(h => GlobalEventHandle.OnStopGamePageGuideHandle += h, h => GlobalEventHandle.OnStopGamePageGuideHandle -= h, OnStopGuide);
    }

    private void Unsubscribe() => _subscriptions.Clear();

    // ---------------------------------------------------------------- the two faces

    /// <summary>Rebuilds the page: the game in progress, or the tiles.</summary>
    public void LoadUI()
    {
        var gm = GM.Instance;
        bool saved = gm.IsSavedGame();
        obj_list.SetActive(!saved);
        obj_game.SetActive(saved);
        btn_pause.SetActive(saved);
        if (saved)
        {
            int id = gm.GameId;
            // the game in progress is already running here: rebuilding the page must not restart it
            if (ShownGame == id) return;
            LoadGame(id, ShellGames.Get(id)?.ResumeCheckPoint(gm) ?? 0, false);
            return;
        }
        foreach (var item in gameItems) item.GetComponent<GameListItemBase>()?.Open();
    }

    public void LoadGame(int gameID, int checkPoint, bool isPageIn)
    {
        var game = ShellGames.Get(gameID);
        if (game == null) return;
        ShowTileOf(gameID);
        if (game.SceneName is { } scene)
        {
            var scenes = Engine.Instance.Scenes;
            if (scenes.IsRegistered(scene)) scenes.Load(scene);
            else Engine.Instance.Log.Write("the scene " + scene + " is not part of this build");
            return;
        }
        if (!HasBoard(gameID))
        {
            Engine.Instance.Log.Write("no board for game " + gameID);
            return;
        }

        obj_list.SetActive(false);
        obj_game.SetActive(true);
        btn_pause.SetActive(true);
        foreach (var b in gameObjectDic.Values) if (!b.IsDestroyed) b.SetActive(false);

        if (gameObjectDic.TryGetValue(gameID, out var board) && !board.IsDestroyed)
        {
            board.SetActive(true);
            // a board shown again starts over, unless it holds the game in progress at this check point
            var gm = GM.Instance;
            if (gm.GameId != gameID || checkPoint != game.ResumeCheckPoint(gm)) game.Start(board, checkPoint, fresh: false);
        }
        else
        {
            board = Engine.Instance.Resources.Instantiate(game.BoardTemplate!, obj_game);
            gameObjectDic[gameID] = board;
            game.Start(board, checkPoint, fresh: true);
        }

        if (isPageIn)
        {
            obj_game.DoKill();
            obj_game.LocalScale = new Vector2(0.3f, 0.3f);
            Tween.Sequence()
                .Append(obj_game.DoScale(1.1f, 0.3f))
                .Append(obj_game.DoScale(1f, 0.1f))
                .SetTarget(obj_game);
        }
    }

    /// <summary>
    /// Turns the strip to the game's tile, so Home shows the game the player came from however it was opened (a
    /// resume at start, a task's route, the command line), not the tile the strip last rested on.
    /// </summary>
    private void ShowTileOf(int gameID)
    {
        int page = gameItems.FindIndex(t => t.GetComponent<GameListItemBase>()?.gameID == gameID);
        if (page < 0 || page == PageView.PageIndex) return;
        PageView.PageIndex = page;
        pageView.ScrollToPage(page, null, false);
    }

    // ---------------------------------------------------------------- routing

    public void OnStartGame(int gameID, int checkPoint)
    {
        OnStopGuide();
        var game = ShellGames.Get(gameID);
        if (game == null) return;
        // the game in progress is resumed, whatever route asks for it (its tile, its own page, the command line)
        var gm = GM.Instance;
        if (gm.GameId == gameID && checkPoint == 0) checkPoint = game.ResumeCheckPoint(gm);
        else if (game.PageBefore(checkPoint) is { } page)
        {
            GlobalEventHandle.EmitOnGotoPageHandle(page);
            return;
        }
        // a game this build cannot open leaves the player where they are
        if (!IsPlayable(gameID))
        {
            Engine.Instance.Log.Write("game " + gameID + " is not part of this build");
            return;
        }
        GlobalEventHandle.EmitOnGotoPageHandle(MainScene.PageMain);
        LoadGame(gameID, checkPoint, true);
        GlobalEventHandle.EmitOnPlayPageOutAni();
    }

    public void OnClickPause()
    {
        var gm = GM.Instance;
        if (gm.GameId == 0)
        {
            LoadUI();
            GlobalEventHandle.EmitOnGotoPageHandle(MainScene.PageMain);
            return;
        }
        int id = gm.GameId;
        // no board, nothing to pause: and no advert for a pause that does not open
        if (ShellGames.Get(id) is { } game && gameObjectDic.TryGetValue(id, out var board) && !board.IsDestroyed)
            game.PauseFromButton(board);
    }

    private bool OnBackKey()
    {
        // a game that has just ended shows its continue dialog or result panel over its board (the store holds no
        // game in progress by then): the key is theirs to ignore, not a question to quit
        if (ShownGame != 0 && DialogManager.Instance?.IsShow() == true) return true;
        if (GM.Instance.GameId == 0) return false;
        if (DialogManager.Instance?.IsShow() != true) OnClickPause();
        return true;
    }

    // ---------------------------------------------------------------- first-run finger

    private void StartGuide()
    {
        isPlayingGuide = true;
        obj_finger.DoKill();
        obj_finger.LocalPosition = _fingerHome;
        obj_finger.SetActive(true);
        obj_finger.DoLocalMoveX(_fingerHome.X - GuideDistance, GuideSeconds).SetLoops(-1);
    }

    public void OnStopGuide()
    {
        if (!isPlayingGuide) return;
        isPlayingGuide = false;
        obj_finger.DoKill();
        obj_finger.LocalPosition = _fingerHome;
        obj_finger.SetActive(false);
        pageView.OnDragHandle = null;
    }
}
