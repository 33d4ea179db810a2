using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Asks the X server to show the (still hidden) window without waiting. The window library's own show waits until
/// the window manager has put the window up (≈ 7 ms here), and the thread can upload the glyph atlas meanwhile; the
/// library's show afterwards finds the window up and returns at once, or waits the rest as before.
/// </summary>
internal static unsafe class EarlyMap
{
    private const string Gl = "libGL.so.1", X11 = "libX11.so.6";

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    // pointers rather than out parameters here: a signature with nothing to marshal is precompiled with the rest,
    // where one with out parameters has its call stub compiled while the window waits
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, byte* name, int onlyIfExists);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, nuint window);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XFree(void* data);

    private const nuint XaCardinal = 6;
    /// <summary>Top-level windows looked at, newest first: ours was just made, so it is on top of the unmapped ones.</summary>
    private const int Looked = 4;

    /// <summary>True when the request went out; false leaves the showing wholly to the window library.</summary>
    public static bool Start()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // the window library's own connection: the current context's
            var dpy = glXGetCurrentDisplay();
            if (dpy == IntPtr.Zero) return false;
            var window = OwnWindow(dpy);
            if (window == 0) return false;
            _ = XMapWindow(dpy, window);
            _ = XFlush(dpy);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The top-level window this process made (its _NET_WM_PID is ours), or 0.</summary>
    private static nuint OwnWindow(IntPtr dpy)
    {
        nuint atom;
        fixed (byte* name = "_NET_WM_PID\0"u8) atom = XInternAtom(dpy, name, 1);
        if (atom == 0) return 0;
        nuint root, parent;
        nuint* children;
        uint count;
        if (XQueryTree(dpy, XDefaultRootWindow(dpy), &root, &parent, &children, &count) == 0) return 0;
        try
        {
            uint pid = (uint)Environment.ProcessId;
            long n = count;
            for (long i = n - 1; i >= 0 && i >= n - Looked; i--)
            {
                var w = children[i];
                nuint type, items, after;
                int format;
                byte* data;
                if (XGetWindowProperty(dpy, w, atom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &data) != 0)
                    continue;
                // format 32 comes back as C longs
                bool ours = data != null && format == 32 && items == 1 && (uint)*(nuint*)data == pid;
                if (data != null) _ = XFree(data);
                if (ours) return w;
            }
            return 0;
        }
        finally
        {
            if (children != null) _ = XFree(children);
        }
    }
}
