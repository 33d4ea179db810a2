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
        if (Engine.HasInstance && Engine.Instance.Log is GameLog game)
        {
            game.Write(msg);
            return;
        }
        try
        {
            if (Engine.HasInstance) Engine.Instance.Log.Write(msg);
            else GameLog.Console.Write(msg);
        }
        catch (Exception)
        {
            // a failing sink: the file still gets the line
        }
        AppendToFile(msg);
    }

    /// <summary>Adds one time-stamped line to the log file (nothing while no data folder is set).</summary>
    internal static void AppendToFile(string msg)
    {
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
            if (Engine.HasInstance && Engine.Instance.Log is not GameLog) Engine.Instance.Log.Write(line);
            else GameLog.Console.Write(line);
        }
        catch (Exception)
        {
        }
    }
}

/// <summary>
/// The game's own log, the one the engine, the store and the sound device are given: each line to the console
/// and to "quillet.log". Never throws; a console that fails is dropped and the file goes on.
/// </summary>
public sealed class GameLog : ILogSink
{
    /// <summary>Standard error, shared, so a broken one is found out only once.</summary>
    public static readonly ConsoleLogSink Console = new();

    private readonly ILogSink _console;

    public GameLog(ILogSink? console = null) { _console = console ?? Console; }

    public void Write(string line)
    {
        line ??= "";
        try { _console.Write(line); }
        catch (Exception) { /* a sink that throws is not ours to fix; the file still gets the line */ }
        LogUtil.AppendToFile(line);
    }
}
