using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Desktop;

/// <summary>Everything the game registers with a fresh engine: view templates and scenes, and which scene comes first.</summary>
public static class GameSetup
{
    public static string StartScene => QuilletScenes.FirstScene;

    public static void Register(Engine engine)
    {
        PrefabCatalog.RegisterAll(engine.Resources);
        engine.Scenes.Register(DemoScene.SceneName, DemoScene.Build);
        QuilletScenes.Register(engine);
    }
}
