using System.Globalization;
using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>
/// The log bridge. On the desktop a line goes to the engine's debug log (the console) and to "quillet.log"
/// in the data folder, which is rotated at 1 MB keeping one old file. Callable from any thread; never throws.
/// </summary>
public static class LogUtil
{
    public const string FileName = "quillet.log";
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly RotatingFile File = new(FileName, MaxFileBytes);
    private static int _fileFailureReported;

    public static void Debug(string msg)
    {
        msg ??= "";
        try
        {
            if (Engine.HasInstance) Engine.Instance.Log.Write(msg);
            else Console.Error.WriteLine(msg);
        }
        catch (Exception)
        {
            // the console is gone (closed pipe): the file still gets the line
        }
        try
        {
            var stamp = Now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            if (File.AppendLine(stamp + " " + msg, out var err)) Interlocked.Exchange(ref _fileFailureReported, 0);
            else if (err != null && Interlocked.Exchange(ref _fileFailureReported, 1) == 0) ReportFileFailure(err);
        }
        catch (Exception)
        {
            // logging never disturbs the game
        }
    }

    private static DateTime Now() => Engine.HasInstance ? Engine.Instance.Clock.Now : DateTime.Now;

    private static void ReportFileFailure(Exception e)
    {
        try
        {
            var line = "log file not writable (" + e.Message + "); logging to the console only";
            if (Engine.HasInstance) Engine.Instance.Log.Write(line);
            else Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
        }
    }
}
