using System.Globalization;
using Quillet.Bridges;
using Quillet.Games.Common;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>
/// Game 001's model: the merge grid's rules (<see cref="MergeGridRules"/>) with the score, heart bonus, props and
/// revive price around them, the profile, achievements and sounds they report to, and the hooks the board listens
/// to. Each operation is one small step; the board animates it and calls the next one. The running game is saved
/// after every step. Nothing here touches a view.
/// </summary>
public sealed partial class M001
{
    public const int MAP_ROW = MergeGridRules.Rows;
    public const int MAP_COL = MergeGridRules.Cols;
    public const int BLOOD_COUNT = MergeGridRules.BloodCount;
    public const int MAX_RANDOM_BLOCK_NUMBER = MergeGridRules.MaxRandomBlock;
    public const float HEART_RANDOM_PR = 0.03f;

    /// <summary>Price of the first paid revive; it doubles after each one up to <see cref="MAX_REVIVE_COST"/>.</summary>
    public const int START_REVIVE_COST = RevivePrices.Start;
    public const int MAX_REVIVE_COST = RevivePrices.Max;

    public const int GAME_ID = 1;
    public const string LEVEL_NAME = "Game001";

    // achievement types and daily tasks this game reports
    private const int AchieveMerge = 2;
    private const int AchieveMaxNumber = 3;
    private const int AchieveProp = 4;
    private const int AchieveBestScore = 5;
    private const int TaskMerge = 100101;
    private const int TaskMaxNumber = 100103;

    private const int CellCount = MergeGridRules.CellCount;

    private static M001? s_instance;

    static M001()
    {
        Engine.Resetting += () => s_instance = null;
    }

    public static M001? GetInstance() => s_instance;

    private readonly MergeGridRules _rules = new() { Lifes = Configs.TLifes.Values };

    /// <summary>The rules this model plays by: board, slots and every decision, without profile or sound.</summary>
    public MergeGridRules Rules => _rules;

    /// <summary>The board by (row, col); row 0 is the bottom row. 0 only between a removal and its refill.</summary>
    public int[,] Map => _rules.Map;

    /// <summary>The five blood slots; filled slots form a prefix, 0 is empty.</summary>
    public int[] BloodList => _rules.Blood;

    public int Score { get; set; }
    public int MaxScore { get; set; }
    public int HeartIndex { get; set; } = -1;
    public bool IsFinishGuide { get; set; }
    public bool IsPlaying { get; set; }
    public int CurPropId { get; set; }
    public int ReviveCost { get; set; } = START_REVIVE_COST;

    /// <summary>True when the game was resumed from the store rather than started anew.</summary>
    public bool IsResumed { get; private set; }

    /// <summary>
    /// The cell of a drop that is taken but whose merge check (<see cref="Delete(int)"/> at the landing) has not run
    /// yet, or -1. Saved with the board, so a game that ends in between resumes with the drop and runs the check.
    /// </summary>
    public int PendingDrop { get; private set; } = -1;

    // the pending heart's +1 is on the board (and saved) while the board still shows it going there
    private bool _heartUsed;

    // the blood slot a merge filled, until the board shows the new value
    private int _addedBloodSlot = -1;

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

    private static IRandomSource Random => Engine.Instance.Random;

    /// <summary>Creation: the single instance from now on; resumes the saved game when there is a sound one.</summary>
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
        if (gm.GameId == GAME_ID)
        {
            InitBlood();
            IsResumed = LoadSavedData();
            // a game saved in the middle of a merge or a prop comes back with holes; close them as the fall would
            // have. A drop that emptied its cell lands on the fall too, so its check is done with it
            if (IsResumed && _rules.HasHoles())
            {
                _rules.Fall(Random);
                PendingDrop = -1;
            }
        }
        if (!IsResumed)
        {
            Score = 0;
            PendingDrop = -1;
            ReviveCost = START_REVIVE_COST;
            HeartIndex = -1;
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
        _heartUsed = false;
        // a new game starts with every lock open, whatever the last one was doing when it was left
        IsPlaying = false;
        CurPropId = 0;
        IsResumed = false;
        PendingDrop = -1;
        _addedBloodSlot = -1;
        InitMap();
        InitNewGame();
        FillBlood(true);
        SaveGame();
        DoRefreshHandle?.Invoke();
        AnalysisManager.Instance.StartLevel(LEVEL_NAME);
    }

    public void InitMap() => _rules.ClearMap();

    public void InitBlood() => _rules.ClearBlood();

    /// <summary>A random board without any starting group of three, or the guide board while the guide is open.</summary>
    public void InitNewGame() => _rules.NewBoard(guide: !IsFinishGuide, Random);

    /// <summary>Draws 1..5 for the cell, again while it would close a group of three with the cells set so far.</summary>
    public void SetRandomBlockNumber(int row, int col) => _rules.SetRandom(row, col, Random);

    // ---- blood --------------------------------------------------------------------------------------

