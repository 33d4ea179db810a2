/*
 * Builds the home scene in code as a tree of scene objects and registers the templates it is made
 * from. HomeViews.Build makes the frame inactive, lets one builder after another add its part and
 * store the references in MainScene, and switches the frame on last. The game list page comes from
 * the resource registry and in turn instantiates a tile for each game whose template is
 * registered, so registration has to come before the build. The page, the tile and the level-up
 * effect follow the same pattern: inactive root, component, wiring, then activation. The level-up
 * effect then animates itself from Start.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell;

/// <summary>Text ids of the home scene's own captions (rows in Language.home.json).</summary>
public static class HomeTexts
{
    /// <summary>
    /// These are keys, not captions. The tab bar and the prop mask pass theirs to
    /// DialogViews.Translated, and the tile passes its own to GameTileFrame.Build.
    /// </summary>
    public const string Shop = "TXT_NO_96001";
    public const string Skin = "TXT_NO_96002";
    public const string Home = "TXT_NO_96003";
    public const string Achive = "TXT_NO_96004";
    public const string Task = "TXT_NO_96005";
    public const string Play = "TXT_NO_96007";
    public const string Skip = "TXT_NO_96008";
    public const string HowToPlay = "TXT_NO_96009";
    public const string PropHint = "TXT_NO_96011";
    /// <summary>Game names on the tiles, by game id.</summary>
    public const string GameName001 = "TXT_NO_90101";
}

/// <summary>The home scene's templates: the game list page, game 001's tile and the two flying effects.</summary>
public sealed class HomePrefabs : IPrefabSource
{
    public const string GameListPage = "Prefabs/gamelist";
    /// <summary>
    /// The game list finds tiles by each game's TileTemplate, so a game gets a page only if that
    /// string equals a registered key such as this one.
    /// </summary>
    public const string Tile001 = "Prefabs/GameListItem001";

    /// <summary>
    /// Pairs each key with a builder method rather than a finished object. Each builder takes the
    /// parent and returns the root of what it built.
    /// </summary>
    public void Register(Resources resources)
    {
        resources.RegisterPrefab(GameListPage, HomeViews.BuildGameList);
        resources.RegisterPrefab(Tile001, HomeViews.BuildTile001);
        resources.RegisterPrefab(MainScene.GemEffect, HomeViews.BuildGem);
        resources.RegisterPrefab(MainScene.LevelUpEffect, HomeViews.BuildLevelUpEffect);
    }
}

/// <summary>
/// The home scene's layout, built in code: the skin's gradient, a status strip (level, experience, diamonds) that
/// always stays, the button bars that slide away while a game runs, the tab bar, the content area, the prop mask and
/// the dialog, toast and effect layers.
/// </summary>
public static class HomeViews
{
    /// <summary>
    /// The mask sorts below the effects (50 against 300), so an effect running while a prop is
    /// chosen is not dimmed.
    /// </summary>
    public const int MaskOrder = 50;
    public const int EffectOrder = 300;

    /// <summary>
    /// Heights are measured from the middle of the frame, upwards positive. PropTipY works out at
    /// 572 - 112 = 460, nearly the height of the button row at 452. The tip is 96 high and ends at
    /// 508, while the strip, 110 high, starts at 517, so the two do not touch.
    /// </summary>
    public const float StripY = 572;
    public const float BarRowY = 452;
    public const float PropTipY = StripY - 112;
    public const float TabBarY = -570;
    public const float TileWidth = 560;
    public const float TileHeight = 760;

    /// <summary>Builds the home scene under its root (the object that carries <see cref="Main"/>).</summary>
    public static MainScene Build(SceneObject root)
    {
        var res = Engine.Instance.Resources;
        // The game list key stands for the whole catalogue: if it is present, nothing is
        // registered again. Without this step the Instantiate call below could find no template on
        // a first build.
        if (!res.HasPrefab(HomePrefabs.GameListPage)) PrefabCatalog.RegisterAll(res);

        // the frame is made inactive and switched on once every part is wired
        var frame = Ui.Node(root, "MainScene", Vector2.Zero, Engine.DesignSize);
        // HomeBackground colours img_bar as soon as it is enabled, and that field is filled only
        // after BuildTabBar has run. Waking the frame earlier would make it use a null image.
        frame.SetActive(false);
        var main = frame.AddComponent<MainScene>();

        var back = BuildBackground(frame);
        var content = Ui.Node(frame, "content", Vector2.Zero, Engine.DesignSize);
        var gameList = res.Instantiate(HomePrefabs.GameListPage, content);
        // The page takes the same key that BuildTabBar gives to the home tab.
        gameList.Name = MainScene.PageMain;

        BuildStatusStrip(frame, main);
        BuildTopButtons(frame, main);
        BuildVideoButton(frame, main);
        // The tab bar's plate belongs to the backdrop's colours, so it is handed to
        // HomeBackground, which repaints it together with the gradient when the skin changes.
        back.img_bar = BuildTabBar(frame, main);
        BuildPropMask(frame, main);

        ShellLayers.Create(frame);
        // Comes after the button builders because they put the activity, achive and task dots into
        // main.redDots.
        Pages.DotManager.Attach(frame, main.redDots);
        var effects = Ui.Node(frame, "EffectLayer", Vector2.Zero, Engine.DesignSize);
        effects.SortingOrder = EffectOrder;

        main.content = content;
        main.gameList = gameList;
        main.effectLayer = effects;
        // diamonds still flying when a dialog opens go on beneath its dim
        var under = Ui.Node(frame, "EffectsUnderDialogs", Vector2.Zero, Engine.DesignSize);
        under.SortingOrder = ShellLayers.DialogOrder - 1;
        main.effectsUnderDialogs = under;
        frame.SetActive(true);
        return main;
    }

    /// <summary>
    /// The image gets no colour here; HomeBackground.Apply sets it on enabling. The component is
    /// returned with img_bar still empty, for Build to fill.
    /// </summary>
    private static HomeBackground BuildBackground(SceneObject frame)
    {
        var holder = Ui.Node(frame, "background", Vector2.Zero, Engine.DesignSize);
        var img = holder.AddComponent<Image>();
        img.RaycastTarget = false;
        // soft light spots give the flat gradient some depth
        Glow(holder, "glow_top", new Vector2(-220, 420), 520, 0.10f);
        Glow(holder, "glow_mid", new Vector2(260, 40), 440, 0.07f);
        Glow(holder, "glow_low", new Vector2(-160, -420), 380, 0.06f);
        var bg = holder.AddComponent<HomeBackground>();
        bg.img_back = img;
        return bg;
    }

    /// <summary>
    /// The soft edge grows with the spot, at 0.45 of its size: 234 for the top spot of 520. The
    /// spots take no raycasts, so they cannot catch taps.
    /// </summary>
    private static void Glow(SceneObject parent, string name, Vector2 pos, float size, float alpha)
    {
        var g = Ui.Circle(parent, name, pos, size, Color.White.WithAlpha(alpha));
        g.Softness = size * 0.45f;
        g.RaycastTarget = false;
    }

    // ---------------------------------------------------------------- the strip that stays

    private static void BuildStatusStrip(SceneObject frame, MainScene main)
    {
        var strip = Ui.Node(frame, "status", new Vector2(0, StripY), new Vector2(720, 110));
        var shade = Ui.Panel(strip, "shade", new Vector2(0, 30), new Vector2(760, 190), Color.Black.WithAlpha(0.16f), 0);
        shade.Softness = 40;
        shade.RaycastTarget = false;

        // experience bar with the level badge on its left end
        var bar = Ui.Bar(strip, "img_exp", new Vector2(-140, 0), new Vector2(236, 30), Color.Black.WithAlpha(0.28f),
            Theme.Gold, Color.Hex("#F39A2B"));
        bar.Owner.GetComponent<Image>()!.RaycastTarget = false;
        // The badge reaches from -336 to -244 and the bar starts at -258, so the badge covers the
        // first 14 units of the bar. Moving or resizing one means checking the other.
        var badge = Ui.Circle(strip, "img_level", new Vector2(-290, 0), 92, Color.Hex("#FFD868"));
        badge.BottomColor = Color.Hex("#F0A030");
        badge.OutlineWidth = 5;
        badge.OutlineColor = Color.White.WithAlpha(0.9f);
        badge.ShadowSoftness = 14;
        badge.RaycastTarget = false;
        Ui.IconImage(badge.Owner, "star", Icon.Star, new Vector2(0, 0), 70, Color.White.WithAlpha(0.35f));
        var level = Ui.Text(badge.Owner, "txt_level", "1", Theme.HeadingSize, Theme.TextLight, new Vector2(0, 2), new Vector2(74, 56));
        level.OutlineWidth = 3;
        level.OutlineColor = Color.Hex("#B86A10").WithAlpha(0.9f);

        // diamonds: a dark pill with the pulsing gem on its left end and the rolling number
        var pill = Ui.Panel(strip, "diamond", new Vector2(230, 0), new Vector2(210, 66), Color.Black.WithAlpha(0.28f), 33);
        pill.RaycastTarget = false;
        // The gem is a child of the strip, not of the pill, so scaling it leaves the pill and the
        // number alone. It spans 101 to 171 and hangs over the pill's left end at 125.
        var gem = Ui.IconImage(strip, "img_diamond", Icon.Diamond, new Vector2(136, 2), 70, Theme.DiamondBlue);
        var count = Ui.Text(pill.Owner, "txt_diamond", "0", Theme.BodySize + 4, Theme.TextLight, new Vector2(20, 0),
            new Vector2(150, 54));
        count.OutlineWidth = 2;
        count.OutlineColor = Color.Black.WithAlpha(0.35f);
        // The number component sits on the label's own object, and MainScene receives it instead
        // of the label, so the diamond count is changed through it and written in the grouped
        // format.
        var number = count.Owner.AddComponent<OverlayNumber>();
        number.m_formatString = NumberFormat.Grouped;

        main.txt_level = level;
        main.img_exp = bar;
        main.txt_diamond = number;
        main.img_diamond = gem.Owner;
    }

    // ---------------------------------------------------------------- the bars that slide away

    private static void BuildTopButtons(SceneObject frame, MainScene main)
    {
        // The bar's node rests at the origin and the buttons carry the row height themselves. The
        // tab bar differs: its node rests at TabBarY, so code that slides both bars has to return
        // each to its own resting place.
        var bar = Ui.Node(frame, "top_buttons", Vector2.Zero, new Vector2(240, 100));
        var setting = Ui.IconButton(bar, "btn_setting", new Vector2(-296, BarRowY), 84, Icon.Gear, ButtonStyle.Neutral);
        setting.OnClick.AddListener(main.OnClickSetting);
        var calendar = Ui.IconButton(bar, "btn_activity", new Vector2(-194, BarRowY), 84, Icon.Calendar, ButtonStyle.Warning);
        calendar.OnClick.AddListener(main.OnClickActivity);
        main.redDots["activity"] = RedDot(calendar.Owner, new Vector2(30, 30));
        main.btn_activity = calendar.Owner;
        main.top_buttons = bar;
    }

    private static void BuildVideoButton(SceneObject frame, MainScene main)
    {
        var holder = Ui.Node(frame, "video", new Vector2(292, BarRowY), new Vector2(110, 130));
        var disc = Ui.Circle(holder, "btn", new Vector2(0, 8), 96, Theme.ButtonColours(ButtonStyle.Video).Top);
        disc.BottomColor = Theme.ButtonColours(ButtonStyle.Video).Bottom;
        disc.OutlineWidth = 4;
        disc.OutlineColor = Color.White.WithAlpha(0.85f);
        disc.ShadowSoftness = 16;
        var button = disc.Owner.AddComponent<Button>();
        button.OnClick.AddListener(main.OnClickAds);
        var icon = Ui.IconImage(disc.Owner, "img_video", Icon.Video, Vector2.Zero, 54, Theme.TextLight);
        var reward = Ui.Panel(holder, "reward", new Vector2(0, -44), new Vector2(96, 36), Theme.Card, 18, 8);
        reward.RaycastTarget = false;
        Ui.IconImage(reward.Owner, "gem", Icon.Diamond, new Vector2(-26, 0), 26, Theme.DiamondBlue);
        // The amount is written once, when the button is built, and is not a translated text.
        var amount = Ui.Text(reward.Owner, "txt_award", "+" + Constant.CONSTANT_VIDEO_AWARDS, Theme.SmallSize + 2,
            Theme.TextDark, new Vector2(12, 0), new Vector2(54, 30));
        amount.RaycastTarget = false;
        // MainScene gets the whole holder as btn_video, so hiding it takes the reward label along,
        // and gets the icon separately as img_video.
        main.btn_video = holder;
        main.img_video = icon.Owner;
    }

    /// <summary>
    /// Builds the five tabs, enters each in main.tabs under its page key and returns the plate
    /// behind them so the caller can have it recoloured with the skin.
    /// </summary>
    private static Image BuildTabBar(SceneObject frame, MainScene main)
    {
        var bar = Ui.Node(frame, "bottom_buttons", new Vector2(0, TabBarY), new Vector2(720, 140));
        var plate = Ui.Panel(bar, "bg", new Vector2(0, -30), new Vector2(740, 210), HomeBackground.Palette.Bar, 44, 30);
        plate.ShadowOffset = new Vector2(0, 6);
        (string Page, Icon Icon, string Text)[] tabs =
        {
            ("shop", Icon.Shop, HomeTexts.Shop),
            ("skin", Icon.Palette, HomeTexts.Skin),
            (MainScene.PageMain, Icon.Home, HomeTexts.Home),
            ("achive", Icon.Trophy, HomeTexts.Achive),
            ("task", Icon.Tasks, HomeTexts.Task),
        };
        for (int i = 0; i < tabs.Length; i++)
        {
            var (page, icon, text) = tabs[i];
            // The 2 is the index of the middle tab, which puts the tabs at -284, -142, 0, 142 and
            // 284 with gaps of 6 between cells 136 wide. Another number of tabs needs another
            // middle index and probably a narrower step.
            var cell = Ui.Node(bar, "btn_" + page, new Vector2((i - 2) * 142, 4), new Vector2(136, 124));
            // An invisible image over the whole cell gives the button its tap area, so a tap
            // beside the icon counts too.
            var hit = cell.AddComponent<Image>();
            hit.Color = Color.Clear;
            // Starts clear; HomeTab.SetLit gives it the accent colours while its page is shown.
            var highlight = Ui.Panel(cell, "img_light", new Vector2(0, 0), new Vector2(124, 116), Color.Clear, 30);
            highlight.RaycastTarget = false;
            var img = Ui.IconImage(cell, "icon", icon, new Vector2(0, 18), 56, Theme.TextLight);
            var label = DialogViews.Translated(cell, "text", text, Theme.SmallSize + 2, Theme.TextLight, new Vector2(0, -34),
                new Vector2(128, 34));
            var button = cell.AddComponent<Button>();
            // The variable page is declared inside the loop body, so each handler keeps its own
            // key. Capturing i and reading tabs[i] on a tap would fail, as i has reached 5 by
            // then.
            button.OnClick.AddListener(() => main.OnClickPage(page));
            var tab = cell.AddComponent<HomeTab>();
            tab.img_back = highlight;
            tab.img_icon = img;
            // Translated returns the language component, and the label it writes to is on the same
            // object. HomeTab needs the label itself for its colour and outline.
            tab.txt_name = label.Owner.GetComponent<Label>()!;
            main.tabs[page] = tab;
            // The dot goes in under the page's own key, so tabs and redDots can be looked up with
            // the same string.
            if (page is "achive" or "task") main.redDots[page] = RedDot(cell, new Vector2(34, 44));
        }
        main.bottom_buttons = bar;
        return plate;
    }

    /// <summary>A hidden red dot on a button's corner; lit by whoever knows something can be claimed.</summary>
    private static SceneObject RedDot(SceneObject button, Vector2 pos)
    {
        var dot = Ui.Circle(button, "img_dot", pos, 26, Theme.HeartRed);
        dot.OutlineWidth = 3;
        dot.OutlineColor = Color.White;
        // The dot lies over the button's corner; without raycasts, a tap on it still goes to the
        // button.
        dot.RaycastTarget = false;
        dot.Owner.SetActive(false);
        return dot.Owner;
    }

    // ---------------------------------------------------------------- game 001's prop mask

    private static void BuildPropMask(SceneObject frame, MainScene main)
    {
        var mask = Ui.Node(frame, "mask", Vector2.Zero, Engine.DesignSize);
        mask.SortingOrder = MaskOrder;
        Ui.Dimmer(mask, "img_mask");
        // below the status strip: the level badge and the diamond counter stay readable while a prop is chosen
        var pill = Ui.Panel(mask, "tip", new Vector2(0, PropTipY), new Vector2(660, 96), Color.Hex("#2B2346").WithAlpha(0.9f), 48, 20);
        pill.RaycastTarget = false;
        var tip = DialogViews.Translated(pill.Owner, "txt_tip", HomeTexts.PropHint, Theme.BodySize, Theme.TextLight,
            Vector2.Zero, new Vector2(610, 84));
        // Added last, so whatever is parented here is drawn above the dimmer and the tip and
        // stands out from the darkened scene.
        var lift = Ui.Node(mask, "lift", Vector2.Zero, Engine.DesignSize);
        mask.SetActive(false);
        main.propMask = mask;
        main.propLift = lift;
        // Both the label and the translating component on the same object are kept, the one for
        // the look and the other for the text id.
        main.txt_propTip = tip.Owner.GetComponent<Label>()!;
        main.lang_propTip = tip;
    }

    // ---------------------------------------------------------------- the game list page

    public static SceneObject BuildGameList(SceneObject? parent)
    {
        var root = Ui.Node(parent, "gamelist", Vector2.Zero, Engine.DesignSize);
        // Keeps GameList from waking before its fields are set at the end of this method.
        root.SetActive(false);
        var list = root.AddComponent<GameList>();

        // the tiles
        var tiles = Ui.Node(root, "list", Vector2.Zero, Engine.DesignSize);
        var title = Ui.Text(tiles, "txt_title", "Quillet", Theme.TitleSize + 6, Theme.TextLight, new Vector2(48, BarRowY),
            new Vector2(360, 90));
        title.OutlineWidth = 4;
        title.OutlineColor = Color.Black.WithAlpha(0.25f);

        var viewport = Ui.Node(tiles, "pageview", new Vector2(0, -40), new Vector2(720, 820));
        // The clear image makes the whole viewport, including the space around the tiles, receive
        // touches for paging. The RectMask below cuts off the neighbouring pages.
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        viewport.AddComponent<RectMask>();
        // The holder sits on the viewport's left edge (half of 720) and the strip's pivot is its
        // own left edge. With the strip at x = 0 the first page fills the viewport, page k shows
        // at x = -720 * k, and widening the strip only extends it to the right.
        var holder = Ui.Node(viewport, "holder", new Vector2(-360, 0), new Vector2(720, 820));
        var strip = Ui.Node(holder, "content", Vector2.Zero, new Vector2(720, 820));
        strip.Pivot = new Vector2(0, 0.5f);
        var grid = strip.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(720, 820);
        grid.Spacing = Vector2.Zero;
        // Only a starting value; the real column count is set below, once the number of tiles is
        // known.
        grid.Columns = 0;
        grid.CentreRows = false;
        var pager = viewport.AddComponent<PageView>();
        pager.content = strip;
        pager.grid = grid;

        var res = Engine.Instance.Resources;
        foreach (var shellGame in ShellGames.All)
        {
            var template = shellGame.TileTemplate;
            if (!res.HasPrefab(template)) continue;
            // Pages are numbered by the tiles added so far, not by the position in ShellGames.All,
            // so a skipped game leaves no gap. If the second of three games has no template, the
            // others become page0 and page1.
            var cell = Ui.Node(strip, "page" + list.gameItems.Count, Vector2.Zero, grid.CellSize);
            var tile = res.Instantiate(template, cell);
            tile.LocalPosition = Vector2.Zero;
            list.gameItems.Add(tile);
        }
        int pages = list.gameItems.Count;
        // Three pages give a strip 2160 wide in three columns. With no tile at all, the strip
        // still keeps the width of one page and one column instead of collapsing to zero.
        strip.Size = new Vector2(Math.Max(1, pages) * grid.CellSize.X, grid.CellSize.Y);
        grid.Columns = Math.Max(1, pages);
        // The cells were added before the column count was known, so the grid has to be laid out
        // again here.
        grid.Rebuild();

        var lights = Ui.Node(tiles, "lights", new Vector2(0, -470), new Vector2(200, 30));
        for (int k = 0; k < pages; k++)
        {
            // Centres the row of dots: two pages give -17 and 17, three give -34, 0 and 34.
            // Dividing by 2f matters, as whole-number division would shift an even count off
            // centre.
            var dot = Ui.Circle(lights, "light" + k, new Vector2((k - (pages - 1) / 2f) * 34, 0), 16, Color.White);
            dot.RaycastTarget = false;
            pager.lights.Add(dot);
        }
        // One page needs no page indicator, so the row is hidden. The pager still holds the dots,
        // one for each page.
        lights.SetActive(pages > 1);

        // the finger sweeps along the foot of the tile's dark stage, where a white hand reads best and the demo's
        // number stays in sight above it
        var finger = Ui.Node(tiles, "img_finger", new Vector2(150, -20), new Vector2(120, 120));
        var press = Ui.Circle(finger, "press", new Vector2(-18, 44), 64, Color.White.WithAlpha(0.3f));
        press.OutlineWidth = 4;
        press.OutlineColor = Color.White.WithAlpha(0.7f);
        press.RaycastTarget = false;
        Ui.IconImage(finger, "hand", Icon.Finger, Vector2.Zero, 120, Color.White);

        // the game area and its pause button (drawn over the boards)
        var game = Ui.Node(root, "game", Vector2.Zero, Engine.DesignSize);
        // A sibling of the game node, not its child: hiding obj_game does not hide the button,
        // which is why GameList receives it separately.
        var pause = Ui.IconButton(root, "btn_pause", new Vector2(-306, 440), 76, Icon.Pause, ButtonStyle.Neutral);
        pause.OnClick.AddListener(list.OnClickPause);

        list.obj_list = tiles;
        list.obj_game = game;
        list.btn_pause = pause.Owner;
        list.obj_finger = finger;
        list.pageView = pager;
        root.SetActive(true);
        return root;
    }

    // ---------------------------------------------------------------- game 001's tile

    public static SceneObject BuildTile001(SceneObject? parent)
    {
        // a little row of the game's board with the swaying block in its middle
        var parts = GameTileFrame.Build(parent, "GameListItem001", HomeTexts.GameName001, HomeTexts.Play);
        // the two blocks that slide in for the merge moment stand under the middle one
        var sides = new List<(SceneObject, INumberTile?, Label?)>();
        // Gives x = -132 and 132, one cell and gap to either side, in line with the outer columns
        // of the stage. At y = 0 the blocks lie midway between the two rows at 66 and -66.
        // GameListItem001 plays the merge only when there are exactly two side blocks.
        foreach (int k in new[] { -1, 1 })
        {
            var side = Ui.Node(parts.Stage.Owner, k < 0 ? "side_left" : "side_right",
                new Vector2(k * (GameTileFrame.Cell + GameTileFrame.Gap), 0), new Vector2(130, 130));
            side.AddComponent(new CanvasGroup { BlocksRaycasts = false });
            var (tile, label) = DemoBlock(side);
            sides.Add((side, tile, label));
            // Stays hidden through the sway; the merge callback in GameListItem001 switches it on.
            // The position set here is the one it returns to on each loop.
            side.SetActive(false);
        }
        var block = Ui.Node(parts.Stage.Owner, "block", Vector2.Zero, new Vector2(150, 150));
        // the tile only shows the block: taps go to the tile, never to a block of the game
        block.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        // GameTileFrame.Build returned the root inactive, so the fields can be filled before the
        // component wakes.
        var item = parts.Root.AddComponent<GameListItem001>();
        // Taps start the game with this id, and the record is looked up by it.
        item.gameID = 1;
        item.block = block;
        (item.blockView, item.txt_block) = DemoBlock(block);
        item.sideBlocks.AddRange(sides);
        // Has to come last, since it wires the labels and taps and then activates the root.
        GameTileFrame.Finish(parts, item);
        return parts.Root;
    }

    /// <summary>A block of the game's own look filling the holder, or one in the shared number palette without it.</summary>
    private static (INumberTile? View, Label? Text) DemoBlock(SceneObject holder)
    {
        var res = Engine.Instance.Resources;
        // The game's block is optional here: if its template is not registered, view stays null
        // and the shared number tile is used.
        SceneObject? view = res.HasPrefab("Prefabs/G00101") ? res.Instantiate("Prefabs/G00101", holder) : null;
        // The stage is still inactive at this point, so a search that skipped inactive objects
        // would miss the number tile.
        if (view?.GetComponentInChildren<INumberTile>(includeInactive: true) is { } numberTile)
        {
            view.LocalPosition = Vector2.Zero;
            // Fits the block to the holder by width and uses the same factor for the height, so
            // the shape is kept: a view 100 wide in the holder of 150 is scaled by 1.5. The lower
            // limit of 1 prevents a division by zero for a view without width.
            float s = holder.Size.X / MathF.Max(1f, view.Size.X);
            view.LocalScale = new Vector2(s, s);
            // At most one half of the pair is set. GameListItem001.Show tries the view first and
            // then the label, and shows nothing if both are null.
            return (numberTile, null);
        }
        // The template exists but holds no number tile. It is removed at once so the replacement
        // is not stacked on top of it.
        if (view != null) SceneObject.DestroyImmediate(view);
        // The number given here is only the first one shown; PlayAnim writes the current best over
        // it.
        var tile = DialogViews.BuildNumberTile(holder, GameListItem001.MinShownNumber, doubling: false);
        return (null, tile.Find("txt_num")?.GetComponent<Label>());
    }

    // ---------------------------------------------------------------- effects

    /// <summary>"effect/eff_gem": one small flying diamond.</summary>
    public static SceneObject BuildGem(SceneObject? parent)
    {
        // Unlike the level-up effect, the gem has no component to wire, so it can be active from
        // the start.
        var root = Ui.Node(parent, "eff_gem", Vector2.Zero, new Vector2(56, 56));
        var glow = Ui.Circle(root, "glow", Vector2.Zero, 64, Theme.DiamondBlue.WithAlpha(0.45f));
        glow.Softness = 24;
        glow.RaycastTarget = false;
        Ui.IconImage(root, "icon", Icon.Diamond, Vector2.Zero, 52, Theme.DiamondBlue);
        return root;
    }

    /// <summary>"effect/eff_levelup": a short burst of rays and stars from the screen's centre.</summary>
    public static SceneObject BuildLevelUpEffect(SceneObject? parent)
    {
        // The burst's centre is 120 above the middle of its parent. The small size does not matter
        // to the look, since the parts are placed around this point.
        var root = Ui.Node(parent, "eff_levelup", new Vector2(0, 120), new Vector2(10, 10));
        // LevelUpBurst animates what its fields and lists hold when Start runs, so the root stays
        // inactive until they are filled.
        root.SetActive(false);
        var burst = root.AddComponent<LevelUpBurst>();
        var glow = Ui.Circle(root, "glow", Vector2.Zero, 520, Theme.Gold.WithAlpha(0.5f));
        glow.Softness = 240;
        glow.RaycastTarget = false;
        burst.glow = glow;
        var rays = Ui.Node(root, "rays", Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < LevelUpBurst.RayCount; i++)
        {
            // The arm turns at the centre and the ray hangs on it 200 further out, so rotating the
            // arm swings the ray around the middle. Twelve arms stand 30 degrees apart, and each
            // ray reaches from 80 to 320 from the centre.
            var arm = Ui.Node(rays, "ray" + i, Vector2.Zero, new Vector2(10, 10));
            arm.LocalRotation = i * 360f / LevelUpBurst.RayCount;
            var ray = Ui.Panel(arm, "img", new Vector2(0, 200), new Vector2(26, 240), Color.White.WithAlpha(0.55f), 13);
            // The lower end is the one nearer the centre, so each ray fades out towards the glow.
            ray.BottomColor = Theme.Gold.WithAlpha(0f);
            ray.RaycastTarget = false;
            burst.rays.Add(ray);
        }
        burst.rayRoot = rays;
        for (int i = 0; i < LevelUpBurst.StarCount; i++)
        {
            // Sizes repeat as 44, 54, 64 and the colours alternate. The stars all start in the
            // centre; Start sends them outwards.
            var star = Ui.IconImage(root, "star" + i, Icon.Star, Vector2.Zero, 44 + (i % 3) * 10,
                i % 2 == 0 ? Theme.Gold : Color.White);
            burst.stars.Add(star);
        }
        root.SetActive(true);
        return root;
    }
}

/// <summary>The level-up effect's animation: rays turn and fade, stars fly out and fade, all within about 1.5 s.</summary>
public sealed class LevelUpBurst : Behaviour
{
    public const int RayCount = 12;
    public const int StarCount = 10;

    public Image glow = null!;
    public SceneObject rayRoot = null!;
    public readonly List<Image> rays = new();
    public readonly List<Image> stars = new();

    /// <summary>
    /// Starts all tweens side by side. The glow's fade (0.3 + 1.2) and the turning of the rays end
    /// last, at 1.5 s; the ray fades end at 1.4 s and the star fades at 1.3 s. Start does not
    /// remove the object afterwards.
    /// </summary>
    protected override void Start()
    {
        glow.Owner.LocalScale = new Vector2(0.3f, 0.3f);
        glow.Owner.DoScale(1.2f, 0.5f).SetEase(Ease.OutBack);
        glow.DoFade(0f, 1.2f).SetDelay(0.3f);

        rayRoot.LocalScale = new Vector2(0.2f, 0.2f);
        rayRoot.DoScale(1.3f, 0.6f).SetEase(Ease.OutCubic);
        // Turns the common parent, so the rays keep their spacing while each fades by itself.
        rayRoot.DoRotate(40f, 1.5f).SetRelative().SetEase(Ease.Linear);
        foreach (var r in rays) r.DoFade(0f, 0.9f).SetDelay(0.5f);

        for (int i = 0; i < stars.Count; i++)
        {
            var star = stars[i].Owner;
            // Spreads the stars evenly, starting at 18 degrees: ten stars stand at 18, 54, 90 and
            // so on, converted to radians for Cos and Sin.
            float angle = (i * 360f / stars.Count + 18f) * MathF.PI / 180f;
            // The distance cycles through 230, 300 and 370 so the stars do not form a plain ring.
            // Star 0 ends near (219, 71).
            float reach = 230f + (i % 3) * 70f;
            star.LocalScale = new Vector2(0.3f, 0.3f);
            star.DoLocalMove(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, 0.8f).SetEase(Ease.OutCubic);
            star.DoScale(1f, 0.4f).SetEase(Ease.OutBack);
            star.DoRotate(i % 2 == 0 ? 90f : -90f, 1.2f).SetRelative();
            // The fade starts at 0.7 s, just before the flight ends at 0.8 s, so the star is seen
            // nearly all the way out.
            stars[i].DoFade(0f, 0.6f).SetDelay(0.7f);
        }
    }
}
