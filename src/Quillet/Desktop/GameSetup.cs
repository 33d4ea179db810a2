using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Desktop;

/// <summary>Everything the game registers with a fresh engine: view templates and scenes, and which scene comes first.</summary>
public static class GameSetup
{
    /// <summary>The first scene; <c>--game 1</c> opens game 001's developer scene instead.</summary>
    public static string StartScene =>
        LaunchOptions.Current.Game == 1 ? MergeGridDevScene.SceneName : QuilletScenes.FirstScene;

    public static void Register(Engine engine)
    {
        PrefabCatalog.RegisterAll(engine.Resources);
        engine.Scenes.Register(DemoScene.SceneName, DemoScene.Build);
        QuilletScenes.Register(engine);
        MergeGridDevScene.Register(engine);
        DialogPreview.Register(engine);
    }

    /// <summary>The scene to load first: the start scene, or the dialog preview when one was asked for.</summary>
    public static string FirstScene(LaunchOptions options) => options.ShowDialog != null ? DialogPreview.SceneName : StartScene;
}
