using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>What the GL and the window library read from the process environment while they start.</summary>
public static partial class StartEnvironment
{
    private static bool _rasterLimited, _composeSkipped;

    /// <summary>
    /// Sets what the GL and the window library read from the environment while they start. Call it before any other
    /// thread starts: adding a variable can move the environment's table and free the old one, and a thread reading
    /// the environment meanwhile (the sound device's start-up, for one) then reads freed memory and crashes. The
    /// host's constructor calls it too, for a window made without it. (A class of its own, so that calling it does not
    /// start the host's static set-up this early.)
    /// </summary>
    public static void Prepare()
    {
        if (!_rasterLimited)
        {
            LimitSoftwareRasterThreads();
            _rasterLimited = true;
        }
        if (!_composeSkipped) _composeSkipped = SkipComposeTable();
    }

    // generated marshalling: precompiled with the rest, where the runtime's own would be compiled while the window waits
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Software GL (Mesa's llvmpipe) starts one rasteriser thread per core and wakes them all for every draw; for a
    /// window this size most frames redraw small areas, and four threads cost far less CPU (measured: an idle board
    /// 3.9 % → 2.4 % of a core, a merge chain 8.8 → 5.2 ms per frame). Must be set before the GL starts; a value
    /// the user set wins, and other drivers ignore it.
    /// </summary>
    private static void LimitSoftwareRasterThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        // a refusal leaves the driver's default, which only costs CPU; one digit, written without the culture
        // machinery, which would load its data here on the window's thread
        var threads = ((char)('0' + Math.Clamp(Environment.ProcessorCount, 1, 4))).ToString();
        try { _ = SetEnv("LP_NUM_THREADS", threads, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    private const string ComposeFileVariable = "XCOMPOSEFILE";

    /// <summary>The window is made: the stand-in compose table goes again.</summary>
    public static void WindowMade()
    {
        if (!_composeSkipped) return;
        _ = UnsetEnv(ComposeFileVariable);
        _composeSkipped = false;
    }

    /// <summary>
    /// The X input method reads the locale's whole compose table (thousands of lines, one character at a time) while
    /// the window library starts: measured ≈ 25 ms of the window's creation. The table only serves text typed with
    /// dead keys and compose sequences, and the game reads no text, only keys. An empty one stands in while the
    /// window is made (unset again after, so nothing the process might start inherits it); a table the user chose
    /// is kept. True when it was set.
    /// </summary>
    private static bool SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ComposeFileVariable) != null) return false;
        try { return SetEnv(ComposeFileVariable, "/dev/null", 0) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
