using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.SlideMerge;

/// <summary>
/// Game 004's tile on the game list: name, record and a looping demonstration of a tile sliding onto an equal one
/// and merging. Tapping it starts game 004 (the game list then opens the mode page).
/// </summary>
public sealed class GameListItem004 : GameListItemBase
{
    public const float Width = 560;
    public const float Height = 760;

    // the demonstration's parts
    public SceneObject moveTile = null!;
    public CanvasGroup moveGroup = null!;
    public SceneObject targetTile = null!;
    public SceneObject mergedTile = null!;
    public Vector2 moveStart;

    protected override void OnEnable() => Open();

    protected override void OnDisable() => KillAnim();

    /// <summary>Each loop: wait 1 s, slide onto the target in 0.5 s, show the merged tile, fade the mover out while it swells.</summary>
    public override void PlayAnim()
    {
        KillAnim();
        var target = targetTile.LocalPosition;
        m_anim = Tween.Sequence()
            .AppendCallback(ResetDemo)
            .AppendInterval(1f)
            .Append(moveTile.DoLocalMove(target, 0.5f))
            .AppendCallback(() => mergedTile.SetActive(true))
            .Append(moveGroup.DoFade(0f, 0.3f))
            .Insert(1.5f, moveTile.DoScale(1.5f, 0.3f))
            .AppendInterval(2f)
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void ResetDemo()
    {
        moveTile.LocalPosition = moveStart;
        moveTile.LocalScale = Vector2.One;
        moveGroup.Alpha = 1f;
        mergedTile.SetActive(false);
    }

    public static SceneObject Build(SceneObject? parent)
    {
        var root = Ui.Node(parent, "GameListItem004", Vector2.Zero, new Vector2(Width, Height));
        root.SetActive(false);
        var card = Ui.Card(root, "bg", Vector2.Zero, new Vector2(Width, Height));
        var cardButton = card.Owner.AddComponent<Button>();
        cardButton.PressedScale = 0.97f;

        // the demonstration on a little board
        var skin = Theme.Skin;
        var stage = Ui.Panel(card.Owner, "icon", new Vector2(0, 150), new Vector2(440, 330), skin.BoardBack, 30, 0,
            skin.BoardBack.Darker(0.12f));
        stage.RaycastTarget = false;
        const float cell = 118, gap = 14;
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                var p = new Vector2((c - 1) * (cell + gap), (0.5f - r) * (cell + gap));
                var e = Ui.Panel(stage.Owner, "cell" + (r * 3 + c), p, new Vector2(cell, cell), skin.BoardCell, 18, 0);
                e.RaycastTarget = false;
            }
        }
        SlideMergeViews.MiniTile(stage.Owner, "fixed", new Vector2(-(cell + gap), -(cell + gap) / 2), cell, 8);
        var targetPos = new Vector2(cell + gap, (cell + gap) / 2);
        var target = SlideMergeViews.MiniTile(stage.Owner, "target", targetPos, cell, 2).Owner;
        var merged = SlideMergeViews.MiniTile(stage.Owner, "merged", targetPos, cell, 4).Owner;
        var startPos = new Vector2(-(cell + gap), (cell + gap) / 2);
        var mover = SlideMergeViews.MiniTile(stage.Owner, "move", startPos, cell, 2).Owner;
        var group = mover.AddComponent<CanvasGroup>();

        var name = SlideMergeViews.Text(card.Owner, "txt_name", SlideMergeViews.TxtGameName, Theme.TitleSize, Theme.TextDark,
            new Vector2(0, -70), new Vector2(480, 80));
        var recordRow = Ui.Panel(card.Owner, "record", new Vector2(0, -165), new Vector2(320, 74), Theme.CardInset, 37, 0);
        recordRow.RaycastTarget = false;
        Ui.IconImage(recordRow.Owner, "crown", Icon.Crown, new Vector2(-118, 0), 40, Theme.Gold);
        var record = Ui.Text(recordRow.Owner, "txt_record", "0", Theme.HeadingSize, Theme.TextDark, new Vector2(20, 0),
            new Vector2(220, 60));
        var play = SlideMergeViews.TextButton(card.Owner, "btn_play", new Vector2(0, -290), new Vector2(340, 100),
            ButtonStyle.Primary, SlideMergeViews.TxtPlay, Icon.Play);

        var item = root.AddComponent<GameListItem004>();
        item.gameID = G004.GameId;
        item.icon = stage;
        item.txt_name = name;
        item.txt_record = record;
        item.moveTile = mover;
        item.moveGroup = group;
        item.targetTile = target;
        item.mergedTile = merged;
        item.moveStart = startPos;
        cardButton.OnClick.AddListener(item.OnClickGame);
        play.OnClick.AddListener(item.OnClickGame);
        root.SetActive(true);
        return root;
    }
}
