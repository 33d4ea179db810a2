using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Quillet.Platform;

/// <summary>Something the engine gives the frame's real (unscaled) time, whatever the time scale.</summary>
public interface ITickable
{
    void Tick(float unscaledDt);
}

/// <summary>
/// The key-value store on disk: one file, <c>prefs.json</c>, in the data folder.
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "Coins": { "t": "i", "v": 3 },
///     "Volume": { "t": "f", "v": 0.5 },
///     "Name": { "t": "s", "v": "text" }
///   }
/// }
/// </code>
/// <c>t</c> keeps the type: <c>i</c> 32-bit integer, <c>f</c> 32-bit float (written with the fewest digits
/// that read back exactly; NaN and the infinities, which JSON numbers cannot hold, as the strings
/// "NaN", "Infinity", "-Infinity"), <c>s</c> string.
/// <para>Setters change memory at once. The file is written by <see cref="Flush"/>, by
/// <see cref="Tick"/> soon after a change (0.5 s after the last one, never more than 1 s after the
/// first unsaved one, so a burst of changes cannot hold a save back), and by the engine at quit.
/// Each write goes to <c>prefs.json.tmp</c> in the same folder, is forced to disk, and then replaces
/// the real file in one rename, so a crash leaves either the old file or the new one.</para>
/// <para>At open a leftover temp file is removed (it may be torn). A file that cannot be read or
/// parsed is renamed to <c>prefs.json.damaged-&lt;UTC time&gt;</c>, never deleted; one log line says so
/// and the store starts empty. If it cannot even be renamed, the store never writes, so the
/// unreadable file is not overwritten.</para>
/// Reading a key as the wrong type gives the default. Safe to call from any thread.
/// </summary>
public sealed class JsonFileStore : IKeyValueStore, ITickable
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;
    /// <summary>Quiet time after the last change before it is written.</summary>
    public const float DebounceSeconds = 0.5f;
    /// <summary>Longest an unsaved change waits, however often values keep changing.</summary>
    public const float MaxDelaySeconds = 1f;
    /// <summary>Wait before trying again after a failed write.</summary>
    public const float RetrySeconds = 5f;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int I, float F, string? S);

    private readonly object _lock = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly ILogSink _log;
    private bool _dirty, _writeBlocked, _failureLogged;
    private float _sinceChange, _sinceFirstChange, _retryWait;

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath { get; }
    /// <summary>Where an unreadable file was moved at open, if it was.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Changes not yet on disk.</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }
    /// <summary>Why the last write failed (null after a good one).</summary>
    public string? LastWriteError { get; private set; }
    public int WriteCount { get; private set; }

    public JsonFileStore(string folder, ILogSink? log = null, IClock? clock = null)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        _log = log ?? new ConsoleLogSink();
        Load((clock ?? new SystemClock()).Now.ToUniversalTime());
    }

    // ---- reading ----

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return key != null && _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return key != null && _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return key != null && _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_lock) return key != null && _values.ContainsKey(key);
    }

    // ---- writing ----

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_lock)
            if (_values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            MarkDirty();
        }
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && SameValue(old, e)) return;
            _values[key] = e;
            MarkDirty();
        }
    }

    private static bool SameValue(Entry a, Entry b) =>
        a.Kind == b.Kind && a.I == b.I && a.S == b.S && a.F.Equals(b.F); // Equals: NaN equals NaN, 0 and -0 differ

    private void MarkDirty()
    {
        if (!_dirty) _sinceFirstChange = 0f;
        _dirty = true;
        _sinceChange = 0f;
    }

    /// <summary>Writes soon after changes; call once per frame with real time.</summary>
    public void Tick(float unscaledDt)
    {
        lock (_lock)
        {
            if (!_dirty || _writeBlocked) return;
            if (unscaledDt > 0f)
            {
                _sinceChange += unscaledDt;
                _sinceFirstChange += unscaledDt;
                if (_retryWait > 0f)
                {
                    _retryWait -= unscaledDt;
                    if (_retryWait > 0f) return;
                }
            }
            if (_sinceChange >= DebounceSeconds || _sinceFirstChange >= MaxDelaySeconds) WriteLocked();
        }
    }

    /// <summary>Writes now if anything changed. A failure is logged (once until a write succeeds) and the changes stay pending.</summary>
    public void Flush()
    {
        lock (_lock)
            if (_dirty && !_writeBlocked) WriteLocked();
    }

    private void WriteLocked()
    {
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            _dirty = false;
            _retryWait = 0f;
            _failureLogged = false;
            LastWriteError = null;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteError = e.Message;
            _retryWait = RetrySeconds;
            if (!_failureLogged) _log.Write($"prefs: could not write {FilePath}: {e.Message}; changes kept in memory, will retry");
            _failureLogged = true;
            try { File.Delete(TempPath); } catch (Exception) { /* best effort: the next open removes it too */ }
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + keys.Count * 32);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var k in keys)
            {
                var e = _values[k];
                w.WriteStartObject(k);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("t", "i");
                        w.WriteNumber("v", e.I);
                        break;
                    case Kind.Float:
                        w.WriteString("t", "f");
                        if (float.IsFinite(e.F)) w.WriteNumber("v", e.F);
                        else w.WriteString("v", e.F.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("t", "s");
                        w.WriteString("v", e.S);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // ---- opening ----

    private void Load(DateTime utcNow)
    {
        // a temp file is a write that never finished its rename; it may be torn, so it never wins
        try { if (File.Exists(TempPath)) File.Delete(TempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* ignored: it is never read */ }

        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        _values.Clear();
        SetAside(problem, utcNow);
    }

    /// <summary>Fills the values; returns what is wrong with the file, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        var span = bytes.AsMemory();
        if (span.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) span = span[3..];
        try
        {
            using var doc = JsonDocument.Parse(span);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number ||
                !ver.TryGetInt32(out int version))
                return "no format version";
            if (version != FormatVersion) return $"unknown format version {ver.GetRawText()}";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "no values";
            foreach (var p in values.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String ||
                    !v.TryGetProperty("v", out var val))
                    return $"bad entry '{p.Name}'";
                switch (t.GetString())
                {
                    case "i" when val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out int i):
                        _values[p.Name] = new Entry(Kind.Int, i, 0f, null);
                        break;
                    case "f" when val.ValueKind == JsonValueKind.Number && val.TryGetSingle(out float f) && float.IsFinite(f):
                        _values[p.Name] = new Entry(Kind.Float, 0, f, null);
                        break;
                    case "f" when val.ValueKind == JsonValueKind.String &&
                                  float.TryParse(val.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                        _values[p.Name] = new Entry(Kind.Float, 0, nf, null);
                        break;
                    case "s" when val.ValueKind == JsonValueKind.String:
                        _values[p.Name] = new Entry(Kind.String, 0, 0f, val.GetString() ?? "");
                        break;
                    default:
                        return $"bad entry '{p.Name}'";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON (" + e.Message + ")";
        }
    }

    private void SetAside(string problem, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + ".damaged-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = FilePath + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
            _log.Write($"prefs: {FilePath} could not be read ({problem}); moved to {Path.GetFileName(target)}, starting on defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // never overwrite a file we could not keep a copy of
            _writeBlocked = true;
            _log.Write($"prefs: {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); starting on defaults, saving is off");
        }
    }
}

/// <summary>Where the game keeps its files.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> (from --data-dir) when given;
    /// else on Linux and other Unix <c>$XDG_DATA_HOME/quillet</c> (when set to an absolute path) or
    /// <c>~/.local/share/quillet</c>; on Windows <c>%LOCALAPPDATA%\Quillet</c>; on macOS
    /// <c>~/Library/Application Support/Quillet</c>.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
            dir = Path.GetFullPath(overrideDir);
        else if (OperatingSystem.IsWindows())
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quillet");
        else if (OperatingSystem.IsMacOS())
            dir = Path.Combine(Home(), "Library", "Application Support", "Quillet");
        else
        {
            // the XDG rules say a relative value is to be ignored
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "quillet")
                : Path.Combine(Home(), ".local", "share", "quillet");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Like <see cref="Resolve"/>, but null when no folder can be had.</summary>
    public static string? TryResolve(string? overrideDir)
    {
        try { return Resolve(overrideDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { return null; }
    }

    private static string Home()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("no home folder to keep game data in; pass --data-dir");
        return home;
    }
}
