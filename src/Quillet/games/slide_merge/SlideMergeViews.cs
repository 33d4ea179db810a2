/*
 * Turns the shell's building blocks into the views of game 004. Register ties each template name
 * to a builder; a builder creates the objects, adds the game's component, fills that component's
 * public fields and connects the buttons to its methods, then activates the root. The components
 * therefore depend on these builders for every reference they use, and a new field there needs an
 * assignment here. Board cells and tiles have builders of their own, while MiniTile and TileColor
 * give the previews, the win panel and the list tile the same look.
 */
using System.Numerics;
using Quillet.Games.Common;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.SlideMerge;

/// <summary>
/// Builds every view of game 004 in code and registers them as templates: the board "Prefabs/G004", the mode page
/// "Prefabs/G00405", the game-over panel "Prefabs/G00403", the win panel "Prefabs/G00404" and the game-list tile
/// "Prefabs/GameListItem004".
/// </summary>
public sealed class SlideMergeViews : IPrefabSource
{
    /// <summary>
    /// Side of the square play area in design units. The touch box, cell grid, tile layer and hint
    /// layer all use it, and the back plate is 24 larger, which leaves a 12 unit rim on each side.
    /// </summary>
    public const float BoardSize = 600f;

    // text ids of this game's layout
    public const string BoardPrefab = "Prefabs/G004";
    public const string TilePrefab = "Prefabs/GameListItem004";
    /// <summary>
    /// This is the bare page name used for routing, without the "Prefabs/" prefix its template is
    /// registered under; the two must keep the same ending.
    /// </summary>
    public const string ModePage = "G00405";
    /// <summary>
    /// Shared by the score card on the board and the game-over panel, so a changed text shows in
    /// both.
    /// </summary>
    public const string TxtScore = "TXT_NO_40401";
    public const string TxtBest = "TXT_NO_40402";
    public const string TxtSwipeHint = "TXT_NO_40403";
    public const string TxtUndo = "TXT_NO_40404";
    public const string TxtChooseMode = "TXT_NO_40405";
    public const string TxtMode4 = "TXT_NO_40406";
    public const string TxtMode4Desc = "TXT_NO_40407";
    public const string TxtMode5 = "TXT_NO_40408";
    public const string TxtMode5Desc = "TXT_NO_40409";
    public const string TxtPlay = "TXT_NO_40410";
    public const string TxtOverTitle = "TXT_NO_40411";
    public const string TxtAgain = "TXT_NO_40413";
    public const string TxtHome = "TXT_NO_40414";
    public const string TxtBackToBoard = "TXT_NO_40415";
    public const string TxtWinTitle = "TXT_NO_40416";
    /// <summary>
    /// A format string: G00404.Init passes the win number as argument 0, so a translation may use
    /// {0} but no higher index, which would make string.Format throw.
    /// </summary>
    public const string TxtWinDesc = "TXT_NO_40417";
    public const string TxtContinue = "TXT_NO_40419";
    public const string TxtWinVideo = "TXT_NO_40420";
    /// <summary>
    /// Used for both the list tile's name and the mode page's heading.
    /// </summary>
    public const string TxtGameName = "TXT_NO_40421";
    public const string TxtKeysHint = "TXT_NO_94001";

    public void Register(Resources resources)
    {
        // The names must match what callers instantiate; the board and tile names are also handed
        // to the shell by SlideMergeGame.
        resources.RegisterPrefab(BoardPrefab, BuildBoard);
        resources.RegisterPrefab("Prefabs/G00405", BuildModePage);
        resources.RegisterPrefab("Prefabs/G00403", BuildOverPanel);
        resources.RegisterPrefab("Prefabs/G00404", BuildWinPanel);
        resources.RegisterPrefab(TilePrefab, BuildListItem);
    }

    // ---- shared bits ----

    /// <summary>A label translated from a text id (and kept translated).</summary>
    public static Label Text(SceneObject parent, string name, string id, float size, Color color, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter) => Ui.TextId(parent, name, id, size, color, pos, box, align);

    /// <summary>A pill button whose label is a text id.</summary>
    public static Button TextButton(SceneObject parent, string name, Vector2 pos, Vector2 size, ButtonStyle style, string id,
        Icon icon = Icon.None, float fontSize = Theme.BodySize) => Ui.ButtonId(parent, name, pos, size, style, id, icon, fontSize);

