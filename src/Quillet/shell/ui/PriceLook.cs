using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>
/// Keeps a button that costs diamonds grey while the player has fewer than its price, following every gain and
/// spend; a tap on it while grey says "Not enough diamonds".
/// </summary>
public sealed class PriceLook : Behaviour
{
    public Image Face = null!;
    public int Price;

    private Action<int, bool>? _onAdd;
    private Action<int>? _onSpend;

    /// <summary>Puts the look on <paramref name="face"/>'s object (its button is the face's own or a parent's).</summary>
    public static PriceLook Attach(Image face, int price)
    {
        var look = face.Owner.AddComponent<PriceLook>();
        look.Face = face;
        look.Price = price;
        look.Refresh();
        return look;
    }

    public void Refresh()
    {
        if (Face == null || Face.Owner.IsDestroyed) return;
        GreyLook.Set(Face, GM.Instance.IsFullDiamond(Price), GreyLook.NoDiamonds);
    }

    protected override void OnEnable()
    {
        _onAdd ??= (_, _) => Refresh();
        _onSpend ??= _ => Refresh();
        GlobalEventHandle.AddDiamondHandle += _onAdd;
        GlobalEventHandle.ConsumeDiamondHandle += _onSpend;
        Refresh();
    }

    protected override void OnDisable()
    {
        GlobalEventHandle.AddDiamondHandle -= _onAdd;
        GlobalEventHandle.ConsumeDiamondHandle -= _onSpend;
    }
}
