using Quillet.Platform;

namespace Quillet;

/// <summary>
/// Achievement chains: one record per type (the current step, its counter and state), stored after every change.
/// </summary>
public sealed class AchiveData : Singleton<AchiveData>
{
    /// <summary>Raised after a chain's state changed; the home screen's red-dot manager listens while it exists.</summary>
    public static event Action? OnChanged;

    static AchiveData()
    {
        Engine.Resetting += () => OnChanged = null;
    }

    public readonly Dictionary<int, LocalData> achiveLocalDataDic = new();

    public void Initialize() => Read();

    /// <summary>Loads every chain; a chain never stored starts on its first step (type 1 counts the starting level).</summary>
    public void Read()
    {
        achiveLocalDataDic.Clear();
        var firsts = new List<TAchive>();
        var seen = new HashSet<int>();
        foreach (var row in Configs.TAchieves.Values)
            if (seen.Add(row.Type)) firsts.Add(row);
        firsts.Sort((a, b) => a.Type.CompareTo(b.Type));

        foreach (var row in firsts)
        {
            var data = GetLocalData(row.Type);
            if (data.IsEmpty)
            {
                data = new LocalData(row.Type, row.Type == 1 ? 1 : 0, row.ID, AchieveStatus.FINISHING);
                Save(data);
            }
            achiveLocalDataDic[row.Type] = data;
        }
    }

    public LocalData Get(int type) =>
        achiveLocalDataDic.TryGetValue(type, out var d) ? d : GetLocalData(type);

    public LocalData GetLocalData(int type) => ConvertToLocalData(PrefsManager.GetLocalDataAchieve(type));

    public LocalData ConvertToLocalData(string text) => LocalData.Parse(text);

    public void SaveLocalData(int type, int value, int id, int status) =>
        PrefsManager.SetLocalDataAchieve(type, LocalData.Format(type, value, id, status));

    private void Save(LocalData d) => SaveLocalData(d.type, d.value, d.key, d.status);

    /// <summary>Reports progress: adds when isMerge, else replaces the counter. The caller does any comparing.</summary>
    public void Add(int type, int value, bool isMerge)
    {
        if (!achiveLocalDataDic.TryGetValue(type, out var d)) return;
        d.value = isMerge ? LocalData.SaturatingAdd(d.value, value) : value;
        Save(d);
        if (d.status != AchieveStatus.FINISHING) return;
        if (Configs.TAchieves.TryGetValue(d.key, out var step) && step.Value <= d.value)
            d.status = AchieveStatus.FINISHED;
        Save(d);
        OnChanged?.Invoke();
    }

    /// <summary>Claims the current step; the counter carries over, so the next step may be claimable at once.</summary>
    public bool Finish(int type)
    {
        if (!achiveLocalDataDic.TryGetValue(type, out var d) || d.status != AchieveStatus.FINISHED) return false;
        if (!Configs.TAchieves.TryGetValue(d.key, out var step)) return false;
        if (step.Next != 0 && Configs.TAchieves.TryGetValue(step.Next, out var next))
        {
            d.key = next.ID;
            d.status = d.value < next.Value ? AchieveStatus.FINISHING : AchieveStatus.FINISHED;
        }
        else
        {
            // the end of the chain (a Next naming no row is treated the same)
            d.status = AchieveStatus.RECEIVED;
        }
        Save(d);
        OnChanged?.Invoke();
        return true;
    }

    public bool IsFinised(int type) =>
        achiveLocalDataDic.TryGetValue(type, out var d) && d.status == AchieveStatus.FINISHED;

    /// <summary>True when any loaded chain has a step waiting to be claimed.</summary>
    public bool AnyFinished()
    {
        foreach (var d in achiveLocalDataDic.Values)
            if (d.status == AchieveStatus.FINISHED) return true;
        return false;
    }
}
