using Quillet.Platform;

namespace Quillet.Games.ColourLink;

/// <summary>
/// Game 003's pack model: the pack and level tables and the pack records (-1 locked, 0 open with nothing cleared,
/// otherwise the highest level id cleared in the pack). One instance lives with the pack page.
/// </summary>
public sealed class M003
{
    public const int FIRST_PACK = 301;

    private static M003? s_instance;

    static M003()
    {
        Engine.Resetting += () => s_instance = null;
    }

    public static M003 GetInstance() => s_instance ??= new M003();

    public readonly Dictionary<int, TG003> Config_G003 = new();
    public readonly Dictionary<int, TG00301> Config_G00301 = new();
    public readonly Dictionary<int, int> Lv_score = new();

    public Action<int>? DoClickLvHandler;
    public Action<int>? DoClickCheckPointHandler;

    /// <summary>The first pack is always open; then the tables and records are read.</summary>
    public M003()
    {
        s_instance = this;
        UnlockPack(FIRST_PACK);
        LoadConfig();
        LoadScore();
    }

    public void LoadConfig()
    {
        Config_G003.Clear();
        foreach (var (id, pack) in Configs.TG003) Config_G003[id] = pack;
        Config_G00301.Clear();
        foreach (var (id, level) in Configs.TG00301) Config_G00301[id] = level;
    }

    public void LoadScore()
    {
        Lv_score.Clear();
        foreach (int id in Config_G003.Keys) Lv_score[id] = GM.Instance.GetG003ScoreRecord(id);
    }

    /// <summary>The ids of a pack's levels, in table order.</summary>
    public List<int> GetcheckPointByLv(int lv) =>
        Config_G00301.Values.Where(l => l.G003 == lv).Select(l => l.ID).ToList();

    public void StartNewGame(int id)
    {
        if (Config_G00301.TryGetValue(id, out var level)) GlobalEventHandle.EmitOnStartGameHandle(M00301.GAME_ID, level.ID);
    }

    public void UnlockLv(int lv) => UnlockPack(lv);

    /// <summary>Opens a pack that is still locked; a pack with cleared levels keeps its record.</summary>
    public static void UnlockPack(int pack)
    {
        var gm = GM.Instance;
        if (gm.GetG003ScoreRecord(pack) < 0) gm.SaveG003ScoreRecord(pack, 0);
    }

    /// <summary>How far into its pack a record reaches: the 1-based position of the level it names, 0 for none.</summary>
    public static int ClearedInPack(int pack, int record)
    {
        if (record <= 0) return 0;
        int k = 0;
        foreach (var level in Configs.TG00301.Values)
        {
            if (level.G003 != pack) continue;
            k++;
            if (level.ID == record) return k;
        }
        return 0;
    }

    /// <summary>Levels cleared over all packs (levels of a pack open one after another, so the records tell).</summary>
    public static int ClearedLevels()
    {
        var gm = GM.Instance;
        int sum = 0;
        foreach (int pack in Configs.TG003.Keys) sum += ClearedInPack(pack, gm.GetG003ScoreRecord(pack));
        return sum;
    }
}
