/*
 * Shows the skins with their state and lets the player choose or unlock one. Skin.Build makes one
 * SkinItem row per palette in Theme.Skins, and InitUI sets each row's state from the owned skins
 * and the current skin in GM. Tapping an owned skin selects it; tapping a locked one opens
 * SkinUnLock, which is given Skin.Select as its callback, so a newly unlocked skin is put to use
 * at once. SkinUnLock must be given its skin through Init after it is shown. SkinPreview draws the
 * small picture that both the rows and the dialog use. Skin ids start at 1, while the arrays of
 * palettes, names and prices start at 0.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// The skins page: one row per skin (row i shows skin i + 1) with its preview and its state (in use, owned,
/// locked with its price). Choosing an owned skin selects it; choosing a locked one opens the unlock dialog.
/// </summary>
public sealed class Skin : Behaviour
{
    public const string Prefab = "Prefabs/skin";

    /// <summary>
    /// Build fills this before the page is attached, because Awake adds the click listeners by
    /// walking the list.
    /// </summary>
    public readonly List<SkinItem> items = new();
    public Button btn_return = null!;

    protected override void Awake()
    {
        btn_return.OnClick.AddListener(OnClickReturn);
        foreach (var item in items)
        {
            // The id is read once here, so changing a row's SkinID later would not change what its
            // tap selects.
            int id = item.SkinID;
            item.btn_select.OnClick.AddListener(() => OnClickSkin(id));
        }
    }

    protected override void OnEnable()
    {
        PageKit.RegisterBack();
        // Runs on every enable, so changes made to the skins while the page was hidden show up.
        InitUI();
    }

    /// <summary>Each row shows whether its skin is in use, owned or locked.</summary>
    public void InitUI()
    {
        var gm = GM.Instance;
        foreach (var item in items)
        {
            int id = item.SkinID;
            bool owned = gm.SkinData.Contains(id);
            // Ownership is tested first, so a skin that is not owned shows as locked even if it is
            // the current one. With skins 1 and 3 owned and 3 current, the rows read owned,
            // locked, in use.
            item.SetStatus(!owned ? SkinItem.Locked : id == gm.SkinID ? SkinItem.InUse : SkinItem.Owned);
        }
    }

    public void OnClickSkin(int id)
    {
        var gm = GM.Instance;
        // The skin in use needs neither selecting nor unlocking, so its tap ends here.
        if (id == gm.SkinID) return;
        if (gm.SkinData.Contains(id))
        {
            Select(id);
            return;
        }
        // Each step may give null, and then the tap simply does nothing. Select goes along as the
        // callback that the dialog calls after a successful unlock.
        var dialog = DialogManager.Instance?.Show(SkinUnLock.Prefab);
        dialog?.GetComponent<SkinUnLock>()?.Init(id, Select);
    }

    private void Select(int id)
    {
        GM.Instance.SetLocalSkinID(id);
        // The dialog can call this after the page has been destroyed. The choice is still stored;
        // only the repaint is skipped.
        if (!IsDestroyed) InitUI();
    }

    public void OnClickReturn() => PageKit.GoBack();

    public static SceneObject Build(SceneObject? parent)
    {
        var root = PageKit.Root(parent, "skin");
        var (ret, _) = PageKit.Header(root, PageTexts.SkinTitle);
        // Created before the rows so that it can collect them, but attached only after the loop,
        // when the list is complete.
        var page = new Skin { btn_return = ret };
        // The palettes set the number of rows. Each row also reads PageTexts.SkinNames at the same
        // index, so a new palette needs a name as well.
        int count = Theme.Skins.Length;
        const float rowHeight = 300, gap = 24;
        float top = PageKit.HeaderY - 76;
        for (int i = 0; i < count; i++)
        {
            // The row's centre: half a row below top, then 324 further down for each row. The
            // centres lie 150, 474 and 798 below top for the first three.
            float y = top - rowHeight / 2 - i * (rowHeight + gap);
            page.items.Add(SkinItem.Build(root, i + 1, new Vector2(0, y), new Vector2(640, rowHeight)));
        }
        root.AddComponent(page);
        return root;
    }
}

/// <summary>One skin's row: preview, name, and the picture of its state.</summary>
public sealed class SkinItem : Behaviour
{
    /// <summary>
    /// These values are also indexes into obj_status, so their order must match the array filled in
    /// Build.
    /// </summary>
    public const int Owned = 0;
    public const int InUse = 1;
    public const int Locked = 2;

    /// <summary>
    /// Counts from 1, so the matching palette, name and price are at SkinID - 1.
    /// </summary>
    public int SkinID;
    public Button btn_select = null!;
    public Image img_card = null!;
    /// <summary>The status pictures, by status: owned, in use, locked.</summary>
    public SceneObject[] obj_status = Array.Empty<SceneObject>();

    public int Status { get; private set; } = -1;

    public void SetStatus(int status)
    {
        Status = status;
        // The pictures lie on top of each other, so only the one for this status may be active. A
        // status outside the array hides them all.
        for (int i = 0; i < obj_status.Length; i++) obj_status[i].SetActive(i == status);
        // The outline colour is set once in Build; the width alone decides whether the frame is
        // seen.
        img_card.OutlineWidth = status == InUse ? 6 : 0;
    }

    /// <summary>
    /// Needs a skinId from 1 up to the number of palettes and names; anything else fails on the
    /// array lookups.
    /// </summary>
    public static SkinItem Build(SceneObject parent, int skinId, Vector2 pos, Vector2 size)
    {
        var card = PageKit.Card(parent, "item" + skinId, pos, size, 34);
        card.OutlineColor = Theme.Success;
        var select = card.Owner.AddComponent<Button>();
        select.PressedScale = 0.97f;
        select.Owner.AddComponent<PlayButtonSound>();
        var palette = Theme.Skins[skinId - 1];

        SkinPreview.Build(card.Owner, "img_preview", palette, new Vector2(-182, 0), new Vector2(196, 254));

        DialogViews.Translated(card.Owner, "txt_name", PageTexts.SkinNames[skinId - 1], Theme.HeadingSize, Theme.TextDark,
            new Vector2(110, 64), new Vector2(330, 64));
        // the skin's own colours as a strip of swatches
        var swatches = Ui.Node(card.Owner, "obj_swatch", new Vector2(110, 4), new Vector2(300, 34));
        var colours = new[] { palette.BackgroundTop, palette.BackgroundBottom, palette.Accent, palette.BoardCell };
        for (int i = 0; i < colours.Length; i++)
        {
            // Subtracting 1.5 centres four swatches around zero: they land at -69, -23, 23 and 69.
            // Another number of colours needs another offset.
            var s = Ui.Circle(swatches, "c" + i, new Vector2((i - 1.5f) * 46, 0), 30, colours[i]);
            s.RaycastTarget = false;
            s.OutlineWidth = 2;
            s.OutlineColor = Color.White;
        }

        // All three status pictures share this place and size, because SetStatus shows one at a
        // time.
        var statusPos = new Vector2(110, -78);
        var statusSize = new Vector2(250, 80);
        var owned = Pill(card.Owner, "obj_owned", statusPos, statusSize, ButtonStyle.Secondary, PageTexts.Use, Icon.Palette);
        var inUse = Pill(card.Owner, "obj_inuse", statusPos, statusSize, ButtonStyle.Primary, PageTexts.InUse, Icon.Check);
        var locked = LockedPill(card.Owner, statusPos, statusSize, SkinUnLock.PriceOf(skinId));

        var item = card.Owner.AddComponent(new SkinItem
        {
            SkinID = skinId, btn_select = select, img_card = card, obj_status = new[] { owned, inUse, locked },
        });
        // A starting state so that the three pictures do not show together; the page's InitUI sets
        // the real one.
        item.SetStatus(Locked);
        return item;
    }

    // a button-shaped picture: the whole row takes the click
    private static SceneObject Pill(SceneObject parent, string name, Vector2 pos, Vector2 size, ButtonStyle style, string textId, Icon icon)
    {
        var btn = PageKit.TextButton(parent, name, pos, size, style, textId, icon, Theme.CaptionSize + 2);
        // TextButton is used only for its look. With the button component removed and the image
        // ignoring taps, a press reaches the row's own button.
        Behaviour.DestroyComponent(btn);
        btn.Owner.GetComponent<Image>()!.RaycastTarget = false;
        return btn.Owner;
    }

    private static SceneObject LockedPill(SceneObject parent, Vector2 pos, Vector2 size, int price)
    {
        var (top, bottom, fg) = Theme.ButtonColours(ButtonStyle.Warning);
        var pill = Ui.Panel(parent, "obj_locked", pos, size, top, size.Y / 2, 14, bottom);
        pill.RaycastTarget = false;
        Ui.IconImage(pill.Owner, "icon_lock", Icon.Lock, new Vector2(-82, 0), 44, fg);
        Ui.IconImage(pill.Owner, "icon_diamond", Icon.Diamond, new Vector2(-20, 0), 40, Theme.DiamondBlue);
        // The price is a plain number, not a translated text; the invariant culture keeps its
        // format the same on every system.
        var text = Ui.Text(pill.Owner, "txt_price", price.ToString(CultureInfo.InvariantCulture), Theme.BodySize, fg,
            new Vector2(50, 0), new Vector2(100, 60), TextAnchor.MiddleLeft);
        Ui.Legible(text, bottom);
        return pill.Owner;
    }
}

/// <summary>A small picture of the home screen in a skin's colours: background, top bar, a board with tiles, a button.</summary>
public static class SkinPreview
{
    /// <summary>
    /// Draws a picture only: its panels ignore taps, so one placed on a row does not block the
    /// row's button.
    /// </summary>
    public static SceneObject Build(SceneObject parent, string name, Theme.SkinPalette p, Vector2 pos, Vector2 size)
    {
        var screen = Ui.Panel(parent, name, pos, size, p.BackgroundTop, 26, 10, p.BackgroundBottom);
        screen.RaycastTarget = false;
        var o = screen.Owner;
        var bar = Ui.Panel(o, "bar", new Vector2(0, size.Y / 2 - 22), new Vector2(size.X - 20, 26), p.Bar, 13);
        bar.RaycastTarget = false;
        Ui.IconImage(bar.Owner, "gem", Icon.Diamond, new Vector2(-size.X / 2 + 34, 0), 18, Theme.DiamondBlue);

        // The board is square and sized from the width alone. At 196 wide it is 160, and each cell
        // is (160 - 16) / 3 = 48, so a preview that is too short would push the board into the bar
        // and the button.
        float board = size.X - 36;
        var plate = Ui.Panel(o, "board", new Vector2(0, 12), new Vector2(board, board), p.BoardBack, 16);
        plate.RaycastTarget = false;
        float cell = (board - 16) / 3f;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                // Column 1 and row 1 sit in the middle. Row 0 gets the positive y, so it is the
                // top row.
                var at = new Vector2((c - 1) * cell, (1 - r) * cell);
                // Counting cells 0 to 8 from the top left, this picks 0, 4, 5 and 8. Cells 4 and 5
                // are in the middle row and take the accent colour; 0 and 8 take the tile colour,
                // and the rest stay empty board cells.
                bool tile = (r * 3 + c) % 4 == 0 || r * 3 + c == 5;
                var img = Ui.Panel(plate.Owner, "c" + (r * 3 + c), at, new Vector2(cell - 6, cell - 6),
                    tile ? (r == 1 ? p.Accent : p.TileBack) : p.BoardCell, 8);
                img.RaycastTarget = false;
            }
        var button = Ui.Panel(o, "button", new Vector2(0, -size.Y / 2 + 28), new Vector2(size.X * 0.6f, 30), p.Accent, 15, 0, p.AccentDark);
        button.RaycastTarget = false;
        return o;
    }
}

/// <summary>
/// The unlock dialog ("skinBuy"): the skin's picture and price; buy it with diamonds or unlock it with a video.
/// </summary>
public sealed class SkinUnLock : Behaviour
{
    public const string Prefab = "Prefabs/skinBuy";

    /// <summary>Price per skin (index = skin id − 1): the first skin is free.</summary>
    public static readonly int[] prices = { 0, 50, 100 };

    public SceneObject[] img_skins = Array.Empty<SceneObject>();
    public LanguageComponent txt_name = null!;
    public Label txt_price = null!;
    public Image img_video = null!;
    public Button btn_buy = null!;
    public Button btn_video = null!;
    public Button btn_close = null!;

    /// <summary>
    /// Called with the skin id after the skin has been added and before the dialog closes.
    /// </summary>
    public Action<int>? OnUnlockSuccess;
    public int SkinID { get; private set; }

    private bool m_closed;
    private readonly VideoLoadedHook m_videoLoaded = new();

    /// <summary>
    /// Skin 2 gives prices[1] = 50. An id outside the table gives 0 instead of an index error, so a
    /// new skin needs its own entry here to have a price.
    /// </summary>
    public static int PriceOf(int skinId) => skinId >= 1 && skinId <= prices.Length ? prices[skinId - 1] : 0;

    protected override void Awake()
    {
        btn_buy.OnClick.AddListener(OnClickBuy);
        btn_video.OnClick.AddListener(OnClickVideo);
        btn_close.OnClick.AddListener(OnClickClose);
    }

    protected override void OnEnable()
    {
        // Only listens; the first painting is left to Init, because the price depends on the skin
        // it sets.
        m_videoLoaded.On(RefreshVideoStatus);
    }

    protected override void OnDisable() => StopListening();
    protected override void OnDestroy() => StopListening();

    private void StopListening() => m_videoLoaded.Off();

    /// <summary>
    /// Points the dialog at one skin: its picture, name and price, and who is told of the unlock.
    /// To be called after the dialog is shown, since until then SkinID is 0 and no picture is
    /// visible.
    /// </summary>
    public void Init(int skinID, Action<int>? callBack)
    {
        SkinID = skinID;
        OnUnlockSuccess = callBack;
        for (int i = 0; i < img_skins.Length; i++) img_skins[i].SetActive(i == skinID - 1);
        // An id without a name keeps the text that is already there instead of failing on the
        // lookup.
        if (skinID >= 1 && skinID <= PageTexts.SkinNames.Length) txt_name.SetText(PageTexts.SkinNames[skinID - 1]);
        txt_price.Text = PriceOf(skinID).ToString(CultureInfo.InvariantCulture);
        // Comes after SkinID is set, because the buy button's colour depends on that skin's price.
        RefreshVideoStatus();
    }

    /// <summary>The video button is grey while no rewarded video is ready, the buy button while diamonds are short.</summary>
    public void RefreshVideoStatus()
    {
        if (IsDestroyed) return;
        PageKit.SetVideoLook(img_video, AdManager.Instance.CheckVideo());
        // Repainted only by Init and when a video loads, so it can lag behind the diamond count;
        // OnClickBuy therefore checks for itself.
        GreyLook.Set(btn_buy.GetComponent<Image>()!, GM.Instance.IsFullDiamond(PriceOf(SkinID)), GreyLook.NoDiamonds);
    }

    public void OnClickBuy()
    {
        // A purchase ends by closing the dialog, which sets this flag, so a quick second tap
        // cannot spend the diamonds twice.
        if (m_closed) return;
        var gm = GM.Instance;
        int price = PriceOf(SkinID);
        // short of diamonds the button is grey, and its tap has said so
        if (!gm.IsFullDiamond(price)) return;
        gm.ConsumeDiamond(price);
        Unlock();
    }

    /// <summary>Asks for a rewarded video; its reward unlocks the skin.</summary>
    public void OnClickVideo()
    {
        if (m_closed) return;
        // Unlock runs only when the reward is paid. It does not look at m_closed, so a reward that
        // arrives after the dialog was closed still adds the skin.
        AdManager.Instance.ShowVideo(Unlock);
    }

    public void OnClickClose() => Close();

    private void Unlock()
    {
        // Must come before the callback: the page's Select repaints the rows from the owned skins,
        // and the new skin would otherwise still show as locked.
        GM.Instance.AddSkin(SkinID);
        OnUnlockSuccess?.Invoke(SkinID);
        Close();
    }

    private void Close()
    {
        if (m_closed) return;
        // Set before the dialog is taken down, so a call that comes back here during closing
        // returns at once.
        m_closed = true;
        // With a late reward the dialog's object may already be gone, and then there is nothing
        // left to close.
        if (!Owner.IsDestroyed) DialogManager.CloseOrDestroy(Owner);
    }

    public static SceneObject Build(SceneObject? parent)
    {
        var card = DialogViews.Card(parent, "skinBuy", new Vector2(600, 820)).Owner;
        DialogViews.Badge(card, Icon.Palette, ButtonStyle.Video);
        DialogViews.Translated(card, "txt_title", PageTexts.UnlockTitle, Theme.HeadingSize, Theme.TextDark,
            new Vector2(0, 300), new Vector2(460, 64));
        var close = PageKit.CloseButton(card, "btn_close", new Vector2(272, 380));

        // One preview per skin, all in the same place and all hidden; Init shows the one that
        // matches the chosen skin.
        var skins = new SceneObject[Theme.Skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            skins[i] = SkinPreview.Build(card, "img_skin" + (i + 1), Theme.Skins[i], new Vector2(0, 84), new Vector2(220, 286));
            skins[i].SetActive(false);
        }
        // The first skin's name only fills the label until Init sets the right one, as the "0"
        // does for the price.
        var name = DialogViews.Translated(card, "txt_name", PageTexts.SkinNames[0], Theme.BodySize, Theme.TextDark,
            new Vector2(0, -94), new Vector2(400, 50));

        var priceRow = Ui.Panel(card, "obj_price", new Vector2(0, -166), new Vector2(220, 76), Theme.CardInset, 38).Owner;
        Ui.IconImage(priceRow, "icon", Icon.Diamond, new Vector2(-50, 0), 48, Theme.DiamondBlue);
        var price = Ui.Text(priceRow, "txt_price", "0", Theme.HeadingSize, Theme.TextDark, new Vector2(24, 0),
            new Vector2(110, 64), TextAnchor.MiddleLeft);

        // The two buttons are 252 wide and centred at -136 and 136, which leaves 20 between them
        // and 38 to each edge of the card.
        var buy = PageKit.TextButton(card, "btn_buy", new Vector2(-136, -294), new Vector2(252, 100), ButtonStyle.Warning,
            PageTexts.Buy, Icon.Diamond);
        var video = PageKit.TextButton(card, "btn_video", new Vector2(136, -294), new Vector2(252, 100), ButtonStyle.Video,
            PageTexts.WatchVideo, Icon.Video, Theme.CaptionSize + 2);
        buy.Owner.AddComponent<PlayButtonSound>();
        video.Owner.AddComponent<PlayButtonSound>();

        // Attached after everything is built, since Awake adds listeners to the three buttons and
        // Init writes to the labels and pictures.
        card.AddComponent(new SkinUnLock
        {
            img_skins = skins, txt_name = name, txt_price = price, img_video = video.GetComponent<Image>()!,
            btn_buy = buy, btn_video = video, btn_close = close,
        });
        return card;
    }
}
