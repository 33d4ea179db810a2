using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.SlideMerge;

/// <summary>
/// Game 004, the slide merge board: holds the board, reads swipes (and arrow keys / WASD on the desktop), plays the
/// moves with their tile animations, keeps score and record, saves the map after every swipe and opens the
/// game-over and win panels. One instance at a time, reachable as <see cref="Instance"/>.
/// </summary>
public sealed class G004 : Behaviour
{
    public const int GameId = 4;
    public const string LevelName = "Game004";
    public const float Min_InputLength = SwipeDetector.MinInputLength;
    public const int FirstWinNum = 2048;

    public static G004? Instance { get; private set; }

    public int CurrentMode;
    public int Map_Row = 4;
    public int Map_Col = 4;
    public G00401?[,] Numbers = new G00401?[4, 4];
    public int Score;
    public int MaxScore;
    public int winNum = FirstWinNum;
    public bool IsFinishGuide;
    public float CellWidth;
    public float CellHeight;
    public float gameBoxWidth;
    public Vector2 inputDownPos;
    public Vector2 inputUpPos;
    /// <summary>Tile colours by power of two (entry 0 for 2).</summary>
    public Color[] numberColors = SlideMergeViews.TileColors;
    public readonly List<SceneObject> boardList = new();

    // scene parts, set by the board's builder
    public SceneObject gameBox = null!;
    public GridLayout grid = null!;
    public SceneObject numberLayer = null!;
    public SceneObject guide = null!;
    public Label txt_score = null!;
    public Label txt_best = null!;
    public Image button_ad = null!;
    public Button btn_ad = null!;
    public Image boardPlate = null!;

    private readonly SlideMergeRules _rules = new();
    private bool _pressed;
    private int _undoScore;
    private Tween? _guideTween;
    private Action<Key>? _keyHandler;

    /// <summary>The board's rules and cells (row 0 at the bottom).</summary>
    public SlideMergeRules Rules => _rules;

