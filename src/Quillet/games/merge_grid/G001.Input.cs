using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001's board, the player's side: dragging the next value and dropping it on a block.</summary>
public sealed partial class G001
{
    private bool AcceptsInput(G00105 view) =>
        view == bloodList[0] && !Model.IsPlaying && Model.HeartIndex == -1;

    private void OnBegainDragBlood(G00105 view, PointerEvent e)
    {
        if (!AcceptsInput(view)) return;
        _dragScaled = false;
        view.StopAnimations();
        view.Owner.DoScale(1f, 0.1f);
    }

    private void OnDragBlood(G00105 view, PointerEvent e)
    {
        if (!AcceptsInput(view)) return;
        StopTips();
        if (!_dragScaled)
        {
            // once per drag, not every move: the grow back to full size restarts from where the press left it
            _dragScaled = true;
            view.StopAnimations();
            view.Owner.DoScale(1f, 0.1f);
        }
        if (Model.IsFinishGuide && view.Owner.Parent != BoardRoot) view.Owner.SetParent(BoardRoot, true);
        var local = BoardRoot.InverseTransformPoint(e.Position) + new Vector2(0, 100);
        view.Owner.Position = BoardRoot.TransformPoint(local);
    }

    private void OnEndDragBlood(G00105 view, PointerEvent e)
    {
        if (!AcceptsInput(view)) return;
        AllowTips();
        if (!e.Dragging)
        {
            view.SetEnable(false);
            view.Owner.DoScale(bloodSlots[0].LocalScale.X, 0.1f).OnComplete(() => view.SetEnable(true));
            return;
        }
        var world = view.Owner.Position;
        if (!img_board.ContainsWorldPoint(world))
        {
            SendBloodBack(view);
            return;
        }
        var local = img_board.InverseTransformPoint(world);
        var size = img_board.Size;
        int col = (int)MathF.Floor((local.X + size.X / 2) / CellSize);
        int row = (int)MathF.Floor((local.Y + size.Y / 2) / CellSize);
        if (col < 0 || col >= M001.MAP_COL || row < 0 || row >= M001.MAP_ROW)
        {
            // on the very edge of the area: never leave the value floating where it was let go
            SendBloodBack(view);
            return;
        }
        int cell = row * M001.MAP_COL + col;
        AudioManager.Instance.PlayEffect(AudioEffectType.Click);
        if ((Model.IsFinishGuide || cell == GuideCell) && blocks[cell] != null) MoveBloodToMap(blocks[cell]!);
        else SendBloodBack(view);
    }

    private void SendBloodBack(G00105 view)
    {
        view.SetEnable(false);
        if (view.Owner.Parent != img_blood && guideBlocks.Count == 0) view.Owner.SetParent(img_blood, true);
        var anchor = bloodSlots[0];
        var target = view.Owner.Parent == img_blood
            ? anchor.LocalPosition
            : view.Owner.Parent!.InverseTransformPoint(anchor.Position);
        view.Owner.DoLocalMove(target, 0.1f);
        view.Owner.DoScale(anchor.LocalScale.X, 0.1f).OnComplete(() => view.SetEnable(true));
    }

    // ---------------------------------------------------------------- drops

    public const int GuideCell = 12;

    /// <summary>Draw layer of the new-best-number card: above the board and its popups, below the guide mask and dialogs.</summary>
    public const int NewNumberOrder = 20;

    /// <summary>Drops the value of slot 0 onto a block: flight, landing, then the model's merge check.</summary>
    public void MoveBloodToMap(G00101 toObj)
    {
        var view = bloodList[0];
        if (view == null || Model.GetBloodNumber(0) == 0) return;
        if (!Model.IsFinishGuide) FinishGuide();

        int index = toObj.Index;
        // the model takes the value and saves the drop now; the landing runs its merge check
        if (!Model.TakeDrop(index)) return;
        TaskData.Instance.Add(TaskDrop, 1, true);
        int n = Model.GetBlockNumber(index);

        bloodList[0] = null;
        // an emptied block goes at the landing, so there is nothing left to fade into
        BloodTray.Fly(view, BoardRoot, toObj, fade: n > 0, land: () => Land(toObj, index, n));
        ShiftBlood();
        Model.IsPlaying = true;
    }

    private void Land(G00101 block, int index, int n)
    {
        if (n == 0)
        {
            Model.RecoverBlock(block.Owner);
            if (blocks[index] == block) blocks[index] = null;
        }
        else block.SetNum(n);
        m_combo = 0;
        Model.IsPlaying = false;
        Model.Delete(index);
        GameOver();
    }

    private void ShiftBlood() => BloodTray.Shift(bloodList, bloodSlots);
}
