using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Sends the process's standard output and error to /dev/null while it lives. Native libraries print straight to
/// file descriptors 1 and 2: the sound system's configuration walk (some thirty lines without a device), raylib's own
/// warning, the X client library's reasons. A player cannot act on them; the game says what matters in one line of
/// its own instead. Only for short, known stretches of start-up: the game's own lines still reach its log file.
/// </summary>
public sealed partial class QuietConsole : IDisposable
{
    private const int OWronly = 1;
    private static readonly int[] Fds = { 1, 2 };
    private readonly int[] _saved = { -1, -1 };

    public QuietConsole()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) return;
        try
        {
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
                _saved[i] = saved;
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
        for (int i = 0; i < Fds.Length; i++)
        {
            if (_saved[i] < 0) continue;
            // nothing more can be done when the console cannot be put back
            _ = dup2(_saved[i], Fds[i]);
            _ = close(_saved[i]);
            _saved[i] = -1;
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
