using System.Globalization;
using System.Text;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>
/// Rules of the merge grid: a 5 x 5 board of numbered blocks, five blood slots of signed values, score, heart bonus,
/// props and revive price. Each operation is one small step; the board animates it and calls the next one.
/// The running game is saved after every step. Nothing here touches a view.
/// </summary>
public sealed partial class M001
{
    public const int MAP_ROW = 5;
    public const int MAP_COL = 5;
    public const int BLOOD_COUNT = 5;
    public const int MAX_RANDOM_BLOCK_NUMBER = 6;
    public const float HEART_RANDOM_PR = 0.03f;

    /// <summary>Price of the first paid revive; it doubles after each one up to <see cref="MAX_REVIVE_COST"/>.</summary>
    public const int START_REVIVE_COST = 10;
    public const int MAX_REVIVE_COST = 40;

    public const int GAME_ID = 1;
    public const string LEVEL_NAME = "Game001";

    // achievement types and daily tasks this game reports
    private const int AchieveMerge = 2;
    private const int AchieveMaxNumber = 3;
    private const int AchieveProp = 4;
    private const int AchieveBestScore = 5;
    private const int TaskMerge = 100101;
    private const int TaskMaxNumber = 100103;

    private const int CellCount = MAP_ROW * MAP_COL;

    // The first-drop guide board, row 0 (bottom) first: +1 on the centre makes a group of six 2s.
    private static readonly int[,] GuideMap =
    {
        { 4, 1, 1, 5, 5 },
        { 1, 3, 2, 4, 2 },
        { 3, 2, 1, 2, 1 },
        { 3, 2, 1, 2, 3 },
        { 5, 4, 5, 3, 2 },
    };

    private static M001? s_instance;

    static M001()
    {
        Engine.Resetting += () => s_instance = null;
    }

    public static M001? GetInstance() => s_instance;

    /// <summary>The board by (row, col); row 0 is the bottom row. 0 only between a removal and its refill.</summary>
    public readonly int[,] Map = new int[MAP_ROW, MAP_COL];

    /// <summary>The five blood slots; filled slots form a prefix, 0 is empty.</summary>
    public readonly int[] BloodList = new int[BLOOD_COUNT];

    public int Score { get; set; }
    public int MaxScore { get; set; }
    public int HeartIndex { get; set; } = -1;
    public bool IsFinishGuide { get; set; }
    public bool IsPlaying { get; set; }
    public int CurPropId { get; set; }
    public int ReviveCost { get; set; } = START_REVIVE_COST;

    // Raised by the screens around the board (revive paths, the game list's pause button), so they are open lists.
    public Action? DoFillLife;
    public Action? OnPauseHandle;

    public event Action? OnRandomHeartHandle;
    public event Action<int>? OnUseHeartHandle;
    public event Action? DoRefreshHandle;
    public event Action<List<int>, int>? DoDeleteHandle;
    public event Action<List<sDropData>, List<int>>? DoDropHandle;
    public event Action<int>? DoCompMaxNumber;

    private readonly List<int> _scan = new(CellCount);
    private readonly StringBuilder _text = new(96);

    /// <summary>Creation: resumes the saved game of this game when there is a sound one, else starts a new board.</summary>
    public M001()
    {
        s_instance = this;
        var gm = GM.Instance;

        ReviveCost = START_REVIVE_COST;
        Score = gm.GetSavedScore(GAME_ID);
        MaxScore = gm.GetScoreRecord(GAME_ID);
        HeartIndex = -1;
        IsFinishGuide = !string.IsNullOrEmpty(PrefsManager.GetLocalDataGuideGame102());
        InitMap();

        // Only our own saved game is resumed: another game's board string would not fit this board.
        bool resumed = false;
        if (gm.GameId == GAME_ID)
        {
            InitBlood();
            resumed = LoadSavedData();
            if (resumed) FillHoles();
        }
        if (!resumed)
        {
            Score = 0;
            InitMap();
            InitNewGame();
            FillBlood(true);
        }

        SaveGame();
        gm.SetSavedGameID(GAME_ID);
    }

    // ---- new game ---------------------------------------------------------------------------------

    public void StartNewGame()
    {
        var gm = GM.Instance;
        ReviveCost = START_REVIVE_COST;
        gm.SetSavedGameID(GAME_ID);
        Score = 0;
        MaxScore = gm.GetScoreRecord(GAME_ID);
        HeartIndex = -1;
        InitMap();
        InitNewGame();
        FillBlood(true);
        SaveGame();
        DoRefreshHandle?.Invoke();
        AnalysisManager.Instance.StartLevel(LEVEL_NAME);
    }

