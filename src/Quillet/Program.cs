using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet;

/// <summary>The composition root: options, window, services, engine, scenes.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine(CommandLine.UsageError(parsed.Error!));
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Help);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Quillet {CommandLine.Version}");
            return 0;
        }
        // raylib crashes inside window creation without a display; say why instead
        if (RaylibHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {problem}");
            return 1;
        }
        LaunchOptions.Current = options;
        GameSetup.Prepare();
        var dataDir = DataFolder.TryResolve(options.DataDir);
        BridgeSetup.Configure(dataDir, options.Ads);
        Language.OverrideCode = options.Language;

        var log = new ConsoleLogSink();
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quillet-Sans.otf");
        RaylibFontMetrics metrics;
        try
        {
            metrics = RaylibFontMetrics.Load(fontPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: cannot read the font {fontPath}: {e.Message}");
            return 1;
        }

        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                FontPath = fontPath, Frames = options.Frames, ScreenshotPath = options.ScreenshotPath,
                FixedStep = options.Frames > 0,
                // a screenshot run neither restores nor moves the player's window
                WindowStatePath = dataDir != null && options.Frames == 0 ? Path.Combine(dataDir, WindowState.FileName) : null,
                Icons = WindowIcons(),
                Log = log,
            }, metrics);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
            return 1;
        }
        using (host)
        using (var audio = new RaylibAudioDevice(log))
        {
            var engine = Engine.Create(new EngineOptions
            {
                Store = CreateStore(options.DataDir, log),
                Audio = audio,
                Fonts = metrics,
                Log = log,
            });
            GameSetup.Register(engine);
            try
            {
                engine.Scenes.Load(GameSetup.FirstScene(options));
                return host.Run(engine);
            }
            catch (ConfigLoadException e)
            {
                // the game cannot run without its tables
                Console.Error.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
                return 1;
            }
        }
    }

    /// <summary>The application icon at the sizes window managers pick from for title bars and switchers.</summary>
    public static IReadOnlyList<IconImage> WindowIcons() =>
        [.. new[] { 16, 32, 48, AppIcon.WindowSize, 128 }.Select(size => new IconImage(size, AppIcon.RenderRgba(size)))];

    /// <summary>The profile store in the data folder; in memory only (and said so) when no folder can be made.</summary>
    public static IKeyValueStore CreateStore(string? dataDirOverride, ILogSink log)
    {
        try
        {
            return new JsonFileStore(DataFolder.Resolve(dataDirOverride), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Write($"no data folder ({e.Message}); this session's progress will not be saved");
            return new MemoryStore();
        }
    }
}
