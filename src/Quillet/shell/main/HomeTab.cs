using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell;

/// <summary>One tab of the bottom bar: lit while its page is shown.</summary>
public sealed class HomeTab : Behaviour
{
    public Image img_back = null!;
    public Image img_icon = null!;
    public Label txt_name = null!;

    public bool IsLit { get; private set; }

    public void SetLit(bool lit)
    {
        IsLit = lit;
        var skin = HomeBackground.Palette;
        img_back.Color = lit ? skin.Accent : Color.Clear;
        img_back.BottomColor = lit ? skin.AccentDark : null;
        img_back.ShadowSoftness = lit ? 14 : 0;
        // unlit tabs stay readable on the darkest bar of every skin
        var fg = Theme.TextLight.WithAlpha(lit ? 1f : 0.74f);
        img_icon.Color = fg;
        txt_name.Color = fg;
        if (lit) Ui.Legible(txt_name, skin.AccentDark);
        else txt_name.OutlineWidth = 0;
        img_icon.Owner.LocalScale = lit ? new Vector2(1.12f, 1.12f) : Vector2.One;
    }
}

/// <summary>The home scene's backdrop in the colours of the chosen skin, re-coloured when the skin changes.</summary>
public sealed class HomeBackground : Behaviour
{
    public Image img_back = null!;
    public Image img_bar = null!;
    private Action? _onSkin;

    protected override void OnEnable()
    {
        _onSkin ??= Apply;
        GlobalEventHandle.DoTransiformSkin += _onSkin;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_onSkin != null) GlobalEventHandle.DoTransiformSkin -= _onSkin;
    }

    /// <summary>The chosen skin's colours (the theme follows the profile's skin).</summary>
    public static Theme.SkinPalette Palette => Theme.Skin;

    public void Apply()
    {
        var skin = Palette;
        img_back.Color = skin.BackgroundTop;
        img_back.BottomColor = skin.BackgroundBottom;
        img_bar.Color = skin.Bar.Lighter(0.06f);
        img_bar.BottomColor = skin.Bar;
    }
}
