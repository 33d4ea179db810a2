using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.Common;

/// <summary>
/// View parts the number boards build alike: the rolling score card, the score pop-up of a merge, the combo banner
/// and the new-best-number card. Each board still places and sizes them for its own layout.
/// </summary>
public static class BoardViews
{
    /// <summary>The shared score card with a counter that rolls to each new score, digits grouped.</summary>
    public static OverlayNumber RollingScore(SceneObject root, string name, Vector2 centre, Vector2 size, string titleId)
    {
        var label = Panels.ScoreCard(root, name, centre, size, titleId, best: false);
        var rolling = label.Owner.AddComponent<OverlayNumber>();
        rolling.m_formatString = NumberFormat.Grouped;
        return rolling;
    }

    /// <summary>The "+N" a merge pops up over its cell.</summary>
    public static SceneObject ScorePopup(SceneObject parent)
    {
        var l = Ui.Text(parent, "score", "+10", 40, Theme.Gold, Vector2.Zero, new Vector2(160, 56));
        l.OutlineWidth = 3;
        l.OutlineColor = Color.Hex("#7A3E00").WithAlpha(0.85f);
        return l.Owner;
    }

    /// <summary>The combo banner "combo ×N", hidden until a chain reaches it; returns the banner and its number.</summary>
    public static (SceneObject Banner, Label Count) ComboBanner(SceneObject root, Vector2 centre, string captionId)
    {
        var combo = Ui.Panel(root, "obj_combo", centre, new Vector2(330, 150), Color.Hex("#FFB347"), 50, 30, Color.Hex("#FF6F61"));
        combo.RaycastTarget = false;
        var caption = Ui.TextId(combo.Owner, "txt_combo_title", captionId, Theme.BodySize, Color.White, new Vector2(0, 40), new Vector2(280, 50));
        caption.OutlineWidth = 2;
        caption.OutlineColor = Color.Hex("#B8402F").WithAlpha(0.8f);
        Ui.Text(combo.Owner, "txt_x", "×", 54, Color.White, new Vector2(-50, -18), new Vector2(50, 70));
        var count = Ui.Text(combo.Owner, "txt_combo", "2", 84, Color.White, new Vector2(22, -18), new Vector2(130, 90));
        count.OutlineWidth = 4;
        count.OutlineColor = Color.Hex("#B8402F").WithAlpha(0.85f);
        combo.Owner.SetActive(false);
        return (combo.Owner, count);
    }

    /// <summary>
    /// The card that shows a new highest number: a ribbon with the title, the board's own block view (built by
    /// <paramref name="buildBlock"/> into the card and enlarged) and a star either side. Returns the card and the block.
    /// </summary>
    public static (SceneObject Card, SceneObject Block) NewNumberCard(SceneObject? parent, string name, Vector2 centre, string titleId,
        Func<SceneObject, SceneObject> buildBlock, float blockScale)
    {
        var card = Ui.Panel(parent, name, centre, new Vector2(420, 320), Theme.Card, Theme.CardRadius, 40, Color.Hex("#F4F0FA"));
        card.RaycastTarget = false;
        var root = card.Owner;
        var ribbon = Ui.Panel(root, "img_ribbon", new Vector2(0, 118), new Vector2(340, 76), Theme.Gold, 38, 10, Color.Hex("#F39A2B"));
        ribbon.RaycastTarget = false;
        var title = Ui.TextId(ribbon.Owner, "txt_title", titleId, Theme.HeadingSize, Color.White, Vector2.Zero, new Vector2(300, 64));
        title.OutlineWidth = 2;
        title.OutlineColor = Color.Hex("#A35A00").WithAlpha(0.8f);
        var block = buildBlock(root);
        block.LocalPosition = new Vector2(0, -30);
        block.LocalScale = new Vector2(blockScale, blockScale);
        for (int i = 0; i < 2; i++)
        {
            var sparkle = Ui.IconImage(root, "img_star" + i, Icon.Star, new Vector2(i == 0 ? -150 : 150, -40), 46, Theme.Gold);
            sparkle.Owner.LocalRotation = i == 0 ? 14 : -14;
        }
        return (root, block);
    }
}