    /// <summary>A small play-video badge in a button's top-right corner.</summary>
    private static void VideoBadge(Button b)
    {
        // Positions count from the button's centre, so the corner is half the size away, less a
        // small inset: on the 300 x 96 undo button the badge centre lands at (136, 38).
        var size = b.Owner.Size;
        var badge = Ui.Circle(b.Owner, "badge", new Vector2(size.X / 2 - 14, size.Y / 2 - 10), 42, Theme.Gold);
        // Keeps the badge from taking the press meant for the button beneath it.
        badge.RaycastTarget = false;
        badge.OutlineWidth = 3;
        badge.OutlineColor = Color.White;
        Ui.IconImage(badge.Owner, "icon", Icon.Video, Vector2.Zero, 24, Theme.TextDark);
    }

    /// <summary>The colour of a tile value, as the board paints it.</summary>
    public static Color TileColor(int number) => TileColors[SlideMergeRules.ColorIndex(number, TileColors.Length)];

    /// <summary>
    /// Tile colours by power of two (entry 0 for 2): the shared number palette's hues, reordered so neighbouring
    /// values never share a family (64 magenta against 128 teal) and none sinks into the purple board.
    /// </summary>
    public static readonly Color[] TileColors =
    {
        Color.Hex("#5DADEC"), Color.Hex("#53C27A"), Color.Hex("#F2B33D"), Color.Hex("#F27C38"), Color.Hex("#EC5A6B"),
        Color.Hex("#D6409F"), Color.Hex("#2BB39B"), Color.Hex("#E6C229"), Color.Hex("#9B59B6"), Color.Hex("#3F88C5"),
        Color.Hex("#F17105"), Color.Hex("#D11149"), Color.Hex("#A0C548"), Color.Hex("#1A8FE3"), Color.Hex("#E89A2E"),
        Color.Hex("#38B6A6"), Color.Hex("#C061CB"), Color.Hex("#D9534F"), Color.Hex("#6610F2"),
    };

    /// <summary>A little tile like the board's, for previews and the list tile.</summary>
    public static Image MiniTile(SceneObject parent, string name, Vector2 pos, float size, int number)
    {
        // The corner radius follows the tile size, so a 55 unit tile gets 55 * 0.16 = 8.8, rounded
        // to 9. Number 0 is accepted and takes the colour of entry 0, the same as a 2.
        var img = Ui.Panel(parent, name, pos, new Vector2(size, size), TileColor(number), MathF.Round(size * 0.16f), 0);
        img.BottomColor = img.Color.Darker(0.14f);
        img.RaycastTarget = false;
        // Without a positive number there is only the coloured plate and no label.
        if (number > 0)
        {
            // never under the smallest readable size, even on a preview's little tiles
            var l = Ui.Text(img.Owner, "text", number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                MathF.Max(20, G00401.FontSizeFor(number, size)), Theme.TextLight, Vector2.Zero, new Vector2(size - 8, size - 8));
            Ui.Legible(l, img.Color);
        }
        return img;
    }

    // ---- the board ----

