/*
 * Builds the hex game's scene from code and wires its parts together. Build first brings the saved
 * values into range, then creates the clock, the backdrop and three separate trees: the field in
 * world units, the overlay in design units, and one controller object. The private helpers each
 * assemble one overlay panel, hook its buttons to the component on it and return the panel's root,
 * which Build hands to the PanelManager. References are plain field assignments made while the
 * three trees are inactive, so new wiring belongs before the SetActive(true) calls that end Build.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.Hex;

/// <summary>
/// Builds the scene "Vorn": its clock, the board in world units under its camera (drawn under the overlay), the
/// rotator below the board, and the overlay with the HUD and the panels. Everything is made inactive and woken in
/// order (board, overlay, controller), so each part finds the ones it needs.
/// </summary>
public static class HexScene
{
    public const string SceneName = "Vorn";
    public const float CameraSize = 5.6f;
    /// <summary>
    /// Shares its x with RotatorPos, which keeps the rotator on the camera's vertical axis; the
    /// rotator sits 1.75 + 1.9 = 3.65 units lower. Moving one sideways means moving the other.
    /// </summary>
    public static readonly Vector2 CameraCentre = new(1.9035f, 1.75f);
    public static readonly Vector2 RotatorPos = new(1.9035f, -1.9f);

    /// <summary>
    /// Hands over Build as a delegate; no scene object is created by this call.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>
    /// Reads the store and log through Engine.Instance, so the engine must be up before this runs.
    /// </summary>
    public static void Build(Scene scene)
    {
        // before any part of the scene reads them: a damaged saved value never reaches the board
        HexSaveRanges.Apply(Engine.Instance.Store, Engine.Instance.Log);
        // Both the grid and the GameManager receive this one instance, so they run on the same
        // clock.
        var clock = SceneObject.Create("HexClock").AddComponent<SceneClock>();

        // Sorted one step below Layers.World to stay behind the field, and kept out of raycasts so
        // it takes no presses.
        var backdrop = Ui.Panel(null, "Backdrop", Vector2.Zero, Engine.DesignSize, Color.Hex("#2C2248"), 0, 0, Color.Hex("#141026"));
        backdrop.Owner.SortingOrder = Layers.World - 1;
        backdrop.RaycastTarget = false;

        // ---- the field, in world units
        var world = SceneObject.Create("World");
        // Switched off before the camera and grid are added: the grid must not wake until its
        // Clock and rotator are assigned further down.
        world.SetActive(false);
        world.SortingOrder = Layers.InWorld(HexGridManager.CellOrder);
        var cam = world.AddComponent<WorldCamera>();
        cam.OrthographicSize = CameraSize;
        cam.Centre = CameraCentre;
        var gridObj = SceneObject.Create("HexGridManager", world);
        var grid = gridObj.AddComponent<HexGridManager>();
        grid.Clock = clock;
        var back = SceneObject.Create("board", gridObj);
        // Hex centres range from 0 to MaxX and 0 to MaxY, so the back is centred on half of each.
        // The added 1.2 and 1.1 leave a margin of 0.6 at each side and 0.55 above and below the
        // outermost centres.
        back.LocalPosition = new Vector2(HexGeometry.MaxX / 2, HexGeometry.MaxY / 2);
        back.Size = new Vector2(HexGeometry.MaxX + 1.2f, HexGeometry.MaxY + 1.1f);
        var backImg = back.AddComponent<Image>();
        backImg.Shape = ShapeKind.RoundedRect;
        backImg.CornerRadius = 0.35f;
        backImg.Color = HexArt.BoardBack;
        backImg.BottomColor = HexArt.BoardBack.Darker(0.25f);
        backImg.OutlineWidth = 0.03f;
        backImg.OutlineColor = Color.White.WithAlpha(0.08f);
        backImg.RaycastTarget = false;
        var cells = SceneObject.Create("cells", gridObj);
        // Walks the full rectangle of columns and rows but draws only positions that pass
        // IsHexGridPosCorrect, the same test HexRules.Put applies, so no cell is drawn where a hex
        // would be refused.
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (HexGeometry.IsHexGridPosCorrect(x, y)) HexArt.Cell(cells, x, y);
        var rotator = SceneObject.Create("rotator", gridObj);
        rotator.LocalPosition = RotatorPos;
        var ring = SceneObject.Create("ring", rotator);
        ring.Size = new Vector2(2.3f, 2.3f);
        var ringImg = ring.AddComponent<Image>();
        ringImg.Shape = ShapeKind.Ellipse;
        ringImg.Color = Color.White.WithAlpha(0.05f);
        ringImg.OutlineWidth = 0.03f;
        ringImg.OutlineColor = Color.White.WithAlpha(0.16f);
        ringImg.RaycastTarget = false;
        grid.rotator = rotator;

        // ---- the overlay
        var canvas = Ui.Node(null, "Canvas", Vector2.Zero, Engine.DesignSize);
        canvas.SetActive(false);
        var hud = BuildHud(canvas);
        var comboLayer = Ui.Node(canvas, "combo", Vector2.Zero, Engine.DesignSize);
        var hint = Ui.TextId(canvas, "txt_keys", HexTexts.KeysHint, Theme.SmallSize, Theme.TextLight.WithAlpha(0.55f),
            new Vector2(0, -600), new Vector2(680, 44));
        hint.RaycastTarget = false;
        var pause = BuildPause(canvas);
        var settings = BuildSettings(canvas);
        var over = BuildGameOver(canvas);

        // ---- the controller
        var root = SceneObject.Create("GameManager");
        // The five components below share this object and refer to each other and to the grid;
        // keeping it inactive lets the fields be filled in any order.
        root.SetActive(false);
        var gm = root.AddComponent<GameManager>();
        var panels = root.AddComponent<PanelManager>();
        var score = root.AddComponent<ScoreManager>();
        var combo = root.AddComponent<ComboMananger>();
        root.AddComponent<HexDesktopControl>();
        gm.PanelMngr = panels;
        gm.ScoreMngr = score;
        gm.ComboMngr = combo;
        gm.HexGridMngr = grid;
        gm.Clock = clock;
        score.grid = grid;
        combo.grid = grid;
        combo.layer = comboLayer;
        panels.hudPanel = hud;
        panels.pausePanel = pause;
        panels.settingsPanel = settings;
        panels.gameOverPanel = over;

        // Runs once the panels are assigned and before anything is woken, so what it adds under
        // these objects wakes together with them.
        HexExtras.Build(canvas, grid, root, panels);

        world.SetActive(true);
        canvas.SetActive(true);
        // Last on purpose: the controller holds references to the grid and the panels, and would
        // otherwise start while those are still inactive.
        root.SetActive(true);
    }

    /// <summary>
    /// The texts given here are only starting values; the HUD component keeps the references it
    /// needs to replace them.
    /// </summary>
    private static SceneObject BuildHud(SceneObject canvas)
    {
        var panel = Ui.Node(canvas, "hud", Vector2.Zero, Engine.DesignSize);
        var hud = panel.AddComponent<HUD>();
        var coins = Ui.Panel(panel, "coins", new Vector2(-240, 588), new Vector2(200, 64), Color.Black.WithAlpha(0.3f), 32);
        coins.RaycastTarget = false;
        var icon = Ui.IconImage(coins.Owner, "icon", Icon.Diamond, new Vector2(-68, 0), 44, Theme.DiamondBlue);
        hud.obj_icon = icon.Owner;
        hud.text_coin = Ui.Text(coins.Owner, "text_coin", "0", Theme.HeadingSize, Theme.TextLight, new Vector2(20, 0), new Vector2(130, 54));
        Ui.TextId(panel, "txt_score_title", HexTexts.Score, Theme.SmallSize, Theme.TextLight.WithAlpha(0.6f), new Vector2(0, 612),
            new Vector2(240, 30));
        hud.text_score = Ui.Text(panel, "text_score", "0", 58, Theme.TextLight, new Vector2(0, 566), new Vector2(300, 66));
        hud.text_score.OutlineWidth = 3;
        hud.text_score.OutlineColor = Color.Hex("#2A1B55").WithAlpha(0.8f);
        hud.text_best = Ui.Text(panel, "text_best", "", Theme.SmallSize, Theme.Gold, new Vector2(0, 522), new Vector2(300, 34));
        var pause = Ui.IconButton(panel, "btn_pause", new Vector2(290, 588), 76, Icon.Pause);
        pause.OnClick.AddListener(hud.OnClickPause);
        return panel;
    }

    /// <summary>
    /// Shared frame of the pause and settings panels. The title's centre is placed 70 below the
    /// card's top edge, so a height of 640 puts it at y = 250 and 440 at y = 150. The panel is
    /// returned inactive, and callers add their component to it afterwards.
    /// </summary>
    private static (SceneObject panel, SceneObject card) Popup(SceneObject canvas, string name, string titleId, float height)
    {
        var panel = Ui.Node(canvas, name, Vector2.Zero, Engine.DesignSize);
        Ui.Dimmer(panel);
        var card = Ui.Card(panel, "card", new Vector2(0, 20), new Vector2(560, height)).Owner;
        Ui.TextId(card, "title", titleId, Theme.TitleSize, Theme.TextDark, new Vector2(0, height / 2 - 70), new Vector2(460, 70));
        PanelManager.Animate(panel, card);
        panel.SetActive(false);
        return (panel, card);
    }

    /// <summary>
    /// The card spans y from -320 to 320. Its buttons are 100 tall at steps of 120, leaving gaps of
    /// 20, and the lowest ends at -290; another row needs a taller card.
    /// </summary>
    private static SceneObject BuildPause(SceneObject canvas)
    {
        var (panel, card) = Popup(canvas, "pause", HexTexts.Paused, 640);
        var p = panel.AddComponent<PausePanel>();
        var close = Ui.IconButton(card, "btn_close", new Vector2(240, 280), 70, Icon.Close, ButtonStyle.Neutral);
        close.OnClick.AddListener(p.OnClikCloseButton);
        // Mark returns the button it is given, so the listener can be chained; being the default,
        // Resume is what Enter presses.
        DefaultButton.Mark(Ui.ButtonId(card, "btn_resume", new Vector2(0, 120), new Vector2(400, 100), ButtonStyle.Primary, HexTexts.Resume, Icon.Play))
            .OnClick.AddListener(p.OnClikResumeButton);
        Ui.ButtonId(card, "btn_replay", new Vector2(0, 0), new Vector2(400, 100), ButtonStyle.Secondary, HexTexts.Replay, Icon.Restart)
            .OnClick.AddListener(p.OnClickReplayButton);
        Ui.ButtonId(card, "btn_home", new Vector2(0, -120), new Vector2(400, 100), ButtonStyle.Secondary, HexTexts.Home, Icon.Home)
            .OnClick.AddListener(p.OnClickHomeButton);
        Ui.ButtonId(card, "btn_settings", new Vector2(0, -240), new Vector2(400, 100), ButtonStyle.Neutral, HexTexts.Settings, Icon.Gear)
            .OnClick.AddListener(p.OnClikSettingsButton);
        return panel;
    }

    /// <summary>
    /// With a height of 440 the top edge is at 220, so the close button at 180 sits 40 below it, as
    /// on the pause card.
    /// </summary>
    private static SceneObject BuildSettings(SceneObject canvas)
    {
        var (panel, card) = Popup(canvas, "settings", HexTexts.Settings, 440);
        var s = panel.AddComponent<SettingPanel>();
        Ui.IconButton(card, "btn_close", new Vector2(240, 180), 70, Icon.Close, ButtonStyle.Neutral).OnClick.AddListener(s.OnClickCloseBtn);
        // Adds a label and its switch to the captured card, both at height y. The switch is
        // returned because SettingPanel needs the reference, while the click goes to the panel's
        // own handler.
        Shell.UI.OnOffSwitch Row(string name, string id, float y, Icon on, Icon off, Action click)
        {
            Ui.TextId(card, name + "_label", id, Theme.HeadingSize, Theme.TextDark, new Vector2(-110, y), new Vector2(220, 60), TextAnchor.MiddleLeft);
            // the home settings' switch, so off looks off here too
            var sw = Shell.UI.OnOffSwitch.Build(card, "btn_" + name, new Vector2(150, y), on, off);
            sw.button.OnClick.AddListener(click);
            return sw;
        }
        s.switch_music = Row("music", HexTexts.Music, 10, Icon.Music, Icon.MusicOff, s.OnClickMusicBtn);
        s.switch_sound = Row("sound", HexTexts.Sound, -110, Icon.Sound, Icon.SoundOff, s.OnClickSoundBtn);
        return panel;
    }

    /// <summary>
    /// Does not go through Popup because Panels.Result makes its own card, so the dimmer, the
    /// animation and the hiding are repeated here.
    /// </summary>
    private static SceneObject BuildGameOver(SceneObject canvas)
    {
        // the shared result panel on the overlay's own dimmer, opened and closed by the panel manager
        var panel = Ui.Node(canvas, "gameover", Vector2.Zero, Engine.DesignSize);
        Ui.Dimmer(panel);
        var parts = Panels.Result(panel, "card", HexTexts.GameOver, HexTexts.Score, Panels.BestCaption);
        PanelManager.Animate(panel, parts.Root);
        panel.SetActive(false);
        var g = panel.AddComponent<GameOverPanel>();
        // These parts are nullable, and the ! only quiets the compiler: a part the result panel
        // did not build would be stored as null without an error here.
        g.scoreText = parts.Score!;
        g.bestScoreText = parts.Best!;
        g.newBest = parts.NewBest!;
        var video = parts.AddButton("button_revive", ButtonStyle.Video, HexTexts.ReviveVideo, Icon.Video);
        video.OnClick.AddListener(g.OnClickReviveButton);
        // The panel component keeps the button's Image, not the button itself, so the lookup
        // relies on both being on the same object.
        g.button_revive = video.GetComponent<Image>()!;
        var coin = parts.AddButton("button_coin", ButtonStyle.Warning, HexTexts.ReviveCoins, Icon.Diamond);
        coin.OnClick.AddListener(g.OnClickCoinButton);
        g.button_coin = coin.GetComponent<Image>()!;
        // Enter plays again: the free way on, never one that spends a video or diamonds
        DefaultButton.Mark(parts.AddButton("button_retry", ButtonStyle.Neutral, HexTexts.Retry, Icon.Restart)).OnClick.AddListener(g.OnClickRetryButton);
        return panel;
    }
}
