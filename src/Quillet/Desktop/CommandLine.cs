using System.Globalization;
using System.Reflection;

namespace Quillet.Desktop;

public enum AdsMode { On, Off, Fail }

/// <summary>What the program was started with. The game reads <see cref="Current"/>; tests may set it.</summary>
public sealed class LaunchOptions
{
    public static LaunchOptions Current { get; set; } = new();

    /// <summary>Overrides the data folder (profile, logs).</summary>
    public string? DataDir { get; init; }
    /// <summary>Write a PNG of the last frame to this file and exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run before exiting (0: until closed).</summary>
    public int Frames { get; init; }
    /// <summary>"zh" or "en"; null follows the system language.</summary>
    public string? Language { get; init; }
    /// <summary>The advert stand-in: normal, never ready, or always failing.</summary>
    /// <summary>Null when not given: the stored setting applies.</summary>
    public AdsMode? Ads { get; init; }
    /// <summary>Opens this game (1…5) straight after start-up.</summary>
    public int? Game { get; init; }
    /// <summary>Board mode for game 4 (1: 4 x 4, 2: 5 x 5).</summary>
    public int? Mode { get; init; }
    /// <summary>Developer preview: shows this dialog on a bare canvas instead of the game.</summary>
    public string? ShowDialog { get; init; }
    /// <summary>Renders every screen and dialog of every game in both languages to PNGs in this folder, then exits.</summary>
    public string? GalleryDir { get; init; }
    /// <summary>With <see cref="GalleryDir"/>: only the shots whose name contains this.</summary>
    public string? GalleryOnly { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
}

/// <summary>GNU-style options: <c>--name value</c> or <c>--name=value</c>, <c>--</c> ends the options.</summary>
public static class CommandLine
{
    public const string ProgramName = "quillet";
    /// <summary>Frames rendered before a screenshot when <c>--frames</c> is not given.</summary>
    public const int DefaultScreenshotFrames = 60;
    /// <summary>The game <c>--mode</c> picks a board of, and the boards <c>--help</c> lists.</summary>
    public const int ModeGame = 4, MinMode = 1, MaxMode = 2;

    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString(3) ?? "0";

    public const string Help = """
        Usage: quillet [OPTION]...
        Five small number and puzzle games behind one home screen.

          --data-dir DIR        keep the profile and logs in DIR instead of
                                $XDG_DATA_HOME/quillet (~/.local/share/quillet)
          --lang zh|en          show the texts in Chinese or English
          --game N              open game N (1-5) right after start-up
          --mode N              with --game 4: the board (1: 4x4, 2: 5x5)
          --ads on|off|fail     advert stand-in: normal, never ready, always failing
          --show-dialog NAME    show one dialog on a bare screen (developer preview):
                                confirm, confirm02, pause, finish, LevelUp, toast
          --gallery DIR         render every screen and dialog of every game in both
                                languages to PNG files in DIR, then exit
          --gallery-only TEXT   with --gallery: only the screens whose name has TEXT
          --screenshot FILE     render some frames, write the last one to FILE as PNG, exit
          --frames N            number of frames to render, then exit (default with
                                --screenshot: 60)
          -h, --help            show this help and exit
              --version         show the version and exit

        Keys: Escape or the mouse's back button is the back key; arrows and WASD swipe.
        """;

    public readonly record struct Result(LaunchOptions? Options, string? Error);

    private static readonly string[] WithValue = { "--data-dir", "--screenshot", "--frames", "--lang", "--ads", "--game", "--mode", "--show-dialog", "--gallery", "--gallery-only" };
    private static readonly string[] Flags = { "--help", "--version" };

