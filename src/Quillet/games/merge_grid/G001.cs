using System.Numerics;
using Quillet.Bridges;
using Quillet.Games.ColourLink.PathFind;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>An object and the parent it normally lives under, while it is lifted above a mask.</summary>
public readonly record struct TransformControl(SceneObject parent, SceneObject self);

/// <summary>A merging block's walk to the merge cell.</summary>
public readonly record struct PathRDM(List<Node> paths, int index);

/// <summary>A board cell and the same cell in the path finder's local grid.</summary>
public readonly record struct sGridRMD(int gameRow, int gameCol, int gridRow, int gridCol);

/// <summary>
/// Game 001's board: shows the model's blocks and blood values, turns drags and taps into drops, and plays
/// every step as an animation whose end calls the model's next step.
/// </summary>
public sealed class G001 : Behaviour
{
    public const float CellSize = 120f;
    public const float FlightTime = 0.2f;
    public const float MoveTime = 0.3f;
    public const float MergeStepTime = 0.1f;
    public const float PropTipSeconds = 30f;
    /// <summary>Heart hop height: 0.1 world units of a 10-unit-high screen.</summary>
    public const float HeartJumpPower = 0.1f * 128f;
    /// <summary>Daily task counting drops.</summary>
    public const int TaskDrop = 100102;

    // scene parts, set by the builder
    public SceneObject img_board = null!;      // block container; its rectangle is the drop area
    public SceneObject img_blood = null!;      // blood container
    public SceneObject[] bloodSlots = new SceneObject[M001.BLOOD_COUNT];
    public SceneObject img_pros = null!;
    public SceneObject img_heart = null!;
    public SceneObject obj_combo = null!;
    public Label txt_combo = null!;
    public SceneObject img_mask = null!;
    public SceneObject img_finger = null!;
    public OverlayNumber txt_score = null!;
    public Image[] img_props = new Image[3];
    public Image img_bombBtn = null!;
    /// <summary>Every picture of the bomb button, greyed together while no video is ready.</summary>
    public readonly List<Image> bombImages = new();

    // state
    public M001 Model = null!;
    public readonly G00101?[] blocks = new G00101?[M001.MAP_ROW * M001.MAP_COL];
    public readonly G00105?[] bloodList = new G00105?[M001.BLOOD_COUNT];
    public readonly List<SceneObject> m_tranformObjs = new();
    public readonly List<TransformControl> guideBlocks = new();
    public Vector3 m_fingerRect2 = new(100, -70, 0);
    public int m_combo;
    public float m_tips_time;
    public bool m_markTips = true;

    private bool _subscribed;
    private bool _resultShown;
    private bool _dragScaled;
    private bool _buttonLifted;
    private Sequence? _fingerLoop;
    private Sequence? _heartLoop;
    private readonly List<Tween> _chain = new();

    public SceneObject BoardRoot => Owner;

    /// <summary>The board on show now, or null.</summary>
    public static G001? Live { get; private set; }

    static G001()
    {
        Engine.Resetting += () => Live = null;
    }

    /// <summary>Local position of a cell inside the block container: cells 120 apart, the centre cell at the origin, row 0 at the bottom.</summary>
    public static Vector2 CellPosition(int index) => CellPosition(index / M001.MAP_COL, index % M001.MAP_COL);
    public static Vector2 CellPosition(int row, int col) => new(col * CellSize - 2 * CellSize, row * CellSize - 2 * CellSize);

    // ---------------------------------------------------------------- creation

    // A new board is a new game session: the model comes to life with it (resuming the saved game if there is one).
    protected override void Awake() => new M001();

    protected override void Start()
    {
        Model = M001.GetInstance() ?? throw new InvalidOperationException("the merge grid model must exist before its board starts");
        Subscribe();
        Live = this;
        LoadUI();
        LoadBlock();
        LoadBlood();
        RunGuide();
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        Model.DoRefreshHandle += RefreshMap;
        Model.DoDeleteHandle += Delete;
        Model.DoDropHandle += Drop;
        Model.DoClickBlock += OnClickBlock;
        Model.DoFillLife += LoadBlood;
        Model.DoCompMaxNumber += PlayNewNumber;
        Model.OnPauseHandle += OnPause;
        Model.OnRandomHeartHandle += OnRandomHeart;
        Model.OnUseHeartHandle += UseHeart;
        GlobalEventHandle.OnVideoLoaded += OnVideoLoaded;
    }

