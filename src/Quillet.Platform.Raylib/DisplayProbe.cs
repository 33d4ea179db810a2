using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Tells whether a window can be opened at all. raylib's window library crashes the process when it cannot reach a
/// display or load its libraries, so the program asks first, the same way the library will, and says why instead.
/// What only making the window's OpenGL context would show is caught while the real one is made
/// (<see cref="WindowCreationGuard"/>).
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>The libraries the window library cannot do without on Linux, with the Debian packages that bring them.</summary>
    public static readonly IReadOnlyList<(string Library, string Package)> RequiredLibraries = new[]
    {
        ("libX11.so.6", "libx11-6"),
        ("libGL.so.1", "libgl1"),
    };

    /// <summary>
    /// Why no window can be opened, or null when it can (as far as can be told without opening one).
    /// <paramref name="hasLibrary"/> and <paramref name="openDisplay"/> (null: it opens; else the whole reason why not)
    /// default to the real system.
    /// </summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool>? hasLibrary = null, Func<string, string?>? openDisplay = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run inside a desktop session, or under xvfb-run)"
                : $"only a Wayland display is set (WAYLAND_DISPLAY={wayland}); Quillet's window needs X11: " +
                  "run it where XWayland sets DISPLAY, or under xvfb-run";
        // the libraries stay loaded: the window library loads them next
        hasLibrary ??= Load;
        foreach (var (lib, package) in RequiredLibraries)
            if (!hasLibrary(lib)) return $"missing library {lib} (install the Debian package {package})";
        openDisplay ??= OpenX11;
        return openDisplay(x);
    }

    public static bool CanLoad(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

    private static bool Load(string library) => NativeLibrary.TryLoad(library, out _);

    /// <summary>
    /// Opens (and closes) the display through the X client library, as the window library does: null when it
    /// opens, else why not. Whether OpenGL can start on it is not tried here (that takes a throw-away context):
    /// <see cref="WindowCreationGuard"/> catches the window library's report of it while the real window is made.
    /// </summary>
    public static string? OpenX11(string display)
    {
        // an unreachable remote host would keep the X library waiting for minutes
        if (TryParse(display, out var host, out int number) && host.Length > 0 && host != "unix" && !CanConnectTcp(host, number))
            return $"cannot open the X display '{display}': no X server answers at {host}:{6000 + number}";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "missing library libX11.so.6 (install the Debian package libx11-6)";
        // libX11 stays loaded: the window library uses it next. It connects through the X protocol library, which
        // says nothing on a refusal: asked directly, no console has to be silenced (and its writers made first)
        if (NativeLibrary.TryLoad("libxcb.so.1", out var xcb)) return OpenXcb(xcb, display);
        var xOpen = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var xClose = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr dpy;
        // Xlib prints its own reasons (such as missing authorisation); ours says it in one line
        using (new QuietConsole())
            fixed (byte* p = name) dpy = xOpen(p);
        if (dpy == IntPtr.Zero) return Refused(display);
        xClose(dpy);
        return null;
    }

    private static string? OpenXcb(IntPtr xcb, string display)
    {
        var connect = (delegate* unmanaged<byte*, int*, IntPtr>)NativeLibrary.GetExport(xcb, "xcb_connect");
        var hasError = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
        var disconnect = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect");
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr c;
        int screen;
        fixed (byte* p = name) c = connect(p, &screen);
        // a failed connection is an object too, freed the same way
        bool failed = c == IntPtr.Zero || hasError(c) != 0;
        if (c != IntPtr.Zero) disconnect(c);
        return failed ? Refused(display) : null;
    }

    private static string Refused(string display) =>
        $"cannot open the X display '{display}': no X server accepts the connection (is it running, and does it let this user in? see xauth)";

    private static bool CanConnectTcp(string host, int number)
    {
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Reads an X display name like ":0", "unix:1.0" or "host:10".</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        // launchd-style paths and other exotic forms are left to the library
        if (display.StartsWith('/')) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }
}
