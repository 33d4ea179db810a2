/*
 * Runs game 004 on its own by taking over the page routing around it. Build sets up the shell
 * services, background, pause button and layers, then adds this component to the root. After that,
 * control arrives through two global events, raised for example by the mode page and the win
 * panel, and through the pause and back buttons. Each request ends in ShowTile, ShowModePage or
 * OpenBoard, which first hides all views and creates its own only once, so one view at a time
 * fills the shared area node.
 */
using System.Numerics;
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.SlideMerge;

/// <summary>
/// A developer scene for game 004 until the home scene hosts it: the profile start-up, the dialog and toast layers,
/// and a small stand-in for the game list that routes like it does — the game's tile, its mode page, the board with
/// a pause button, "main" back to the tile, and resuming a saved game 004 at start.
/// </summary>
public sealed class SlideMergeDevScene : Behaviour
{
    public const string SceneName = "SlideMergeDev";

    public SceneObject area = null!;
    public SceneObject pauseButton = null!;
    public int? startMode;

    private SceneObject? _tile, _modePage, _board;
    private Action<string>? _gotoPage;
    private Action<int, int>? _startGame;
    private Func<bool>? _back, _boardBack;

    public G004? Board => _board?.GetComponent<G004>();

    /// <summary>Registers the scene; the launch options give the board mode.</summary>
    public static void Register(Engine engine, LaunchOptions options)
    {
        engine.Scenes.Register(SceneName, _ => Build(options.Mode));
    }

    public static SlideMergeDevScene Build(int? mode)
    {
        var root = SceneObject.Create("SlideMergeDev");
        root.Size = Engine.DesignSize;
        // the profile, tables and texts, exactly as the home scene's start-up does them
        root.AddComponent<Main>();
        AdManager.Instance.Init();
        BackController.Instance.Init();

        var skin = Theme.Skin;
        var bg = Ui.Panel(root, "background", Vector2.Zero, Engine.DesignSize, skin.BackgroundTop, 0, 0, skin.BackgroundBottom);
        bg.RaycastTarget = false;
        var area = Ui.Node(root, "GameArea", Vector2.Zero, Engine.DesignSize);
        var pause = Ui.IconButton(root, "btn_pause", new Vector2(-292, 570), 88, Icon.Pause, ButtonStyle.Neutral);
        ShellLayers.Create(root);

        var scene = root.AddComponent<SlideMergeDevScene>();
        scene.area = area;
        scene.pauseButton = pause.Owner;
        scene.startMode = mode;
        pause.OnClick.AddListener(scene.OnClickPause);
        return scene;
    }

    protected override void OnEnable()
    {
        _gotoPage ??= OnGotoPage;
        _startGame ??= OnStartGame;
        GlobalEventHandle.OnGotoPageHandle += _gotoPage;
        GlobalEventHandle.OnStartGameHandle += _startGame;
    }

    protected override void OnDisable()
    {
        if (_gotoPage != null) GlobalEventHandle.OnGotoPageHandle -= _gotoPage;
        if (_startGame != null) GlobalEventHandle.OnStartGameHandle -= _startGame;
    }

    protected override void Start()
    {
        // A launch mode, even 0, wins over a saved game; only when it is null does a saved game
        // 004 resume in its saved mode.
        if (startMode is int m) OpenBoard(m);
        else if (GM.Instance.GameId == G004.GameId) OpenBoard(GM.Instance.GetSavedGameMode(G004.GameId));
        else ShowTile();
    }

    private void OnGotoPage(string name)
    {
        if (name == "main") ShowTile();
        else if (name == "G00405") ShowModePage();
    }

    private void OnStartGame(int gameID, int checkPoint)
    {
        if (gameID != G004.GameId) return;
        // Check point 0 means no board size has been picked yet; 1 or 2 is the mode itself and
        // skips the mode page.
        if (checkPoint == 0) ShowModePage();
        else OpenBoard(checkPoint);
    }

    private void HideAll()
    {
        _tile?.SetActive(false);
        _modePage?.SetActive(false);
        _board?.SetActive(false);
        pauseButton.SetActive(false);
    }

    private void ShowTile()
    {
        HideAll();
        _tile ??= Engine.Instance.Resources.Instantiate("Prefabs/GameListItem004", area);
        _tile.SetActive(true);
        _back ??= () => false;
        BackController.Instance.SetCallBack(_back);
    }

    private void ShowModePage()
    {
        // No back handler is set here because G00405 installs its own each time it is enabled.
        HideAll();
        _modePage ??= Engine.Instance.Resources.Instantiate("Prefabs/G00405", area);
        _modePage.SetActive(true);
    }

    private void OpenBoard(int mode)
    {
        HideAll();
        _board ??= Engine.Instance.Resources.Instantiate("Prefabs/G004", area);
        _board.SetActive(true);
        pauseButton.SetActive(true);
        // Runs on every opening, not just the first, since a reused board still holds the previous
        // game and mode.
        _board.GetComponent<G004>()!.Init(mode);
        _boardBack ??= () =>
        {
            // While a dialog shows, the press is consumed without pausing; a missing DialogManager
            // counts as no dialog.
            if (DialogManager.Instance?.IsShow() != true) OnClickPause();
            return true;
        };
        BackController.Instance.SetCallBack(_boardBack);
    }

    private void OnClickPause()
    {
        // With game id 0 there is nothing to pause, so the button leads back to the tile without
        // an advert.
        if (GM.Instance.GameId == 0) { ShowTile(); return; }
        AdManager.Instance.ShowInterstitial();
        Board?.OnPause();
    }
}
