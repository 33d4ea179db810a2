using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Sends the process's standard error to /dev/null while it lives. Native libraries (the sound system's
/// configuration walk, the X client library) print straight to file descriptor 2, dozens of lines a player
/// cannot act on; the game says what matters in one line of its own instead. Only for short, known stretches of
/// start-up: the game's own lines still reach its log file meanwhile.
/// </summary>
public sealed partial class QuietStderr : IDisposable
{
    private const int StderrFd = 2;
    private const int OWronly = 1;
    private int _saved = -1;

    public QuietStderr()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) return;
        try
        {
            Console.Error.Flush();
            int devNull = open("/dev/null", OWronly);
            if (devNull < 0) return;
            _saved = dup(StderrFd);
            if (_saved < 0 || dup2(devNull, StderrFd) < 0)
            {
                if (_saved >= 0) close(_saved);
                _saved = -1;
            }
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StderrFd);
        close(_saved);
        _saved = -1;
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
