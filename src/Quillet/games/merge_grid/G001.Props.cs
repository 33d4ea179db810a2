/*
 * Runs a prop from button to board: OnClickProp arms it, OnClickBlock picks the target, UseProp
 * locks the board, PlayUseProp animates the prop and PropEffect removes the blocks before the
 * model closes the gaps. Model.CurPropId holds the armed prop, 0 for none, and stays set until
 * that last step. m_tranformObjs remembers what was lifted, so ControlPropsPannel can return it. A
 * separate timer, fed by Update, offers the bomb when few values are left.
 */
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001's board, the props (bomb, hammer, star) and the tip that offers the bomb.</summary>
public sealed partial class G001
{
    /// <summary>
    /// Expects a type from 1 to 3, since type - 1 indexes the config and the name "item" + type
    /// finds the button.
    /// </summary>
    public void OnClickProp(int type)
    {
        AllowTips();
        if (Model.IsPlaying || Model.HeartIndex != -1) return;
        if (type == 1 && !AdManager.Instance.CheckVideo()) return;
        if (!GM.Instance.IsFullDiamond(Constant.COMMON_CONFIG_PROP[type - 1]))
        {
            ToastManager.Show("TXT_NO_50001", true);
            return;
        }
        // Any click while a prop is armed only disarms it: with 2 armed, clicking 3 leaves 0, and
        // a further click is needed to arm 3.
        if (Model.CurPropId != 0)
        {
            Model.CurPropId = 0;
            ControlPropsPannel(true);
        }
        else
        {
            // Must be set before the lift, which finds the button by this id.
            Model.CurPropId = type;
            ControlPropsPannel(false);
        }
    }

    /// <summary>Lifts the blocks and the chosen prop above the shell's dimming layer, or puts them back.</summary>
    public void ControlPropsPannel(bool isDel)
    {
        // Here isDel false means lift and true means put back.
        if (!isDel)
        {
            m_tranformObjs.Clear();
            for (int i = 0; i < blocks.Length; i++)
                if (blocks[i] != null) m_tranformObjs.Add(blocks[i]!.Owner);
            var btn = img_pros.Find("item" + Model.CurPropId);
            _buttonLifted = btn != null;
            if (btn != null)
            {
                btn.Find("img01")?.SetActive(true);
                // The button goes in last; the way back relies on that order to tell it from the
                // blocks.
                m_tranformObjs.Add(btn);
            }
            // Hands over a copy, so clearing m_tranformObjs later does not empty the receiver's
            // list.
            GlobalEventHandle.EmitUsePropsHandle(false, new List<SceneObject>(m_tranformObjs));
            return;
        }
        for (int i = 0; i < m_tranformObjs.Count; i++)
        {
            var o = m_tranformObjs[i];
            if (o.IsDestroyed) continue;
            if (_buttonLifted && i == m_tranformObjs.Count - 1)
            {
                o.SetParent(img_pros, true);
                o.Find("img01")?.SetActive(false);
            }
            else o.SetParent(img_board, true);
        }
        // the chosen mark never outlives the selection, even if the button was not lifted
        for (int i = 1; i <= 3; i++) img_pros.Find("item" + i)?.Find("img01")?.SetActive(false);
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitUsePropsHandle(true, new List<SceneObject>());
    }

    /// <summary>Disarms a prop that is chosen but not yet in use, putting its lifted blocks and button back.</summary>
    public void DropProp()
    {
        // Once a prop is in use its id is still needed, so nothing happens while the board plays.
        // Leave therefore clears IsPlaying before calling this.
        if (Model == null || Model.IsPlaying) return;
        Model.CurPropId = 0;
        if (m_tranformObjs.Count > 0) ControlPropsPannel(true);
    }

    public void OnClickBlock(G00101 block)
    {
        if (Model.CurPropId == 0)
        {
            // while the first-drop guide runs only the guided cell takes the value
            if (!Model.IsFinishGuide && block.Index != GuideCell) return;
            MoveBloodToMap(block);
            return;
        }
        // Merges set off by the prop count as a new combo, starting at 1.
        m_combo = 0;
        if (Model.CurPropId == 1)
        {
            AdManager.Instance.ShowVideo(() =>
            {
                AllowTips();
                UseProp(block);
            });
            return;
        }
        UseProp(block);
    }

