using System.Numerics;
using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>Small builders so every screen is made of the same parts with the same look.</summary>
public static class Ui
{
    public static SceneObject Node(SceneObject? parent, string name, Vector2 pos, Vector2 size)
    {
        var o = SceneObject.Create(name, parent);
        o.LocalPosition = pos;
        o.Size = size;
        return o;
    }

    /// <summary>An object that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = SceneObject.Create(name, parent);
        o.StretchToParent = true;
        return o;
    }

    public static Image Panel(SceneObject? parent, string name, Vector2 pos, Vector2 size, Color color,
        float radius = Theme.CardRadius, float shadow = 0, Color? bottom = null)
    {
        var o = Node(parent, name, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.BottomColor = bottom;
        img.Shape = radius > 0 ? ShapeKind.RoundedRect : ShapeKind.Rect;
        img.CornerRadius = radius;
        img.ShadowSoftness = shadow;
        img.ShadowOffset = new Vector2(0, -shadow * 0.35f);
        return img;
    }

    /// <summary>White rounded card with a soft shadow: the body of every dialog.</summary>
    public static Image Card(SceneObject parent, string name, Vector2 pos, Vector2 size) =>
        Panel(parent, name, pos, size, Theme.Card, Theme.CardRadius, 36, Color.Hex("#F4F0FA"));

    public static Image Circle(SceneObject? parent, string name, Vector2 pos, float diameter, Color color)
    {
        var img = Panel(parent, name, pos, new Vector2(diameter, diameter), color, 0);
        img.Shape = ShapeKind.Ellipse;
        return img;
    }

    public static Label Text(SceneObject? parent, string name, string text, float size, Color color, Vector2 pos,
        Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Node(parent, name, pos, box);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        return l;
    }

    /// <summary>A label kept translated from a text id (re-translated when the language changes).</summary>
    public static Label TextId(SceneObject parent, string name, string id, float size, Color color, Vector2 pos,
        Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false)
    {
        var label = Text(parent, name, "", size, color, pos, box, align);
        label.Wrap = wrap;
        label.LineSpacing = wrap ? 1.15f : 1f;
        label.Owner.AddComponent(new LanguageComponent { m_id = id, m_linespace_default = 0 }).Set();
        return label;
    }

    /// <summary>A pill button whose caption is a text id.</summary>
    public static Button ButtonId(SceneObject? parent, string name, Vector2 pos, Vector2 size, ButtonStyle style, string id,
        Icon icon = Icon.None, float fontSize = Theme.BodySize)
    {
        var btn = Button(parent, name, pos, size, style, " ", icon, fontSize);
        btn.Owner.Find("text")!.AddComponent(new LanguageComponent { m_id = id, m_linespace_default = 0 }).Set();
        return btn;
    }

    public static Image IconImage(SceneObject? parent, string name, Icon icon, Vector2 pos, float size, Color color)
    {
        var o = Node(parent, name, pos, new Vector2(size, size));
        var img = o.AddComponent<Image>();
        img.Icon = icon;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A gradient pill button with an optional icon and label. The label object is named "text" and the icon "icon",
    /// so screens can find and change them.
    /// </summary>
    public static Button Button(SceneObject? parent, string name, Vector2 pos, Vector2 size, ButtonStyle style,
        string text = "", Icon icon = Icon.None, float fontSize = Theme.BodySize)
    {
        var (top, bottom, textColour) = Theme.ButtonColours(style);
        var img = Panel(parent, name, pos, size, top, MathF.Min(Theme.ButtonRadius, size.Y / 2), style == ButtonStyle.Ghost ? 0 : 14, bottom);
        if (style != ButtonStyle.Ghost)
        {
            // a lighter lip along the top reads as a pressable surface
            var lip = Panel(img.Owner, "lip", new Vector2(0, size.Y * 0.22f), new Vector2(size.X - 16, size.Y * 0.36f),
                Color.White.WithAlpha(0.18f), MathF.Min(Theme.ButtonRadius, size.Y / 2) - 6);
            lip.RaycastTarget = false;
        }
        var btn = img.Owner.AddComponent<Button>();
        float iconSize = MathF.Min(size.Y * 0.62f, 64);
        bool hasText = text.Length > 0;
        if (icon != Icon.None)
        {
            float ix = hasText ? -size.X / 2 + iconSize * 0.5f + 22 : 0;
            // a diamond is diamond blue wherever it stands, on a button as everywhere else
            IconImage(img.Owner, "icon", icon, new Vector2(ix, 0), iconSize, icon == Icon.Diamond ? Theme.DiamondBlue : textColour);
        }
        if (hasText || icon == Icon.None)
        {
            float left = icon != Icon.None ? iconSize + 22 : 16;
            var l = Text(img.Owner, "text", text, fontSize, textColour,
                new Vector2((left - 16) / 2, 0), new Vector2(size.X - left - 16, size.Y - 8));
            if (textColour == Theme.TextLight) Legible(l, bottom);
        }
        return btn;
    }

    /// <summary>
    /// Light text on a coloured face (a button, a tile, a lit tab): an outline in the face's own deep tone keeps it
    /// legible on every hue, where white on a light blue or amber alone is not.
    /// </summary>
    public static Label Legible(Label label, Color face)
    {
        label.OutlineWidth = MathF.Max(label.OutlineWidth, 2);
        label.OutlineColor = face.Darker(0.5f).WithAlpha(1f);
        return label;
    }

    /// <summary>
    /// The return button of every page (the shell's and each game's own): one size, the skin's accent, the button sound,
    /// in the page's top-left corner unless placed elsewhere.
    /// </summary>
    public static Button BackButton(SceneObject parent, Vector2? pos = null, string name = "btn_return")
    {
        var back = IconButton(parent, name, pos ?? new Vector2(-296, 440), 84, Icon.ArrowLeft, ButtonStyle.Secondary);
        back.Owner.AddComponent<PlayButtonSound>();
        Pages.SkinComponent.Tint(back.GetComponent<Image>()!, s => s.Accent, s => s.AccentDark);
        return back;
    }

    /// <summary>A round icon button (settings, pause, close).</summary>
    public static Button IconButton(SceneObject? parent, string name, Vector2 pos, float diameter, Icon icon,
        ButtonStyle style = ButtonStyle.Secondary)
    {
        var (top, bottom, fg) = Theme.ButtonColours(style);
        var img = Panel(parent, name, pos, new Vector2(diameter, diameter), top, 0, 12, bottom);
        img.Shape = ShapeKind.Ellipse;
        var btn = img.Owner.AddComponent<Button>();
        IconImage(img.Owner, "icon", icon, Vector2.Zero, diameter * 0.56f, fg);
        return btn;
    }

    /// <summary>Full-screen dimming layer that swallows pointer input.</summary>
    public static Image Dimmer(SceneObject parent, string name = "mask", Color? color = null)
    {
        var o = Node(parent, name, Vector2.Zero, Engine.DesignSize * 1.5f);
        var img = o.AddComponent<Image>();
        img.Color = color ?? Theme.Dim;
        return img;
    }

    public static ProgressBar Bar(SceneObject parent, string name, Vector2 pos, Vector2 size, Color back, Color fill, Color? fillBottom = null)
    {
        var bg = Panel(parent, name, pos, size, back, size.Y / 2);
        var f = Panel(bg.Owner, "fill", Vector2.Zero, size, fill, size.Y / 2, 0, fillBottom);
        f.Owner.StretchToParent = true;
        f.RaycastTarget = false;
        var bar = bg.Owner.AddComponent<ProgressBar>();
        bar.Fill = f;
        bar.Value = 0;
        return bar;
    }

    /// <summary>A vertical scroll list: returns the view; its Content is sized by a StackLayout.</summary>
    public static ScrollView VerticalList(SceneObject parent, string name, Vector2 pos, Vector2 size, float spacing = 18)
    {
        var view = Node(parent, name, pos, size);
        var catcher = view.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var sv = view.AddComponent<ScrollView>();
        var content = Node(view, "content", Vector2.Zero, new Vector2(size.X, size.Y));
        content.Pivot = new Vector2(0.5f, 1f);
        content.LocalPosition = new Vector2(0, size.Y / 2);
        var stack = content.AddComponent<StackLayout>();
        stack.Spacing = spacing;
        stack.Padding = 10;
        stack.FitSize = true;
        sv.Content = content;
        sv.Vertical = true;
        return sv;
    }
}