    public void InitMap() => Array.Clear(Map);

    public void InitBlood() => Array.Clear(BloodList);

    /// <summary>A random board without any starting group of three, or the guide board while the guide is open.</summary>
    public void InitNewGame()
    {
        if (!IsFinishGuide)
        {
            for (int r = 0; r < MAP_ROW; r++)
                for (int c = 0; c < MAP_COL; c++)
                    Map[r, c] = GuideMap[r, c];
            return;
        }
        for (int r = 0; r < MAP_ROW; r++)
            for (int c = 0; c < MAP_COL; c++)
                SetRandomBlockNumber(r, c);
    }

    /// <summary>Draws 1..5 for the cell, again while it would close a group of three with the cells set so far.</summary>
    public void SetRandomBlockNumber(int row, int col)
    {
        var rnd = Engine.Instance.Random;
        int index = GetBlockIndex(row, col);
        // Filling in order, a cell has at most two set neighbours, so some value always fits;
        // the bounded loop and the sweep only guard against a degenerate random source.
        for (int attempt = 0; attempt < 64; attempt++)
        {
            Map[row, col] = rnd.Range(1, MAX_RANDOM_BLOCK_NUMBER);
            if (GroupSize(index) <= 2) return;
        }
        for (int v = 1; v < MAX_RANDOM_BLOCK_NUMBER; v++)
        {
            Map[row, col] = v;
            if (GroupSize(index) <= 2) return;
        }
    }

    // ---- blood --------------------------------------------------------------------------------------

    /// <summary>One weighted draw from the life table; may be 0. An empty table gives 1.</summary>
    public int RandomBlood()
    {
        var rows = Configs.TLifes;
        int total = 0;
        foreach (var row in rows.Values) total += Math.Max(0, row.Percent);
        if (total <= 0) return 1;

        int r = Engine.Instance.Random.Range(1, total + 1);
        int running = 0;
        foreach (var row in rows.Values)
        {
            running += Math.Max(0, row.Percent);
            if (running >= r) return row.Number;
        }
        return 1;
    }

    /// <summary>A draw that is never 0.</summary>
    public int GetNewBloodNumber()
    {
        // A table holding nothing but zeros would never give a value; 1 keeps the game going.
        if (!HasNonZeroBlood()) return 1;
        int v;
        do v = RandomBlood(); while (v == 0);
        return v;
    }

    private static bool HasNonZeroBlood()
    {
        var rows = Configs.TLifes;
        if (rows.Count == 0) return true;
        foreach (var row in rows.Values)
            if (row.Number != 0 && row.Percent > 0) return true;
        return false;
    }

    /// <summary>Refills every slot: five +1 for a new game, random values for a revive. Saves.</summary>
    public void FillBlood(bool isNewGame)
    {
        InitBlood();
        for (int i = 0; i < BLOOD_COUNT; i++) BloodList[i] = isNewGame ? 1 : GetNewBloodNumber();
        SaveGame();
    }

    public int GetBloodNumber(int slot) => slot >= 0 && slot < BLOOD_COUNT ? BloodList[slot] : 0;

    /// <summary>Takes the value of slot 0 and shifts the rest left; 0 when every slot is empty.</summary>
    public int GetBlood()
    {
        if (IsGameOver()) return 0;
        int v = BloodList[0];
        for (int i = 1; i < BLOOD_COUNT; i++) BloodList[i - 1] = BloodList[i];
        BloodList[BLOOD_COUNT - 1] = 0;
        return v;
    }

    /// <summary>Puts a new value in the first empty slot and returns that slot, or -1 when all are full. No save.</summary>
    public int AddBlood()
    {
        for (int i = 0; i < BLOOD_COUNT; i++)
        {
            if (BloodList[i] != 0) continue;
            BloodList[i] = GetNewBloodNumber();
            return i;
        }
        return -1;
    }

    public bool IsGameOver()
    {
        for (int i = 0; i < BLOOD_COUNT; i++)
            if (BloodList[i] != 0) return false;
        return true;
    }

    // ---- cells --------------------------------------------------------------------------------------

    public int GetBlockIndex(int row, int col) => row * MAP_COL + col;
    public int GetBlockRow(int index) => index / MAP_COL;
    public int GetBlockCol(int index) => index % MAP_COL;

