using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Quillet.Platform;

namespace Quillet;

// Records of the configuration tables. Member names are the JSON names (case-sensitive);
// a member missing from a row leaves 0 or "", unknown members are ignored.

public sealed class TLevel
{
    public int ID { get; set; }
    public int Lv { get; set; }
    /// <summary>Experience needed to leave this level (strictly more levels up).</summary>
    public int Exp { get; set; }
    /// <summary>Diamonds paid by the level-up dialog on arriving at this level.</summary>
    public int Item { get; set; }
}

public sealed class TLife
{
    public int ID { get; set; }
    public int Number { get; set; }
    /// <summary>Relative weight of the row.</summary>
    public int Percent { get; set; }
}

public sealed class TAchive
{
    public int ID { get; set; }
    public int Type { get; set; }
    /// <summary>Next step of the chain; 0 ends it.</summary>
    public int Next { get; set; }
    public int Value { get; set; }
    public int Item { get; set; }
    public string Desc { get; set; } = "";
}

public sealed class TTask
{
    public int ID { get; set; }
    public int Value { get; set; }
    public int Item { get; set; }
    public string Desc { get; set; } = "";
}

public sealed class TActivity
{
    public int ID { get; set; }
    public int Item { get; set; }
    public string Desc { get; set; } = "";
}

public sealed class TLanguage
{
    public string ID { get; set; } = "";
    public string L_ZH_CN { get; set; } = "";
    public string L_EN { get; set; } = "";
}

public sealed class TG003
{
    public int ID { get; set; }
    public int Lv { get; set; }
    public int Star { get; set; }
    public int Count { get; set; }
    public string Lang { get; set; } = "";
}

public sealed class TG00301
{
    public int ID { get; set; }
    public int Next { get; set; }
    public int Level { get; set; }
    public int G003 { get; set; }
    public int Row { get; set; }
    public int Col { get; set; }
    public int Target { get; set; }
    public string Maps { get; set; } = "";
    public int Award { get; set; }
}

/// <summary>A configuration table is missing or unreadable; the game cannot start without it.</summary>
public sealed class ConfigLoadException : Exception
{
    public string Resource { get; }
    public ConfigLoadException(string resource, string message, Exception? inner = null) : base(message, inner)
    {
        Resource = resource;
    }
}

/// <summary>
/// The nine read-only tables, loaded once at start-up and keyed by each row's ID. Rows keep file order
/// (a later duplicate replaces the earlier row in its place).
/// </summary>
public static partial class Configs
{
    public static readonly Dictionary<int, TLevel> TLevels = new();
    public static readonly Dictionary<int, TLife> TLifes = new();
    public static readonly Dictionary<int, TLife> TLifes2 = new();
    public static readonly Dictionary<int, TAchive> TAchieves = new();
    public static readonly Dictionary<int, TTask> TTasks = new();
    public static readonly Dictionary<int, TActivity> TActivitys = new();
    public static readonly Dictionary<string, TLanguage> TLanguages = new(StringComparer.Ordinal);
    public static readonly Dictionary<int, TG003> TG003 = new();
    public static readonly Dictionary<int, TG00301> TG00301 = new();

    /// <summary>Feature texts live in their own files next to the main language table: "Config/Language.&lt;feature&gt;".</summary>
    public const string LanguageResource = "Config/Language";

    private const string WrapPrefix = "{ \"Array\": ";

    private sealed class Wrap<T>
    {
        public List<T?>? Array { get; set; }
    }

