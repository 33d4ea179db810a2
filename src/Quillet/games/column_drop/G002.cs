using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Games.Common;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.ColumnDrop;

/// <summary>
/// Game 002's board: the 7 × 5 blocks of <see cref="M002"/> on a board that sinks towards five launchers. Aims and
/// shoots from the launcher strip, a tap on the board, the mouse or the keys; plays every step as an animation whose
/// end calls the model's next step; pushes the board back after shots and merges; ends the game at the bottom line.
/// </summary>
public sealed class G002 : Behaviour
{
    public const float CellSize = 110f;
    public const float BoardWidth = M002.MAP_COL * CellSize;
    public const float BoardHeight = M002.MAP_ROW * CellSize;
    /// <summary>A block this close above the bottom line ends the game.</summary>
    public const float LineMargin = 55f;
    public const float BackTime = 0.1f;
    /// <summary>The shortest flight, so a shot always shows and always ends.</summary>
    public const float MinFlightTime = 1f / 60f;
    public const int BackShot = 1;
    public const int BackMerge = 2;
    public const int BackRevive = 3;
    public const int TaskShot = 100102;
    /// <summary>Draw layer of the new-best-number card: above the board and its popups.</summary>
    public const int NewNumberOrder = 20;

    public static readonly string[] TipTexts = { "TXT_NO_50011", "TXT_NO_50033", "TXT_NO_50034", "TXT_NO_50035" };
    /// <summary>The guide finger's place next to the launcher it points at.</summary>
    public static readonly Vector2 FingerOffset = new(70, -45);

    // fixed at construction
    public readonly float m_downSpeed = 15f;
    public readonly int m_backLength = 15;
    public readonly int m_deleteBackLength = 30;
    public readonly float m_upSpeed = 2000f;
    public readonly string[] m_data_tiptxts = TipTexts;

    // scene parts, set by the builder
    public SceneObject m_map = null!;
    public SceneObject m_mask = null!;
    public SceneObject m_objEndPos = null!;
    public SceneObject img_coin = null!;
    public Label txt_tip = null!;
    public LanguageComponent tipText = null!;
    public SceneObject obj_combo = null!;
    public Label txt_combo = null!;
    public SceneObject img_finger = null!;
    public OverlayNumber txt_score = null!;
    public SceneObject[] bloodPosList = new SceneObject[M002.MAP_COL];
    public SceneObject img_launchers = null!;
    public SceneObject img_aim = null!;
    public SceneObject effects = null!;

    // state
    public M002 Model = null!;
    public readonly G00201?[] blockList = new G00201?[ColumnDropRules.CellCount];
    public readonly G00201?[] bloodList = new G00201?[M002.BLOOD_COUNT];
    public bool m_isBack;
    public float m_backTotal;
    public int m_comboTotal;
    public int m_step;
    public Vector2 m_saveFingerPos;

    /// <summary>The column the current number stands under (mouse, keys or a held press move it).</summary>
    public int AimColumn { get; private set; } = 2;
    /// <summary>A pause asked for while a step chain ran (or the window lost focus then); it opens when the chain ends.</summary>
    public bool PausePending { get; private set; }
    /// <summary>True while the window has no focus: nothing sinks.</summary>
    public bool Unfocused { get; private set; }

    private readonly Subscriptions _subscriptions = new();
    private bool _pendingAdvert;
    private bool _held;
    private bool _inputOpen;
    private float _backFrom;
    private Vector2 _lastHover = new(float.NaN, float.NaN);
    private Vector2? _fingerHome;
    private Sequence? _fingerLoop;
    private Tween? _tipPulse;
    private Tween? _back;
    private Tween? _maskBack;
    private Action<Key>? _onKey;
    private readonly StepChain _chain = new();

    /// <summary>The board on show now, or null.</summary>
    public static G002? Live { get; private set; }

    static G002()
    {
        Engine.Resetting += () => Live = null;
    }

