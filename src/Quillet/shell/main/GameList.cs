using System.Numerics;
using Quillet.Bridges;
using Quillet.Games.MergeGrid;
using Quillet.Games.SlideMerge;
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

    /// <summary>Game id → board template below "Prefabs/".</summary>
    public static readonly IReadOnlyDictionary<int, string> gamePrefabDic = new Dictionary<int, string>
    {
        [1] = "G001", [2] = "G002", [3] = "G00301", [4] = "G004",
    };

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
    private Action? _onGoHome, _onStopGuide;
    private Action<int, int>? _onStartGame;
    private bool _subscribed;

    public static string BoardTemplate(int gameID) =>
        gamePrefabDic.TryGetValue(gameID, out var name) ? MainScene.PrefabFolder + name : "";

    /// <summary>True when this build has a board for the game (ids 1 to 4).</summary>
    public static bool HasBoard(int gameID)
    {
        var path = BoardTemplate(gameID);
        return path.Length > 0 && Engine.Instance.Resources.HasPrefab(path);
    }

    /// <summary>True when this build can open the game: a board for games 1 to 4, its scene for game 5.</summary>
    public static bool IsPlayable(int gameID) =>
        gameID == 5 ? Engine.Instance.Scenes.IsRegistered(VornScene) : HasBoard(gameID);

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
        if (_subscribed) return;
        _subscribed = true;
        _onGoHome ??= LoadUI;
        _onStartGame ??= OnStartGame;
        _onStopGuide ??= OnStopGuide;
        GlobalEventHandle.DoGoHome += _onGoHome;
        GlobalEventHandle.OnStartGameHandle += _onStartGame;
        GlobalEventHandle.OnStopGamePageGuideHandle += _onStopGuide;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.DoGoHome -= _onGoHome;
        GlobalEventHandle.OnStartGameHandle -= _onStartGame;
        GlobalEventHandle.OnStopGamePageGuideHandle -= _onStopGuide;
    }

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
            int checkPoint = id switch
            {
                4 => gm.GetSavedGameMode(4),
                3 => gm.GetSavedScore(3),
                _ => 0,
            };
            LoadGame(id, checkPoint, false);
            return;
        }
        foreach (var item in gameItems) item.GetComponent<GameListItemBase>()?.Open();
    }

    public void LoadGame(int gameID, int checkPoint, bool isPageIn)
    {
        if (gameID == 0) return;
        if (gameID == 5)
        {
            var scenes = Engine.Instance.Scenes;
            if (scenes.IsRegistered(VornScene)) scenes.Load(VornScene);
            else Engine.Instance.Log.Write("the hex game's scene is not part of this build");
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
            RestartBoard(gameID, board, checkPoint);
        }
        else
        {
            board = Engine.Instance.Resources.Instantiate(BoardTemplate(gameID), obj_game);
            gameObjectDic[gameID] = board;
            StartFreshBoard(gameID, board, checkPoint);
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

    // A reused board starts a new game.
    private static void RestartBoard(int gameID, SceneObject board, int checkPoint)
    {
        switch (gameID)
        {
            case 1:
                M001.GetInstance()?.StartNewGame();
                break;
            case 4:
                board.GetComponent<G004>()?.Init(checkPoint);
                break;
        }
    }

    // A new board of games 1 and 2 starts itself (resuming their saved game); the others are told where to start.
    private static void StartFreshBoard(int gameID, SceneObject board, int checkPoint)
    {
        if (checkPoint == 0) return;
        switch (gameID)
        {
            case 4:
                board.GetComponent<G004>()?.Init(checkPoint);
                break;
        }
    }

    private void PauseGame(int gameID)
    {
        switch (gameID)
        {
            case 1:
                M001.GetInstance()?.OnPauseHandle?.Invoke();
                break;
            case 4:
                if (gameObjectDic.TryGetValue(4, out var board)) board.GetComponent<G004>()?.OnPause();
                break;
        }
    }

    // ---------------------------------------------------------------- routing

    public void OnStartGame(int gameID, int checkPoint)
    {
        OnStopGuide();
        if (gameID == 0) return;
        if (gameID == 1 && !GM.Instance.IsFinishedGuide101)
        {
            GlobalEventHandle.EmitOnGotoPageHandle("G00103");
            return;
        }
        if (gameID == 3 && checkPoint == 0)
        {
            GlobalEventHandle.EmitOnGotoPageHandle("G003");
            return;
        }
        if (gameID == 4 && checkPoint == 0)
        {
            GlobalEventHandle.EmitOnGotoPageHandle("G00405");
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
        AdManager.Instance.ShowInterstitial();
        PauseGame(gm.GameId);
    }

    private bool OnBackKey()
    {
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
