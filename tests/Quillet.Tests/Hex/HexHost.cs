using System.Numerics;
using Quillet.Games.Hex;
using Quillet.Platform;
using Quillet.Tests.Home;

namespace Quillet.Tests.Hex;

/// <summary>The real game on a headless host with the hex scene loaded (a new host on the same folder is a restart).</summary>
public sealed class HexHost : IDisposable
{
    public HomeHost Home { get; }
    public HeadlessHost Host => Home.Host;
    public Engine Engine => Home.Engine;
    public IKeyValueStore Store => Engine.Store;

    /// <param name="tutorialDone">false leaves "TipStatus" as the store has it, so the tutorial runs on a fresh profile</param>
    public HexHost(string? dataDir = null, Action<IKeyValueStore>? seed = null, bool videoReady = false, bool load = true,
        bool tutorialDone = true)
    {
        Home = new HomeHost(dataDir, s =>
        {
            if (tutorialDone) s.SetInt(GameManager.TipStatusKey, TutorialRules.Tip3Completed);
            seed?.Invoke(s);
        }, videoReady);
        if (load) Load();
    }

    public void Load()
    {
        Engine.Scenes.Load(HexScene.SceneName);
        Host.StepFrames(2);
    }

    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("no hex scene");
    public HexGridManager Grid => Gm.HexGridMngr;
    public HexGroup Group => Grid.WaitingGroup ?? throw new InvalidOperationException("no waiting group");
    public HexDesktopControl Desk => Gm.GetComponent<HexDesktopControl>()!;

    public void Frames(int n = 1) => Host.StepFrames(n);
    public void Seconds(float s) => Host.Step(s);

    /// <summary>Steps until the board rests (a settle can chain for a while).</summary>
    public void Settle(float max = 30f)
    {
        float t = 0;
        do
        {
            Host.Step(0.25f);
            t += 0.25f;
        } while ((Grid.Busy || Grid.WaitingGroup == null && Gm.IsPlaying) && t < max);
        Assert.False(Grid.Busy, "the board never came to rest");
    }

    public Vector2 Design(Vector2 world) => Grid.WorldToScreen(world);

    /// <summary>Picks a column with a digit key and drops with Enter; true when the group left the rotator.</summary>
    public bool DropInColumn(int column)
    {
        var before = Grid.WaitingGroup;
        Host.Key(Key.Digit1 + column);
        Host.Key(Key.Enter);
        return Grid.WaitingGroup != before;
    }

    /// <summary>Drops in the first column (and turn) that takes the group.</summary>
    public void DropAnywhere()
    {
        for (int turn = 0; turn < 6; turn++)
        {
            for (int c = 0; c < 7; c++)
                if (DropInColumn(c)) { Settle(); return; }
            Host.Key(Key.Space);
            Host.Step(0.2f);
        }
        Assert.Fail("the group fits nowhere");
    }

    public static string Board(params (int x, int y, int n)[] hexes)
    {
        var b = new HexBoard();
        foreach (var (x, y, n) in hexes) b[x, y] = n;
        return b.ToGridString();
    }

    /// <summary>Seeds an interrupted game: the board, the group and the score.</summary>
    public static Action<IKeyValueStore> Saved(string board, string group, int score = 0) => s =>
    {
        s.SetInt(GameManager.GameStateKey, (int)GameManager.States.Play);
        s.SetString(HexGridManager.HexGridKey, board);
        s.SetString(HexGridManager.HexGroupKey, group);
        s.SetInt(ScoreManager.LastScoreKey, score);
    };

    public void Dispose() => Home.Dispose();
}