    /// <summary>One weighted draw from the life table; may be 0. An empty table gives 1.</summary>
    public int RandomBlood() => _rules.RandomBlood(Random);

    /// <summary>A draw that is never 0.</summary>
    public int GetNewBloodNumber() => _rules.NewBloodNumber(Random);

    /// <summary>Refills every slot: five +1 for a new game, random values for a revive. Saves.</summary>
    public void FillBlood(bool isNewGame)
    {
        _rules.FillBlood(isNewGame, Random);
        SaveGame();
    }

    public int GetBloodNumber(int slot) => _rules.BloodAt(slot);

    /// <summary>Takes the value of slot 0 and shifts the rest left; 0 when every slot is empty.</summary>
    public int GetBlood() => _rules.TakeBlood();

    /// <summary>Puts a new value in the first empty slot and returns that slot, or -1 when all are full. No save.</summary>
    public int AddBlood() => _rules.AddBlood(Random);

    public bool IsGameOver() => _rules.IsOver();

    // ---- cells --------------------------------------------------------------------------------------

    public int GetBlockIndex(int row, int col) => MergeGridRules.Index(row, col);
    public int GetBlockRow(int index) => MergeGridRules.RowOf(index);
    public int GetBlockCol(int index) => MergeGridRules.ColOf(index);

    public int GetBlockLeftIndex(int index) => MergeGridRules.Left(index);
    public int GetBlockRightIndex(int index) => MergeGridRules.Right(index);
    public int GetBlockUpIndex(int index) => MergeGridRules.Up(index);
    public int GetBlockDownIdx(int index) => MergeGridRules.Down(index);

    public int GetBlockNumber(int row, int col) => Map[row, col];
    public int GetBlockNumber(int index) => _rules.Get(index);

    public void SetBlockNumber(int row, int col, int value) => Map[row, col] = value;
    public void SetBlockNumber(int index, int value) => _rules.Set(index, value);

    /// <summary>Adds to a cell; a block never goes below 0 (nor above the highest number a block can have).</summary>
    public void AddBlockNumber(int index, int value) => _rules.Add(index, value);

    public void AddBlockNumber(int row, int col, int value) => _rules.Add(GetBlockIndex(row, col), value);

    public int GetMaxNumberInMap() => _rules.MaxNumber();

    /// <summary>The heart's target: the first cell (bottom row first) with the smallest number; a 1 ends the scan.</summary>
    public int GetMinNumberBlockIndex() => _rules.MinNumberIndex();

    // ---- groups -------------------------------------------------------------------------------------

    /// <summary>The cell's connected group of equal numbers, in depth-first visiting order, starting with the cell.</summary>
    public List<int> GetDeletList(int index)
    {
        var list = new List<int>();
        FillDeleteList(list, index);
        return list;
    }

    /// <summary>Appends the cell, then visits left, right, down, up, recursing into equal neighbours.</summary>
    public void FillDeleteList(List<int> list, int index) => _rules.FillGroup(list, index);

    // ---- a drop, merges and chains ---------------------------------------------------------------------

    /// <summary>
    /// The player drops slot 0's value on a cell: the value is taken and added to the cell, and the game is saved at
    /// once with the drop marked as waiting for its merge check, which the landing runs (<see cref="Delete(int)"/>).
    /// So a game that ends during the flight resumes with the drop, never from the board before it. False, nothing
    /// changed, when no value is left or the cell is off the board.
    /// </summary>
    public bool TakeDrop(int index)
    {
        if (index < 0 || index >= CellCount || GetBloodNumber(0) == 0) return false;
        // the state the drop starts from, for the log: a drop can be followed from the log and the saved board
        string before = GetMapString() + "|" + GetBloodString() + "|" + Score.ToString(CultureInfo.InvariantCulture);
        int value = GetBlood();
        AddBlockNumber(index, value);
        PendingDrop = index;
        SaveGame();
        LogUtil.Debug("G001 drop " + value.ToString(CultureInfo.InvariantCulture) + " on cell "
            + index.ToString(CultureInfo.InvariantCulture) + " from " + before);
        return true;
    }

    /// <summary>After a drop on the cell: an emptied cell falls at once, otherwise its group is checked.</summary>
    public void Delete(int index)
    {
        // the drop's check runs now; both outcomes below save without the mark
        if (index == PendingDrop) PendingDrop = -1;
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
        var outcome = _rules.Merge(list, index);
        if (!outcome.Merged)
        {
            SaveGame();
            return;
        }
        IsPlaying = true;

        var task = TaskData.Instance;
        int n = outcome.TargetNumber;
        if (task.Get(TaskMaxNumber).value < n) task.Add(TaskMaxNumber, n, false);
        var achieve = AchiveData.Instance;
        int old = achieve.Get(AchieveMaxNumber).value;
        if (old < n)
        {
            LogUtil.Debug("Achieve:" + n + "," + old);
            achieve.Add(AchieveMaxNumber, n, false);
            if (n > 5) DoCompMaxNumber?.Invoke(n);
        }

        var gm = GM.Instance;
        foreach (int removed in outcome.RemovedNumbers)
        {
            AddScore(removed);
            gm.AddExp(removed);
            achieve.Add(AchieveMerge, 1, true);
            task.Add(TaskMerge, 1, true);
        }

        RandomHeart(index);
        // the new value a merge earns is saved with the merge: a game that ends while the blocks walk in keeps it.
        // The board shows it once they are in (TakeAddedBlood)
        _addedBloodSlot = AddBlood();
        SaveGame();
        DoDeleteHandle?.Invoke(list, index);
    }

