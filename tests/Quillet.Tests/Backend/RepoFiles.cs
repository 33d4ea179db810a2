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
}
