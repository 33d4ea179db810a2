using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.Common;

/// <summary>The frame of a game's own full screens (its board, its choice page), as the games lay them out alike.</summary>
public static class GameScreens
{
    /// <summary>
    /// A screen root that fills its parent (or the design size when it stands alone). It starts switched off so
    /// its parts wake only once the builder has wired them; the builder switches it on at the end.
    /// </summary>
    public static SceneObject Root(string name, SceneObject? parent)
    {
        var root = SceneObject.Create(name, parent);
        root.SetActive(false);
        root.StretchToParent = parent != null;
        if (parent == null) root.Size = Engine.DesignSize;
        return root;
    }

    /// <summary>The heading of a choice page: the return button level with the game's name, and what to choose below it.</summary>
    public static (Button Return, Label Subtitle) ChoiceHeading(SceneObject root, string gameNameId, string subtitleId)
    {
        var back = Ui.BackButton(root, new Vector2(-296, 438));
        Ui.TextId(root, "game", gameNameId, Theme.TitleSize, Theme.TextLight, new Vector2(0, 438), new Vector2(440, 80)).OutlineWidth = 3;
        var subtitle = Ui.TextId(root, "subtitle", subtitleId, Theme.BodySize, Theme.TextLight.WithAlpha(0.85f), new Vector2(0, 368),
            new Vector2(560, 50));
        return (back, subtitle);
    }
}
