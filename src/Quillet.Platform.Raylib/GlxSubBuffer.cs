using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Shows part of the back buffer (GLX_MESA_copy_sub_buffer), where the GL has it: a frame that changed a small area
/// then costs that area, not a whole-window swap. Without the extension the host swaps as usual.
/// </summary>
internal static unsafe class GlxSubBuffer
{
    private const string Gl = "libGL.so.1", X11 = "libX11.so.6";

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, byte* name, int* major, int* firstEvent, int* firstError);

    private static delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;
    private static IntPtr _display;
    private static nuint _drawable;

    // Xlib's error event; only the codes are read
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode, RequestCode, MinorCode;
    }

    private const byte BadValue = 2, ShmPutImage = 3;
    private static int _shmMajor = -1;
    private static IntPtr _ours, _previous;
    private static int _refused;

    /// <summary>Looks for the extension on the current context; false when it is missing (or this is not GLX).</summary>
    public static bool TryInit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("QUILLET_FULL_SWAP") != null) return false;
        try
        {
            _display = glXGetCurrentDisplay();
            _drawable = glXGetCurrentDrawable();
            if (_display == IntPtr.Zero || _drawable == 0) return false;
            var ext = Marshal.PtrToStringAnsi(glXQueryExtensionsString(_display, XDefaultScreen(_display))) ?? "";
            if (!ext.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return false;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8)
                _copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)glXGetProcAddressARB(name);
            if (_copy == null) return false;
            int major, firstEvent, firstError;
            fixed (byte* shm = "MIT-SHM\0"u8)
                if (XQueryExtension(_display, shm, &major, &firstEvent, &firstError) != 0) _shmMajor = major;
            _ours = (IntPtr)(delegate* unmanaged<IntPtr, XErrorEvent*, int>)&OnXError;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    /// <summary>
    /// What the screen shows of an area (the window's, when nothing covers it), top row first, as RGBA into
    /// <paramref name="rgba"/>; false when it cannot be read. For the redraw check only.
    /// </summary>
    public static bool ReadScreen(int left, int top, int width, int height, Span<byte> rgba)
    {
        if (_display == IntPtr.Zero || rgba.Length < width * height * 4) return false;
        var img = XGetImage(_display, XDefaultRootWindow(_display), left, top, (uint)width, (uint)height, ~(nuint)0, 2 /* ZPixmap */);
        if (img == IntPtr.Zero) return false;
        try
        {
            // XImage: width, height at 0 and 4, data at 16, bytes_per_line at 44, bits_per_pixel at 48
            int w = *(int*)img, h = *(int*)(img + 4), stride = *(int*)(img + 44), bpp = *(int*)(img + 48);
            byte* data = *(byte**)(img + 16);
            if (w != width || h != height || bpp != 32 || data == null) return false;
            for (int y = 0; y < h; y++)
            {
                byte* row = data + (long)y * stride;
                var to = rgba.Slice(y * w * 4, w * 4);
                for (int x = 0; x < w; x++)
                {
                    // little-endian 24-bit visual: blue, green, red, unused
                    to[x * 4] = row[x * 4 + 2];
                    to[x * 4 + 1] = row[x * 4 + 1];
                    to[x * 4 + 2] = row[x * 4];
                    to[x * 4 + 3] = 255;
                }
            }
            return true;
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function (at 96)
            var destroy = *(delegate* unmanaged<IntPtr, int>*)(img + 96);
            destroy(img);
        }
    }

    /// <summary>Copies a back-buffer rectangle (GL convention: origin bottom-left) to the window.</summary>
    public static void Show(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Guard();
        _copy(_display, _drawable, x, y, width, height);
    }

    /// <summary>
    /// True once since the last call when the X server refused a copy: the window got narrower before this side
    /// heard of it, so the GL's back buffer is smaller than the area asked for. The caller swaps whole until the
    /// sizes agree again.
    /// </summary>
    public static bool TakeRefused() => Interlocked.Exchange(ref _refused, 0) != 0;

    // Xlib's default handler ends the process on any error, and a refused copy of a resize's moment is one. Ours
    // takes that one and hands every other error on. Set again before each copy, as the window library may have
    // put back the default in between (it swaps in its own around some calls).
    private static void Guard()
    {
        if (_ours == IntPtr.Zero) return;
        var before = XSetErrorHandler(_ours);
        if (before != _ours) _previous = before;
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, XErrorEvent* e)
    {
        if (e->ErrorCode == BadValue && e->RequestCode == _shmMajor && e->MinorCode == ShmPutImage)
        {
            Interlocked.Exchange(ref _refused, 1);
            return 0;
        }
        return _previous != IntPtr.Zero ? ((delegate* unmanaged<IntPtr, XErrorEvent*, int>)_previous)(display, e) : 0;
    }
}
