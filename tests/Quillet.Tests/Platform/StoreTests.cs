using System.Text;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillet-store-").FullName;
    private readonly MemoryLogSink _log = new();
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private JsonFileStore Open() => new(_dir, _log, new ManualClock(Now));
    private string PrefsPath => Path.Combine(_dir, JsonFileStore.FileName);

    [Fact]
    public void Values_of_every_type_survive_a_reopen_exactly()
    {
        var s = Open();
        s.SetInt("i", int.MinValue);
        s.SetInt("LocalData_1", 7);
        s.SetFloat("tenth", 0.1f);
        s.SetFloat("max", float.MaxValue);
        s.SetFloat("tiny", float.Epsilon);
        s.SetFloat("negzero", -0f);
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetString("text", "a \"quoted\" line\nwith 中文 and \\ and \u0001");
        s.SetString("empty", "");
        s.SetString("", "empty key");
        s.Flush();
        Assert.False(s.IsDirty);

        var r = Open();
        Assert.Equal(int.MinValue, r.GetInt("i"));
        Assert.Equal(7, r.GetInt("LocalData_1"));
        Assert.Equal(0.1f, r.GetFloat("tenth"));
        Assert.Equal(float.MaxValue, r.GetFloat("max"));
        Assert.Equal(float.Epsilon, r.GetFloat("tiny"));
        Assert.True(float.IsNegative(r.GetFloat("negzero")));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        Assert.Equal("a \"quoted\" line\nwith 中文 and \\ and \u0001", r.GetString("text"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("empty key", r.GetString(""));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Absent_keys_and_wrong_types_read_as_the_default()
    {
        var s = Open();
        s.SetString("s", "12");
        s.SetInt("i", 3);
        s.SetFloat("f", 2.5f);
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.Equal(-1f, s.GetFloat("i", -1f));
        Assert.Equal("d", s.GetString("f", "d"));
        Assert.Equal(0, s.GetInt("f"));
        Assert.Equal(9, s.GetInt("absent", 9));
        Assert.Equal("", s.GetString("absent"));
        Assert.False(s.HasKey("absent"));
        s.SetString("i", "now a string"); // a key may change type
        Assert.Equal(0, s.GetInt("i"));
    }

    [Fact]
    public void Deletes_are_saved_too()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Flush();
        s.DeleteKey("a");
        s.Flush();
        Assert.False(Open().HasKey("a"));
        s.DeleteAll();
        s.Flush();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void Nothing_is_written_until_flushed_or_debounced()
    {
        var s = Open();
        s.SetInt("a", 1);
        Assert.False(File.Exists(PrefsPath));
        s.Tick(0.4f);
        Assert.False(File.Exists(PrefsPath));
        s.Tick(0.2f); // quiet for 0.6 s
        Assert.Equal(1, Open().GetInt("a"));
        int writes = s.WriteCount;
        s.Tick(5f);
        s.Flush();
        Assert.Equal(writes, s.WriteCount); // nothing changed, nothing written
        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(writes, s.WriteCount); // same value: still nothing to write
    }

    [Fact]
    public void Steady_changes_are_saved_at_least_every_second()
    {
        var s = Open();
        // a counter changing every frame never goes quiet; it must still reach the disk
        for (int frame = 1; frame <= 180; frame++)
        {
            s.SetInt("frame", frame);
            s.Tick(1 / 60f);
            if (frame % 30 == 0 && frame >= 60)
                Assert.InRange(Open().GetInt("frame"), frame - 61, frame);
        }
    }

    [Fact]
    public void Engine_frames_drive_the_debounce_and_a_new_host_on_the_folder_is_a_restart()
    {
        using (var h = new HeadlessHost(dataDir: _dir))
        {
            h.Engine.Store.SetInt("kept", 5);
            h.Engine.TimeScale = 0f; // a paused game still saves
            h.Step(1.1f);
            h.Engine.Store.SetInt("lost", 6);
            h.Kill();                // killed before the debounce: the last change is lost
        }
        using (var h = new HeadlessHost(dataDir: _dir))
        {
            Assert.Equal(5, h.Engine.Store.GetInt("kept"));
            Assert.False(h.Engine.Store.HasKey("lost"));
            h.Engine.Store.SetInt("at quit", 7);
            h.Engine.NotifyQuit();
            h.Kill();
        }
        using (var h = new HeadlessHost(dataDir: _dir))
        {
            Assert.Equal(7, h.Engine.Store.GetInt("at quit"));
            h.Engine.Store.SetInt("at dispose", 8);
        }
        Assert.Equal(8, Open().GetInt("at dispose"));
    }

    [Fact]
    public void A_torn_temp_file_never_replaces_the_real_one()
    {
        var s = Open();
        s.SetInt("coins", 40);
        s.Flush();
        var good = File.ReadAllBytes(PrefsPath);
        // a crash in the middle of a write leaves half a temp file behind
        File.WriteAllText(s.TempPath, "{\"version\":1,\"values\":{\"coins\":{\"t\":\"i\",\"v\":99");

        var r = Open();
        Assert.Equal(40, r.GetInt("coins"));
        Assert.False(File.Exists(r.TempPath));
        Assert.Equal(good, File.ReadAllBytes(PrefsPath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_failed_write_leaves_the_real_file_alone_and_is_retried()
    {
        var s = Open();
        s.SetInt("coins", 40);
        s.Flush();
        var good = File.ReadAllBytes(PrefsPath);
        Directory.CreateDirectory(s.TempPath); // the temp file cannot be created
        s.SetInt("coins", 41);
        s.Flush();
        s.Flush();
        Assert.True(s.IsDirty);
        Assert.NotNull(s.LastWriteError);
        Assert.Equal(good, File.ReadAllBytes(PrefsPath));
        Assert.Single(_log.Lines); // reported once, not on every attempt

        Directory.Delete(s.TempPath);
        s.Tick(1f);
        Assert.True(s.IsDirty); // waits before retrying
        s.Tick(JsonFileStore.RetrySeconds);
        Assert.False(s.IsDirty);
        Assert.Equal(41, Open().GetInt("coins"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\":{}}")]
    [InlineData("{\"version\":2,\"values\":{}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"x\",\"v\":1}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":\"3\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":3.5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":1},\"b\":7}}")]
    public void A_damaged_file_is_set_aside_untouched_and_the_game_starts_on_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var bytes = File.ReadAllBytes(PrefsPath);

        var s = Open();
        Assert.False(s.HasKey("a"));
        Assert.Equal(0, s.GetInt("a"));
        Assert.NotNull(s.SetAsidePath);
        Assert.StartsWith(PrefsPath + ".damaged-20261223T100000Z", s.SetAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(s.SetAsidePath!));
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(_log.Lines);
        Assert.Contains("damaged", _log.Lines[0]);

        s.SetInt("a", 2);
        s.Flush();
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_both_survive()
    {
        File.WriteAllText(PrefsPath, "first");
        var a = Open().SetAsidePath;
        File.WriteAllText(PrefsPath, "second");
        var b = Open().SetAsidePath;
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a!));
        Assert.Equal("second", File.ReadAllText(b!));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_overwritten()
    {
        File.WriteAllText(PrefsPath, "garbage");
        // something already occupies the set-aside name, so the move fails
        Directory.CreateDirectory(PrefsPath + ".damaged-20261223T100000Z");
        var s = Open();
        Assert.Null(s.SetAsidePath);
        Assert.Single(_log.Lines);
        s.SetInt("a", 1);
        s.Flush();
        s.Tick(10f);
        Assert.Equal("garbage", File.ReadAllText(PrefsPath));
        Assert.Equal(1, s.GetInt("a")); // the session still works from memory
    }

    [Fact]
    public void The_file_is_readable_json_with_typed_values()
    {
        var s = Open();
        s.SetInt("n", 3);
        s.SetFloat("f", 0.5f);
        s.SetString("s", "x");
        s.Flush();
        var text = File.ReadAllText(PrefsPath, Encoding.UTF8);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal("i", values.GetProperty("n").GetProperty("t").GetString());
        Assert.Equal(3, values.GetProperty("n").GetProperty("v").GetInt32());
        Assert.Equal("f", values.GetProperty("f").GetProperty("t").GetString());
        Assert.Equal("s", values.GetProperty("s").GetProperty("t").GetString());
    }
}

public sealed class DataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillet-home-").FullName;
    private readonly string? _home = Environment.GetEnvironmentVariable("HOME");
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("HOME", _home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, "home/.local/share/quillet")]
    [InlineData("", "home/.local/share/quillet")]
    [InlineData("relative/dir", "home/.local/share/quillet")] // relative XDG values are to be ignored
    [InlineData("@/xdg", "xdg/quillet")]
    public void Linux_folder_follows_xdg_then_home(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "home"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg?.Replace("@", _root));
        var dir = DataFolder.Resolve(null);
        Assert.Equal(Path.Combine(_root, expected), dir);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void Override_wins_and_is_made_absolute()
    {
        var want = Path.Combine(_root, "chosen", "deeper");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_root, "xdg"));
        Assert.Equal(want, DataFolder.Resolve(want));
        Assert.True(Directory.Exists(want));
        var cwd = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = _root;
            Assert.Equal(Path.Combine(_root, "rel"), DataFolder.Resolve("rel"));
        }
        finally { Environment.CurrentDirectory = cwd; }
    }
}
