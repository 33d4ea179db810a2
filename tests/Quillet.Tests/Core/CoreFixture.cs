/*
 * Gives the core tests a real headless host that runs on a small set of JSON tables in a temporary
 * folder. The constructor builds the table texts, lets the caller edit them, writes them under
 * Config and only then creates the host on that folder. Boot is a separate step, so a test that
 * needs only the engine, such as the event tests, can leave it out. Dispose closes the host and
 * then removes the folder, so the fixture belongs in a using.
 */
using Quillet.Platform;

namespace Quillet.Tests.Core;

/// <summary>
/// A headless host over a small hand-written data folder, so a test shows the rule it checks
/// without depending on the shipped tables.
/// </summary>
public sealed class CoreFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public string DataRoot { get; }

    /// <summary>
    /// The edit callback gets the table texts keyed by name without ".json", before they reach the
    /// disk. A passed store can be seeded beforehand or handed to a second fixture to imitate a
    /// restart; with none, the profile starts empty.
    /// </summary>
    public CoreFixture(Action<Dictionary<string, string>>? edit = null, MemoryStore? store = null, DateTime? now = null)
    {
        DataRoot = Directory.CreateTempSubdirectory("quillet-core-data-").FullName;
        var files = DefaultTables();
        edit?.Invoke(files);
        Directory.CreateDirectory(Path.Combine(DataRoot, "Config"));
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(DataRoot, "Config", name + ".json"), text);
        Store = store ?? new MemoryStore();
        Host = new HeadlessHost(store: Store, dataRoot: DataRoot, now: now);
    }

    /// <summary>Levels need 10, 20, 30 … experience; two short chains (types 1 and 2) and three tasks.</summary>
    public static Dictionary<string, string> DefaultTables()
    {
        // Exp is ten times the level: 10 at level 1, 1190 at 119 and 1200 at 120. The level-up
        // tests work out their expected remainders from these numbers, so a change here changes
        // them too.
        var levels = string.Join(",", Enumerable.Range(1, 120).Select(l => $"{{\"ID\":{l},\"Lv\":{l},\"Exp\":{l * 10},\"Item\":{l}}}"));
        return new Dictionary<string, string>
        {
            ["Level"] = "[" + levels + "]",
            ["Life"] = "[{\"ID\":1,\"Number\":1,\"Percent\":60},{\"ID\":2,\"Number\":-1,\"Percent\":40}]",
            ["Life2"] = "[{\"ID\":1,\"Number\":2,\"Percent\":1}]",
            ["Achive"] = "[" +
                "{\"ID\":101,\"Type\":1,\"Next\":102,\"Value\":5,\"Item\":10,\"Desc\":\"TXT_NO_20101\"}," +
                "{\"ID\":102,\"Type\":1,\"Next\":0,\"Value\":10,\"Item\":20,\"Desc\":\"TXT_NO_20102\"}," +
                "{\"ID\":201,\"Type\":2,\"Next\":202,\"Value\":10,\"Item\":5,\"Desc\":\"TXT_NO_20201\"}," +
                "{\"ID\":202,\"Type\":2,\"Next\":203,\"Value\":30,\"Item\":10,\"Desc\":\"TXT_NO_20202\"}," +
                "{\"ID\":203,\"Type\":2,\"Next\":0,\"Value\":100,\"Item\":20,\"Desc\":\"TXT_NO_20203\"}]",
            ["Task"] = "[" +
                "{\"ID\":100103,\"Value\":6,\"Item\":3,\"Desc\":\"TXT_NO_30103\"}," +
                "{\"ID\":100101,\"Value\":20,\"Item\":5,\"Desc\":\"TXT_NO_30101\"}," +
                "{\"ID\":100102,\"Value\":30,\"Item\":5,\"Desc\":\"TXT_NO_30102\"}]",
            ["Activity"] = "[" + string.Join(",", Enumerable.Range(1, 7).Select(d => $"{{\"ID\":{d},\"Item\":{d * 5},\"Desc\":\"TXT_NO_4000{d}\"}}")) + "]",
            ["Language"] = "[{\"ID\":\"TXT_NO_10001\",\"L_ZH_CN\":\"确定\",\"L_EN\":\"OK\"}," +
                           "{\"ID\":\"TXT_NO_50001\",\"L_ZH_CN\":\"钻石不足\",\"L_EN\":\"Not enough diamonds\"}]",
            ["G003"] = "[{\"ID\":301,\"Lv\":1,\"Star\":1,\"Count\":1,\"Lang\":\"TXT_NO_30301\"}]",
            ["G00301"] = "[{\"ID\":30001,\"Next\":0,\"Level\":1,\"G003\":301,\"Row\":1,\"Col\":3,\"Target\":1,\"Maps\":\"[[1,0],[1,1],[1,0]]\",\"Award\":5}]",
        };
    }

    /// <summary>Loads the tables and the profile and stores, as the home scene's start-up does.</summary>
    public CoreFixture Boot()
    {
        // Runs after the constructor, so keys seeded into the passed store are already there when
        // the profile loads.
        TestBoot.Profile();
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        // A folder that is locked or denied is left behind, so cleanup does not fail a test that
        // passed.
        try { Directory.Delete(DataRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
