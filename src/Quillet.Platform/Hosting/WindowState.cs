using System.Text.Json;

namespace Quillet.Platform;

/// <summary>A monitor's area on the desktop, in screen coordinates.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how big, kept in <c>window.json</c> in the data folder beside the profile (never in
/// it: the profile travels between machines, the window's place does not). The position and size are those of the
/// window when not fullscreen, so leaving fullscreen after a restart lands where the player left it.
/// </summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    /// <summary>Smallest window the host allows; a saved size below it is damage, not a choice.</summary>
    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>Larger than any real desktop; a saved size above it is damage.</summary>
    public const int MaxExtent = 32768;
    /// <summary>How much of the window's top edge must lie on a screen for the window to be reachable there.</summary>
    public const int GripWidth = 96, GripHeight = 32;

    /// <summary>The saved state, or null when there is none or it cannot be trusted (one log line says which).</summary>
    public static WindowState? Load(string path, ILogSink? log = null)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var state = new WindowState(Int(root, "x"), Int(root, "y"), Int(root, "width"), Int(root, "height"),
                root.GetProperty("fullscreen").GetBoolean());
            if (!state.IsSane)
            {
                log?.Write($"window state ignored: {path} holds an impossible size {state.Width}x{state.Height}");
                return null;
            }
            return state;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException
                                      or IOException or UnauthorizedAccessException)
        {
            log?.Write($"window state ignored: {path} cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes the state through a temporary file and a rename, so a crash leaves the old file or the new one.</summary>
    public void Save(string path)
    {
        var tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        using (var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("x", X);
            w.WriteNumber("y", Y);
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }

    public bool IsSane => Width is >= MinWidth and <= MaxExtent && Height is >= MinHeight and <= MaxExtent
                          && Math.Abs((long)X) <= MaxExtent && Math.Abs((long)Y) <= MaxExtent;

    /// <summary>
    /// The state made to fit today's screens: kept where it is when its top edge is still reachable on one of them
    /// (shrunk to that screen if it has grown too big for it), else the position is dropped and the window is centred
    /// on the first screen. With no screens known it is returned as it is.
    /// </summary>
    public WindowState FitTo(IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0) return this;
        foreach (var s in screens)
        {
            if (!GripOn(s)) continue;
            return this with { Width = Math.Min(Width, Math.Max(MinWidth, s.Width)), Height = Math.Min(Height, Math.Max(MinHeight, s.Height)) };
        }
        var first = screens[0];
        int w = Math.Min(Width, Math.Max(MinWidth, first.Width)), h = Math.Min(Height, Math.Max(MinHeight, first.Height));
        return this with { X = first.X + (first.Width - w) / 2, Y = first.Y + (first.Height - h) / 2, Width = w, Height = h };
    }

    private bool GripOn(ScreenArea s)
    {
        // the strip along the top of the window, where a title bar would be
        int stripH = Math.Min(Height, GripHeight);
        int left = Math.Max(X, s.X), right = Math.Min(X + Width, s.X + s.Width);
        bool topInside = Y >= s.Y && Y + stripH <= s.Y + s.Height;
        return topInside && right - left >= Math.Min(Width, GripWidth);
    }

    private static int Int(JsonElement root, string name) => root.GetProperty(name).GetInt32();
}