    public static Result Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null, shot = null, lang = null, dialog = null, gallery = null, galleryOnly = null;
        int? frames = null, game = null, mode = null;
        AdsMode? ads = null;
        bool help = false, version = false;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--") { if (i + 1 < args.Count) return Fail($"unexpected argument '{args[i + 1]}'"); break; }
            if (a == "-h") { help = true; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal))
                return Fail(a.StartsWith('-') && a.Length > 1 ? $"invalid option -- '{a.TrimStart('-')}'" : $"unexpected argument '{a}'");
            string name = a;
            string? value = null;
            int eq = a.IndexOf('=');
            if (eq > 0) { name = a[..eq]; value = a[(eq + 1)..]; }
            var full = Resolve(name);
            if (full == null) return Fail($"unrecognized option '{name}'");
            if (full.Length == 0) return Fail($"option '{name}' is ambiguous");
            bool takes = Array.IndexOf(WithValue, full) >= 0;
            if (!takes && value != null) return Fail($"option '{full}' doesn't allow an argument");
            if (takes && value == null)
            {
                if (i + 1 >= args.Count) return Fail($"option '{full}' requires an argument");
                value = args[++i];
            }
            switch (full)
            {
                case "--help": help = true; break;
                case "--version": version = true; break;
                case "--data-dir":
                    if (value!.Length == 0) return Fail("--data-dir needs a folder");
                    dataDir = value;
                    break;
                case "--gallery":
                    if (value!.Length == 0) return Fail("--gallery needs a folder");
                    gallery = value;
                    break;
                case "--gallery-only":
                    galleryOnly = value;
                    break;
                case "--screenshot":
                    if (value!.Length == 0) return Fail("--screenshot needs a file name");
                    shot = value;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                        return Fail($"invalid frame count '{value}' (a whole number from 1)");
                    frames = f;
                    break;
                case "--lang":
                    lang = value!.ToLowerInvariant() switch { "zh" => "zh", "en" => "en", _ => null };
                    if (lang == null) return Fail($"invalid language '{value}' (zh or en)");
                    break;
                case "--ads":
                    switch (value!.ToLowerInvariant())
                    {
                        case "on": ads = AdsMode.On; break;
                        case "off": ads = AdsMode.Off; break;
                        case "fail": ads = AdsMode.Fail; break;
                        default: return Fail($"invalid ads mode '{value}' (on, off or fail)");
                    }
                    break;
                case "--show-dialog":
                    if (!DialogPreview.IsKnown(value!))
                        return Fail($"invalid dialog '{value}' ({string.Join(", ", DialogPreview.Names)})");
                    dialog = value;
                    break;
                case "--game":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var g) || g < 1 || g > 5)
                        return Fail($"invalid game '{value}' (1 to 5)");
                    game = g;
                    break;
                case "--mode":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m < MinMode || m > MaxMode)
                        return Fail($"invalid mode '{value}' (1: 4x4, 2: 5x5)");
                    mode = m;
                    break;
            }
        }
        // the boards are game 4's; any other game would take the number as something else
        if (mode != null && game != ModeGame) return Fail($"--mode goes with --game {ModeGame}");
        return new Result(new LaunchOptions
        {
            DataDir = dataDir, ScreenshotPath = shot, Language = lang, Ads = ads, Game = game, Mode = mode, ShowDialog = dialog, GalleryDir = gallery, GalleryOnly = galleryOnly,
            ShowHelp = help, ShowVersion = version,
            Frames = frames ?? (shot != null ? DefaultScreenshotFrames : 0),
        }, null);
    }

    /// <summary>Full option name for a (possibly abbreviated, as GNU allows) one; "" when ambiguous, null when unknown.</summary>
    private static string? Resolve(string name)
    {
        string? hit = null;
        foreach (var options in (ReadOnlySpan<string[]>)[WithValue, Flags])
            foreach (var o in options)
            {
                if (o == name) return o;
                if (name.Length > 2 && o.StartsWith(name, StringComparison.Ordinal)) { if (hit != null) return ""; hit = o; }
            }
        return hit;
    }

    private static Result Fail(string message) => new(null, message);

    /// <summary>The two lines GNU tools print for a usage error.</summary>
    public static string UsageError(string message) =>
        $"{ProgramName}: {message}{Environment.NewLine}Try '{ProgramName} --help' for more information.";
}
