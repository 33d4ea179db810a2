using System.Numerics;
using Quillet.Games.ColourLink.PathFind;
using Quillet.Games.Common;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001's board, the step chain: merges walking into their target, falls and refills, the heart, pop-ups.</summary>
public sealed partial class G001
{
    /// <summary>The model merged <paramref name="list"/> into <paramref name="index"/>: walk the members in.</summary>
    public void Delete(List<int> list, int index)
    {
        var paths = FindPath(list, index);
        m_combo++;
        // each link of a chain sounds a step higher
        AudioManager.Instance.PlayMerge(m_combo);

        float lastEnd = 0;
        int longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        for (int i = 0; i < paths.Count; i++)
        {
            var p = paths[i];
            var view = blocks[p.index];
            blocks[p.index] = null;
            if (view == null) continue;
            ShowScore(view.Number, view.Owner.Position);
            float delay = (longest - p.paths.Count) * MergeStepTime;
            int next = p.paths.Count > 1 ? CellOf(p.paths[1]) : index;
            view.DelayMove(next, delay);
            lastEnd = MathF.Max(lastEnd, delay + MergeStepTime);
        }
        Model.IsPlaying = true;
        RefreshScore(true);

        Chain(lastEnd + 0.1f, () =>
        {
            PlayComboAni();
            blocks[index]?.SetNum(Model.GetBlockNumber(index));
            AddNewBlood();
            Model.Down();
        });
    }

    private static int CellOf(Node n) => MergeGridRules.Index(n.y, n.x);

    /// <summary>
    /// Every member's shortest walk to the target through the group's own cells, longest first, as the board's path
    /// records; nodes are board cells (x the column, y the row). The walk order is the one both grid games share.
    /// </summary>
    public static List<PathRDM> FindPath(IReadOnlyList<int> list, int index)
    {
        var walks = GroupWalk.Find(list, index, MergeGridRules.Cols);
        var result = new List<PathRDM>(walks.Count);
        foreach (var w in walks)
        {
            var path = new List<Node>(w.Cells.Count);
            foreach (int cell in w.Cells) path.Add(new Node(MergeGridRules.ColOf(cell), MergeGridRules.RowOf(cell), true));
            result.Add(new PathRDM(path, w.Index));
        }
        return result;
    }

    private void PlayComboAni() => ComboBanner.Play(obj_combo, txt_combo, m_combo);

    private void AddNewBlood()
    {
        // the merge filled the slot already (and saved it); the view comes once the blocks are in
        int slot = Model.TakeAddedBlood();
        if (slot < 0) return;
        var view = CreateNewBlood(Model.GetBloodNumber(slot), slot);
        var anchor = bloodSlots[slot];
        view.Owner.Position = anchor.Position;
        view.Owner.LocalScale = Vector2.One;
        var grow = view.Owner.DoScale(anchor.LocalScale.X, 0.3f);
        // a value that arrives in the first slot is the next one to drop
        if (slot == 0) grow.OnComplete(() => { if (bloodList[0] == view) view.SetEnable(true); });
    }

    // ---------------------------------------------------------------- falls

    /// <summary>The model closed the gaps and refilled the top: move every view, bring the new ones in from above.</summary>
    public void Drop(List<sDropData> drops, List<int> refills)
    {
        Model.IsPlaying = true;
        foreach (var d in drops)
        {
            var view = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = view;
            if (view == null) continue;
            view.Index = d.dstIdx;
            view.Move(d.dstIdx);
        }
        for (int col = 0; col < M001.MAP_COL; col++)
        {
            int k = 0;
            foreach (var cell in refills)
            {
                if (cell % M001.MAP_COL != col) continue;
                var obj = Model.CreateBlock(Model.GetBlockNumber(cell), cell, img_board);
                var view = obj.GetComponent<G00101>()!;
                obj.LocalPosition = CellPosition(M001.MAP_ROW + k, col);
                if (blocks[cell] != null && blocks[cell] != view) Model.RecoverBlock(blocks[cell]!.Owner);
                blocks[cell] = view;
                view.Move(cell);
                k++;
            }
        }
        Chain(MoveTime + 0.2f, () =>
        {
            Model.IsPlaying = false;
            Model.AutoDelete();
            GameOver();
        });
    }

