using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Tests.Core;

namespace Quillet.Tests.MergeGrid;

/// <summary>Random numbers from a seed, except where a test queues the exact draws it wants next.</summary>
public sealed class ScriptedRandom(int seed) : IRandomSource
{
    private readonly SystemRandomSource _inner = new(seed);
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Floats = new();
    public readonly List<(int min, int max)> RangeCalls = new();
    /// <summary>Answers every float draw not queued; 1 keeps hearts away unless a test asks for one.</summary>
    public float? DefaultFloat = 1f;
    /// <summary>When set, every integer draw not queued returns the range's minimum (a source stuck on one value).</summary>
    public bool Stuck;

    public int Range(int min, int max)
    {
        RangeCalls.Add((min, max));
        if (Ints.Count > 0) return Ints.Dequeue();
        return Stuck ? min : _inner.Range(min, max);
    }

    public float Value() => Floats.Count > 0 ? Floats.Dequeue() : DefaultFloat ?? _inner.Value();
}

/// <summary>
/// A headless engine over small tables (levels need 10, 20, 30 … experience; life draws +1 at 60 and -1 at 40;
/// every counter the merge grid reports has a chain), with the profile and the stores loaded.
/// </summary>
public sealed class ModelFixture : IDisposable
{
    private readonly CoreFixtureData? _data;
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public ScriptedRandom Random { get; }

    /// <param name="shippedData">play on the game's own tables instead of the small test ones</param>
    public ModelFixture(MemoryStore? store = null, int seed = 1, Action<Dictionary<string, string>>? edit = null,
        bool shippedData = false)
    {
        if (!shippedData) _data = new CoreFixtureData(files =>
        {
            files["Achive"] = "[" +
                "{\"ID\":101,\"Type\":1,\"Next\":0,\"Value\":5,\"Item\":10,\"Desc\":\"TXT_NO_20101\"}," +
                "{\"ID\":201,\"Type\":2,\"Next\":0,\"Value\":1000,\"Item\":5,\"Desc\":\"TXT_NO_20201\"}," +
                "{\"ID\":301,\"Type\":3,\"Next\":0,\"Value\":10,\"Item\":5,\"Desc\":\"TXT_NO_20301\"}," +
                "{\"ID\":401,\"Type\":4,\"Next\":0,\"Value\":10,\"Item\":5,\"Desc\":\"TXT_NO_20401\"}," +
                "{\"ID\":501,\"Type\":5,\"Next\":0,\"Value\":100000,\"Item\":5,\"Desc\":\"TXT_NO_20501\"}]";
            edit?.Invoke(files);
        });
        Store = store ?? new MemoryStore();
        Random = new ScriptedRandom(seed);
        Host = new HeadlessHost(store: Store, dataRoot: _data?.Root, random: Random);
        TestBoot.Profile();
    }

    /// <summary>Marks the in-game guide done, so new games get random boards.</summary>
    public ModelFixture GuideDone()
    {
        PrefsManager.SetLocalDataGuideGame102("finish");
        return this;
    }

    public M001 NewModel() => new();

    public List<string> Log => ((MemoryLogSink)Host.Engine.Log).Lines;

    /// <summary>Writes a board given top row (row 4) first, as the rows are seen on screen.</summary>
    public static void SetRows(M001 m, params string[] topFirst)
    {
        Assert.Equal(M001.MAP_ROW, topFirst.Length);
        for (int line = 0; line < M001.MAP_ROW; line++)
        {
            var cells = topFirst[line].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            Assert.Equal(M001.MAP_COL, cells.Length);
            for (int c = 0; c < M001.MAP_COL; c++) m.SetBlockNumber(M001.MAP_ROW - 1 - line, c, cells[c]);
        }
    }

    /// <summary>A board with no two equal neighbours, numbers 1 to 5, so a test's own group stands alone.</summary>
    public static void SetQuietBoard(M001 m)
    {
        for (int r = 0; r < M001.MAP_ROW; r++)
            for (int c = 0; c < M001.MAP_COL; c++)
                m.SetBlockNumber(r, c, (2 * r + c) % 5 + 1);
    }

    public static int[] Cells(M001 m) => Enumerable.Range(0, 25).Select(i => m.GetBlockNumber(i)).ToArray();

    /// <summary>All experience ever earned, whatever levels it turned into (level l needs 10·l).</summary>
    public static int TotalExp()
    {
        var gm = GM.Instance;
        int total = gm.Exp;
        for (int l = 1; l < gm.Lv; l++) total += 10 * l;
        return total;
    }

    public static int AchieveValue(int type) => AchiveData.Instance.Get(type).value;
    public static int TaskValue(int id) => TaskData.Instance.Get(id).value;

    public void Dispose()
    {
        Host.Dispose();
        _data?.Dispose();
    }
}

/// <summary>The core tests' small tables written to a temporary data folder, with the caller's edits.</summary>
public sealed class CoreFixtureData : IDisposable
{
    public string Root { get; }

    public CoreFixtureData(Action<Dictionary<string, string>>? edit)
    {
        Root = Directory.CreateTempSubdirectory("quillet-m001-data-").FullName;
        var files = CoreFixture.DefaultTables();
        files["Task"] = "[" +
            "{\"ID\":100101,\"Value\":1000,\"Item\":5,\"Desc\":\"TXT_NO_30101\"}," +
            "{\"ID\":100102,\"Value\":30,\"Item\":5,\"Desc\":\"TXT_NO_30102\"}," +
            "{\"ID\":100103,\"Value\":8,\"Item\":3,\"Desc\":\"TXT_NO_30103\"}]";
        edit?.Invoke(files);
        Directory.CreateDirectory(Path.Combine(Root, "Config"));
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(Root, "Config", name + ".json"), text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
