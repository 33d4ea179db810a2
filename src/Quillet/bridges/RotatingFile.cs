using System.Text;

namespace Quillet.Bridges;

/// <summary>
/// Appends lines to a file in the data folder and keeps it bounded: once a line would take it past the
/// limit, the file becomes "name.1" (replacing the previous old one) and a fresh file starts. Safe to call
/// from any thread. Never throws: a failure is reported back so the caller can say it once.
/// </summary>
public sealed class RotatingFile
{
    private readonly object _gate = new();
    private readonly string _name;

    public RotatingFile(string fileName, long maxBytes)
    {
        _name = fileName;
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }
    public string FileName => _name;
    /// <summary>The path of the current file, or null while no data folder is set.</summary>
    public string? CurrentPath => DesktopPaths.File(_name);

    /// <summary>Appends one line (a newline is added). False when it could not be written.</summary>
    public bool AppendLine(string line, out Exception? error)
    {
        error = null;
        var path = CurrentPath;
        if (path == null) return false;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                    File.Move(path, path + ".1", overwrite: true);
                using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                fs.Write(bytes, 0, bytes.Length);
                return true;
            }
            catch (Exception e)
            {
                error = e;
                return false;
            }
        }
    }
}
