using Quillet.Bridges;
using Quillet.Games.Common;
using Quillet.Games.MergeGrid;
using Quillet.Platform;

namespace Quillet.Games.ColumnDrop;

/// <summary>
/// Game 002's model: the board of <see cref="ColumnDropRules"/> with the game around it — current number, score,
/// experience, achievements and tasks, the coin, the revive price and the saved game. Each operation is one step;
/// the board animates it and calls the next one. Nothing here touches a view.
/// </summary>
public sealed partial class M002
{
    public const int MAP_ROW = ColumnDropRules.Rows;
    public const int MAP_COL = ColumnDropRules.Cols;
    public const int BLOOD_COUNT = ColumnDropRules.BloodCount;
    public const float COIN_RANDOM_PR = ColumnDropRules.CoinChance;

    public const int GAME_ID = 2;
    public const string LEVEL_NAME = "Game002";
    public const int START_REVIVE_COST = RevivePrices.Start;
    /// <summary>A new best number from here up is announced on the board.</summary>
    public const int NEW_NUMBER_ABOVE = 64;
    /// <summary>The current number while the guide runs.</summary>
    public const int GUIDE_NUMBER = 2;

    // achievement types and daily tasks this game reports
    private const int AchieveMerge = 2;
    private const int AchieveBestScore = 5;
    private const int AchieveMaxNumber = 6;
    private const int TaskMerge = 100101;
    private const int TaskMaxNumber = 100104;

    private static M002? s_instance;

    static M002()
    {
        Engine.Resetting += () => s_instance = null;
    }

    public static M002? GetInstance() => s_instance;

    public ColumnDropRules Rules { get; } = new();

    /// <summary>Five entries of which entry 2 holds the current number.</summary>
    public int[] BloodList => Rules.Blood;

    public int CoinIndex { get => Rules.CoinIndex; set => Rules.CoinIndex = value; }
    public bool IsPlaying { get; set; }
    public bool IsStart { get; set; }
    public bool IsPuase { get; set; }
    public bool IsGameOver { get; set; }
    public int Score { get; set; }
    public int MaxScore { get; set; }
    public bool IsFinishGuide { get; set; }
    public int ReviveCost { get; set; } = START_REVIVE_COST;

    // raised by the screens around the board (revive paths, the game list's pause button), so they are open lists
    public Action? DoRevive;
    public Action? OnPauseHandle;

    public event Action? OnRandomCoinHandle;
    public event Action? DoRefreshHandle;
    public event Action<List<int>, int>? DoDeleteHandle;
    public event Action<List<sDropData>, List<int>>? DoDropHandle;
    public event Action? DoNullDelete;
    public event Action<int>? DoCompMaxNumber;

    private readonly List<int> _removed = new(ColumnDropRules.CellCount);

    /// <summary>Creation: resumes game 2's sound saved game once the guide is done, else starts an empty board.</summary>
    public M002()
    {
        s_instance = this;
        var gm = GM.Instance;
        ReviveCost = START_REVIVE_COST;
        // the score key is read before the branch; a board that is not resumed starts from 0
        Score = gm.GetSavedScore(GAME_ID);
        MaxScore = gm.GetScoreRecord(GAME_ID);
        IsFinishGuide = !string.IsNullOrEmpty(PrefsManager.GetLocalDataGuideGame201());
        InitMap();
        CoinIndex = -1;

        // the board, life and score keys are shared with other games: only our own sound save is resumed
        bool resumed = gm.GameId == GAME_ID && IsFinishGuide && LoadLocal();
        if (!resumed)
        {
            Score = 0;
            InitMap();
            InitNewGame();
            InitBlood();
            AddBlood();
        }
        SaveGame();
        gm.SetSavedGameID(GAME_ID);
    }

    // ---- new game -------------------------------------------------------------------------------------

