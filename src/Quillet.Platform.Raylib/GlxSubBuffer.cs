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

    private static delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;
    private static IntPtr _display;
    private static nuint _drawable;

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
            return _copy != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Copies a back-buffer rectangle (GL convention: origin bottom-left) to the window.</summary>
    public static void Show(int x, int y, int width, int height)
    {
        if (width > 0 && height > 0) _copy(_display, _drawable, x, y, width, height);
    }
}
