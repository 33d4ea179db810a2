using Quillet.Platform;
using Quillet.Shell;

namespace Quillet;

/// <summary>The game's two start scenes: "Init" sets the engine up and hands over to the home scene "Quillet".</summary>
public static class QuilletScenes
{
    public const string InitSceneName = "Init";
    public const string HomeSceneName = InitScene.HomeScene;

    public static string FirstScene => InitSceneName;

    public static void Register(Engine e)
    {
        e.Scenes.Register(InitSceneName, _ =>
        {
            var root = SceneObject.Create("InitScene");
            root.AddComponent<InitScene>();
        });
        e.Scenes.Register(HomeSceneName, _ =>
        {
            var root = SceneObject.Create("Main");
            root.StretchToParent = false;
            root.Size = Engine.DesignSize;
            root.AddComponent<Main>();
            HomeViews.Build(root);
        });
        Games.Hex.HexScene.Register(e);
    }
}
