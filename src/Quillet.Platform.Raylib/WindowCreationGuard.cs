using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// raylib carries on after its window library fails to make the window or its OpenGL context (no driver that can
/// draw, no GLX on the display, an OpenGL too old) and crashes the process in its next call. The library reports
/// the failure through raylib's log first: while the window is made, such a report ends the process there with
/// the reason in one line, before the crash. Checking beforehand would mean making a throw-away OpenGL context,
/// which under software GL costs as long as a third of a bare window's start.
/// Meanwhile the console is quiet (the GL library prints its own reasons, ours says it in one line) and raylib's
/// lines are held back until the window is made; otherwise the log prints as raylib's own does.
/// </summary>
public static unsafe class WindowCreationGuard
{
    // GLFW_API_UNAVAILABLE, GLFW_VERSION_UNAVAILABLE, GLFW_PLATFORM_ERROR, GLFW_FORMAT_UNAVAILABLE: the codes the
    // window library gives when it cannot make the window or its context
    private static readonly int[] FatalCodes = { 0x10006, 0x10007, 0x10008, 0x10009 };
    private const string ErrorPrefix = "GLFW: Error: ";

    private static volatile Action<string>? s_abort;
    private static bool s_installed;
    private static QuietConsole? s_quiet;
    private static int s_creator;
    private static readonly List<string> Held = new();

    /// <summary>Runs <paramref name="create"/> (raylib's window creation); a fatal report meanwhile calls <paramref name="abort"/>, which must end the process.</summary>
    internal static void Run(Action create, Action<string> abort)
    {
        if (!s_installed)
        {
            Raylib.SetTraceLogCallback(&OnLog);
            s_installed = true;
        }
        lock (Held)
        {
            s_quiet = new QuietConsole();
            s_creator = Environment.CurrentManagedThreadId;
            s_abort = abort;
        }
        try
        {
            create();
        }
        finally
        {
            EndQuiet();
        }
    }

    private static void EndQuiet()
    {
        lock (Held)
        {
            s_abort = null;
            s_quiet?.Dispose();
            s_quiet = null;
            foreach (var line in Held) Print(line);
            Held.Clear();
        }
    }

    // straight to descriptor 1, as raylib's printf would: a quiet stretch (QuietConsole) then silences it too,
    // while the runtime's console writes to a copy of the descriptor it took at first use
    private static void Print(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            fixed (byte* b = bytes) _ = write(1, b, (nuint)bytes.Length);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to write with: the line is lost, nothing more
        }
    }

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint write(int fd, byte* buffer, nuint count);

    /// <summary>What the player is told for a report of the window library, or null when it does not stop the window.</summary>
    public static string? Reason(string message)
    {
        if (!message.StartsWith(ErrorPrefix, StringComparison.Ordinal)) return null;
        var rest = message[ErrorPrefix.Length..];
        int space = rest.IndexOf(' ');
        if (space < 0 || !int.TryParse(rest[..space], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code)
            || Array.IndexOf(FatalCodes, code) < 0) return null;
        const string described = "Description: ";
        int d = rest.IndexOf(described, StringComparison.Ordinal);
        var what = d >= 0 ? rest[(d + described.Length)..].Trim() : rest.Trim();
        if (what.Contains("GLX extension not found", StringComparison.Ordinal)) return "the X display has no OpenGL (GLX) support";
        if (what.Contains("Failed to load GLX", StringComparison.Ordinal)) return "missing library libGL.so.1 (install the Debian package libgl1)";
        if (what.StartsWith("GLX:", StringComparison.Ordinal))
            return $"OpenGL cannot start: no driver can draw here (install the Debian package libgl1-mesa-dri; the window library said: {what})";
        return $"the window cannot be made (the window library said: {what})";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string message;
        try
        {
            message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            message = new string(text);
        }
        bool creating = Environment.CurrentManagedThreadId == s_creator;
        if (creating && s_abort is { } abort && Reason(message) is { } reason)
        {
            EndQuiet();
            abort(reason);
        }
        // as raylib prints its log when nobody takes it
        var prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE: ",
            TraceLogLevel.Debug => "DEBUG: ",
            TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            _ => "",
        };
        lock (Held)
        {
            // another thread's lines (the sound device) go out as they come, into whatever quiet it keeps itself
            if (creating && s_quiet != null && (TraceLogLevel)level != TraceLogLevel.Fatal) Held.Add(prefix + message);
            else Print(prefix + message);
        }
        // raylib ends the process after a fatal line of its own log; a taker of the log has to do it
        if ((TraceLogLevel)level == TraceLogLevel.Fatal) Environment.Exit(1);
    }
}
