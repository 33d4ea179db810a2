using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>
/// The view of one numbered block. Pooled by <see cref="M001"/>; the board and the guided first game
/// both use it.
/// </summary>
public sealed class G00101 : Behaviour, INumberTile
{
    public int Number;
    public int Index;

    public Image img_block = null!;
    public Label txt_num = null!;
    public BlockOverlay img_over = null!;
    public Button btn_block = null!;

    /// <summary>Block colours by (number mod 20).</summary>
    public Color[] colors = (Color[])Theme.NumberPalette.Clone();
    /// <summary>Decorations for 10, 15, 20 and everything from 25 up.</summary>
    public BlockPicture[] boxSprite = { BlockPicture.CornerStuds, BlockPicture.Ring, BlockPicture.Star, BlockPicture.Crown };

    private Action<G00101>? _tap;

    /// <summary>
    /// Resets the view for a cell. Taps go to the model's click hook unless <paramref name="onTap"/> takes them.
    /// </summary>
    public void Init(int number, int index, Action<G00101>? onTap = null)
    {
        Index = index;
        SetNum(number);
        LocalPosition = G001.CellPosition(index);
        Owner.LocalScale = Vector2.One;
        Owner.LocalRotation = 0;
        _tap = onTap;
        btn_block.OnClick.RemoveAllListeners();
        btn_block.OnClick.AddListener(OnClick);
        img_block.Alpha = 1f;
        txt_num.Alpha = 1f;
        txt_num.Owner.SetActive(true);
        img_block.Enabled = true;
    }

    public void SetNum(int number)
    {
        Number = number;
        txt_num.Text = number.ToString(CultureInfo.InvariantCulture);
        img_over.Owner.SetActive(false);
        var colour = ColourOf(number);
        img_block.Color = colour.WithAlpha(img_block.Color.A);
        img_block.BottomColor = colour.Darker(0.18f);
        Shell.UI.Ui.Legible(txt_num, colour);
        if (number % 5 == 0)
        {
            int q = number / 5;
            if (q == 1) return; // a plain 5
            img_over.Color = colour;
            img_over.Picture = q switch { 2 => boxSprite[0], 3 => boxSprite[1], 4 => boxSprite[2], _ => boxSprite[3] };
            img_over.Owner.SetActive(true);
        }
    }

    /// <summary>Palette slot of a number: negatives are shifted by ten, then wrapped into 0..19.</summary>
    public static int ColourIndex(int number)
    {
        int n = number < 0 ? number + 10 : number;
        return Math.Abs(n % 20);
    }

    public Color ColourOf(int number) => colors[ColourIndex(number)];

    /// <summary>The block's current body colour (what a landing drop takes on).</summary>
    public Color Colour => img_block.Color.WithAlpha(1f);

    public void Move(int index)
    {
        Owner.DoKill();
        Owner.DoLocalMove(G001.CellPosition(index), G001.MoveTime);
    }

    /// <summary>One step of a merge walk; the view goes back to the pool when it arrives.</summary>
    public void DelayMove(int index, float time)
    {
        Owner.DoKill();
        Owner.DoLocalMove(G001.CellPosition(index), G001.MergeStepTime).SetDelay(time)
            .OnComplete(Recover);
    }

    private void Recover()
    {
        var model = M001.GetInstance();
        if (model != null) model.RecoverBlock(Owner);
        else Owner.SetActive(false);
    }

    public void FadeOut()
    {
        txt_num.Owner.SetActive(false);
        img_block.DoFade(0f, 0.8f);
    }

    /// <summary>Stops every running animation of the view.</summary>
    public void StopAnimations()
    {
        Owner.DoKill();
        img_block.DoKill();
    }

    private void OnClick()
    {
        if (_tap != null) { _tap(this); return; }
        var model = M001.GetInstance();
        if (model == null || model.IsPlaying || model.HeartIndex != -1 || model.IsGameOver()) return;
        AudioManager.Instance.PlayEffect(AudioEffectType.Click);
        model.DoClickBlock?.Invoke(this);
    }
}
