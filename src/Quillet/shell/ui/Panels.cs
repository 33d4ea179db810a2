using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>The parts of a result or win panel that its game fills in and wires up.</summary>
public sealed class PanelParts
{
    public required SceneObject Root;
    /// <summary>The white card ("bg") the texts and buttons stand on.</summary>
    public required SceneObject Card;
    public required Label Title;
    /// <summary>Score and best of a result panel (null on a win panel).</summary>
    public Label? Score, Best;
    /// <summary>The "New best!" badge of a result panel, hidden until <see cref="NewBestBadge.Show"/>.</summary>
    public NewBestBadge? NewBest;
    /// <summary>Where a win panel's picture stands, above the card's top edge.</summary>
    public SceneObject? Stage;

    private int _buttons;

    /// <summary>Where the next button of the panel's column goes; the first is the main way on.</summary>
    public float NextButtonY => Panels.FirstButtonY - _buttons * Panels.ButtonStep;

    /// <summary>
    /// The next button down the panel's column: the first two at full width, then a smaller neutral one (home).
    /// Every panel stacks its ways on in this order and size.
    /// </summary>
    public Button AddButton(string name, ButtonStyle style, string textId, Icon icon)
    {
        bool small = _buttons >= 2;
        var size = small ? Panels.SmallButton : Panels.WideButton;
        var button = Ui.ButtonId(Card, name, new Vector2(0, NextButtonY + (small ? 10 : 0)), size, style, textId, icon,
            small ? Theme.CaptionSize : Theme.BodySize - 2);
        _buttons++;
        return button;
    }
}

/// <summary>
/// One design for the panels every game shows: the board's score cards, the result (game over) panel with its
/// ribbon, score, best and new-best badge, and the win panel with its picture standing on the card. Games build
/// theirs from these so every game's panels look and read the same.
/// </summary>
public static class Panels
{
    public static readonly Vector2 ResultSize = new(600, 780);
    public static readonly Vector2 WideButton = new(440, 100);
    public static readonly Vector2 SmallButton = new(300, 80);
    public const float FirstButtonY = -70;
    public const float ButtonStep = 116;

    /// <summary>"Best", the caption of a result panel's record row for games without their own.</summary>
    public const string BestCaption = "TXT_NO_93105";

    /// <summary>The ribbon of every result panel: one colour, whatever the game.</summary>
    public static readonly (Color Top, Color Bottom, Color Outline) Ribbon =
        (Color.Hex("#FF9A7A"), Color.Hex("#E5606A"), Color.Hex("#A83A46"));

    /// <summary>
    /// A result panel: a ribbon with the title, the score large, the best in an inset row with a crown, and the
    /// new-best badge beside the score. Buttons go on with <see cref="PanelParts.AddButton"/>.
    /// </summary>
    public static PanelParts Result(SceneObject? parent, string name, string titleId, string scoreId, string bestId)
    {
        var root = Ui.Node(parent, name, Vector2.Zero, ResultSize);
        var card = Ui.Card(root, "bg", Vector2.Zero, ResultSize).Owner;
        var ribbon = Ui.Panel(card, "ribbon", new Vector2(0, ResultSize.Y / 2 - 20), new Vector2(460, 104), Ribbon.Top, 52, 16,
            Ribbon.Bottom);
        ribbon.RaycastTarget = false;
        var title = Ui.TextId(ribbon.Owner, "txt_title", titleId, Theme.HeadingSize + 4, Theme.TextLight, Vector2.Zero,
            new Vector2(420, 80));
        title.OutlineWidth = 3;
        title.OutlineColor = Ribbon.Outline;

        Ui.TextId(card, "txt_score_title", scoreId, Theme.BodySize, Theme.TextMuted, new Vector2(0, 250), new Vector2(400, 50));
        var score = Ui.Text(card, "txt_score", "0", 92, Theme.TextDark, new Vector2(0, 176), new Vector2(520, 110));

        var bestRow = Ui.Panel(card, "best", new Vector2(0, 62), new Vector2(460, 84), Theme.CardInset, 42, 0);
        bestRow.RaycastTarget = false;
        Ui.IconImage(bestRow.Owner, "crown", Icon.Crown, new Vector2(-180, 0), 48, Theme.Gold);
        Ui.TextId(bestRow.Owner, "txt_best_title", bestId, Theme.CaptionSize, Theme.TextMuted, new Vector2(-75, 0),
            new Vector2(150, 50), TextAnchor.MiddleLeft);
        var best = Ui.Text(bestRow.Owner, "txt_best", "0", Theme.HeadingSize, Theme.TextDark, new Vector2(95, 0),
            new Vector2(230, 60), TextAnchor.MiddleRight);

        var badge = NewBestBadge.Build(card, new Vector2(196, 236));
        return new PanelParts { Root = root, Card = card, Title = title, Score = score, Best = best, NewBest = badge };
    }

