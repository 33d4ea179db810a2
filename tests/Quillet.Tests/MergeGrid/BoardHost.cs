using System.Numerics;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.MergeGrid;

/// <summary>
/// Game 001's board on a headless host: the small test tables, a scripted random source, a bare scene with the
/// dialog and toast layers and the real board template in its game area. A board given as rows starts as a
/// resumed game, exactly as after a restart of the application.
/// </summary>
public sealed class BoardHost : IDisposable
{
    public const string SceneName = "BoardTest";

    private readonly CoreFixtureData _data;
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public ScriptedRandom Random { get; }
    private readonly BoardScene<G001> _scene;
    public SceneObject Canvas => _scene.Canvas;
    public ShellLayers Layers => _scene.Layers;
    public G001 Board => _scene.Board;
    public M001 Model => Board.Model;
    public Engine Engine => Host.Engine;

    /// <summary>What the board was told to do, with the game time it happened at.</summary>
    public readonly List<(string What, float At)> Steps = new();

    /// <param name="rowsTopFirst">a resumed board, top row (row 4) first; null for a new game</param>
    /// <param name="blood">the resumed blood slots, e.g. "1,0,0,0,0"</param>
    /// <param name="guideDone">false leaves the first-drop guide to run (a new game then gets the guide board)</param>
    public BoardHost(string[]? rowsTopFirst = null, string blood = "1,1,1,1,1", bool guideDone = true, int diamonds = 0, int seed = 3)
        : this(rowsTopFirst == null ? null : MapString(rowsTopFirst), blood, 0, null, guideDone, diamonds, seed)
    {
    }

    private BoardHost(string? savedMap, string blood, int score, IEnumerable<int>? draws, bool guideDone, int diamonds, int seed,
        Action<MemoryStore>? profile = null)
    {
        _data = new CoreFixtureData(null);
        Store = new MemoryStore();
        if (guideDone) Store.SetString("LocalData_guide_game102", "finish");
        if (diamonds > 0) Store.SetInt("LocalData_Diamond", diamonds);
        if (savedMap != null)
        {
            Store.SetInt("LocalData_SavedGameId", 1);
            Store.SetString("LocalData_SavedGameMap", savedMap);
            Store.SetString("LocalData_SavedGameLife", blood);
            Store.SetInt("LocalData_SavedGameScore_1", score);
        }
        profile?.Invoke(Store);
        Random = new ScriptedRandom(seed);
        foreach (int v in draws ?? Array.Empty<int>()) Random.Ints.Enqueue(v);
        Host = new HeadlessHost(store: Store, dataRoot: _data.Root, random: Random);
        TestBoot.Profile();
        _scene = new BoardScene<G001>(Engine, SceneName, G001Prefabs.Board);
        Host.StepFrames(1);
        Model.DoDeleteHandle += (list, index) => Steps.Add(($"merge {index}", Engine.Time));
        Model.DoDropHandle += (drops, refills) => Steps.Add(($"fall {refills.Count}", Engine.Time));
    }

    /// <summary>
    /// The game as a restart finds it: the stored board text exactly as saved (extra fields and all), blood and score,
    /// with <paramref name="draws"/> queued before the board is built (a resumed board may draw at once).
    /// </summary>
    /// <param name="profile">seeds the rest of the profile (diamonds, level, progress) as a restart would find it</param>
    public static BoardHost Resume(string savedMap, string blood, int score, IEnumerable<int> draws, Action<MemoryStore>? profile = null) =>
        new(savedMap, blood, score, draws, guideDone: true, diamonds: 0, seed: 3, profile);

    /// <summary>The stored board string of rows given top first (row 4 first).</summary>
    public static string MapString(string[] rowsTopFirst)
    {
        var cells = new int[25];
        for (int line = 0; line < 5; line++)
        {
            var v = rowsTopFirst[line].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            for (int c = 0; c < 5; c++) cells[(4 - line) * 5 + c] = v[c];
        }
        return string.Join(",", cells);
    }

    /// <summary>
    /// Lays the board out as given (top row first) in the middle of a game and rebuilds the views, for layouts
    /// a resumed game would settle by itself (a group already standing).
    /// </summary>
    public void Lay(string[] rowsTopFirst)
    {
        var cells = MapString(rowsTopFirst).Split(',').Select(int.Parse).ToArray();
        for (int i = 0; i < cells.Length; i++) Model.SetBlockNumber(i, cells[i]);
        Board.RefreshMap();
    }

    public Vector2 CellPoint(int index) => Board.img_board.TransformPoint(G001.CellPosition(index));
    public Vector2 SlotPoint(int slot) => Board.bloodSlots[slot].Position;

    /// <summary>Drags the next value so that it floats over the cell (it rides 100 units above the pointer).</summary>
    public void DragTo(int cell) => Host.Drag(SlotPoint(0), CellPoint(cell) - new Vector2(0, 100));

    public void Frames(int n) => Host.StepFrames(n);
    public void Seconds(float s) => Host.Step(s);

    /// <summary>Runs frames until the step chain is over (or the time is up).</summary>
    public void Settle(float maxSeconds = 10f)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Host.StepFrames(1);
            if (!Model.IsPlaying && Model.HeartIndex == -1 && !AnyTweenOnBoard()) return;
        }
    }

    private bool AnyTweenOnBoard()
    {
        for (int i = 0; i < 25; i++)
        {
            var b = Board.blocks[i];
            if (b != null && b.Owner.LocalPosition != G001.CellPosition(i)) return true;
        }
        return false;
    }

    /// <summary>Every cell has an active view showing the model's number at the cell's place.</summary>
    public void AssertViewsMatchModel()
    {
        for (int i = 0; i < 25; i++)
        {
            var b = Board.blocks[i];
            Assert.True(b != null, $"cell {i} has no view");
            Assert.True(b!.Owner.ActiveInHierarchy, $"cell {i} view hidden");
            Assert.Equal(Model.GetBlockNumber(i), b.Number);
            Assert.Equal(i, b.Index);
            Assert.Equal(G001.CellPosition(i), b.Owner.LocalPosition);
            Assert.Same(Board.img_board, b.Owner.Parent);
        }
        for (int s = 0; s < 5; s++)
        {
            int v = Model.GetBloodNumber(s);
            var view = Board.bloodList[s];
            if (v == 0) Assert.Null(view);
            else Assert.Equal(v, view!.Number);
        }
    }

    public SceneObject? TopDialog => Layers.Dialogs.Top;

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
