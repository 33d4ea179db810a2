namespace Quillet;

/// <summary>Application-wide numbers and the names of every persisted key.</summary>
public static class Constant
{
    public const int CONSTANT_MAXLV = 120;
    /// <summary>Diamonds paid by the home screen's video button.</summary>
    public const int CONSTANT_VIDEO_AWARDS = 10;
    /// <summary>Diamond price of one hint in game 003.</summary>
    public const int GAME003_PROMPTE = 3;
    /// <summary>Diamonds paid as a game reward (game 004's win, the video rewards of games 003 and 004).</summary>
    public const int GEM_REWARD = 5;
    /// <summary>Diamond price of game 001's props: prop p costs element p - 1.</summary>
    public static readonly int[] COMMON_CONFIG_PROP = { 0, 1, 2 };

    // ---- shell keys; a key ending in "_" is completed by a decimal id ----
    public const string LOCALDATA_DIAMOND = "LocalData_Diamond";
    public const string LOCALDATA_LV = "LocalData_Lv";
    public const string LOCALDATA_EXP = "LocalData_Exp";
    /// <summary>Diamonds of level-ups gained but not yet paid by the level-up dialog.</summary>
    public const string LOCALDATA_LEVELUP_OWED = "LocalData_LevelUpOwed";
    public const string LOCALDATA_SKINID = "LocalData_SkinID";
    public const string LOCALDATA_SKINDATA = "LocalData_SkinData";
    public const string LOCALDATA_FIRSTGAME = "LocalData_FirstGame";
    public const string LOCALDATA_RECORD_SCORE = "LocalData_Record_Score_";
    public const string LOCALDATA_G003_RECORD_SCORE = "LocalData_G003_Record_Score_";
    public const string LOCALDATA_SAVEDGAMEID = "LocalData_SavedGameId";
    public const string LOCALDATA_SAVEDGAMEMAP = "LocalData_SavedGameMap";
    public const string LOCALDATA_SAVEDGAMELIFE = "LocalData_SavedGameLife";
    public const string LOCALDATA_SAVEDGAMEPOSX = "LocalData_SavedGamePosX";
    public const string LOCALDATA_SAVEDGAMEPOSY = "LocalData_SavedGamePosY";
    public const string LOCALDATA_SAVEDGAMESCORE = "LocalData_SavedGameScore_";
    public const string LOCALDATA_SAVEDGAMEMODE = "LocalData_SavedGameMode_";
    public const string LOCALDATA_GUIDE_GAME101 = "LocalData_guide_game101";
    public const string LOCALDATA_GUIDE_GAME102 = "LocalData_guide_game102";
    public const string LOCALDATA_GUIDE_GAME201 = "LocalData_guide_game201";
    public const string LOCALDATA_GUIDE_GAME401 = "LocalData_guide_game401";
    public const string LOCALDATA_GUIDE_GAME402 = "LocalData_guide_game402";
    public const string LOCALDATA_ACHIEVE = "LocalData_Achieve_";
    public const string LOCALDATA_TASK = "LocalData_Task_";
    public const string LOCALDATA_LASTLOGIN = "LocalData_LastLogin";
    public const string LOCALDATA_SIGN = "LocalData_Sign";
    public const string LOCALDATA_ISSIGN = "LocalData_IsSign";
    public const string LOCALDATA_MUSIC = "LocalData_Music";
    public const string LOCALDATA_EFFECT = "LocalData_Effect";
    public const string LOCALDATA_LANGUAGEID = "LocalData_LanguageId";

    /// <summary>The value a guide key holds once that guide is done.</summary>
    public const string GUIDE_FINISHED = "finish";

    // ---- the hex game's keys, read and written directly by its own code ----
    public const string HEX_GAME_STATE = "GameState";
    public const string HEX_REVIVE_REQUESTED = "ReviveRequested";
    public const string HEX_LAST_SCORE = "LastScore";
    public const string HEX_GRID_STRING = "HexGridString";
    public const string HEX_GROUP_STRING = "HexGroupString";
    public const string HEX_TIP_STATUS = "TipStatus";
    public const string HEX_UNDO = "undo";
    public const string HEX_UNDO_USED = "UndoUsed";
    public const string HEX_SAVED_GRID = "SavedHexGrid";
    public const string HEX_SAVED_GROUP = "SavedHexGroup";

    /// <summary>Passed to <see cref="GM.SaveGame"/> for a coordinate that must stay as stored.</summary>
    public const float KEEP_POSITION = -9999999.0f;
}