    protected override void OnDestroy()
    {
        if (Live == this) Live = null;
        if (!_subscribed) return;
        _subscribed = false;
        Model.DoRefreshHandle -= RefreshMap;
        Model.DoDeleteHandle -= Delete;
        Model.DoDropHandle -= Drop;
        Model.DoClickBlock -= OnClickBlock;
        Model.DoFillLife -= LoadBlood;
        Model.DoCompMaxNumber -= PlayNewNumber;
        Model.OnPauseHandle -= OnPause;
        Model.OnRandomHeartHandle -= OnRandomHeart;
        Model.OnUseHeartHandle -= UseHeart;
        GlobalEventHandle.OnVideoLoaded -= OnVideoLoaded;
    }

    private void LoadUI()
    {
        RefreshAdStatus();
        RefreshScore(false);
        img_heart.DoKill();
        _heartLoop?.Kill();
        img_heart.SetActive(false);
        obj_combo.SetActive(false);
    }

    private void LoadBlock()
    {
        for (int i = 0; i < blocks.Length; i++)
            blocks[i] = Model.CreateBlock(Model.GetBlockNumber(i), i, img_board).GetComponent<G00101>();
    }

    /// <summary>One view per filled blood slot; the first one pulses. Also the revive's refill.</summary>
    public void LoadBlood()
    {
        for (int i = 0; i < bloodList.Length; i++)
        {
            if (bloodList[i] != null) SceneObject.Destroy(bloodList[i]!.Owner);
            bloodList[i] = null;
        }
        for (int i = 0; i < M001.BLOOD_COUNT; i++)
        {
            int v = Model.GetBloodNumber(i);
            if (v == 0) continue;
            var view = CreateNewBlood(v, i);
            view.Owner.LocalPosition = bloodSlots[i].LocalPosition;
            view.Owner.LocalScale = bloodSlots[i].LocalScale;
            if (i == 0) view.SetEnable(true);
        }
        _resultShown = false;
        AllowTips();
    }

    private G00105 CreateNewBlood(int value, int slot)
    {
        var view = G00105.Create(img_blood, value, slot, OnBegainDragBlood, OnDragBlood, OnEndDragBlood);
        bloodList[slot] = view;
        return view;
    }

    /// <summary>After a new game: every view is rebuilt from the model.</summary>
    public void RefreshMap()
    {
        KillChain();
        if (guideBlocks.Count > 0) EndGuide();
        if (m_tranformObjs.Count > 0) ControlPropsPannel(true);
        // a prop chosen before the restart must not go off on the new board
        Model.CurPropId = 0;
        for (int i = 0; i < blocks.Length; i++)
        {
            if (blocks[i] != null) Model.RecoverBlock(blocks[i]!.Owner);
            blocks[i] = null;
        }
        for (int i = 0; i < bloodList.Length; i++)
        {
            if (bloodList[i] != null) SceneObject.Destroy(bloodList[i]!.Owner);
            bloodList[i] = null;
        }
        m_combo = 0;
        LoadBlood();
        LoadBlock();
        LoadUI();
        // a restart before the first drop keeps the lesson going with the fresh views
        if (!Model.IsFinishGuide) RunGuide();
    }

    // ---------------------------------------------------------------- blood input

    private bool AcceptsInput(G00105 view) =>
        view == bloodList[0] && !Model.IsPlaying && Model.HeartIndex == -1;

    private void OnBegainDragBlood(G00105 view, PointerEvent e)
    {
        if (!AcceptsInput(view)) return;
        _dragScaled = false;
        view.StopAnimations();
        view.Owner.DoScale(1f, 0.1f);
    }

    private void OnDragBlood(G00105 view, PointerEvent e)
    {
        if (!AcceptsInput(view)) return;
        StopTips();
        if (!_dragScaled)
        {
            // once per drag, not every move: the grow back to full size restarts from where the press left it
            _dragScaled = true;
            view.StopAnimations();
            view.Owner.DoScale(1f, 0.1f);
        }
        if (Model.IsFinishGuide && view.Owner.Parent != BoardRoot) view.Owner.SetParent(BoardRoot, true);
        var local = BoardRoot.InverseTransformPoint(e.Position) + new Vector2(0, 100);
        view.Owner.Position = BoardRoot.TransformPoint(local);
    }