    public static SceneObject BuildBoard(SceneObject? parent)
    {
        // Children are placed relative to their parent's centre, with y growing upwards. The plate
        // holds the touch box, and the box holds grid, tiles and guide at the same size, so one
        // cell position means the same spot in each layer.
        var root = GameScreens.Root("G004", parent);
        var skin = Theme.Skin;

        // score and record
        var txtScore = Panels.ScoreCard(root, "img_score", new Vector2(-92, 455), new Vector2(230, 122), TxtScore, best: false);
        txtScore.Owner.AddComponent<OverlayNumber>().m_formatString = NumberFormat.Grouped;
        var txtBest = Panels.ScoreCard(root, "img_best", new Vector2(160, 455), new Vector2(230, 122), TxtBest, best: true);

        // the board: back plate, touch area, cell backgrounds, tiles, hint
        var plate = Ui.Panel(root, "img_board", new Vector2(0, -10), new Vector2(BoardSize + 24, BoardSize + 24), skin.BoardBack,
            30, 30, skin.BoardBack.Darker(0.12f));
        var box = Ui.Node(plate.Owner, "gameBox", Vector2.Zero, new Vector2(BoardSize, BoardSize));
        // The touch area added to this same box further down needs a graphic that presses can hit;
        // the clear image covers the whole board without being seen.
        var catcher = box.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var gridObj = Ui.Node(box, "grid", Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var grid = gridObj.AddComponent<GridLayout>();
        var numbers = Ui.Node(box, "numbers", Vector2.Zero, new Vector2(BoardSize, BoardSize));

        var guide = Ui.Node(box, "guide", Vector2.Zero, new Vector2(BoardSize, BoardSize));
        // Sits just above the board: the pill spans 321 to 383 from the centre, while the plate's
        // top edge is at 312.
        var hintPill = Ui.Panel(guide, "pill", new Vector2(0, 352), new Vector2(520, 62), Theme.Dim.WithAlpha(0.78f), 31, 0);
        hintPill.RaycastTarget = false;
        Text(hintPill.Owner, "text", TxtSwipeHint, Theme.CaptionSize, Theme.TextLight, Vector2.Zero, new Vector2(490, 54));
        var trail = Ui.Panel(guide, "trail", new Vector2(0, -40), new Vector2(300, 14), Color.White.WithAlpha(0.28f), 7, 0);
        trail.RaycastTarget = false;
        // Starts near the left end of the trail, which runs from -150 to 150.
        var finger = Ui.IconImage(guide, "finger", Icon.Finger, new Vector2(-120, -40), 110, Color.White);
        finger.ShadowSoftness = 0;

        // the video button: a rewarded undo of the last move
        var undo = TextButton(root, "button_ad", new Vector2(0, -410), new Vector2(300, 96), ButtonStyle.Video, TxtUndo, Icon.Undo);
        VideoBadge(undo);
        Text(root, "txt_keys", TxtKeysHint, Theme.SmallSize, Theme.TextLight.WithAlpha(0.75f), new Vector2(0, -500),
            new Vector2(620, 40));

        // G004 finds its parts only through these fields. The root is activated last, after the
        // fields and the listener are in place.
        var g = root.AddComponent<G004>();
        g.gameBox = box;
        g.grid = grid;
        g.numberLayer = numbers;
        g.guide = guide;
        g.txt_score = txtScore;
        g.txt_best = txtBest;
        // The undo button is handed over twice, once as its image and once as the button, because
        // G004 has a field for each.
        g.button_ad = undo.Owner.GetComponent<Image>()!;
        g.btn_ad = undo;
        g.boardPlate = plate;
        // Board is assigned straight after the component is added; until then the touch area drops
        // presses.
        box.AddComponent<G004TouchArea>().Board = g;
        undo.OnClick.AddListener(g.OnClickAdButton);

        root.SetActive(true);
        return root;
    }

    /// <summary>One empty cell's background under the tiles (the grid layout places it).</summary>
    public static SceneObject BuildCell(SceneObject grid, int index, float size)
    {
        // The index only goes into the object's name and has no effect on where the cell lands.
        var img = Ui.Panel(grid, "cell" + index, Vector2.Zero, new Vector2(size, size), Theme.Skin.BoardCell,
            MathF.Round(size * 0.14f), 0);
        img.RaycastTarget = false;
        return img.Owner;
    }

    /// <summary>A tile visual under the board's tile layer; the board fills it in.</summary>
    public static G00401 BuildTile(SceneObject layer)
    {
        // Gives the tile no size, position, colour or number. The font size 64 and the 120 x 120
        // label box are only starting values, so whoever calls this has to set the tile up before
        // it is of use.
        var o = SceneObject.Create("number", layer);
        var bg = o.AddComponent<Image>();
        bg.Shape = ShapeKind.RoundedRect;
        bg.RaycastTarget = false;
        bg.ShadowSoftness = 10;
        bg.ShadowOffset = new Vector2(0, -4);
        bg.ShadowColor = new Color(0, 0, 0, 0.22f);
        var label = Ui.Text(o, "text", "", 64, Theme.TextLight, Vector2.Zero, new Vector2(120, 120));
        label.OutlineWidth = 2;
        label.OutlineColor = new Color(0, 0, 0, 0.25f);
        var tile = o.AddComponent<G00401>();
        tile.img_bg = bg;
        tile.txt_number = label;
        return tile;
    }

    // ---- the mode page ----

    // the sample boards drawn on the mode cards
    private static readonly int[] Mode4Sample = { 0, 2, 0, 0, 0, 4, 8, 0, 2, 16, 32, 0, 4, 64, 128, 2 };
    /// <summary>
    /// Read row by row from the top, unlike SlideMergeRules, where row 0 is the bottom. Row 3,
    /// column 2 is index 3 * 5 + 2 = 17, the 128. The array must hold 25 values, and 0 marks an
    /// empty cell.
    /// </summary>
    private static readonly int[] Mode5Sample =
        { 0, 0, 2, 0, 0, 0, 4, 8, 0, 0, 2, 16, 32, 4, 0, 8, 64, 128, 8, 2, 4, 2, 16, 32, 8 };

    public static SceneObject BuildModePage(SceneObject? parent)
    {
        var root = GameScreens.Root("G00405", parent);

        var (back, _) = GameScreens.ChoiceHeading(root, TxtGameName, TxtChooseMode);

        var page = root.AddComponent<G00405>();
        back.OnClick.AddListener(page.OnClickReturnBtn);

        // The mode number and the board size are separate arguments: the number is what gets sent
        // when the card is tapped, the size only shapes the preview. They have to agree with the
        // board G004 sets up for that mode.
        ModeCard(root, page, "mode1", new Vector2(0, 130), 1, 4, TxtMode4, TxtMode4Desc, Mode4Sample);
        ModeCard(root, page, "mode2", new Vector2(0, -265), 2, 5, TxtMode5, TxtMode5Desc, Mode5Sample);

        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The preview array needs at least size * size entries, or the drawing loop runs past its end.
    /// </summary>
    private static void ModeCard(SceneObject root, G00405 page, string name, Vector2 pos, int mode, int size, string titleId,
        string descId, int[] preview)
    {
        // The 620 wide card is split in two: the preview plate spans -293 to -27 across, and the
        // texts, 300 wide around 140, span -10 to 290. A larger preview would soon run into the
        // texts.
        var card = Ui.Card(root, name, pos, new Vector2(620, 360));
        // the preview board on the left
        const float box = 250;
        var plate = Ui.Panel(card.Owner, "preview", new Vector2(-160, 0), new Vector2(box + 16, box + 16), Theme.Skin.BoardBack,
            20, 0);
        plate.RaycastTarget = false;
        // There is one gap more than there are cells, since both edges get one too. Size 4 gives
        // (250 - 6 * 5) / 4 = 55, size 5 gives (250 - 6 * 6) / 5 = 42.8.
        float gap = 6, cell = (box - gap * (size + 1)) / size;
        for (int r = 0; r < size; r++)
        {
            for (int c = 0; c < size; c++)
            {
                // Starts at the top left corner and steps by cell plus gap; y is subtracted
                // because it grows upwards. For size 4 the first centre is (-91.5, 91.5), each
                // step is 61, and the last centre is (91.5, -91.5), so the grid is centred.
                var p = new Vector2(-box / 2 + gap + c * (cell + gap) + cell / 2, box / 2 - gap - r * (cell + gap) - cell / 2);
                int v = preview[r * size + c];
                // Empty cells are drawn here because MiniTile would paint a 0 in the colour of a
                // 2.
                if (v == 0)
                {
                    var e = Ui.Panel(plate.Owner, "c" + (r * size + c), p, new Vector2(cell, cell), Theme.Skin.BoardCell,
                        MathF.Round(cell * 0.16f), 0);
                    e.RaycastTarget = false;
                }
                else MiniTile(plate.Owner, "c" + (r * size + c), p, cell, v);
            }
        }
        Text(card.Owner, "title", titleId, Theme.HeadingSize, Theme.TextDark, new Vector2(140, 100), new Vector2(300, 60));
        var desc = Text(card.Owner, "desc", descId, Theme.CaptionSize, Theme.TextMuted, new Vector2(140, 20), new Vector2(300, 90));
        desc.Wrap = true;
        var play = TextButton(card.Owner, "btn_mode", new Vector2(140, -100), new Vector2(270, 92), ButtonStyle.Primary, TxtPlay,
            Icon.Play);
        // Mode is a parameter of this call, so each card's handlers keep their own value.
        play.OnClick.AddListener(() => page.OnClickGameMode(mode));
        // the whole card starts the mode too
        var cardButton = card.Owner.AddComponent<Button>();
        cardButton.PressedScale = 0.98f;
        cardButton.OnClick.AddListener(() => page.OnClickGameMode(mode));
    }

    // ---- the game-over panel ----

    public static SceneObject BuildOverPanel(SceneObject? parent)
    {
        var parts = Panels.Result(parent, "G00403", TxtOverTitle, TxtScore, TxtBest);
        var root = parts.Root;
        // Inactive while it is put together, so that the panel component is not enabled before its
        // fields are filled.
        root.SetActive(false);
        var again = parts.AddButton("btn_again", ButtonStyle.Primary, TxtAgain, Icon.Restart);
        var video = parts.AddButton("btn_ads", ButtonStyle.Video, TxtBackToBoard, Icon.Video);
        var home = parts.AddButton("btn_home", ButtonStyle.Neutral, TxtHome, Icon.Home);

        var panel = root.AddComponent<G00403>();
        // Score, Best and NewBest are optional parts of the result layout. The null-forgiving
        // marks check nothing at run time, so a layout made without one of them would leave a null
        // in the panel.
        panel.txt_score = parts.Score!;
        panel.txt_record = parts.Best!;
        panel.newBest = parts.NewBest!;
        panel.img_ads = video.Owner.GetComponent<Image>()!;
        again.OnClick.AddListener(panel.OnClickAgain);
        video.OnClick.AddListener(panel.OnClickAds);
        home.OnClick.AddListener(panel.OnClickHome);
        root.SetActive(true);
        return root;
    }

    // ---- the win panel ----

    public static SceneObject BuildWinPanel(SceneObject? parent)
    {
        var parts = Panels.Win(parent, "G00404", TxtWinTitle);
        var root = parts.Root;
        // G00404 subscribes to the video-loaded event when enabled, and its handler uses img_ad;
        // staying inactive until the fields are set keeps that handler from running with a null
        // image.
        root.SetActive(false);
        var card = parts.Card;
        // Left empty because the text depends on the win number, which arrives later through
        // G00404.Init.
        var desc = Ui.Text(card, "txt_desc", "", Theme.BodySize + 2, Theme.TextDark, new Vector2(0, 135), new Vector2(520, 60));
        var reward = Ui.Panel(card, "reward", new Vector2(0, 60), new Vector2(220, 74), Theme.CardInset, 37, 0);
        reward.RaycastTarget = false;
        Ui.IconImage(reward.Owner, "diamond", Icon.Diamond, new Vector2(-50, 0), 50, Theme.DiamondBlue);
        // Built from the same constant that the video reward pays out, so the amount shown and the
        // amount paid cannot drift apart.
        Ui.Text(reward.Owner, "amount", "+" + Constant.GEM_REWARD, Theme.HeadingSize, Theme.TextDark, new Vector2(30, 0),
            new Vector2(110, 60));

        var cont = parts.AddButton("btn_continue", ButtonStyle.Primary, TxtContinue, Icon.Play);
        var video = parts.AddButton("btn_ad", ButtonStyle.Video, TxtWinVideo, Icon.Video);
        var home = parts.AddButton("btn_home", ButtonStyle.Neutral, TxtHome, Icon.Home);

        var panel = root.AddComponent<G00404>();
        panel.txt_desc = desc;
        panel.img_ad = video.Owner.GetComponent<Image>()!;
        // G00404.Init destroys every child of this holder, sizes the tile by its width and rocks
        // it back and forth, so nothing lasting should be placed under the stage.
        panel.tileHolder = parts.Stage!;
        cont.OnClick.AddListener(panel.OnClickContinueButton);
        video.OnClick.AddListener(panel.OnClickAdButton);
        home.OnClick.AddListener(panel.OnClickHomeButton);
        root.SetActive(true);
        return root;
    }

    // ---- the game-list tile ----

    public static SceneObject BuildListItem(SceneObject? parent) => GameListItem004.Build(parent);
}

/// <summary>The board's touch area: hands press and release to the board.</summary>
public sealed class G004TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// While this is null, presses and releases are ignored. Otherwise both go on unchanged, and
    /// the board itself has to pair them up.
    /// </summary>
    public G004? Board;
    public void OnPointerDown(PointerEvent e) => Board?.OnMapPointDown(e);
    public void OnPointerUp(PointerEvent e) => Board?.OnMapPointUp(e);
}
