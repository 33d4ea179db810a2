using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Sleeps until the window's X connection has something to read, or a timeout, or <see cref="Wake"/> from any thread:
/// a loop with nothing to draw soon need not wake every frame only to look for input. The window library reads the
/// events afterwards as usual. Unavailable (false) where the GL does not run on an X display.
/// </summary>
internal static unsafe class X11EventWait
{
    private const string X11 = "libX11.so.6", Gl = "libGL.so.1";

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] private static extern int XEventsQueued(IntPtr display, int mode);
    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, nuint count, int timeoutMs);
    [DllImport("libc", SetLastError = true)] private static extern int eventfd(uint initval, int flags);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, void* buf, nuint count);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, void* buf, nuint count);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events, Revents;
    }

    private const int QueuedAfterFlush = 2;
    private const short PollIn = 1;
    private const int EfdNonBlock = 0x800, EfdCloExec = 0x80000;

    private static IntPtr _display;
    private static int _xFd = -1, _wakeFd = -1;

    /// <summary>Looks up the X connection of the current GL context; false when there is none.</summary>
    public static bool TryInit()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            _display = glXGetCurrentDisplay();
            if (_display == IntPtr.Zero) return false;
            _xFd = XConnectionNumber(_display);
            if (_wakeFd < 0) _wakeFd = eventfd(0, EfdNonBlock | EfdCloExec); // one for the process, whatever windows come and go
            return _xFd >= 0 && _wakeFd >= 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Returns once events are queued or readable, <see cref="Wake"/> was called, or the time is up.</summary>
    public static void Wait(double seconds)
    {
        // events the library has read already (while waiting for a reply) would never make the connection readable
        if (XEventsQueued(_display, QueuedAfterFlush) > 0) return;
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = _xFd, Events = PollIn };
        fds[1] = new PollFd { Fd = _wakeFd, Events = PollIn };
        // a signal that interrupts the wait only ends it early
        _ = poll(fds, 2, (int)Math.Clamp(Math.Ceiling(seconds * 1000), 0, int.MaxValue));
        if (fds[1].Revents != 0)
        {
            ulong n;
            _ = read(_wakeFd, &n, sizeof(ulong));
        }
    }

    /// <summary>Ends a <see cref="Wait"/> at once; safe from any thread and from a signal handler.</summary>
    public static void Wake()
    {
        if (_wakeFd < 0) return;
        ulong one = 1;
        _ = write(_wakeFd, &one, sizeof(ulong));
    }
}
