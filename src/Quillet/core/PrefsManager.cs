/*
 * Gives each persisted value a named getter and setter that fixes its key and the default read
 * when nothing is stored. The named methods go through the generic ones, which reach the store
 * through the current engine, so nothing is cached here. Values kept per game, level, achievement
 * type or task type use a key built from a prefix constant followed by the number. Setters store
 * integers as given; ProfileRanges.Apply is what brings many of these keys into range. It lists
 * those keys with defaults of its own, so a default changed here has to be matched there.
 */
using Quillet.Platform;

namespace Quillet;

/// <summary>
/// Typed access to the shell's persisted keys, each with its default. Every setter writes at once;
/// the store is flushed at quit. A key holding a value of another type reads as the default.
/// </summary>
public static class PrefsManager
{
    /// <summary>
    /// Looked up on each access, so a call needs a running engine and follows whichever instance is
    /// current.
    /// </summary>
    private static IKeyValueStore Store => Engine.Instance.Store;

    // ---- generic ----
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    /// <summary>
    /// The second fallback covers a null from the store, so callers get their default instead.
    /// </summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue) ?? defaultValue;
    /// <summary>
    /// Null is stored as empty text; the key then exists, and a later read gives "" and not the
    /// caller's default.
    /// </summary>
    public static void SetString(string key, string value) => Store.SetString(key, value ?? "");
    /// <summary>
    /// Tells an absent key from one that holds its default value, which the getters cannot do.
    /// </summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    // ---- profile ----
    public static int GetLocalDataDiamond() => GetInt(Constant.LOCALDATA_DIAMOND, 0);
    public static void SetLocalDataDiamond(int value) => SetInt(Constant.LOCALDATA_DIAMOND, value);
    /// <summary>
    /// Levels count from 1, so a new profile starts there and finds its row in the level table by
    /// this number.
    /// </summary>
    public static int GetLocalDataLv() => GetInt(Constant.LOCALDATA_LV, 1);
    public static void SetLocalDataLv(int value) => SetInt(Constant.LOCALDATA_LV, value);
    /// <summary>
    /// Experience inside the current level, not a lifetime total: ProfileRanges caps it at what
    /// that level needs, so it only has meaning together with the level.
    /// </summary>
    public static int GetLocalDataExp() => GetInt(Constant.LOCALDATA_EXP, 0);
    public static void SetLocalDataExp(int value) => SetInt(Constant.LOCALDATA_EXP, value);
    public static int GetLevelUpOwed() => GetInt(Constant.LOCALDATA_LEVELUP_OWED, 0);
    public static void SetLevelUpOwed(int value) => SetInt(Constant.LOCALDATA_LEVELUP_OWED, value);
    public static int GetLocalDataSkinID() => GetInt(Constant.LOCALDATA_SKINID, 1);
    public static void SetLocalDataSkinID(int value) => SetInt(Constant.LOCALDATA_SKINID, value);
    /// <summary>
    /// Owned skin ids as comma-separated text such as "1,3". A profile without the key owns skin 1,
    /// which matches the default of the selected skin.
    /// </summary>
    public static string GetLocalSkinData() => GetString(Constant.LOCALDATA_SKINDATA, "1");
    public static void SetLocalSkinData(string value) => SetString(Constant.LOCALDATA_SKINDATA, value);
    public static int GetLocalDataFirstGame() => GetInt(Constant.LOCALDATA_FIRSTGAME, 0);
    public static void SetLocalDataFirstGame(int value) => SetInt(Constant.LOCALDATA_FIRSTGAME, value);

    // ---- records ----
    public static int GetLocalDataRecordScore(int gameID) => GetInt(Constant.LOCALDATA_RECORD_SCORE + gameID, 0);
    /// <summary>
    /// The number is appended to the prefix, so game 3 writes to the prefix followed by "3" and no
    /// two games share a record.
    /// </summary>
    public static void SetLocalDataRecordScore(int gameID, int value) => SetInt(Constant.LOCALDATA_RECORD_SCORE + gameID, value);
    /// <summary>
    /// The default is -1 so that a level with no stored score differs from one finished with 0;
    /// ProfileRanges accepts -1 as the lowest value for the same key.
    /// </summary>
    public static int GetLocalDataG003RecordScore(int levelID) => GetInt(Constant.LOCALDATA_G003_RECORD_SCORE + levelID, -1);
    public static void SetLocalDataG003RecordScore(int levelID, int value) => SetInt(Constant.LOCALDATA_G003_RECORD_SCORE + levelID, value);

