using System.Net.Sockets;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Tells whether a window can be opened at all. raylib crashes inside window creation when it cannot reach a display,
/// so the program asks first and says why instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when it can (as far as can be told without opening one).</summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool>? canConnect = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run inside a desktop session, or under xvfb-run)"
                : null;
        canConnect ??= CanConnectX11;
        return canConnect(x) ? null : $"cannot connect to the X display '{x}' (is the X server running?)";
    }

    /// <summary>Opens (and closes) a connection to an X server named like ":0", "unix:1.0" or "host:10".</summary>
    public static bool CanConnectX11(string display)
    {
        if (!TryParse(display, out var host, out int number)) return true; // a form we do not know: let the library try
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                // Linux servers also listen on an abstract socket of the same name
                return TryUnix(path) || TryUnix("\0" + path);
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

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

    private static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
