using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell;

/// <summary>
/// The frame every game tile of the game list shares: the card, a small board stage of 2 x 3 cells for the game's
/// demonstration, the name, the record row and the play button. Each game fills the stage with its own demo.
/// </summary>
public static class GameTileFrame
{
    public const float Width = 560;
    public const float Height = 760;
    public const float Cell = 118;
    public const float Gap = 14;

    public sealed record Parts(SceneObject Root, Image Card, Button CardButton, Image Stage, Label Name, Label Record, Button Play);

    /// <summary>Builds the frame inactive, so the caller can add its tile component before it wakes.</summary>
    public static Parts Build(SceneObject? parent, string objectName, string nameId, string playId)
    {
        var root = Ui.Node(parent, objectName, Vector2.Zero, new Vector2(Width, Height));
        root.SetActive(false);
        var card = Ui.Card(root, "bg", Vector2.Zero, new Vector2(Width, Height));
        var cardButton = card.Owner.AddComponent<Button>();
        cardButton.PressedScale = 0.97f;

        var skin = Theme.Skin;
        var stage = Ui.Panel(card.Owner, "icon", new Vector2(0, 150), new Vector2(440, 330), skin.BoardBack, 30, 0,
            skin.BoardBack.Darker(0.12f));
        stage.RaycastTarget = false;
        // the demo's board wears the skin, as the game's own board does, and follows a change of skin at once
        Pages.SkinComponent.Tint(stage, s => s.BoardBack, s => s.BoardBack.Darker(0.12f));
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                var cell = Ui.Panel(stage.Owner, "cell" + (r * 3 + c), CellPosition(r, c), new Vector2(Cell, Cell), skin.BoardCell, 18, 0);
                cell.RaycastTarget = false;
                Pages.SkinComponent.Tint(cell, s => s.BoardCell);
            }
        }

        var name = Ui.TextId(card.Owner, "txt_name", nameId, Theme.TitleSize, Theme.TextDark, new Vector2(0, -70), new Vector2(480, 80));
        var recordRow = Ui.Panel(card.Owner, "record", new Vector2(0, -165), new Vector2(320, 74), Theme.CardInset, 37, 0);
        recordRow.RaycastTarget = false;
        Ui.IconImage(recordRow.Owner, "crown", Icon.Crown, new Vector2(-118, 0), 40, Theme.Gold);
        var record = Ui.Text(recordRow.Owner, "txt_record", "0", Theme.HeadingSize, Theme.TextDark, new Vector2(20, 0),
            new Vector2(220, 60));
        var play = Ui.ButtonId(card.Owner, PageView.PlayButtonName, new Vector2(0, -290), new Vector2(340, 100), ButtonStyle.Primary, playId, Icon.Play);
        return new Parts(root, card, cardButton, stage, name, record, play);
    }

    /// <summary>Centre of a stage cell, row 0 on top.</summary>
    public static Vector2 CellPosition(int row, int col) => new((col - 1) * (Cell + Gap), (0.5f - row) * (Cell + Gap));

    /// <summary>Wires the tile's taps and wakes it.</summary>
    public static void Finish(Parts parts, GameListItemBase item)
    {
        item.icon = parts.Stage;
        item.txt_name = parts.Name;
        item.txt_record = parts.Record;
        parts.CardButton.OnClick.AddListener(item.OnClickGame);
        parts.Play.OnClick.AddListener(item.OnClickGame);
        parts.Root.SetActive(true);
    }
}
