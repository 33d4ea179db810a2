using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

public sealed partial class RaylibHost
{
    /// <summary>
    /// Set to a folder: every frame that redraws only its changed areas is drawn whole as well, and the two pictures
    /// are compared pixel for pixel (and the window's back buffer with the kept picture). Differences are logged, and
    /// the first few written there as PNG pairs. Slow: for checking the partial redraw, never for play.
    /// </summary>
    public const string RedrawCheckVariable = "QUILLET_REDRAW_CHECK";
    private const int RedrawCheckPictures = 12;

    private readonly string? _checkDir = Environment.GetEnvironmentVariable(RedrawCheckVariable) is { Length: > 0 } d ? d : null;
    private RenderTexture2D _check;
    private long _checkedFrames, _checkedMismatches, _checkedShown, _shownMismatches;

    /// <summary>Partial frames compared so far and how many differed from a whole redraw (the check is off: 0, 0).</summary>
    public (long Frames, long Mismatches) RedrawChecks => (_checkedFrames, _checkedMismatches);

    private void CheckRedraw(Engine engine, FrameRecorder frame)
    {
        int rw = _box.WindowWidth, rh = _box.WindowHeight;
        if (_check.Id == 0 || _check.Texture.Width != rw || _check.Texture.Height != rh)
        {
            if (_check.Id != 0) Raylib.UnloadRenderTexture(_check);
            _check = LoadColourTarget(rw, rh);
        }
        Raylib.BeginTextureMode(_check);
        ClearWithBars(rw, rh);
        Replay(frame, DesignArea, null, 0, int.MaxValue);
        Raylib.EndTextureMode();
        var partial = Raylib.LoadImageFromTexture(_picture.Texture);
        var whole = Raylib.LoadImageFromTexture(_check.Texture);
        try
        {
            _checkedFrames++;
            var (count, most, box) = Differ(partial, true, whole, true, true);
            if (count == 0) return;
            _checkedMismatches++;
            var areas = ShownAreas();
            engine.Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"redraw check: frame {_loop.Frames}: {count} pixels differ from a whole redraw (by up to {most}/255), within {box.X},{box.Y} {box.W}x{box.H}; redrawn {areas}"));
            if (_checkedMismatches <= RedrawCheckPictures) WritePair(engine, "frame" + _loop.Frames, (partial, true, "partial"), (whole, true, "whole"));
        }
        finally
        {
            Raylib.UnloadImage(partial);
            Raylib.UnloadImage(whole);
        }
    }

    /// <summary>After the picture was copied to the back buffer: the window must show the kept picture exactly.</summary>
    private void CheckShown(Engine engine)
    {
        // the first frame is read before the window is on screen
        if (_loop.Presented == 0) return;
        Rlgl.DrawRenderBatchActive();
        var shown = Raylib.LoadImageFromScreen();
        var picture = Raylib.LoadImageFromTexture(_picture.Texture);
        try
        {
            if (shown.Width != picture.Width || shown.Height != picture.Height) return;
            _checkedShown++;
            // the window has no alpha to keep
            var (count, _, box) = Differ(shown, false, picture, true, false);
            if (count == 0) return;
            _shownMismatches++;
            engine.Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"redraw check: frame {_loop.Frames}: the window shows {count} pixels other than the kept picture, within {box.X},{box.Y} {box.W}x{box.H}"));
        }
        finally
        {
            Raylib.UnloadImage(shown);
            Raylib.UnloadImage(picture);
        }
    }

    private long _checkedFront, _frontMismatches;

    /// <summary>After the changed areas were shown: the screen must show the kept picture (the window must be uncovered).</summary>
    private unsafe void CheckFront(Engine engine)
    {
        if (_loop.Presented == 0) return;
        int rw = _box.WindowWidth, rh = _box.WindowHeight;
        var front = Raylib.GenImageColor(rw, rh, Raylib_cs.Color.Blank);
        var picture = Raylib.LoadImageFromTexture(_picture.Texture);
        try
        {
            var at = Raylib.GetWindowPosition();
            if (!GlxSubBuffer.ReadScreen((int)at.X, (int)at.Y, rw, rh, new Span<byte>(front.Data, rw * rh * 4))) return;
            if (picture.Width != rw || picture.Height != rh) return;
            _checkedFront++;
            var (count, most, box) = Differ(front, false, picture, true, false);
            if (count == 0) return;
            _frontMismatches++;
            var areas = ShownAreas();
            engine.Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"redraw check: frame {_loop.Frames}: the window shows {count} pixels (by up to {most}/255) other than the kept picture, within {box.X},{box.Y} {box.W}x{box.H}; shown {areas}"));
            if (_frontMismatches <= RedrawCheckPictures) WritePair(engine, "window" + _loop.Frames, (front, false, "shown"), (picture, true, "kept"));
        }
        finally
        {
            Raylib.UnloadImage(front);
            Raylib.UnloadImage(picture);
        }
    }

    private string ShownAreas()
    {
        var text = new StringBuilder();
        foreach (var a in _shown) text.Append(text.Length > 0 ? " " : "").Append(CultureInfo.InvariantCulture, $"{a.X},{a.Y} {a.W}x{a.H}");
        return text.ToString();
    }

    private void ReportRedrawChecks(ILogSink log)
    {
        if (_checkDir == null) return;
        log.Write(string.Create(CultureInfo.InvariantCulture,
            $"redraw check: {_checkedFrames} partial frames compared, {_checkedMismatches} differed; {_checkedShown} back buffers compared, {_shownMismatches} differed; {_checkedFront} windows compared, {_frontMismatches} differed"));
    }

    /// <summary>
    /// Pixels that differ between two pictures of one size (each kept upside down or not), the largest difference in
    /// any channel, and the box round them in window pixels (top-left origin).
    /// </summary>
    private static unsafe (long Count, int Most, (int X, int Y, int W, int H) Box) Differ(
        Raylib_cs.Image a, bool aFlipped, Raylib_cs.Image b, bool bFlipped, bool alpha)
    {
        int w = a.Width, h = a.Height;
        if (w != b.Width || h != b.Height || a.Format != PixelFormat.UncompressedR8G8B8A8 || b.Format != a.Format)
            return ((long)w * h, 255, (0, 0, w, h));
        var pa = new ReadOnlySpan<uint>(a.Data, w * h);
        var pb = new ReadOnlySpan<uint>(b.Data, w * h);
        uint mask = alpha ? 0xFFFFFFFFu : 0x00FFFFFFu; // little-endian RGBA: alpha is the top byte
        long n = 0;
        int most = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var ra = pa.Slice((aFlipped ? h - 1 - y : y) * w, w);
            var rb = pb.Slice((bFlipped ? h - 1 - y : y) * w, w);
            if (alpha && ra.SequenceEqual(rb)) continue;
            for (int x = 0; x < w; x++)
            {
                uint u = ra[x] & mask, v = rb[x] & mask;
                if (u == v) continue;
                n++;
                for (int k = 0; k < 32; k += 8) most = Math.Max(most, Math.Abs((int)((u >> k) & 255) - (int)((v >> k) & 255)));
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        }
        if (n == 0) return (0, 0, default);
        return (n, most, (x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }

    private unsafe void WritePair(Engine engine, string name, params (Raylib_cs.Image Image, bool Flipped, string Kind)[] pictures)
    {
        try
        {
            Directory.CreateDirectory(_checkDir!);
            foreach (var (img, flipped, kind) in pictures)
            {
                var copy = Raylib.ImageCopy(img);
                if (flipped) Raylib.ImageFlipVertical(&copy);
                Raylib.ExportImage(copy, Path.Combine(_checkDir!, $"{name}-{kind}.png"));
                Raylib.UnloadImage(copy);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write("redraw check: cannot write its pictures: " + e.Message);
        }
    }
}
