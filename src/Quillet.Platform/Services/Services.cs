namespace Quillet.Platform;

/// <summary>Uniform random numbers. Integers from [min, max), floats in [0, 1].</summary>
public interface IRandomSource
{
    int Range(int min, int max);
    float Value();
}

public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _r;
    public SystemRandomSource(int? seed = null) { _r = seed.HasValue ? new Random(seed.Value) : new Random(); }
    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
    public float Value() => (float)_r.NextDouble();
}

/// <summary>The local date and time.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Where platform and game debug lines go.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>
/// Lines to standard error. Never throws: once the stream fails (closed, full, gone) the sink goes quiet for good,
/// since a log that cannot be written must not take the game down.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _writer;
    private volatile bool _broken;

    /// <param name="writer">Where lines go; standard error when null.</param>
    public ConsoleLogSink(TextWriter? writer = null) { _writer = writer; }

    /// <summary>True once a write has failed and the sink was dropped.</summary>
    public bool Broken => _broken;

    public void Write(string line)
    {
        if (_broken) return;
        try
        {
            var w = _writer ?? Console.Error;
            w.WriteLine(line);
            w.Flush();
        }
        catch (Exception)
        {
            _broken = true;
        }
    }
}

public sealed class MemoryLogSink : ILogSink
{
    public readonly List<string> Lines = new();
    public void Write(string line) { lock (Lines) Lines.Add(line); }
}

/// <summary>Flat typed key-value store. Absent keys read as the given default; setters write into memory at once.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes to disk now.</summary>
    void Flush();
}

/// <summary>Text resources by name ("Config/Level" → data/Config/Level.json).</summary>
public sealed class Resources
{
    private readonly string _root;
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> _prefabs = new();

    public Resources(string dataRoot) { _root = dataRoot; }
    public string DataRoot => _root;

    /// <summary>Loads a text resource, or null when there is none. Names are relative, never rooted or climbing.</summary>
    public string? LoadText(string name)
    {
        var path = ResolveText(name);
        return path != null && File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public string? ResolveText(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..") || System.IO.Path.IsPathRooted(name)) return null;
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var p = System.IO.Path.Combine(_root, name + ext);
            if (File.Exists(p)) return p;
        }
        return System.IO.Path.Combine(_root, name + ".json");
    }

    /// <summary>Registers a view template ("Prefabs/G001") as a factory that builds the object under a parent.</summary>
    public void RegisterPrefab(string name, Func<SceneObject?, SceneObject> factory) => _prefabs[name] = factory;
    public bool HasPrefab(string name) => _prefabs.ContainsKey(name);
    public IEnumerable<string> PrefabNames => _prefabs.Keys;

    /// <summary>Builds a registered template under the parent (or as a scene root).</summary>
    public SceneObject Instantiate(string name, SceneObject? parent = null)
    {
        if (!_prefabs.TryGetValue(name, out var f)) throw new KeyNotFoundException($"no template '{name}'");
        return f(parent);
    }
}
