using System.Numerics;

namespace Quillet.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label laid out in its owner's rectangle. Wraps at the rectangle's width when asked.</summary>
public class Label : Behaviour, IDrawable, IRaycastTarget
{
    private string _text = "";
    private float _fontSize = 32;
    private bool _wrap;
    private float _layoutWidth = -1, _layoutSize = -1, _fitSize;
    private readonly List<(int Start, int Length, float Width)> _lines = new();
    private bool _dirty = true;

    /// <summary>The text colour of a label on a greyed control, when its own colour would grey to a dark tone.</summary>
    public static readonly Color GreyedText = new(0.97f, 0.97f, 0.97f);
    public const float GreyedLightFrom = 0.55f;

    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing = 1f;
    public float OutlineWidth;
    public Color OutlineColor = new(0, 0, 0, 0.6f);
    /// <summary>Shrinks the font (down to half) until the text fits the rectangle.</summary>
    public bool AutoShrink = true;
    public bool RaycastTarget { get; set; }

    public string Text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; _dirty = true; }
    }

    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize == value) return; _fontSize = value; _dirty = true; }
    }

    public bool Wrap
    {
        get => _wrap;
        set { if (_wrap == value) return; _wrap = value; _dirty = true; }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The size actually used after shrinking to fit.</summary>
    public float RenderedSize { get { Layout(); return _fitSize; } }
    public int LineCount { get { Layout(); return _lines.Count; } }

    /// <summary>Width of the widest laid-out line at the rendered size.</summary>
    public float PreferredWidth
    {
        get { Layout(); float w = 0; foreach (var l in _lines) w = MathF.Max(w, l.Width); return w; }
    }

    private void Layout()
    {
        var size = Owner.Size;
        if (!_dirty && _layoutWidth == size.X && _layoutSize == size.Y) return;
        _dirty = false;
        _layoutWidth = size.X;
        _layoutSize = size.Y;
        var fonts = Engine.Instance.Fonts;
        float fs = _fontSize;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            BreakLines(fonts, fs, size.X);
            if (!AutoShrink) break;
            float widest = 0;
            foreach (var l in _lines) widest = MathF.Max(widest, l.Width);
            float height = _lines.Count * fonts.LineHeight(fs) * LineSpacing;
            if ((widest <= size.X + 0.5f && height <= size.Y * 1.15f + 0.5f) || fs <= _fontSize * 0.5f) break;
            fs = MathF.Max(_fontSize * 0.5f, fs * 0.9f);
        }
        _fitSize = fs;
    }

    private void BreakLines(IFontMetrics fonts, float fs, float maxWidth)
    {
        _lines.Clear();
        var t = _text;
        int lineStart = 0;
        for (int i = 0; i <= t.Length; i++)
        {
            if (i == t.Length || t[i] == '\n')
            {
                AddWrapped(fonts, fs, maxWidth, lineStart, i - lineStart);
                lineStart = i + 1;
            }
        }
    }

    private void AddWrapped(IFontMetrics fonts, float fs, float maxWidth, int start, int length)
    {
        var t = _text.AsSpan();
        if (!_wrap || fonts.MeasureWidth(t.Slice(start, length), fs) <= maxWidth)
        {
            _lines.Add((start, length, fonts.MeasureWidth(t.Slice(start, length), fs)));
            return;
        }
        int s = start, end = start + length;
        while (s < end)
        {
            int lastBreak = -1, i = s;
            float w = 0;
            while (i < end)
            {
                float cw = fonts.MeasureWidth(t.Slice(i, 1), fs);
                if (w + cw > maxWidth && i > s) break;
                w += cw;
                if (t[i] == ' ' || t[i] >= 0x2E80) lastBreak = i;
                i++;
            }
            int cut = i;
            if (i < end && lastBreak > s && t[i] != ' ' && t[lastBreak] == ' ') cut = lastBreak;
            else if (i < end && lastBreak > s && t[lastBreak] >= 0x2E80) cut = i;
            int len = cut - s;
            _lines.Add((s, len, fonts.MeasureWidth(t.Slice(s, len), fs)));
            s = cut;
            while (s < end && t[s] == ' ') s++;
        }
    }

    /// <summary>True when the nearest filled shape behind the label (not an icon) greys to a light tone.</summary>
    private bool OnLightPlate()
    {
        for (var o = Owner.Parent; o != null; o = o.Parent)
        {
            var back = o.GetComponent<Image>();
            if (back is not { Enabled: true, Icon: Icon.None } || back.Color.A < 0.5f) continue;
            return back.Color.Grey().R >= GreyedLightFrom;
        }
        return false;
    }

    public void Draw(IRenderer r, in Matrix3x2 world, float alpha)
    {
        if (_text.Length == 0) return;
        float a = Color.A * alpha;
        if (a <= 0.001f) return;
        Layout();
        var colour = Color;
        var outline = OutlineColor;
        if (Material.IsGreyed(Owner))
        {
            // grey text on a grey face is unreadable: dark text turns light, the outline goes grey
            colour = colour.Grey();
            // ...unless it sits on a light plate inside the control (a price tag), where dark text stays dark
            if (colour.R < GreyedLightFrom && !OnLightPlate()) colour = GreyedText.WithAlpha(colour.A);
            outline = new Color(0.25f, 0.25f, 0.25f, MathF.Max(outline.A, 0.6f));
            if (OutlineWidth <= 0) outline = outline.WithAlpha(0);
        }
        var fonts = Engine.Instance.Fonts;
        var rect = Owner.LocalRect;
        float lh = fonts.LineHeight(_fitSize) * LineSpacing;
        float total = lh * _lines.Count;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total / 2,
            _ => rect.Y + total,
        };
        // centre the glyph box in the spaced line
        float glyphBox = fonts.LineHeight(_fitSize);
        float y = top - (lh - glyphBox) / 2;
        foreach (var (start, length, width) in _lines)
        {
            float x = col switch
            {
                0 => rect.X,
                1 => rect.Center.X - width / 2,
                _ => rect.XMax - width,
            };
            var m = Matrix3x2.CreateTranslation(x, y) * world;
            r.Text(new TextDraw
            {
                Transform = m, Text = _text, Start = start, Length = length, Size = _fitSize,
                Color = colour.WithAlpha(a), OutlineWidth = OutlineWidth, OutlineColor = outline.WithAlpha(outline.A * alpha),
            });
            y -= lh;
        }
    }
}
