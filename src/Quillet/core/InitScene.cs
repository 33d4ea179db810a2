using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet;

/// <summary>The first scene: sets the engine up, brings up the surviving managers and hands over to the home scene.</summary>
public sealed class InitScene : Behaviour
{
    public const string HomeScene = "Quillet";

    protected override void Start()
    {
        var engine = Engine.Instance;
        engine.TargetFrameRate = 60;
        engine.MultiTouchEnabled = false;
        AdManager.Instance.Init();
        BackController.Instance.Init();
        SaveNotices.Instance.Init();
        engine.Scenes.Load(HomeScene);
    }
}
