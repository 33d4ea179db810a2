/*
 * Covers the refusals at start-up and the logging they rely on, at two levels. Some tests call the
 * checks, log sinks and store in process; others start the built game through ProcessRunner and
 * judge it by exit code and standard error. xUnit makes a new instance for each test and theory
 * row, so each gets its own temporary folder. The log tests also change the static
 * DesktopPaths.DataDir, and must put it back in a finally block so that later tests don't inherit
 * a deleted folder.
 */
using System.Diagnostics;
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;

namespace Quillet.Tests.Backend;

/// <summary>What the program checks before it opens a window, and what it says when a check fails.</summary>
public sealed class StartUpCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillet-startup-").FullName;

    public void Dispose()
    {
        // An IOException while deleting leaves the folder behind rather than failing a test that
        // has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("file as folder", "is a file, not a folder")]
    [InlineData("proc", "cannot write the screenshot to /proc/")]
    public void A_screenshot_target_that_cannot_be_written_is_refused_before_rendering(string what, string reason)
    {
        // Three different obstacles: the target is itself a folder, its parent is the ordinary
        // file plain.txt written below, or it lies in /proc, where new files can't be created.
        string target = what switch
        {
            "folder" => _dir,
            "file as folder" => Path.Combine(_dir, "plain.txt", "shot.png"),
            _ => "/proc/quillet-shot.png",
        };
        if (what == "proc" && !Directory.Exists("/proc")) return;
        File.WriteAllText(Path.Combine(_dir, "plain.txt"), "");
        Assert.Contains(reason, StartupChecks.ScreenshotProblem(target));
    }

    [Fact]
    public void A_writable_target_passes_and_leaves_nothing_behind()
    {
        var target = Path.Combine(_dir, "new", "deeper", "shot.png");
        Assert.Null(StartupChecks.ScreenshotProblem(target));
        Assert.False(File.Exists(target));
        // This write succeeds only if new/deeper exists by now, so the check creates missing
        // parent folders and leaves them; it is the screenshot file that must not remain. The
        // second check then has to spare an existing file's content.
        File.WriteAllText(target, "old");
        Assert.Null(StartupChecks.ScreenshotProblem(target));
        Assert.Equal("old", File.ReadAllText(target));
    }

    // ---- the real program, started as a user would ----

    [Theory]
    [InlineData("/proc/quillet-shot.png")]
    [InlineData("@")]
    public void The_program_refuses_a_bad_screenshot_target_with_one_line_and_exit_1(string target)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Attribute arguments must be constants, so "@" stands for the folder whose name is known
        // only at run time.
        if (target == "@") target = _dir;
        var (code, _, err) = ProcessRunner.Run(ProcessRunner.GameWithoutDisplay("--data-dir", _dir, "--screenshot", target));
        Assert.Equal(1, code);
        // No display is set either, so getting this message and no other shows that the target is
        // checked before the display.
        Assert.StartsWith("quillet: cannot write the screenshot to ", Assert.Single(Lines(err)));
    }

    [Fact]
    public void A_board_mode_help_does_not_list_is_a_usage_error()
    {
        var (code, _, err) = ProcessRunner.Run(ProcessRunner.GameWithoutDisplay("--game", "4", "--mode", "3"));
        // A missing display ends with 1, so a 2 here also shows that the arguments are judged
        // before the display is looked for.
        Assert.Equal(2, code);
        Assert.Contains("invalid mode '3'", err);
    }

    [Theory]
    [InlineData("garbage", null, "cannot open the X display 'garbage'")]
    [InlineData(":4242", null, "cannot open the X display ':4242'")]
    [InlineData(null, "wayland-0", "only a Wayland display is set")]
    public void A_display_the_window_library_cannot_open_ends_with_one_line_and_exit_1(string? display, string? wayland, string reason)
    {
        // The messages about X depend on libX11 being loadable; where it isn't, the test returns
        // early and counts as passed.
        if (!OperatingSystem.IsLinux() || !DisplayProbeLoads()) return;
        // Both display variables are removed first, so each row sets just the one it names and the
        // session running the tests can't leak in.
        var psi = ProcessRunner.GameWithoutDisplay("--data-dir", _dir);
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (wayland != null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        var (code, _, err) = ProcessRunner.Run(psi);
        Assert.Equal(1, code);
        Assert.Contains(reason, Assert.Single(Lines(err)));
    }

    [Fact]
    public void An_unwritable_stderr_is_no_crash()
    {
        // Each write to /dev/full fails with "no space left on device", so the game can't even
        // print its refusal.
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        // through a shell, so the game's standard error is /dev/full itself
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // After -c and the script, sh takes the next arguments as $0 and $1, so paths with spaces
        // survive. exec replaces the shell, so the exit code is that of the dotnet process itself.
        psi.ArgumentList.Add("exec dotnet \"$0\" --data-dir \"$1\" 2>/dev/full");
        psi.ArgumentList.Add(ProcessRunner.Dll("Quillet"));
        psi.ArgumentList.Add(_dir);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        Assert.Equal(1, ProcessRunner.Run(psi).Code); // no display: the ordinary refusal, not an abort (134)
    }

    [Fact]
    public void A_second_copy_on_the_same_profile_says_so_and_exits_1()
    {
        // The test process holds the lock until the method ends, so the child meets a profile in
        // use. Disposing it earlier would let the child get past this check.
        using var held = DataFolderLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(held);
        var (code, _, err) = ProcessRunner.Run(ProcessRunner.GameWithoutDisplay("--data-dir", _dir));
        Assert.Equal(1, code);
        Assert.Equal($"quillet: Quillet is already running with this profile ({_dir})", Assert.Single(Lines(err)));
    }

    // ---- logging never throws ----

    [Fact]
    public void A_console_that_fails_is_dropped_and_never_throws()
    {
        var broken = new BrokenWriter();
        var sink = new ConsoleLogSink(broken);
        sink.Write("first");
        sink.Write("second");
        Assert.True(sink.Broken);
        Assert.Equal(1, broken.Attempts); // dropped after the first failure
    }

    [Fact]
    public void The_game_log_keeps_writing_its_file_when_the_console_fails()
    {
        var saved = DesktopPaths.DataDir;
        try
        {
            // The log file is looked for in DataDir, so this must be set before the first write.
            DesktopPaths.DataDir = _dir;
            var log = new GameLog(new ConsoleLogSink(new BrokenWriter()));
            log.Write("prefs: moved aside");
            log.Write("second");
            var lines = File.ReadAllLines(Path.Combine(_dir, LogUtil.FileName));
            Assert.Equal(2, lines.Length);
            Assert.EndsWith(" prefs: moved aside", lines[0]);
        }
        finally
        {
            DesktopPaths.DataDir = saved;
        }
    }

    [Fact]
    public void The_stores_lines_reach_the_log_file_through_the_game_log()
    {
        var saved = DesktopPaths.DataDir;
        try
        {
            DesktopPaths.DataDir = _dir;
            File.WriteAllText(Path.Combine(_dir, JsonFileStore.FileName), "damaged");
            var console = new StringWriter();
            // Constructing the store is enough to trigger the log line: it reads the damaged file
            // at once, so the object itself isn't needed.
            _ = new JsonFileStore(_dir, new GameLog(new ConsoleLogSink(console)));
            var line = Assert.Single(File.ReadAllLines(Path.Combine(_dir, LogUtil.FileName)));
            Assert.Contains("prefs.json.damaged-", line);
            Assert.Contains("prefs.json.damaged-", console.ToString());
        }
        finally
        {
            DesktopPaths.DataDir = saved;
        }
    }

    /// <summary>
    /// Dropping empty entries keeps the final newline from counting as a second line when a test
    /// asks for exactly one.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool DisplayProbeLoads() => Quillet.Platform.RaylibBackend.DisplayProbe.CanLoad("libX11.so.6");

    private sealed class BrokenWriter : TextWriter
    {
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The failure sits in this overload alone. A sink that called Write(string) instead would
        /// reach the base class, which discards the text without an error, and Attempts would stay
        /// 0.
        /// </summary>
        public override void WriteLine(string? value)
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }
}
