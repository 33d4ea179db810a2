/*
 * Build creates the panel, card, labels and bar, attaches the component and fills in the first
 * values. Start then subscribes to the diamond and experience events, and each event leads to
 * Refresh, which reads all figures again from GM and the level table. OnDestroy ends the
 * subscriptions. The view keeps no numbers of its own, only references to the widgets.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet;

/// <summary>
/// The home scene's face until the shell's home screen replaces it: the player's level, experience and diamonds,
/// read from the profile and kept current through the event bus.
/// </summary>
public sealed class ProfileSummaryView : Behaviour
{
    /// <summary>
    /// Null until Build assigns them, which happens after the component is attached; Refresh checks
    /// each one for that reason.
    /// </summary>
    private Label? _level, _exp, _diamonds;
    private ProgressBar? _bar;

    /// <summary>Builds the view under the scene root.</summary>
    public static ProfileSummaryView Build(SceneObject root)
    {
        // Skin colours are taken once, here; Refresh changes only texts and the bar's value.
        var skin = Theme.Skin;
        var back = Ui.Panel(root, "background", Vector2.Zero, Engine.DesignSize, skin.BackgroundTop, 0, 0, skin.BackgroundBottom);
        // The background fills the whole design area, so it is kept from catching pointer input.
        back.RaycastTarget = false;
        var view = root.AddComponent<ProfileSummaryView>();

        Ui.Text(root, "title", "Quillet", Theme.TitleSize * 1.4f, Theme.TextLight, new Vector2(0, 380), new Vector2(640, 120));

        var card = Ui.Card(root, "card", new Vector2(0, 20), new Vector2(600, 460)).Owner;
        Ui.IconImage(card, "icon_level", Icon.Star, new Vector2(-200, 140), 72, Theme.Gold);
        view._level = Ui.Text(card, "txt_level", "", Theme.HeadingSize, Theme.TextDark, new Vector2(40, 140),
            new Vector2(400, 80), TextAnchor.MiddleLeft);
        view._bar = Ui.Bar(card, "bar_exp", new Vector2(0, 20), new Vector2(500, 34), Theme.CardInset, skin.Accent, skin.AccentDark);
        view._exp = Ui.Text(card, "txt_exp", "", Theme.CaptionSize, Theme.TextMuted, new Vector2(0, -30),
            new Vector2(500, 50));
        Ui.IconImage(card, "icon_diamond", Icon.Diamond, new Vector2(-200, -130), 72, Theme.DiamondBlue);
        view._diamonds = Ui.Text(card, "txt_diamond", "", Theme.HeadingSize, Theme.TextDark, new Vector2(40, -130),
            new Vector2(400, 80), TextAnchor.MiddleLeft);
        view.Refresh();
        return view;
    }

    protected override void Start()
    {
        // Picks up changes made between Build and the subscriptions below.
        Refresh();
        GlobalEventHandle.AddDiamondHandle += OnAddDiamond;
        GlobalEventHandle.ConsumeDiamondHandle += OnConsumeDiamond;
        GlobalEventHandle.AddExpHandle += OnAddExp;
    }

    protected override void OnDestroy()
    {
        // Must mirror Start: the events are static and would otherwise keep calling a destroyed
        // view.
        GlobalEventHandle.AddDiamondHandle -= OnAddDiamond;
        GlobalEventHandle.ConsumeDiamondHandle -= OnConsumeDiamond;
        GlobalEventHandle.AddExpHandle -= OnAddExp;
    }

    /// <summary>
    /// The arguments are ignored and totals re-read, so GM must already hold the new value when an
    /// event is raised.
    /// </summary>
    private void OnAddDiamond(int number, bool isPlayAni) => Refresh();
    private void OnConsumeDiamond(int number) => Refresh();
    private void OnAddExp(bool isLevelUp) => Refresh();

    public void Refresh()
    {
        var gm = GM.Instance;
        var inv = CultureInfo.InvariantCulture;
        if (_level != null) _level.Text = "Lv. " + gm.Lv.ToString(inv);
        // A level without a row counts as needing 0, which selects the plain display below.
        int need = Configs.TLevels.TryGetValue(gm.Lv, out var row) ? row.Exp : 0;
        // With 50 of 200 the text is "50 / 200" and the bar 0.25; with a need of 0 it is "50" and
        // a full bar.
        if (_exp != null) _exp.Text = need > 0 ? $"{gm.Exp.ToString(inv)} / {need.ToString(inv)}" : gm.Exp.ToString(inv);
        // The cast prevents integer division, which would turn 50 / 200 into 0.
        if (_bar != null) _bar.Value = need > 0 ? gm.Exp / (float)need : 1f;
        // Groups thousands the same way in every language: 12500 shows as "12,500".
        if (_diamonds != null) _diamonds.Text = gm.Diamond.ToString("N0", inv);
    }

    public string LevelText => _level?.Text ?? "";
    public string ExpText => _exp?.Text ?? "";
    public string DiamondText => _diamonds?.Text ?? "";
}
