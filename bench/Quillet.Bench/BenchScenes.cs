using System.Numerics;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Bench;

/// <summary>What the in-process scene cases share: the game's start-up and a bare scene holding one board.</summary>
public static class BenchScenes
{
    /// <summary>Never varies: the smallest integer, and floats of 1 so no bonus pick (coin, heart) ever comes up.</summary>
    public sealed class SteadyRandom : IRandomSource
    {
        public int Range(int min, int max) => min;
        public float Value() => 1f;
    }

    /// <summary>The tables, the profile, the language, achievements and tasks and the scenes, as the game starts up.</summary>
    public static void Boot(Engine engine)
    {
        Configs.LoadConfig();
        GM.Instance.LoadLocalData();
        Language.Instance.Init();
        AchiveData.Instance.Read();
        TaskData.Instance.Read();
        GameSetup.Register(engine);
    }

    /// <summary>
    /// Loads a scene of the skin's background, a game area holding the board built from <paramref name="prefab"/>,
    /// and the shell's layers; <paramref name="drive"/> gets the canvas and the board's component to set its driver up.
    /// </summary>
    public static void LoadBoard<TBoard>(Engine engine, string sceneName, string prefab, Action<SceneObject, TBoard> drive)
        where TBoard : class
    {
        engine.Scenes.Register(sceneName, _ =>
        {
            var canvas = SceneObject.Create("Canvas");
            canvas.Size = Engine.DesignSize;
            var skin = Theme.Skin;
            Ui.Panel(canvas, "background", Vector2.Zero, Engine.DesignSize, skin.BackgroundTop, 0, 0, skin.BackgroundBottom).RaycastTarget = false;
            var area = Ui.Node(canvas, "GameArea", Vector2.Zero, Engine.DesignSize);
            ShellLayers.Create(canvas);
            drive(canvas, engine.Resources.Instantiate(prefab, area).GetComponent<TBoard>()!);
        });
        engine.Scenes.Load(sceneName);
    }
}