    /// <summary>
    /// A win panel: a glowing stage above the card for the game's picture of the win (its tile, its cleared board),
    /// the title in gold, and the card's free middle for the game's own lines. Buttons as on a result panel.
    /// </summary>
    public static PanelParts Win(SceneObject? parent, string name, string titleId)
    {
        var root = Ui.Node(parent, name, Vector2.Zero, new Vector2(600, 880));
        var card = Ui.Card(root, "bg", new Vector2(0, -60), new Vector2(600, 740)).Owner;
        var glow = Ui.Circle(root, "glow", new Vector2(0, 300), 300, Theme.Gold.WithAlpha(0.55f));
        glow.Softness = 90;
        glow.RaycastTarget = false;
        var stage = Ui.Node(root, "tile", new Vector2(0, 300), new Vector2(190, 190));
        var title = Ui.TextId(card, "title", titleId, Theme.TitleSize, WinTitle, new Vector2(0, 205), new Vector2(520, 80));
        return new PanelParts { Root = root, Card = card, Title = title, Stage = stage };
    }

    /// <summary>The win title's gold, deep enough to read on the white card.</summary>
    public static readonly Color WinTitle = Color.Hex("#B8600C");

    /// <summary>
    /// A score card of a board: a white card with the caption over the number (a crown beside a best's caption).
    /// Every board shows its score and best in these.
    /// </summary>
    public static Label ScoreCard(SceneObject parent, string name, Vector2 pos, Vector2 size, string captionId, bool best)
    {
        var card = Ui.Panel(parent, name, pos, size, Theme.Card, 28, 18, Color.Hex("#F1ECF8"));
        card.RaycastTarget = false;
        float top = size.Y / 2 - 31;
        if (best) Ui.IconImage(card.Owner, "crown", Icon.Crown, new Vector2(-size.X / 2 + 44, top), 30, Theme.Gold);
        Ui.TextId(card.Owner, "title", captionId, Theme.CaptionSize, Theme.TextMuted, new Vector2(best ? 14 : 0, top),
            new Vector2(size.X - (best ? 90 : 30), 36));
        return Ui.Text(card.Owner, best ? "txt_best" : "txt_score", "0", Theme.HeadingSize, Theme.TextDark,
            new Vector2(0, -16), new Vector2(size.X - 24, 58));
    }
}

/// <summary>
/// The "New best!" badge of a result panel: hidden until the game's score is its record, then it pops in with a
/// sparkle and the star sound, on every game's panel the same way.
/// </summary>
public sealed class NewBestBadge : Behaviour
{
    public const string TextId = "TXT_NO_93103";

    public bool Shown { get; private set; }

    /// <summary>True when this game's score is the record (records are kept as the game goes, so a tie counts).</summary>
    public static bool IsNewBest(int score, int best) => score > 0 && score >= best;

    /// <summary>Shows the badge when the score is the record; hides it otherwise.</summary>
    public void Show(int score, int best)
    {
        Shown = IsNewBest(score, best);
        Owner.SetActive(Shown);
        if (!Shown) return;
        Owner.LocalScale = Vector2.Zero;
        Tween.Sequence()
            .AppendInterval(0.25f)
            .Append(Owner.DoScale(1.15f, 0.22f).SetEase(Ease.OutBack))
            .Append(Owner.DoScale(1f, 0.12f))
            .SetTarget(Owner);
        AudioManager.Instance.PlayEffect(AudioEffectType.Star);
    }

    public static NewBestBadge Build(SceneObject parent, Vector2 pos)
    {
        var pill = Ui.Panel(parent, "img_newBest", pos, new Vector2(196, 62), Theme.Gold, 31, 10, Color.Hex("#F39A2B"));
        pill.RaycastTarget = false;
        pill.Owner.LocalRotation = 10;
        Ui.IconImage(pill.Owner, "star", Icon.Star, new Vector2(-68, 0), 36, Theme.TextLight);
        var label = Ui.TextId(pill.Owner, "txt", TextId, Theme.CaptionSize, Theme.TextLight, new Vector2(18, 0), new Vector2(136, 46));
        Ui.Legible(label, Color.Hex("#F39A2B"));
        var badge = pill.Owner.AddComponent<NewBestBadge>();
        pill.Owner.SetActive(false);
        return badge;
    }
}
