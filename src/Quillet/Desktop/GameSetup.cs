using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Desktop;

/// <summary>Everything the game registers with a fresh engine: view templates and scenes, and which scene comes first.</summary>
public static class GameSetup
{
    /// <summary>The portrait design space every screen of the game is laid out in.</summary>
    public static readonly Vector2 DesignSize = new(720, 1280);

    public static string StartScene => QuilletScenes.FirstScene;

    /// <summary>What the engine must know of the game before a window or a scene is made.</summary>
    public static void Prepare()
    {
        Engine.UseDesignSize(DesignSize);
        GameIcons.Register();
    }

    public static void Register(Engine engine) => Register(engine, LaunchOptions.Current);

    public static void Register(Engine engine, LaunchOptions options)
    {
        Prepare();
        PrefabCatalog.RegisterAll(engine.Resources);
        engine.Scenes.Register(DemoScene.SceneName, DemoScene.Build);
        QuilletScenes.Register(engine);
        DialogPreview.Register(engine);
        if (options.Game is int game) LaunchGame.Arm(engine, game, options.Mode ?? 0);
    }

    /// <summary>The scene to load first: the start scene, or the dialog preview when one was asked for.</summary>
    public static string FirstScene(LaunchOptions options) => options.ShowDialog != null ? DialogPreview.SceneName : StartScene;
}

/// <summary>
/// <c>--game N</c>: once the home scene is up, asks the game list to start game N exactly as its tile would
/// (with <c>--mode</c> as the check point of game 4), so every route and guide still applies. Once per run.
/// </summary>
public sealed class LaunchGame : Behaviour
{
    public int gameID;
    public int checkPoint;

    public static void Arm(Engine engine, int gameID, int checkPoint)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.Name != QuilletScenes.HomeSceneName) return;
            engine.Scenes.SceneLoaded -= OnLoaded;
            var holder = SceneObject.Create("LaunchGame");
            var launch = holder.AddComponent<LaunchGame>();
            launch.gameID = gameID;
            launch.checkPoint = checkPoint;
        }
        engine.Scenes.SceneLoaded += OnLoaded;
    }

    // made after the home scene's objects, so the game list has started and listens by now
    protected override void Start()
    {
        GlobalEventHandle.EmitOnStartGameHandle(gameID, checkPoint);
        SceneObject.Destroy(Owner);
    }
}
