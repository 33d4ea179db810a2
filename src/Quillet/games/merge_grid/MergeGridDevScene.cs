using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>
/// A developer scene for game 001 until the home scene hosts it (<c>--game 1</c>): the profile start-up, the dialog
/// and toast layers, the board in the game area below a pause button, and a play card standing in for the game list
/// when the player goes "home".
/// </summary>
public sealed class MergeGridDevScene : Behaviour
{
    public const string SceneName = "MergeGridDev";

    public SceneObject area = null!;
    public SceneObject pauseButton = null!;
    public SceneObject playCard = null!;

    private SceneObject? _board;
    private Action<string>? _gotoPage;
    private Func<bool>? _back;

    public G001? Board => _board?.GetComponent<G001>();

    public static void Register(Engine engine) =>
        engine.Scenes.Register(SceneName, _ => Build());

    public static MergeGridDevScene Build()
    {
        var root = SceneObject.Create("MergeGridDev");
        root.Size = Engine.DesignSize;
        // the profile, tables and texts, exactly as the home scene's start-up does them
        root.AddComponent<Main>();
        AdManager.Instance.Init();
        BackController.Instance.Init();

        var skin = Theme.Skin;
        Ui.Panel(root, "background", Vector2.Zero, Engine.DesignSize, skin.BackgroundTop, 0, 0, skin.BackgroundBottom).RaycastTarget = false;
        var area = Ui.Node(root, "GameArea", Vector2.Zero, Engine.DesignSize);
        var pause = Ui.IconButton(root, "btn_pause", new Vector2(-292, 570), 88, Icon.Pause, ButtonStyle.Neutral);

        var card = Ui.Card(root, "play_card", Vector2.Zero, new Vector2(460, 360));
        var play = Ui.Button(card.Owner, "btn_play", new Vector2(0, -60), new Vector2(320, 110), ButtonStyle.Primary, "", Icon.Play);
        var block = G001Prefabs.BuildBlock(card.Owner);
        block.LocalPosition = new Vector2(0, 80);
        block.LocalScale = new Vector2(1.3f, 1.3f);
        var tile = block.GetComponent<G00101>()!;
        tile.SetNum(5);
        tile.btn_block.Interactable = false;
        card.Owner.SetActive(false);

        ShellLayers.Create(root);

        var scene = root.AddComponent<MergeGridDevScene>();
        scene.area = area;
        scene.pauseButton = pause.Owner;
        scene.playCard = card.Owner;
        pause.OnClick.AddListener(scene.OnClickPause);
        play.OnClick.AddListener(scene.OpenBoard);
        return scene;
    }

    protected override void OnEnable()
    {
        _gotoPage ??= OnGotoPage;
        GlobalEventHandle.OnGotoPageHandle += _gotoPage;
    }

    protected override void OnDisable()
    {
        if (_gotoPage != null) GlobalEventHandle.OnGotoPageHandle -= _gotoPage;
    }

    protected override void Start() => OpenBoard();

    private void OnGotoPage(string name)
    {
        if (name != "main") return;
        _board?.SetActive(false);
        pauseButton.SetActive(false);
        playCard.SetActive(true);
    }

    /// <summary>Like the game list: the first time the board comes to life (resuming a saved game), later it restarts.</summary>
    public void OpenBoard()
    {
        playCard.SetActive(false);
        pauseButton.SetActive(true);
        if (_board == null) _board = Engine.Instance.Resources.Instantiate(G001Prefabs.Board, area);
        else
        {
            _board.SetActive(true);
            M001.GetInstance()?.StartNewGame();
        }
        _back ??= () =>
        {
            if (DialogManager.Instance?.IsShow() != true) OnClickPause();
            return true;
        };
        BackController.Instance.SetCallBack(_back);
    }

    private void OnClickPause()
    {
        if (GM.Instance.GameId == 0) { OnGotoPage("main"); return; }
        AdManager.Instance.ShowInterstitial();
        M001.GetInstance()?.OnPauseHandle?.Invoke();
    }
}
