/*
 * Shows one level of game 003 and turns pointer, keyboard and button input into calls on the
 * M00301 model. The model owns the rules and the drawing, and answers through the events
 * subscribed in Awake: InitMaps builds the cells, AddBlockToLine and RemoveBlockInLine change the
 * segments, RefreshLines redraws them, ShowVictory ends the level. Pointer events arrive from
 * G00301TouchArea as press, drag and release, and Follow splits the movement into single cells.
 * Washes and rings are not updated by those events, so code that changes paths calls RefreshBoard
 * afterwards. The flag m_isCanClick gates input and is cleared during a pause and from victory
 * onwards.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.ColourLink;

/// <summary>
/// Game 003's board view: draws the level the model sets up, follows the pointer cell by cell into path edits,
/// sells hints, plays the lesson's hand, and opens the pause dialog and the victory panel. Desktop keys: Ctrl+Z
/// undoes the last stroke, R restarts the level, H asks for a hint; a right-click erases the path under it.
/// </summary>
public sealed class G00301 : Behaviour
{
    public const string MarksKey = "LocalData_G003_Marks";

    public static G00301? Instance { get; private set; }

    public M00301 Model = null!;
    public SceneObject game_box = null!;
    public SceneObject game_board = null!;
    public SceneObject game_block = null!;
    public SceneObject game_line = null!;
    public SceneObject game_mark = null!;
    public SceneObject guide_finger = null!;
    public Label text_level = null!;
    public Label text_pack = null!;
    public Image button_video = null!;
    public Image button_marks = null!;
    public Image plate = null!;
    public bool m_isCanClick;
    /// <summary>
    /// The cell the current stroke has reached, or -1 when no path is being drawn.
    /// </summary>
    public int clickNodeIndex = -1;
    /// <summary>
    /// Both m_boards and m_maps hold one entry per cell, at the cell's own index. m_blockLineList
    /// holds only covered cells, in the order their segments were added.
    /// </summary>
    public readonly List<G00304> m_boards = new();
    public readonly List<G00302> m_maps = new();
    public readonly List<G00302> m_blockLineList = new();

    /// <summary>
    /// The same segments as m_blockLineList, looked up by cell. Add to and remove from both
    /// together.
    /// </summary>
    private readonly Dictionary<int, G00302> _lineByCell = new();
    /// <summary>
    /// In game_box coordinates, like the positions given to the model.
    /// </summary>
    private Vector2 _lastPointer;
    /// <summary>
    /// True from an accepted press until release, even if the press hit nothing that can be drawn
    /// from.
    /// </summary>
    private bool _tracking;
    private Sequence? _hand;
    private Action<Key>? _keyHandler;
    private Action<Vector2>? _secondary;
    private Action? _videoLoaded;

    /// <summary>Target marks are drawn (the player's choice, off until asked for).</summary>
    public static bool MarksOn
    {
        get => PrefsManager.GetInt(MarksKey, 0) == 1;
        set => PrefsManager.SetInt(MarksKey, value ? 1 : 0);
    }

    protected override void Awake()
    {
        Instance = this;
        // The geometry is worked out from the box's size, so game_box must be assigned before this
        // runs.
        Model = new M00301(game_box.Size.X, game_box.Size.Y);
        Model.DoInitMapsHandle += InitMaps;
        Model.DoRefreshHandle += RefreshLines;
        Model.DoAddBlockHandle += AddBlockToLine;
        Model.DoRemoveBlockHandle += RemoveBlockInLine;
        Model.OnPauseHandle += OnPause;
        Model.ShowVictoryHandle += ShowVictory;
        Model.DestroyMapHandle += DestroyMap;
        Model.PlayHandAnimationHandle += PlayHandAnimation;
        Model.StopHandAnimationHandle += StopHandAnimation;
    }

    protected override void OnEnable()
    {
        // Each delegate is created once and kept, so OnDisable removes exactly what was added
        // here. The event sources are shared and outlive the board, so a missed removal would
        // leave a hidden board reacting to keys.
        _keyHandler ??= OnKey;
        _secondary ??= OnSecondaryClick;
        _videoLoaded ??= RefreshVideoStatus;
        Engine.Instance.KeyPressed += _keyHandler;
        Engine.Instance.Input.SecondaryClick += _secondary;
        GlobalEventHandle.OnVideoLoaded += _videoLoaded;
        RefreshVideoStatus();
        RefreshMarksButton();
    }

    protected override void OnDisable()
    {
        if (_keyHandler != null) Engine.Instance.KeyPressed -= _keyHandler;
        if (_secondary != null) Engine.Instance.Input.SecondaryClick -= _secondary;
        if (_videoLoaded != null) GlobalEventHandle.OnVideoLoaded -= _videoLoaded;
        // A board hidden in mid-stroke may not receive the release, so the stroke is dropped here.
        _tracking = false;
        clickNodeIndex = -1;
    }

    protected override void OnDestroy()
    {
        Model.DoInitMapsHandle -= InitMaps;
        Model.DoRefreshHandle -= RefreshLines;
        Model.DoAddBlockHandle -= AddBlockToLine;
        Model.DoRemoveBlockHandle -= RemoveBlockInLine;
        Model.OnPauseHandle -= OnPause;
        Model.ShowVictoryHandle -= ShowVictory;
        Model.DestroyMapHandle -= DestroyMap;
        Model.PlayHandAnimationHandle -= PlayHandAnimation;
        Model.StopHandAnimationHandle -= StopHandAnimation;
        _hand?.Kill();
        // A newer board may have taken over Instance already; only the current holder clears it.
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a level on this board; false when there is no such level.</summary>
    public bool StartLevel(int checkPoint)
    {
        // the level may be the one in progress: its kept drawing comes back, silently, with its washes and rings
        Model.ClearBoard();
        _restoring = true;
        bool started;
        // While the flag is set AddBlockToLine plays no sound. The finally block resets it even if
        // the start throws; otherwise later strokes would stay mute.
        try { started = Model.StartNewGame(checkPoint); }
        finally { _restoring = false; }
        if (started) RefreshBoard();
        return started;
    }

    // ---- set-up ----

    public void InitMaps()
    {
        // Clears whatever is on display first, so starting a level over another one does not leave
        // two sets of cells.
        DestroyMap();
        var g = Model.Geometry;
        int cells = Model.Map_Row * Model.Map_Col;
        // the plate hugs the grid, whatever its shape
        plate.Owner.Size = new Vector2(g.GridWidth + 28, g.GridHeight + 28);
        for (int i = 0; i < cells; i++)
        {
            var cell = ColourLinkViews.BuildCell(game_board);
            // Cells begin with the board colour for 0, the uncovered look; RefreshBoard applies
            // path washes later.
            cell.Init(g.Cell, g.Cell, Model.GetBoardColor(0));
            cell.Owner.LocalPosition = g.Centre(i);
            m_boards.Add(cell);
        }
        // Input opens again here for each new level, which is also what ends the block set by a
        // pause when the player restarts from it.
        m_isCanClick = true;
        for (int i = 0; i < cells; i++)
        {
            var node = Model.GetNode(i)!;
            var block = G00302.Build(game_block);
            block.Init(i, node.Color, node.Type, g.Cell, g.Cell);
            block.SetColor(Model.GetBlockColor(node.Color));
            block.Owner.LocalPosition = g.Centre(i);
            if (node.Type == Node_type.TARGET)
            {
                // marks stand above the path bars that run into their dots
                block.mark.Owner.SetParent(game_mark);
                block.mark.Owner.LocalPosition = g.Centre(i);
                block.ShowMark(MarksOn);
            }
            m_maps.Add(block);
        }
        RefreshVideoStatus();
        var config = Model.Map_Config!;
        text_level.Text = string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(ColourLinkViews.TxtLevelCaption), config.Level);
        text_pack.Text = Configs.TG003.TryGetValue(config.G003, out var pack) ? Language.Instance.GetText(pack.Lang) : "";
    }

    public void RefreshLines()
    {
        foreach (var line in m_blockLineList)
        {
            var node = Model.GetNode(line.Index)!;
            // Direction and colour are read anew for each segment, because extending or cutting a
            // path also changes how its neighbouring segments must be drawn.
            line.SetDirection(Model.Rules.GetDirection(line.Index));
            line.Color = node.Color;
            line.SetColor(Model.GetBlockColor(node.Color));
        }
    }

    // a kept drawing being laid again at the start of its level
    private bool _restoring;

    public void AddBlockToLine(int index)
    {
        // One segment per cell: a repeated add is ignored, so the list and the dictionary stay
        // equal.
        if (_lineByCell.ContainsKey(index)) return;
        var g = Model.Geometry;
        var line = G00302.Build(game_line);
        line.Init(index, Model.GetNode(index)!.Color, Node_type.SEGMENT, g.Cell, g.Cell);
        line.Owner.LocalPosition = g.Centre(index);
        line.SetColor(Model.GetBlockColor(line.Color));
        m_blockLineList.Add(line);
        _lineByCell[index] = line;
        if (!_restoring) AudioManager.Instance.PlayEffect(AudioEffectType.Click);
    }

    public void RemoveBlockInLine(int index)
    {
        if (!_lineByCell.Remove(index, out var line)) return;
        m_blockLineList.Remove(line);
        SceneObject.Destroy(line.Owner);
    }

    /// <summary>After a release: cells under a path take its wash; connected targets show their ring.</summary>
    public void RefreshBoard()
    {
        for (int i = 0; i < m_boards.Count; i++)
        {
            var node = Model.GetNode(i)!;
            // A target with no path attached has a colour of its own but must not tint its cell,
            // so it is treated as colour 0. Once a path joins it, the cell takes the node's
            // colour.
            bool loneTarget = node.Type == Node_type.TARGET && node.IsIsolated;
            m_boards[i].image.Color = Model.GetBoardColor(loneTarget ? 0 : node.Color);
        }
        foreach (var block in m_maps)
            if (block.Type == Node_type.TARGET) block.star.SetActive(Model.Rules.CheckIsConnected(block.Index));
    }

    public void DestroyMap()
    {
        _tracking = false;
        clickNodeIndex = -1;
        StopHandAnimation();
        foreach (var l in m_blockLineList) SceneObject.Destroy(l.Owner);
        foreach (var b in m_maps)
        {
            // InitMaps moved the target marks to another layer, so destroying the block would not
            // take them along; they are destroyed separately. A mark still under its block goes
            // with it.
            if (b.mark.Owner.Parent != b.Owner) SceneObject.Destroy(b.mark.Owner);
            SceneObject.Destroy(b.Owner);
        }
        foreach (var c in m_boards) SceneObject.Destroy(c.Owner);
        // The collections are emptied with the objects, so that a later refresh does not touch
        // destroyed ones.
        m_blockLineList.Clear();
        _lineByCell.Clear();
        m_maps.Clear();
        m_boards.Clear();
    }

    public Vector2 GetGameBoxSize() => game_box.Size;

    public Vector2 GetBlockPosition(int index) => Model.Geometry.Centre(index);

    // ---- input ----

    private bool CanTouch => m_isCanClick && !Model.IsVictory && Model.Map_Config != null;

    public void OnBoxDown(PointerEvent e)
    {
        if (!CanTouch) return;
        var pos = game_box.InverseTransformPoint(e.Position);
        clickNodeIndex = Model.CheckClickPos(pos);
        _tracking = true;
        // Set before Follow so that the first track has length zero: it gives a single step, which
        // offers just the pressed cell to the model.
        _lastPointer = pos;
        if (clickNodeIndex >= 0) Follow(pos);
    }

    public void OnBoxDrag(PointerEvent e)
    {
        if (!_tracking || !CanTouch) return;
        Follow(game_box.InverseTransformPoint(e.Position));
    }

    public void OnBoxUp(PointerEvent e)
    {
        if (!_tracking) return;
        _tracking = false;
        if (!CanTouch) return;
        var pos = game_box.InverseTransformPoint(e.Position);
        // The last stretch of movement is applied before the model is told of the release, so a
        // quick stroke still reaches its final cell.
        Follow(pos);
        Model.CheckUpPos(pos);
        // The release can set off handlers that change or remove this board, hence the check
        // before drawing on it.
        if (!IsDestroyed) RefreshBoard();
        clickNodeIndex = -1;
    }

    /// <summary>
    /// Walks the pointer's track from where it was to <paramref name="to"/> in steps under half a cell, so every cell
    /// it crosses is dragged over in turn even when the mouse jumps.
    /// </summary>
    private void Follow(Vector2 to)
    {
        var from = _lastPointer;
        _lastPointer = to;
        if (clickNodeIndex < 0) return;
        // At least 1, so a tiny cell size cannot lead to a division by zero. With cells of 100 the
        // step limit is 40, and a jump of 250 gives ceil(6.25) = 7 samples about 36 apart.
        float step = MathF.Max(1f, Model.Geometry.Cell * 0.4f);
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / step));
        // Differs from any cell index and from -1, so the first sample is examined wherever it
        // falls.
        int lastCell = -2;
        // The conditions are tested at each sample because CheckDragPos can change them: a winning
        // cell must stop the walk, and ShowVictory sets clickNodeIndex to -1.
        for (int k = 1; k <= n && clickNodeIndex >= 0 && CanTouch && !Model.Rules.IsWon; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)n);
            int cell = Model.CellAt(p);
            if (cell == lastCell) continue;
            lastCell = cell;
            int r = Model.CheckDragPos(clickNodeIndex, p);
            // A result of 0 or more becomes the cell to continue from; a negative one keeps the
            // old cell, so the stroke can go on from there.
            if (r >= 0) clickNodeIndex = r;
        }
    }

    /// <summary>
    /// Keys do not pass through the touch area, so a dialog on top would not stop them; this check
    /// does. A missing dialog manager counts as no dialog open.
    /// </summary>
    private bool TakesKeys =>
        IsActiveAndEnabled && CanTouch && DialogManager.Instance?.IsShow() != true && Engine.Instance.TimeScale != 0f;

    private void OnKey(Key k)
    {
        if (!TakesKeys) return;
        switch (k)
        {
            case Key.Undo:
                // Not during a stroke, whose starting cell an undo could take away.
                if (!_tracking && Model.Undo()) RefreshBoard();
                break;
            case Key.R:
                Restart();
                break;
            case Key.H:
                OnClickPrompted();
                break;
        }
    }

    private void OnSecondaryClick(Vector2 world)
    {
        if (!TakesKeys || _tracking) return;
        if (Model.ErasePos(game_box.InverseTransformPoint(world))) RefreshBoard();
    }

    // ---- hints ----

    public void OnClickPrompted()
    {
        if (!CanTouch) return;
        // short of diamonds first: the greyed button says just that
        var gm = GM.Instance;
        if (!gm.IsFullDiamond(Constant.GAME003_PROMPTE))
        {
            ToastManager.Show("TXT_NO_50001", true);
            return;
        }
        // nothing left to hint: no charge
        if (!Model.CanPrompt)
        {
            ToastManager.Show(ColourLinkViews.TxtNothingToHint, true);
            return;
        }
        // Charged only after both refusals above have been passed, and before the hint is laid,
        // since laying it can complete the level.
        gm.ConsumeDiamond(Constant.GAME003_PROMPTE);
        AudioManager.Instance.PlayEffect(AudioEffectType.ItemTips);
        Model.GetPrompted();
        if (!IsDestroyed) RefreshBoard();
    }

    public void OnClickAd()
    {
        if (!CanTouch) return;
        // Checked before the video so that nobody watches one for a hint that cannot be given;
        // checked again in the callback because the board can change meanwhile.
        if (!Model.CanPrompt)
        {
            ToastManager.Show(ColourLinkViews.TxtNothingToHint, true);
            return;
        }
        // Remembered so the callback can tell whether the player has moved on to another level.
        int level = Model.CheckPoint;
        AdManager.Instance.ShowVideo(() =>
        {
            // the reward lands later: only for the same level, still running
            if (IsDestroyed || Model.CheckPoint != level || !Model.CanPrompt) return;
            Model.GetPrompted();
            RefreshBoard();
        });
    }

    public void RefreshVideoStatus()
    {
        if (button_video == null) return;
        Shell.UI.GreyLook.Video(button_video);
    }

    public void OnClickUndo()
    {
        if (CanTouch && !_tracking && Model.Undo()) RefreshBoard();
    }

    public void OnClickMarks()
    {
        // Stored straight away through PrefsManager, so the next level's InitMaps draws with the
        // same choice.
        MarksOn = !MarksOn;
        foreach (var b in m_maps) b.ShowMark(MarksOn);
        RefreshMarksButton();
    }

    private void RefreshMarksButton()
    {
        if (button_marks == null) return;
        button_marks.Color = MarksOn ? Shell.UI.Theme.Gold : Color.White.WithAlpha(0.22f);
    }

    // ---- lesson hand ----

    private static readonly (int Cell, float Time)[][] HandSteps =
    {
        new[] { (19, 0f), (24, 0.4f), (20, 1.4f), (15, 0.3f) },
        new[] { (16, 0f), (6, 0.5f), (8, 0.5f) },
        new[] { (13, 0f), (14, 0.4f), (4, 0.8f), (0, 1.3f), (10, 0.6f) },
        new[] { (12, 0f), (17, 0.4f), (18, 0.5f) },
    };

    public void PlayHandAnimation(int idx)
    {
        StopHandAnimation();
        // An index without a track just leaves the hand stopped.
        if (idx < 0 || idx >= HandSteps.Length) return;
        var steps = HandSteps[idx];
        guide_finger.SetActive(true);
        // the fingertip sits at the icon's upper left
        var tip = new Vector2(Model.Geometry.Cell * 0.3f, -Model.Geometry.Cell * 0.35f);
        // Placing the finger is part of the sequence, so each repeat jumps back to the start. The
        // first track lasts 0.4 + 1.4 + 0.3 plus the 0.2 pause, 2.3 in all, and loops until
        // stopped.
        var seq = Tween.Sequence().AppendCallback(() => guide_finger.LocalPosition = GetBlockPosition(steps[0].Cell) + tip);
        for (int k = 1; k < steps.Length; k++)
            seq.Append(guide_finger.DoLocalMove(GetBlockPosition(steps[k].Cell) + tip, steps[k].Time).SetEase(Ease.Linear));
        _hand = seq.AppendInterval(0.2f).SetLoops(-1).SetTarget(guide_finger);
    }

    public void StopHandAnimation()
    {
        // May be called with no hand running, as DestroyMap does for levels without a lesson.
        _hand?.Kill();
        _hand = null;
        guide_finger.DoKill();
        guide_finger.SetActive(false);
    }

    // ---- pause, restart, victory ----

    /// <summary>Whether a pause would open now: not during the victory wave, nor while one is open.</summary>
    public bool CanPause => m_isCanClick && Model.Map_Config != null;

    public void OnPause()
    {
        if (!CanPause || Model.Map_Config is not { } config) return;
        // Closes the board to input and to a second pause. The resume callback opens it again; a
        // restart does so through InitMaps.
        m_isCanClick = false;
        _tracking = false;
        Utils.ShowPause(config.Level, OnPauseHome, Restart, () => m_isCanClick = true, "TXT_NO_10007");
    }

    private void OnPauseHome()
    {
        // Read before the map is destroyed, so the refresh does not depend on the level's config
        // outlasting it.
        int pack = Model.Map_Config?.G003 ?? M003.FIRST_PACK;
        Model.DestroyMap();
        GlobalEventHandle.EmitDoRefreshCheckPoint(pack);
        GM.Instance.SetSavedGameID(0);
        GlobalEventHandle.EmitOnGotoPageHandle("main");
    }

    /// <summary>The same level from the start (the lesson too).</summary>
    public void Restart()
    {
        if (Model.Map_Config == null) return;
        // Kept in a local for the same reason: the model's map is destroyed before the level is
        // started anew.
        int level = Model.CheckPoint;
        GM.Instance.SetSavedGameID(M00301.GAME_ID);
        Model.DestroyMap();
        Model.StartNewGame(level);
    }

    /// <summary>The won board's wave, then the victory panel (the award is already paid).</summary>
    public void ShowVictory()
    {
        m_isCanClick = false;
        _tracking = false;
        clickNodeIndex = -1;
        RefreshBoard();
        AudioManager.Instance.PlayEffect(AudioEffectType.Star);
        // Ends a wave still running from before; the new sequence is tied to Owner below so that
        // this call can find it.
        Owner.DoKill();
        var seq = Tween.Sequence();
        for (int i = 0; i < m_boards.Count; i++)
        {
            var cell = m_boards[i].Owner;
            // Cells on the same diagonal move together. The cell at row 2, column 3 shrinks at
            // 0.5, swells at 0.7 and settles to full size at 0.9.
            float t = (Model.GetRow(i) + Model.GetCol(i)) / 10f;
            seq.Insert(t, cell.DoScale(0.95f, 0.04f));
            seq.Insert(t + 0.2f, cell.DoScale(1.05f, 0.04f));
            seq.Insert(t + 0.4f, cell.DoScale(1f, 0.04f));
        }
        seq.OnComplete(OpenVictoryPanel).SetTarget(Owner);
    }

    private void OpenVictoryPanel()
    {
        // The wave takes time, and the board may have been destroyed or emptied before it ends.
        if (IsDestroyed || Model.Map_Config == null) return;
        var c = Model.Map_Config;
        var panel = Engine.Instance.Resources.Instantiate(ColourLinkViews.VictoryPrefab);
        panel.GetComponent<G00303>()!.Init(Model.FirstClear, c.ID, c.Next, c.G003, c.Award, c.Target * 10);
        Model.IsVictory = true;
        var dm = DialogManager.Instance;
        // Without a dialog manager nothing would own or close the panel, so it is destroyed at
        // once.
        if (dm != null) dm.Show(panel);
        else SceneObject.Destroy(panel);
    }
}

/// <summary>The board area's pointer catcher: hands press, drag and release to the board view.</summary>
public sealed class G00301TouchArea : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Set by BuildBoard. The start of a drag and its continuation are handled alike, since
    /// OnBoxDown has already begun the stroke.
    /// </summary>
    public G00301? Board;
    public void OnPointerDown(PointerEvent e) => Board?.OnBoxDown(e);
    public void OnBeginDrag(PointerEvent e) => Board?.OnBoxDrag(e);
    public void OnDrag(PointerEvent e) => Board?.OnBoxDrag(e);
    public void OnPointerUp(PointerEvent e) => Board?.OnBoxUp(e);
}
