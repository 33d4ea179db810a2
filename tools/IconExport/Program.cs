using Quillet.Desktop;

namespace Quillet.IconExport;

/// <summary>
/// Writes the application icon at every size desktops use, as an icon theme tree:
/// <c>DIR/hicolor/NxN/apps/NAME.png</c>. usage: IconExport DIR [NAME]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: IconExport DIR [NAME]");
            return 2;
        }
        string name = args.Length > 1 ? args[1] : "quillet";
        foreach (int size in AppIcon.Sizes)
        {
            var dir = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), AppIcon.RenderPng(size));
        }
        Console.WriteLine($"{AppIcon.Sizes.Length} icons in {Path.Combine(args[0], "hicolor")}");
        return 0;
    }
}