    /// <summary>A cell's centre inside the board rectangle: cells 110 apart, the board 550 × 770, row 0 at the bottom.</summary>
    public static Vector2 CellPosition(int index) => CellPosition(M002.GetRow(index), M002.GetCol(index));
    public static Vector2 CellPosition(int row, int col) =>
        new(col * CellSize + CellSize / 2 - BoardWidth / 2, row * CellSize + CellSize / 2 - BoardHeight / 2);

    /// <summary>The board rectangle's height above its start (0 at the start, negative once it has sunk).</summary>
    public float BoardY => m_map.LocalPosition.Y;

    // ---------------------------------------------------------------- creation

    // a new board is a new game session: the model comes to life with it (resuming the saved game if there is one)
    protected override void Awake() => Model = new M002();

    protected override void Start()
    {
        Model = M002.GetInstance() ?? throw new InvalidOperationException("the column drop model must exist before its board starts");
        Subscribe();
        Live = this;
        LoadUI();
        LoadBlock();
        LoadBlood();
        OnRandomCoin();
        ResumeChain();
    }

    // a game saved in the middle of a chain (quit or crash) left equal neighbours behind: the chain goes on
    private void ResumeChain()
    {
        if (!Model.Rules.HasEqualNeighbours()) return;
        Model.IsPlaying = true;
        Chain(G00201.MoveTime, () =>
        {
            Model.IsPlaying = false;
            Model.AutoDelete();
        });
    }

    protected override void OnEnable()
    {
        _onKey ??= OnKey;
        Engine.Instance.KeyPressed += _onKey;
        // only a pointer that moves over the board aims; where it happened to rest before is no aim
        _lastHover = Engine.Instance.Input.LastPosition;
        if (Model != null) Live = this;
    }

    protected override void OnDisable()
    {
        if (_onKey != null) Engine.Instance.KeyPressed -= _onKey;
        if (Model != null) StorePosition();
    }

    private void Subscribe()
    {
        if (_subscriptions.Any) return;
        var m = Model;
        _subscriptions
            .On<Action>(h => m.DoRefreshHandle += h, h => m.DoRefreshHandle -= h, RefreshMap)
            .On<Action<List<int>, int>>(h => m.DoDeleteHandle += h, h => m.DoDeleteHandle -= h, Delete)
            .On<Action<List<sDropData>, List<int>>>(h => m.DoDropHandle += h, h => m.DoDropHandle -= h, Drop)
            .On<Action>(h => m.DoNullDelete += h, h => m.DoNullDelete -= h, OnNullDelete)
            .On<Action<int>>(h => m.DoCompMaxNumber += h, h => m.DoCompMaxNumber -= h, PlayNewNumber)
            .On<Action>(h => m.DoRevive += h, h => m.DoRevive -= h, DoRevive)
            .On<Action>(h => m.OnPauseHandle += h, h => m.OnPauseHandle -= h, OnPause)
            .On<Action>(h => m.OnRandomCoinHandle += h, h => m.OnRandomCoinHandle -= h, OnRandomCoin);
    }

    protected override void OnDestroy()
    {
        if (Live == this) Live = null;
        _subscriptions.Clear();
    }

    private void LoadUI()
    {
        txt_score.Reset();
        txt_score.SetStartNumber(Model.Score);
        txt_tip.Owner.SetActive(true);
        if (_tipPulse is not { IsActive: true })
        {
            txt_tip.Owner.LocalScale = Vector2.One;
            _tipPulse = Tween.Sequence()
                .Append(txt_tip.Owner.DoScale(0.95f, 1f))
                .Append(txt_tip.Owner.DoScale(1f, 1f))
                .SetLoops(-1)
                .SetTarget(txt_tip.Owner);
        }
        // a stored position above the start cannot be ours; the board never rises above it
        var saved = GM.Instance.GetSavedPos();
        float y = float.IsFinite(saved.Y) ? MathF.Min(0f, saved.Y) : 0f;
        SetBoardY(y);
        // the guide moves the finger's rest; a new board starts it where the scene put it
        _fingerHome ??= img_finger.LocalPosition;
        m_saveFingerPos = _fingerHome.Value;
        obj_combo.SetActive(false);
        SetAim(2);
        if (!Model.IsFinishGuide)
        {
            tipText.SetText(m_data_tiptxts[Math.Clamp(m_step, 0, m_data_tiptxts.Length - 1)]);
            PlayFinger();
        }
        else
        {
            tipText.SetText(m_data_tiptxts[0]);
            StopFinger();
        }
    }

