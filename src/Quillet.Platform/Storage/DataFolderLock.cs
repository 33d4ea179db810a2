using System.Globalization;
using System.Text;

namespace Quillet.Platform;

/// <summary>
/// One running copy per data folder: an exclusive advisory lock on "quillet.lock" in the folder, held while the
/// object lives. The system drops the lock when the process ends however it ends, so a lock file left by a killed
/// copy never blocks the next start; only a live holder does.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillet.lock";

    private readonly FileStream _file;

    public string Path { get; }

    private DataFolderLock(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    /// <summary>
    /// Takes the folder's lock. Null when another live process holds it; <paramref name="problem"/> then says so,
    /// and also says why when the lock file cannot be made at all.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem, out bool heldElsewhere)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        problem = null;
        heldElsewhere = false;
        FileStream file;
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows; both die with the process.
            // Unbuffered: a note that does not fit on a full disk fails here, not again when the lock is let go.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            heldElsewhere = true;
            problem = "another copy holds the lock " + path;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot make the lock file {path}: {e.Message}";
            return null;
        }
        try
        {
            // for whoever looks (the lock is advisory, so cat still reads it): which process holds it
            var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(text);
            file.Flush();
        }
        catch (IOException)
        {
            // the lock is what counts, not the note
        }
        return new DataFolderLock(path, file);
    }

    // the lock is taken (EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows); any other failure,
    // a read-only disk for one, means no lock can be made, not that another copy runs
    private const int EWOULDBLOCK = 11, EWOULDBLOCKMac = 35;
    private const int WinSharingViolation = unchecked((int)0x80070020), WinLockViolation = unchecked((int)0x80070021);

    public static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is EWOULDBLOCK or EWOULDBLOCKMac or WinSharingViolation or WinLockViolation;

    public void Dispose() => _file.Dispose();
}
