/*
 * Shows a new player the first drop by lifting a few blocks and the next value onto a mask, with a
 * finger bobbing over the guided cell. RunGuide records each object with its home parent in
 * guideBlocks, and EndGuide uses those records to put them back. SendBloodBack also reads that
 * list: while it holds entries, a returned value stays under the mask.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001's board, the first-drop guide: a mask with the centre cells and the next value lifted above it.</summary>
public sealed partial class G001
{
    private void RunGuide()
    {
        if (Model.IsFinishGuide)
        {
            img_mask.SetActive(false);
            return;
        }
        guideBlocks.Clear();
        for (int i = 11; i <= 13; i++)
            if (blocks[i] != null) guideBlocks.Add(new TransformControl(img_board, blocks[i]!.Owner));
        if (bloodList[0] != null) guideBlocks.Add(new TransformControl(img_blood, bloodList[0]!.Owner));
        MoveToMask(guideBlocks, false);

        // Goes from board space through world space into the mask's space, because the finger is
        // placed by local position there.
        var at = img_mask.InverseTransformPoint(img_board.TransformPoint(CellPosition(GuideCell)));
        var start = at + new Vector2(m_fingerRect2.X, m_fingerRect2.Y);
        img_finger.DoKill();
        img_finger.LocalPosition = start;
        img_finger.SetActive(true);
        _fingerLoop?.Kill();
        _fingerLoop = Tween.Sequence()
            .Append(img_finger.DoLocalMove(start - new Vector2(0, 10), 0.5f))
            .Append(img_finger.DoLocalMove(start, 0.5f))
            .SetLoops(-1)
            .SetTarget(img_finger);

        if (bloodList[0] != null) bloodList[0]!.Owner.SortingOrder = 13;
    }

    /// <summary>Lifts the recorded objects above the guide mask, or returns them to their parents.</summary>
    private void MoveToMask(List<TransformControl> list, bool isBack)
    {
        if (!isBack)
        {
            img_mask.SetActive(true);
            img_mask.SetAsLastSibling();
            foreach (var t in list) t.self.SetParent(img_mask, true);
            // Comes after the blocks are reparented, so the finger follows them in sibling order.
            img_finger.SetAsLastSibling();
            return;
        }
        img_mask.SetActive(false);
        // Leaves alone whatever was destroyed or has already moved to another parent.
        foreach (var t in list)
            if (!t.self.IsDestroyed && t.self.Parent == img_mask) t.self.SetParent(t.parent, true);
        list.Clear();
    }

    /// <summary>
    /// MoveBloodToMap calls this before the value flies, so the lifted objects are home when the
    /// flight starts.
    /// </summary>
    private void FinishGuide()
    {
        Model.IsFinishGuide = true;
        PrefsManager.SetLocalDataGuideGame102(Constant.GUIDE_FINISHED);
        EndGuide();
    }

    private void EndGuide()
    {
        _fingerLoop?.Kill();
        _fingerLoop = null;
        img_finger.DoKill();
        MoveToMask(guideBlocks, true);
    }
}