    private void OnEndDragBlood(G00105 view, PointerEvent e)
    {
        if (!AcceptsInput(view)) return;
        AllowTips();
        if (!e.Dragging)
        {
            view.SetEnable(false);
            view.Owner.DoScale(bloodSlots[0].LocalScale.X, 0.1f).OnComplete(() => view.SetEnable(true));
            return;
        }
        var world = view.Owner.Position;
        if (!img_board.ContainsWorldPoint(world))
        {
            SendBloodBack(view);
            return;
        }
        var local = img_board.InverseTransformPoint(world);
        var size = img_board.Size;
        int col = (int)MathF.Floor((local.X + size.X / 2) / CellSize);
        int row = (int)MathF.Floor((local.Y + size.Y / 2) / CellSize);
        if (col < 0 || col >= M001.MAP_COL || row < 0 || row >= M001.MAP_ROW)
        {
            // on the very edge of the area: never leave the value floating where it was let go
            SendBloodBack(view);
            return;
        }
        int cell = row * M001.MAP_COL + col;
        AudioManager.Instance.PlayEffect(AudioEffectType.Click);
        if ((Model.IsFinishGuide || cell == GuideCell) && blocks[cell] != null) MoveBloodToMap(blocks[cell]!);
        else SendBloodBack(view);
    }

    private void SendBloodBack(G00105 view)
    {
        view.SetEnable(false);
        if (view.Owner.Parent != img_blood && guideBlocks.Count == 0) view.Owner.SetParent(img_blood, true);
        var anchor = bloodSlots[0];
        var target = view.Owner.Parent == img_blood
            ? anchor.LocalPosition
            : view.Owner.Parent!.InverseTransformPoint(anchor.Position);
        view.Owner.DoLocalMove(target, 0.1f);
        view.Owner.DoScale(anchor.LocalScale.X, 0.1f).OnComplete(() => view.SetEnable(true));
    }

    // ---------------------------------------------------------------- drops

    public const int GuideCell = 12;

    /// <summary>Draw layer of the new-best-number card: above the board and its popups, below the guide mask and dialogs.</summary>
    public const int NewNumberOrder = 20;

    /// <summary>Drops the value of slot 0 onto a block: flight, landing, then the model's merge check.</summary>
    public void MoveBloodToMap(G00101 toObj)
    {
        var view = bloodList[0];
        if (view == null || Model.GetBloodNumber(0) == 0) return;
        if (!Model.IsFinishGuide) FinishGuide();

        int index = toObj.Index;
        int value = Model.GetBlood();
        Model.AddBlockNumber(index, value);
        int n = Model.GetBlockNumber(index);

        bloodList[0] = null;
        view.StopAnimations();
        view.disabled = true;
        // while it flies and fades it must not catch taps meant for the blocks below
        view.img_block.RaycastTarget = false;
        view.Owner.SetParent(BoardRoot, true);
        var target = BoardRoot.InverseTransformPoint(toObj.Owner.Position);
        var seq = Tween.Sequence()
            .Append(view.Owner.DoLocalMove(target, FlightTime))
            .AppendCallback(() => Land(toObj, index, n));
        if (n > 0)
        {
            seq.AppendCallback(() =>
            {
                view.img_block.Color = toObj.Colour;
                view.img_block.BottomColor = null;
                view.txt_num.Owner.SetActive(false);
            });
            seq.Append(view.img_block.DoFade(0f, 0.8f));
            seq.Join(view.Owner.DoScale(1.5f, 0.5f));
        }
        seq.OnComplete(() => SceneObject.Destroy(view.Owner));

        ShiftBlood();
        Model.IsPlaying = true;
    }

    private void Land(G00101 block, int index, int n)
    {
        if (n == 0)
        {
            Model.RecoverBlock(block.Owner);
            if (blocks[index] == block) blocks[index] = null;
        }
        else block.SetNum(n);
        m_combo = 0;
        Model.IsPlaying = false;
        Model.Delete(index);
        TaskData.Instance.Add(TaskDrop, 1, true);
        GameOver();
    }

