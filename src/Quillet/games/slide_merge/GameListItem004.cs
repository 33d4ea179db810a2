using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.SlideMerge;

/// <summary>
/// Game 004's tile on the game list: name, record and a looping demonstration of a tile sliding onto an equal one
/// and merging. Tapping it starts game 004 (the game list then opens the mode page).
/// </summary>
public sealed class GameListItem004 : GameListItemBase
{
    public const float Width = GameTileFrame.Width;
    public const float Height = GameTileFrame.Height;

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
        // the demonstration on a little board
        var parts = GameTileFrame.Build(parent, "GameListItem004", SlideMergeViews.TxtGameName, SlideMergeViews.TxtPlay);
        var stage = parts.Stage.Owner;
        const float cell = GameTileFrame.Cell;
        SlideMergeViews.MiniTile(stage, "fixed", GameTileFrame.CellPosition(1, 0), cell, 8);
        var targetPos = GameTileFrame.CellPosition(0, 2);
        var target = SlideMergeViews.MiniTile(stage, "target", targetPos, cell, 2).Owner;
        var merged = SlideMergeViews.MiniTile(stage, "merged", targetPos, cell, 4).Owner;
        var startPos = GameTileFrame.CellPosition(0, 0);
        var mover = SlideMergeViews.MiniTile(stage, "move", startPos, cell, 2).Owner;
        var group = mover.AddComponent<CanvasGroup>();

        var item = parts.Root.AddComponent<GameListItem004>();
        item.gameID = G004.GameId;
        item.moveTile = mover;
        item.moveGroup = group;
        item.targetTile = target;
        item.mergedTile = merged;
        item.moveStart = startPos;
        GameTileFrame.Finish(parts, item);
        return parts.Root;
    }
}
