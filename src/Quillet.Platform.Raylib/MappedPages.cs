using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// The pages of the process's read-only file mappings (the code and constant data of the libraries and assemblies)
/// stay resident once touched, and the kernel maps the neighbours of every touched page along with it. Start-up
/// alone, the GL driver's shader compiler above all, leaves tens of megabytes of them that the running game does not
/// touch again (measured: 87 MB of such pages on the home screen, of which it uses ≈ 25). Handing them back only
/// unmaps them: they are the file's own bytes, they stay in the system's file cache, and a page used again is mapped
/// again on its first touch. Linux only; elsewhere nothing happens.
/// </summary>
public static partial class MappedPages
{
    private const int MadvDontNeed = 4;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int MAdvise(nint address, nuint length, int advice);

    private static Scanner? s_scanner;

    /// <summary>
    /// Hands back the pages of the mappings that qualify and were already there at the previous call, which must be
    /// long enough ago (the host looks every few seconds) that no load was still under way in them then.
    /// </summary>
    public static void Release()
    {
        if (!OperatingSystem.IsLinux()) return;
        var scanner = s_scanner ??= new Scanner();
        try
        {
            using (var smaps = File.OpenHandle("/proc/self/smaps"))
                scanner.Read(smaps);
            foreach (var (start, end) in scanner.Due)
                _ = MAdvise((nint)start, (nuint)(end - start), MadvDontNeed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Reads the mapping list and keeps the ranges that may be handed back: a private mapping of a regular file, not
    /// writable, without a page of its own (a page the process changed, such as a relocated one, would be lost), with
    /// something resident. Only a range seen the same way at the previous read is due, so a library or assembly
    /// still being loaded (mapped, then relocated) is never touched.
    /// </summary>
    public sealed class Scanner
    {
        private HashSet<(ulong, ulong)> _before = new(), _now = new();
        private readonly byte[] _chunk = new byte[16 * 1024];
        private ulong _start, _end;
        private bool _open, _eligible, _changed, _resident;

        /// <summary>The ranges due after the last read.</summary>
        public List<(ulong Start, ulong End)> Due { get; } = new();

        public void Read(SafeFileHandle smaps)
        {
            Begin();
            long offset = 0;
            int kept = 0;
            while (true)
            {
                int n = RandomAccess.Read(smaps, _chunk.AsSpan(kept), offset);
                offset += n;
                int filled = kept + n, from = 0;
                for (int i = 0; i < filled; i++)
                    if (_chunk[i] == '\n')
                    {
                        Line(_chunk.AsSpan(from, i - from));
                        from = i + 1;
                    }
                kept = filled - from;
                // a line longer than the chunk is no line of a mapping list: skip it whole
                if (kept == _chunk.Length) { kept = 0; continue; }
                _chunk.AsSpan(from, kept).CopyTo(_chunk);
                if (n == 0) break;
            }
            if (kept > 0) Line(_chunk.AsSpan(0, kept));
            End();
        }

        public void Begin()
        {
            (_before, _now) = (_now, _before);
            _now.Clear();
            Due.Clear();
            _open = false;
        }

        public void Line(ReadOnlySpan<byte> line)
        {
            if (line.IsEmpty) return;
            if (line[0] is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f')
            {
                Close();
                Header(line);
            }
            else if (_open && line.StartsWith("Anonymous:"u8)) _changed = !IsZero(line["Anonymous:".Length..]);
            else if (_open && line.StartsWith("Rss:"u8)) _resident = !IsZero(line["Rss:".Length..]);
        }

        public void End() => Close();

        // "lo-hi perms offset dev inode   path"
        private void Header(ReadOnlySpan<byte> line)
        {
            _open = false;
            int dash = line.IndexOf((byte)'-'), space = line.IndexOf((byte)' ');
            if (dash <= 0 || space <= dash + 1 || line.Length < space + 5) return;
            if (!TryHex(line[..dash], out _start) || !TryHex(line[(dash + 1)..space], out _end) || _end <= _start) return;
            var perms = line.Slice(space + 1, 4);
            int slash = line.IndexOf((byte)'/');
            var path = slash < 0 ? default : line[slash..];
            _eligible = perms[0] == 'r' && perms[1] == '-' && perms[3] == 'p' && !path.IsEmpty
                && !path.StartsWith("/dev/"u8) && !path.EndsWith(" (deleted)"u8);
            _changed = true; // until its Anonymous line says otherwise
            _resident = false;
            _open = true;
        }

        private void Close()
        {
            if (!_open) return;
            _open = false;
            if (!_eligible || _changed) return;
            _now.Add((_start, _end));
            if (_resident && _before.Contains((_start, _end))) Due.Add((_start, _end));
        }

        private static bool IsZero(ReadOnlySpan<byte> field)
        {
            field = field.Trim((byte)' ');
            return field.StartsWith("0 "u8) || field.SequenceEqual("0"u8);
        }

        private static bool TryHex(ReadOnlySpan<byte> digits, out ulong value)
        {
            value = 0;
            if (digits.IsEmpty || digits.Length > 16) return false;
            foreach (byte c in digits)
            {
                int d = c switch { >= (byte)'0' and <= (byte)'9' => c - '0', >= (byte)'a' and <= (byte)'f' => c - 'a' + 10, _ => -1 };
                if (d < 0) return false;
                value = value << 4 | (uint)d;
            }
            return true;
        }
    }
}
