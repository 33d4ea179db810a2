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
        // while no other thread of ours reads the environment
        StartEnvironment.Prepare();
        // raylib crashes inside window creation without a display or its libraries, so they are checked first; the
        // check loads the same libraries the window needs next, meanwhile the options are read (on a thread of its
        // own: the thread pool's start-up would come first)
        var displayProblem = Task.Factory.StartNew(() => RaylibHost.DisplayProblem(), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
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

        // The window opens on this thread while a worker takes the data folder and its lock and makes the game's
        // side of the first frame: the font's measures, the profile, the sound device, the engine, the home scene
        // and its first tick and draw calls. The window stays hidden until the lock is known to be ours.
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quillet-Sans.otf");
        var font = FontFiles.Start(fontPath);
        var start = Task.Run(() => Begin(options, font));
        return Run(options, fontPath, font, start, displayProblem);
    }

    /// <summary>What the start-up makes of the game on a worker while the window opens.</summary>
    private sealed class GameStart : IDisposable
    {
        public IKeyValueStore? Store;
        public LateAudioDevice? Audio;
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

    /// <summary>The data folder, its lock and what is started from them, made beside the window's creation.</summary>
    private sealed class Beginning : IDisposable
    {
        public string? DataDir;
        public DataFolderLock? Lock;
        /// <summary>Another copy holds the profile: nothing else was started.</summary>
        public bool HeldElsewhere;
        public GameLog Log = null!;
        public readonly GameStart Game = new();
        public Task Made = Task.CompletedTask;
        /// <summary>Rendered once the worker has made the first frame; null when it made none (a gallery run).</summary>
        public Task<IReadOnlyList<IconImage>>? Icons;

        public string HeldMessage => $"Quillet is already running with this profile ({DataDir})";

        public void Dispose()
        {
            Game.Dispose();
            Lock?.Dispose();
        }
    }

    private static Beginning Begin(LaunchOptions options, FontFiles font)
    {
        var dataDir = DataFolder.TryResolve(options.DataDir, out var folderProblem);
        var b = new Beginning { DataDir = dataDir };
        string? lockProblem = null;
        if (dataDir != null)
        {
            b.Lock = DataFolderLock.TryAcquire(dataDir, out lockProblem, out bool heldElsewhere);
            // two copies on one profile would each write back their own memory over the other's progress
            b.HeldElsewhere = heldElsewhere;
            if (heldElsewhere) return b;
        }
        StartupTrace.Mark("data folder lock");

        LaunchOptions.Current = options;
        GameSetup.Prepare();
        BridgeSetup.Configure(dataDir, options.Ads);
        Language.OverrideCode = options.Language;
        var log = b.Log = new GameLog();
        if (lockProblem != null) log.Write($"no lock on the data folder ({lockProblem}); a second copy would not be stopped");
        StartupTrace.Mark("setup");
        if (options.GalleryDir != null)
        {
            Quillet.Shell.Audio.SoundBank.Prepare();
            return b;
        }

        bool fixedStep = options.Frames > 0;
        var game = b.Game;
        b.Made = font.Metrics.ContinueWith(m =>
        {
            // the sound device opens beside the profile and the first tick, which need none
            var audio = game.Audio = new LateAudioDevice(() => new RaylibAudioDevice());
            audio.Open();
            game.Store = CreateStore(dataDir, log, folderProblem);
            StartupTrace.Mark("store");
            var engine = Engine.Create(new EngineOptions { Store = game.Store, Audio = game.Audio, Fonts = m.Result, Log = log });
            GameSetup.Register(engine);
            engine.Scenes.Load(GameSetup.FirstScene(options));
            game.Engine = engine;
            game.FirstFrame = new FrameRecorder(m.Result);
            FrameLoop.Prime(engine, game.FirstFrame, fixedStep);
            // opening it silences the console for a moment: over before the window shows anything
            _ = audio.Available;
            // the sound bank keeps several cores busy for tens of milliseconds, and nothing plays before the first
            // frame is up: started now, beside the window's last steps, it is ready for the home screen's first
            // sound (its second frame) without taking the cores the window's start needs
            Quillet.Shell.Audio.SoundBank.Prepare();
            // the title bar's icons are asked for once the first frame is shown
            b.Icons = Task.Run(WindowIcons);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        return b;
    }

    private static int Run(LaunchOptions options, string fontPath, FontFiles font, Task<Beginning> start, Task<string?> displayProblem)
    {
        // a profile held by another copy is said first: that copy has the display
        if (displayProblem.Result is { } problem) return Abandon(start, problem);
        StartupTrace.Mark("display probe");
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                FontPath = fontPath, Frames = options.Frames, ScreenshotPath = options.ScreenshotPath,
                FixedStep = options.Frames > 0 || options.GalleryDir != null,
                Icons = () => start.Result.Icons?.Result ?? WindowIcons(),
                CannotOpen = reason => Environment.Exit(Fail(reason)),
                WindowMade = o =>
                {
                    var b = start.GetAwaiter().GetResult();
                    if (b.HeldElsewhere) throw new InvalidOperationException(b.HeldMessage);
                    // a screenshot or gallery run neither restores nor moves the player's window
                    if (b.DataDir != null && options.Frames == 0 && options.GalleryDir == null)
                        o.WindowStatePath = Path.Combine(b.DataDir, WindowState.FileName);
                    o.Log = b.Log;
                },
            }, font);
        }
        catch (InvalidOperationException e)
        {
            return Abandon(start, e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Abandon(start, $"cannot read the font {fontPath}: {e.Message}");
        }
        using var begun = start.Result;
        var game = begun.Game;
        game.Shown = true;
        using (host)
        {
            if (options.GalleryDir is { } galleryDir)
            {
                using var audio = new RaylibAudioDevice();
                return RunGallery(galleryDir, options.GalleryOnly, host, audio, host.Metrics, begun.Log);
            }
            try
            {
                begun.Made.GetAwaiter().GetResult();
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

    /// <summary>
    /// A start given up before the window showed (no display, no window, an unreadable font, or the profile held by
    /// another copy, which is said first): the worker may still be opening the profile or the sound device, which
    /// are closed next; it is let finish first.
    /// </summary>
    private static int Abandon(Task<Beginning> start, string reason)
    {
        using var b = start.GetAwaiter().GetResult();
        if (b.HeldElsewhere) return Fail(b.HeldMessage);
        try
        {
            b.Made.Wait();
        }
        catch (AggregateException)
        {
            // the start-up is abandoned anyway
        }
        return Fail(reason);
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