    private void LoadBlock()
    {
        for (int i = 0; i < blockList.Length; i++)
        {
            int n = Model.GetNumber(i);
            blockList[i] = n > 0 ? Model.CreateBlock(n, i, m_map).GetComponent<G00201>() : null;
        }
    }

    private void LoadBlood()
    {
        var launcher = bloodPosList[AimColumn];
        var view = Model.CreateBlock(Model.GetBlood(), 0, launcher).GetComponent<G00201>()!;
        view.Owner.LocalPosition = Vector2.Zero;
        view.Owner.LocalScale = new Vector2(0.9f, 0.9f);
        bloodList[ColumnDropRules.BloodSlot] = view;
    }

    /// <summary>After a new game: every view is rebuilt from the model.</summary>
    public void RefreshMap()
    {
        KillChain();
        StopBack();
        PausePending = false;
        _pendingAdvert = false;
        m_step = 0;
        m_comboTotal = 0;
        for (int i = 0; i < blockList.Length; i++)
        {
            if (blockList[i] != null) Model.RecoverBlock(blockList[i]!.Owner);
            blockList[i] = null;
        }
        for (int i = 0; i < bloodList.Length; i++)
        {
            if (bloodList[i] != null) Model.RecoverBlock(bloodList[i]!.Owner);
            bloodList[i] = null;
        }
        // views still walking into a merge belong to the old game
        for (int i = m_map.ChildCount - 1; i >= 0; i--)
        {
            var child = m_map.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<G00201>() != null) Model.RecoverBlock(child);
        }
        LoadUI();
        LoadBlood();
        LoadBlock();
        OnRandomCoin();
    }

    // ---------------------------------------------------------------- input

    /// <summary>True when a touch would be taken: no dialog, not paused, nothing running, not over.</summary>
    public bool AcceptsInput =>
        Owner.ActiveInHierarchy && !Model.IsPuase && !Model.IsPlaying && !Model.IsGameOver
        && DialogManager.Instance?.IsShow() != true && Engine.Instance.TimeScale > 0f;

    /// <summary>The launcher whose rectangle holds the world point, tried in column order; -1 for none.</summary>
    public int LauncherAt(Vector2 world)
    {
        for (int c = 0; c < bloodPosList.Length; c++)
            if (bloodPosList[c].ContainsWorldPoint(world)) return c;
        return -1;
    }

    /// <summary>The column of the board under the world point, or -1.</summary>
    public int BoardColumnAt(Vector2 world)
    {
        if (!m_map.ContainsWorldPoint(world)) return -1;
        var local = m_map.InverseTransformPoint(world);
        int col = (int)MathF.Floor((local.X + m_map.Size.X / 2) / CellSize);
        return col >= 0 && col < M002.MAP_COL ? col : -1;
    }

    public void OnTouchStartBox(PointerEvent e)
    {
        if (Model.IsPuase || Model.IsPlaying) return;
        int col = LauncherAt(e.PressPosition);
        if (col >= 0) SetAim(col);
    }

    public void OnTouchMoveBox(PointerEvent e)
    {
        if (Model.IsPuase || Model.IsPlaying) return;
        int col = LauncherAt(e.Position);
        if (col >= 0) SetAim(col);
    }

    public void OnTouchEndBox(PointerEvent e)
    {
        int col = LauncherAt(e.Position);
        SetAim(2);
        if (col >= 0) OnClickBox(col);
    }

    public void OnTouchMap(PointerEvent e)
    {
        var local = m_map.InverseTransformPoint(e.Position);
        int col = (int)MathF.Floor((local.X + m_map.Size.X / 2) / CellSize);
        if (col >= 0 && col < M002.MAP_COL) OnClickBox(col);
    }

    private void OnKey(Key k)
    {
        // a key that just closed a dialog (Enter presses its default button first) is that dialog's, not a shot
        if (Model == null || !_inputOpen || !AcceptsInput) return;
        switch (k)
        {
            case >= Key.Digit1 and <= Key.Digit5:
                int col = k - Key.Digit1;
                SetAim(col);
                OnClickBox(col);
                break;
            case Key.Left or Key.A:
                SetAim(Math.Max(0, AimColumn - 1), highlight: true);
                break;
            case Key.Right or Key.D:
                SetAim(Math.Min(M002.MAP_COL - 1, AimColumn + 1), highlight: true);
                break;
            case Key.Space or Key.Enter or Key.Up:
                OnClickBox(AimColumn);
                break;
        }
    }

    /// <summary>The current number goes under the column's launcher (and the lane lights up when asked).</summary>
    public void SetAim(int col, bool highlight = false)
    {
        AimColumn = Math.Clamp(col, 0, M002.MAP_COL - 1);
        var view = bloodList[ColumnDropRules.BloodSlot];
        if (view != null && view.Owner.Parent != bloodPosList[AimColumn])
        {
            view.Owner.SetParent(bloodPosList[AimColumn], false);
            view.Owner.LocalPosition = Vector2.Zero;
        }
        if (highlight) ShowAimLane();
    }

    private void ShowAimLane()
    {
        img_aim.LocalPosition = new Vector2(bloodPosList[AimColumn].Position.X - Owner.Position.X, img_aim.LocalPosition.Y);
        img_aim.SetActive(true);
    }

    // the mouse over the launchers or the board aims without pressing
    private void UpdateHover()
    {
        var input = Engine.Instance.Input;
        var p = input.LastPosition;
        if (p == _lastHover) return;
        _lastHover = p;
        if (input.IsPressed || !AcceptsInput) return;
        int col = LauncherAt(p);
        if (col < 0) col = BoardColumnAt(p);
        if (col < 0)
        {
            img_aim.SetActive(false);
            return;
        }
        SetAim(col, highlight: true);
    }

    // ---------------------------------------------------------------- shots

    /// <summary>Shoots the current number into the column: flight, landing, then the model's merge check.</summary>
    public void OnClickBox(int col)
    {
        if (Model.IsGameOver) return;
        Model.IsStart = true;
        if (Model.IsPuase || Model.IsPlaying) return;

        if (!Model.IsFinishGuide)
        {
            int s = m_step;
            col = s < 2 ? 2 : s == 2 ? 3 : col;
            m_step = s + 1;
            if (m_step > 3)
            {
                Model.FinishGuide();
                tipText.SetText(m_data_tiptxts[0]);
            }
        }

        m_comboTotal = 0;
        int row = Model.AddBlock(col);
        if (row < 0) return;
        int index = M002.GetIndex(row, col);

        var view = Model.CreateBlock(Model.GetNumber(index), index, m_map).GetComponent<G00201>()!;
        var cellPos = CellPosition(index);
        var start = m_map.InverseTransformPoint(bloodPosList[col].Position);
        view.Owner.LocalPosition = new Vector2(cellPos.X, start.Y);
        var flight = view.Owner.DoLocalMove(cellPos, FlightTime(cellPos.Y - start.Y)).OnComplete(() => Land(view, index));
        Track(flight);

        Model.AddBlood();
        bloodList[ColumnDropRules.BloodSlot]?.SetNum(Model.GetBlood(), true);

        Model.IsPlaying = true;
        txt_tip.Owner.SetActive(false);
        StopFinger();
        img_aim.SetActive(false);
        AudioManager.Instance.PlayEffect(AudioEffectType.Click);
    }

    /// <summary>Flight time for a distance at <see cref="m_upSpeed"/>, never zero or negative.</summary>
    public float FlightTime(float distance) =>
        float.IsFinite(distance) ? MathF.Max(MinFlightTime, distance / m_upSpeed) : MinFlightTime;

    private void Land(G00201 view, int index)
    {
        blockList[index] = view;
        BackMap(BackShot);
        Model.IsPlaying = false;
        if (Model.TakeCoin(index)) img_coin.SetActive(false);
        Model.Delete(index);
        TaskData.Instance.Add(TaskShot, 1, true);
        StorePosition();
    }

    private void OnNullDelete()
    {
        ShowGuide();
        PlayFinger();
    }

    // ---------------------------------------------------------------- merges

    /// <summary>The model merged <paramref name="list"/> into <paramref name="index"/>: walk the members in.</summary>
    public void Delete(List<int> list, int index)
    {
        var paths = GroupWalk.Find(list, index, M002.MAP_COL);
        m_comboTotal++;
        // each link of a chain sounds a step higher
        AudioManager.Instance.PlayMerge(m_comboTotal);
        int longest = paths.Count > 0 ? paths[0].Cells.Count : 0;
        float lastEnd = 0;
        foreach (var p in paths)
        {
            var view = blockList[p.Index];
            blockList[p.Index] = null;
            if (view == null) continue;
            ShowScore(view);
            float delay = (longest - p.Cells.Count) * G00201.StepTime;
            int next = p.Cells.Count > 1 ? p.Cells[1] : index;
            Track(view.DelayMove(next, delay));
            lastEnd = MathF.Max(lastEnd, delay + G00201.StepTime);
        }
        Model.IsPlaying = true;
        txt_score.SetNum(Model.Score);

        Chain(lastEnd, () =>
        {
            PlayComboAni();
            BackMap(BackMerge);
            blockList[index]?.SetNum(Model.GetNumber(index), true);
            Model.Down();
        });
    }

    private void PlayComboAni() => ComboBanner.Play(obj_combo, txt_combo, m_comboTotal);

    /// <summary>The gaps closed upwards: every moved view follows, and the coin with its column.</summary>
    public void Drop(List<sDropData> drops, List<int> refills)
    {
        foreach (var d in drops)
        {
            var view = blockList[d.srcIdx];
            blockList[d.srcIdx] = null;
            blockList[d.dstIdx] = view;
            if (view == null) continue;
            view.Index = d.dstIdx;
            view.Move(d.dstIdx);
        }
        // the coin rises when its column lost a block, also when no block had to move
        bool coinMoves = Model.CoinIndex >= 0 && img_coin.ActiveSelf && img_coin.LocalPosition != CellPosition(Model.CoinIndex);
        if (coinMoves)
        {
            img_coin.DoKill();
            img_coin.DoLocalMove(CellPosition(Model.CoinIndex), G00201.MoveTime);
        }
        Model.IsPlaying = true;
        // with nothing to move the chain still goes on
        Chain(drops.Count > 0 || coinMoves ? G00201.MoveTime : 0f, () =>
        {
            Model.IsPlaying = false;
            Model.AutoDelete();
            ShowGuide();
            PlayFinger();
        });
    }

    // ---------------------------------------------------------------- coin, pop-ups

    public void OnRandomCoin()
    {
        img_coin.DoKill();
        if (Model.CoinIndex < 0)
        {
            img_coin.SetActive(false);
            return;
        }
        img_coin.LocalPosition = CellPosition(Model.CoinIndex);
        img_coin.SetActive(true);
        img_coin.LocalScale = new Vector2(0.3f, 0.3f);
        img_coin.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>The new best number: a card with the block that grows out of a line and goes after half a second.</summary>
    public void PlayNewNumber(int number)
    {
        var obj = Engine.Instance.Resources.Instantiate(G002Prefabs.NewNumber, Owner);
        obj.SortingOrder = NewNumberOrder;
        obj.GetComponentInChildren<G00201>()?.SetNum(number, true);
        obj.LocalScale = new Vector2(1, 0);
        Tween.Sequence()
            .Append(obj.DoScaleY(1f, 0.1f))
            .AppendInterval(0.5f)
            .OnComplete(() => SceneObject.Destroy(obj))
            .SetTarget(obj);
        AudioManager.Instance.PlayEffect(AudioEffectType.NewNum);
    }

    /// <summary>"+10 × log2 n" rising from a merged-away block.</summary>
    public void ShowScore(G00201 view)
    {
        var obj = G002Prefabs.BuildScorePopup(Owner);
        obj.Position = view.Owner.Position;
        obj.SortingOrder = NewNumberOrder - 1;
        var label = obj.GetComponent<Label>()!;
        label.Text = "+" + ColumnDropRules.ScoreOf(view.Number).ToString(CultureInfo.InvariantCulture);
        var up = obj.LocalPosition + new Vector2(0, 30);
        Tween.Sequence()
            .Append(obj.DoLocalMove(up, 1f).SetEase(Ease.OutBack))
            .Insert(0.5f, label.DoFade(0f, 0.5f))
            .OnComplete(() => SceneObject.Destroy(obj))
            .SetTarget(obj);
    }

    private void Explode(G00201 view)
    {
        var res = Engine.Instance.Resources;
        if (!res.HasPrefab(G001Prefabs.Burst)) return;
        var eff = res.Instantiate(G001Prefabs.Burst, effects);
        eff.Position = view.Owner.Position;
        var burst = eff.Find("child")?.GetComponent<ParticleBurst>();
        if (burst != null)
        {
            burst.StartColor = view.Colour;
            burst.Play();
        }
        SceneObject.Destroy(eff, 2f);
    }

    // ---------------------------------------------------------------- sinking, push-back, game over

    protected override void Update()
    {
        if (Model == null) return;
        UpdateHover();
        if (PausePending && !Model.IsPlaying && DialogManager.Instance?.IsShow() != true && Engine.Instance.TimeScale > 0f)
            OpenPause();
        if (CanSink()) Sink(Time.DeltaTime);
    }

    // whether input was open as the last frame ended, before this frame's keys arrived
    protected override void LateUpdate() => _inputOpen = Model != null && AcceptsInput;

    /// <summary>True when the board may sink this frame.</summary>
    public bool CanSink() =>
        Model.IsStart && !Model.IsPuase && !Model.IsGameOver && Model.IsFinishGuide && !m_isBack && !Unfocused
        && DialogManager.Instance?.IsShow() != true;

    /// <summary>One sinking step: the board and its ceiling go down, then the game-over check.</summary>
    public void Sink(float dt)
    {
        float d = m_downSpeed * dt;
        // the sinking is the game's clock: it must not drop to the idle rate
        if (d > 0f) Engine.Instance.KeepLive();
        m_map.LocalPosition -= new Vector2(0, d);
        m_mask.LocalPosition -= new Vector2(0, d);
        GameOver();
    }

    private void SetBoardY(float y)
    {
        m_map.DoKill();
        m_mask.DoKill();
        m_map.LocalPosition = new Vector2(0, y);
        m_mask.LocalPosition = new Vector2(0, y + BoardHeight);
    }

    /// <summary>Writes the board's position to the store (the board keeps it in memory while it sinks).</summary>
    public void StorePosition()
    {
        // a push-back on its way is stored where it ends
        float y = m_isBack ? _backFrom + m_backTotal : BoardY;
        GM.Instance.SaveGame("", "", m_map.LocalPosition.X, y);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Model == null) return;
        Unfocused = paused;
        if (!paused) return;
        StorePosition();
        if (Owner.ActiveInHierarchy && Model.IsStart && !Model.IsGameOver && !Model.IsPuase && DialogManager.Instance?.IsShow() != true)
            OnPause();
    }

    protected override void OnApplicationQuit()
    {
        if (Model != null && Owner.ActiveInHierarchy) StorePosition();
    }

    /// <summary>
    /// Pushes the board back up: 15 after a shot, 30 after a merge, a whole board height for a revive.
    /// Overlapping push-backs add up from where the first began, and the board never rises above its start.
    /// </summary>
    public void BackMap(int type)
    {
        float distance = type switch
        {
            BackShot => m_backLength,
            BackRevive => BoardHeight,
            _ => m_deleteBackLength,
        };
        if (!m_isBack) _backFrom = BoardY;
        m_backTotal += distance;
        if (_backFrom + m_backTotal > 0f) m_backTotal = -_backFrom;
        m_isBack = true;
        m_map.DoKill();
        m_mask.DoKill();
        float target = _backFrom + m_backTotal;
        _maskBack = m_mask.DoLocalMoveY(target + BoardHeight, BackTime);
        _back = m_map.DoLocalMoveY(target, BackTime).OnComplete(() =>
        {
            m_backTotal = 0;
            m_isBack = false;
        });
    }

    private void StopBack()
    {
        _back?.Kill();
        _maskBack?.Kill();
        m_backTotal = 0;
        m_isBack = false;
    }

    /// <summary>The game is over when the ceiling has come down to the start or a block has reached the bottom line.</summary>
    public bool ReachedLine()
    {
        if (m_mask.LocalPosition.Y <= 0f) return true;
        float line = m_objEndPos.Position.Y + LineMargin;
        foreach (var b in blockList)
            if (b != null && b.Owner.ActiveSelf && b.Owner.Position.Y <= line) return true;
        return false;
    }

    public void GameOver()
    {
        if (Model.IsPlaying || Model.IsGameOver || !ReachedLine()) return;
        Model.IsStart = false;
        Model.IsGameOver = true;
        StorePosition();
        var finish = Engine.Instance.Resources.Instantiate(DialogPrefabs.Finish, null);
        finish.GetComponent<Finish>()!.Load(M002.GAME_ID, Model.GetMaxNumberInMap());
        DialogManager.Instance?.Show(finish);
        AnalysisManager.Instance.FailLevel(M002.LEVEL_NAME);
    }

    /// <summary>
    /// A revive: the lowest rows are cleared (the block at the line and the two rows above it), the board goes back
    /// to its start and sinks again. Also when no block is at the line: a paid revive always frees the player.
    /// </summary>
    public void DoRevive()
    {
        KillChain();
        Model.IsPlaying = false;
        PausePending = false;
        int idx = -1;
        if (m_mask.LocalPosition.Y > 0f)
        {
            float line = m_objEndPos.Position.Y + LineMargin;
            for (int i = 0; i < blockList.Length && idx < 0; i++)
                if (blockList[i] is { } b && b.Owner.Position.Y <= line) idx = i;
        }
        if (idx < 0)
        {
            int row = Model.Rules.LowestOccupiedRow();
            if (row >= 0) idx = M002.GetIndex(row, 0);
        }
        if (idx >= 0)
        {
            var cleared = Model.UseProp(idx, 2);
            foreach (int cell in cleared)
            {
                var view = blockList[cell];
                if (view == null) continue;
                blockList[cell] = null;
                Explode(view);
                Model.RecoverBlock(view.Owner);
            }
            ReloadBlocks();
        }
        OnRandomCoin();
        BackMap(BackRevive);
        Model.IsStart = true;
        Model.IsGameOver = false;
        Model.IsPuase = false;
        // the continue dialog zeroed the saved score and the board has left the line: a crash now resumes this
        Model.SaveGame();
        StorePosition();
    }

    // clearing rows may close gaps above them: the views follow the model
    private void ReloadBlocks()
    {
        for (int i = 0; i < blockList.Length; i++)
        {
            int n = Model.GetNumber(i);
            var view = blockList[i];
            if (view != null && view.Number == n) continue;
            if (view != null) Model.RecoverBlock(view.Owner);
            blockList[i] = n > 0 ? Model.CreateBlock(n, i, m_map).GetComponent<G00201>() : null;
        }
    }

    // ---------------------------------------------------------------- pause

    /// <summary>The pause button or the back key: the pause dialog, at once or once the running chain has ended.</summary>
    public void OnPause()
    {
        if (Model.IsGameOver) return;
        if (Model.IsPlaying || DialogManager.Instance?.IsShow() == true)
        {
            PausePending = true;
            return;
        }
        OpenPause();
    }

    /// <summary>The pause button: its interstitial shows when the pause opens, so a queued pause brings it later.</summary>
    public void OnPauseFromButton()
    {
        if (Model.IsGameOver) return;
        _pendingAdvert = true;
        OnPause();
    }

    private void OpenPause()
    {
        PausePending = false;
        if (_pendingAdvert)
        {
            _pendingAdvert = false;
            AdManager.Instance.ShowInterstitial();
        }
        if (Model.IsGameOver || Model.IsPuase) return;
        Model.IsPuase = true;
        StorePosition();
        Utils.ShowPause(Model.Score,
            () =>
            {
                Model.Score = 0;
                GM.Instance.SetSavedScore(M002.GAME_ID, 0);
                GM.Instance.SetSavedGameID(0);
                Model.IsPuase = false;
                GlobalEventHandle.EmitOnGotoPageHandle("main");
            },
            () =>
            {
                GM.Instance.SetSavedScore(M002.GAME_ID, 0);
                GM.Instance.SetSavedGameID(0);
                Model.Score = 0;
                Model.StartNewGame();
            },
            () => Model.IsPuase = false,
            G002Prefabs.TxtScore);
    }

    /// <summary>A dialog of the shell (settings, level-up) opened over the board: stop sinking until it closes.</summary>
    public void Hold()
    {
        if (Model == null || Model.IsPuase) return;
        _held = true;
        Model.IsPuase = true;
    }

    public void Release()
    {
        if (Model == null || !_held) return;
        _held = false;
        Model.IsPuase = false;
    }

    // ---------------------------------------------------------------- guide

    private void ShowGuide()
    {
        if (Model.IsFinishGuide) return;
        txt_tip.Owner.SetActive(true);
        tipText.SetText(m_data_tiptxts[Math.Clamp(m_step, 0, m_data_tiptxts.Length - 1)]);
        if (m_step == 2) m_saveFingerPos += new Vector2(CellSize, 0);
        else if (m_step == 3)
            m_saveFingerPos = Owner.InverseTransformPoint(bloodPosList[^1].Position) + FingerOffset;
    }

    private void PlayFinger()
    {
        if (Model.IsFinishGuide) return;
        StopFinger();
        img_finger.LocalPosition = m_saveFingerPos;
        img_finger.SetActive(true);
        var rest = m_saveFingerPos;
        _fingerLoop = Tween.Sequence()
            .Append(img_finger.DoLocalMove(rest - new Vector2(0, 10), 0.5f))
            .Append(img_finger.DoLocalMove(rest, 0.3f))
            .SetLoops(-1)
            .SetTarget(img_finger);
    }

    private void StopFinger()
    {
        _fingerLoop?.Kill();
        _fingerLoop = null;
        img_finger.DoKill();
        img_finger.SetActive(false);
    }

    // ---------------------------------------------------------------- chain bookkeeping

    // the step chain is kept by a StepChain; these keep the board's own words for it
    private void Chain(float delay, Action next) => _chain.After(delay, next);
    private void Track(Tween t) => _chain.Track(t);
    private void KillChain() => _chain.Kill();
}
