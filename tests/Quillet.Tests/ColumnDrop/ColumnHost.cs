using System.Numerics;
using Quillet.Bridges;
using Quillet.Games.ColumnDrop;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Tests.MergeGrid;

namespace Quillet.Tests.ColumnDrop;

/// <summary>An ad service that is always ready (unless told otherwise), pays every video and counts interstitials.</summary>
public sealed class FakeAds : IAdService
{
    public bool Ready = true;
    public int Interstitials;
    public int Videos;
    public bool IsLoaded(string placement) => Ready;
    public void LoadInterstitial(string placement, AdListener listener) { }
    public void LoadRewardedVideo(string placement, AdListener listener) { }
    public void ShowInterstitial(string placement) => Interstitials++;
    public void ShowRewardedVideo(string placement, AdListener listener)
    {
        Videos++;
        if (!Ready) return;
        listener.onVideoAdReward(placement);
        listener.onVideoAdClosed(placement);
    }
}

/// <summary>
/// Game 002's board on a headless host: small tables (a blood table of 2, 4 and 8 drawn by queued integers), the
/// dialog and toast layers and the real board in a game area. A board given as rows starts as a resumed game.
/// </summary>
public sealed class ColumnHost : IDisposable
{
    public const string SceneName = "ColumnTest";
    public const string Life2 = "[{\"ID\":1,\"Number\":2,\"Percent\":1},{\"ID\":2,\"Number\":4,\"Percent\":1},{\"ID\":3,\"Number\":8,\"Percent\":1}]";

    private readonly CoreFixtureData _data;
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public ScriptedRandom Random { get; }
    public FakeAds Ads { get; } = new();
    public NullAudioDevice Audio { get; } = new();
    private readonly BoardScene<G002> _scene;
    public SceneObject Canvas => _scene.Canvas;
    public ShellLayers Layers => _scene.Layers;
    public G002 Board => _scene.Board;
    public M002 Model => Board.Model;
    public Engine Engine => Host.Engine;

    /// <param name="rowsTopFirst">a resumed board, top row (row 6) first, "." for empty; null for a new game</param>
    /// <param name="store">the store an earlier host left (a restart); the other seeds still apply</param>
    public ColumnHost(string[]? rowsTopFirst = null, int current = 2, bool guideDone = true, int diamonds = 0,
        float posY = 0f, Action<MemoryStore>? seed = null, MemoryStore? store = null)
    {
        _data = new CoreFixtureData(files =>
        {
            files["Life2"] = Life2;
            files["Achive"] = "[" +
                "{\"ID\":201,\"Type\":2,\"Next\":0,\"Value\":1000,\"Item\":5,\"Desc\":\"TXT_NO_20201\"}," +
                "{\"ID\":501,\"Type\":5,\"Next\":0,\"Value\":100000,\"Item\":5,\"Desc\":\"TXT_NO_20501\"}," +
                "{\"ID\":601,\"Type\":6,\"Next\":0,\"Value\":100000,\"Item\":5,\"Desc\":\"TXT_NO_20601\"}]";
            files["Task"] = "[" +
                "{\"ID\":100101,\"Value\":1000,\"Item\":5,\"Desc\":\"TXT_NO_30101\"}," +
                "{\"ID\":100102,\"Value\":1000,\"Item\":5,\"Desc\":\"TXT_NO_30102\"}," +
                "{\"ID\":100104,\"Value\":100000,\"Item\":3,\"Desc\":\"TXT_NO_30104\"}]";
        });
        Store = store ?? new MemoryStore();
        if (guideDone) Store.SetString("LocalData_guide_game201", "finish");
        if (diamonds > 0) Store.SetInt("LocalData_Diamond", diamonds);
        if (rowsTopFirst != null)
        {
            Store.SetInt("LocalData_SavedGameId", 2);
            Store.SetString("LocalData_SavedGameMap", ColumnDropRulesTests.Board(rowsTopFirst).MapString());
            Store.SetString("LocalData_SavedGameLife", $"0,0,{current},0,0");
            Store.SetFloat("LocalData_SavedGamePosY", posY);
        }
        seed?.Invoke(Store);
        Random = new ScriptedRandom(5);
        AdSdk.Override = () => Ads;
        Host = new HeadlessHost(store: Store, dataRoot: _data.Root, random: Random, audio: Audio);
        TestBoot.Profile();
        _scene = new BoardScene<G002>(Engine, SceneName, G002Prefabs.Board);
        Host.StepFrames(1);
    }

    public Vector2 LauncherPoint(int col) => Board.bloodPosList[col].Position;
    public Vector2 CellPoint(int index) => Board.m_map.TransformPoint(G002.CellPosition(index));

    /// <summary>Queues the next draws of the blood table (2, 4 or 8).</summary>
    public void NextBlood(params int[] numbers)
    {
        foreach (var n in numbers) Random.Ints.Enqueue(n switch { 2 => 1, 4 => 2, 8 => 3, _ => throw new ArgumentException("2, 4 or 8") });
    }

    /// <summary>A press and release on the launcher of the column.</summary>
    public void TapLauncher(int col) => Host.Tap(LauncherPoint(col));

    public void Frames(int n) => Host.StepFrames(n);
    public void Seconds(float s) => Host.Step(s);

    /// <summary>Runs frames until the step chain and push-backs are over (or the time is up).</summary>
    public void Settle(float maxSeconds = 10f)
    {
        for (int i = 0; i < (int)(maxSeconds * 60); i++)
        {
            Host.StepFrames(1);
            if (!Model.IsPlaying && !Board.m_isBack) return;
        }
    }

    /// <summary>Every block has a view at its cell showing its number, and no view stands on an empty cell.</summary>
    public void AssertViewsMatchModel()
    {
        for (int i = 0; i < 35; i++)
        {
            var b = Board.blockList[i];
            int n = Model.GetNumber(i);
            if (n == 0)
            {
                Assert.True(b == null, $"cell {i} is empty but has a view");
                continue;
            }
            Assert.True(b != null, $"cell {i} has no view");
            Assert.True(b!.Owner.ActiveInHierarchy);
            Assert.Equal(n, b.Number);
            Assert.Equal(i, b.Index);
            // a tween's last step may land a rounding error away from its end
            Assert.True(Vector2.Distance(G002.CellPosition(i), b.Owner.LocalPosition) < 0.01f,
                $"cell {i}'s view stands at {b.Owner.LocalPosition}, not at {G002.CellPosition(i)}");
        }
        Assert.Equal(Model.GetBlood(), Board.bloodList[2]!.Number);
    }

    public string[] Rows() => ColumnDropRulesTests.Rows(Model.Rules);

    public SceneObject? TopDialog => Layers.Dialogs.Top;

    public void Dispose()
    {
        AdSdk.Override = null;
        Host.Dispose();
        _data.Dispose();
    }
}
