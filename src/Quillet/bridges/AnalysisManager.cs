using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>
/// The analytics bridge. On the desktop each level event is one JSON line {"time","event","level"} appended
/// to "analytics.jsonl" in the data folder (rotated at 4 MB keeping one old file). Never throws.
/// </summary>
public sealed class AnalysisManager : Singleton<AnalysisManager>
{
    public const string FileName = "analytics.jsonl";
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly RotatingFile _file = new(FileName, MaxFileBytes);
    private bool _failureReported;

    public void StartLevel(string level) => Report("startLevel", level);
    public void FinishLevel(string level) => Report("finishLevel", level);
    public void FailLevel(string level) => Report("failLevel", level);

    private void Report(string evt, string level)
    {
        try
        {
            var now = Engine.HasInstance ? Engine.Instance.Clock.Now : DateTime.Now;
            var line = Line(now, evt, level ?? "");
            if (_file.AppendLine(line, out var err)) _failureReported = false;
            else if (err != null && !_failureReported)
            {
                _failureReported = true;
                LogUtil.Debug("analytics file not writable: " + err.Message);
            }
        }
        catch (Exception)
        {
            // analytics never disturb the game
        }
    }

    /// <summary>The JSON line of one event; the writer escapes whatever the level name holds.</summary>
    public static string Line(DateTime time, string evt, string level)
    {
        using var ms = new MemoryStream(96);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture));
            w.WriteString("event", evt);
            w.WriteString("level", level);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