    // ---- the game in progress ----
    public static int GetSavedGameID() => GetInt(Constant.LOCALDATA_SAVEDGAMEID, 0);
    /// <summary>
    /// Games are numbered from 1, which leaves 0, the default, free to name none of them.
    /// </summary>
    public static void SetSavedGameID(int value) => SetInt(Constant.LOCALDATA_SAVEDGAMEID, value);
    public static string GetSavedGameMap() => GetString(Constant.LOCALDATA_SAVEDGAMEMAP, "");
    public static void SetSavedGameMap(string value) => SetString(Constant.LOCALDATA_SAVEDGAMEMAP, value);
    /// <summary>
    /// Empty text is the result both for an absent key and for one stored empty, so callers cannot
    /// tell these apart.
    /// </summary>
    public static string GetSavedGameLife() => GetString(Constant.LOCALDATA_SAVEDGAMELIFE, "");
    public static void SetSavedGameLife(string value) => SetString(Constant.LOCALDATA_SAVEDGAMELIFE, value);
    public static float GetSavedGamePosX() => GetFloat(Constant.LOCALDATA_SAVEDGAMEPOSX, 0f);
    public static void SetSavedGamePosX(float value) => SetFloat(Constant.LOCALDATA_SAVEDGAMEPOSX, value);
    public static float GetSavedGamePosY() => GetFloat(Constant.LOCALDATA_SAVEDGAMEPOSY, 0f);
    public static void SetSavedGamePosY(float value) => SetFloat(Constant.LOCALDATA_SAVEDGAMEPOSY, value);
    public static int GetSavedGameScore(int gameID) => GetInt(Constant.LOCALDATA_SAVEDGAMESCORE + gameID, 0);
    public static void SetSavedGameScore(int gameID, int value) => SetInt(Constant.LOCALDATA_SAVEDGAMESCORE + gameID, value);
    /// <summary>
    /// Modes start at 1 rather than 0, so a game with no stored mode reads as the first one.
    /// </summary>
    public static int GetSavedGameMode(int gameID) => GetInt(Constant.LOCALDATA_SAVEDGAMEMODE + gameID, 1);
    public static void SetSavedGameMode(int gameID, int value) => SetInt(Constant.LOCALDATA_SAVEDGAMEMODE + gameID, value);

    // ---- guides ----
    public static string GetLocalDataGuideGame101() => GetString(Constant.LOCALDATA_GUIDE_GAME101, "");
    public static void SetLocalDataGuideGame101(string value) => SetString(Constant.LOCALDATA_GUIDE_GAME101, value);
    public static string GetLocalDataGuideGame102() => GetString(Constant.LOCALDATA_GUIDE_GAME102, "");
    public static void SetLocalDataGuideGame102(string value) => SetString(Constant.LOCALDATA_GUIDE_GAME102, value);
    public static string GetLocalDataGuideGame201() => GetString(Constant.LOCALDATA_GUIDE_GAME201, "");
    public static void SetLocalDataGuideGame201(string value) => SetString(Constant.LOCALDATA_GUIDE_GAME201, value);
    public static string GetGuide401() => GetString(Constant.LOCALDATA_GUIDE_GAME401, "");
    /// <summary>
    /// Takes no text, unlike the guide setters above: it can only write the finished mark, and
    /// GetGuide401 returns that same constant from then on.
    /// </summary>
    public static void SetGuide401() => SetString(Constant.LOCALDATA_GUIDE_GAME401, Constant.GUIDE_FINISHED);
    public static string GetGuide402() => GetString(Constant.LOCALDATA_GUIDE_GAME402, "");
    public static void SetGuide402() => SetString(Constant.LOCALDATA_GUIDE_GAME402, Constant.GUIDE_FINISHED);

    // ---- achievement and task progress ("type,value,key,status") ----
    public static string GetLocalDataAchieve(int achieveType) => GetString(Constant.LOCALDATA_ACHIEVE + achieveType, "");
    public static void SetLocalDataAchieve(int achieveType, string value) => SetString(Constant.LOCALDATA_ACHIEVE + achieveType, value);
    /// <summary>
    /// Made to be read by LocalData.Parse: the "" of an absent key becomes a record with type 0,
    /// whose IsEmpty is true.
    /// </summary>
    public static string GetLocalDataTask(int taskType) => GetString(Constant.LOCALDATA_TASK + taskType, "");
    public static void SetLocalDataTask(int taskType, string value) => SetString(Constant.LOCALDATA_TASK + taskType, value);

    // ---- game day and sign-in ----
    public static string GetLocalDataLastLogin() => GetString(Constant.LOCALDATA_LASTLOGIN, "");
    public static void SetLocalDataLastLogin(string value) => SetString(Constant.LOCALDATA_LASTLOGIN, value);
    /// <summary>
    /// Ranges from 0 to 7 in ProfileRanges, with 0 for a profile that has nothing stored.
    /// </summary>
    public static int GetLastSignID() => GetInt(Constant.LOCALDATA_SIGN, 0);
    public static void SetLastSignID(int value) => SetInt(Constant.LOCALDATA_SIGN, value);
    /// <summary>
    /// A flag kept as an integer, 0 or 1.
    /// </summary>
    public static int GetIsSign() => GetInt(Constant.LOCALDATA_ISSIGN, 0);
    public static void SetIsSign(int value) => SetInt(Constant.LOCALDATA_ISSIGN, value);

    // ---- settings ----
    public static int GetLocalSwitchMusic() => GetInt(Constant.LOCALDATA_MUSIC, 1);
    public static void SetLocalSwitchMusic(int value) => SetInt(Constant.LOCALDATA_MUSIC, value);
    /// <summary>
    /// Like the music switch, reads as 1 until a value is stored, so a new profile does not start
    /// with 0 in either.
    /// </summary>
    public static int GetLocalSwitchEffect() => GetInt(Constant.LOCALDATA_EFFECT, 1);
    public static void SetLocalSwitchEffect(int value) => SetInt(Constant.LOCALDATA_EFFECT, value);
    /// <summary>The display language; absent, it is the device's language code.</summary>
    public static int GetLocalDataLanguageID() => GetInt(Constant.LOCALDATA_LANGUAGEID, Language.DeviceLanguageCode());
    /// <summary>
    /// Once written, the stored code wins over the device's language until the key is deleted, as
    /// ProfileRanges.Apply does with a code it does not know.
    /// </summary>
    public static void SetLocalDataLanguageID(int value) => SetInt(Constant.LOCALDATA_LANGUAGEID, value);
}
