using System.Globalization;
using System.Numerics;
using System.Text;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.ColourLink;

/// <summary>
/// Game 003's level model: sets a level up from its record, turns pointer positions of the board area into path
/// edits on <see cref="ColourLinkRules"/>, and records the level in the profile. It draws nothing: the board view
/// listens to its callback lists and answers its view hooks. One instance at a time (<see cref="GetInstance"/>).
/// </summary>
public sealed class M00301
{
    public const int GAME_ID = 3;
    public const int GUIDE_LEVEL = 30001;
    public const string LEVEL_NAME = "Game003_{0}";
    /// <summary>The level in progress and the paths drawn on it ("level|paths"), so a restart resumes the drawing.</summary>
    public const string PathsKey = "G003_LevelPaths";
    /// <summary>
    /// The strokes undo can take back on that drawing ("level|paths|oldest|...|newest", each entry the paths before
    /// a stroke). A key of its own, so the drawing's text stays as every build reads it; the paths it repeats tie
    /// it to the drawing it belongs to.
    /// </summary>
    public const string UndoKey = "G003_LevelUndo";

    private static M00301? s_instance;

    static M00301()
    {
        Engine.Resetting += () => s_instance = null;
    }

    public static M00301? GetInstance() => s_instance;

    public bool IsVictory;
    public int CheckPoint;
    public TG00301? Map_Config;
    public int Map_Row;
    public int Map_Col;
    public float Cell_Width;
    public float Cell_Height;
    public float gameBoxWidth;
    public float gameBoxHeight;
    public Color[] boardColors = LinkPalette.BoardColors(Color.Hex("#2B2F48"), 0.28f);
    public Color[] boardColors2 = LinkPalette.BoardColors(Color.Hex("#20403E"), 0.28f);
    public Color[] blockColors = LinkPalette.blockColors;

    /// <summary>The level just won was cleared for the first time (its award is already paid).</summary>
    public bool FirstClear { get; private set; }

    public ColourLinkRules Rules { get; } = new();
    public LinkGeometry Geometry { get; private set; }

    public Action? DoInitMapsHandle;
    public Action? DoRefreshHandle;
    public Action<int>? DoAddBlockHandle;
    public Action<int>? DoRemoveBlockHandle;
    public Action? OnPauseHandle;

    // the view's side: what the model asks the board to do
    public Action? ShowVictoryHandle;
    public Action? DestroyMapHandle;
    public Action<int>? PlayHandAnimationHandle;
    public Action? StopHandAnimationHandle;

    public M00301(float boxWidth, float boxHeight)
    {
        s_instance = this;
        gameBoxWidth = boxWidth;
        gameBoxHeight = boxHeight;
        Rules.AddBlock = i => DoAddBlockHandle?.Invoke(i);
        Rules.RemoveBlock = i => DoRemoveBlockHandle?.Invoke(i);
        Rules.Refresh = () => DoRefreshHandle?.Invoke();
        Rules.GuideChanged = step =>
        {
            if (step >= 0) PlayHandAnimationHandle?.Invoke(step);
            else StopHandAnimationHandle?.Invoke();
        };
        Rules.Won = OnWon;
    }

    public int Target => Rules.Colours;
    public int guideStep => Rules.GuideStep;
    public IReadOnlyList<int> guideList => Rules.GuideList;

