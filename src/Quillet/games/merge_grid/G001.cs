using System.Numerics;
using Quillet.Games.ColourLink.PathFind;
using Quillet.Games.Common;
using Quillet.Platform;
using Quillet.Shell;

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
public sealed partial class G001 : Behaviour
{
    public const float CellSize = 120f;
    public const float FlightTime = BloodTray.FlightSeconds;
    public const float MoveTime = 0.3f;
    public const float MergeStepTime = 0.1f;
    public const float PropTipSeconds = 30f;
    /// <summary>Heart hop height: 0.1 world units of a 10-unit-high screen.</summary>
    public const float HeartJumpPower = 0.1f * 128f;
    /// <summary>Daily task counting drops.</summary>
    public const int TaskDrop = 100102;

    // scene parts, set by the builder
    public SceneObject img_board = null!;      // block container; its rectangle is the drop area
    public SceneObject img_popups = null!;     // score popups, clipped to the board with the blocks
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

    private readonly Subscriptions _subscriptions = new();
    private bool _resultShown;
    private bool _pauseWanted;
    private bool _pauseAdvert;
    private bool _dragScaled;
    private bool _buttonLifted;
    private Sequence? _fingerLoop;
    private Sequence? _heartLoop;
    private readonly StepChain _chain = new();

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
    protected override void Awake() => Model = new M001();

    protected override void Start()
    {
        Subscribe();
        Live = this;
        LoadUI();
        LoadBlock();
        LoadBlood();
        RunGuide();
        if (Model.IsResumed) ResumeChain();
    }

    private void Subscribe()
    {
        if (_subscriptions.Any) return;
        var m = Model;
        _subscriptions
            .On<Action>(h => m.DoRefreshHandle += h, h => m.DoRefreshHandle -= h, RefreshMap)
            .On<Action<List<int>, int>>(h => m.DoDeleteHandle += h, h => m.DoDeleteHandle -= h, Delete)
            .On<Action<List<sDropData>, List<int>>>(h => m.DoDropHandle += h, h => m.DoDropHandle -= h, Drop)
            .On<Action<G00101>>(h => m.DoClickBlock += h, h => m.DoClickBlock -= h, OnClickBlock)
            .On<Action>(h => m.DoFillLife += h, h => m.DoFillLife -= h, LoadBlood)
            .On<Action<int>>(h => m.DoCompMaxNumber += h, h => m.DoCompMaxNumber -= h, PlayNewNumber)
            .On<Action>(h => m.OnPauseHandle += h, h => m.OnPauseHandle -= h, OnPause)
            .On<Action>(h => m.OnRandomHeartHandle += h, h => m.OnRandomHeartHandle -= h, OnRandomHeart)
            .On<Action<int>>(h => m.OnUseHeartHandle += h, h => m.OnUseHeartHandle -= h, UseHeart)
            .On<Action>(h => GlobalEventHandle.OnVideoLoaded += h, h => GlobalEventHandle.OnVideoLoaded -= h, OnVideoLoaded);
    }

    protected override void OnDestroy()
    {
        if (Live == this) Live = null;
        _subscriptions.Clear();
    }

    // hidden behind another game or page: a prop armed here must not stay lifted over it
    protected override void OnDisable() => DropProp();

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
            BloodTray.Place(view, bloodSlots[i]);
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
        _pauseWanted = _pauseAdvert = false;
        LoadBlood();
        LoadBlock();
        LoadUI();
        // a restart before the first drop keeps the lesson going with the fresh views
        if (!Model.IsFinishGuide) RunGuide();
    }


    // ---------------------------------------------------------------- chain bookkeeping

    // the step chain is kept by a StepChain; these keep the board's own words for it
    private void Chain(float delay, Action next) => _chain.After(delay, next);
    private void Track(Tween t) => _chain.Track(t);
    private void KillChain() => _chain.Kill();
}
