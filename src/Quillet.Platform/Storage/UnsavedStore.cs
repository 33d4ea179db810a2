namespace Quillet.Platform;

/// <summary>
/// The profile of a session with no folder to keep it in: values live in memory for this run only. It reports
/// saving as off from the start, so the game can tell the player once that this session's progress will be lost.
/// </summary>
public sealed class UnsavedStore(string reason) : IKeyValueStore, IStoreHealth
{
    private readonly MemoryStore _values = new();
    private bool _told;

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _values.SetInt(key, value);
    public void SetFloat(string key, float value) => _values.SetFloat(key, value);
    public void SetString(string key, string value) => _values.SetString(key, value);
    public bool HasKey(string key) => _values.HasKey(key);
    public void DeleteKey(string key) => _values.DeleteKey(key);
    public void DeleteAll() => _values.DeleteAll();
    public void Flush() { }

    public bool SavingEnabled => false;
    public string? SavingOffReason => reason;
    public string? LastWriteError => null;
    public bool AllSaved => false;

    public bool TryTakeNotice(out StoreNotice notice)
    {
        notice = new StoreNotice(StoreNoticeKind.NoDataFolder, reason);
        if (_told) return false;
        _told = true;
        return true;
    }
}
