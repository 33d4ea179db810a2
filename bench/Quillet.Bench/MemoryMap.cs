using System.Globalization;

namespace Quillet.Bench;

/// <summary>
/// Where a process's resident memory lies, from <c>/proc/PID/smaps</c>, in the groups the memory goal is discussed
/// in (<c>--memory</c>): the GL driver's code, the C heap, anonymous memory (the managed heap, large C blocks such as
/// textures, the runtime's own data), JIT code, assemblies, the runtime's native code, and the rest.
/// </summary>
public static class MemoryMap
{
    public static readonly string[] Order =
    {
        "GL driver code (libLLVM, Mesa)", "C heap ([heap])", "anonymous (managed heap, big C blocks, runtime data)",
        "JIT code (doublemapper)", "assemblies (.dll)", ".NET runtime (native)", "raylib", "other files and mappings",
    };

    private static string GroupOf(string name)
    {
        if (name.Length == 0) return Order[2];
        if (name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal)
            || name.Contains("gallium", StringComparison.Ordinal)) return Order[0];
        if (name == "[heap]") return Order[1];
        if (name.Contains("doublemapper", StringComparison.Ordinal)) return Order[3];
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return Order[4];
        var file = Path.GetFileName(name);
        if (file.StartsWith("libcoreclr", StringComparison.Ordinal) || file.StartsWith("libclrjit", StringComparison.Ordinal)
            || file.StartsWith("libSystem.", StringComparison.Ordinal) || file.StartsWith("libhost", StringComparison.Ordinal)) return Order[5];
        if (file.Contains("raylib", StringComparison.Ordinal)) return Order[6];
        return Order[7];
    }

    /// <summary>Resident MB by group.</summary>
    public static Dictionary<string, double> Read(int pid)
    {
        var kb = Order.ToDictionary(g => g, _ => 0L);
        string group = Order[7];
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (IsRange(line))
            {
                // "lo-hi perms offset dev inode   name"
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                group = GroupOf(parts.Length == 6 ? parts[5].Trim() : "");
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                kb[group] += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        return kb.ToDictionary(p => p.Key, p => p.Value / 1024.0);
    }

    private static bool IsRange(string line)
    {
        int dash = line.IndexOf('-', StringComparison.Ordinal), space = line.IndexOf(' ', StringComparison.Ordinal);
        if (dash <= 0 || space <= dash) return false;
        for (int i = 0; i < space; i++) if (i != dash && !char.IsAsciiHexDigit(line[i])) return false;
        return true;
    }
}
