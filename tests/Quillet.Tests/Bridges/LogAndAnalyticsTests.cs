/*
 * Checks the two files written under DesktopPaths.DataDir: the analytics events of AnalysisManager
 * and the text log of LogUtil. The constructor builds a host with a fixed clock and points the
 * static DataDir at that host's own folder, and Dispose puts the old value back. The tests call
 * the writers and then read the files from disk, while _log shows what reached the console side.
 * Fixed time lets whole lines be compared exactly.
 */
using System.Text.Json;
using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Tests.Bridges;

public sealed class LogAndAnalyticsTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test changed it.
    /// </summary>
    private readonly string? _savedDir = DesktopPaths.DataDir;

    public LogAndAnalyticsTests()
    {
        _host = new HeadlessHost(now: new DateTime(2026, 12, 23, 10, 30, 5), log: _log);
        DesktopPaths.DataDir = _host.DataDir;
    }

    public void Dispose()
    {
        DesktopPaths.DataDir = _savedDir;
        _host.Dispose();
    }

    private string[] AnalyticsLines() => File.ReadAllLines(Path.Combine(_host.DataDir, AnalysisManager.FileName));

    /// <summary>
    /// Two events are reported and the second line is parsed by itself, which shows both that the
    /// file is appended to and that each line is a complete JSON document.
    /// </summary>
    [Theory]
    [InlineData("start", "startLevel")]
    [InlineData("finish", "finishLevel")]
    [InlineData("fail", "failLevel")]
    public void Level_events_are_appended_as_json_lines(string call, string evt)
    {
        var a = AnalysisManager.Instance;
        Action<string> report = call switch { "start" => a.StartLevel, "finish" => a.FinishLevel, _ => a.FailLevel };
        report("Game001");
        report("Game003_12");

        var lines = AnalyticsLines();
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("2026-12-23T10:30:05", doc.RootElement.GetProperty("time").GetString());
        Assert.Equal(evt, doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("Game003_12", doc.RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void A_level_name_with_quotes_or_newlines_stays_one_valid_line()
    {
        AnalysisManager.Instance.StartLevel("a\"b\n}{c");
        // An unescaped newline in the name would make two lines here, and an unescaped quote would
        // break the parse below.
        var line = Assert.Single(AnalyticsLines());
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("a\"b\n}{c", doc.RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void Without_a_usable_data_folder_nothing_throws()
    {
        // First case: no folder at all. The console line must still come through, although no file
        // can take it.
        DesktopPaths.DataDir = null;
        AnalysisManager.Instance.FailLevel("Game002");
        LogUtil.Debug("no folder");
        Assert.Contains("no folder", _log.Lines);
        // nothing was written anywhere it could find: no analytics or log file, and no complaint per line
        Assert.Empty(Directory.GetFiles(_host.DataDir));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("not writable", StringComparison.Ordinal));

        // a plain file where the folder should be: every write fails, and the game never hears of it
        var blocker = Path.Combine(_host.DataDir, "blocked");
        File.WriteAllText(blocker, "");
        DesktopPaths.DataDir = Path.Combine(blocker, "sub");
        for (int i = 0; i < 3; i++)
        {
            AnalysisManager.Instance.StartLevel("Game004");
            LogUtil.Debug("line " + i);
        }
        Assert.Equal(3, _log.Lines.Count(l => l.StartsWith("line ", StringComparison.Ordinal)));
        // Three log writes failed, but the complaint is made once, while all three lines still
        // reached the console log.
        Assert.Single(_log.Lines, l => l.StartsWith("log file not writable", StringComparison.Ordinal));
    }

    [Fact]
    public void Debug_lines_reach_the_console_log_and_the_file()
    {
        LogUtil.Debug("adSdk is null");
        Assert.Contains("adSdk is null", _log.Lines);
        var line = Assert.Single(File.ReadAllLines(Path.Combine(_host.DataDir, LogUtil.FileName)));
        Assert.Equal("2026-12-23 10:30:05.000 adSdk is null", line);
    }

    [Fact]
    public void The_log_file_rotates_and_keeps_one_old_file()
    {
        var path = Path.Combine(_host.DataDir, LogUtil.FileName);
        var chunk = new string('x', 1000);
        for (int i = 0; i < 2500; i++) LogUtil.Debug(i + " " + chunk); // about 2.5 MB in all
        LogUtil.Debug("last");

        // Some 2.5 MB went in, yet neither file may pass the limit, so the oldest lines have to
        // go.
        Assert.True(new FileInfo(path).Length <= LogUtil.MaxFileBytes);
        Assert.True(new FileInfo(path + ".1").Length <= LogUtil.MaxFileBytes);
        // The whole folder is compared, so a second rotation must replace the .1 file and not add
        // a .2.
        Assert.Equal(new[] { LogUtil.FileName, LogUtil.FileName + ".1" },
            Directory.GetFiles(_host.DataDir).Select(Path.GetFileName).Order().ToArray());
        Assert.EndsWith(" last", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void Lines_from_many_threads_are_all_kept_whole()
    {
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 300; i++) LogUtil.Debug($"t{t} n{i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var lines = File.ReadAllLines(Path.Combine(_host.DataDir, LogUtil.FileName));
        // 4 threads times 300 lines; a lost line changes the count, and two lines run together
        // break the pattern below.
        Assert.Equal(1200, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ t\d n\d+$", l));
        // The stamp takes 24 characters with its trailing space: 10 for the date, 1, 12 for the
        // time, 1. What is left, such as "t2 n17", must occur once for each thread and number.
        Assert.Equal(1200, lines.Select(l => l[24..]).Distinct().Count());
    }
}