    /// <summary>Sets up and starts a level; false (and nothing started) when there is no level of that id.</summary>
    public bool StartNewGame(int checkPoint)
    {
        if (!Configs.TG00301.TryGetValue(checkPoint, out var config)) return false;
        IsVictory = false;
        FirstClear = false;
        CheckPoint = checkPoint;
        var gm = GM.Instance;
        gm.SetSavedGameID(GAME_ID);
        gm.SetSavedScore(GAME_ID, checkPoint);

        Map_Config = config;
        Map_Row = config.Row;
        Map_Col = config.Col;
        Geometry = new LinkGeometry(gameBoxWidth, gameBoxHeight, Map_Row, Map_Col);
        Cell_Width = Cell_Height = Geometry.Cell;
        // the lesson starts with the board, so its hand is told after the board exists
        Rules.Load(Map_Row, Map_Col, config.Maps, tutorial: false);
        DoInitMapsHandle?.Invoke();
        RestorePaths();
        // the lesson goes on at the step its kept drawing has reached: each path it completed was one step (a
        // paid hint's path too, so a restart never loses what was bought)
        if (checkPoint == GUIDE_LEVEL) Rules.StartGuide(Rules.CompletedPaths);
        else Rules.StopGuide();
        AnalysisManager.Instance.StartLevel(LevelName);
        return true;
    }

    public string LevelName => string.Format(CultureInfo.InvariantCulture, LevelNameFormat, Map_Config?.Level ?? 0);

    private static readonly CompositeFormat LevelNameFormat = CompositeFormat.Parse(LEVEL_NAME);

    /// <summary>The cell under a board-area position, or -1 outside the area.</summary>
    public int CellAt(Vector2 pos) => Map_Config == null ? -1 : Geometry.CellAt(pos);

