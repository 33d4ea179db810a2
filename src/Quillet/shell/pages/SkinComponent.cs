using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// Makes a widget follow the selected skin: its text colour, its image colour (and gradient bottom) or its
/// picture, one entry per skin (index = skin id − 1). Applied when the widget starts and whenever the skin
/// changes; an entry missing for a skin leaves that part as it is.
/// </summary>
public sealed class SkinComponent : Behaviour
{
    /// <summary>Recolour the widget's text.</summary>
    public bool m_isFont;
    /// <summary>Recolour the widget's image.</summary>
    public bool m_isColor;
    /// <summary>Swap the widget's image picture.</summary>
    public bool m_isSprite;
    public Color[] m_colors = Array.Empty<Color>();
    /// <summary>Gradient bottom per skin for images drawn with a gradient; empty keeps the image's own.</summary>
    public Color[] m_bottomColors = Array.Empty<Color>();
    public Icon[] m_sprites = Array.Empty<Icon>();

    private bool _subscribed;

    // Listening from creation, not only from the first frame, so a widget hidden before it ever ran (a row
    // waiting for its entrance, a cached page) still changes with everything else.
    protected override void Awake()
    {
        if (_subscribed) return;
        _subscribed = true;
        GlobalEventHandle.DoTransiformSkin += Transiform;
    }

    protected override void Start() => Transiform();

    // a copy made from a template listens on its own
    protected override Behaviour CloneComponent()
    {
        var copy = (SkinComponent)base.CloneComponent();
        copy._subscribed = false;
        return copy;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.DoTransiformSkin -= Transiform;
    }

    /// <summary>Applies the selected skin, in this order: text colour, image colour, picture.</summary>
    public void Transiform()
    {
        if (Owner == null || IsDestroyed) return;
        int k = GM.Instance.SkinID - 1;
        if (m_isFont)
        {
            if (m_colors.Length == 0) return;
            var label = Owner.GetComponent<Label>();
            if (label != null && InRange(m_colors, k)) label.Color = m_colors[k];
        }
        if (m_isColor)
        {
            if (m_colors.Length == 0) return;
            var image = Owner.GetComponent<Image>();
            if (image != null && InRange(m_colors, k))
            {
                image.Color = m_colors[k];
                if (InRange(m_bottomColors, k)) image.BottomColor = m_bottomColors[k];
            }
        }
        if (m_isSprite && m_sprites.Length > 0)
        {
            var image = Owner.GetComponent<Image>();
            if (image != null && InRange(m_sprites, k)) image.Icon = m_sprites[k];
        }
    }

    // a damaged skin id must not throw in the middle of a frame
    private static bool InRange<T>(T[] a, int k) => k >= 0 && k < a.Length;

    // ---- builders, so any screen can make a widget skin-aware in one line ----

    /// <summary>The image takes a colour of each skin's palette (and, when given, a gradient bottom).</summary>
    public static SkinComponent Tint(Image image, Func<Theme.SkinPalette, Color> pick, Func<Theme.SkinPalette, Color>? bottom = null)
    {
        var c = image.Owner.AddComponent(new SkinComponent
        {
            m_isColor = true,
            m_colors = PerSkin(pick),
            m_bottomColors = bottom == null ? Array.Empty<Color>() : PerSkin(bottom),
        });
        c.Transiform();
        return c;
    }

    /// <summary>The label takes a colour of each skin's palette.</summary>
    public static SkinComponent Tint(Label label, Func<Theme.SkinPalette, Color> pick)
    {
        var c = label.Owner.AddComponent(new SkinComponent { m_isFont = true, m_colors = PerSkin(pick) });
        c.Transiform();
        return c;
    }

    /// <summary>The image shows one icon per skin.</summary>
    public static SkinComponent Picture(Image image, params Icon[] perSkin)
    {
        var c = image.Owner.AddComponent(new SkinComponent { m_isSprite = true, m_sprites = perSkin });
        c.Transiform();
        return c;
    }

    public static Color[] PerSkin(Func<Theme.SkinPalette, Color> pick)
    {
        var skins = Theme.Skins;
        var colours = new Color[skins.Length];
        for (int i = 0; i < skins.Length; i++) colours[i] = pick(skins[i]);
        return colours;
    }
}