    public int GetBlockLeftIndex(int index) => GetBlockCol(index) > 0 ? index - 1 : -1;
    public int GetBlockRightIndex(int index) => GetBlockCol(index) < MAP_COL - 1 ? index + 1 : -1;
    public int GetBlockUpIndex(int index) => GetBlockRow(index) < MAP_ROW - 1 ? index + MAP_COL : -1;
    public int GetBlockDownIdx(int index) => GetBlockRow(index) > 0 ? index - MAP_COL : -1;

    public int GetBlockNumber(int row, int col) => Map[row, col];
    public int GetBlockNumber(int index) => Map[GetBlockRow(index), GetBlockCol(index)];

    public void SetBlockNumber(int row, int col, int value) => Map[row, col] = value;
    public void SetBlockNumber(int index, int value) => Map[GetBlockRow(index), GetBlockCol(index)] = value;

    /// <summary>Adds to a cell; a block never goes below 0.</summary>
    public void AddBlockNumber(int index, int value) => AddBlockNumber(GetBlockRow(index), GetBlockCol(index), value);

    public void AddBlockNumber(int row, int col, int value) => Map[row, col] = Math.Max(0, Map[row, col] + value);

    public int GetMaxNumberInMap()
    {
        int max = 1;
        for (int r = 0; r < MAP_ROW; r++)
            for (int c = 0; c < MAP_COL; c++)
                if (Map[r, c] > max) max = Map[r, c];
        return max;
    }

    /// <summary>The heart's target: the first cell (bottom row first) with the smallest number; a 1 ends the scan.</summary>
    public int GetMinNumberBlockIndex()
    {
        int best = 0;
        int bestNumber = Map[0, 0];
        for (int r = 0; r < MAP_ROW; r++)
            for (int c = 0; c < MAP_COL; c++)
            {
                if (Map[r, c] >= bestNumber) continue;
                best = GetBlockIndex(r, c);
                bestNumber = Map[r, c];
                if (bestNumber < 2) return best;
            }
        return best;
    }

    // ---- groups -------------------------------------------------------------------------------------

    /// <summary>The cell's connected group of equal numbers, in depth-first visiting order, starting with the cell.</summary>
    public List<int> GetDeletList(int index)
    {
        var list = new List<int>();
        FillDeleteList(list, index);
        return list;
    }

    /// <summary>Appends the cell, then visits left, right, down, up, recursing into equal neighbours.</summary>
    public void FillDeleteList(List<int> list, int index)
    {
        if (list.Contains(index)) return;
        list.Add(index);
        int n = GetBlockNumber(index);
        Visit(list, GetBlockLeftIndex(index), n);
        Visit(list, GetBlockRightIndex(index), n);
        Visit(list, GetBlockDownIdx(index), n);
        Visit(list, GetBlockUpIndex(index), n);
    }

    private void Visit(List<int> list, int neighbour, int number)
    {
        if (neighbour >= 0 && GetBlockNumber(neighbour) == number) FillDeleteList(list, neighbour);
    }

    private int GroupSize(int index)
    {
        _scan.Clear();
        FillDeleteList(_scan, index);
        return _scan.Count;
    }

    // ---- a drop, merges and chains ---------------------------------------------------------------------

    /// <summary>After a drop on the cell: an emptied cell falls at once, otherwise its group is checked.</summary>
    public void Delete(int index)
    {
        if (GetBlockNumber(index) == 0)
        {
            Down();
            return;
        }
        Delete(GetDeletList(index), index);
    }

    /// <summary>Merges a group of three or more into the target cell, which gains 1; smaller groups only save.</summary>
    public void Delete(List<int> list, int index)
    {
        if (list.Count < 3)
        {
            SaveGame();
            return;
        }
        IsPlaying = true;
        AddBlockNumber(index, 1);

        var achieve = AchiveData.Instance;
        var task = TaskData.Instance;
        var gm = GM.Instance;
        for (int i = 0; i < list.Count; i++)
        {
            int cell = list[i];
            int n = GetBlockNumber(cell);
            if (cell == index)
            {
                if (task.Get(TaskMaxNumber).value < n) task.Add(TaskMaxNumber, n, false);
                int old = achieve.Get(AchieveMaxNumber).value;
                if (old < n)
                {
                    LogUtil.Debug("Achieve:" + n + "," + old);
                    achieve.Add(AchieveMaxNumber, n, false);
                    if (n > 5) DoCompMaxNumber?.Invoke(n);
                }
                continue;
            }
            AddScore(n);
            gm.AddExp(n);
            achieve.Add(AchieveMerge, 1, true);
            task.Add(TaskMerge, 1, true);
            SetBlockNumber(cell, 0);
        }

        RandomHeart(index);
        SaveGame();
        DoDeleteHandle?.Invoke(list, index);
    }

