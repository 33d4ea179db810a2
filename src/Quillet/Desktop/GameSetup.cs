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
        DialogPreview.Register(engine);
    }

    /// <summary>The scene to load first: the start scene, or the dialog preview when one was asked for.</summary>
    public static string FirstScene(LaunchOptions options) => options.ShowDialog != null ? DialogPreview.SceneName : StartScene;
}
