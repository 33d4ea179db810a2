using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Puts areas of the kept picture straight into the window with core X requests. For a frame that changed a few
/// small areas, software GL then makes no second pass (the picture copied into the back buffer, its rasteriser
/// threads woken again for it), and the server is not waited for after each area as the GL's own copy does. Only for
/// a plain 24-bit true-colour window, whose pixels are the GL's blue, green, red bytes as they stand; elsewhere the
/// host shows through the back buffer.
/// </summary>
internal static unsafe class X11Put
{
    private const string Gl = "libGL.so.1", X11 = "libX11.so.6";

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, byte* name, int onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint w, nuint* root, nuint* parent, nuint** children, uint* count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint w, nuint property, nint offset, nint length, int delete,
        nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** value);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, nuint w, byte* attributes);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern IntPtr XCreateGC(IntPtr display, nuint drawable, nuint mask, void* values);
    [DllImport(X11)] private static extern int XFreeGC(IntPtr display, IntPtr gc);
    [DllImport(X11)]
    private static extern IntPtr XCreateImage(IntPtr display, IntPtr visual, uint depth, int format, int offset, byte* data,
        uint width, uint height, int pad, int bytesPerLine);
    [DllImport(X11)]
    private static extern int XPutImage(IntPtr display, nuint drawable, IntPtr gc, IntPtr image, int srcX, int srcY,
        int dstX, int dstY, uint width, uint height);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);

    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private const int ZPixmap = 2, TrueColor = 4, LsbFirst = 0, IsViewable = 2;
    private const nuint XaCardinal = 6;
    // pixels of the largest area whose buffer is kept between frames; a larger one is allocated for its frame only
    private const int KeptPixels = 1 << 15;

    private static IntPtr _display, _gc, _visual;
    private static nuint _window;
    private static int _state; // 0: not looked for yet, 1: ready, -1: not available
    // a window not found yet (not mapped so early) is looked for again a few times, this many calls apart
    private static int _searches, _untilSearch;
    private const int Searches = 4, CallsBetweenSearches = 120;
    private static byte* _kept;

    /// <summary>
    /// True when areas can be put into the window (a window of this size, found once on first use). Looked for only
    /// after start-up: it takes a walk over the display's windows.
    /// </summary>
    public static bool Ready(int width, int height)
    {
        if (_state == 0 && --_untilSearch <= 0)
        {
            if (Find(width, height)) _state = 1;
            else if (++_searches >= Searches) _state = -1;
            _untilSearch = CallsBetweenSearches;
        }
        return _state > 0;
    }

    /// <summary>
    /// One area of the bound picture (<paramref name="glY"/> in GL rows, from the bottom) into the window at
    /// <paramref name="x"/>, <paramref name="top"/>. Sent with the next <see cref="Flush"/>; false when it could not be.
    /// </summary>
    public static bool Put(uint pictureFbo, int x, int glY, int top, int w, int h)
    {
        if (_state <= 0 || w <= 0 || h <= 0) return false;
        int stride = w * 4;
        bool temporary = (long)w * h > KeptPixels;
        byte* data = temporary ? (byte*)NativeMemory.Alloc((nuint)stride * (nuint)h) : Kept();
        try
        {
            Raylib_cs.Rlgl.BindFramebuffer(0x8CA8 /* read framebuffer */, pictureFbo);
            // as the picture stores it (red first); the swap to the window's order is made below
            glReadPixels(x, glY, w, h, GlRgba, GlUnsignedByte, data);
            Raylib_cs.Rlgl.BindFramebuffer(0x8CA8, 0);
            // GL rows run upwards, an X image's downwards; and the window's pixels are blue, green, red
            for (int a = 0, b = h - 1; a <= b; a++, b--)
            {
                uint* ra = (uint*)(data + (long)a * stride), rb = (uint*)(data + (long)b * stride);
                for (int i = 0; i < w; i++)
                {
                    uint pa = ra[i], pb = rb[i];
                    ra[i] = Bgr(pb);
                    if (a != b) rb[i] = Bgr(pa);
                }
            }
            var img = XCreateImage(_display, _visual, 24, ZPixmap, 0, data, (uint)w, (uint)h, 32, stride);
            if (img == IntPtr.Zero) return false;
            // XImage: byte_order at 24, bits_per_pixel at 48, data at 16, its destroy function at 96
            bool fits = *(int*)(img + 24) == LsbFirst && *(int*)(img + 48) == 32 && *(int*)(img + 44) == stride;
            if (fits) _ = XPutImage(_display, _window, _gc, img, 0, 0, x, top, (uint)w, (uint)h);
            *(byte**)(img + 16) = null; // the buffer is ours, not the image's to free
            (*(delegate* unmanaged<IntPtr, int>*)(img + 96))(img);
            if (!fits) _state = -1;
            // the request holds a copy of the pixels once XPutImage returns
            return fits;
        }
        finally
        {
            if (temporary) NativeMemory.Free(data);
        }
    }

    /// <summary>Sends the areas put so far; no reply is waited for.</summary>
    public static void Flush()
    {
        if (_state > 0) _ = XFlush(_display);
    }

    // little-endian RGBA in, BGRA out: red and blue change places
    private static uint Bgr(uint rgba) => (rgba & 0xFF00FF00u) | ((rgba & 0xFFu) << 16) | ((rgba >> 16) & 0xFFu);

    private static byte* Kept()
    {
        if (_kept == null) _kept = (byte*)NativeMemory.Alloc((nuint)KeptPixels * 4);
        return _kept;
    }

    /// <summary>Forgets the window (it is being closed) and frees what was kept for it.</summary>
    public static void Close()
    {
        if (_gc != IntPtr.Zero && _display != IntPtr.Zero) _ = XFreeGC(_display, _gc);
        _gc = IntPtr.Zero;
        if (_kept != null) NativeMemory.Free(_kept);
        _kept = null;
        _state = _searches = _untilSearch = 0;
    }

    /// <summary>
    /// The window this process shows (the one marked with its process id) of the given size, if it is a viewable
    /// 24-bit true-colour window with the usual masks.
    /// </summary>
    private static bool Find(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("QUILLET_FULL_SWAP") != null) return false;
        try
        {
            _display = glXGetCurrentDisplay();
            if (_display == IntPtr.Zero) return false;
            nuint pidAtom;
            fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = XInternAtom(_display, name, 1);
            if (pidAtom == 0) return false;
            // windows of other programs may go while they are walked: those errors are theirs, not ours to die of
            _ = XSync(_display, 0);
            var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnSearchError);
            nuint found;
            try
            {
                found = Walk(XDefaultRootWindow(_display), pidAtom, (nuint)Environment.ProcessId, width, height, 0);
                _ = XSync(_display, 0);
            }
            finally
            {
                XSetErrorHandler(previous);
            }
            if (found == 0) return false;
            _window = found;
            _gc = XCreateGC(_display, _window, 0, null);
            return _gc != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnSearchError(IntPtr display, IntPtr error) => 0;

    private static nuint Walk(nuint w, nuint pidAtom, nuint pid, int width, int height, int depth)
    {
        if (depth > 4) return 0;
        if (depth > 0 && Ours(w, pidAtom, pid, width, height)) return w;
        nuint root, parent;
        nuint* children = null;
        uint count = 0;
        if (XQueryTree(_display, w, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                var hit = Walk(children[i], pidAtom, pid, width, height, depth + 1);
                if (hit != 0) return hit;
            }
            return 0;
        }
        finally
        {
            if (children != null) _ = XFree(children);
        }
    }

    private static bool Ours(nuint w, nuint pidAtom, nuint pid, int width, int height)
    {
        nuint type, items, after;
        int format;
        byte* value = null;
        if (XGetWindowProperty(_display, w, pidAtom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &value) != 0) return false;
        // a 32-bit property comes back in longs
        bool mine = value != null && type == XaCardinal && format == 32 && items == 1 && *(nuint*)value == pid;
        if (value != null) _ = XFree(value);
        if (!mine) return false;
        // XWindowAttributes: width, height at 8, 12, depth at 20, visual at 24, class at 40, map_state at 92
        var attr = stackalloc byte[256];
        if (XGetWindowAttributes(_display, w, attr) == 0) return false;
        if (*(int*)(attr + 8) != width || *(int*)(attr + 12) != height || *(int*)(attr + 20) != 24) return false;
        if (*(int*)(attr + 40) != 1 /* InputOutput */ || *(int*)(attr + 92) != IsViewable) return false;
        // Visual: class at 16, red, green and blue masks at 24, 32, 40
        var visual = *(IntPtr*)(attr + 24);
        if (visual == IntPtr.Zero || *(int*)(visual + 16) != TrueColor) return false;
        if (*(nuint*)(visual + 24) != 0xFF0000 || *(nuint*)(visual + 32) != 0xFF00 || *(nuint*)(visual + 40) != 0xFF) return false;
        _visual = visual;
        return true;
    }
}
