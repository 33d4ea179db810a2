using System.Globalization;
using Quillet.Platform.RaylibBackend;

// Quillet.BareWindow [--frames N]          a plain 540x960 raylib window at 60 fps (prints "first-frame")
// Quillet.BareWindow --loop SHAPES GLYPHS FRAMES   uncapped frames drawing that many primitives; prints cpu/wall ms per frame
var inv = CultureInfo.InvariantCulture;
if (args.Length == 4 && args[0] == "--loop")
{
    var (cpu, wall, alloc) = RaylibBaseline.Loop(int.Parse(args[1], inv), int.Parse(args[2], inv), int.Parse(args[3], inv));
    Console.WriteLine(string.Format(inv, "cpu {0:F4} wall {1:F4} alloc {2:F1}", cpu, wall, alloc));
    return 0;
}
int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], inv) : 0;
return RaylibBaseline.Window(540, 960, frames);
