using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Quillet.Platform.RaylibBackend;

/// <summary>One square icon picture: straight 8-bit RGBA, top row first.</summary>
public sealed record IconImage(int Size, byte[] Rgba);

/// <summary>
/// What makes the window behave like a desktop application's: its icon, the place and size it had last time,
/// and the fullscreen toggle (F11, Alt+Enter). Fullscreen is borderless on the current monitor, so the desktop's
/// video mode never changes; the letterbox follows the new size on the next frame.
/// </summary>
internal sealed class WindowHabits
{
    private readonly string? _statePath;
    private readonly ILogSink _log;
    private WindowState? _windowed;

    public WindowHabits(string? statePath, ILogSink log)
    {
        _statePath = statePath;
        _log = log;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static unsafe void SetIcons(IReadOnlyList<IconImage> icons)
    {
        if (icons.Count == 0) return;
        var images = new RlImage[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                var ic = icons[i];
                if (ic.Rgba.Length != ic.Size * ic.Size * 4) throw new ArgumentException($"icon {i} is not {ic.Size}x{ic.Size} RGBA");
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(ic.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new RlImage
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = ic.Size, Height = ic.Size, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // the window system copies the pixels
            fixed (RlImage* p = images) Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var h in pins) if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>Puts the (still hidden) window where it was last time; false when there is nothing usable to restore.</summary>
    public bool Restore()
    {
        if (_statePath == null || WindowState.Load(_statePath, _log) is not { } saved) return false;
        var state = saved.FitTo(Screens());
        Raylib.SetWindowSize(state.Width, state.Height);
        Raylib.SetWindowPosition(state.X, state.Y);
        _windowed = state with { Fullscreen = false };
        return true;
    }

    /// <summary>Goes fullscreen when the last session ended there; call once the window is shown.</summary>
    public void RestoreFullscreen()
    {
        if (_statePath != null && WindowState.Load(_statePath) is { Fullscreen: true } && !IsFullscreen)
            Raylib.ToggleBorderlessWindowed();
    }

    private long _nextTrack;

    /// <summary>
    /// <see cref="Track"/> for every frame: the window's place costs a round trip to the X server, so it is read at
    /// most twice a second, and at once when the size changed (the fullscreen keys and the exit read it anyway).
    /// </summary>
    public void TrackNowAndThen()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bool resized = _windowed is { } c && (c.Width != Raylib.GetScreenWidth() || c.Height != Raylib.GetScreenHeight());
        if (now < _nextTrack && !resized) return;
        _nextTrack = now + System.Diagnostics.Stopwatch.Frequency / 2;
        Track();
    }

    /// <summary>Notes the windowed place and size, so the fullscreen state can be left for it later.</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // a new record only when the window moved or changed size
        if (_windowed is { Fullscreen: false } c && c.X == x && c.Y == y && c.Width == w && c.Height == h) return;
        _windowed = new WindowState(x, y, w, h, false);
    }

    /// <summary>Handles the fullscreen keys; true when the key was one of them (and must not reach the game).</summary>
    public bool HandleKey(KeyboardKey key)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (key != KeyboardKey.F11 && !(alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) return false;
        Track();
        Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>Writes the state for next time; a failure is logged and costs nothing else.</summary>
    public void Save()
    {
        if (_statePath == null) return;
        Track();
        if (_windowed is not { } w || !w.IsSane) return;
        try
        {
            (w with { Fullscreen = IsFullscreen }).Save(_statePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"could not keep the window's place in {_statePath}: {e.Message}");
        }
    }

    private static List<ScreenArea> Screens()
    {
        var list = new List<ScreenArea>();
        int n = Raylib.GetMonitorCount();
        int current = Raylib.GetCurrentMonitor();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var area = new ScreenArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (area.Width <= 0 || area.Height <= 0) continue;
            // the monitor the window opened on comes first: a lost window is centred there
            if (i == current) list.Insert(0, area); else list.Add(area);
        }
        return list;
    }
}
