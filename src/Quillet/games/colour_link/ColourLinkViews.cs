/*
 * Assembles the scene objects of game 003 and connects them to the behaviours that run them.
 * Register gives the resource registry a builder per template name; callers either instantiate by
 * name, as the board does for the victory panel, or call a builder directly, as InitMaps does with
 * BuildCell. A screen builder keeps to one order: create nodes, add the behaviour, fill its
 * fields, attach button listeners, activate the root. The order matters because the behaviours
 * read those fields when they wake or are enabled. Only constants and two colours are kept here,
 * so building one view leaves nothing behind for the next.
 */
using System.Numerics;
using Quillet.Games.Common;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.ColourLink;

/// <summary>
/// Builds every view of game 003 in code and registers them as templates: the board "Prefabs/G00301", the pack page
/// "Prefabs/G003", the victory panel "Prefabs/G00303", the game-list tile "Prefabs/GameListItem003", and the parts
/// the board and page make many of: board cells "Prefabs/G00304", blocks and segments "Prefabs/G00302", pack buttons
/// "Prefabs/G00305", level buttons "Prefabs/G00300".
/// </summary>
public sealed class ColourLinkViews : IPrefabSource
{
    public const string BoardPrefab = "Prefabs/G00301";
    /// <summary>
    /// The page's bare name; PackPagePrefab is the same name under the "Prefabs/" prefix, and that
    /// longer form is the key Register uses.
    /// </summary>
    public const string PackPage = "G003";
    public const string PackPagePrefab = "Prefabs/G003";
    public const string VictoryPrefab = "Prefabs/G00303";
    public const string TilePrefab = "Prefabs/GameListItem003";
    public const string CellPrefab = "Prefabs/G00304";
    public const string BlockPrefab = "Prefabs/G00302";
    public const string PackButtonPrefab = "Prefabs/G00305";
    public const string LevelButtonPrefab = "Prefabs/G00300";

    /// <summary>The board area: the largest square that leaves room for the caption and the buttons.</summary>
    public const float BoxSize = 640f;

    /// <summary>
    /// These are language keys, not display text. G00301.InitMaps looks up TxtLevelCaption and uses
    /// the result as a format string for the level number, so a translation shows the number only
    /// where it contains {0}.
    /// </summary>
    public const string TxtGameName = "TXT_NO_90103";
    public const string TxtLevelCaption = "TXT_NO_93001";
    public const string TxtHint = "TXT_NO_93002";
    public const string TxtVideoHint = "TXT_NO_93003";
    public const string TxtNothingToHint = "TXT_NO_93004";
    public const string TxtVictory = "TXT_NO_93005";
    public const string TxtNext = "TXT_NO_93006";
    public const string TxtHome = "TXT_NO_93007";
    public const string TxtVideoMore = "TXT_NO_93008";
    public const string TxtAllPacks = "TXT_NO_93009";
    public const string TxtChoosePack = "TXT_NO_93010";
    public const string TxtMarks = "TXT_NO_93011";
    public const string TxtKeys = "TXT_NO_93012";
    public const string TxtPlay = "TXT_NO_93013";
    public const string TxtFirstClear = "TXT_NO_93014";

    private static readonly Color LevelOpen = Color.Hex("#FFFDF8");
    private static readonly Color LevelShut = Color.Hex("#8F88B0");

    public void Register(Resources resources)
    {
        // Screen builders accept a null parent and return the root object, so they fit the
        // registry as they are.
        resources.RegisterPrefab(BoardPrefab, BuildBoard);
        resources.RegisterPrefab(PackPagePrefab, BuildPackPage);
        resources.RegisterPrefab(VictoryPrefab, BuildVictory);
        resources.RegisterPrefab(TilePrefab, GameListItem003.Build);
        // The part builders need a real parent and return their component, so these lambdas adapt
        // them: a null parent is replaced by a new holder object, and the component's Owner is
        // what the registry receives.
        resources.RegisterPrefab(CellPrefab, p => BuildCell(p ?? SceneObject.Create("cells")).Owner);
        resources.RegisterPrefab(BlockPrefab, p => G00302.Build(p ?? SceneObject.Create("blocks")).Owner);
        resources.RegisterPrefab(PackButtonPrefab, p => BuildPackButton(p ?? SceneObject.Create("packs")).Owner);
        resources.RegisterPrefab(LevelButtonPrefab, p => BuildLevelButton(p ?? SceneObject.Create("levels")).Owner);
    }

    // ---- the board ----

