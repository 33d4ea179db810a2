/*
 * Exercises saved game data on a real disk: the JSON key-value store, the choice of its folder,
 * the sorting of disk errors into kinds, and the lock that keeps two copies out of one folder.
 * Store tests write through one JsonFileStore, or plant files by hand, and then open another store
 * on the same folder, which acts as a restart. Saves started by Tick happen on another thread, so
 * WaitForWrites has to come before the file is checked, while Flush can be followed by a read at
 * once. Every test class works in its own temporary folder and deletes it in Dispose. Tests that
 * need Linux tools or devices return early elsewhere.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Quillet.Platform;
using Quillet.Stress;
using Quillet.Tests.Backend;

namespace Quillet.Tests.Platform;

/// <summary>
/// xUnit creates a new instance for each test case, so the folder and the log start empty each
/// time. Within one test the log is shared by the stores that Open returns, so its line counts
/// cover all of them together.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillet-store-").FullName;
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// A fixed time makes the names of set-aside files predictable, because the store puts its
    /// clock's time into them.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A folder that cannot be removed because of an IOException does not fail the test that used
    /// it.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// An upper limit for waiting on the writer thread, not a delay: the tests go on as soon as the
    /// write is done.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Each call loads the folder afresh, with a clock that stands still at Now. Opening is not a
    /// pure read: it may move a damaged file aside, recover from another file, and remove a
    /// leftover temp file.
    /// </summary>
    private JsonFileStore Open() => new(_dir, _log, new ManualClock(Now));
    /// <summary>
    /// The trailing wildcard takes in whatever follows the marker, both the time and anything added
    /// to keep names apart.
    /// </summary>
    private string[] SetAsideFiles() => Directory.GetFiles(_dir, JsonFileStore.FileName + JsonFileStore.SetAsideMarker + "*");
    private string PrefsPath => Path.Combine(_dir, JsonFileStore.FileName);

    [Fact]
    public void Values_of_every_type_survive_a_reopen_exactly()
    {
        // The values sit at the edges of their types. NaN and the infinities have no number form
        // in JSON, and the text mixes quotes, a backslash, a line break, a control character and
        // non-ASCII letters, so it depends on correct escaping.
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
        // Equal treats -0 and 0 as the same float, so the sign has to be checked separately.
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
        // Nothing is converted between types: the text "12" is not parsed as a number, and the
        // integer 3 is not widened to a float. A mismatch acts like an absent key and yields the
        // caller's default, or 0 or an empty string when none is given.
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.Equal(-1f, s.GetFloat("i", -1f));
        Assert.Equal("d", s.GetString("f", "d"));
        Assert.Equal(0, s.GetInt("f"));
        Assert.Equal(9, s.GetInt("absent", 9));
        Assert.Equal("", s.GetString("absent"));
        Assert.False(s.HasKey("absent"));
        s.SetString("i", "now a string"); // a key may change type
        // The new text has replaced the old integer under this key, so the 3 is gone and the
        // default comes back.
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
        // The first store stays open while a second one reads the folder; s goes on with its own
        // values in memory, here just b.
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
        // The store's clock stands still here, so the seconds passed to Tick alone drive the
        // debounce. 0.4 s without a change is too short and 0.6 s is enough.
        s.Tick(0.4f);
        Assert.False(File.Exists(PrefsPath));
        s.Tick(0.2f); // quiet for 0.6 s
        Assert.True(s.WaitForWrites(Patience));
        Assert.Equal(1, Open().GetInt("a"));
        // The count is taken once the debounced write is over, so any later rise would be a
        // needless write.
        int writes = s.WriteCount;
        s.Tick(5f);
        s.Flush();
        Assert.Equal(writes, s.WriteCount); // nothing changed, nothing written
        // Setting a key to the value it already holds does not mark the store as changed.
        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(writes, s.WriteCount); // same value: still nothing to write
    }

    [Fact]
    public void Steady_changes_are_saved_at_least_every_second()
    {
        // 180 frames of 1/60 s make 3 s in which the value never rests, so the debounce for quiet
        // alone would not save anything.
        var s = Open();
        // a counter changing every frame never goes quiet; it must still reach the disk
        for (int frame = 1; frame <= 180; frame++)
        {
            s.SetInt("frame", frame);
            s.Tick(1 / 60f);
            // Waiting in every frame takes the writer thread's speed out of the test; what is left
            // is the moment at which the store decides to save.
            Assert.True(s.WaitForWrites(Patience));
            // The first second is skipped, as nothing need be saved yet. After that the file may
            // lag by up to 61 frames, about a second: at frame 90 it must hold at least 29.
            if (frame % 30 == 0 && frame >= 60)
                Assert.InRange(Open().GetInt("frame"), frame - 61, frame);
        }
    }

    [Fact]
    public void A_change_in_a_burst_is_asked_to_disk_early_enough_to_be_there_within_a_second()
    {
        var s = Open();
        // a frame's worth of changes every frame: the first one must not wait the whole second before its write
        // even starts, or the write itself takes it past the second
        for (int frame = 0; frame < 50; frame++)
        {
            // 50 frames of 1/60 s are about 0.83 s, so the store has to ask for a write before a
            // full second is up.
            s.SetInt("frame", frame);
            s.Tick(1 / 60f);
        }
        Assert.True(s.WaitForWrites(Patience));
        // The default of -1 separates a missing save from a saved 0, which is a valid result here.
        Assert.InRange(Open().GetInt("frame", -1), 0, 49);
    }

    [Fact]
    public void Frames_that_come_slowly_save_on_the_clock_not_on_their_capped_time()
    {
        var clock = new ManualClock(Now);
        var s = new JsonFileStore(_dir, _log, clock);
        // Tick is called once before the change, so the stall that follows falls between two
        // frames as it would in play.
        s.Tick(0.1f);
        s.SetInt("a", 1);
        // a stalled frame: 0.6 s went by, the frame counts the cap of 0.1 s
        clock.Advance(TimeSpan.FromSeconds(0.6));
        // Counted by Tick's argument the change is just 0.1 s old, too young to be saved. Only the
        // 0.6 s that passed on the clock can make it due.
        s.Tick(0.1f);
        Assert.True(s.WaitForWrites(Patience));
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void Engine_frames_drive_the_debounce_and_a_new_host_on_the_folder_is_a_restart()
    {
        using (var h = new HeadlessHost(dataDir: _dir))
        {
            h.Engine.Store.SetInt("kept", 5);
            h.Engine.TimeScale = 0f; // a paused game still saves
            // 1.1 s is longer than both the quiet period and the longest wait for a save, and the
            // time scale of 0 must not slow either of them.
            h.Step(1.1f);
            h.Engine.Store.SetInt("lost", 6);
            // The using block still disposes the host after Kill, and that must not save the
            // pending change, or "lost" would turn up in the next host.
            h.Kill();                // killed before the debounce: the last change is lost
        }
        using (var h = new HeadlessHost(dataDir: _dir))
        {
            Assert.Equal(5, h.Engine.Store.GetInt("kept"));
            Assert.False(h.Engine.Store.HasKey("lost"));
            h.Engine.Store.SetInt("at quit", 7);
            // The save has to come from NotifyQuit, because the Kill after it writes nothing that
            // is still pending.
            h.Engine.NotifyQuit();
            h.Kill();
        }
        using (var h = new HeadlessHost(dataDir: _dir))
        {
            Assert.Equal(7, h.Engine.Store.GetInt("at quit"));
            // Neither NotifyQuit nor Kill is called this time, so the host's disposal is what
            // brings this value to the disk.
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
        // Opening clears the torn temp file away without a log line, since the real file is whole
        // and nothing was lost.
        Assert.False(File.Exists(r.TempPath));
        Assert.Equal(good, File.ReadAllBytes(PrefsPath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_failed_write_leaves_the_real_file_alone_is_told_once_and_is_retried()
    {
        var s = Open();
        s.SetInt("coins", 40);
        s.Flush();
        var good = File.ReadAllBytes(PrefsPath);
        // A folder under the temp file's name makes each write fail at its first stage, before the
        // real file is touched.
        Directory.CreateDirectory(s.TempPath); // the temp file cannot be created
        s.SetInt("coins", 41);
        s.Flush();
        s.Flush();
        // A failed save keeps the change pending, so a later attempt can still write it.
        Assert.True(s.IsDirty);
        Assert.NotNull(s.LastWriteError);
        Assert.Equal(good, File.ReadAllBytes(PrefsPath));
        Assert.Single(_log.Lines); // reported once, not on every attempt
        // Taking a notice removes it, so the player is told once however many writes fail.
        Assert.True(s.TryTakeNotice(out var notice));
        Assert.Equal(StoreNoticeKind.WriteFailing, notice.Kind);
        Assert.False(s.TryTakeNotice(out _));

        Directory.Delete(s.TempPath);
        // The obstacle is gone, but 1 s is less than the wait after a failure, so the change stays
        // pending. RetrySeconds more carries the store past that wait, and the next write
        // succeeds.
        s.Tick(1f);
        Assert.True(s.WaitForWrites(Patience));
        Assert.True(s.IsDirty); // waits before retrying
        s.Tick(JsonFileStore.RetrySeconds);
        Assert.True(s.WaitForWrites(Patience));
        Assert.False(s.IsDirty);
        Assert.Equal(41, Open().GetInt("coins"));
        Assert.Contains("works again", _log.Lines[^1]);
    }

    [Fact]
    public void A_file_replaced_by_a_folder_during_play_keeps_the_game_in_memory_and_the_quit_report_says_so()
    {
        var s = Open();
        s.SetInt("coins", 1);
        s.Flush();
        File.Delete(PrefsPath);
        // The temp file can still be written here; what fails is putting it in the place of a
        // folder.
        Directory.CreateDirectory(PrefsPath);
        s.SetInt("coins", 2);
        s.Tick(2f);
        Assert.True(s.WaitForWrites(Patience));
        Assert.True(s.TryTakeNotice(out var n));
        Assert.Equal(StoreFailure.Other, n.Failure);
        // The store serves reads from memory, so the failed save does not undo the change for the
        // running game.
        Assert.Equal(2, s.GetInt("coins"));
        s.SetInt("coins", 3);
        s.Close(); // tries once more at quit, and says it did not work
        Assert.Contains("did NOT reach the disk", _log.Lines[^1]);
        Assert.False(s.TryTakeNotice(out _)); // the player was told already

        Directory.Delete(PrefsPath);
        // Close can be called again after a failure and makes a new attempt; with the folder gone
        // the last value, 3, is written.
        s.Close();
        Assert.Equal("prefs: all progress saved", _log.Lines[^1]);
        Assert.Equal(3, Open().GetInt("coins"));
    }

    [Fact]
    public void Each_replace_keeps_the_file_it_replaced_as_the_backup()
    {
        var s = Open();
        s.SetInt("n", 1);
        s.Flush();
        // The first save replaces nothing, so there is no backup yet. The second save turns the
        // file holding 1 into the backup, and the third does the same with the one holding 2.
        Assert.False(File.Exists(s.BackupPath));
        s.SetInt("n", 2);
        s.Flush();
        s.SetInt("n", 3);
        s.Flush();
        // This search relies on the writer putting a space after the colon.
        Assert.Contains("\"v\": 2", File.ReadAllText(s.BackupPath));
        Assert.Equal(3, Open().GetInt("n"));
    }

    [Fact]
    public void A_save_waits_for_the_disk_off_the_calling_thread_and_the_newest_values_win()
    {
        if (!OperatingSystem.IsLinux()) return;
        var s = Open();
        // The text is far larger than a pipe's buffer, so the stuck write cannot slip through
        // whole while the reader below is briefly open. It has to fail, as the test intends.
        s.SetString("big", new string('x', 10_000_000));
        s.SetInt("n", 1);
        // a pipe in place of the temp file: opening it for writing blocks until someone reads, like a disk that hangs
        Assert.Equal(0, ProcessRunner.Run(new ProcessStartInfo("mkfifo", s.TempPath) { RedirectStandardOutput = true, RedirectStandardError = true }).Code);
        var clock = Stopwatch.StartNew();
        // The first Tick starts a write that hangs. The second comes with a newer value while the
        // writer is still stuck, and it must not wait either.
        s.Tick(2f);
        s.SetInt("n", 2);
        s.Tick(2f);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "the frame waited for the disk");
        // WaitForWrites returns false when its time runs out with a write still under way.
        Assert.False(s.WaitForWrites(TimeSpan.FromMilliseconds(200))); // the writer is still stuck

        // let the stuck write through (it fails on the pipe), then the newest values win
        // let the stuck write through: a reader that comes and goes wakes the writer's open, and its write then
        // fails on the pipe with nobody reading (a FileStream reader would take an advisory lock racing the writer's)
        var until = Stopwatch.StartNew();
        // A single wake-up may come before the writer has reached its open, where it has no
        // effect, so it is repeated until the writer is idle or the patience ends.
        do WakeFifoWriter(s.TempPath);
        while (!s.WaitForWrites(TimeSpan.FromMilliseconds(100)) && until.Elapsed < Patience);
        Assert.True(s.WaitForWrites(Patience));
        // The pipe may still be there, and the flush would hang on it just like the first write,
        // so it is removed to make room for an ordinary temp file.
        if (File.Exists(s.TempPath)) File.Delete(s.TempPath);
        s.Flush();
        Assert.False(s.IsDirty);
        // The hung save was begun when n was 1; the value written in the end has to be the later
        // 2.
        Assert.Equal(2, Open().GetInt("n"));
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc")]
    private static extern int close(int fd);

    /// <summary>
    /// Opens the pipe for reading and closes it at once. If the open fails, for example because the
    /// temp file is already gone, nothing happens and the caller's loop decides whether to try
    /// again. The descriptor has to be closed, because a reader that stayed open without reading
    /// would leave the writer blocked on a full pipe instead of failing.
    /// </summary>
    private static void WakeFifoWriter(string path)
    {
        int fd = open(path, 0x800); // O_RDONLY | O_NONBLOCK: does not wait for the writer
        if (fd >= 0) Assert.Equal(0, close(fd));
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_saving_leaves_one_whole_save_never_older_than_the_last_confirmed()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The fixed seed repeats the same line counts and pauses in each run, though where in a
        // save the kill lands still depends on timing.
        var rng = new Random(7);
        int confirmed = 0;
        for (int round = 0; round < 12; round++)
        {
            var psi = ProcessRunner.Dotnet(ProcessRunner.Dll("Quillet.Stress"), "store-writer", _dir);
            using var p = Process.Start(psi)!;
            // The error output is read and dropped so that the child cannot block on a full pipe.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // wait for a few confirmed saves, then kill at a random moment, most likely inside a write
            int wanted = rng.Next(2, 8);
            for (int i = 0; i < wanted; i++)
            {
                var line = p.StandardOutput.ReadLine();
                Assert.NotNull(line);
                // Each line the child prints is the counter of a save it reports as done, so the
                // last line read is the least that must be found on disk.
                confirmed = int.Parse(line!, System.Globalization.CultureInfo.InvariantCulture);
            }
            Thread.Sleep(rng.Next(0, 15));
            p.Kill();
            p.WaitForExit();

            // Opening the folder after the kill goes through the store's normal start. A
            // half-written main file would show up as a set-aside path or as fallen-back keys.
            var s = Open();
            Assert.Null(s.SetAsidePath);
            Assert.Empty(s.FallenBackKeys);
            int saved = s.GetInt(StoreWriter.CounterKey);
            // The saved counter may be ahead, since the child can have saved more than was read
            // from it: with 5 confirmed, 5 or 6 is fine and 4 means a lost save.
            Assert.True(saved >= confirmed, $"round {round}: confirmed {confirmed}, found {saved}");
            // The blob is computed from the counter, so a match shows that both values come from
            // the same save and not from a mix of two.
            Assert.Equal(StoreWriter.BlobFor(saved), s.GetString(StoreWriter.BlobKey));
        }
        Assert.DoesNotContain(_log.Lines, l => l.Contains("could not be read"));
    }

    /// <summary>
    /// Damage covers more than broken JSON: a root or a values member of the wrong kind, and a
    /// version that is missing, text or 0, count as well. The third case lacks its last two braces,
    /// and its readable entry is not salvaged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\":{}}")]
    [InlineData("{\"version\":\"1\",\"values\":{}}")]
    [InlineData("{\"version\":0,\"values\":{}}")]
    [InlineData("{\"version\":1,\"values\":[]}")]
    public void A_damaged_file_is_set_aside_untouched_and_with_nothing_to_recover_the_game_starts_on_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var bytes = File.ReadAllBytes(PrefsPath);

        var s = Open();
        Assert.False(s.HasKey("a"));
        Assert.Equal(0, s.GetInt("a"));
        Assert.NotNull(s.SetAsidePath);
        // Only the start of the name is compared, because something may follow the time to keep
        // two names apart.
        Assert.StartsWith(PrefsPath + ".damaged-20261223T100000Z", s.SetAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(s.SetAsidePath!));
        // The damaged file was moved, not copied. With its bytes kept under another name the usual
        // path is free, and saving can stay on.
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(_log.Lines);
        Assert.Contains("damaged", _log.Lines[0]);
        Assert.True(s.SavingEnabled);

        s.SetInt("a", 2);
        s.Flush();
        Assert.Equal(2, Open().GetInt("a"));
        // The second start reads the new file without complaint, so the log still holds just the
        // line from the first.
        Assert.Single(_log.Lines);
    }

    [Theory]
    [InlineData("{\"t\":\"i\",\"v\":\"500\"}")] // a number written as text
    [InlineData("{\"t\":\"i\",\"v\":[500]}")]   // an array where a number belongs
    [InlineData("{\"t\":\"i\",\"v\":3.5}")]
    [InlineData("{\"t\":\"x\",\"v\":1}")]
    [InlineData("{\"t\":\"s\"}")]
    [InlineData("7")]
    public void One_bad_entry_falls_back_alone_and_the_original_is_kept_aside_once(string badEntry)
    {
        var text = "{\"version\":1,\"values\":{\"LocalData_Diamond\":" + badEntry +
                   ",\"LocalData_Lv\":{\"t\":\"i\",\"v\":7},\"name\":{\"t\":\"s\",\"v\":\"kept\"}}}";
        File.WriteAllText(PrefsPath, text);

        // An entry is judged by itself once the file around it is sound, so a bad one costs only
        // its own key. The whole original text is still kept aside, as the next save will drop the
        // bad entry.
        var s = Open();
        Assert.Equal(7, s.GetInt("LocalData_Lv"));
        Assert.Equal("kept", s.GetString("name"));
        Assert.False(s.HasKey("LocalData_Diamond"));
        Assert.Equal(new[] { "LocalData_Diamond" }, s.FallenBackKeys);
        Assert.Equal(text, File.ReadAllText(s.SetAsidePath!));
        Assert.Contains("LocalData_Diamond", Assert.Single(_log.Lines));

        // the cleaned file replaces the bad one, so the next start has nothing to set aside again
        s.Tick(2f);
        Assert.True(s.WaitForWrites(Patience));
        var again = Open();
        Assert.Equal(7, again.GetInt("LocalData_Lv"));
        Assert.Null(again.SetAsidePath);
        Assert.Single(SetAsideFiles());
        Assert.Single(_log.Lines);
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"LocalData_Diamond\":{\"t\":\"i\",\"v\":42}}}", 42)]
    [InlineData("{\"version\":1,\"values\":{\"LocalData_Lv\":{\"t\":\"i\",\"v\":6}}}", null)] // the backup lacks it
    [InlineData("{\"version\":1,\"values\":{\"LocalData_Diamond\":{\"t\":\"i\",\"v\":\"lots\"}}}", null)] // bad there too
    [InlineData("{\"version\":1,\"values\":{\"LocalData_Diam", null)] // a torn backup
    [InlineData(null, null)] // no backup
    public void A_bad_entry_is_taken_from_the_backup_when_it_reads_there_and_else_falls_back(string? backup, int? expected)
    {
        var text = "{\"version\":1,\"values\":{\"LocalData_Diamond\":{\"t\":\"i\",\"v\":\"lots\"},\"LocalData_Lv\":{\"t\":\"i\",\"v\":7}}}";
        File.WriteAllText(PrefsPath, text);
        // The backup is planted under the name that the store's own saves would give it. A null
        // case leaves it out.
        if (backup != null) File.WriteAllText(PrefsPath + ".bak", backup);

        var s = Open();
        Assert.Equal(7, s.GetInt("LocalData_Lv")); // the good entries of the main file win over the backup's
        Assert.Equal(expected ?? 0, s.GetInt("LocalData_Diamond"));
        // An empty list means the backup supplied the value. Otherwise the key is listed and reads
        // as 0, whether the backup was absent, torn, without the key or bad in the same entry.
        Assert.Equal(expected.HasValue ? Array.Empty<string>() : new[] { "LocalData_Diamond" }, s.FallenBackKeys);
        Assert.Equal(text, File.ReadAllText(s.SetAsidePath!));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("LocalData_Diamond", line);
        // The log names the backup only when a value was really taken from it.
        Assert.Equal(expected.HasValue, line.Contains("taken from prefs.json.bak"));

        // the mended file is what the next start reads
        s.Tick(2f);
        Assert.True(s.WaitForWrites(Patience));
        var again = Open();
        Assert.Equal(expected ?? 0, again.GetInt("LocalData_Diamond"));
        Assert.Equal(7, again.GetInt("LocalData_Lv"));
        // A null path shows that the file now reads cleanly: it holds the 42 from the backup, or
        // no entry at all for the key that fell back.
        Assert.Null(again.SetAsidePath);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("no permission")]
    public void A_file_that_cannot_be_read_is_never_replaced_and_the_session_runs_without_saving(string how)
    {
        // A folder in the file's place makes reading fail for any user, while the file mode used
        // below does not stop root.
        if (how == "folder") Directory.CreateDirectory(PrefsPath);
        else
        {
            if (!OperatingSystem.IsLinux() || ProcessRunner.IsRoot) return; // root reads everything
            File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{}}");
            File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        }
        try
        {
            var s = Open();
            // Unreadable is not the same as damaged: the contents are unknown and may be good, so
            // the file is neither moved aside nor replaced, and saving is turned off for the
            // session.
            Assert.False(s.SavingEnabled);
            Assert.True(s.TryTakeNotice(out var n));
            Assert.Equal(new StoreNotice(StoreNoticeKind.SavingOff, "the profile file cannot be read"), n);
            Assert.Contains("cannot be read", Assert.Single(_log.Lines));
            s.SetInt("a", 1);
            s.Tick(5f);
            s.Flush();
            // Values still work in memory, but neither Tick nor Flush leaves a trace on the disk,
            // not even a temp file.
            Assert.Equal(1, s.GetInt("a"));
            Assert.Empty(SetAsideFiles());
            Assert.False(File.Exists(s.TempPath));
            if (how == "folder") Assert.Empty(Directory.GetFileSystemEntries(PrefsPath));
            s.Close();
            Assert.Contains("not saved", _log.Lines[^1]);
        }
        finally
        {
            // The owner gets access again even when an assertion has failed, so the file is not
            // left locked in the folder.
            if (how != "folder") File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void A_file_from_a_newer_format_is_refused_untouched_naming_its_version()
    {
        const string newer = "{\"version\":2,\"values\":{\"LocalData_Diamond\":{\"t\":\"big\",\"v\":510}}}";
        File.WriteAllText(PrefsPath, newer);
        // A higher version is treated like an unreadable file and not like a damaged one: moving
        // it aside or saving over it would cost the newer program its data.
        var s = Open();
        Assert.False(s.SavingEnabled);
        Assert.True(s.TryTakeNotice(out var n));
        Assert.Equal(StoreNoticeKind.SavingOff, n.Kind);
        Assert.Contains("newer version of Quillet (format 2)", n.Reason);
        Assert.Equal(StoreFailure.NewerProfile, n.Failure);
        Assert.Contains("version 2", Assert.Single(_log.Lines));
        s.SetInt("LocalData_Diamond", 500);
        s.Flush();
        Assert.Equal(newer, File.ReadAllText(PrefsPath));
        Assert.Empty(SetAsideFiles());
    }

    /// <summary>Coins saved as 10 then 20, so the backup holds 10; and a whole file's text holding 30.</summary>
    private (JsonFileStore Store, string Whole) SavedTwice()
    {
        var s = Open();
        s.SetInt("coins", 10);
        s.Flush();
        s.SetInt("coins", 20);
        s.Flush();
        // The file holds just the coins, so the replacement changes only their value. With 10 in
        // the backup, 20 in the file and 30 in this text, the number read later tells which source
        // was used.
        return (s, File.ReadAllText(PrefsPath).Replace("20", "30"));
    }

    [Theory]
    [InlineData("tmp")]
    [InlineData("bak")]
    public void A_damaged_file_is_recovered_from_a_complete_temp_file_or_else_the_backup(string from)
    {
        var (s, whole) = SavedTwice();
        File.WriteAllText(PrefsPath, "{\"version\":1,\"val"); // torn by something outside the game
        // The backup with 10 exists in both cases, so reading 30 shows that a complete temp file
        // is preferred to it.
        if (from == "tmp") File.WriteAllText(s.TempPath, whole);
        else File.WriteAllText(s.TempPath, "{\"version\":1,");  // a torn temp file never wins

        var r = Open();
        Assert.Equal(from == "tmp" ? 30 : 10, r.GetInt("coins"));
        Assert.Equal(from == "tmp" ? r.TempPath : r.BackupPath, r.RecoveredFrom);
        // The torn file is kept under its set-aside name even though the progress was recovered
        // from elsewhere.
        Assert.Equal("{\"version\":1,\"val", File.ReadAllText(r.SetAsidePath!));
        Assert.Contains("recovered from prefs.json." + from, Assert.Single(_log.Lines));
        Assert.False(File.Exists(r.TempPath));
        Assert.Equal(from == "tmp" ? 30 : 10, Open().GetInt("coins")); // a whole file is back in place
    }

    [Theory]
    [InlineData("tmp")]    // the very first write stopped between its temp file and the rename
    [InlineData("bak")]    // the file removed by hand or by a sync tool
    [InlineData("none")]
    public void A_missing_file_is_recovered_from_a_complete_temp_file_or_else_the_backup(string from)
    {
        var (s, whole) = SavedTwice();
        File.Delete(PrefsPath);
        if (from == "tmp") File.WriteAllText(s.TempPath, whole);
        else File.WriteAllText(s.TempPath, "{\"version\":1,"); // a torn temp file never wins
        // With no file and no backup, only the torn temp file is left, and that cannot be used.
        if (from == "none") File.Delete(s.BackupPath);

        var r = Open();
        int expected = from switch { "tmp" => 30, "bak" => 10, _ => 0 };
        Assert.Equal(expected, r.GetInt("coins"));
        Assert.False(File.Exists(r.TempPath));
        // This looks like a first start to the store: the values are defaults and nothing is
        // logged, though the torn temp file has been removed.
        if (from == "none")
        {
            Assert.Null(r.RecoveredFrom);
            Assert.Empty(_log.Lines);
            return;
        }
        Assert.Equal(from == "tmp" ? r.TempPath : r.BackupPath, r.RecoveredFrom);
        Assert.Contains("missing; progress recovered from prefs.json." + from, Assert.Single(_log.Lines));
        // a whole file is back in place, and the next saves never rotate the good copy away for defaults
        r.SetInt("gems", 1);
        r.Flush();
        r.SetInt("gems", 2);
        r.Flush();
        var again = Open();
        Assert.Equal(expected, again.GetInt("coins"));
        Assert.Contains("\"coins\"", File.ReadAllText(r.BackupPath));
    }

    [Fact]
    public void Only_the_newest_few_set_aside_files_are_kept()
    {
        // Three files more than the limit are set aside, and all carry the same time, so their age
        // has to show in the rest of the name.
        for (int i = 0; i < JsonFileStore.KeptSetAside + 3; i++)
        {
            File.WriteAllText(PrefsPath, "damaged " + i);
            Open();
        }
        var kept = SetAsideFiles().Select(File.ReadAllText).Order().ToArray();
        // "damaged 0" to "damaged 2" are the oldest and must be gone. The contents are sorted as
        // text, which agrees with their number order as long as the numbers have one digit.
        Assert.Equal(Enumerable.Range(3, JsonFileStore.KeptSetAside).Select(i => "damaged " + i).ToArray(), kept);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_both_survive()
    {
        // Both stores share the same still time, so the second file needs a name of its own or it
        // would replace the first.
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
        // The damaged file is still the only copy of its contents, so the store turns saving off
        // instead of writing over it.
        Assert.False(s.SavingEnabled);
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
        // Version 1 and the tags i, f and s are what the planted files in the other tests are
        // built from; a change of format has to change those as well.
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
    /// <summary>
    /// Environment variables belong to the whole process, so both are recorded before a test
    /// changes them.
    /// </summary>
    private readonly string? _home = Environment.GetEnvironmentVariable("HOME");
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    /// <summary>
    /// Setting a variable to null removes it, so one that was not set before the test is unset
    /// again afterwards.
    /// </summary>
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
        // Attribute arguments must be constants, so "@" stands for the temporary root, which is
        // known only at run time. A null value leaves the variable unset.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg?.Replace("@", _root));
        var dir = DataFolder.Resolve(null);
        Assert.Equal(Path.Combine(_root, expected), dir);
        // Resolve creates the folder as well as naming it, including missing parents such as
        // .local and share.
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void Override_wins_and_is_made_absolute()
    {
        var want = Path.Combine(_root, "chosen", "deeper");
        // The variable points to a different folder, so the result shows that the override comes
        // first.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_root, "xdg"));
        Assert.Equal(want, DataFolder.Resolve(want));
        Assert.True(Directory.Exists(want));
        var cwd = Environment.CurrentDirectory;
        try
        {
            // The current folder is shared by the whole process, hence the finally that puts it
            // back.
            Environment.CurrentDirectory = _root;
            Assert.Equal(Path.Combine(_root, "rel"), DataFolder.Resolve("rel"));
        }
        finally { Environment.CurrentDirectory = cwd; }
    }

    [Fact]
    public void An_override_that_cannot_be_made_gives_no_folder_and_says_why()
    {
        var file = Path.Combine(_root, "taken");
        // An ordinary file cannot have a folder inside it, so creating "sub" beneath it has to
        // fail.
        File.WriteAllText(file, "");
        Assert.Null(DataFolder.TryResolve(Path.Combine(file, "sub"), out var problem));
        Assert.Contains(file, problem);
        var log = new MemoryLogSink();
        // Without a folder the reason is handed on to CreateStore, which puts it into its single
        // log line.
        Quillet.Program.CreateStore(null, log, problem);
        Assert.Contains("cannot be made (" + problem + ")", Assert.Single(log.Lines));
    }
}

public sealed class StoreFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillet-failure-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // the player is told the kind; the system's message, in whatever language the system speaks, stays in the log
    [Theory]
    [InlineData("io", 28, StoreFailure.DiskFull)] // ENOSPC
    [InlineData("io", 122, StoreFailure.DiskFull)] // EDQUOT
    [InlineData("io", 30, StoreFailure.ReadOnly)] // EROFS
    [InlineData("io", 5, StoreFailure.Other)] // EIO
    [InlineData("io", unchecked((int)0x80070070), StoreFailure.DiskFull)]
    [InlineData("io", unchecked((int)0x80070013), StoreFailure.ReadOnly)]
    [InlineData("denied", 13, StoreFailure.PermissionDenied)] // EACCES inside the denial
    [InlineData("denied", 1, StoreFailure.PermissionDenied)] // EPERM
    [InlineData("denied", 30, StoreFailure.ReadOnly)]
    [InlineData("denied", 0, StoreFailure.PermissionDenied)] // no errno given
    [InlineData("other", 0, StoreFailure.Other)]
    public void A_failure_of_the_disk_is_told_by_its_kind_never_by_its_words(string type, int code, StoreFailure expected)
    {
        // The code is passed as the exception's HResult, so the cases need no failing disk and run
        // on any system. For a denied access it sits in the inner IOException, where Classify has
        // to look to tell a read-only disk from missing rights.
        Exception e = type switch
        {
            "io" => new IOException("Kein Speicherplatz", code),
            "denied" => code == 0 ? new UnauthorizedAccessException("denied") : new UnauthorizedAccessException("denied", new IOException("x", code)),
            _ => new InvalidOperationException("odd"),
        };
        Assert.Equal(expected, JsonFileStore.Classify(e));
    }

    [Fact]
    public void A_write_onto_a_full_disk_gives_a_notice_of_a_full_disk_and_the_system_message_to_the_log()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        var log = new MemoryLogSink();
        var s = new JsonFileStore(_dir, log, new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc)));
        // the write goes to the temp file first: there every write fails with "no space left"
        File.CreateSymbolicLink(s.TempPath, "/dev/full");
        s.SetInt("coins", 1);
        // 2 s is past the debounce, so this one call starts the write.
        s.Tick(2f);
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.True(s.TryTakeNotice(out var n));
        Assert.Equal(StoreNoticeKind.WriteFailing, n.Kind);
        Assert.Equal(StoreFailure.DiskFull, n.Failure);
        // The reason in the notice must also appear in the log, in the same line that reports the
        // failed write.
        Assert.Contains(log.Lines, l => l.Contains(n.Reason, StringComparison.Ordinal) && l.Contains("could not write", StringComparison.Ordinal));
        s.Close();
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillet-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Two_copies_cannot_hold_one_folder_and_letting_go_frees_it()
    {
        using (var first = DataFolderLock.TryAcquire(_dir, out var problem, out bool held))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.False(held);
            // The second attempt comes from the same process, so the lock excludes any second
            // holder and not just other processes. The result is null, with held set to tell this
            // from other failures.
            Assert.Null(DataFolderLock.TryAcquire(_dir, out problem, out held));
            Assert.True(held);
            Assert.Contains(DataFolderLock.FileName, problem);
        }
        // The using block has released the first lock by now, so the same folder can be locked
        // again.
        using var again = DataFolderLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(again);
    }

    // A lock file that cannot be opened for another reason (a read-only disk, here a file the system keeps busy)
    // means no lock can be had; the start goes on with a log line instead of claiming another copy runs.
    [Fact]
    public void A_lock_file_that_fails_to_open_for_another_reason_is_not_taken_for_a_running_copy()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/sleep")) return;
        // a running program's file cannot be opened for writing ("text file busy"); a copy of sleep is ours to lose
        var program = Path.Combine(_dir, "sleeper");
        File.Copy("/bin/sleep", program);
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The link puts the running program under the lock file's name, so opening the lock file
        // for writing opens the program.
        File.CreateSymbolicLink(Path.Combine(_dir, DataFolderLock.FileName), program);
        using var running = Process.Start(new ProcessStartInfo(program, "30") { UseShellExecute = false })!;
        try
        {
            Thread.Sleep(100);
            using var l = DataFolderLock.TryAcquire(_dir, out var problem, out bool held);
            if (l != null) return; // a system that lets a running program be written: nothing to see here
            Assert.False(held, "an I/O error was taken for another copy holding the lock");
            Assert.Contains("cannot make the lock file", problem);
        }
        finally
        {
            // The program would otherwise run for its full 30 s and outlive the test.
            running.Kill();
            running.WaitForExit();
        }
    }

    [Theory]
    [InlineData(11, true)] // EWOULDBLOCK: the lock is taken
    [InlineData(unchecked((int)0x80070020), true)]
    [InlineData(30, false)] // EROFS
    [InlineData(28, false)] // ENOSPC
    [InlineData(5, false)] // EIO
    public void Only_a_taken_lock_counts_as_another_copy(int code, bool held) =>
        Assert.Equal(held, DataFolderLock.IsSharingViolation(new IOException("x", code)));

    [Fact]
    public void A_lock_file_left_by_a_killed_copy_does_not_block_the_next_start()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        var path = Path.Combine(_dir, DataFolderLock.FileName);
        File.WriteAllText(path, "12345\n"); // a stale file on its own blocks nothing
        // The lock is released at the end of this statement, so the other process can take it
        // next.
        using (var l = DataFolderLock.TryAcquire(_dir, out _, out _)) Assert.NotNull(l);

        // another process holding the same advisory lock blocks us, and its death frees the lock
        var psi = new ProcessStartInfo("flock", new[] { "--exclusive", "--no-fork", path, "sleep", "30" }) { UseShellExecute = false };
        // With --no-fork, flock turns into the sleep command instead of starting it as a child.
        // The process killed below is therefore the one that holds the lock.
        using var holder = Process.Start(psi)!;
        try
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            bool blocked = false;
            // The other process needs a moment to start, so the lock is probed until it is
            // refused. A probe that succeeds holds the lock itself until the end of its round;
            // flock waits for it and gets its turn when the probe is disposed.
            while (!blocked && DateTime.UtcNow < until)
            {
                using var probe = DataFolderLock.TryAcquire(_dir, out _, out blocked);
                if (!blocked) Thread.Sleep(20);
            }
            Assert.True(blocked, "the other process's lock was not seen");
        }
        finally
        {
            holder.Kill(); // SIGKILL: no chance to unlock by itself
            holder.WaitForExit();
        }
        // The lock file is still on the disk, but the system drops an advisory lock when its
        // holder dies, so the folder can be taken at once.
        using var next = DataFolderLock.TryAcquire(_dir, out _, out bool stillHeld);
        Assert.False(stillHeld);
        Assert.NotNull(next);
    }
}
