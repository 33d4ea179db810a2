using Quillet.Games.SlideMerge;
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
        SlideMergeDevScene.Register(engine, LaunchOptions.Current);
    }

    /// <summary>The scene to load first: the game's start scene, or game 4's developer scene for <c>--game 4</c>.</summary>
    public static string FirstScene(LaunchOptions options) =>
        options.Game == G004.GameId ? SlideMergeDevScene.SceneName : StartScene;
}
