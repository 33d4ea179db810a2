using System.Globalization;
using System.Numerics;
using Quillet.Platform;

namespace Quillet;

/// <summary>
/// The player profile: an in-memory mirror of the profile keys plus the operations that change them.
/// Every change is written to the store at once and announced on the event bus.
/// </summary>
public sealed class GM : Singleton<GM>
{
    public const int DEFAULT_SKIN = 1;

    public int GameId { get; private set; }
    public int Diamond { get; private set; }
    public int Lv { get; private set; } = 1;
    public int Exp { get; private set; }
    /// <summary>Diamonds of level-ups gained and not yet paid: kept in the store so a quit or crash before
    /// the level-up dialog is answered cannot lose them.</summary>
    public int LevelUpOwed { get; private set; }
    public int SkinID { get; private set; } = DEFAULT_SKIN;
    public List<int> SkinData { get; } = new() { DEFAULT_SKIN };
    public string LastLogin { get; private set; } = "";
    public int LastSignID { get; private set; }
    public bool IsSign { get; private set; }
    public int NeedSignID { get; private set; } = 1;
    public bool IsFinishedGuide101 { get; private set; }

    public void Init() => LoadLocalData();

    public void LoadLocalData()
    {
        // a value no play can reach (a hand-edited or foreign profile) is brought back into range first
        ProfileRanges.Apply(Engine.Instance.Store, Engine.Instance.Log);
        GameId = PrefsManager.GetSavedGameID();
        Diamond = PrefsManager.GetLocalDataDiamond();
        // a damaged level outside 1..120 would never find its row again
        Lv = Math.Clamp(PrefsManager.GetLocalDataLv(), 1, Constant.CONSTANT_MAXLV);
        Exp = PrefsManager.GetLocalDataExp();
        LevelUpOwed = PrefsManager.GetLevelUpOwed();
        SkinID = PrefsManager.GetLocalDataSkinID();

        SkinData.Clear();
        foreach (var piece in PrefsManager.GetLocalSkinData().Split(','))
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && !SkinData.Contains(id))
                SkinData.Add(id);
        // the default skin is always owned, even when the stored list was damaged
        if (SkinData.Count == 0) SkinData.Add(DEFAULT_SKIN);