    /// <summary>The blood slot the last merge filled (-1 for none, all slots being full), once: the board shows it.</summary>
    public int TakeAddedBlood()
    {
        int slot = _addedBloodSlot;
        _addedBloodSlot = -1;
        return slot;
    }

    /// <summary>Scores a removed block: ten times its number, raising the best score when passed.</summary>
    public void AddScore(int number)
    {
        Score = Saturating.Add(Score, Saturating.Multiply(number, 10));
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
        _rules.Fall(Random, drops, refills);
        SaveGame();
        DoDropHandle?.Invoke(drops, refills);
    }

    /// <summary>
    /// The next chain merge: the first cell from index 24 down whose group has three or more members becomes the
    /// target, so the merge lands on the highest, rightmost member. With no group the pending heart is used.
    /// </summary>
    public void AutoDelete()
    {
        int target = _rules.NextChain(_scan);
        if (target >= 0) Delete(new List<int>(_scan), target);
        else UseHeart();
    }

    /// <summary>True when some group of three or more waits to merge (a resumed board may hold one).</summary>
    public bool HasChain() => _rules.NextChain(_scan) >= 0;

    /// <summary>Maybe leaves a heart at the merged cell; at most one waits at a time.</summary>
    public void RandomHeart(int index)
    {
        if (HeartIndex != -1) return;
        if (Random.Value() > HEART_RANDOM_PR) return;
        HeartIndex = index;
        _heartUsed = false;
        OnRandomHeartHandle?.Invoke();
    }

    /// <summary>
    /// Gives the pending heart's +1 to the smallest block. The heart stays pending until the board has shown it and
    /// clears it, but it is saved as used: a game that ends meanwhile resumes with the +1 and no heart.
    /// </summary>
    public void UseHeart()
    {
        if (HeartIndex == -1 || _heartUsed) return;
        _heartUsed = true;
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
        int prop = CurPropId;
        if (prop < 1 || prop > Constant.COMMON_CONFIG_PROP.Length || index < 0 || index >= CellCount) return new List<int>();

        var gm = GM.Instance;
        int price = Constant.COMMON_CONFIG_PROP[prop - 1];
        // the board refuses an unaffordable prop when it is picked; never let the purse go negative here either
        if (!gm.IsFullDiamond(price)) return new List<int>();
        gm.ConsumeDiamond(price);

        var list = _rules.ApplyProp(prop, index);
        AudioManager.Instance.PlayEffect(prop switch
        {
            1 => AudioEffectType.ItemBomb,
            2 => AudioEffectType.ItemHammer,
            _ => AudioEffectType.ItemStar,
        });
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

    /// <summary>
    /// Board as 25 comma-separated numbers in index order (then, while any differs from a fresh game's, the cell of a
    /// drop waiting for its merge check, the revive price and the cell of a heart not used yet), blood as 5, and the score.
    /// </summary>
    public void SaveGame()
    {
        var gm = GM.Instance;
        var extras = new MergeGridExtras(PendingDrop, ReviveCost, _heartUsed ? -1 : HeartIndex);
        gm.SaveGame(_rules.MapText(extras), GetBloodString(), Constant.KEEP_POSITION, Constant.KEEP_POSITION);
        gm.SetSavedScore(GAME_ID, Score);
    }

    public string GetMapString() => _rules.MapText();

    public string GetBloodString() => _rules.BloodText();

    /// <summary>Board then blood slots; false when either stored string is unusable (the game is then not resumed).</summary>
    public bool LoadSavedData() => LoadSavedMap() && LoadSavedBlood();

    /// <summary>
    /// Reads the 25 cells of the stored board and what follows them: the drop waiting for its check, the revive
    /// price and the heart not used yet; false, leaving the board as it was, when any of it is unusable.
    /// </summary>
    public bool LoadSavedMap()
    {
        var text = GM.Instance.GetSavedGameMap();
        if (!MergeGridRules.TryReadExtras(text, out var extras) || !_rules.TryLoadMap(text)) return false;
        PendingDrop = extras.PendingDrop;
        ReviveCost = extras.ReviveCost;
        HeartIndex = extras.Heart;
        _heartUsed = false;
        return true;
    }

    /// <summary>Reads the first 5 fields of the stored blood slots; false, leaving the slots as they were, when unusable.</summary>
    public bool LoadSavedBlood() => _rules.TryLoadBlood(GM.Instance.GetSavedLife());
}
