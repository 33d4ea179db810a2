/*
 * Builds the guided lesson's page in code and registers that builder under the Prefab key. Build
 * makes the root and its G00103 component first, because the back and skip buttons attach to the
 * component's handlers. It then adds the tip card, the three cell wells, the blood tray and the
 * finger, and last stores the parts the lesson needs in the component's fields. The class keeps no
 * state; callers get the finished tree.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>The guided first game's page, "Prefabs/G00103": a header, the tip card, the one-row board and the blood tray.</summary>
public sealed class G00103View : IPrefabSource
{
    public const string Prefab = "Prefabs/G00103";

    /// <summary>
    /// Centres in the page root's space, y growing upwards. The tip card, 156 high, spans 172 to
    /// 328 and the tray, 140 high, spans -420 to -280, so the row has the band between them.
    /// </summary>
    public static readonly Vector2 TipCentre = new(0, 250);
    public static readonly Vector2 RowCentre = new(0, -30);
    public static readonly Vector2 BloodCentre = new(0, -350);

    public void Register(Resources resources) => resources.RegisterPrefab(Prefab, Build);

    public static SceneObject Build(SceneObject? parent)
    {
        var skin = Theme.Skin;
        var root = Ui.Node(parent, G00103.PageName, Vector2.Zero, Engine.DesignSize);
        // The root stays off until the end of Build, so the lesson is not active while txt_tip,
        // obj_row and its other parts are still null.
        root.SetActive(false);
        var lesson = root.AddComponent<G00103>();

        // header: back, title, skip
        var back = Ui.BackButton(root);
        back.OnClick.AddListener(lesson.OnClickReturn);
        var title = DialogViews.Translated(root, "txt_title", HomeTexts.HowToPlay, Theme.HeadingSize, Theme.TextLight,
            new Vector2(0, 440), new Vector2(360, 70));
        var titleLabel = title.Owner.GetComponent<Label>()!;
        titleLabel.OutlineWidth = 3;
        titleLabel.OutlineColor = Color.Black.WithAlpha(0.25f);
        var skip = Ui.Button(root, "btn_skip", new Vector2(256, 440), new Vector2(168, 76), ButtonStyle.Secondary, " ", Icon.ArrowRight,
            Theme.CaptionSize + 2);
        // The caption starts blank because the language component supplies it by id. The button
        // must have a child named "text", as the result of Find is used unchecked.
        skip.Owner.Find("text")!.AddComponent(new LanguageComponent { m_id = HomeTexts.Skip, m_linespace_default = 0 }).Set();
        skip.OnClick.AddListener(lesson.OnClickSkip);

        // the tip
        var card = Ui.Card(root, "img_tip", TipCentre, new Vector2(640, 156));
        card.RaycastTarget = false;
        Ui.IconImage(card.Owner, "img_bulb", Icon.Lightbulb, new Vector2(-262, 0), 64, Theme.Gold);
        // The text box spans x -206 to 294 in the card, clear of the bulb, whose right edge is at
        // -230.
        var tip = DialogViews.Translated(card.Owner, "txt_tip", "TXT_NO_50043", Theme.BodySize, Theme.TextDark, new Vector2(44, 0),
            new Vector2(500, 130), TextAnchor.MiddleLeft, wrap: true);

        // the one-row board: its container's rectangle is where a value may be let go
        var row = Ui.Node(root, "obj_row", RowCentre, new Vector2(3 * G00103.CellSize, 2 * G00103.CellSize));
        var plate = Ui.Panel(row, "img_back", Vector2.Zero, new Vector2(420, 168), skin.BoardBack, 40, 30, skin.BoardBack.Darker(0.15f));
        plate.RaycastTarget = false;
        for (int c = 0; c < 3; c++)
        {
            var well = Ui.Panel(row, "cell" + c, G00103.CellPosition(c), new Vector2(112, 112), skin.BoardCell, 26);
            well.RaycastTarget = false;
        }

        // the blood tray with its five slot anchors, as on the game's board
        var blood = Ui.Node(root, "obj_blood", BloodCentre, new Vector2(640, 140));
        var tray = Ui.Panel(blood, "img_tray", Vector2.Zero, new Vector2(640, 140), skin.Bar.WithAlpha(0.75f), 48, 24);
        tray.RaycastTarget = false;
        lesson.bloodSlots = BloodTray.BuildSlots(blood);

        var finger = G001Prefabs.BuildFinger(root);

        lesson.txt_tip = tip;
        lesson.img_finger = finger;
        lesson.obj_row = row;
        lesson.obj_blood = blood;
        root.SetActive(true);
        return root;
    }
}