    public void StartNewGame()
    {
        var gm = GM.Instance;
        ReviveCost = START_REVIVE_COST;
        gm.SetSavedGameID(GAME_ID);
        IsGameOver = false;
        IsStart = false;
        IsPuase = false;
        IsPlaying = false;
        IsFinishGuide = !string.IsNullOrEmpty(PrefsManager.GetLocalDataGuideGame201());
        CoinIndex = -1;
        Score = 0;
        MaxScore = gm.GetScoreRecord(GAME_ID);
        InitMap();
        InitNewGame();
        InitBlood();
        AddBlood();
        SaveGame();
        DoRefreshHandle?.Invoke();
        AnalysisManager.Instance.StartLevel(LEVEL_NAME);
    }

    public void InitMap() => Rules.Clear();

    public void InitBlood() => Array.Clear(Rules.Blood);

    /// <summary>A new board starts at the top: the stored board position goes back to (0, 0).</summary>
    public void InitNewGame() => GM.Instance.SaveGame("", "", 0, 0);

    // ---- current number -------------------------------------------------------------------------------

    /// <summary>The next current number: 2 while the guide runs, else a weighted draw.</summary>
    public void AddBlood() => Rules.Current = IsFinishGuide ? GetNewBloodNumber() : GUIDE_NUMBER;

    /// <summary>The current number; it stays in place.</summary>
    public int GetBlood() => Rules.Current;

    public int GetNewBloodNumber() => ColumnDropRules.NonZeroDraw(BloodTable(), Engine.Instance.Random);

    public int RandomBlood() => ColumnDropRules.WeightedDraw(BloodTable(), Engine.Instance.Random);

    private static List<(int Number, int Percent)> BloodTable()
    {
        var rows = Configs.TLifes2;
        var table = new List<(int, int)>(rows.Count);
        foreach (var row in rows.Values) table.Add((row.Number, row.Percent));
        return table;
    }

    // ---- cells --------------------------------------------------------------------------------------

    public static int GetIndex(int row, int col) => ColumnDropRules.Index(row, col);
    public static int GetRow(int index) => ColumnDropRules.RowOf(index);
    public static int GetCol(int index) => ColumnDropRules.ColOf(index);
    public static int GetLeftIdx(int index) => ColumnDropRules.LeftOf(index);
    public static int GetRightIdx(int index) => ColumnDropRules.RightOf(index);
    public static int GetUpIdx(int index) => ColumnDropRules.UpOf(index);
    public static int GetDownIdx(int index) => ColumnDropRules.DownOf(index);

    public int GetNumber(int index) => Rules.Get(index);
    public int GetNumber(int row, int col) => Rules.Get(row, col);
    public void SetNumber(int index, int value) => Rules.Set(index, value);
    public void SetNumber(int row, int col, int value) => Rules.Set(row, col, value);

    /// <summary>Adds to a cell; a cell never goes below 0.</summary>
    public void AddNumber(int index, int value) => Rules.Set(index, Math.Max(0, Rules.Get(index) + value));
    public void AddNumber(int row, int col, int value) => AddNumber(GetIndex(row, col), value);

    public int GetMaxNumberInMap() => Rules.Largest();

    /// <summary>Lands the current number in the column; its row, or -1 for a full column (nothing changes).</summary>
    public int AddBlock(int col) => Rules.Land(col, GetBlood());

    // ---- merges -------------------------------------------------------------------------------------

    public List<int> GetDeletList(int idx)
    {
        var list = new List<int>();
        FillDeleteList(list, idx);
        return list;
    }

    public void FillDeleteList(List<int> list, int idx) => Rules.FillGroup(list, idx);

    /// <summary>After a landing: the landing cell's group is checked (an empty cell only closes gaps).</summary>
    public void Delete(int index)
    {
        if (GetNumber(index) <= 0)
        {
            Down();
            return;
        }
        Delete(GetDeletList(index), index);
    }

