using Quillet.Platform;

namespace Quillet;

/// <summary>
/// Daily tasks: one record per task id, counted from zero every game day, stored after every change.
/// </summary>
public sealed class TaskData : Singleton<TaskData>
{
    /// <summary>Raised after a task's state changed; the home screen's red-dot manager listens while it exists.</summary>
    public static event Action? OnChanged;

    static TaskData()
    {
        Engine.Resetting += () => OnChanged = null;
    }

    public readonly Dictionary<int, LocalData> taskDic = new();

    public void Initialize() => Read();

    public void Read()
    {
        taskDic.Clear();
        foreach (var id in SortedTaskIds())
        {
            var data = GetLocalData(id);
            if (data.IsEmpty)
            {
                data = Fresh(id);
                Save(data);
            }
            taskDic[id] = data;
        }
    }

    /// <summary>A new game day: every task starts again from zero, claimed or not.</summary>
    public void Reset()
    {
        taskDic.Clear();
        foreach (var id in SortedTaskIds())
        {
            var data = Fresh(id);
            Save(data);
            taskDic[id] = data;
        }
        OnChanged?.Invoke();
    }

    private static LocalData Fresh(int id) => new(-1, 0, id, AchieveStatus.FINISHING);

    private static List<int> SortedTaskIds()
    {
        var ids = new List<int>(Configs.TTasks.Keys);
        ids.Sort();
        return ids;
    }

    public LocalData Get(int taskID) =>
        taskDic.TryGetValue(taskID, out var d) ? d : GetLocalData(taskID);

    public LocalData GetLocalData(int taskID) => ConvertLocalData(PrefsManager.GetLocalDataTask(taskID));

    public LocalData ConvertLocalData(string text) => LocalData.Parse(text);

    /// <summary>Stores a record under its task id.</summary>
    public void SetLocalData(int type, int value, int id, int status) =>
        PrefsManager.SetLocalDataTask(id, LocalData.Format(type, value, id, status));

    private void Save(LocalData d) => SetLocalData(d.type, d.value, d.key, d.status);

    /// <summary>Reports progress for a task id: adds when isMerge, else replaces the counter.</summary>
    public void Add(int type, int value, bool isMerge)
    {
        if (!taskDic.TryGetValue(type, out var d)) return;
        d.value = isMerge ? LocalData.SaturatingAdd(d.value, value) : value;
        Save(d);
        GlobalEventHandle.EmitRefreshTaskHandle(type);
        if (d.status != AchieveStatus.FINISHING) return;
        if (Configs.TTasks.TryGetValue(d.key, out var task) && task.Value <= d.value)
            d.status = AchieveStatus.FINISHED;
        Save(d);
        OnChanged?.Invoke();
        GlobalEventHandle.EmitRefreshTaskHandle(type);
    }

    public bool Finish(int type)
    {
        if (!taskDic.TryGetValue(type, out var d) || d.status != AchieveStatus.FINISHED) return false;
        if (!Configs.TTasks.TryGetValue(d.key, out var task) || task.Value > d.value) return false;
        d.status = AchieveStatus.RECEIVED;
        Save(d);
        OnChanged?.Invoke();
        return true;
    }

    public bool IsFinised(int taskID) =>
        taskDic.TryGetValue(taskID, out var d) && d.status == AchieveStatus.FINISHED;

    public bool AnyFinished()
    {
        foreach (var d in taskDic.Values)
            if (d.status == AchieveStatus.FINISHED) return true;
        return false;
    }
}