    // a saved drawing for another level is not ours
    private void RestorePaths()
    {
        var store = Engine.Instance.Store;
        string saved = store.GetString(PathsKey);
        int bar = saved.IndexOf('|');
        if (saved.Length == 0 || bar <= 0 || !int.TryParse(saved.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || level != CheckPoint)
        {
            // nothing drawn, but the strokes that emptied the board can still be taken back
            RestoreUndo();
            return;
        }
        if (!Rules.TryLoadPaths(saved[(bar + 1)..]))
        {
            Engine.Instance.Log.Write($"game 3: the saved paths of level {CheckPoint} do not fit its board; it starts empty");
            store.SetString(PathsKey, "");
            store.SetString(UndoKey, "");
            return;
        }
        RestoreUndo();
    }

    // another level's history stays with that level's drawing; one saved with another drawing of this level (an
    // older build drew on without keeping it) is not this drawing's
    private void RestoreUndo()
    {
        var store = Engine.Instance.Store;
        string saved = store.GetString(UndoKey);
        if (saved.Length == 0) return;
        var parts = saved.Split('|');
        if (parts.Length >= 3 && parts[0] != CheckPoint.ToString(CultureInfo.InvariantCulture)) return;
        bool same = parts.Length >= 3 && parts[1] == Rules.PathsText();
        if (same && Rules.TryLoadUndo(parts[2..])) return;
        if (same) Engine.Instance.Log.Write($"game 3: the saved strokes of level {CheckPoint} do not fit its board; undo starts from the drawing");
        store.SetString(UndoKey, "");
    }

    /// <summary>Keeps the drawing after every finished edit (the lesson's too); nothing for a won board.</summary>
    private void SavePaths()
    {
        if (Map_Config == null || IsVictory || Rules.IsWon) return;
        string paths = Rules.PathsText();
        string level = CheckPoint.ToString(CultureInfo.InvariantCulture);
        var store = Engine.Instance.Store;
        store.SetString(PathsKey, paths.Length == 0 ? "" : level + "|" + paths);
        var undo = Rules.UndoTexts();
        store.SetString(UndoKey, undo.Count == 0 ? "" : level + "|" + paths + "|" + string.Join('|', undo));
    }

    private static void ForgetDrawing()
    {
        var store = Engine.Instance.Store;
        store.SetString(PathsKey, "");
        store.SetString(UndoKey, "");
    }

    public int CheckClickPos(Vector2 pos)
    {
        int idx = CellAt(pos);
        return idx < 0 || IsVictory ? -1 : Rules.Press(idx);
    }

    public int CheckDragPos(int clickNodeIndex, Vector2 pos)
    {
        int idx = CellAt(pos);
        if (idx < 0 || clickNodeIndex < 0 || IsVictory) return -1;
        return Rules.Drag(clickNodeIndex, idx);
    }

    /// <summary>A release anywhere: links a loose end to a partner it touches, and judges the board.</summary>
    public void CheckUpPos(Vector2 pos)
    {
        if (Map_Config == null || IsVictory) return;
        Rules.Release(CellAt(pos));
        SavePaths();
    }

    /// <summary>A right-click: erases the path under the pointer.</summary>
    public bool ErasePos(Vector2 pos)
    {
        int idx = CellAt(pos);
        if (idx < 0 || IsVictory || !Rules.Erase(idx)) return false;
        SavePaths();
        return true;
    }

    public bool Undo()
    {
        if (IsVictory || !Rules.Undo()) return false;
        SavePaths();
        return true;
    }

    public bool CheckIsVictory() => Rules.CheckIsVictory();

    public bool CheckIsConnected(Color_Node target) => Rules.CheckIsConnected(target.Index);

    /// <summary>True while a hint would change the board; a hint is sold only then.</summary>
    public bool CanPrompt => Map_Config != null && !IsVictory && !Rules.IsWon && Rules.GetNeedTipsColor() != 0;

    public void GetPrompted()
    {
        if (Rules.GetPrompted()) SavePaths();
    }

    /// <summary>Records the cleared level: the game's record, the pack's record, and the next pack unlocked.</summary>
    public void SaveScore()
    {
        if (Map_Config == null) return;
        var gm = GM.Instance;
        gm.SaveScoreRecord(GAME_ID, CheckPoint);
        gm.SaveG003ScoreRecord(Map_Config.G003, CheckPoint);
        if (Configs.TG00301.TryGetValue(Map_Config.Next, out var next) && next.G003 != Map_Config.G003)
            M003.UnlockPack(next.G003);
    }

    /// <summary>The player leaves the level (home, restart, next level): its drawing is no longer kept.</summary>
    public void DestroyMap()
    {
        ForgetDrawing();
        ClearBoard();
    }

    /// <summary>Takes the board's visuals down; the kept drawing stays, for the level about to start may resume it.</summary>
    public void ClearBoard()
    {
        Rules.StopGuide();
        DestroyMapHandle?.Invoke();
    }

    public Color_Node? GetNode(int index) => index >= 0 && index < Rules.CellCount ? Rules.GetNode(index) : null;
    public Color_Node? GetNode(int row, int col) => Rules.GetNode(row, col);
    public int GetRow(int index) => Rules.GetRow(index);
    public int GetCol(int index) => Rules.GetCol(index);
    public int GetIndex(int row, int col) => Rules.GetIndex(row, col);
    public List<int> GetAroundNode(int idx) => Rules.GetAroundNode(idx);

    public Color GetBoardColor(int index)
    {
        var list = Theme.SkinIndex == 1 ? boardColors2 : boardColors;
        return list[Math.Clamp(index, 0, list.Length - 1)];
    }

    public Color GetBlockColor(int index) => blockColors[Math.Clamp(index, 0, blockColors.Length - 1)];

    /// <summary>
    /// The board is won: the first-clear award and the records are settled at once, so leaving during the victory
    /// wave loses nothing; then the board plays it.
    /// </summary>
    private void OnWon()
    {
        if (Map_Config == null) return;
        var gm = GM.Instance;
        FirstClear = CheckPoint > gm.GetScoreRecord(GAME_ID);
        if (FirstClear)
        {
            gm.AddDiamond(Map_Config.Award, true);
            gm.AddExp(Map_Config.Target * 10);
        }
        SaveScore();
        ForgetDrawing();
        // a quit before the panel leads on reopens the next level, not this solved one
        if (Configs.TG00301.ContainsKey(Map_Config.Next)) gm.SetSavedScore(GAME_ID, Map_Config.Next);
        TaskData.Instance.Add(100105, 1, true);
        AnalysisManager.Instance.FinishLevel(LevelName);
        ShowVictoryHandle?.Invoke();
    }
}