    private void ShiftBlood()
    {
        for (int i = 1; i < bloodList.Length; i++)
        {
            var v = bloodList[i];
            bloodList[i] = null;
            if (v == null) continue;
            bloodList[i - 1] = v;
            v.Index = i - 1;
            var anchor = bloodSlots[i - 1];
            v.Owner.DoLocalMove(anchor.LocalPosition, 0.2f);
            var scale = v.Owner.DoScale(anchor.LocalScale.X, 0.2f);
            if (i == 1) scale.OnComplete(() => v.SetEnable(true));
        }
    }

    // ---------------------------------------------------------------- merges

    /// <summary>The model merged <paramref name="list"/> into <paramref name="index"/>: walk the members in.</summary>
    public void Delete(List<int> list, int index)
    {
        var paths = FindPath(list, index);
        m_combo++;
        // each link of a chain sounds a step higher
        AudioManager.Instance.PlayMerge(m_combo);

        float lastEnd = 0;
        int longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        for (int i = 0; i < paths.Count; i++)
        {
            var p = paths[i];
            var view = blocks[p.index];
            blocks[p.index] = null;
            if (view == null) continue;
            ShowScore(view.Number, view.Owner.Position);
            float delay = (longest - p.paths.Count) * MergeStepTime;
            int next = p.paths.Count > 1 ? CellOf(p.paths[1]) : index;
            view.DelayMove(next, delay);
            lastEnd = MathF.Max(lastEnd, delay + MergeStepTime);
        }
        Model.IsPlaying = true;
        RefreshScore(true);

        Chain(lastEnd + 0.1f, () =>
        {
            PlayComboAni();
            blocks[index]?.SetNum(Model.GetBlockNumber(index));
            AddNewBlood();
            Model.Down();
        });
    }

    // the group's box corner: path-finder node (x, y) is board cell (row y + _boxRow, column x + _boxCol)
    private int _boxRow, _boxCol;

    private int CellOf(Node n) => (n.y + _boxRow) * M001.MAP_COL + n.x + _boxCol;

    /// <summary>
    /// Every member's shortest walk to the target through the group's own cells, longest first.
    /// Members are taken row by row from the bottom of the group's box, left to right.
    /// </summary>
    public List<PathRDM> FindPath(List<int> list, int index)
    {
        var result = new List<PathRDM>(list.Count);
        if (list.Count == 0) return result;
        int minRow = int.MaxValue, maxRow = int.MinValue, minCol = int.MaxValue, maxCol = int.MinValue;
        foreach (var c in list)
        {
            int r = c / M001.MAP_COL, col = c % M001.MAP_COL;
            minRow = Math.Min(minRow, r); maxRow = Math.Max(maxRow, r);
            minCol = Math.Min(minCol, col); maxCol = Math.Max(maxCol, col);
        }
        _boxRow = minRow;
        _boxCol = minCol;
        var grid = new Grid(maxCol - minCol + 1, maxRow - minRow + 1);
        var members = new List<sGridRMD>(list.Count);
        sGridRMD target = default;
        foreach (var c in list)
        {
            var m = new sGridRMD(c / M001.MAP_COL, c % M001.MAP_COL, c / M001.MAP_COL - minRow, c % M001.MAP_COL - minCol);
            grid.GetNode(m.gridCol, m.gridRow).isWalk = true;
            if (c == index) target = m;
            else members.Add(m);
        }
        members.Sort(static (a, b) => a.gridRow != b.gridRow ? a.gridRow.CompareTo(b.gridRow) : a.gridCol.CompareTo(b.gridCol));
        var astar = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        var end = new AVec2(target.gridCol, target.gridRow);
        foreach (var m in members)
        {
            var path = astar.Find(new AVec2(m.gridCol, m.gridRow), end);
            // stable insertion: equal lengths keep the visiting order
            int at = result.Count;
            while (at > 0 && result[at - 1].paths.Count < path.Count) at--;
            result.Insert(at, new PathRDM(path, m.gameRow * M001.MAP_COL + m.gameCol));
        }
        return result;
    }

