namespace Quillet.Tests.Backend;

/// <summary>Paths in the source tree, so tests check the committed files rather than build copies.</summary>
internal static class RepoFiles
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillet.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public static string Font => Path.Combine(Root, "src", "Quillet", "assets", "fonts", "Quillet-Sans.otf");
    public static string LanguageTable => Path.Combine(Root, "src", "Quillet", "data", "Config", "Language.json");

    /// <summary>The main language table and every feature's Language.*.json.</summary>
    public static IEnumerable<string> LanguageTables =>
        Directory.GetFiles(Path.Combine(Root, "src", "Quillet", "data", "Config"), "Language*.json").Order(StringComparer.Ordinal);

    /// <summary>The game's C# sources (texts written in code need glyphs too).</summary>
    public static IEnumerable<string> GameSources =>
        Directory.EnumerateFiles(Path.Combine(Root, "src", "Quillet"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));
}