    // ---------------------------------------------------------------- heart

    public void OnRandomHeart()
    {
        img_heart.DoKill();
        _heartLoop?.Kill();
        img_heart.LocalPosition = CellPosition(Model.HeartIndex);
        img_heart.LocalScale = new Vector2(0.2f, 0.2f);
        img_heart.SetActive(true);
        var heart = img_heart;
        Tween.Sequence()
            .Append(heart.DoScale(1.1f, 0.5f))
            .Append(heart.DoScale(1f, 0.3f))
            .OnComplete(() =>
            {
                _heartLoop = Tween.Sequence()
                    .Append(heart.DoScale(1.1f, 0.5f))
                    .Append(heart.DoScale(1f, 0.5f))
                    .SetLoops(-1)
                    .SetTarget(heart);
            })
            .SetTarget(heart);
    }

    public void UseHeart(int targetIndex)
    {
        img_heart.DoKill();
        _heartLoop?.Kill();
        img_heart.LocalScale = Vector2.One;
        var jump = img_heart.DoLocalJump(CellPosition(targetIndex), HeartJumpPower, 1, 0.5f);
        Track(jump);
        jump.OnComplete(() =>
        {
            var target = blocks[targetIndex];
            target?.SetNum(Model.GetBlockNumber(targetIndex));
            img_heart.SetActive(false);
            AudioManager.Instance.PlayEffect(AudioEffectType.Click);
            SceneObject? copy = null;
            if (target != null)
            {
                copy = SceneObject.Clone(target.Owner, BoardRoot);
                copy.Position = target.Owner.Position;
                var cv = copy.GetComponent<G00101>()!;
                cv.btn_block.Interactable = false;
                cv.img_block.RaycastTarget = false;
                copy.DoScale(1.5f, 0.5f);
            }
            Tween fade = copy != null
                ? copy.GetComponent<G00101>()!.img_block.DoFade(0f, 0.8f)
                : Tween.Sequence().AppendInterval(0.8f);
            Track(fade);
            fade.OnComplete(() =>
            {
                Model.HeartIndex = -1;
                Model.AutoDelete();
                if (copy != null) SceneObject.Destroy(copy);
                GameOver();
            });
        });
    }

    // ---------------------------------------------------------------- pop-ups

    /// <summary>The new best number: a banner with the block that grows out of a line and goes after a second.</summary>
    public void PlayNewNumber(int number)
    {
        var obj = Engine.Instance.Resources.Instantiate(G001Prefabs.NewNumber, BoardRoot);
        // the "+n" score popups of the same chain are made later and would otherwise draw over the card
        obj.SortingOrder = NewNumberOrder;
        obj.GetComponentInChildren<G00101>()?.SetNum(number);
        obj.LocalScale = new Vector2(1, 0);
        Tween.Sequence()
            .Append(obj.DoScaleY(1f, 0.1f))
            .AppendInterval(1f)
            .OnComplete(() => SceneObject.Destroy(obj))
            .SetTarget(obj);
        AudioManager.Instance.PlayEffect(AudioEffectType.NewNum);
    }

    /// <summary>"+n×10" rising from a removed block.</summary>
    public void ShowScore(int number, Vector2 worldPos)
    {
        var obj = G001Prefabs.BuildScorePopup(img_popups);
        obj.Position = worldPos;
        obj.LocalScale = new Vector2(0.5f, 0.5f);
        var label = obj.GetComponent<Label>()!;
        label.Text = "+" + (number * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var up = obj.LocalPosition + new Vector2(0, 30);
        Tween.Sequence()
            .Append(obj.DoScale(1.2f, 0.2f))
            .Append(obj.DoScale(1f, 0.1f))
            .AppendInterval(0.3f)
            .Append(obj.DoLocalMove(up, 1f).SetEase(Ease.OutBack))
            .Insert(0.6f, label.DoFade(0f, 1f))
            .OnComplete(() => SceneObject.Destroy(obj))
            .SetTarget(obj);
    }
}