    public static SceneObject BuildBoard(SceneObject? parent)
    {
        var root = GameScreens.Root("G00301", parent);
        var skin = Theme.Skin;

        // Vertical room, with positions taken as centres: the caption reaches down to 455 - 55 =
        // 400, the plate below spans 354 to -314, and the button row starts at -375 + 48 = -327.
        // Only 13 units separate plate and buttons, so a larger BoxSize or a lower board makes
        // them overlap.
        var caption = Ui.Panel(root, "caption", new Vector2(0, 455), new Vector2(420, 110), Theme.Card, 30, 18, Color.Hex("#F1ECF8"));
        var level = Ui.Text(caption.Owner, "text_level", "", Theme.HeadingSize, Theme.TextDark, new Vector2(0, 18), new Vector2(380, 56));
        var pack = Ui.Text(caption.Owner, "text_pack", "", Theme.CaptionSize, Theme.TextMuted, new Vector2(0, -28), new Vector2(380, 36));

        // Starts as the full square with a 14-unit rim on each side; InitMaps later resizes it to
        // the level's real grid, which is why G00301 keeps a reference to it.
        var plate = Ui.Panel(root, "img_board", new Vector2(0, 20), new Vector2(BoxSize + 28, BoxSize + 28), skin.BoardBack, 30, 30,
            skin.BoardBack.Darker(0.12f));
        var box = Ui.Node(root, "game_box", new Vector2(0, 20), new Vector2(BoxSize, BoxSize));
        // A transparent image gives the box a surface for the pointer to hit across its whole
        // area, gaps between cells included. G00301TouchArea is added to this same object further
        // down and receives the events.
        var catcher = box.AddComponent<Image>();
        catcher.Color = Color.Clear;
        // The layers are siblings of equal size and centre, so one cell position from the model's
        // geometry fits them all. Their creation order is the stacking order: washes, blocks, path
        // segments, then target marks, with the finger on top. Moving the marks before the lines
        // would let the path bars cover them.
        var cells = Ui.Node(box, "game_board", Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var blocks = Ui.Node(box, "game_block", Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var lines = Ui.Node(box, "game_line", Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var marks = Ui.Node(box, "game_mark", Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var finger = Ui.IconImage(box, "guide_finger", Icon.Finger, Vector2.Zero, 96, Color.White);
        finger.ShadowSoftness = 8;
        // Hidden until PlayHandAnimation switches it on for a lesson.
        finger.Owner.SetActive(false);

        // hint (3 diamonds), hint for a video, undo, marks
        var hint = Ui.ButtonId(root, "btn_prompt", new Vector2(-95, -375), new Vector2(250, 96), ButtonStyle.Primary, TxtHint, Icon.Lightbulb);
        var price = Ui.Panel(hint.Owner, "price", new Vector2(100, 40), new Vector2(76, 40), Theme.Card, 20, 0);
        // The price tag lies over a corner of the hint button; without this it could take presses
        // meant for the button.
        price.RaycastTarget = false;
        Ui.IconImage(price.Owner, "diamond", Icon.Diamond, new Vector2(-16, 0), 24, Theme.DiamondBlue);
        Ui.Text(price.Owner, "n", Constant.GAME003_PROMPTE.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Theme.SmallSize, Theme.TextDark, new Vector2(16, 0), new Vector2(30, 36));
        // The tag's number, this look and the charge in OnClickPrompted use the same constant, so
        // changing the price there changes all three together.
        PriceLook.Attach(hint.Owner.GetComponent<Image>()!, Constant.GAME003_PROMPTE);
        var video = Ui.ButtonId(root, "button_video", new Vector2(175, -375), new Vector2(260, 96), ButtonStyle.Video, TxtVideoHint,
            Icon.Video, Theme.CaptionSize);
        var undo = Ui.IconButton(root, "btn_undo", new Vector2(-282, -375), 88, Icon.Undo, ButtonStyle.Neutral);
        var marksBtn = Ui.Button(root, "btn_marks", new Vector2(280, 455), new Vector2(120, 84), ButtonStyle.Ghost, "A·B", Icon.None,
            Theme.CaptionSize);
        // The button's own background image is kept because RefreshMarksButton recolours it to
        // show whether marks are on.
        var marksBack = marksBtn.Owner.GetComponent<Image>()!;
        marksBack.CornerRadius = 26;
        Ui.TextId(root, "txt_marks", TxtMarks, Theme.SmallSize, Theme.TextLight.WithAlpha(0.8f), new Vector2(280, 395), new Vector2(160, 30));
        // wraps rather than shrinking under the smallest readable size
        Ui.TextId(root, "txt_keys", TxtKeys, Theme.SmallSize, Theme.TextLight.WithAlpha(0.75f), new Vector2(0, -480), new Vector2(660, 64),
            wrap: true);

        // G00301 measures game_box when it wakes and uses button_video and button_marks when
        // enabled, so the assignments below have to be complete before the root is activated at
        // the end.
        var g = root.AddComponent<G00301>();
        g.game_box = box;
        g.game_board = cells;
        g.game_block = blocks;
        g.game_line = lines;
        g.game_mark = marks;
        g.guide_finger = finger.Owner;
        g.text_level = level;
        g.text_pack = pack;
        g.button_video = video.Owner.GetComponent<Image>()!;
        g.button_marks = marksBack;
        g.plate = plate;
        // The touch area only forwards events, so it needs this link to the board view; while
        // Board is null it drops them.
        box.AddComponent<G00301TouchArea>().Board = g;
        hint.OnClick.AddListener(g.OnClickPrompted);
        video.OnClick.AddListener(g.OnClickAd);
        undo.OnClick.AddListener(g.OnClickUndo);
        marksBtn.OnClick.AddListener(g.OnClickMarks);

        root.SetActive(true);
        return root;
    }

    public static G00304 BuildCell(SceneObject parent)
    {
        var o = SceneObject.Create("cell", parent);
        // The 10 by 10 size is provisional: InitMaps passes the level's real cell size to Init
        // right after building. The image ignores the pointer so that presses reach the catcher on
        // the box behind it.
        var img = Ui.Panel(o, "image", Vector2.Zero, new Vector2(10, 10), Color.White, 6);
        img.RaycastTarget = false;
        var cell = o.AddComponent<G00304>();
        cell.image = img;
        return cell;
    }

    // ---- the victory panel ----

    public static SceneObject BuildVictory(SceneObject? parent)
    {
        var parts = Panels.Win(parent, "G00303", TxtVictory);
        var root = parts.Root;
        // Switched off while it is put together, so that the panel component added below does not
        // start with unset fields; the root is switched on again as the last step.
        root.SetActive(false);
        var card = parts.Card;
        Ui.IconImage(parts.Stage!, "star", Icon.Star, Vector2.Zero, 170, Theme.Gold);
        var level = Ui.Text(card, "txt_level", "", Theme.BodySize + 2, Theme.TextDark, new Vector2(0, 135), new Vector2(520, 60));

        var award = Ui.Panel(card, "award", new Vector2(0, 60), new Vector2(330, 74), Theme.CardInset, 37, 0);
        award.RaycastTarget = false;
        Ui.TextId(award.Owner, "first", TxtFirstClear, Theme.CaptionSize, Theme.TextMuted, new Vector2(-78, 0), new Vector2(160, 50));
        Ui.IconImage(award.Owner, "diamond", Icon.Diamond, new Vector2(40, 0), 46, Theme.DiamondBlue);
        // The text given here is only what the label starts with; the panel holds the label as
        // txt_award, beside the award row itself.
        var awardText = Ui.Text(award.Owner, "text", "+5", Theme.HeadingSize, Theme.TextDark, new Vector2(110, 0), new Vector2(100, 60));

        var next = parts.AddButton("btn_next", ButtonStyle.Primary, TxtNext, Icon.Play);
        var video = parts.AddButton("btn_video", ButtonStyle.Video, TxtVideoMore, Icon.Video);
        var home = parts.AddButton("btn_home", ButtonStyle.Neutral, TxtHome, Icon.Home);

        var panel = root.AddComponent<G00303>();
        panel.award = award.Owner;
        panel.txt_award = awardText;
        panel.txt_level = level;
        // The caption is found by child name, so the button made by AddButton must have a child
        // called "text" carrying both a Label and a LanguageComponent; otherwise building the
        // panel fails here.
        panel.txt_next = next.Owner.Find("text")!.GetComponent<Label>()!;
        // the next button's caption changes after the last level, so it is set by the panel, not translated once
        next.Owner.Find("text")!.GetComponent<LanguageComponent>()!.Enabled = false;
        panel.button_video = video.Owner.GetComponent<Image>()!;
        next.OnClick.AddListener(panel.OnClickNext);
        video.OnClick.AddListener(panel.OnClickVideo);
        home.OnClick.AddListener(panel.OnClickHome);
        root.SetActive(true);
        return root;
    }

    // ---- the pack page ----

    public static SceneObject BuildPackPage(SceneObject? parent)
    {
        var root = GameScreens.Root("G003", parent);

        var (back, title) = GameScreens.ChoiceHeading(root, TxtGameName, TxtChoosePack);

        // Packs and levels occupy the same region of the page and are shown one at a time by
        // ShowPacks and ShowLevels.
        var packs = Ui.VerticalList(root, "ScrollViewLv", new Vector2(0, -95), new Vector2(640, 850), 16);
        var levels = Ui.Node(root, "ScrollView", new Vector2(0, -60), new Vector2(640, 760));
        var grid = Ui.Node(levels, "gamebox_checkPoint", new Vector2(0, 0), new Vector2(640, 760));
        var layout = grid.AddComponent<GridLayout>();
        // Five columns take 5 × 108 + 4 × 16 = 604 of the 640 units available. Six rows take 20 +
        // 6 × 108 + 5 × 18 = 758 of 760, so thirty levels fit; a longer pack would run past the
        // bottom of this node, which is a plain node and not a scrolling list.
        layout.Columns = 5;
        layout.CellSize = new Vector2(108, 108);
        layout.Spacing = new Vector2(16, 18);
        layout.PaddingTop = 20;

        var page = root.AddComponent<G003>();
        // Mind the names: ScrollView is the plain node with the levels, while ScrollViewLv is the
        // scrolling list of packs. Swapping them would reverse what the return button does, since
        // it tests ScrollView to see which list is open.
        page.ScrollView = levels;
        page.ScrollViewLv = packs;
        page.gamebox_checkPoint = grid;
        // Pack buttons must go under the list's content object, not under the list itself, because
        // the content is where G003 looks for the StackLayout to rebuild.
        page.gamebox_LV = packs.Content!;
        page.txt_title = title;
        back.OnClick.AddListener(page.OnClickReturn);
        root.SetActive(true);
        return root;
    }

    public static G00305 BuildPackButton(SceneObject parent)
    {
        var card = Ui.Panel(parent, "pack", Vector2.Zero, new Vector2(600, 150), Theme.Card, 30, 14, Color.Hex("#F1ECF8"));
        var b = card.Owner.AddComponent<Button>();
        b.PressedScale = 0.98f;
        // This key only fills the label until G00305.Init sets the pack's own; what matters is
        // that TextId gives the label the LanguageComponent that Init calls.
        var title = Ui.TextId(card.Owner, "title", "TXT_NO_60301", Theme.HeadingSize - 6, Theme.TextDark, new Vector2(-110, 30),
            new Vector2(340, 54), TextAnchor.MiddleLeft);
        var size = Ui.Text(card.Owner, "size", "", Theme.SmallSize, Theme.TextMuted, new Vector2(-110, -14), new Vector2(340, 30),
            TextAnchor.MiddleLeft);
        var bar = Ui.Bar(card.Owner, "progress", new Vector2(-110, -48), new Vector2(340, 18), Theme.CardInset, Theme.Success);
        var label = Ui.Text(card.Owner, "label", "0/20", Theme.CaptionSize, Theme.TextDark, new Vector2(160, -40), new Vector2(180, 40));
        var button = card.Owner.AddComponent<G00305>();
        for (int k = 0; k < 5; k++)
        {
            // Stars sit 40 units apart, at x = 100 to 260, and are added from left to right. Init
            // lights them by list position, so a rating of 3 shows the three leftmost.
            var star = Ui.IconImage(card.Owner, "img_star_" + (k + 1), Icon.Star, new Vector2(100 + k * 40, 30), 34, Theme.Gold);
            button.stars.Add(star.Owner);
        }
        var lockIcon = Ui.IconImage(card.Owner, "lock", Icon.Lock, new Vector2(255, -40), 40, Theme.TextMuted);
        button.txt_title = title;
        button.txt_size = size;
        button.label = label;
        button.progress = bar;
        button.background = card;
        button.lockIcon = lockIcon.Owner;
        // SetUnlocked reads this array by position: 0 is the open colour, 1 the locked one.
        button.colors = new[] { Theme.Card, Color.Hex("#D9D4E6") };
        b.OnClick.AddListener(button.OnClick);
        return button;
    }

    public static G00300 BuildLevelButton(SceneObject parent)
    {
        // The size matches the CellSize of the grid in BuildPackPage; change both together to keep
        // the column sums there valid.
        var img = Ui.Panel(parent, "level", Vector2.Zero, new Vector2(108, 108), LevelOpen, 26, 10, Color.Hex("#ECE6F6"));
        var b = img.Owner.AddComponent<Button>();
        var text = Ui.Text(img.Owner, "text", "1", Theme.HeadingSize, Theme.TextDark, Vector2.Zero, new Vector2(96, 70));
        var done = Ui.IconImage(img.Owner, "done", Icon.Check, new Vector2(34, -34), 30, Theme.Success);
        var button = img.Owner.AddComponent<G00300>();
        button.text = text;
        button.image = img;
        button.done = done.Owner;
        // Position 0 is the available colour and 1 the unavailable one, as G00300.Set expects.
        button.m_colors = new[] { LevelOpen, LevelShut };
        b.OnClick.AddListener(button.OnClick);
        return button;
    }
}