    /// <summary>Scores a removed block: ten times its number, raising the best score when passed.</summary>
    public void AddScore(int number)
    {
        Score += number * 10;
        if (Score <= MaxScore) return;
        MaxScore = Score;
        AchiveData.Instance.Add(AchieveBestScore, MaxScore, false);
        GM.Instance.SaveScoreRecord(GAME_ID, MaxScore);
    }

    /// <summary>Gravity column by column, then random 1..5 into the empty cells from the lowest up. Saves.</summary>
    public void Down()
    {
        var drops = new List<sDropData>();
        var refills = new List<int>();
        CloseGaps(drops, refills);
        SaveGame();
        DoDropHandle?.Invoke(drops, refills);
    }

    private void CloseGaps(List<sDropData>? drops, List<int>? refills)
    {
        var rnd = Engine.Instance.Random;
        for (int c = 0; c < MAP_COL; c++)
        {
            int k = 0;
            for (int r = 0; r < MAP_ROW; r++)
            {
                if (Map[r, c] == 0) continue;
                if (r != k)
                {
                    Map[k, c] = Map[r, c];
                    Map[r, c] = 0;
                    drops?.Add(new sDropData(GetBlockIndex(r, c), GetBlockIndex(k, c)));
                }
                k++;
            }
            for (int r = k; r < MAP_ROW; r++)
            {
                Map[r, c] = rnd.Range(1, MAX_RANDOM_BLOCK_NUMBER);
                refills?.Add(GetBlockIndex(r, c));
            }
        }
    }

    // A game saved in the middle of a merge or a prop comes back with holes; close them as the fall would have.
    private void FillHoles()
    {
        for (int i = 0; i < CellCount; i++)
        {
            if (GetBlockNumber(i) != 0) continue;
            CloseGaps(null, null);
            return;
        }
    }

    /// <summary>
    /// The next chain merge: the first cell from index 24 down whose group has three or more members becomes the
    /// target, so the merge lands on the highest, rightmost member. With no group the pending heart is used.
    /// </summary>
    public void AutoDelete()
    {
        for (int i = CellCount - 1; i >= 0; i--)
        {
            // empty cells are holes, not a group of equal blocks
            if (GetBlockNumber(i) == 0) continue;
            _scan.Clear();
            FillDeleteList(_scan, i);
            if (_scan.Count < 3) continue;
            Delete(new List<int>(_scan), i);
            return;
        }
        UseHeart();
    }

    /// <summary>Maybe leaves a heart at the merged cell; at most one waits at a time.</summary>
    public void RandomHeart(int index)
    {
        if (HeartIndex != -1) return;
        if (Engine.Instance.Random.Value() > HEART_RANDOM_PR) return;
        HeartIndex = index;
        OnRandomHeartHandle?.Invoke();
    }

    /// <summary>
    /// Gives the pending heart's +1 to the smallest block. The heart stays pending until the board has shown it and
    /// clears it.
    /// </summary>
    public void UseHeart()
    {
        if (HeartIndex == -1) return;
        int target = GetMinNumberBlockIndex();
        AddBlockNumber(target, 1);
        // the +1 is part of the board from now on, so it must survive a restart too
        SaveGame();
        OnUseHeartHandle?.Invoke(target);
    }

    // ---- props --------------------------------------------------------------------------------------------

