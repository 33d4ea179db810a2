using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Desktop;

/// <summary>
/// Developer preview (<c>--show-dialog NAME</c>): one dialog on a bare canvas with the dialog and toast layers,
/// filled with sample values, so its layout can be looked at (and screenshot) in both languages.
/// </summary>
public static class DialogPreview
{
    public const string SceneName = "DialogPreview";

    public static readonly string[] Names = { "confirm", "confirm02", "pause", "finish", "LevelUp", "toast" };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, _ => Build(LaunchOptions.Current));

    private static void Build(LaunchOptions options)
    {
        Configs.LoadConfig();
        Language.Instance.Init();
        GM.Instance.LoadLocalData();
        AdManager.Instance.Init();

        var canvas = SceneObject.Create("Canvas");
        canvas.Size = Engine.DesignSize;
        var skin = Theme.Skin;
        Ui.Panel(canvas, "background", Vector2.Zero, Engine.DesignSize, skin.BackgroundTop, 0, 0, skin.BackgroundBottom)
            .RaycastTarget = false;
        var layers = ShellLayers.Create(canvas);
        canvas.AddComponent(new Opener { Dialog = options.ShowDialog ?? "confirm", Layers = layers });
    }

    /// <summary>Opens the dialog once the canvas is up, as a page or game would.</summary>
    private sealed class Opener : Behaviour
    {
        public string Dialog = "";
        public ShellLayers Layers = null!;

        protected override void Start()
        {
            switch (Dialog)
            {
                case "confirm":
                    Utils.ShowConfirmOrCancel(null, null, DialogTexts.QuitPrompt);
                    break;
                case "confirm02":
                    Utils.ShowVideoConfirm(10, "TXT_NO_50015", ConfirmType.VIDEO2);
                    break;
                case "pause":
                    Utils.ShowPause(12345, null, null, null, "TXT_NO_40050");
                    break;
                case "finish":
                    // without a board running, a sample game gives the revive its price
                    ShellGames.Register(new SampleShellGame());
                    var finish = Engine.Instance.Resources.Instantiate(DialogPrefabs.Finish, null);
                    finish.GetComponent<Finish>()!.Load(1, 12);
                    Layers.Dialogs.Show(finish);
                    break;
                case "LevelUp":
                    Layers.Dialogs.Show(DialogPrefabs.LevelUp);
                    break;
                case "toast":
                    ToastManager.Show("TXT_NO_50001", true);
                    ToastManager.Show("TXT_NO_50015", true);
                    break;
            }
        }
    }

    /// <summary>A finished game for the preview: a price, a score, nothing to revive.</summary>
    private sealed class SampleGame : IFinishGame
    {
        public int ReviveCost { get; set; } = 10;
        public int Score => 4321;
        public int MaxScore => 12345;
        public string ResultPanel => "Prefabs/G00102";
        public string BlockTemplate => "Prefabs/G00101";
        public void Revive() { }
    }

    /// <summary>Game 001 with no board running: the sample gives the revive its price and scores.</summary>
    private sealed class SampleShellGame : IShellGame
    {
        private readonly SampleGame _finish = new();
        public int GameId => 1;
        public string TileTemplate => HomePrefabs.Tile001;
        public void Start(SceneObject board, int checkPoint, bool fresh) { }
        public void Pause(SceneObject board) { }
        public IFinishGame Finish => _finish;
    }
}
