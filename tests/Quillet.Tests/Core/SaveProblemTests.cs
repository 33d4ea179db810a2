/*
 * Checks what the game does with a profile holding impossible values and with one that cannot be
 * saved. The first tests seed a MemoryStore, boot the fixture and look at the repaired keys and
 * the log. The later ones run the registered game on a host, break saving in different ways, and
 * follow SaveNotices and its warning card from the toast to the mark that stays behind. They set
 * the static Language.OverrideCode before creating the host and clear it in a finally block, since
 * it would otherwise reach the next test.
 */
using Quillet.Platform;

namespace Quillet.Tests.Core;

/// <summary>A hand-edited or foreign profile, and a profile that cannot be saved, as the game meets them at start-up.</summary>
public sealed class SaveProblemTests
{
    /// <summary>
    /// Values are not all cut to the nearest bound. Level 999 becomes 120 and experience 999999
    /// becomes the threshold 10, but sign-in day 99, saved game 9 and skin 999 go back to their
    /// defaults 0, 0 and 1. Each row seeds one key, so experience is judged at level 1.
    /// </summary>
    [Theory]
    [InlineData("LocalData_Diamond", -100, 0)]
    [InlineData("LocalData_Exp", int.MinValue, 0)]
    [InlineData("LocalData_Exp", 999999, 10)] // level 1 needs 10 in the fixture's table
    [InlineData("LocalData_Lv", 999, 120)]
    [InlineData("LocalData_Lv", 0, 1)]
    [InlineData("LocalData_SkinID", 999, 1)]
    [InlineData("LocalData_Sign", 99, 0)]
    [InlineData("LocalData_Sign", -7, 0)]
    [InlineData("LocalData_IsSign", 5, 0)]
    [InlineData("LocalData_SavedGameMode_4", 7, 1)]
    [InlineData("LocalData_SavedGameId", 9, 0)]
    [InlineData("LocalData_Music", 3, 1)]
    [InlineData("LocalData_Record_Score_4", -5, 0)]
    [InlineData("LocalData_G003_Record_Score_301", -9, -1)]
    public void A_value_no_play_can_reach_is_brought_back_into_range_at_load_and_named_in_the_log(string key, int stored, int expected)
    {
        var store = new MemoryStore();
        store.SetInt(key, stored);
        using var f = new CoreFixture(store: store).Boot();
        // The fallback is a number no row expects, so a key that was deleted instead of repaired
        // fails the test.
        Assert.Equal(expected, store.GetInt(key, int.MinValue + 1));
        var log = ((MemoryLogSink)f.Host.Log).Lines;
        // The log line must give the key and the value as it was before the repair, so a lost
        // value can still be read there.
        Assert.Contains(log, l => l.StartsWith("prefs: " + key + " was " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void Values_in_range_are_left_alone_and_said_nothing_of()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_Diamond", 510);
        // Level 120, like sign-in day 7 below, is the upper bound itself and must count as in
        // range.
        store.SetInt("LocalData_Lv", 120);
        store.SetInt("LocalData_Sign", 7);
        store.SetInt("LocalData_LanguageId", 40);
        store.SetString("LocalData_SkinData", "1,3,2");
        using var f = new CoreFixture(store: store).Boot();
        Assert.Equal(510, GM.Instance.Diamond);
        Assert.Equal(120, GM.Instance.Lv);
        Assert.Equal("1,3,2", store.GetString("LocalData_SkinData"));
        Assert.DoesNotContain(((MemoryLogSink)f.Host.Log).Lines, l => l.StartsWith("prefs:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_language_and_skins_that_do_not_exist_fall_back()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_LanguageId", 12345);
        store.SetString("LocalData_SkinData", "3,999,3,-1");
        using var f = new CoreFixture(store: store).Boot();
        // An unknown language code is removed, not replaced, unlike the integer keys in the theory
        // above.
        Assert.False(store.HasKey("LocalData_LanguageId")); // the device's language applies again
        // 999 and -1 are dropped, the second 3 is merged, and the default skin 1 is put in front.
        // The repaired list is also written back to the store.
        Assert.Equal("1,3", store.GetString("LocalData_SkinData"));
        Assert.Equal(new[] { 1, 3 }, GM.Instance.SkinData);
    }

    [Theory]
    [InlineData("folder", "en", "Cannot save progress: the file cannot be written")]
    [InlineData("folder", "zh", "进度无法保存：存档文件无法写入")]
    [InlineData("newer", "en", "Cannot save progress: saved by a newer version")]
    [InlineData("newer", "zh", "进度无法保存：存档来自更新版本的游戏")]
    public void A_session_that_cannot_save_tells_the_player_once_on_the_home_screen(string problem, string language, string toast)
    {
        var dir = Directory.CreateTempSubdirectory("quillet-cannot-save-").FullName;
        try
        {
            var prefs = Path.Combine(dir, JsonFileStore.FileName);
            // Both obstacles are in place before the host starts: a folder under the file's own
            // name, or a profile whose version 3 the game takes as newer than its own.
            if (problem == "folder") Directory.CreateDirectory(prefs);
            else File.WriteAllText(prefs, "{\"version\":3,\"values\":{}}");
            Language.OverrideCode = language;
            using var host = new HeadlessHost(dataDir: dir);
            Desktop.GameSetup.Register(host.Engine);
            InitFirstScene(host);
            host.Step(1f);
            var notices = SaveNotices.Instance;
            Assert.Equal(new[] { toast }, notices.Shown);
            // a card the player answers, with what it means, and a mark that stays after OK
            var warning = notices.Warning!;
            Assert.True(warning.IsOpen);
            Assert.Equal(toast + "\n" + Language.Instance.GetText(SaveWarning.NotKeptTextId), warning.Body);
            // The open card stops game time, and answering it sets the scale back to 1.
            Assert.Equal(0f, host.Engine.TimeScale);
            host.Key(Key.Enter);
            Assert.False(warning.IsOpen);
            Assert.Equal(1f, host.Engine.TimeScale);
            // Five more seconds must bring neither a second toast nor the card again; only the
            // mark remains, because this session still cannot save.
            host.Step(5f);
            Assert.Single(notices.Shown);
            Assert.True(warning.MarkShown);
            Assert.False(warning.IsOpen);
            // the mark brings the card back
            host.Tap(warning.mark);
            Assert.True(warning.IsOpen);
            host.Key(Key.Back);
            Assert.False(warning.IsOpen);
        }
        finally
        {
            Language.OverrideCode = null;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("folder", "en", "Cannot save progress: the file cannot be written")]
    [InlineData("folder", "zh", "进度无法保存：存档文件无法写入")]
    [InlineData("full", "zh", "进度无法保存：磁盘空间已满")]
    [InlineData("full", "en", "Cannot save progress: the disk is full")]
    public void Saves_that_start_failing_during_play_are_told_once_and_the_game_goes_on(string problem, string language, string toast)
    {
        // Writes to this device fail with a no-space error. On a system that lacks it, the rows
        // for a full disk end here.
        if (problem == "full" && !File.Exists("/dev/full")) return;
        var dir = Directory.CreateTempSubdirectory("quillet-write-fails-").FullName;
        try
        {
            Language.OverrideCode = language;
            var log = new MemoryLogSink();
            using var host = new HeadlessHost(dataDir: dir, log: log);
            Desktop.GameSetup.Register(host.Engine);
            InitFirstScene(host);
            // Lets start-up finish while saving still works, so the failure begins during play and
            // not at load.
            host.Step(2f);
            var prefs = Path.Combine(dir, JsonFileStore.FileName);
            if (problem == "folder")
            {
                // the file turns into a folder: every save from now on fails
                File.Delete(prefs);
                // The file has to be gone first, because a directory cannot be created where a
                // file of that name exists.
                Directory.CreateDirectory(prefs);
            }
            else
            {
                // the next write lands on a disk with no space left
                File.CreateSymbolicLink(prefs + ".tmp", "/dev/full");
            }
            GM.Instance.AddDiamond(5, false);
            host.Step(2f);
            // A second change gives the store more to save after the first failure; together with
            // the wait below it must not lead to another toast.
            GM.Instance.AddDiamond(5, false);
            host.Step(JsonFileStore.RetrySeconds + 1f);
            Assert.Equal(new[] { toast }, SaveNotices.Instance.Shown);
            var warning = SaveNotices.Instance.Warning!;
            Assert.True(warning.IsOpen);
            // The second sentence differs from the one in the test above: a failing write is
            // retried, whereas a session that cannot save from the start is told its progress is
            // not kept.
            Assert.Equal(toast + "\n" + Language.Instance.GetText(SaveWarning.RetryingTextId), warning.Body);
            // Both gifts of 5 count in memory even though saving failed in between.
            Assert.Equal(10, GM.Instance.Diamond);
            // the system's own words are in the log, and only there
            var line = Assert.Single(log.Lines, l => l.StartsWith("prefs: could not write", StringComparison.Ordinal));
            if (problem == "full") Assert.Contains("No space left on device", line, StringComparison.Ordinal);

            // answered, the mark stays until a save reaches the disk again, then goes
            host.Key(Key.Back);
            Assert.False(warning.IsOpen);
            host.Step(1f);
            // (the full disk here is a link the failed write leaves behind, so its next retry works already)
            if (problem == "folder")
            {
                Assert.True(warning.MarkShown);
                // With the folder gone the name is free again, so the next retry can write the
                // file.
                Directory.Delete(prefs);
            }
            // The wait is one second longer than the retry interval, so a retry falls due within
            // it.
            host.Step(JsonFileStore.RetrySeconds + 1f);
            // The pattern also requires that the store reports its health at all; a store without
            // IStoreHealth fails here.
            Assert.True(host.Engine.Store is IStoreHealth { AllSaved: true });
            Assert.False(warning.MarkShown);
        }
        finally
        {
            Language.OverrideCode = null;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(false, "en", 0, "No save folder: this session will not be kept")]
    [InlineData(true, "zh", 0, "没有可用的存档文件夹：本次的进度不会保存")]
    [InlineData(false, "en", 5, "No save folder: this session will not be kept")] // straight into the hex scene
    public void With_no_usable_data_folder_the_player_is_told_once_after_the_first_frame(bool folderIsAFile, string language, int game,
        string toast)
    {
        var dir = Directory.CreateTempSubdirectory("quillet-no-folder-").FullName;
        try
        {
            // no folder at all (no home, no --data-dir), or one that cannot be used (a file in its place)
            var file = Path.Combine(dir, "taken");
            File.WriteAllText(file, "");
            var log = new MemoryLogSink();
            // Null and a path that leads to a plain file must end the same way: a usable store for
            // this session and a log line saying that progress will not be saved.
            var store = Program.CreateStore(folderIsAFile ? file : null, log);
            Assert.Contains(log.Lines, l => l.Contains("this session's progress will not be saved", StringComparison.Ordinal));
            Language.OverrideCode = language;
            using var host = new HeadlessHost(store: store, log: log);
            // Game 0 in a row means that no game was chosen and is passed on as null; 5 starts
            // directly in the hex scene.
            Desktop.GameSetup.Register(host.Engine, new Desktop.LaunchOptions { Game = game == 0 ? null : game });
            host.Engine.Scenes.Load(QuilletScenes.FirstScene);
            // Steps a single frame instead of calling InitFirstScene, because the notice must not
            // yet have appeared after the first frame.
            host.StepFrames(1);
            Assert.Empty(SaveNotices.Instance.Shown);
            host.Step(1f);
            // Makes sure the row with 5 really reached the hex scene, and that the other rows did
            // not.
            Assert.Equal(game == 5, Quillet.Games.Hex.GameManager.Instance != null);
            Assert.Equal(new[] { toast }, SaveNotices.Instance.Shown);
            // The card holds only the toast here, with no second sentence as in the two tests
            // above, since this toast already says that the session is not kept.
            Assert.Equal(toast, SaveNotices.Instance.Warning!.Body);
            Assert.True(SaveNotices.Instance.Warning.IsOpen);
            host.Key(Key.Enter);
            // the session goes on from memory, and is told no more
            GM.Instance.AddDiamond(5, false);
            host.Step(5f);
            Assert.Single(SaveNotices.Instance.Shown);
            Assert.Equal(5, GM.Instance.Diamond);
        }
        finally
        {
            Language.OverrideCode = null;
            Directory.Delete(dir, true);
        }
    }

    // Whatever the kind, a Chinese toast is a whole Chinese sentence, and an English one names the reason.
    [Theory]
    [InlineData(StoreNoticeKind.WriteFailing, StoreFailure.PermissionDenied, "no access to the folder")]
    [InlineData(StoreNoticeKind.WriteFailing, StoreFailure.DiskFull, "the disk is full")]
    [InlineData(StoreNoticeKind.WriteFailing, StoreFailure.ReadOnly, "the disk is read-only")]
    [InlineData(StoreNoticeKind.WriteFailing, StoreFailure.Other, "the file cannot be written")]
    [InlineData(StoreNoticeKind.SavingOff, StoreFailure.PermissionDenied, "no access to the folder")]
    [InlineData(StoreNoticeKind.SavingOff, StoreFailure.NewerProfile, "saved by a newer version")]
    public void Each_kind_of_failure_has_its_own_words_in_each_language(StoreNoticeKind kind, StoreFailure failure, string english)
    {
        // the store's reason is in English and the system's words; it must never reach the toast
        var notice = new StoreNotice(kind, "No space left on device : '/home/x/prefs.json.tmp'", failure);
        // Starts a whole host for one language and returns the text for the notice. The text is
        // taken while that host is alive, and the override must be set before it is created.
        string In(string language)
        {
            Language.OverrideCode = language;
            using var host = new HeadlessHost();
            Desktop.GameSetup.Register(host.Engine);
            InitFirstScene(host);
            return SaveNotices.TextFor(notice);
        }
        try
        {
            var zh = In("zh");
            Assert.StartsWith("进度无法保存：", zh, StringComparison.Ordinal);
            // A single Latin letter fails the check, so an English reason, a file path or an
            // untranslated text id would all be caught.
            Assert.DoesNotMatch("[A-Za-z]", zh);
            Assert.Equal("Cannot save progress: " + english, In("en"));
        }
        finally
        {
            Language.OverrideCode = null;
        }
    }

    /// <summary>
    /// Loads the first scene and steps three frames, so that the scene is running before a test
    /// moves time on or asks for a text.
    /// </summary>
    private static void InitFirstScene(HeadlessHost host)
    {
        host.Engine.Scenes.Load(QuilletScenes.FirstScene);
        host.StepFrames(3);
    }
}
