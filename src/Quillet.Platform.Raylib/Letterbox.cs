using System.Numerics;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Fits the portrait design space into a window of any size, keeping its aspect: a uniform scale and bars on
/// the long sides. Design space has its origin at the centre and y up; window pixels start top-left with y down.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight) : this(windowWidth, windowHeight, Engine.DesignSize) { }

    public Letterbox(int windowWidth, int windowHeight, Vector2 designSize)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        DesignSize = designSize;
        Scale = MathF.Min(WindowWidth / designSize.X, WindowHeight / designSize.Y);
        // whole-pixel offsets keep edges from shimmering between two pixels
        OffsetX = MathF.Floor((WindowWidth - designSize.X * Scale) / 2f);
        OffsetY = MathF.Floor((WindowHeight - designSize.Y * Scale) / 2f);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public Vector2 DesignSize { get; }
    /// <summary>Window pixels per design unit.</summary>
    public float Scale { get; }
    /// <summary>Left edge of the design area in window pixels.</summary>
    public float OffsetX { get; }
    /// <summary>Top edge of the design area in window pixels.</summary>
    public float OffsetY { get; }

    /// <summary>The design area in window pixels (x, y of the top-left corner, width, height).</summary>
    public RectF Viewport => new(OffsetX, OffsetY, DesignSize.X * Scale, DesignSize.Y * Scale);

    public Vector2 DesignToWindow(Vector2 d) =>
        new(OffsetX + (d.X + DesignSize.X / 2f) * Scale, OffsetY + (DesignSize.Y / 2f - d.Y) * Scale);

    public Vector2 WindowToDesign(Vector2 p) =>
        new((p.X - OffsetX) / Scale - DesignSize.X / 2f, DesignSize.Y / 2f - (p.Y - OffsetY) / Scale);

    /// <summary>Whether a window pixel lies on the design area rather than on a bar.</summary>
    public bool Contains(Vector2 windowPoint)
    {
        var v = Viewport;
        return windowPoint.X >= v.X && windowPoint.X < v.X + v.Width && windowPoint.Y >= v.Y && windowPoint.Y < v.Y + v.Height;
    }

    /// <summary>Design space → window pixels as one matrix (for transforming whole shapes).</summary>
    public Matrix3x2 DesignToWindowMatrix =>
        new(Scale, 0, 0, -Scale, OffsetX + DesignSize.X / 2f * Scale, OffsetY + DesignSize.Y / 2f * Scale);

    /// <summary>
    /// A design-space rectangle as a whole-pixel scissor box in GL convention (origin bottom-left), clipped to the window.
    /// </summary>
    public (int X, int Y, int Width, int Height) ScissorBox(RectF design)
    {
        var a = DesignToWindow(new Vector2(design.X, design.YMax));   // top-left in window pixels
        var b = DesignToWindow(new Vector2(design.XMax, design.Y));   // bottom-right
        int x0 = Math.Clamp((int)MathF.Round(a.X), 0, WindowWidth);
        int y0 = Math.Clamp((int)MathF.Round(a.Y), 0, WindowHeight);
        int x1 = Math.Clamp((int)MathF.Round(b.X), 0, WindowWidth);
        int y1 = Math.Clamp((int)MathF.Round(b.Y), 0, WindowHeight);
        return (x0, WindowHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A window size for the design aspect that fits on a monitor (at most 90% of its height).</summary>
    public static (int Width, int Height) DefaultWindowSize(int monitorWidth, int monitorHeight, int preferredHeight = 960)
    {
        int h = preferredHeight;
        if (monitorHeight > 0) h = Math.Min(h, (int)(monitorHeight * 0.9f));
        int w = (int)MathF.Round(h * Engine.DesignSize.X / Engine.DesignSize.Y);
        if (monitorWidth > 0 && w > monitorWidth * 0.9f)
        {
            w = (int)(monitorWidth * 0.9f);
            h = (int)MathF.Round(w * Engine.DesignSize.Y / Engine.DesignSize.X);
        }
        return (Math.Max(180, w), Math.Max(320, h));
    }
}

/// <summary>
/// A box of window pixels. A type of our own rather than a tuple of ints: the lists and stacks of them the first
/// frame fills are then precompiled with the rest, where over framework types alone they would be compiled while the
/// window waits.
/// </summary>
internal readonly struct PixelBox(int x, int y, int w, int h)
{
    public readonly int X = x, Y = y, W = w, H = h;

    public void Deconstruct(out int x, out int y, out int w, out int h) => (x, y, w, h) = (X, Y, W, H);

    public static implicit operator PixelBox((int X, int Y, int W, int H) b) => new(b.X, b.Y, b.W, b.H);
    public static implicit operator (int X, int Y, int W, int H)(PixelBox b) => (b.X, b.Y, b.W, b.H);
}
