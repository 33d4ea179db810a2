using System.Text;
using System.Text.Json;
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
public static class Configs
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

    private static readonly JsonReaderOptions TableOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses one resource text (a JSON array of records; a null row is left out).</summary>
    public static List<T> GetJsonArray<T>(string json) where T : class, new()
    {
        // read token by token rather than through the serializer: nine flat tables do not need its machinery,
        // which stays resident (code, caches, the assemblies it pulls in) for the whole session
        var bytes = Encoding.UTF8.GetBytes(json);
        var r = new Utf8JsonReader(bytes, TableOptions);
        var rows = new List<T>();
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) throw Invalid(bytes, ref r, "a table is a JSON array of records");
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType == JsonTokenType.Null) continue;
            if (r.TokenType != JsonTokenType.StartObject) throw Invalid(bytes, ref r, "a row of a table is a JSON object");
            var row = new T();
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                var name = r.GetString()!;
                r.Read();
                if (!Member(row, name, bytes, ref r)) r.Skip();
            }
            rows.Add(NormaliseStrings(row));
        }
        // nothing but comments may follow the array (the reader itself rejects a second value)
        if (r.Read()) throw Invalid(bytes, ref r, "a table is a single JSON array");
        return rows;
    }

    /// <summary>Sets the row's member of that name from the reader's value; false for a name the record does not have.</summary>
    private static bool Member<T>(T row, string name, byte[] text, ref Utf8JsonReader r)
    {
        switch (row)
        {
            case TLevel l:
                switch (name)
                {
                    case "ID": l.ID = Int(text, ref r); return true;
                    case "Lv": l.Lv = Int(text, ref r); return true;
                    case "Exp": l.Exp = Int(text, ref r); return true;
                    case "Item": l.Item = Int(text, ref r); return true;
                }
                return false;
            case TLife l:
                switch (name)
                {
                    case "ID": l.ID = Int(text, ref r); return true;
                    case "Number": l.Number = Int(text, ref r); return true;
                    case "Percent": l.Percent = Int(text, ref r); return true;
                }
                return false;
            case TAchive a:
                switch (name)
                {
                    case "ID": a.ID = Int(text, ref r); return true;
                    case "Type": a.Type = Int(text, ref r); return true;
                    case "Next": a.Next = Int(text, ref r); return true;
                    case "Value": a.Value = Int(text, ref r); return true;
                    case "Item": a.Item = Int(text, ref r); return true;
                    case "Desc": a.Desc = Text(text, ref r)!; return true;
                }
                return false;
            case TTask t:
                switch (name)
                {
                    case "ID": t.ID = Int(text, ref r); return true;
                    case "Value": t.Value = Int(text, ref r); return true;
                    case "Item": t.Item = Int(text, ref r); return true;
                    case "Desc": t.Desc = Text(text, ref r)!; return true;
                }
                return false;
            case TActivity a:
                switch (name)
                {
                    case "ID": a.ID = Int(text, ref r); return true;
                    case "Item": a.Item = Int(text, ref r); return true;
                    case "Desc": a.Desc = Text(text, ref r)!; return true;
                }
                return false;
            case TLanguage l:
                switch (name)
                {
                    case "ID": l.ID = Text(text, ref r)!; return true;
                    case "L_ZH_CN": l.L_ZH_CN = Text(text, ref r)!; return true;
                    case "L_EN": l.L_EN = Text(text, ref r)!; return true;
                }
                return false;
            case TG003 g:
                switch (name)
                {
                    case "ID": g.ID = Int(text, ref r); return true;
                    case "Lv": g.Lv = Int(text, ref r); return true;
                    case "Star": g.Star = Int(text, ref r); return true;
                    case "Count": g.Count = Int(text, ref r); return true;
                    case "Lang": g.Lang = Text(text, ref r)!; return true;
                }
                return false;
            case TG00301 g:
                switch (name)
                {
                    case "ID": g.ID = Int(text, ref r); return true;
                    case "Next": g.Next = Int(text, ref r); return true;
                    case "Level": g.Level = Int(text, ref r); return true;
                    case "G003": g.G003 = Int(text, ref r); return true;
                    case "Row": g.Row = Int(text, ref r); return true;
                    case "Col": g.Col = Int(text, ref r); return true;
                    case "Target": g.Target = Int(text, ref r); return true;
                    case "Maps": g.Maps = Text(text, ref r)!; return true;
                    case "Award": g.Award = Int(text, ref r); return true;
                }
                return false;
            default:
                throw new ArgumentException($"{typeof(T).Name} is not a configuration record", nameof(row));
        }
    }

    private static int Int(byte[] text, ref Utf8JsonReader r) =>
        r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) ? v : throw Invalid(text, ref r, "this member is a whole number");

    // a JSON null reads as a missing text (made "" afterwards)
    private static string? Text(byte[] text, ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.String => r.GetString(),
        JsonTokenType.Null => null,
        _ => throw Invalid(text, ref r, "this member is a text"),
    };

    /// <summary>A complaint about the value the reader stands on, with its line and byte position in the text (0-based, as the reader gives its own).</summary>
    private static JsonException Invalid(byte[] text, ref Utf8JsonReader r, string what)
    {
        long at = Math.Min(r.TokenStartIndex, text.Length), line = 0, lineStart = 0;
        for (int i = 0; i < at; i++)
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        return new JsonException($"{what}, not {Found(ref r)}", null, line, at - lineStart);
    }

    private static string Found(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.Number => Encoding.UTF8.GetString(r.ValueSpan),
        JsonTokenType.String => "a text",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => "this",
    };

    private static void Fill<TKey, T>(Dictionary<TKey, T> table, string resource, Func<T, TKey> key)
        where TKey : notnull where T : class, new()
    {
        table.Clear();
        AddRows(table, resource, key);
    }

    private static void AddRows<TKey, T>(Dictionary<TKey, T> table, string resource, Func<T, TKey> key)
        where TKey : notnull where T : class, new()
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
        return $"{msg.TrimEnd('.', ' ')} at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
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
