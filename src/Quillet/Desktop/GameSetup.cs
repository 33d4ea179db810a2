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
    }
}