    /// <summary>Tile value of a cell; 0 = empty.</summary>
    public int[,] Map
    {
        get
        {
            var m = new int[Map_Row, Map_Col];
            for (int r = 0; r < Map_Row; r++) for (int c = 0; c < Map_Col; c++) m[r, c] = _rules.Get(r, c);
            return m;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        gameBoxWidth = gameBox.Size.X;
    }

    protected override void OnEnable()
    {
        _keyHandler ??= OnKey;
        Engine.Instance.KeyPressed += _keyHandler;
        GlobalEventHandle.OnVideoLoaded += RefreshAdStatus;
        GlobalEventHandle.DoTransiformSkin += ApplySkin;
        ApplySkin();
        RefreshAdStatus();
    }

    protected override void OnDisable()
    {
        if (_keyHandler != null) Engine.Instance.KeyPressed -= _keyHandler;
        GlobalEventHandle.OnVideoLoaded -= RefreshAdStatus;
        GlobalEventHandle.DoTransiformSkin -= ApplySkin;
        _pressed = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- set-up ----

    /// <summary>Sets the board up for a mode (2: 5 x 5, others 4 x 4) and resumes the saved game or starts a new one.</summary>
    public void Init(int mode)
    {
        CurrentMode = mode;
        ClearVisuals();
        foreach (var cell in boardList)
        {
            // hidden at once so the grid lays out only the new cells this frame
            cell.SetActive(false);
            SceneObject.Destroy(cell);
        }
        boardList.Clear();

        int size;
        if (mode == 2)
        {
            size = 5;
            IsFinishGuide = PrefsManager.GetGuide402().Length > 0;
        }
        else
        {
            size = 4;
            if (mode == 1) IsFinishGuide = PrefsManager.GetGuide401().Length > 0;
        }
        InitConfig(size, size);

        var gm = GM.Instance;
        gm.SetSavedGameMode(GameId, mode);
        MaxScore = gm.GetScoreRecord(GameId);

        _rules.Resize(Map_Row, Map_Col);
        Numbers = new G00401?[Map_Row, Map_Col];
        for (int i = 0; i < Map_Row * Map_Col; i++) boardList.Add(SlideMergeViews.BuildCell(grid.Owner, i, CellWidth));
        grid.Rebuild();

        // only a saved game 004 of this size is resumed; anything else starts afresh
        if (!(gm.GameId == GameId && RestoreGame())) StartNewGame();
        SetGuide(!IsFinishGuide);
        txt_best.Text = NumberFormat.Score(MaxScore);
        RefreshAdStatus();
    }

    /// <summary>Tile size from the board width: tiles and 10-unit gaps fill it.</summary>
    public void InitConfig(int row, int col)
    {
        Map_Row = row;
        Map_Col = col;
        float w = gameBoxWidth > 0 ? gameBoxWidth : gameBox.Size.X;
        CellWidth = (w - (col * 10 + 10)) / col;
        CellHeight = (w - (row * 10 + 10)) / row;
        grid.CellSize = new Vector2(CellWidth, CellHeight);
        grid.Spacing = new Vector2(10, 10);
        grid.Columns = col;
        grid.PaddingTop = 10;
    }

    /// <summary>
    /// Puts the saved board back without the merge-result checks: no achievement step, no reward and no win panel
    /// for tiles the player made earlier. The next win is the power of two above the largest tile (at least 2048).
    /// </summary>
    private bool RestoreGame()
    {
        // an unreadable save, or one without a single tile (no swipe could ever add one), starts afresh
        if (!_rules.TryLoadMapText(GM.Instance.GetSavedGameMap()) || _rules.Largest() == 0) return false;
        for (int r = 0; r < Map_Row; r++)
        {
            for (int c = 0; c < Map_Col; c++)
            {
                int v = _rules.Get(r, c);
                if (v == 0) continue;
                var tile = CreateTile(r, c, v);
                tile.PlayMerge();
            }
        }
        // a win paid and then taken back by the undo keeps its target, which the board alone no longer implies
        winNum = Math.Max(SlideMergeRules.WinNumAbove(_rules.Largest()), _rules.SavedWinNum);
        // the running score is kept with the board; an older save without one starts the count at 0
        Score = Math.Max(0, GM.Instance.GetSavedScore(GameId));
        ShowScore(false);
        return true;
    }

    /// <summary>Clears the board and starts a fresh game.</summary>
    public void StartNewGame()
    {
        GM.Instance.SetSavedGameID(GameId);
        Score = 0;
        ShowScore(false);
        winNum = FirstWinNum;
        ClearVisuals();
        _rules.Clear();
        GenerateRandomNumber();
        GenerateRandomNumber();
        SaveGameMap();
        AnalysisManager.Instance.StartLevel(LevelName);
        RefreshAdStatus();
    }

    private void ClearVisuals()
    {
        _rules.Clear();
        for (int r = 0; r < Numbers.GetLength(0); r++)
            for (int c = 0; c < Numbers.GetLength(1); c++)
                Numbers[r, c] = null;
        // tiles still sliding away from a merge go too
        for (int i = numberLayer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(numberLayer.GetChild(i));
    }

    // ---- input ----

    public void OnMapPointDown(PointerEvent e)
    {
        _pressed = true;
        inputDownPos = gameBox.InverseTransformPoint(e.Position);
    }

    public void OnMapPointUp(PointerEvent e)
    {
        if (!_pressed) return;
        _pressed = false;
        inputUpPos = gameBox.InverseTransformPoint(e.Position);
        if (SwipeDetector.Evaluate(inputDownPos, inputUpPos) is MoveDirection d) Swipe(d);
    }

    private void OnKey(Key k)
    {
        // no moves under a dialog, or while the game is frozen behind an advert
        if (!IsActiveAndEnabled || DialogManager.Instance?.IsShow() == true || Engine.Instance.TimeScale == 0f) return;
        MoveDirection? d = k switch
        {
            Key.Left or Key.A => MoveDirection.Left,
            Key.Right or Key.D => MoveDirection.Right,
            Key.Up or Key.W => MoveDirection.Up,
            Key.Down or Key.S => MoveDirection.Down,
            _ => null,
        };
        if (d is MoveDirection dir) Swipe(dir);
    }

    /// <summary>A recognised swipe (or key): finishes the hint of this mode on first use, then plays the move.</summary>
    public void Swipe(MoveDirection direction)
    {
        if (!IsFinishGuide)
        {
            IsFinishGuide = true;
            if (CurrentMode == 2) PrefsManager.SetGuide402();
            else if (CurrentMode == 1) PrefsManager.SetGuide401();
            SetGuide(false);
        }
        MoveNumbers(direction);
    }

    // ---- moves ----

    public void MoveNumbers(MoveDirection direction)
    {
        AudioManager.Instance.PlayEffect(AudioEffectType.Button);
        int scoreBefore = Score;
        bool moved = RunMove(direction);
        if (moved)
        {
            _undoScore = scoreBefore;
            GenerateRandomNumber();
        }
        // the stored map always matches the board, so an undo after a game over has something to resume
        SaveGameMap();
        if (CheckGameOver())
        {
            ShowOverPanel();
            AnalysisManager.Instance.FailLevel(LevelName);
        }
        RefreshAdStatus();
    }

    public bool MoveLeft() => RunMove(MoveDirection.Left);
    public bool MoveRight() => RunMove(MoveDirection.Right);
    public bool MoveUp() => RunMove(MoveDirection.Up);
    public bool MoveDown() => RunMove(MoveDirection.Down);

    /// <summary>Slides the board, then replays each tile's part in scan order on the visuals.</summary>
    private bool RunMove(MoveDirection direction)
    {
        bool moved = _rules.Move(direction);
        var steps = _rules.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            var tile = Numbers[s.FromRow, s.FromCol];
            Numbers[s.FromRow, s.FromCol] = null;
            if (!s.Merged)
            {
                Numbers[s.ToRow, s.ToCol] = tile;
            }
            else
            {
                var last = Numbers[s.ToRow, s.ToCol];
                GenerateNumber(s.ToRow, s.ToCol, s.Value);
                AddScore(s.Value);
                if (last != null) last.isDisappear = true;
                if (tile != null) tile.isDisappear = true;
            }
            tile?.MoveToPosition(s.ToRow, s.ToCol);
        }
        // the merge sound climbs with the largest tile the move made (4 is step 1)
        int largest = 0;
        for (int i = 0; i < steps.Count; i++) if (steps[i].Merged) largest = Math.Max(largest, steps[i].Value);
        if (largest > 0) AudioManager.Instance.PlayMerge(System.Numerics.BitOperations.Log2((uint)largest) - 1);
        return moved;
    }

    /// <summary>A 2 or a 4 on a random empty cell, popping in. No checks run for random tiles.</summary>
    public void GenerateRandomNumber()
    {
        if (!_rules.SpawnRandom(Engine.Instance.Random, out int r, out int c, out int v)) return;
        CreateTile(r, c, v).PlayAppear();
    }

    /// <summary>A merge result on a cell, with the largest-tile counters and the win check.</summary>
    public void GenerateNumber(int row, int col, int number)
    {
        _rules.Set(row, col, number);
        CreateTile(row, col, number).PlayMerge();

        var achieve = AchiveData.Instance.Get(8);
        if (achieve.value < number) AchiveData.Instance.Add(8, number, false);
        var task = TaskData.Instance.Get(100107);
        if (task.value < number) TaskData.Instance.Add(100107, number, false);

        if (number == winNum)
        {
            winNum = winNum >= 1 << 30 ? int.MaxValue : winNum * 2;
            ShowWinPanel(number);
        }
    }

    private G00401 CreateTile(int row, int col, int number)
    {
        var tile = SlideMergeViews.BuildTile(numberLayer);
        tile.Init(row, col, number, CellWidth, CellHeight, GetNumberColor(number));
        Numbers[row, col] = tile;
        return tile;
    }

    public bool CheckGameOver() => _rules.CheckGameOver();

    public void AddScore(int socre)
    {
        Score = Saturating.Add(Score, socre);
        ShowScore(true);
        if (Score > MaxScore)
        {
            MaxScore = Score;
            GM.Instance.SaveScoreRecord(GameId, MaxScore);
            txt_best.Text = NumberFormat.Score(MaxScore);
        }
    }

    private void ShowScore(bool roll)
    {
        var counter = txt_score.Owner.GetComponent<OverlayNumber>();
        if (counter == null) { txt_score.Text = NumberFormat.Score(Score); return; }
        if (roll) counter.SetNum(Score);
        else if (Score == 0) counter.Reset();
        else counter.SetStartNumber(Score);
    }

    /// <summary>
    /// Stores the board, the win target it aims at and the running score together, so a resumed game carries on with
    /// all three (a win the move paid is in the same write).
    /// </summary>
    public void SaveGameMap()
    {
        GM.Instance.SaveGame(_rules.ToMapText(winNum), "", -9999999f, -9999999f);
        GM.Instance.SetSavedScore(GameId, Score);
    }

    // ---- lookups ----

    public int GetNumber(int row, int col) => _rules.Get(row, col);
    public void SetNumber(int row, int col, int number) => _rules.Set(row, col, number);
    public int GetNumberIndex(int row, int col) => _rules.Index(row, col);
    public int GetNumberRow(int index) => _rules.RowOf(index);
    public int GetNumberCol(int index) => _rules.ColOf(index);
    public Color GetNumberColor(int n) => numberColors[SlideMergeRules.ColorIndex(n, numberColors.Length)];

    // ---- panels and pause ----

    public void ShowOverPanel()
    {
        var panel = Engine.Instance.Resources.Instantiate("Prefabs/G00403");
        panel.GetComponent<G00403>()!.Init(Score, MaxScore);
        ShowDialog(panel);
    }

    /// <summary>Pays the win reward with the counter animation, then opens the win panel over the running game.</summary>
    public void ShowWinPanel(int num)
    {
        GM.Instance.AddDiamond(Constant.GEM_REWARD, true);
        var panel = Engine.Instance.Resources.Instantiate("Prefabs/G00404");
        panel.GetComponent<G00404>()!.Init(num);
        ShowDialog(panel);
    }

    private static void ShowDialog(SceneObject panel)
    {
        var dm = DialogManager.Instance;
        if (dm != null) dm.Show(panel);
        else SceneObject.Destroy(panel); // no dialog layer (no home scene): a panel that could never close is not opened
    }

    /// <summary>The game list's pause button: the pause dialog with the score and three ways on.</summary>
    // the window lost focus or was minimised during play: pause as the back key would, without an advert
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !Owner.ActiveInHierarchy || GM.Instance.GameId != GameId) return;
        if (DialogManager.Instance?.IsShow() == true) return;
        OnPause();
    }

