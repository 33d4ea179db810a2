using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Mouse-button presses as they happen, not as a state per frame. raylib keeps only each button's state, so a
/// click that goes down and up between two frames (a touchpad tap, a quick click during a slow frame) leaves no
/// trace. The bundled raylib carries its own GLFW, whose functions it does not export but keeps in its symbol
/// table: this puts a callback in front of raylib's that notes every press and then hands the event on.
/// Without the symbol (another build of the library) nothing is installed and the state alone is read.
/// </summary>
public static unsafe class ButtonPresses
{
    private const int Buttons = 8;
    private static readonly bool[] Pressed = new bool[Buttons];
    private static delegate* unmanaged<nint, int, int, int, void> s_next;

    public static bool Installed { get; private set; }

    /// <summary>
    /// Where the bundled GLFW's mouse-button callback setter is, from the library's symbol table; 0 when it cannot be
    /// found. Needs raylib loaded but no window: reading the library's file takes a few milliseconds, which the window's
    /// creation leaves the time for on another thread.
    /// </summary>
    public static nint Locate()
    {
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path == null) return 0;
            var handle = NativeLibrary.Load(path);
            var values = ElfSymbols.Find(File.ReadAllBytes(path), "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (values == null || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var anchor)) return 0;
            return anchor - (nint)values[0] + (nint)values[1];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    /// <summary>Installs the callback on raylib's window (once) through the setter <see cref="Locate"/> found; false without one.</summary>
    public static bool Install(nint setCallback)
    {
        if (Installed) return true;
        if (setCallback == 0) return false;
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setCallback;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        s_next = set(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>Whether the button went down since the last call for it (the call clears it).</summary>
    public static bool Take(MouseButton button)
    {
        int b = (int)button;
        if (b < 0 || b >= Buttons) return false;
        bool was = Pressed[b];
        Pressed[b] = false;
        return was;
    }

    /// <summary>Notes one button event (GLFW's action 1 is a press).</summary>
    public static void Record(int button, int action)
    {
        if (action == 1 && button >= 0 && button < Buttons) Pressed[button] = true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Record(button, action);
        if (s_next != null) s_next(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        if (!File.Exists("/proc/self/maps")) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && Path.GetFileName(line.AsSpan(slash)).SequenceEqual(fileName)) return line[slash..];
        }
        return null;
    }
}

/// <summary>Reads function addresses from the symbol table of a 64-bit little-endian ELF file.</summary>
public static class ElfSymbols
{
    /// <summary>The values of the named function symbols, in the order asked, or null when one is missing.</summary>
    public static ulong[]? Find(ReadOnlySpan<byte> elf, params string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F') return null;
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = System.Text.Encoding.ASCII.GetBytes(names[i]);
        var found = new ulong[names.Length];
        var seen = new bool[names.Length];
        for (int s = 0; s < shnum; s++)
        {
            var sh = Slice(elf, shoff + (ulong)(s * shentsize), 64);
            if (sh.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var table = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            var strSh = Slice(elf, shoff + (ulong)(BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]) * shentsize), 64);
            if (strSh.IsEmpty) return null;
            var strings = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]));
            for (int off = 0; off + 24 <= table.Length; off += 24)
            {
                var sym = table.Slice(off, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name >= strings.Length) continue;
                var rest = strings[name..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var n = rest[..end];
                for (int i = 0; i < names.Length; i++)
                    if (!seen[i] && n.SequenceEqual(wanted[i]))
                    {
                        found[i] = value;
                        seen[i] = true;
                    }
            }
        }
        return Array.IndexOf(seen, false) < 0 ? found : null;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ulong offset, ulong length) =>
        offset > (ulong)data.Length || length > (ulong)data.Length - offset ? default : data.Slice((int)offset, (int)length);
}