    /// <summary>Merges a group of two or more into the target; a lone block only saves and says so.</summary>
    public void Delete(List<int> list, int index)
    {
        if (list.Count < 2)
        {
            SaveGame();
            DoNullDelete?.Invoke();
            return;
        }
        IsPlaying = true;
        _removed.Clear();
        int n = Rules.Merge(list, index, _removed);

        var achieve = AchiveData.Instance;
        var task = TaskData.Instance;
        if (task.Get(TaskMaxNumber).value < n) task.Add(TaskMaxNumber, n, false);
        if (achieve.Get(AchieveMaxNumber).value < n)
        {
            achieve.Add(AchieveMaxNumber, n, false);
            if (n > NEW_NUMBER_ABOVE) DoCompMaxNumber?.Invoke(n);
        }
        var gm = GM.Instance;
        foreach (int removed in _removed)
        {
            int log = ColumnDropRules.Log2(removed);
            AddScore(log);
            gm.AddExp(ColumnDropRules.ExpOf(removed));
            achieve.Add(AchieveMerge, 1, true);
            task.Add(TaskMerge, 1, true);
        }
        SaveGame();
        DoDeleteHandle?.Invoke(list, index);
    }

    /// <summary>Adds ten times <paramref name="number"/> (log2 of a removed block) and raises the best score when passed.</summary>
    public void AddScore(int number)
    {
        Score += number * 10;
        if (Score <= MaxScore) return;
        MaxScore = Score;
        AchiveData.Instance.Add(AchieveBestScore, MaxScore, false);
        GM.Instance.SaveScoreRecord(GAME_ID, MaxScore);
    }

    /// <summary>Closes the gaps upwards; nothing is refilled. Saves.</summary>
    public void Down()
    {
        var drops = new List<sDropData>();
        Rules.CloseGaps(drops);
        SaveGame();
        DoDropHandle?.Invoke(drops, new List<int>());
    }

    /// <summary>The next chain merge (highest row, rightmost member as target), or the coin chance when none is left.</summary>
    public void AutoDelete()
    {
        var group = new List<int>();
        int target = Rules.FindChain(group);
        if (target >= 0)
        {
            Delete(group, target);
            return;
        }
        RandomCoinPosition();
    }

    /// <summary>The coin chance at the end of a chain; a placed coin is saved with the board it waits on.</summary>
    public void RandomCoinPosition()
    {
        if (!Rules.PlaceCoin(Engine.Instance.Random)) return;
        SaveGame();
        OnRandomCoinHandle?.Invoke();
    }

    /// <summary>
    /// A shot landed on the coin: it is gone from the board and its diamond is paid, before the landing's merge check
    /// saves the board, so the payment and the board without the coin reach the store together. False for any other cell.
    /// </summary>
    public bool TakeCoin(int index)
    {
        if (!Rules.TakeCoin(index)) return false;
        GM.Instance.AddDiamond(1, true);
        return true;
    }

    // ---- revive -------------------------------------------------------------------------------------

    /// <summary>Clears the row of <paramref name="idx"/> and the two above it, for a revive. Saves.</summary>
    public List<int> UseProp(int idx, int id)
    {
        var list = Rules.ClearRows(idx >= 0 && idx < ColumnDropRules.CellCount ? GetRow(idx) : -1);
        SaveGame();
        return list;
    }

    public void FinishGuide()
    {
        IsFinishGuide = true;
        PrefsManager.SetLocalDataGuideGame201(Constant.GUIDE_FINISHED);
    }

    // ---- saving ---------------------------------------------------------------------------------------

    /// <summary>
    /// Board (with the coin and the revive price after its cells while there are any) and current number through the
    /// profile (the position keys stay), and the score.
    /// </summary>
    public void SaveGame()
    {
        var gm = GM.Instance;
        gm.SaveGame(Rules.MapString(ReviveCost), Rules.BloodString(), Constant.KEEP_POSITION, Constant.KEEP_POSITION);
        gm.SetSavedScore(GAME_ID, Score);
    }

    public void LoadLocalMap() => LoadLocal();
    public void LoadLocalBlood() => LoadLocal();

    /// <summary>
    /// Restores board, coin, revive price and current number together; false (nothing changed) for a save this game
    /// cannot have made.
    /// </summary>
    public bool LoadLocal()
    {
        if (!Rules.TryLoad(GM.Instance.GetSavedGameMap(), GM.Instance.GetSavedLife())) return false;
        ReviveCost = Rules.SavedReviveCost;
        return true;
    }
}