    // readers made at build time: no reflection or generated code at start-up, where the tables are read
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(Wrap<TLevel>))]
    [JsonSerializable(typeof(Wrap<TLife>))]
    [JsonSerializable(typeof(Wrap<TAchive>))]
    [JsonSerializable(typeof(Wrap<TTask>))]
    [JsonSerializable(typeof(Wrap<TActivity>))]
    [JsonSerializable(typeof(Wrap<TLanguage>))]
    [JsonSerializable(typeof(Wrap<TG003>))]
    [JsonSerializable(typeof(Wrap<TG00301>))]
    private sealed partial class TableJson : JsonSerializerContext;

    public static void LoadConfig()
    {
        LoadLevels();
        LoadLifes();
        LoadLifes2();
        LoadAchives();
        LoadTasks();
        LoadActivity();
        LoadLanguage();
        LoadG003();
        LoadG00301();
    }

    public static void LoadLevels() => Fill(TLevels, "Config/Level", r => r.ID);
    public static void LoadLifes() => Fill(TLifes, "Config/Life", r => r.ID);
    public static void LoadLifes2() => Fill(TLifes2, "Config/Life2", r => r.ID);
    public static void LoadAchives() => Fill(TAchieves, "Config/Achive", r => r.ID);
    public static void LoadTasks() => Fill(TTasks, "Config/Task", r => r.ID);
    public static void LoadActivity() => Fill(TActivitys, "Config/Activity", r => r.ID);
    public static void LoadG003() => Fill(TG003, "Config/G003", r => r.ID);
    public static void LoadG00301() => Fill(TG00301, "Config/G00301", r => r.ID);

    /// <summary>The main language table, then every feature's "Language.*" file in name order; a later row wins.</summary>
    public static void LoadLanguage()
    {
        Fill(TLanguages, LanguageResource, r => r.ID);
        foreach (var name in FeatureLanguageResources())
            AddRows(TLanguages, name, r => r.ID);
    }

    /// <summary>Resource names of the feature language files present in the data folder, in ordinal name order.</summary>
    public static List<string> FeatureLanguageResources()
    {
        var result = new List<string>();
        var dir = Path.Combine(Engine.Instance.Resources.DataRoot, "Config");
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.GetFiles(dir, "Language.*.json"))
            result.Add("Config/" + Path.GetFileNameWithoutExtension(file));
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>Parses one resource text (a JSON array of records).</summary>
    public static List<T> GetJsonArray<T>(string json) where T : class
    {
        var info = TableJson.Default.GetTypeInfo(typeof(Wrap<T>)) as JsonTypeInfo<Wrap<T>>
            ?? throw new ArgumentException($"{typeof(T).Name} is not a configuration record", nameof(T));
        var wrap = JsonSerializer.Deserialize(WrapPrefix + json + "}", info);
        var rows = new List<T>();
        if (wrap?.Array == null) return rows;
        foreach (var r in wrap.Array)
            if (r != null) rows.Add(NormaliseStrings(r));
        return rows;
    }

    private static void Fill<TKey, T>(Dictionary<TKey, T> table, string resource, Func<T, TKey> key)
        where TKey : notnull where T : class
    {
        table.Clear();
        AddRows(table, resource, key);
    }

    private static void AddRows<TKey, T>(Dictionary<TKey, T> table, string resource, Func<T, TKey> key)
        where TKey : notnull where T : class
    {
        var text = Engine.Instance.Resources.LoadText(resource)
            ?? throw new ConfigLoadException(resource,
                $"configuration table '{resource}' is missing (looked for {Engine.Instance.Resources.ResolveText(resource)})");
        List<T> rows;
        try
        {
            rows = GetJsonArray<T>(text);
        }
        catch (JsonException e)
        {
            throw new ConfigLoadException(resource, $"configuration table '{resource}' is not valid: {Describe(e)}", e);
        }
        foreach (var r in rows) table[key(r)] = r;
    }

    /// <summary>The reader's complaint with its position in the file (1-based line and column).</summary>
    private static string Describe(JsonException e)
    {
        var msg = e.Message;
        int cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        if (e.LineNumber is not long line) return msg;
        long col = e.BytePositionInLine ?? 0;
        // the wrap shifts only the first line
        if (line == 0) col = Math.Max(0, col - Encoding.UTF8.GetByteCount(WrapPrefix));
        return $"{msg.TrimEnd('.', ' ')} at line {line + 1}, column {col + 1}";
    }

    // A JSON null for a text member reads as the empty string, like a missing member.
    private static T NormaliseStrings<T>(T row)
    {
        switch (row)
        {
            case TAchive a: a.Desc ??= ""; break;
            case TTask t: t.Desc ??= ""; break;
            case TActivity a: a.Desc ??= ""; break;
            case TLanguage l: l.ID ??= ""; l.L_ZH_CN ??= ""; l.L_EN ??= ""; break;
            case TG003 g: g.Lang ??= ""; break;
            case TG00301 g: g.Maps ??= ""; break;
        }
        return row;
    }
}
