/*
 * Assembles the shell's modal cards, the toast and the number tile out of Ui primitives. A dialog
 * builder lays out a card, then its badge, title, body and buttons, and finally attaches the
 * behaviour that runs it, with the widgets that behaviour drives already in its fields.
 * DialogManager instantiates the dialog builders through the template registry with no parent and
 * moves the card onto a mask afterwards, while Finish calls BuildNumberTile directly. Positions
 * are offsets from the parent's centre with y pointing up, so a card 450 high runs from -225 to
 * 225. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell;

/// <summary>
/// The dialogs' layouts, built in code: a rounded card with a round badge on its top edge, a title,
/// the body, and one clear primary button. Every dialog root is named after its template.
/// </summary>
public static class DialogViews
{
    /// <summary>
    /// Diameter of the coloured disc; the rim, the icon and so the whole badge scale from it.
    /// </summary>
    public const float BadgeSize = 116;
    public const float ToastHeight = 76;

    private static readonly Color ToastBack = Color.Hex("#2B2346").WithAlpha(0.92f);

    // ---------------------------------------------------------------- shared parts

    /// <summary>The dialogs' card: rounded, with a soft gradient and shadow.</summary>
    internal static Image Card(SceneObject? parent, string name, Vector2 size) =>
        Ui.Panel(parent, name, Vector2.Zero, size, Theme.Card, Theme.CardRadius, 36, Color.Hex("#F1ECF8"));

    /// <summary>A round gradient badge with an icon, sitting on the card's top edge.</summary>
    internal static Image Badge(SceneObject card, Icon icon, ButtonStyle style)
    {
        // The style supplies both gradient colours, so a badge matches buttons of the same style;
        // the third colour is not needed here.
        var (top, bottom, _) = Theme.ButtonColours(style);
        // Half the card's height puts the badge's centre on the top edge, so half of it stands
        // above the card: 225 for a card 450 high.
        float y = card.Size.Y / 2;
        // The ring is 14 wider than the disc and has the card's colour, which leaves a rim 7 wide
        // around the disc (130 against 116). Disc and icon hang below the ring, so moving the ring
        // moves the whole badge.
        var ring = Ui.Circle(card, "badge", new Vector2(0, y), BadgeSize + 14, Theme.Card);
        ring.ShadowSoftness = 18;
        ring.ShadowOffset = new Vector2(0, -5);
        ring.RaycastTarget = false;
        var disc = Ui.Circle(ring.Owner, "disc", Vector2.Zero, BadgeSize, top);
        disc.BottomColor = bottom;
        disc.RaycastTarget = false;
        Ui.IconImage(disc.Owner, "icon", icon, Vector2.Zero, BadgeSize * 0.52f, Theme.TextLight);
        return disc;
    }

    /// <summary>A label kept translated from a text id.</summary>
    public static LanguageComponent Translated(SceneObject parent, string name, string id, float size, Color color,
        Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false) =>
        Ui.TextId(parent, name, id, size, color, pos, box, align, wrap).Owner.GetComponent<LanguageComponent>()!;

    /// <summary>
    /// Leaves 40 free on both sides of the card, so a card 600 wide gets a title box of 520. The
    /// caption does not wrap and has to fit that width in each language.
    /// </summary>
    private static void Title(SceneObject card, string id, float y) =>
        Translated(card, "txt_title", id, Theme.HeadingSize, Theme.TextDark, new Vector2(0, y), new Vector2(card.Size.X - 80, 64));

    /// <summary>A pill button whose caption is a text id.</summary>
    private static Button TextButton(SceneObject parent, string name, Vector2 pos, Vector2 size, ButtonStyle style, string id,
        Icon icon = Icon.None) => Ui.ButtonId(parent, name, pos, size, style, id, icon);

    /// <summary>
    /// The corner radius is 28 but never more than half the height, since larger corners would
    /// overlap: a row 96 high gets 28, one 40 high would get 20.
    /// </summary>
    private static Image Inset(SceneObject parent, string name, Vector2 pos, Vector2 size) =>
        Ui.Panel(parent, name, pos, size, Theme.CardInset, MathF.Min(28, size.Y / 2));

    // ---------------------------------------------------------------- confirm / confirm02

    /// <summary>"confirm": a question with OK and cancel (or a single OK, or a video offer).</summary>
    public static SceneObject BuildConfirm(SceneObject? parent)
    {
        var card = Card(parent, "confirm", new Vector2(600, 450)).Owner;
        Badge(card, Icon.Question, ButtonStyle.Secondary);
        Title(card, DialogTexts.Notice, 130);
        var content = Translated(card, "txt_content", "TXT_NO_10001", Theme.BodySize, Theme.TextDark,
            new Vector2(0, 20), new Vector2(520, 150), TextAnchor.MiddleCenter, wrap: true);

        // Comes back hidden, so a plain question shows nothing between its text and its buttons.
        var value = ValueRow(card, new Vector2(0, -70));
        var buttons = ConfirmButtons(card, -150, ButtonStyle.Primary);
        // a question's OK is what Enter answers; a video offer keeps Enter for nothing
        DefaultButton.Mark(buttons.Ok);
        // Both OK buttons carry the mark because DefaultChoice takes the first marked button that
        // can be pressed, so Enter works with the pair as well as with the single centred button.
        DefaultButton.Mark(buttons.Confirm);
        AddConfirm(card, content, value, buttons);
        return card;
    }

    /// <summary>"confirm02": the video offer that pays diamonds, with the amount shown large.</summary>
    public static SceneObject BuildVideoConfirm(SceneObject? parent)
    {
        // Larger than "confirm" so that the wider buttons and the value row fit; the children keep
        // the same names and the same Confirm behaviour drives them.
        var card = Card(parent, "confirm02", new Vector2(640, 560)).Owner;
        Badge(card, Icon.Gift, ButtonStyle.Video);
        Title(card, DialogTexts.BonusTitle, 185);
        var content = Translated(card, "txt_content", "TXT_NO_10001", Theme.BodySize, Theme.TextDark,
            new Vector2(0, 85), new Vector2(540, 120), TextAnchor.MiddleCenter, wrap: true);
        var value = ValueRow(card, new Vector2(0, -45));
        // the video button carries an icon and a longer caption: wider buttons
        var buttons = ConfirmButtons(card, -190, ButtonStyle.Video, Icon.Video, 282);
        // No button is marked as default here. DialogManager still counts the dialog as open, so
        // Enter neither starts a video nor reaches the page below.
        AddConfirm(card, content, value, buttons);
        return card;
    }

    /// <summary>A pill holding a diamond and the value; hidden until a value is set.</summary>
    private static (SceneObject Row, Label Label) ValueRow(SceneObject card, Vector2 pos)
    {
        // The row and its label are returned separately because the behaviour shows or hides the
        // one and writes the amount into the other.
        var row = Inset(card, "obj_value", pos, new Vector2(280, 96)).Owner;
        Ui.IconImage(row, "icon", Icon.Diamond, new Vector2(-56, 0), 58, Theme.DiamondBlue);
        // The left-aligned box starts at 63 - 75 = -12 and the diamond ends at -56 + 29 = -27, so
        // the number keeps a gap of 15 from the icon however many digits it has.
        var label = Ui.Text(row, "txt_value", "0", Theme.TitleSize, Theme.TextDark, new Vector2(63, 0), new Vector2(150, 80),
            TextAnchor.MiddleLeft);
        row.SetActive(false);
        return (row, label);
    }

    /// <summary>The confirm dialog's behaviour, handed its text, value row and the four buttons it shows or hides.</summary>
    private static void AddConfirm(SceneObject card, LanguageComponent content, (SceneObject Row, Label Label) value,
        (Button Ok, Button Cancel, Button Confirm, Button Video) buttons) =>
        card.AddComponent(new Confirm
        {
            txt_content = content, txt_value = value.Label, obj_value = value.Row,
            btn_ok = buttons.Ok, btn_cancel = buttons.Cancel, btn_confirm = buttons.Confirm, btn_video = buttons.Video,
            img_ok = buttons.Ok.GetComponent<Image>()!,
        });

    /// <summary>
    /// Creates all four buttons on one row and hides none of them. Several share the same place, so
    /// the dialog is only usable once the Confirm behaviour has picked which to show.
    /// </summary>
    private static (Button Ok, Button Cancel, Button Confirm, Button Video) ConfirmButtons(SceneObject card, float y,
        ButtonStyle okStyle, Icon okIcon = Icon.None, float width = 244)
    {
        var size = new Vector2(width, 96);
        // Half a button plus 12 leaves a gap of 24 in the middle. With width 244, x is 134: cancel
        // covers -256 to -12 and OK covers 12 to 256. With 282, x is 153 and the pair reaches 294
        // to either side, inside a card 640 wide.
        float x = width / 2 + 12;
        // The OK style also picks the captions: a video style reads as "later" and "watch video",
        // other styles as "cancel" and "OK". The name btn_cancel is in DialogManager.CancelNames,
        // which is how the back key finds this button.
        var cancel = TextButton(card, "btn_cancel", new Vector2(-x, y), size, ButtonStyle.Neutral,
            okStyle == ButtonStyle.Video ? DialogTexts.Later : DialogTexts.Cancel);
        var ok = TextButton(card, "btn_ok", new Vector2(x, y), size, okStyle,
            okStyle == ButtonStyle.Video ? DialogTexts.WatchVideo : DialogTexts.Ok, okIcon);
        // Centred, so it overlaps both cancel and OK and must not be shown together with them.
        var confirm = TextButton(card, "btn_confirm", new Vector2(0, y), new Vector2(320, 96), ButtonStyle.Primary, DialogTexts.Ok);
        // Takes exactly the place of btn_ok, as the alternative right-hand button next to cancel.
        var video = TextButton(card, "btn_video", new Vector2(x, y), size, ButtonStyle.Video, DialogTexts.WatchVideo, Icon.Video);
        return (ok, cancel, confirm, video);
    }

    // ---------------------------------------------------------------- pause

    /// <summary>"pause": the running score, a big continue button, restart and home.</summary>
    public static SceneObject BuildPause(SceneObject? parent)
    {
        var card = Card(parent, "pause", new Vector2(600, 660)).Owner;
        Badge(card, Icon.Pause, ButtonStyle.Warning);
        Title(card, DialogTexts.Paused, 235);

        var panel = Inset(card, "img_score", new Vector2(0, 85), new Vector2(470, 180)).Owner;
        var title = Translated(panel, "txt_title", "TXT_NO_40050", Theme.CaptionSize, Theme.TextMuted,
            new Vector2(0, 48), new Vector2(420, 44));
        var score = Ui.Text(panel, "txt_score", "0", 76, Theme.TextDark, new Vector2(0, -22), new Vector2(430, 96));

        // Mark returns the button it was given, so the result can be kept for the behaviour. Enter
        // therefore continues the game. The name btn_continue is not in CancelNames, so the back
        // key depends on the DialogCancel component added below.
        var cont = DefaultButton.Mark(TextButton(card, "btn_continue", new Vector2(0, -100), new Vector2(470, 108),
            ButtonStyle.Primary, DialogTexts.Continue, Icon.Play));
        // the back key on the pause carries on, as closing it would
        cont.Owner.AddComponent<DialogCancel>();
        // Two buttons 230 wide at -120 and 120 leave a gap of 10 and end at -235 and 235, flush
        // with the continue button, which is 470 wide.
        var refresh = TextButton(card, "btn_refresh", new Vector2(-120, -228), new Vector2(230, 92), ButtonStyle.Warning,
            DialogTexts.Restart, Icon.Restart, small: true);
        var home = TextButton(card, "btn_home", new Vector2(120, -228), new Vector2(230, 92), ButtonStyle.Secondary,
            DialogTexts.Home, Icon.Home, small: true);

        card.AddComponent(new Pause
        {
            txt_title = title, txt_score = score, btn_home = home, btn_refresh = refresh, btn_continue = cont,
        });
        return card;
    }

    /// <summary>
    /// The small flag has no default value, so only calls that pass it land here; the inner call
    /// leaves it out and so reaches the other overload instead of recursing.
    /// </summary>
    private static Button TextButton(SceneObject parent, string name, Vector2 pos, Vector2 size, ButtonStyle style, string id,
        Icon icon, bool small)
    {
        var btn = TextButton(parent, name, pos, size, style, id, icon);
        // Relies on the button keeping its caption in a child named "text" with a Label on it;
        // renaming that child would make this throw.
        if (small) btn.Owner.Find("text")!.GetComponent<Label>()!.FontSize = Theme.CaptionSize + 3;
        return btn;
    }

    // ---------------------------------------------------------------- finish

    /// <summary>"finish": the continue dialog with the countdown ring around the highest block.</summary>
    public static SceneObject BuildFinish(SceneObject? parent)
    {
        var card = Card(parent, "finish", new Vector2(620, 880)).Owner;
        Badge(card, Icon.Heart, ButtonStyle.Danger);
        Title(card, DialogTexts.FinishTitle, 345);

        // countdown ring: an inset track, the running-out fill, and a disc that holds the block
        var ringPos = new Vector2(0, 165);
        // Track and fill have the same diameter, 262, and the disc of 226 covers their middle,
        // which leaves a visible ring 18 wide.
        var track = Ui.Circle(card, "img_track", ringPos, 262, Theme.CardInset);
        track.RaycastTarget = false;
        var progress = Ui.Circle(track.Owner, "img_progress", Vector2.Zero, 262, Theme.Gold);
        progress.BottomColor = Color.Hex("#F39A2B");
        // A radial fill lets FillAmount act as the clock: Finish.Start sets it to 1 and tweens it
        // down to 0, and the end of that tween declines the revive.
        progress.FillMethod = FillMethod.Radial;
        progress.RaycastTarget = false;
        var disc = Ui.Circle(track.Owner, "img_disc", Vector2.Zero, 226, Theme.Card);
        disc.RaycastTarget = false;
        // Both holders lie in the same spot, and Finish.Load turns on one of them depending on
        // whether the game's numbers double. Their width also sets the block's scale: a view 280
        // wide is shown at 140 / 280 = 0.5.
        var block001 = Ui.Node(disc.Owner, "obj_block001", Vector2.Zero, new Vector2(140, 140));
        var block002 = Ui.Node(disc.Owner, "obj_block002", Vector2.Zero, new Vector2(140, 140));
        block002.SetActive(false);

        Translated(card, "txt_highest", DialogTexts.HighestNumber, Theme.CaptionSize, Theme.TextMuted,
            new Vector2(0, 2), new Vector2(500, 40));

        var video = TextButton(card, "btn_video", new Vector2(0, -95), new Vector2(480, 108), ButtonStyle.Video,
            DialogTexts.FreeRevive, Icon.Video);

        var coin = TextButton(card, "btn_coin", new Vector2(0, -225), new Vector2(480, 108), ButtonStyle.Warning,
            DialogTexts.Revive);
        // The caption moves left and narrows to make room for the price. It covers -200 to 60, and
        // the pill, 150 wide at 138, covers 63 to 213 of a button that ends at 240.
        var coinText = coin.Owner.Find("text")!;
        coinText.LocalPosition = new Vector2(-70, 0);
        coinText.Size = new Vector2(260, 96);
        var pill = Ui.Panel(coin.Owner, "img_price", new Vector2(138, 0), new Vector2(150, 70), Color.White.WithAlpha(0.28f), 35);
        // Kept out of hit testing so that a tap on the price goes to the coin button under it.
        pill.RaycastTarget = false;
        Ui.IconImage(pill.Owner, "icon", Icon.Diamond, new Vector2(-40, 0), 46, Theme.DiamondBlue);
        // Finish.RefreshPrice replaces this text with the game's current revive cost when the
        // dialog is loaded.
        var price = Ui.Text(pill.Owner, "txt_price", "10", Theme.HeadingSize, Theme.TextLight, new Vector2(22, 0),
            new Vector2(80, 60));
        price.OutlineWidth = 2;
        price.OutlineColor = Color.Hex("#B8661A").WithAlpha(0.8f);

        // Finish.Start shrinks this button to nothing and grows it back after a delay. It is
        // marked neither as default nor as cancel, and its name is not in CancelNames, so Enter
        // and the back key do not decline by accident.
        var again = TextButton(card, "btn_again", new Vector2(0, -355), new Vector2(300, 80), ButtonStyle.Neutral,
            DialogTexts.NoThanks, Icon.None, small: true);

        // The fields are filled before AddComponent receives the object, because Finish.Awake
        // subscribes to the three buttons and would fail on a null one.
        card.AddComponent(new Finish
        {
            obj_block001 = block001, obj_block002 = block002, img_progress = progress,
            img_video = video.GetComponent<Image>()!, btn_video = video, btn_coin = coin, btn_again = again, txt_price = price,
        });
        return card;
    }

    /// <summary>A block in the shared number palette, for games whose own block view is not available.</summary>
    public static SceneObject BuildNumberTile(SceneObject parent, int number, bool doubling)
    {
        // Fills the parent, or falls back to 140 by 140 when the parent has no usable width.
        var size = parent.Size.X > 1 ? parent.Size : new Vector2(140, 140);
        var colour = Theme.NumberPalette[PaletteIndex(number, doubling)];
        // Corners, highlight and font follow the tile's size: at 140 the radius is 28 and the font
        // size 70.
        var tile = Ui.Panel(parent, "tile", Vector2.Zero, size, colour.Lighter(0.08f), size.X * 0.2f, 16, colour.Darker(0.18f));
        tile.RaycastTarget = false;
        // The highlight sits in the upper half. On a tile of 140 it is 122 wide and 47.6 high,
        // centred 33.6 above the middle, so it stops 12.6 short of the top edge.
        var shine = Ui.Panel(tile.Owner, "lip", new Vector2(0, size.Y * 0.24f), new Vector2(size.X - 18, size.Y * 0.34f),
            Color.White.WithAlpha(0.16f), size.X * 0.16f);
        shine.RaycastTarget = false;
        var label = Ui.Text(tile.Owner, "txt_num", number.ToString(CultureInfo.InvariantCulture), size.Y * 0.5f,
            Theme.TextLight, Vector2.Zero, size - new Vector2(20, 20));
        label.OutlineWidth = 3;
        label.OutlineColor = colour.Darker(0.45f).WithAlpha(0.8f);
        return tile.Owner;
    }

    /// <summary>Numbers that count up by one take the palette in turn; doubling numbers step through it by powers of two.</summary>
    public static int PaletteIndex(int number, bool doubling)
    {
        int n = number;
        // For a positive number this is the position of its highest set bit, the whole part of its
        // base-two logarithm: 8 has 28 leading zeros, giving 31 - 28 = 3, and 1024 gives 10. A
        // number between two powers uses the lower one, so 12 also gives 3. Zero stays 0, and
        // negative numbers are raised by 10 in either mode, so -3 becomes 7.
        if (doubling && n > 0) n = 31 - (int)uint.LeadingZeroCount((uint)n);
        else if (n < 0) n += 10;
        // The remainder wraps numbers past the end of the palette back to its start. Numbers below
        // -10 are still negative here, and Abs makes their remainder a valid index; taking it
        // after the remainder also keeps it from overflowing.
        return Math.Abs(n % Theme.NumberPalette.Length);
    }

    // ---------------------------------------------------------------- level up

    /// <summary>"LevelUp": the new level on a glowing medal and the level's diamond reward.</summary>
    public static SceneObject BuildLevelUp(SceneObject? parent)
    {
        var card = Card(parent, "LevelUp", new Vector2(560, 660)).Owner;
        Badge(card, Icon.Crown, ButtonStyle.Warning);
        Title(card, DialogTexts.LevelUpTitle, 235);

        var medalPos = new Vector2(0, 70);
        // The soft glow is 250 across and the medal 184, so 33 of it shows all round. The medal is
        // a sibling and not a child, so scaling or turning the glow leaves the medal and its
        // number still.
        var circle = Ui.Circle(card, "img_circle", medalPos, 250, Theme.Gold);
        circle.Softness = 34;
        circle.RaycastTarget = false;
        var (top, bottom, _) = Theme.ButtonColours(ButtonStyle.Video);
        var medal = Ui.Circle(card, "img_medal", medalPos, 184, top);
        medal.BottomColor = bottom;
        medal.OutlineWidth = 8;
        medal.OutlineColor = Theme.Gold;
        medal.ShadowSoftness = 20;
        medal.ShadowOffset = new Vector2(0, -6);
        medal.RaycastTarget = false;
        var level = Ui.Text(medal.Owner, "txt_level", "", Theme.HeadingSize, Theme.TextLight, new Vector2(0, -4), new Vector2(150, 80));
        level.OutlineWidth = 2;
        // Darkens the medal's own lower colour, so the outline stays in tone if the style above is
        // changed.
        level.OutlineColor = bottom.Darker(0.35f).WithAlpha(0.8f);

        var award = Inset(card, "obj_award", new Vector2(0, -100), new Vector2(260, 92)).Owner;
        Ui.IconImage(award, "icon", Icon.Diamond, new Vector2(-50, 0), 56, Theme.DiamondBlue);
        // Same arrangement as ValueRow: the box starts at -10 and the diamond ends at -22, so the
        // amount grows to the right without touching the icon.
        var awardText = Ui.Text(award, "txt_award", "", Theme.TitleSize, Theme.TextDark, new Vector2(60, 0), new Vector2(140, 80),
            TextAnchor.MiddleLeft);

        // Enter claims the reward. The button has no DialogCancel and its name is not in
        // CancelNames, so the back key does not find it.
        var ok = DefaultButton.Mark(TextButton(card, "btn_ok", new Vector2(0, -228), new Vector2(380, 108), ButtonStyle.Primary,
            DialogTexts.Claim));

        // The behaviour has to sit on the card itself: DialogManager compares the top dialog with
        // LevelUp.Open's Owner to decide whether new dialogs must wait. On a child object the
        // comparison would fail and dialogs would stack over the level-up.
        card.AddComponent(new LevelUp
        {
            img_circle = circle, txt_level = level, txt_award = awardText, obj_award = award, btn_ok = ok,
        });
        return card;
    }

    // ---------------------------------------------------------------- toast

    /// <summary>One toast: a dark pill at the layer's centre line, sized to its text later.</summary>
    public static Toast BuildToast(SceneObject layer)
    {
        // Starts at the minimum width; half the height as radius gives fully round ends. It takes
        // no hits, so taps go through to the screen below.
        var bg = Ui.Panel(layer, "toast", Vector2.Zero, new Vector2(Toast.MinWidth, ToastHeight), ToastBack, ToastHeight / 2, 16);
        bg.RaycastTarget = false;
        // The text box already has the greatest width a toast allows less its padding, so the
        // label need not be resized when the pill is fitted to the message.
        var label = Ui.Text(bg.Owner, "txt_msg", "", Theme.CaptionSize + 3, Theme.TextLight, Vector2.Zero,
            new Vector2(Toast.MaxWidth - Toast.Padding, ToastHeight - 14));
        // Returns the behaviour and not the scene object, unlike the dialog builders, so the
        // caller can drive the toast at once.
        return bg.Owner.AddComponent(new Toast { img_bg = bg, txt_msg = label });
    }
}