    private void UseProp(G00101 block)
    {
        // Checked again because the video callback can arrive after the prop was disarmed or a
        // chain began.
        if (Model.CurPropId == 0 || Model.IsPlaying) return;
        Model.IsPlaying = true;
        // Puts the blocks back under the board before the target's position is read for the
        // animation.
        ControlPropsPannel(true);
        PlayUseProp(block);
    }

    private void PlayUseProp(G00101 block)
    {
        int prop = Model.CurPropId;
        int index = block.Index;
        var img = img_props[prop - 1];
        var o = img.Owner;
        var at = BoardRoot.InverseTransformPoint(block.Owner.Position);
        // The hammer lands 80 units to the side of the block.
        if (prop == 2) at.X += 80;
        // The prop images are reused, so running tweens are stopped and rotation, scale and alpha
        // reset before each use.
        o.DoKill();
        img.DoKill();
        o.LocalRotation = 0;
        o.LocalScale = Vector2.One;
        img.Alpha = 1f;
        if (prop == 3) img.Color = Color.White;
        o.LocalPosition = new Vector2(at.X, 700);
        o.SetActive(true);
        o.SetAsLastSibling();

        // Gives a steady average speed of 800 units a second: a block at Y = 300 is 400 below the
        // start and takes 0.5 s.
        float fall = MathF.Abs(700 - at.Y) / 800f;
        var seq = Tween.Sequence().Append(o.DoLocalMove(at, fall).SetEase(Ease.OutBounce));
        // The turns are relative: -50 then +90 ends at +40 degrees, which the completion sets back
        // to 0.
        if (prop == 2)
        {
            seq.AppendInterval(0.2f)
                .Append(o.DoRotate(-50f, 0.2f).SetRelative())
                .Append(o.DoRotate(90f, 0.1f).SetRelative());
        }
        else if (prop == 3)
        {
            seq.AppendInterval(0.2f)
                .Append(o.DoScale(15f, 0.5f))
                .Join(img.DoFade(0f, 0.5f));
        }
        seq.OnComplete(() =>
        {
            o.SetActive(false);
            o.LocalRotation = 0;
            o.LocalScale = Vector2.One;
            img.Alpha = 1f;
            PropEffect(index);
        });
        Track(seq);
    }

    /// <summary>
    /// Runs when the animation ends. Clearing each slot along with its view keeps the later fall
    /// from moving a recycled block.
    /// </summary>
    private void PropEffect(int index)
    {
        var list = Model.GetPropEffectBlockList(index);
        foreach (var cell in list)
        {
            var view = blocks[cell];
            if (view == null) continue;
            ParticlesControl.Instance?.PlayExplodeEffic(view.Owner.Position, view.Colour);
            Model.RecoverBlock(view.Owner);
            blocks[cell] = null;
        }
        // Leaves half a second for the explosions; IsPlaying stays true meanwhile, so input
        // remains locked.
        Chain(0.5f, () =>
        {
            Model.Down();
            Model.CurPropId = 0;
        });
    }

    // ---------------------------------------------------------------- tip dialog

    public void AllowTips() => m_markTips = true;
    /// <summary>
    /// Only holds the timer: m_tips_time keeps its seconds, so waits before and after a drag add
    /// up.
    /// </summary>
    public void StopTips() => m_markTips = false;

    protected override void Update() => UpdatePropTipDialog();

    /// <summary>With at most one value left, 30 s of play (not counting drags or dialogs) offers the bomb.</summary>
    public void UpdatePropTipDialog()
    {
        // An empty slot 1 means at most slot 0 still holds a value.
        if (!m_markTips || Model == null || Model.GetBloodNumber(1) != 0) return;
        if (DialogManager.Instance != null && DialogManager.Instance.IsShow()) return;
        m_tips_time += Time.DeltaTime;
        if (m_tips_time < PropTipSeconds) return;
        // Stops the timer so the tip is not offered again until something calls AllowTips.
        StopTips();
        m_tips_time = 0;
        var dialog = Engine.Instance.Resources.Instantiate(G001Prefabs.PropTip, null);
        var tip = dialog.GetComponent<G00106>()!;
        // The first action shows a video and then goes through OnClickProp, so the usual arming
        // checks still apply.
        tip.Init(() => AdManager.Instance.ShowVideo(() => OnClickProp(1)), AllowTips);
        DialogManager.Instance?.Show(dialog);
    }
}