    /// <summary>
    /// Charges the selected prop and empties the cells it hits: bomb the clicked cell, hammer its row and column,
    /// star every block with the clicked number. Returns the emptied cells; the board then lets the columns fall.
    /// </summary>
    public List<int> GetPropEffectBlockList(int index)
    {
        var list = new List<int>();
        int prop = CurPropId;
        if (prop < 1 || prop > Constant.COMMON_CONFIG_PROP.Length || index < 0 || index >= CellCount) return list;

        var gm = GM.Instance;
        int price = Constant.COMMON_CONFIG_PROP[prop - 1];
        // the board refuses an unaffordable prop when it is picked; never let the purse go negative here either
        if (!gm.IsFullDiamond(price)) return list;
        gm.ConsumeDiamond(price);

        int row = GetBlockRow(index), col = GetBlockCol(index);
        switch (prop)
        {
            case 1:
                list.Add(index);
                AudioManager.Instance.PlayEffect(AudioEffectType.ItemBomb);
                break;
            case 2:
                for (int c = 0; c < MAP_COL; c++) list.Add(GetBlockIndex(row, c));
                for (int r = 0; r < MAP_ROW; r++)
                    if (r != row) list.Add(GetBlockIndex(r, col));
                AudioManager.Instance.PlayEffect(AudioEffectType.ItemHammer);
                break;
            default:
                int number = Map[row, col];
                for (int r = 0; r < MAP_ROW; r++)
                    for (int c = 0; c < MAP_COL; c++)
                        if (Map[r, c] == number) list.Add(GetBlockIndex(r, c));
                AudioManager.Instance.PlayEffect(AudioEffectType.ItemStar);
                break;
        }
        for (int i = 0; i < list.Count; i++) SetBlockNumber(list[i], 0);

        AchiveData.Instance.Add(AchieveProp, 1, true);
        SaveGame();
        return list;
    }

    // ---- revive -------------------------------------------------------------------------------------------

    /// <summary>
    /// Continues a finished game: the saved game is ours again and the slots are refilled with random values.
    /// A paid revive doubles the next price up to the cap (the caller has charged the current price already);
    /// a video revive leaves the price alone.
    /// </summary>
    public void Revive(bool paid)
    {
        if (paid) ReviveCost = Math.Min(2 * ReviveCost, MAX_REVIVE_COST);
        GM.Instance.SetSavedGameID(GAME_ID);
        FillBlood(false);
        DoFillLife?.Invoke();
    }

    // ---- saving ---------------------------------------------------------------------------------------------

    /// <summary>Board as 25 comma-separated numbers in index order, blood as 5, and the score.</summary>
    public void SaveGame()
    {
        var gm = GM.Instance;
        gm.SaveGame(GetMapString(), GetBloodString(), Constant.KEEP_POSITION, Constant.KEEP_POSITION);
        gm.SetSavedScore(GAME_ID, Score);
    }

    public string GetMapString()
    {
        _text.Clear();
        for (int i = 0; i < CellCount; i++)
        {
            if (i > 0) _text.Append(',');
            _text.Append(GetBlockNumber(i).ToString(CultureInfo.InvariantCulture));
        }
        return _text.ToString();
    }

    public string GetBloodString()
    {
        _text.Clear();
        for (int i = 0; i < BLOOD_COUNT; i++)
        {
            if (i > 0) _text.Append(',');
            _text.Append(BloodList[i].ToString(CultureInfo.InvariantCulture));
        }
        return _text.ToString();
    }

    /// <summary>Board then blood slots; false when either stored string is unusable (the game is then not resumed).</summary>
    public bool LoadSavedData() => LoadSavedMap() && LoadSavedBlood();

    /// <summary>Reads the first 25 fields of the stored board; false, leaving the board as it was, when it is unusable.</summary>
    public bool LoadSavedMap()
    {
        Span<int> cells = stackalloc int[CellCount];
        if (!TryParseFields(GM.Instance.GetSavedGameMap(), cells)) return false;
        for (int i = 0; i < CellCount; i++)
            if (cells[i] < 0) return false; // blocks are never negative; such a board was not written by us
        for (int i = 0; i < CellCount; i++) SetBlockNumber(i, cells[i]);
        return true;
    }

    /// <summary>Reads the first 5 fields of the stored blood slots; false, leaving the slots as they were, when unusable.</summary>
    public bool LoadSavedBlood()
    {
        Span<int> slots = stackalloc int[BLOOD_COUNT];
        if (!TryParseFields(GM.Instance.GetSavedLife(), slots)) return false;
        // keep the filled slots a prefix, so slot 0 always holds the next value while any is left
        InitBlood();
        int k = 0;
        for (int i = 0; i < BLOOD_COUNT; i++)
            if (slots[i] != 0) BloodList[k++] = slots[i];
        return true;
    }

    private static bool TryParseFields(string? text, Span<int> into)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var rest = text.AsSpan();
        for (int i = 0; i < into.Length; i++)
        {
            int comma = rest.IndexOf(',');
            var field = comma < 0 ? rest : rest[..comma];
            if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out into[i])) return false;
            if (comma < 0)
            {
                if (i < into.Length - 1) return false;
                rest = ReadOnlySpan<char>.Empty;
            }
            else rest = rest[(comma + 1)..];
        }
        return true;
    }
}