    private void PlayComboAni()
    {
        if (m_combo < 2) return;
        txt_combo.Text = m_combo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        obj_combo.DoKill();
        obj_combo.SetActive(true);
        obj_combo.LocalScale = new Vector2(0.5f, 0.5f);
        Tween.Sequence()
            .Append(obj_combo.DoScale(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(0.5f)
            .OnComplete(() => obj_combo.SetActive(false))
            .SetTarget(obj_combo);
    }

    private void AddNewBlood()
    {
        int slot = Model.AddBlood();
        if (slot < 0) return;
        var view = CreateNewBlood(Model.GetBloodNumber(slot), slot);
        var anchor = bloodSlots[slot];
        view.Owner.Position = anchor.Position;
        view.Owner.LocalScale = Vector2.One;
        var grow = view.Owner.DoScale(anchor.LocalScale.X, 0.3f);
        // a value that arrives in the first slot is the next one to drop
        if (slot == 0) grow.OnComplete(() => { if (bloodList[0] == view) view.SetEnable(true); });
    }

    // ---------------------------------------------------------------- falls

    /// <summary>The model closed the gaps and refilled the top: move every view, bring the new ones in from above.</summary>
    public void Drop(List<sDropData> drops, List<int> refills)
    {
        Model.IsPlaying = true;
        foreach (var d in drops)
        {
            var view = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = view;
            if (view == null) continue;
            view.Index = d.dstIdx;
            view.Move(d.dstIdx);
        }
        for (int col = 0; col < M001.MAP_COL; col++)
        {
            int k = 0;
            foreach (var cell in refills)
            {
                if (cell % M001.MAP_COL != col) continue;
                var obj = Model.CreateBlock(Model.GetBlockNumber(cell), cell, img_board);
                var view = obj.GetComponent<G00101>()!;
                obj.LocalPosition = CellPosition(M001.MAP_ROW + k, col);
                if (blocks[cell] != null && blocks[cell] != view) Model.RecoverBlock(blocks[cell]!.Owner);
                blocks[cell] = view;
                view.Move(cell);
                k++;
            }
        }
        Chain(MoveTime + 0.2f, () =>
        {
            Model.IsPlaying = false;
            Model.AutoDelete();
            GameOver();
        });
    }

    // ---------------------------------------------------------------- heart

    public void OnRandomHeart()
    {
        img_heart.DoKill();
        _heartLoop?.Kill();
        img_heart.LocalPosition = CellPosition(Model.HeartIndex);
        img_heart.LocalScale = new Vector2(0.2f, 0.2f);
        img_heart.SetActive(true);
        var heart = img_heart;
        Tween.Sequence()
            .Append(heart.DoScale(1.1f, 0.5f))
            .Append(heart.DoScale(1f, 0.3f))
            .OnComplete(() =>
            {
                _heartLoop = Tween.Sequence()
                    .Append(heart.DoScale(1.1f, 0.5f))
                    .Append(heart.DoScale(1f, 0.5f))
                    .SetLoops(-1)
                    .SetTarget(heart);
            })
            .SetTarget(heart);
    }

    public void UseHeart(int targetIndex)
    {
        img_heart.DoKill();
        _heartLoop?.Kill();
        img_heart.LocalScale = Vector2.One;
        var jump = img_heart.DoLocalJump(CellPosition(targetIndex), HeartJumpPower, 1, 0.5f);
        Track(jump);
        jump.OnComplete(() =>
        {
            var target = blocks[targetIndex];
            target?.SetNum(Model.GetBlockNumber(targetIndex));
            img_heart.SetActive(false);
            AudioManager.Instance.PlayEffect(AudioEffectType.Click);
            SceneObject? copy = null;
            if (target != null)
            {
                copy = SceneObject.Clone(target.Owner, BoardRoot);
                copy.Position = target.Owner.Position;
                var cv = copy.GetComponent<G00101>()!;
                cv.btn_block.Interactable = false;
                cv.img_block.RaycastTarget = false;
                copy.DoScale(1.5f, 0.5f);
            }
            Tween fade = copy != null
                ? copy.GetComponent<G00101>()!.img_block.DoFade(0f, 0.8f)
                : Tween.Sequence().AppendInterval(0.8f);
            Track(fade);
            fade.OnComplete(() =>
            {
                Model.HeartIndex = -1;
                Model.AutoDelete();
                if (copy != null) SceneObject.Destroy(copy);
                GameOver();
            });
        });
    }

    // ---------------------------------------------------------------- pop-ups

    /// <summary>The new best number: a banner with the block that grows out of a line and goes after a second.</summary>
    public void PlayNewNumber(int number)
    {
        var obj = Engine.Instance.Resources.Instantiate(G001Prefabs.NewNumber, BoardRoot);
        // the "+n" score popups of the same chain are made later and would otherwise draw over the card
        obj.SortingOrder = NewNumberOrder;
        obj.GetComponentInChildren<G00101>()?.SetNum(number);
        obj.LocalScale = new Vector2(1, 0);
        Tween.Sequence()
            .Append(obj.DoScaleY(1f, 0.1f))
            .AppendInterval(1f)
            .OnComplete(() => SceneObject.Destroy(obj))
            .SetTarget(obj);
        AudioManager.Instance.PlayEffect(AudioEffectType.NewNum);
    }

    /// <summary>"+n×10" rising from a removed block.</summary>
    public void ShowScore(int number, Vector2 worldPos)
    {
        var obj = G001Prefabs.BuildScorePopup(BoardRoot);
        obj.Position = worldPos;
        obj.LocalScale = new Vector2(0.5f, 0.5f);
        var label = obj.GetComponent<Label>()!;
        label.Text = "+" + (number * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var up = obj.LocalPosition + new Vector2(0, 30);
        Tween.Sequence()
            .Append(obj.DoScale(1.2f, 0.2f))
            .Append(obj.DoScale(1f, 0.1f))
            .AppendInterval(0.3f)
            .Append(obj.DoLocalMove(up, 1f).SetEase(Ease.OutBack))
            .Insert(0.6f, label.DoFade(0f, 1f))
            .OnComplete(() => SceneObject.Destroy(obj))
            .SetTarget(obj);
    }

    // ---------------------------------------------------------------- props

    public void OnClickProp(int type)
    {
        AllowTips();
        if (Model.IsPlaying || Model.HeartIndex != -1) return;
        if (type == 1 && !AdManager.Instance.CheckVideo()) return;
        if (!GM.Instance.IsFullDiamond(Constant.COMMON_CONFIG_PROP[type - 1]))
        {
            ToastManager.Show("TXT_NO_50001", true);
            return;
        }
        if (Model.CurPropId != 0)
        {
            Model.CurPropId = 0;
            ControlPropsPannel(true);
        }
        else
        {
            Model.CurPropId = type;
            ControlPropsPannel(false);
        }
    }

    /// <summary>Lifts the blocks and the chosen prop above the shell's dimming layer, or puts them back.</summary>
    public void ControlPropsPannel(bool isDel)
    {
        if (!isDel)
        {
            m_tranformObjs.Clear();
            for (int i = 0; i < blocks.Length; i++)
                if (blocks[i] != null) m_tranformObjs.Add(blocks[i]!.Owner);
            var btn = img_pros.Find("item" + Model.CurPropId);
            _buttonLifted = btn != null;
            if (btn != null)
            {
                btn.Find("img01")?.SetActive(true);
                m_tranformObjs.Add(btn);
            }
            GlobalEventHandle.EmitUsePropsHandle(false, new List<SceneObject>(m_tranformObjs));
            return;
        }
        for (int i = 0; i < m_tranformObjs.Count; i++)
        {
            var o = m_tranformObjs[i];
            if (o.IsDestroyed) continue;
            if (_buttonLifted && i == m_tranformObjs.Count - 1)
            {
                o.SetParent(img_pros, true);
                o.Find("img01")?.SetActive(false);
            }
            else o.SetParent(img_board, true);
        }
        // the chosen mark never outlives the selection, even if the button was not lifted
        for (int i = 1; i <= 3; i++) img_pros.Find("item" + i)?.Find("img01")?.SetActive(false);
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitUsePropsHandle(true, new List<SceneObject>());
    }

    public void OnClickBlock(G00101 block)
    {
        if (Model.CurPropId == 0)
        {
            MoveBloodToMap(block);
            return;
        }
        m_combo = 0;
        if (Model.CurPropId == 1)
        {
            AdManager.Instance.ShowVideo(() =>
            {
                AllowTips();
                UseProp(block);
            });
            return;
        }
        UseProp(block);
    }

    private void UseProp(G00101 block)
    {
        if (Model.CurPropId == 0 || Model.IsPlaying) return;
        Model.IsPlaying = true;
        ControlPropsPannel(true);
        PlayUseProp(block);
    }

    private void PlayUseProp(G00101 block)
    {
        int prop = Model.CurPropId;
        int index = block.Index;
        var img = img_props[prop - 1];
        var o = img.Owner;
        var at = BoardRoot.InverseTransformPoint(block.Owner.Position);
        if (prop == 2) at.X += 80;
        o.DoKill();
        img.DoKill();
        o.LocalRotation = 0;
        o.LocalScale = Vector2.One;
        img.Alpha = 1f;
        if (prop == 3) img.Color = Color.White;
        o.LocalPosition = new Vector2(at.X, 700);
        o.SetActive(true);
        o.SetAsLastSibling();

        float fall = MathF.Abs(700 - at.Y) / 800f;
        var seq = Tween.Sequence().Append(o.DoLocalMove(at, fall).SetEase(Ease.OutBounce));
        if (prop == 2)
        {
            seq.AppendInterval(0.2f)
                .Append(o.DoRotate(-50f, 0.2f).SetRelative())
                .Append(o.DoRotate(90f, 0.1f).SetRelative());
        }
        else if (prop == 3)
        {
            seq.AppendInterval(0.2f)
                .Append(o.DoScale(15f, 0.5f))
                .Join(img.DoFade(0f, 0.5f));
        }
        seq.OnComplete(() =>
        {
            o.SetActive(false);
            o.LocalRotation = 0;
            o.LocalScale = Vector2.One;
            img.Alpha = 1f;
            PropEffect(index);
        });
        Track(seq);
    }

    private void PropEffect(int index)
    {
        var list = Model.GetPropEffectBlockList(index);
        foreach (var cell in list)
        {
            var view = blocks[cell];
            if (view == null) continue;
            ParticlesControl.Instance?.PlayExplodeEffic(view.Owner.Position, view.Colour);
            Model.RecoverBlock(view.Owner);
            blocks[cell] = null;
        }
        Chain(0.5f, () =>
        {
            Model.Down();
            Model.CurPropId = 0;
        });
    }

    // ---------------------------------------------------------------- tip dialog

    public void AllowTips() => m_markTips = true;
    public void StopTips() => m_markTips = false;

    protected override void Update() => UpdatePropTipDialog();

    /// <summary>With at most one value left, 30 s of play (not counting drags or dialogs) offers the bomb.</summary>
    public void UpdatePropTipDialog()
    {
        if (!m_markTips || Model == null || Model.GetBloodNumber(1) != 0) return;
        if (DialogManager.Instance != null && DialogManager.Instance.IsShow()) return;
        m_tips_time += Time.DeltaTime;
        if (m_tips_time < PropTipSeconds) return;
        StopTips();
        m_tips_time = 0;
        var dialog = Engine.Instance.Resources.Instantiate(G001Prefabs.PropTip, null);
        var tip = dialog.GetComponent<G00106>()!;
        tip.Init(() => AdManager.Instance.ShowVideo(() => OnClickProp(1)), AllowTips);
        DialogManager.Instance?.Show(dialog);
    }

    // ---------------------------------------------------------------- pause, game over

    public void OnPause()
    {
        if (Model.IsPlaying) return;
        StopTips();
        Utils.ShowPause(Model.Score,
            () =>
            {
                GM.Instance.SetSavedScore(1, 0);
                GM.Instance.SetSavedGameID(0);
                GlobalEventHandle.EmitOnGotoPageHandle("main");
            },
            () =>
            {
                GM.Instance.SetSavedScore(1, 0);
                GM.Instance.SetSavedGameID(0);
                Model.StartNewGame();
                AllowTips();
                m_tips_time = 0;
            },
            AllowTips,
            "TXT_NO_40050");
    }

    /// <summary>Opens the continue dialog once nothing is moving, no heart waits and every slot is empty.</summary>
    public void GameOver()
    {
        if (Model.IsPlaying || Model.HeartIndex != -1 || !Model.IsGameOver() || _resultShown) return;
        _resultShown = true;
        AnalysisManager.Instance.FailLevel("Game001");
        var finish = Engine.Instance.Resources.Instantiate("Prefabs/finish", null);
        finish.GetComponent<Finish>()!.Load(1, Model.GetMaxNumberInMap());
        DialogManager.Instance?.Show(finish);
        StopTips();
    }

    // ---------------------------------------------------------------- guide

    private void RunGuide()
    {
        if (Model.IsFinishGuide)
        {
            img_mask.SetActive(false);
            return;
        }
        guideBlocks.Clear();
        for (int i = 11; i <= 13; i++)
            if (blocks[i] != null) guideBlocks.Add(new TransformControl(img_board, blocks[i]!.Owner));
        if (bloodList[0] != null) guideBlocks.Add(new TransformControl(img_blood, bloodList[0]!.Owner));
        MoveToMask(guideBlocks, false);

        var at = img_mask.InverseTransformPoint(img_board.TransformPoint(CellPosition(GuideCell)));
        var start = at + new Vector2(m_fingerRect2.X, m_fingerRect2.Y);
        img_finger.DoKill();
        img_finger.LocalPosition = start;
        img_finger.SetActive(true);
        _fingerLoop?.Kill();
        _fingerLoop = Tween.Sequence()
            .Append(img_finger.DoLocalMove(start - new Vector2(0, 10), 0.5f))
            .Append(img_finger.DoLocalMove(start, 0.5f))
            .SetLoops(-1)
            .SetTarget(img_finger);

        if (bloodList[0] != null) bloodList[0]!.Owner.SortingOrder = 13;
    }

    /// <summary>Lifts the recorded objects above the guide mask, or returns them to their parents.</summary>
    private void MoveToMask(List<TransformControl> list, bool isBack)
    {
        if (!isBack)
        {
            img_mask.SetActive(true);
            img_mask.SetAsLastSibling();
            foreach (var t in list) t.self.SetParent(img_mask, true);
            img_finger.SetAsLastSibling();
            return;
        }
        img_mask.SetActive(false);
        foreach (var t in list)
            if (!t.self.IsDestroyed && t.self.Parent == img_mask) t.self.SetParent(t.parent, true);
        list.Clear();
    }

    private void FinishGuide()
    {
        Model.IsFinishGuide = true;
        PrefsManager.SetLocalDataGuideGame102(Constant.GUIDE_FINISHED);
        EndGuide();
    }

    private void EndGuide()
    {
        _fingerLoop?.Kill();
        _fingerLoop = null;
        img_finger.DoKill();
        MoveToMask(guideBlocks, true);
    }

    // ---------------------------------------------------------------- score, adverts

    public void RefreshScore(bool isAni)
    {
        if (isAni)
        {
            txt_score.SetNum(Model.Score);
            return;
        }
        txt_score.Reset();
        txt_score.SetStartNumber(Model.Score);
    }

    private void OnVideoLoaded()
    {
        // the ad service may report from its own thread
        if (Engine.Instance.IsMainThread) RefreshAdStatus();
        else Engine.Instance.Post(RefreshAdStatus);
    }

    public void RefreshAdStatus()
    {
        if (Owner == null || Owner.IsDestroyed) return;
        Shell.UI.GreyLook.Video(img_bombBtn);
        var look = img_bombBtn.Material;
        foreach (var img in bombImages) img.Material = look;
    }

    // ---------------------------------------------------------------- chain bookkeeping

    /// <summary>A continuation of the step chain: an empty timed sequence whose end runs the next step.</summary>
    private void Chain(float delay, Action next)
    {
        var s = Tween.Sequence().AppendInterval(delay);
        Track(s);
        s.OnComplete(next);
    }

    private void Track(Tween t)
    {
        _chain.RemoveAll(static x => !x.IsActive);
        _chain.Add(t);
    }

    /// <summary>Drops every pending continuation (a new game replaces the old chain).</summary>
    private void KillChain()
    {
        foreach (var t in _chain) t.Kill();
        _chain.Clear();
    }
}
