using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet;

/// <summary>The composition root: options, checks, data folder, window, services, engine, scenes.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("enter Main");
        // raylib crashes inside window creation without a display or its libraries, so they are checked first; the
        // check loads the same libraries the window needs next, meanwhile the options and the data folder are read
        var displayProblem = Task.Run(() => RaylibHost.DisplayProblem());
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            SayError(CommandLine.UsageError(parsed.Error!));
            return 2;
        }
        if (options.ShowHelp) return Say(Console.Out, CommandLine.Help) ? 0 : 1;
        if (options.ShowVersion) return Say(Console.Out, $"Quillet {CommandLine.Version}") ? 0 : 1;
        // before the window: a screenshot that cannot be written would only fail after rendering
        if (options.ScreenshotPath != null && StartupChecks.ScreenshotProblem(options.ScreenshotPath) is { } shotProblem)
            return Fail(shotProblem);
        StartupTrace.Mark("options");

        var dataDir = DataFolder.TryResolve(options.DataDir, out var folderProblem);
        DataFolderLock? folderLock = null;
        string? lockProblem = null;
        if (dataDir != null)
        {
            folderLock = DataFolderLock.TryAcquire(dataDir, out lockProblem, out bool heldElsewhere);
            // two copies on one profile would each write back their own memory over the other's progress
            if (heldElsewhere) return Fail($"Quillet is already running with this profile ({dataDir})");
        }
        using (folderLock)
        {
            StartupTrace.Mark("data folder lock");
            return Run(options, dataDir, folderProblem, lockProblem, displayProblem);
        }
    }

    /// <summary>What the start-up makes of the game on a worker while the window opens.</summary>
    private sealed class GameStart : IDisposable
    {
        public IKeyValueStore? Store;
        public RaylibAudioDevice? Audio;
        public Engine? Engine;
        public FrameRecorder? FirstFrame;
        /// <summary>The window opened. Before that nothing of the profile is written: a start that ends there leaves it as it was.</summary>
        public bool Shown;

        public void Dispose()
        {
            Audio?.Dispose();
            // whether the last save reached the disk
            if (Shown) (Store as JsonFileStore)?.Close();
        }
    }

    private static int Run(LaunchOptions options, string? dataDir, string? folderProblem, string? lockProblem,
        Task<string?> displayProblem)
    {
        LaunchOptions.Current = options;
        GameSetup.Prepare();
        BridgeSetup.Configure(dataDir, options.Ads);
        Language.OverrideCode = options.Language;

        // the sound bank takes tens of milliseconds to synthesise: make it while the window opens
        Quillet.Shell.Audio.SoundBank.Prepare();
        var log = new GameLog();
        if (lockProblem != null) log.Write($"no lock on the data folder ({lockProblem}); a second copy would not be stopped");
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quillet-Sans.otf");
        bool fixedStep = options.Frames > 0 || options.GalleryDir != null;
        StartupTrace.Mark("setup");

        // Opening the window takes this thread about as long as the game's side of the first frame takes another:
        // the font's measures, the profile, the sound device, the engine, the home scene and its first tick and
        // draw calls. Only the window has to wait for what it draws.
        var font = FontFiles.Start(fontPath);
        var icons = Task.Run(WindowIcons);
        var game = new GameStart();
        var made = options.GalleryDir != null ? Task.CompletedTask : font.Metrics.ContinueWith(m =>
        {
            game.Store = CreateStore(dataDir, log, folderProblem);
            game.Audio = new RaylibAudioDevice();
            StartupTrace.Mark("store, sound device (worker)");
            var engine = Engine.Create(new EngineOptions { Store = game.Store, Audio = game.Audio, Fonts = m.Result, Log = log });
            GameSetup.Register(engine);
            engine.Scenes.Load(GameSetup.FirstScene(options));
            game.Engine = engine;
            game.FirstFrame = new FrameRecorder(m.Result);
            FrameLoop.Prime(engine, game.FirstFrame, fixedStep);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.LongRunning, TaskScheduler.Default);

        using (game)
        {
            if (displayProblem.Result is { } problem) return Finish(made, Fail(problem));
            StartupTrace.Mark("display probe");
            RaylibHost host;
            try
            {
                host = new RaylibHost(new RaylibHostOptions
                {
                    FontPath = fontPath, Frames = options.Frames, ScreenshotPath = options.ScreenshotPath,
                    FixedStep = fixedStep,
                    // a screenshot or gallery run neither restores nor moves the player's window
                    WindowStatePath = dataDir != null && options.Frames == 0 && options.GalleryDir == null
                        ? Path.Combine(dataDir, WindowState.FileName) : null,
                    Icons = () => icons.Result,
                    Log = log,
                    CannotOpen = reason => Environment.Exit(Fail(reason)),
                }, font);
            }
            catch (InvalidOperationException e)
            {
                return Finish(made, Fail(e.Message));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                return Finish(made, Fail($"cannot read the font {fontPath}: {e.Message}"));
            }
            game.Shown = true;
            using (host)
            {
                if (options.GalleryDir is { } galleryDir)
                {
                    using var audio = new RaylibAudioDevice();
                    return RunGallery(galleryDir, options.GalleryOnly, host, audio, host.Metrics, log);
                }
                try
                {
                    made.GetAwaiter().GetResult();
                }
                catch (ConfigLoadException e)
                {
                    // the game cannot run without its tables
                    return Fail(e.Message);
                }
                var engine = game.Engine!;
                engine.AdoptCallingThread();
                host.Loop.TakePrimed(game.FirstFrame!);
                try
                {
                    return host.Run(engine);
                }
                catch (ConfigLoadException e)
                {
                    return Fail(e.Message);
                }
            }
        }
    }

    // a start given up before the window: the worker may still be opening the profile or the sound device, which
    // are closed next; let it finish first
    private static int Finish(Task made, int rc)
    {
        try
        {
            made.Wait();
        }
        catch (AggregateException)
        {
            // the start-up is abandoned anyway
        }
        return rc;
    }

    /// <summary>Every shot of the gallery on its own fresh profile in a folder that goes when the run ends.</summary>
    private static int RunGallery(string dir, string? only, RaylibHost host, IAudioDevice audio, IFontMetrics fonts, ILogSink log)
    {
        var root = Directory.CreateTempSubdirectory("quillet-gallery-");
        int n = 0;
        try
        {
            Engine Make()
            {
                var data = Path.Combine(root.FullName, (n++).ToString(System.Globalization.CultureInfo.InvariantCulture));
                BridgeSetup.Configure(data, null);
                return Engine.Create(new EngineOptions
                {
                    Store = new JsonFileStore(data, log), Audio = audio, Fonts = fonts, Log = log,
                });
            }
            try
            {
                return Gallery.Run(dir, Make, (engine, shot) => host.Frame(engine, shot), log, only);
            }
            catch (ConfigLoadException e)
            {
                Console.Error.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
                return 1;
            }
        }
        finally
        {
            root.Delete(true);
        }
    }

    /// <summary>The application icon at the sizes window managers pick from for title bars and switchers.</summary>
    public static IReadOnlyList<IconImage> WindowIcons()
    {
        var icons = new List<IconImage>();
        foreach (int size in (ReadOnlySpan<int>)[16, 32, 48, AppIcon.WindowSize, 128]) icons.Add(new IconImage(size, AppIcon.RenderRgba(size)));
        return icons;
    }

    /// <summary>The profile store in the data folder; in memory only (and said so, in the log and to the player) when there is no folder.</summary>
    public static IKeyValueStore CreateStore(string? dataDir, ILogSink log, string? folderProblem = null)
    {
        if (dataDir != null)
        {
            try
            {
                return new JsonFileStore(dataDir, log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"the data folder {dataDir} cannot be used ({e.Message}); this session's progress will not be saved");
                return new UnsavedStore("the data folder cannot be used");
            }
        }
        log.Write(folderProblem != null
            ? $"no data folder: it cannot be made ({folderProblem}); this session's progress will not be saved"
            : "no data folder (pass --data-dir, or set HOME); this session's progress will not be saved");
        return new UnsavedStore("no data folder");
    }

    private static int Fail(string reason)
    {
        SayError($"{CommandLine.ProgramName}: {reason}");
        return 1;
    }

    // a console that cannot be written to (closed, full) is no reason to crash
    private static void SayError(string text) => Say(Console.Error, text);

    private static bool Say(TextWriter w, string text)
    {
        try
        {
            w.WriteLine(text);
            w.Flush();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