    public void OnPause()
    {
        Utils.ShowPause(Score, OnPauseHome, OnPauseRestart, null, "TXT_NO_40050");
    }

    private void OnPauseHome()
    {
        Score = 0;
        GM.Instance.SetSavedScore(GameId, 0);
        GM.Instance.SetSavedGameID(0);
        GlobalEventHandle.EmitOnGotoPageHandle("main");
    }

    private void OnPauseRestart()
    {
        GM.Instance.SetSavedScore(GameId, 0);
        ClearVisuals();
        StartNewGame();
    }

    // ---- the video button: a rewarded undo of the last move ----

    /// <summary>Grey while no video is ready or there is no move to take back.</summary>
    public void RefreshAdStatus()
    {
        if (button_ad == null) return;
        bool video = AdManager.Instance.CheckVideo();
        Shell.UI.GreyLook.Set(button_ad, CanUndo && video, CanUndo ? Shell.UI.GreyLook.NoVideo : Shell.UI.GreyLook.NoUndo);
    }

    public bool CanUndo => _rules.HasUndo;

    public void OnClickAdButton()
    {
        if (!CanUndo || !AdManager.Instance.CheckVideo()) return;
        AdManager.Instance.ShowVideo(UndoLastMove);
    }

    /// <summary>
    /// Takes back the last move that changed the board (the tile it added included) and its points. The win target,
    /// the record and the counters stay, so a win cannot be paid twice. It also revives a frozen board.
    /// </summary>
    public void UndoLastMove()
    {
        if (!_rules.Undo()) return;
        Score = _undoScore;
        ShowScore(false);
        for (int r = 0; r < Numbers.GetLength(0); r++)
            for (int c = 0; c < Numbers.GetLength(1); c++)
                Numbers[r, c] = null;
        for (int i = numberLayer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(numberLayer.GetChild(i));
        for (int r = 0; r < Map_Row; r++)
            for (int c = 0; c < Map_Col; c++)
                if (_rules.Get(r, c) != 0) CreateTile(r, c, _rules.Get(r, c)).ShowNow();
        GM.Instance.SetSavedGameID(GameId);
        SaveGameMap();
        RefreshAdStatus();
    }

    /// <summary>
    /// The game-over panel's video: the board comes back able to move. The last move is taken back when there is one;
    /// otherwise the smallest tiles go, which leaves an empty cell next to a tile.
    /// </summary>
    public void Revive()
    {
        if (_rules.HasUndo)
        {
            UndoLastMove();
            if (!CheckGameOver()) return;
        }
        int smallest = int.MaxValue;
        for (int r = 0; r < Map_Row; r++)
            for (int c = 0; c < Map_Col; c++)
                if (_rules.Get(r, c) != 0) smallest = Math.Min(smallest, _rules.Get(r, c));
        for (int r = 0; r < Map_Row; r++)
        {
            for (int c = 0; c < Map_Col; c++)
            {
                if (_rules.Get(r, c) != smallest) continue;
                _rules.Set(r, c, 0);
                if (Numbers[r, c] is { } tile) SceneObject.Destroy(tile.Owner);
                Numbers[r, c] = null;
            }
        }
        if (_rules.Largest() == 0) GenerateRandomNumber();
        GM.Instance.SetSavedGameID(GameId);
        SaveGameMap();
        RefreshAdStatus();
    }

    /// <summary>The board plate and empty cells follow the selected skin.</summary>
    private void ApplySkin()
    {
        var skin = Theme.Skin;
        boardPlate.Color = skin.BoardBack;
        boardPlate.BottomColor = skin.BoardBack.Darker(0.12f);
        foreach (var cell in boardList)
        {
            var img = cell.GetComponent<Image>();
            if (img != null) img.Color = skin.BoardCell;
        }
    }

    // ---- swipe hint ----

    private void SetGuide(bool show)
    {
        _guideTween?.Kill();
        _guideTween = null;
        guide.SetActive(show);
        if (!show) return;
        var finger = guide.Find("finger")!;
        finger.LocalPosition = new Vector2(-120, -40);
        _guideTween = Tween.Sequence()
            .Append(finger.DoLocalMove(new Vector2(120, -40), 1.0f).SetEase(Ease.InOutSine))
            .AppendInterval(0.4f)
            .SetLoops(-1)
            .SetTarget(guide);
    }
}
