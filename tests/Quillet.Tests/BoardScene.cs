using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Tests;

/// <summary>
/// A bare scene with one game board in it, as the home scene holds one: a canvas of the design size, a game area
/// with the board built from its real template (every template is registered first), and the dialog and toast
/// layers over it. Loaded at once.
/// </summary>
internal sealed class BoardScene<TBoard> where TBoard : class
{
    public SceneObject Canvas { get; private set; } = null!;
    public ShellLayers Layers { get; private set; } = null!;
    public TBoard Board { get; private set; } = null!;

    public BoardScene(Engine engine, string sceneName, string prefab)
    {
        PrefabCatalog.RegisterAll(engine.Resources);
        engine.Scenes.Register(sceneName, _ =>
        {
            Canvas = SceneObject.Create("Canvas");
            Canvas.Size = Engine.DesignSize;
            var area = Ui.Node(Canvas, "GameArea", Vector2.Zero, Engine.DesignSize);
            Layers = ShellLayers.Create(Canvas);
            Board = engine.Resources.Instantiate(prefab, area).GetComponent<TBoard>()!;
        });
        engine.Scenes.Load(sceneName);
    }
}
