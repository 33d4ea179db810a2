using System.Globalization;
using Quillet.Platform.RaylibBackend;

// Quillet.BareWindow [--frames N]          a plain 540x960 raylib window at 60 fps (prints "first-frame")
// Quillet.BareWindow --loop SHAPES GLYPHS FRAMES   uncapped frames drawing that many primitives; prints cpu/wall ms per frame
// Quillet.BareWindow --loop-file FILE FRAMES        the same with the boxes and glyphs of one of the game's frames
var inv = CultureInfo.InvariantCulture;
if (args.Length == 4 && args[0] == "--loop")
{
    var (cpu, wall, alloc) = RaylibBaseline.Loop(int.Parse(args[1], inv), int.Parse(args[2], inv), int.Parse(args[3], inv));
    Console.WriteLine(string.Format(inv, "cpu {0:F4} wall {1:F4} alloc {2:F1}", cpu, wall, alloc));
    return 0;
}
if (args.Length == 3 && args[0] == "--loop-file")
{
    // lines "x y w h" (window pixels) for shapes, then one "glyphs COUNT SIZE"
    var boxes = new List<Raylib_cs.Rectangle>();
    int glyphs = 0, size = 20;
    foreach (var l in File.ReadAllLines(args[1]))
    {
        var p = l.Split(' ');
        if (p[0] == "glyphs") { glyphs = int.Parse(p[1], inv); size = int.Parse(p[2], inv); }
        else boxes.Add(new Raylib_cs.Rectangle(float.Parse(p[0], inv), float.Parse(p[1], inv), float.Parse(p[2], inv), float.Parse(p[3], inv)));
    }
    var (c, w, a) = RaylibBaseline.Loop(boxes.ToArray(), glyphs, size, int.Parse(args[2], inv));
    Console.WriteLine(string.Format(inv, "cpu {0:F4} wall {1:F4} alloc {2:F1}", c, w, a));
    return 0;
}
int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], inv) : 0;
return RaylibBaseline.Window(540, 960, frames);