        LastLogin = PrefsManager.GetLocalDataLastLogin();
        LastSignID = PrefsManager.GetLastSignID();
        IsSign = PrefsManager.GetIsSign() == 1;
        NeedSignID = IsSign ? LastSignID : GetNeedSign(LastSignID);
        IsFinishedGuide101 = !string.IsNullOrEmpty(PrefsManager.GetLocalDataGuideGame101());
    }

    // ---- diamonds ----
    public void AddDiamond(int value, bool isPlayAni)
    {
        Diamond = LocalData.SaturatingAdd(Diamond, value);
        PrefsManager.SetLocalDataDiamond(Diamond);
        GlobalEventHandle.EmitAddDiamondHandle(value, isPlayAni);
    }

    /// <summary>Spends without checking: every caller asks <see cref="IsFullDiamond"/> first.</summary>
    public void ConsumeDiamond(int value)
    {
        Diamond = LocalData.SaturatingAdd(Diamond, -value);
        PrefsManager.SetLocalDataDiamond(Diamond);
        GlobalEventHandle.EmitConsumeDiamondHandle(value);
    }

    public bool IsFullDiamond(int value) => value <= Diamond;

    // ---- experience and level ----
    public void AddExp(int value)
    {
        var levels = Configs.TLevels;
        Exp = LocalData.SaturatingAdd(Exp, value);
        if (Lv >= Constant.CONSTANT_MAXLV)
        {
            Lv = Constant.CONSTANT_MAXLV;
            CapExpAtTop();
        }

        if (levels.TryGetValue(Lv, out var row) && Exp > row.Exp)
        {
            while (Exp > row.Exp && Lv < Constant.CONSTANT_MAXLV)
            {
                Lv++;
                Exp -= row.Exp;
                AchiveData.Instance.Add(1, 1, true);
                if (levels.TryGetValue(Lv, out var next))
                {
                    row = next;
                    // every level crossed owes its own reward, not only the last one
                    LevelUpOwed = LocalData.SaturatingAdd(LevelUpOwed, next.Item);
                }
            }
            if (Lv >= Constant.CONSTANT_MAXLV) CapExpAtTop();
            // written with the level, so the store never holds a new level without its reward
            PrefsManager.SetLevelUpOwed(LevelUpOwed);
            PrefsManager.SetLocalDataExp(Exp);
            PrefsManager.SetLocalDataLv(Lv);
            GlobalEventHandle.EmitAddExpHandle(true);
        }
        else
        {
            PrefsManager.SetLocalDataExp(Exp);
            GlobalEventHandle.EmitAddExpHandle(false);
        }
    }

    /// <summary>Pays every owed level-up reward at once and clears the debt; returns the diamonds paid.</summary>
    public int PayLevelUpOwed()
    {
        int owed = LevelUpOwed;
        if (owed <= 0) return 0;
        LevelUpOwed = 0;
        PrefsManager.SetLevelUpOwed(0);
        AddDiamond(owed, true);
        return owed;
    }

    // at the top level experience fills up to the last threshold and stays there
    private void CapExpAtTop()
    {
        if (Configs.TLevels.TryGetValue(Constant.CONSTANT_MAXLV, out var top) && Exp > top.Exp) Exp = top.Exp;
    }

    // ---- skins ----
    public void SetLocalSkinID(int id)
    {
        SkinID = id;
        PrefsManager.SetLocalDataSkinID(id);
        GlobalEventHandle.EmitDoTransiformSkin();
    }

    public void AddSkin(int id)
    {
        if (SkinData.Contains(id)) return;
        SkinData.Add(id);
        PrefsManager.SetLocalSkinData(string.Join(",", SkinData));
    }

    // ---- first game, game in progress ----
    public bool IsFirstGame() => PrefsManager.GetLocalDataFirstGame() == 0;
    public void SetFristGame() => PrefsManager.SetLocalDataFirstGame(1);

    public bool IsSavedGame() => GameId != 0;

    public void SetSavedGameID(int value)
    {
        GameId = value;
        PrefsManager.SetSavedGameID(value);
    }

    public string GetSavedGameMap() => PrefsManager.GetSavedGameMap();
    public string GetSavedLife() => PrefsManager.GetSavedGameLife();
    public Vector2 GetSavedPos() => new(PrefsManager.GetSavedGamePosX(), PrefsManager.GetSavedGamePosY());

    /// <summary>Empty strings and <see cref="Constant.KEEP_POSITION"/> leave the stored value as it is.</summary>
    public void SaveGame(string map, string life, float x, float y)
    {
        if (!string.IsNullOrEmpty(map)) PrefsManager.SetSavedGameMap(map);
        if (!string.IsNullOrEmpty(life)) PrefsManager.SetSavedGameLife(life);
        if (x != Constant.KEEP_POSITION) PrefsManager.SetSavedGamePosX(x);
        if (y != Constant.KEEP_POSITION) PrefsManager.SetSavedGamePosY(y);
    }

    public int GetSavedScore(int gameID) => PrefsManager.GetSavedGameScore(gameID);
    public void SetSavedScore(int gameID, int score) => PrefsManager.SetSavedGameScore(gameID, score);
    public int GetSavedGameMode(int gameID) => PrefsManager.GetSavedGameMode(gameID);
    public void SetSavedGameMode(int gameID, int mode) => PrefsManager.SetSavedGameMode(gameID, mode);

    // ---- records ----
    public int GetScoreRecord(int gameID) => PrefsManager.GetLocalDataRecordScore(gameID);

    public void SaveScoreRecord(int gameID, int score)
    {
        if (score > GetScoreRecord(gameID)) PrefsManager.SetLocalDataRecordScore(gameID, score);
    }

    /// <summary>Furthest level cleared in a game-003 pack: -1 locked, 0 unlocked with nothing cleared.</summary>
    public int GetG003ScoreRecord(int levelID) => PrefsManager.GetLocalDataG003RecordScore(levelID);

    public void SaveG003ScoreRecord(int levelID, int score)
    {
        if (score > GetG003ScoreRecord(levelID)) PrefsManager.SetLocalDataG003RecordScore(levelID, score);
    }

    // ---- game day and sign-in ----
    /// <summary>Starts a new game day: the sign-in opens for the day after the last claimed one.</summary>
    public void SetLastLogin(string value)
    {
        IsSign = false;
        LastLogin = value ?? "";
        NeedSignID = GetNeedSign(LastSignID);
        PrefsManager.SetLocalDataLastLogin(LastLogin);
        PrefsManager.SetIsSign(0);
    }

    /// <summary>Claims today's sign-in.</summary>
    public void SetLastSign(int value)
    {
        IsSign = true;
        LastSignID = value;
        PrefsManager.SetLastSignID(value);
        PrefsManager.SetIsSign(1);
    }

    public int GetNeedSign(int lastSign)
    {
        int next = lastSign + 1;
        return next > 7 || next < 1 ? 1 : next;
    }

    public void SetFinishGuide101()
    {
        IsFinishedGuide101 = true;
        PrefsManager.SetLocalDataGuideGame101(Constant.GUIDE_FINISHED);
    }
}
