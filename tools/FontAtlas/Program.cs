/*
 * Bakes the given font into an atlas file, then prints its size and the time taken; wrong usage
 * returns 2.
 */
using System.Diagnostics;
using Quillet.Platform.RaylibBackend;

// usage: FontAtlas FONT.otf OUT.atlas
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: FontAtlas FONT OUT");
    return 2;
}
var sw = Stopwatch.StartNew();
FontAtlas.Bake(args[0], args[1]);
Console.WriteLine($"baked {args[1]} ({new FileInfo(args[1]).Length / 1024} KiB) in {sw.ElapsedMilliseconds} ms");
return 0;
