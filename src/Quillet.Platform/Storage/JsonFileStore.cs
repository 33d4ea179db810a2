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
/// <para>Setters change memory at once. A save is asked for by <see cref="Flush"/>, by <see cref="Tick"/> soon
/// after a change (0.5 s after the last one, and 0.8 s after the first unsaved one at the latest, so a burst of
/// changes cannot hold a save back and the change is on disk within 1 s, the write included), and by the engine
/// at quit. Ticks come at frame boundaries, so a save never holds half of what one frame changed; their time is
/// the frame's, or the clock's when frames come slowly (a busy or minimised window). The caller's thread only copies the entries
/// (cheap, whatever their size); a writer on the thread pool serialises the copy, writes it to
/// <c>prefs.json.tmp</c>, forces it to disk and renames it over the real file, keeping the file it replaces as
/// <c>prefs.json.bak</c>. Saves reach the disk in the order they were asked for; a newer one waiting replaces an
/// older one not yet started. A crash leaves either the old file or the new one.</para>
/// <para>At open: an entry that cannot be read falls back to its default on its own (the file is copied aside
/// once and the log names the keys). A file that cannot be parsed at all is renamed to
/// <c>prefs.json.damaged-&lt;UTC time&gt;</c>, never deleted (the newest few such copies are kept), and the
/// progress comes from a complete <c>prefs.json.tmp</c> or <c>prefs.json.bak</c> beside it when there is one,
/// else from defaults. A file that cannot be read (an error from the disk or the system, not its contents) or
/// that a newer format wrote is left exactly as it is and this session never writes; so is a damaged file that
/// cannot be moved aside. Such problems, and writes that start failing, are given out once as
/// <see cref="StoreNotice"/>s for the game to show.</para>
/// Reading a key as the wrong type gives the default. Safe to call from any thread.
/// </summary>
public sealed class JsonFileStore : IKeyValueStore, ITickable, IStoreHealth
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;
    /// <summary>Quiet time after the last change before it is written.</summary>
    public const float DebounceSeconds = 0.5f;
    /// <summary>What a change waits for the disk at most, from the change to the renamed file.</summary>
    public const float MaxDelaySeconds = 1f;
    /// <summary>
    /// Of <see cref="MaxDelaySeconds"/>, what the write itself (forced to disk), the frame the tick comes in and an
    /// input's way to the game may take: the save is asked for this much earlier.
    /// </summary>
    public const float WriteAllowance = 0.2f;
    /// <summary>Wait before trying again after a failed write.</summary>
    public const float RetrySeconds = 5f;
    /// <summary>Set-aside copies of damaged files kept; older ones are removed.</summary>
    public const int KeptSetAside = 5;
    public const string SetAsideMarker = ".damaged-";
    /// <summary>Longest <see cref="Flush"/> waits for the disk.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(30);

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int I, float F, string? S);

    private enum ReadStatus { Missing, Ok, Unreadable, Damaged, Newer }

    private sealed class ReadResult
    {
        public ReadStatus Status;
        public string Problem = "";
        public StoreFailure Failure;
        public long Version;
        public readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
        public readonly List<string> BadKeys = new();
    }

    private readonly object _lock = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Queue<StoreNotice> _notices = new();
    private readonly ILogSink _log;
    private readonly DateTime _openedUtc;

    // Every change counts up _changed. _queued is the count the newest save asked for covers, _written the count
    // the file on disk covers; a failed save puts _queued back so the changes are asked for again.
    private long _changed, _queued, _written;
    private KeyValuePair<string, Entry>[]? _pending;
    private long _pendingCount;
    private bool _writerBusy, _failing;
    private float _sinceChange, _sinceFirstChange, _retryWait;
    private readonly Func<double> _seconds;
    private double _lastTickAt = double.NaN;

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath { get; }
    public string BackupPath { get; }
    /// <summary>Where an unreadable file (or a copy of one with bad entries) was put at open, if anywhere.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>The file the progress was recovered from when the real one was damaged, if any.</summary>
    public string? RecoveredFrom { get; private set; }
    /// <summary>Keys whose stored entry could not be read at open and so read as their defaults.</summary>
    public IReadOnlyList<string> FallenBackKeys { get; private set; } = Array.Empty<string>();
    /// <summary>Changes not yet on disk.</summary>
    public bool IsDirty { get { lock (_lock) return _changed != _written; } }
    public bool AllSaved => !IsDirty;
    public bool SavingEnabled { get { lock (_lock) return SavingOffReason == null; } }
    public string? SavingOffReason { get; private set; }
    /// <summary>Why the last write failed (null after a good one).</summary>
    public string? LastWriteError { get { lock (_lock) return _lastWriteError; } }
    private string? _lastWriteError;
    public int WriteCount { get { lock (_lock) return _writeCount; } }
    private int _writeCount;

    public JsonFileStore(string folder, ILogSink? log = null, IClock? clock = null)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        BackupPath = FilePath + ".bak";
        _log = log ?? new ConsoleLogSink();
        _openedUtc = (clock ?? new SystemClock()).Now.ToUniversalTime();
        // a given clock is the caller's time (a test's moves only when moved); else the machine's steady one
        long origin = System.Diagnostics.Stopwatch.GetTimestamp();
        var start = clock?.Now ?? default;
        _seconds = clock != null ? () => (clock.Now - start).TotalSeconds
            : () => System.Diagnostics.Stopwatch.GetElapsedTime(origin).TotalSeconds;
        lock (_lock) Load();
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
            if (_values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            MarkChanged();
        }
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && SameValue(old, e)) return;
            _values[key] = e;
            MarkChanged();
        }
    }

    private static bool SameValue(Entry a, Entry b) =>
        a.Kind == b.Kind && a.I == b.I && a.S == b.S && a.F.Equals(b.F); // Equals: NaN equals NaN, 0 and -0 differ

    private void MarkChanged()
    {
        if (_changed == _queued) { _sinceFirstChange = 0f; }
        _changed++;
        _sinceChange = 0f;
    }

    /// <summary>
    /// Asks for a save soon after changes; call once per frame, between frames, with the frame's real time. Never
    /// waits for the disk. Frames whose time was cut short (a stalled frame's time is capped) count the clock's.
    /// </summary>
    public void Tick(float unscaledDt)
    {
        lock (_lock)
        {
            double now = _seconds();
            double real = double.IsNaN(_lastTickAt) ? 0 : now - _lastTickAt;
            _lastTickAt = now;
            // a clock that jumped (changed by hand) counts as one long frame at most
            if (real > unscaledDt) unscaledDt = (float)Math.Min(real, RetrySeconds);
            if (SavingOffReason != null || _changed == _queued) return;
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
            else if (_retryWait > 0f) return;
            if (_sinceChange >= DebounceSeconds || _sinceFirstChange >= MaxDelaySeconds - WriteAllowance) QueueSave();
        }
    }

    /// <summary>
    /// Saves now if anything is unsaved (also while waiting to retry a failed write) and waits for the disk.
    /// A failure is logged (once until a write succeeds) and the changes stay pending.
    /// </summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (SavingOffReason != null) return;
            // also while waiting to retry a failed write: at quit this is the last chance
            if (_changed != _written && _changed != _queued) QueueSave();
            WaitIdle(FlushTimeout);
        }
    }

    /// <summary>Waits until no save is on its way to the disk; false when the time ran out first.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        lock (_lock) return WaitIdle(timeout);
    }

    private bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (_writerBusy)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            Monitor.Wait(_lock, left);
        }
        return true;
    }

    /// <summary>At quit: flushes and says in the log whether everything reached the disk.</summary>
    public void Close()
    {
        Flush();
        lock (_lock)
        {
            if (SavingOffReason != null)
                _log.Write(_changed == _written ? "prefs: nothing was saved this session (saving was off)"
                    : $"prefs: this session's progress was not saved (saving was off: {SavingOffReason})");
            else if (_changed != _written)
                _log.Write($"prefs: the last changes did NOT reach the disk ({_lastWriteError ?? "the disk did not answer in time"})");
            else
                _log.Write("prefs: all progress saved");
        }
    }

    // hands a copy of the entries to the writer; the copy shares the (immutable) strings, so it is cheap
    private void QueueSave()
    {
        var snapshot = new KeyValuePair<string, Entry>[_values.Count];
        int i = 0;
        foreach (var kv in _values) snapshot[i++] = kv;
        _pending = snapshot;
        _pendingCount = _changed;
        _queued = _changed;
        _retryWait = 0f;
        if (_writerBusy) return;
        _writerBusy = true;
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriterLoop(), null);
    }

    private void WriterLoop()
    {
        while (true)
        {
            KeyValuePair<string, Entry>[] snapshot;
            long count;
            lock (_lock)
            {
                if (_pending == null)
                {
                    _writerBusy = false;
                    Monitor.PulseAll(_lock);
                    return;
                }
                snapshot = _pending;
                count = _pendingCount;
                _pending = null;
            }
            string? error = null;
            var failure = StoreFailure.Other;
            try
            {
                WriteFile(Serialize(snapshot));
            }
            catch (Exception e)
            {
                // whatever the disk says, the game goes on from memory
                error = e.Message;
                failure = Classify(e);
                try { File.Delete(TempPath); } catch (Exception) { /* best effort: the next open removes it too */ }
            }
            lock (_lock) Finished(count, error, failure);
        }
    }

    // errno values (Linux; the system's message may be in any language) and Windows HRESULTs
    private const int ENOSPC = 28, EROFS = 30, EDQUOT = 122;
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027),
        WinWriteProtect = unchecked((int)0x80070013);

    /// <summary>What kind of failure an exception of the disk is, for the player's toast (the log keeps the message).</summary>
    public static StoreFailure Classify(Exception e)
    {
        // the system puts its errno on the exception it throws, or on the one inside an access denial
        int code = e is UnauthorizedAccessException && e.InnerException is IOException inner ? inner.HResult : e.HResult;
        if (code is ENOSPC or EDQUOT or WinDiskFull or WinHandleDiskFull) return StoreFailure.DiskFull;
        if (code is EROFS or WinWriteProtect) return StoreFailure.ReadOnly;
        if (e is UnauthorizedAccessException) return StoreFailure.PermissionDenied;
        return StoreFailure.Other;
    }

    private void Finished(long count, string? error, StoreFailure failure)
    {
        if (error == null)
        {
            if (count > _written) _written = count;
            _writeCount++;
            _lastWriteError = null;
            if (_failing) _log.Write($"prefs: saving to {FilePath} works again");
            _failing = false;
            return;
        }
        _lastWriteError = error;
        if (_pending == null && _queued == count) _queued = _written; // ask again after the wait
        _retryWait = RetrySeconds;
        if (_failing) return;
        _failing = true;
        _log.Write($"prefs: could not write {FilePath}: {error}; changes kept in memory, retrying every {RetrySeconds:0} s");
        _notices.Enqueue(new StoreNotice(StoreNoticeKind.WriteFailing, error, failure));
    }

    private void WriteFile(byte[] bytes)
    {
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // the file it replaces stays as the backup (a hard link where the system has them, so no copy is made)
        if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, FilePath);
    }

    private static byte[] Serialize(KeyValuePair<string, Entry>[] entries)
    {
        Array.Sort(entries, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        long size = 256;
        foreach (var kv in entries) size += 32 + kv.Key.Length + (kv.Value.S?.Length ?? 0);
        var buffer = new ArrayBufferWriter<byte>((int)Math.Min(size, 1 << 30));
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (k, e) in entries)
            {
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

    // ---- notices ----

    public bool TryTakeNotice(out StoreNotice notice)
    {
        lock (_lock) return _notices.TryDequeue(out notice);
    }

    private void TurnSavingOff(string reason, string logLine, StoreFailure failure)
    {
        SavingOffReason = reason;
        _log.Write(logLine);
        _notices.Enqueue(new StoreNotice(StoreNoticeKind.SavingOff, reason, failure));
    }

    // ---- opening ----

    private void Load()
    {
        var main = Read(FilePath);
        switch (main.Status)
        {
            case ReadStatus.Missing:
                // a write that never finished its first rename, or a file removed by hand: a whole copy beside it
                // is the progress, and starting on defaults would soon rotate the backup away
                if (!TryFindWholeCopy(out var copyFound, out var copySource))
                {
                    DeleteStaleTemp();
                    return;
                }
                TakeRecovered(copyFound, copySource,
                    $"prefs: {FilePath} is missing; progress recovered from {Path.GetFileName(copySource)}");
                return;
            case ReadStatus.Unreadable:
                TurnSavingOff("the profile file cannot be read",
                    $"prefs: {FilePath} cannot be read ({main.Problem}); it is left as it is and this session's progress will not be saved",
                    main.Failure);
                return;
            case ReadStatus.Newer:
                TurnSavingOff($"the profile is from a newer version of Quillet (format {main.Version})",
                    $"prefs: {FilePath} was written in format version {main.Version}, newer than this build's {FormatVersion}; " +
                    "it is left as it is and this session's progress will not be saved", StoreFailure.NewerProfile);
                return;
            case ReadStatus.Ok:
                DeleteStaleTemp();
                Take(main);
                if (main.BadKeys.Count == 0) return;
                // the copy is the original as it was; the cleaned file replaces it at the next save
                var copy = SetAsideTarget();
                try
                {
                    File.Copy(FilePath, copy);
                    SetAsidePath = copy;
                    PruneSetAside();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    TurnSavingOff("no copy of the damaged profile could be kept",
                        $"prefs: {FilePath} has entries that cannot be read ({string.Join(", ", main.BadKeys)}) and could not be copied aside " +
                        $"({e.Message}); it is left as it is and this session's progress will not be saved", Classify(e));
                    return;
                }
                // the file the last save replaced may still hold a good value for a damaged entry: one save old beats a default
                var fromBackup = TakeFromBackup(main.BadKeys);
                var fallen = new List<string>();
                foreach (var k in main.BadKeys)
                    if (!fromBackup.Contains(k)) fallen.Add(k);
                FallenBackKeys = fallen.ToArray();
                int bad = main.BadKeys.Count;
                var what = new List<string>();
                if (fromBackup.Count > 0) what.Add($"taken from {Path.GetFileName(BackupPath)}: {string.Join(", ", fromBackup)}");
                if (fallen.Count > 0) what.Add($"falling back to their defaults: {string.Join(", ", fallen)}");
                _log.Write($"prefs: {bad} {(bad == 1 ? "entry" : "entries")} of {FilePath} could not be read; " +
                           $"{string.Join("; ", what)} (the original is kept as {Path.GetFileName(copy)})");
                MarkChanged();
                return;
            default:
                Recover(main.Problem);
                return;
        }
    }

    /// <summary>Takes each of <paramref name="keys"/> that the backup holds a readable entry for; returns those taken.</summary>
    private List<string> TakeFromBackup(IReadOnlyList<string> keys)
    {
        var taken = new List<string>();
        var backup = Read(BackupPath);
        if (backup.Status != ReadStatus.Ok) return taken;
        foreach (var key in keys)
        {
            if (!backup.Values.TryGetValue(key, out var entry)) continue;
            _values[key] = entry;
            taken.Add(key);
        }
        return taken;
    }

    private bool TryFindWholeCopy(out ReadResult found, out string source)
    {
        foreach (var candidate in new[] { TempPath, BackupPath })
        {
            var r = Read(candidate);
            if (r.Status != ReadStatus.Ok) continue;
            found = r;
            source = candidate;
            return true;
        }
        found = null!;
        source = "";
        return false;
    }

    private void Recover(string problem)
    {
        ReadResult? found = TryFindWholeCopy(out var whole, out var source) ? whole : null;
        var target = SetAsideTarget();
        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // never overwrite a file we could not keep a copy of
            if (found != null) Take(found);
            TurnSavingOff("the damaged profile could not be moved aside",
                $"prefs: {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); " +
                $"{(found != null ? "playing on from " + Path.GetFileName(source) : "starting on defaults")}, saving is off", Classify(e));
            return;
        }
        PruneSetAside();
        if (found == null)
        {
            DeleteStaleTemp();
            _log.Write($"prefs: {FilePath} could not be read ({problem}); moved to {Path.GetFileName(target)}, starting on defaults");
            return;
        }
        TakeRecovered(found, source, $"prefs: {FilePath} could not be read ({problem}); moved to {Path.GetFileName(target)}, " +
                                     $"progress recovered from {Path.GetFileName(source)}");
    }

    private void TakeRecovered(ReadResult found, string source, string logLine)
    {
        Take(found);
        RecoveredFrom = source;
        _log.Write(logLine +
                   (found.BadKeys.Count > 0 ? $" (entries falling back to defaults: {string.Join(", ", found.BadKeys)})" : ""));
        // put a whole file back in place at once; the writer replaces the temp file it may have come from
        MarkChanged();
        QueueSave();
        WaitIdle(FlushTimeout);
    }

    private void Take(ReadResult r)
    {
        foreach (var kv in r.Values) _values[kv.Key] = kv.Value;
        FallenBackKeys = r.BadKeys.ToArray();
    }

    private void DeleteStaleTemp()
    {
        // a temp file beside a readable file is a write that never finished its rename; it may be torn, so it never wins
        try { if (File.Exists(TempPath)) File.Delete(TempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* ignored: it is never read */ }
    }

    private string SetAsideTarget()
    {
        string stamp = _openedUtc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + SetAsideMarker + stamp;
        if (!File.Exists(target))
        {
            // the base name may be free again after pruning; a later copy must still sort after the earlier ones
            bool later = false;
            try { using var e = Directory.EnumerateFiles(Folder, FileName + SetAsideMarker + stamp + "-*").GetEnumerator(); later = e.MoveNext(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (!later) return target;
        }
        int next = 1;
        try
        {
            foreach (var f in Directory.EnumerateFiles(Folder, FileName + SetAsideMarker + stamp + "-*"))
                if (SetAsideOrder(Path.GetFileName(f)[(FileName.Length + SetAsideMarker.Length)..]) is { N: > 0 } o && o.N >= next)
                    next = o.N + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        for (; File.Exists(target = FilePath + SetAsideMarker + stamp + "-" + next); next++) { }
        return target;
    }

    /// <summary>Keeps only the newest <see cref="KeptSetAside"/> set-aside files.</summary>
    private void PruneSetAside()
    {
        try
        {
            var prefix = FileName + SetAsideMarker;
            var copies = new DirectoryInfo(Folder).GetFiles(prefix + "*")
                .Select(f => (File: f, Key: SetAsideOrder(f.Name[prefix.Length..])))
                .OrderByDescending(c => c.Key.Stamp, StringComparer.Ordinal).ThenByDescending(c => c.Key.N)
                .Skip(KeptSetAside).ToList();
            foreach (var c in copies) c.File.Delete();
            if (copies.Count > 0)
                _log.Write($"prefs: removed {copies.Count} older set-aside cop{(copies.Count == 1 ? "y" : "ies")} (the newest {KeptSetAside} are kept)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an old copy that stays is no harm
        }
    }

    private static (string Stamp, int N) SetAsideOrder(string suffix)
    {
        int dash = suffix.IndexOf('-');
        if (dash > 0 && int.TryParse(suffix[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return (suffix[..dash], n);
        return (suffix, 0);
    }

    private static ReadResult Read(string path)
    {
        var r = new ReadResult();
        if (Directory.Exists(path))
        {
            r.Status = ReadStatus.Unreadable;
            r.Problem = "it is a folder";
            return r;
        }
        if (!File.Exists(path))
        {
            r.Status = ReadStatus.Missing;
            return r;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path)) { r.Status = ReadStatus.Missing; return r; }
            r.Status = ReadStatus.Unreadable;
            r.Problem = e.Message;
            r.Failure = Classify(e);
            return r;
        }
        Parse(bytes, r);
        return r;
    }

    private static void Parse(byte[] bytes, ReadResult r)
    {
        var span = bytes.AsMemory();
        if (span.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) span = span[3..];
        r.Status = ReadStatus.Damaged;
        try
        {
            using var doc = JsonDocument.Parse(span);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { r.Problem = "not a JSON object"; return; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt64(out long version))
            {
                r.Problem = "no format version";
                return;
            }
            if (version > FormatVersion)
            {
                r.Status = ReadStatus.Newer;
                r.Version = version;
                return;
            }
            if (version != FormatVersion) { r.Problem = $"unknown format version {ver.GetRawText()}"; return; }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                r.Problem = "no values";
                return;
            }
            foreach (var p in values.EnumerateObject())
            {
                if (TryEntry(p.Value, out var entry))
                {
                    r.Values[p.Name] = entry;
                    r.BadKeys.Remove(p.Name); // a later good duplicate wins, as the reader always took the last
                }
                else
                {
                    r.Values.Remove(p.Name);
                    if (!r.BadKeys.Contains(p.Name)) r.BadKeys.Add(p.Name);
                }
            }
            r.Status = ReadStatus.Ok;
        }
        catch (JsonException e)
        {
            r.Problem = "not valid JSON (" + e.Message + ")";
        }
    }

    private static bool TryEntry(JsonElement v, out Entry entry)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String ||
            !v.TryGetProperty("v", out var val))
            return false;
        switch (t.GetString())
        {
            case "i" when val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out int i):
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case "f" when val.ValueKind == JsonValueKind.Number && val.TryGetSingle(out float f) && float.IsFinite(f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "f" when val.ValueKind == JsonValueKind.String &&
                          float.TryParse(val.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                entry = new Entry(Kind.Float, 0, nf, null);
                return true;
            case "s" when val.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, val.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }
}
