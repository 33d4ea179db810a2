using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Sends the process's standard output and error to /dev/null while it lives. Native libraries print straight to
/// file descriptors 1 and 2: the sound system's configuration walk (some thirty lines without a device), raylib's own
/// warning, the X client library's reasons. A player cannot act on them; the game says what matters in one line of
/// its own instead. Only for short, known stretches of start-up: the game's own lines still reach its log file.
/// Stretches on several threads at once (the start-up opens the sound device while it opens the window) overlap:
/// the console comes back when the last one ends.
/// </summary>
public sealed partial class QuietConsole : IDisposable
{
    private const int OWronly = 1;
    private static readonly int[] Fds = { 1, 2 };
    private static readonly int[] Saved = { -1, -1 };
    private static readonly object Gate = new();
    private static int s_open;
    private bool _open;

    public QuietConsole()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) return;
        lock (Gate)
        {
            _open = true;
            if (s_open++ == 0) Silence();
        }
    }

    private static void Silence()
    {
        try
        {
            // the console's writers are made before the silence, never inside it: each holds its own copy of the
            // descriptor it was made on, so one made while silenced would write to /dev/null for the whole session
            // (the game's log lines, --version)
            try
            {
                Console.Out.Flush();
                Console.Error.Flush();
            }
            catch (IOException)
            {
                // a console that cannot be written to has nothing to lose here
            }
            int devNull = open("/dev/null", OWronly);
            if (devNull < 0) return;
            for (int i = 0; i < Fds.Length; i++)
            {
                int saved = dup(Fds[i]);
                if (saved < 0) continue;
                if (dup2(devNull, Fds[i]) < 0) { _ = close(saved); continue; }
                Saved[i] = saved;
            }
            _ = close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to ask: the noise stays
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (!_open) return;
            _open = false;
            if (--s_open > 0) return;
            for (int i = 0; i < Fds.Length; i++)
            {
                if (Saved[i] < 0) continue;
                // nothing more can be done when the console cannot be put back
                _ = dup2(Saved[i], Fds[i]);
                _ = close(Saved[i]);
                Saved[i] = -1;
            }
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
