/*
 * Builds the power-up buttons, surprise box, coin flights, connection lines and tutorial tip into
 * the hex scene and joins them to the board. HexExtras.Build makes the nodes, fills the
 * components' fields by hand and adds PowerUpHub once the controllers exist. The hub subscribes in
 * Awake, restores saved undo and box state in Start and lets go of its events in OnDestroy. In
 * between, board, balance and video events lead to RefreshAll, which has each power-up redraw
 * itself, while keys call the same handlers as clicks. Build needs a HUD panel whose HUD component
 * already has its diamond icon.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.Hex;

/// <summary>The text ids of the power-ups, the surprise box and the tutorial (rows in Language.hex_powerups.json).</summary>
public static class PowerUpTexts
{
    public const string NotEnoughDiamonds = "TXT_NO_50001";
    public const string TipDrag = "TXT_NO_70102";
    public const string TipTap = "TXT_NO_70103";
    public const string TipMerge = "TXT_NO_70104";
    public const string BoxTitle = "TXT_NO_70105";
    public const string WatchToOpen = "TXT_NO_70106";
    public const string Get = "TXT_NO_70107";
    public const string BoxFull = "TXT_NO_70108";
    public const string UndoCharges = "TXT_NO_70109";
    /// <summary>The same for a prize of one.</summary>
    public const string UndoCharge = "TXT_NO_70112";
    public const string Diamonds = "TXT_NO_70110";
    public const string HammerHint = "TXT_NO_70111";
}

/// <summary>
/// Ties the power-ups, the box, the coin flights, the lines and the tutorial to the board: every button refreshes
/// when a group is made, when the board rests and when the balance changes; the undo snapshot is taken at every
/// release; T, H, U and B work the buttons; Escape first puts an armed hammer away or closes the surprise panel.
/// </summary>
public sealed class PowerUpHub : Behaviour
{
    private static PowerUpHub? _instance;

    static PowerUpHub()
    {
        // The static field outlives a scene, so an engine reset has to clear it.
        Engine.Resetting += () => _instance = null;
    }

    /// <summary>
    /// A destroyed hub reads as null, so callers need no IsDestroyed test of their own.
    /// </summary>
    public static PowerUpHub? Instance => _instance is { IsDestroyed: false } h ? h : null;

    public TrashController trash = null!;
    public HammerController hammer = null!;
    public UndoController undo = null!;
    public SurpriseBoxController box = null!;
    public SurpriseBoxPanel surprisePanel = null!;
    public SceneObject hammerHint = null!;
    public HexGridManager grid = null!;

    private bool _subscribed;
    /// <summary>
    /// The handlers are held in fields so that OnDestroy removes the very instances Awake added.
    /// </summary>
    private Action? _spawned, _rest, _refresh;
    private Action<HexBoard, HexGroup>? _released;
    private Action<HexTake>? _taken;
    private Action<int, bool>? _added;
    private Action<int>? _spent, _score;
    private Action<Key>? _key;
    private Func<bool>? _back;

    protected override void Awake()
    {
        _instance = this;
        _spawned = OnSpawned;
        _rest = OnRest;
        _refresh = RefreshAll;
        // The lambda looks up undo when the event fires, not when it is made here.
        _released = (board, group) => undo.UpdateHexGrid(board, group);
        _taken = take =>
        {
            // Undo hears of the take first, so the refresh after it draws the undo button from the
            // new state.
            undo.OnTaken(take);
            // the board is busy from the take until it rests: the buttons that wait for rest show it
            RefreshAll();
        };
        _added = (_, _) => RefreshAll();
        _spent = _ => RefreshAll();
        _score = s => box.Refresh(s);
        _key = OnKey;
        _back = OnBack;
        grid.Spawned += _spawned;
        grid.AtRest += _rest;
        grid.Released += _released;
        grid.Taken += _taken;
        _subscribed = true;
        GlobalEventHandle.AddDiamondHandle += _added;
        GlobalEventHandle.ConsumeDiamondHandle += _spent;
        GlobalEventHandle.OnVideoLoaded += _refresh;
        GlobalEventHandle.OnRefreshUndo += _refresh;
        Engine.Instance.KeyPressed += _key;
    }

    protected override void Start()
    {
        // Start relies on a GameManager being there already; without one the next line throws.
        var gm = GameManager.Instance!;
        gm.BackFirst.Add(_back!);
        // Undo and box take up their saved state before RefreshAll, so the buttons' first look
        // already shows it.
        undo.RestoreSavedHexGrid(gm.Resumed);
        box.Init(gm.Resumed);
        RefreshAll();
    }

    protected override void OnDestroy()
    {
        // If a newer hub has woken in the meantime, the field belongs to that one and must stay.
        if (ReferenceEquals(_instance, this)) _instance = null;
        // A hub destroyed before it woke has subscribed to nothing.
        if (!_subscribed) return;
        _subscribed = false;
        grid.Spawned -= _spawned;
        grid.AtRest -= _rest;
        grid.Released -= _released;
        grid.Taken -= _taken;
        GlobalEventHandle.AddDiamondHandle -= _added;
        GlobalEventHandle.ConsumeDiamondHandle -= _spent;
        GlobalEventHandle.OnVideoLoaded -= _refresh;
        GlobalEventHandle.OnRefreshUndo -= _refresh;
        Engine.Instance.KeyPressed -= _key;
        // The manager may be gone before the hub when a scene is torn down, and its list with it.
        GameManager.Instance?.BackFirst.Remove(_back!);
    }

    private void OnSpawned()
    {
        RefreshAll();
        // A new group is a moment when the score may have moved, so the box is given the current
        // one, or 0 without a manager.
        box.Refresh(GameManager.Instance?.ScoreMngr.Score ?? 0);
    }

    private void OnRest()
    {
        // Hammer and undo settle their own state at rest first; refreshing before that would draw
        // the buttons from the busy board.
        hammer.OnBoardRest();
        undo.OnBoardRest();
        RefreshAll();
    }

    public void RefreshAll()
    {
        if (GameManager.Instance == null) return;
        trash.Refresh();
        hammer.Refresh();
        undo.Refresh();
        // Read after hammer.Refresh, so that a change made there shows in the hint at once.
        hammerHint.SetActive(hammer.canClick);
    }

    /// <summary>
    /// Keys go through the click handlers, so whatever conditions those set hold for both. The
    /// letters drawn on the buttons are set separately in HexExtras and must be changed along with
    /// these cases.
    /// </summary>
    private void OnKey(Key k)
    {
        switch (k)
        {
            case Key.T: trash.OnClickTrashBtn(); break;
            case Key.H: hammer.OnClickHammer(); break;
            case Key.U: undo.OnClickUndo(); break;
            case Key.B: box.ClickSurpriseBox(); break;
        }
    }

    /// <summary>
    /// Returns true when the press was used here. One press undoes one thing, the hammer first:
    /// with the hammer armed and the panel open, the first Escape disarms and the second closes.
    /// </summary>
    private bool OnBack()
    {
        if (hammer.canClick)
        {
            hammer.Unclick();
            return true;
        }
        if (surprisePanel.IsOpen)
        {
            surprisePanel.OnClickCloseBtn();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Arming or disarming the hammer need not raise any event the hub listens to, so the hint is
    /// matched to it every frame.
    /// </summary>
    protected override void Update() => hammerHint.SetActive(hammer.canClick);
}

/// <summary>Builds the power-up buttons, the surprise box with its panel, the coin flights, the lines and the tutorial into the scene.</summary>
public static class HexExtras
{
    /// <summary>
    /// Two columns mirrored at x 275, with rows 140 apart. A price tag reaches 74 below its
    /// button's centre, so trash's ends at -404, and the hammer button begins at -470 + 52 = -418:
    /// 14 units stay free. Larger buttons or closer rows would overlap.
    /// </summary>
    public static readonly Vector2 TrashPos = new(-275, -330);
    public static readonly Vector2 HammerPos = new(-275, -470);
    public static readonly Vector2 UndoPos = new(275, -330);
    public static readonly Vector2 BoxPos = new(275, -470);
    public const float ButtonSize = 104f;

    public static void Build(SceneObject canvas, HexGridManager grid, SceneObject root, PanelManager panels)
    {
        var hud = panels.hudPanel;
        var hudComp = hud.GetComponent<HUD>()!;

        var lines = grid.Owner.AddComponent<ConnectionManager>();
        lines.grid = grid;

        var flights = Ui.Node(canvas, "coins", Vector2.Zero, Engine.DesignSize).AddComponent<CoinFlights>();
        flights.obj_icon = hudComp.obj_icon;
        flights.grid = grid;

        var trash = PriceButton<TrashController>(hud, "btn_trash", TrashPos, Icon.Trash, "T", out var trashParts);
        trash.coinLabel = trashParts.coin;
        trash.adLabel = trashParts.ad;
        trash.text_price = trashParts.price;
        trash.button.OnClick.AddListener(trash.OnClickTrashBtn);

        var hammer = PriceButton<HammerController>(hud, "btn_hammer", HammerPos, Icon.Hammer, "H", out var hammerParts);
        hammer.coinLabel = hammerParts.coin;
        hammer.adLabel = hammerParts.ad;
        hammer.text_price = hammerParts.price;
        // Taken after RoundButton has coloured the button, so it holds the look of the unarmed
        // state.
        hammer.bodyColour = hammer.body.Color;
        hammer.button.OnClick.AddListener(hammer.OnClickHammer);
        // The swinging hammer hangs on the canvas, not under the button, so the button's
        // CanvasGroup does not fade it.
        var swing = Ui.IconImage(canvas, "hammer_anim", Icon.Hammer, HammerPos, 110, Color.Hex("#FFD76A"));
        hammer.hammerAnim = swing.Owner;
        var hammerHint = Ui.TextId(hud, "txt_hammer", PowerUpTexts.HammerHint, Theme.BodySize, Color.Hex("#FFD76A"),
            new Vector2(0, 488), new Vector2(640, 40));
        // The hint must not catch taps meant for what lies beneath it.
        hammerHint.RaycastTarget = false;
        hammerHint.Owner.SetActive(false);

        var undo = RoundButton<UndoController>(hud, "btn_undo", UndoPos, Icon.Undo, "U");
        // The count badge sits at the top right because RoundButton puts the key letter at the top
        // left.
        var back = Ui.Circle(undo.Owner, "number_bg", new Vector2(36, 36), 40, Color.Hex("#FF5D6C"));
        back.RaycastTarget = false;
        undo.numberBack = back.Owner;
        undo.text_count = Ui.Text(back.Owner, "text_count", "0", 24, Color.White, Vector2.Zero, new Vector2(40, 36));
        undo.button.OnClick.AddListener(undo.OnClickUndo);

        // Both positions are read once, here, as the places a won prize flies to. The undo button
        // and the HUD icon must therefore be in place before this call, and moving them later
        // would not move the targets.
        var (panel, card) = BuildSurprisePanel(canvas, undo.Owner.Position, hudComp.obj_icon.Position);
        // Listing the panel here lets CloseAllPanel hide it and TopOpen find it.
        panels.otherPanels.Add(panel.Owner);
        var box = BuildBox(hud, panel);

        var tip = BuildTip(canvas);

        // refusals ("not enough diamonds") show as toasts above everything, as in the home scene
        var toasts = Ui.Node(canvas, "ToastLayer", Vector2.Zero, Engine.DesignSize);
        toasts.SortingOrder = ShellLayers.ToastOrder;
        toasts.AddComponent<ToastManager>();

        // The hub's Awake uses grid and its Start uses undo, box and the rest, so these fields
        // must be filled before either runs.
        var hub = root.AddComponent<PowerUpHub>();
        hub.trash = trash;
        hub.hammer = hammer;
        hub.undo = undo;
        hub.box = box;
        hub.surprisePanel = panel;
        hub.grid = grid;
        hub.hammerHint = hammerHint.Owner;
        // The tip goes on root because its own hint node starts inactive, and a component there
        // would sleep with it.
        root.AddComponent(tip);
        _ = card;
    }

    /// <summary>
    /// Makes the button and fills the fields that every PowerUpButton shares; the caller adds the
    /// click handler and whatever is particular to its controller.
    /// </summary>
    private static T RoundButton<T>(SceneObject parent, string name, Vector2 pos, Icon icon, string key) where T : PowerUpButton, new()
    {
        var btn = Ui.IconButton(parent, name, pos, ButtonSize, icon, ButtonStyle.Primary);
        var c = btn.Owner.AddComponent<T>();
        c.button = btn;
        c.body = btn.GetComponent<Image>()!;
        c.group = btn.Owner.AddComponent<CanvasGroup>();
        // Relies on IconButton naming its picture child "icon"; under another name this fails with
        // a null reference.
        c.icon = btn.Owner.Find("icon")!.GetComponent<Image>()!;
        var k = Ui.Panel(btn.Owner, "key", new Vector2(-38, 38), new Vector2(30, 30), Color.Black.WithAlpha(0.45f), 8);
        k.RaycastTarget = false;
        Ui.Text(k.Owner, "txt", key, 20, Color.White.WithAlpha(0.9f), Vector2.Zero, new Vector2(30, 30));
        return c;
    }

    /// <summary>
    /// Adds a price tag to a round button. The parts are handed back because the shared base is
    /// also used by undo, which has no price; the caller stores them in its own controller.
    /// </summary>
    private static T PriceButton<T>(SceneObject parent, string name, Vector2 pos, Icon icon, string key,
        out (Label price, SceneObject coin, SceneObject ad) parts) where T : PowerUpButton, new()
    {
        var c = RoundButton<T>(parent, name, pos, icon, key);
        var tag = Ui.Panel(c.Owner, "price", new Vector2(0, -58), new Vector2(84, 32), Color.Hex("#1E1836").WithAlpha(0.9f), 16);
        tag.RaycastTarget = false;
        var coinRow = Ui.Node(tag.Owner, "coin", Vector2.Zero, new Vector2(84, 32));
        Ui.IconImage(coinRow, "icon", Icon.Diamond, new Vector2(-22, 0), 22, Theme.DiamondBlue);
        var price = Ui.Text(coinRow, "text_price", "0", 22, Color.White, new Vector2(12, 0), new Vector2(50, 30));
        // Lies on the same spot as the coin row, and both start active, so the controller has to
        // show one and hide the other.
        var ad = Ui.IconImage(tag.Owner, "ad", Icon.Video, Vector2.Zero, 24, Color.White);
        parts = (price, coinRow, ad.Owner);
        return c;
    }

    private static SurpriseBoxController BuildBox(SceneObject hud, SurpriseBoxPanel panel)
    {
        var holder = Ui.Node(hud, "btn_box", BoxPos, new Vector2(ButtonSize, ButtonSize));
        var img = holder.AddComponent<Image>();
        img.Shape = ShapeKind.Ellipse;
        img.Color = Color.Hex("#3B2F66");
        img.OutlineWidth = 3;
        img.OutlineColor = Color.Hex("#FFD76A").WithAlpha(0.7f);
        var btn = holder.AddComponent<Button>();
        var box = Ui.Node(holder, "box", Vector2.Zero, new Vector2(64, 64));
        // Two gifts of equal size lie on one spot: this faint one stays whole, while the gold one
        // sits inside a mask that the controller can resize to show how full the box is.
        var empty = Ui.IconImage(box, "empty", Icon.Gift, Vector2.Zero, 64, Color.White.WithAlpha(0.25f));
        empty.RaycastTarget = false;
        var mask = Ui.Node(box, "mask", Vector2.Zero, new Vector2(64, 64));
        mask.AddComponent<RectMask>();
        var fill = Ui.IconImage(mask, "fill", Icon.Gift, Vector2.Zero, 64, Color.Hex("#FFD76A"));
        var k = Ui.Panel(holder, "key", new Vector2(-38, 38), new Vector2(30, 30), Color.Black.WithAlpha(0.45f), 8);
        k.RaycastTarget = false;
        Ui.Text(k.Owner, "txt", "B", 20, Color.White.WithAlpha(0.9f), Vector2.Zero, new Vector2(30, 30));
        var c = holder.AddComponent<SurpriseBoxController>();
        c.mask = mask;
        c.surpriseBoxActive = fill.Owner;
        // Must equal the 64 used for the box, the mask and both icons, or the fill would not match
        // the picture.
        c.boxSize = 64;
        c.button = btn;
        c.box = box;
        c.panel = panel;
        btn.OnClick.AddListener(c.ClickSurpriseBox);
        return c;
    }

    /// <summary>
    /// undoAt and coinAt are passed on to the prize card as flight targets. The card is returned
    /// next to the panel component.
    /// </summary>
    private static (SurpriseBoxPanel panel, SceneObject card) BuildSurprisePanel(SceneObject canvas, Vector2 undoAt, Vector2 coinAt)
    {
        var root = Ui.Node(canvas, "surprise", Vector2.Zero, Engine.DesignSize);
        Ui.Dimmer(root);
        var card = Ui.Card(root, "card", new Vector2(0, 20), new Vector2(560, 640)).Owner;
        Ui.TextId(card, "title", PowerUpTexts.BoxTitle, Theme.TitleSize, Theme.TextDark, new Vector2(0, 250), new Vector2(460, 70));
        var p = root.AddComponent<SurpriseBoxPanel>();
        // Gives the panel the "Open" and "Close" triggers that PanelManager sends, with the card
        // scaling and the dimmer behind it staying at full size.
        PanelManager.Animate(root, card);

        var closedBox = Ui.IconImage(card, "obj_box", Icon.Gift, new Vector2(0, 60), 200, Color.Hex("#FFB84D"));
        // Shares its place with the closed box, so the two are meant to be shown in turn.
        var opened = Ui.Node(card, "obj_boxOpened", new Vector2(0, 60), new Vector2(220, 220));
        var glow = Ui.Circle(opened, "glow", Vector2.Zero, 230, Color.Hex("#FFE9A8").WithAlpha(0.6f));
        glow.Softness = 30;
        glow.RaycastTarget = false;
        Ui.IconImage(opened, "box", Icon.Gift, new Vector2(0, -40), 120, Color.Hex("#FFB84D"));

        var win = Ui.Node(card, "obj_win", Vector2.Zero, new Vector2(560, 640));
        Ui.TextId(win, "full", PowerUpTexts.BoxFull, Theme.BodySize, Theme.TextDark, new Vector2(0, -100), new Vector2(460, 50));
        // Enter never starts a video (as on the shell's offers): the ring and the key go to "Get" once it is won
        var ad = Ui.ButtonId(win, "btn_ad", new Vector2(0, -200), new Vector2(400, 100), ButtonStyle.Primary, PowerUpTexts.WatchToOpen, Icon.Video);
        ad.OnClick.AddListener(p.OnClickAdBtn);

        // Covers the same area as obj_win, with its button on the same spot as the video button;
        // showing both layers at once would stack the two.
        var get = Ui.Node(card, "obj_get", Vector2.Zero, new Vector2(560, 640));
        DefaultButton.Mark(Ui.ButtonId(get, "btn_get", new Vector2(0, -200), new Vector2(400, 100), ButtonStyle.Primary, PowerUpTexts.Get, Icon.Check))
            .OnClick.AddListener(p.OnClickGetBtn);

        Ui.IconButton(card, "btn_close", new Vector2(240, 280), 70, Icon.Close, ButtonStyle.Neutral).OnClick.AddListener(p.OnClickCloseBtn);

        // the prize card
        var prize = Ui.Panel(card, "prize", PrizeCardController.firstPosition, new Vector2(220, 150), Color.White, 24, 20, Color.Hex("#FFF3D6"));
        prize.OutlineWidth = 4;
        prize.OutlineColor = Color.Hex("#FFB84D");
        var pc = prize.Owner.AddComponent<PrizeCardController>();
        var coin = Ui.Node(prize.Owner, "obj_coin", Vector2.Zero, new Vector2(220, 150));
        Ui.IconImage(coin, "icon", Icon.Diamond, new Vector2(-50, 10), 70, Theme.DiamondBlue);
        pc.text_coin = Ui.Text(coin, "text_coin", "", 48, Theme.TextDark, new Vector2(40, 10), new Vector2(120, 70));
        Ui.TextId(coin, "what", PowerUpTexts.Diamonds, Theme.SmallSize, Theme.TextDark.WithAlpha(0.7f), new Vector2(0, -50), new Vector2(200, 30));
        var und = Ui.Node(prize.Owner, "obj_undo", Vector2.Zero, new Vector2(220, 150));
        Ui.IconImage(und, "icon", Icon.Undo, new Vector2(-50, 10), 66, Color.Hex("#8E6CFF"));
        pc.text_undo = Ui.Text(und, "text_undo", "", 48, Theme.TextDark, new Vector2(40, 10), new Vector2(120, 70));
        // The LanguageComponent is kept, not the label, so that the text id can change between the
        // plural and the form for a single charge.
        pc.what_undo = Ui.TextId(und, "what", PowerUpTexts.UndoCharges, Theme.SmallSize, Theme.TextDark.WithAlpha(0.7f), new Vector2(0, -50), new Vector2(200, 30))
            .Owner.GetComponent<LanguageComponent>()!;
        pc.obj_coin = coin;
        pc.obj_undo = und;
        pc.trans_parent = card;
        pc.flyLayer = canvas;
        pc.coinTarget = coinAt;
        pc.undoTarget = undoAt;
        pc.panel = p;

        p.obj_win = win;
        p.obj_get = get;
        p.obj_box = closedBox.Owner;
        p.obj_boxOpened = opened;
        p.prizeCardController = pc;
        p.adButton = ad.GetComponent<Image>()!;
        // Hidden last, when the panel and the prize card have their fields, so the first opening
        // finds them filled.
        root.SetActive(false);
        return (p, card);
    }

    private static TipController BuildTip(SceneObject canvas)
    {
        var hint = Ui.Node(canvas, "tip", Vector2.Zero, new Vector2(600, 400));
        // the bubble stands at the screen's foot, in the key line's place (the line steps aside while it shows):
        // the only strip clear of the board, the rotator and the power-up buttons
        var bubble = Ui.Panel(hint, "bubble", Vector2.Zero, new Vector2(690, 64), Color.Black.WithAlpha(0.55f), 32);
        bubble.RaycastTarget = false;
        var text = Ui.Text(bubble.Owner, "text", "", Theme.BodySize, Color.White, Vector2.Zero, new Vector2(670, 56));
        var thumb = Ui.IconImage(hint, "thumb", Icon.Finger, new Vector2(20, -30), 96, Color.White);
        // The hint stays hidden until the controller shows it.
        hint.SetActive(false);
        // The key line is looked up by name, so it must be on the canvas before Build runs for the
        // tip to find it.
        return new TipController { hint = hint, thumb = thumb.Owner, text = text, keys = canvas.Find("txt_keys") };
    }
}
