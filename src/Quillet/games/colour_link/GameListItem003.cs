using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.ColourLink;

/// <summary>
/// Game 003's tile on the game list: name, levels cleared of all levels, and a looping demonstration of two paths
/// being drawn between their dots. Tapping it opens the pack page.
/// </summary>
public sealed class GameListItem003 : GameListItemBase
{
    public Image[] bars = Array.Empty<Image>();

    protected override void OnEnable() => Open();

    protected override void OnDisable() => KillAnim();

    /// <summary>Each loop: the top path grows from its left dot to its right one, then the bottom one; a pause; again.</summary>
    public override void PlayAnim()
    {
        KillAnim();
        var seq = Tween.Sequence().AppendCallback(ResetDemo).AppendInterval(0.6f);
        foreach (var bar in bars) seq.Append(bar.Owner.DoScaleX(1f, 0.9f).SetEase(Ease.InOutSine)).AppendInterval(0.3f);
        m_anim = seq.AppendInterval(1.4f).SetLoops(-1).SetTarget(this);
    }

    private void ResetDemo()
    {
        foreach (var bar in bars) bar.Owner.LocalScale = new Vector2(0f, 1f);
    }

    public static SceneObject Build(SceneObject? parent)
    {
        var parts = GameTileFrame.Build(parent, "GameListItem003", ColourLinkViews.TxtGameName, ColourLinkViews.TxtPlay);
        var stage = parts.Stage.Owner;
        const float cell = GameTileFrame.Cell;
        var item = parts.Root.AddComponent<GameListItem003>();
        var list = new List<Image>();
        for (int row = 0; row < 2; row++)
        {
            var colour = LinkPalette.blockColors[row == 0 ? 1 : 3];
            var left = GameTileFrame.CellPosition(row, 0);
            var right = GameTileFrame.CellPosition(row, 2);
            // the bar starts in the left dot and grows to the right one
            var bar = Ui.Panel(stage, "path" + row, left, new Vector2(right.X - left.X, cell * G00302.LineWidth), colour,
                cell * G00302.LineWidth / 2);
            bar.RaycastTarget = false;
            bar.Owner.Pivot = new Vector2(0f, 0.5f);
            list.Add(bar);
            foreach (var p in new[] { left, right })
                Ui.Circle(stage, "dot", p, cell * G00302.DotSize, colour).RaycastTarget = false;
        }
        item.bars = list.ToArray();
        item.gameID = M00301.GAME_ID;
        GameTileFrame.Finish(parts, item);
        return parts.Root;
    }
}
