using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.ColumnDrop;

/// <summary>The view of one numbered block of the column drop. Pooled by <see cref="M002"/>.</summary>
public sealed class G00201 : Behaviour, INumberTile
{
    public const float MoveTime = 0.3f;
    public const float StepTime = 0.1f;

    public int Number;
    public int Index;

    public Image img_block = null!;
    public Label txt_num = null!;

    /// <summary>Block colours by log2 of the number (1 for 1, 2 and odd numbers), the last one for everything above.</summary>
    public Color[] colors = (Color[])Theme.NumberPalette.Clone();
    /// <summary>Font size by number of digits; longer numbers take the last size.</summary>
    public float[] fontSizes = { 56, 52, 44, 36, 30, 26 };

    public void Init(int number, int index)
    {
        Index = index;
        SetNum(number, true);
        Owner.LocalPosition = G002.CellPosition(index);
        Owner.LocalScale = Vector2.One;
        img_block.Alpha = 1f;
        txt_num.Alpha = 1f;
    }

    void INumberTile.SetNum(int number) => SetNum(number, true);

    public void SetNum(int number, bool setSize)
    {
        Number = number;
        txt_num.Text = number.ToString(CultureInfo.InvariantCulture);
        if (setSize) txt_num.FontSize = FontSizeFor(number);
        var colour = colors[ColourIndex(number, colors.Length)];
        img_block.Color = colour.WithAlpha(img_block.Color.A);
        img_block.BottomColor = colour.Darker(0.2f);
        Shell.UI.Ui.Legible(txt_num, colour);
    }

    /// <summary>Font size for the number's digit count, clamped to the table (a sign counts as a digit).</summary>
    public float FontSizeFor(int number)
    {
        int digits = number.ToString(CultureInfo.InvariantCulture).Length;
        return fontSizes[Math.Clamp(digits - 1, 0, fontSizes.Length - 1)];
    }

    /// <summary>Palette slot: log2 for powers of two from 4 up, 1 for anything else, limited to the palette.</summary>
    public static int ColourIndex(int number, int paletteLength)
    {
        int k = number >= 4 && ColumnDropRules.IsPowerOfTwo(number) ? ColumnDropRules.Log2(number) : 1;
        return Math.Clamp(k, 0, paletteLength - 1);
    }

    public Color Colour => img_block.Color.WithAlpha(1f);

    public void Move(int index)
    {
        Owner.DoKill();
        Owner.DoLocalMove(G002.CellPosition(index), MoveTime);
    }

    /// <summary>One step of a merge walk; the view goes back to the pool when it arrives.</summary>
    public Tween DelayMove(int index, float time)
    {
        Owner.DoKill();
        return Owner.DoLocalMove(G002.CellPosition(index), StepTime).SetDelay(time).OnComplete(Recover);
    }

    private void Recover()
    {
        var model = M002.GetInstance();
        if (model != null) model.RecoverBlock(Owner);
        else Owner.SetActive(false);
    }

    public void StopAnimations()
    {
        Owner.DoKill();
        img_block.DoKill();
        txt_num.DoKill();
    }
}
