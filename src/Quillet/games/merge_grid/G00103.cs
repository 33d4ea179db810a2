using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>
/// Game 001's guided first game: a one-row board of three blocks and five blood values, and six scripted drops
/// that teach adding to a block, merging three equal numbers and negative values. It runs its own little script on
/// the game's block and blood views (no model); finishing or skipping marks it done and starts the real game.
/// </summary>
public sealed class G00103 : Behaviour
{
    public const string PageName = "G00103";
    public const float CellSize = 120f;
    public const float EnterOffset = 500f;
    public const float FlightSeconds = BloodTray.FlightSeconds;

    /// <summary>The numbers of each scripted row; 0 leaves the cell as it is.</summary>
    public static readonly int[][] guideMaps =
    {
        new[] { 0, 1, 0 }, new[] { 1, 0, 1 }, new[] { 3, 1, 0 }, new[] { 3, 0, 3 }, new[] { 2, 0, 2 }, new[] { 2, 0, 2 },
    };

    public static readonly int[] StartBlood = { 1, 1, 1, 2, -1 };

    public readonly int[] bloodArray = (int[])StartBlood.Clone();
    public readonly int[] m_gameMaps = new int[3];
    public readonly G00101?[] m_blocks = new G00101?[3];
    public readonly G00105?[] bloodList = new G00105?[5];
    public int currentStep;
    public bool isPause = true;
    public Vector3 fingerRect = new(100, -70, 0);

    // ---- scene parts, set by the builder ----
    public LanguageComponent txt_tip = null!;
    public SceneObject img_finger = null!;
    public SceneObject obj_row = null!;
    public SceneObject obj_blood = null!;
    public SceneObject[] bloodSlots = new SceneObject[5];
    /// <summary>Tip ids; the last one is the closing message.</summary>
    public readonly List<string> m_tipTxt = new()
    {
        "TXT_NO_50043", "TXT_NO_50045", "TXT_NO_50046", "TXT_NO_50047", "TXT_NO_50049", "TXT_NO_50050", "TXT_NO_50051",
    };

    private Vector2 _rowHome, _bloodHome;
    private Func<bool>? _back;
    private Tween? _finger;
    private bool _closed;
    private bool _closingAsked;

    private SceneObject PageRoot => Owner;

    /// <summary>Where a cell of the row sits in the row container.</summary>
    public static Vector2 CellPosition(int c) => new(c * CellSize - CellSize, 0);

    /// <summary>The cell the step's drop goes to, or -1 when the step waits for no drop.</summary>
    public static int TargetCell(int step) => step switch
    {
        1 => 1,
        3 => 0,
        4 => 2,
        6 or 8 or 10 => 1,
        _ => -1,
    };

    protected override void OnEnable()
    {
        _back ??= OnBackKey;
        BackController.Instance.SetCallBack(_back);
    }

    protected override void Start()
    {
        // 1. the opening: the middle block, five values, both containers sliding in
        isPause = true;
        _rowHome = obj_row.LocalPosition;
        _bloodHome = obj_blood.LocalPosition;
        var row = guideMaps[0];
        for (int c = 0; c < 3; c++)
        {
            m_gameMaps[c] = row[c];
            if (row[c] != 0) m_blocks[c] = CreateBlock(row[c], c, CellPosition(c));
        }
        for (int i = 0; i < bloodArray.Length; i++)
        {
            if (bloodArray[i] == 0) continue;
            BloodTray.Place(CreateBlood(bloodArray[i], i), bloodSlots[i]);
        }
        txt_tip.SetText(m_tipTxt[0]);
        img_finger.SetActive(false);

        obj_row.LocalPosition = _rowHome - new Vector2(EnterOffset, 0);
        obj_blood.LocalPosition = _bloodHome + new Vector2(EnterOffset, 0);
        obj_row.DoLocalMove(_rowHome, 1f).SetEase(Ease.OutBack);
        obj_blood.DoLocalMove(_bloodHome, 1f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            currentStep = 1;
            ShowFinger();
            bloodList[0]?.SetEnable(true);
            isPause = false;
        });
    }

    private G00101 CreateBlock(int number, int cell, Vector2 at)
    {
        // the lesson's own views, made fresh (the game's pool belongs to the game)
        var obj = Engine.Instance.Resources.Instantiate(G001Prefabs.Block, obj_row);
        var view = obj.GetComponent<G00101>()!;
        view.Init(number, cell, OnClick);
        obj.LocalPosition = at;
        return view;
    }

    private G00105 CreateBlood(int value, int slot)
    {
        var view = G00105.Create(obj_blood, value, slot, OnBegainDragBlood, OnDragBlood, OnEndDragBlood);
        bloodList[slot] = view;
        return view;
    }

    // ---------------------------------------------------------------- finger

    private void StopFinger()
    {
        _finger?.Kill();
        _finger = null;
        img_finger.DoKill();
        img_finger.SetActive(false);
    }

    /// <summary>The step's finger: from the next value to the target block for the first drops, then a bob on the middle block.</summary>
    private void ShowFinger()
    {
        if (currentStep >= 6) BobFinger();
        else PointFinger(TargetCell(currentStep));
    }

    private Vector2 FingerSpot(SceneObject at) =>
        PageRoot.InverseTransformPoint(at.Position) + new Vector2(fingerRect.X, fingerRect.Y);

    private void PointFinger(int cell)
    {
        StopFinger();
        var from = bloodSlots[0];
        var to = m_blocks[cell]?.Owner;
        if (to == null) return;
        img_finger.SetActive(true);
        var start = FingerSpot(from);
        var end = FingerSpot(to);
        img_finger.LocalPosition = start;
        _finger = Tween.Sequence()
            .AppendCallback(() => img_finger.LocalPosition = start)
            .Append(img_finger.DoLocalMove(end, 1f))
            .AppendInterval(0.5f)
            .SetLoops(-1)
            .SetTarget(this);
    }

    private void BobFinger()
    {
        StopFinger();
        var middle = m_blocks[1]?.Owner;
        if (middle == null) return;
        img_finger.SetActive(true);
        var spot = FingerSpot(middle);
        img_finger.LocalPosition = spot;
        _finger = Tween.Sequence()
            .Append(img_finger.DoLocalMoveY(spot.Y - 10f, 0.5f))
            .Append(img_finger.DoLocalMoveY(spot.Y, 0.5f))
            .SetLoops(-1)
            .SetTarget(this);
    }

    // ---------------------------------------------------------------- input

    // Only the next value reacts, and nothing does while the script is moving.
    private bool Accepts(G00105 view) => !isPause && view == bloodList[0];

    private void OnBegainDragBlood(G00105 view, PointerEvent e)
    {
        if (!Accepts(view)) return;
        view.StopAnimations();
        view.Owner.DoScale(1f, 0.1f);
        view.Owner.SetParent(PageRoot, true);
    }

    private void OnDragBlood(G00105 view, PointerEvent e)
    {
        if (!Accepts(view)) return;
        StopFinger();
        view.Owner.LocalPosition = PageRoot.InverseTransformPoint(e.Position) + new Vector2(0, 100);
    }

    private void OnEndDragBlood(G00105 view, PointerEvent e)
    {
        if (!Accepts(view) || currentStep >= 11) return;
        int target = TargetCell(currentStep);
        if (target < 0) return;
        if (obj_row.ContainsWorldPoint(view.Owner.Position))
        {
            var local = obj_row.InverseTransformPoint(view.Owner.Position);
            var size = obj_row.Size;
            int col = (int)MathF.Floor((local.X + size.X / 2) / CellSize);
            int row = (int)MathF.Floor((local.Y + size.Y / 2) / CellSize);
            if (col == target && row >= 0 && row <= 4)
            {
                MoveBloodToMap(target);
                return;
            }
        }
        SendBloodBack(view);
    }

    private void SendBloodBack(G00105 view)
    {
        view.SetEnable(false);
        view.Owner.SetParent(obj_blood, true);
        var anchor = bloodSlots[0];
        view.Owner.DoLocalMove(anchor.LocalPosition, 0.1f);
        view.Owner.DoScale(anchor.LocalScale.X, 0.1f).OnComplete(() =>
        {
            view.SetEnable(true);
            if (!isPause) ShowFinger();
        });
    }

    /// <summary>A tap on any block drops the value where the step wants it, whichever block was tapped.</summary>
    public void OnClick(G00101 block)
    {
        if (isPause) return;
        int target = TargetCell(currentStep);
        if (target >= 0) MoveBloodToMap(target);
    }

    // ---------------------------------------------------------------- the script

    /// <summary>First value of the list; the others move one place left and the last becomes 0.</summary>
    public int GetBlood()
    {
        int v = bloodArray[0];
        for (int i = 0; i < bloodArray.Length - 1; i++) bloodArray[i] = bloodArray[i + 1];
        bloodArray[^1] = 0;
        return v;
    }

    private void MoveBloodToMap(int cell)
    {
        var view = bloodList[0];
        var block = m_blocks[cell];
        if (view == null || block == null) return;
        isPause = true;
        currentStep += 1;
        int step = currentStep;
        StopFinger();
        AudioManager.Instance.PlayEffect(AudioEffectType.Click);
        m_gameMaps[cell] += GetBlood();
        int number = m_gameMaps[cell];

        bloodList[0] = null;
        BloodTray.Fly(view, PageRoot, block, fade: true,
            land: () =>
            {
                block.SetNum(number);
                if (step is 5 or 7 or 9 or 11) Merge(step);
            },
            gone: () =>
            {
                if (step == 2) Drop();
                else if (step == 4)
                {
                    txt_tip.SetText(m_tipTxt[2]);
                    PointFinger(2);
                    isPause = false;
                }
            })
            .SetTarget(this);
        ShiftBlood();
    }

    private void ShiftBlood() => BloodTray.Shift(bloodList, bloodSlots);

    /// <summary>Three equal numbers pull together and the survivor rises by one; then a value is added and new blocks fall.</summary>
    private void Merge(int step)
    {
        var seq = Tween.Sequence().SetTarget(this);
        var left = m_blocks[0];
        var middle = m_blocks[1];
        var right = m_blocks[2];
        int survivor;
        if (step == 5)
        {
            // left into the middle, then the middle into the right
            survivor = 2;
            if (left != null) seq.Insert(0f, left.Owner.DoLocalMove(CellPosition(1), 0.3f).OnComplete(() => SceneObject.Destroy(left.Owner)));
            if (middle != null) seq.Insert(0.3f, middle.Owner.DoLocalMove(CellPosition(2), 0.3f).OnComplete(() => SceneObject.Destroy(middle.Owner)));
            m_blocks[0] = m_blocks[1] = null;
            m_gameMaps[0] = m_gameMaps[1] = 0;
        }
        else
        {
            survivor = 1;
            if (left != null) seq.Insert(0f, left.Owner.DoLocalMove(CellPosition(1), 0.3f).OnComplete(() => SceneObject.Destroy(left.Owner)));
            if (right != null) seq.Insert(0f, right.Owner.DoLocalMove(CellPosition(1), 0.3f).OnComplete(() => SceneObject.Destroy(right.Owner)));
            m_blocks[0] = m_blocks[2] = null;
            m_gameMaps[0] = m_gameMaps[2] = 0;
        }
        seq.AppendCallback(() =>
        {
            m_gameMaps[survivor] += 1;
            m_blocks[survivor]?.SetNum(m_gameMaps[survivor]);
            AddBlood(step == 5 ? -2 : 1);
            Drop();
        });
    }

    private void AddBlood(int value)
    {
        int slot = Array.IndexOf(bloodArray, 0);
        if (slot < 0) return;
        bloodArray[slot] = value;
        var view = CreateBlood(value, slot);
        var anchor = bloodSlots[slot];
        view.Owner.LocalPosition = anchor.LocalPosition;
        view.Owner.LocalScale = Vector2.One;
        view.disabled = false;
        view.Owner.DoScale(anchor.LocalScale.X, 0.3f);
        if (slot == 0) view.SetEnable(true);
    }

    /// <summary>The next scripted row falls in from above; then the step's tip and finger, or the closing dialog.</summary>
    private void Drop()
    {
        currentStep += 1;
        int step = currentStep;
        int rowIndex = step switch { 3 => 1, 6 => 2, 8 => 3, 10 => 4, 12 => 5, _ => -1 };
        if (rowIndex < 0) return;
        var row = guideMaps[rowIndex];
        var seq = Tween.Sequence().SetTarget(this);
        for (int c = 0; c < 3; c++)
        {
            if (row[c] == 0) continue;
            m_gameMaps[c] = row[c];
            var block = CreateBlock(row[c], c, CellPosition(c) + new Vector2(0, CellSize));
            m_blocks[c] = block;
            seq.Insert(0f, block.Owner.DoLocalMove(CellPosition(c), 0.3f));
        }
        seq.AppendCallback(() => Landed(step));
    }

    private void Landed(int step)
    {
        switch (step)
        {
            case 3:
                txt_tip.SetText(m_tipTxt[1]);
                PointFinger(0);
                break;
            case 6:
                txt_tip.SetText(m_tipTxt[3]);
                BobFinger();
                break;
            case 8:
                txt_tip.SetText(m_tipTxt[4]);
                BobFinger();
                break;
            case 10:
                txt_tip.SetText(m_tipTxt[5]);
                BobFinger();
                break;
            case 12:
                Invoke(ShowClosing, 0.5f);
                return;
        }
        isPause = false;
    }

    private void ShowClosing()
    {
        // without a dialog layer there is nobody to confirm: finish straight away
        if (Utils.ShowConfirm(StartGame, m_tipTxt[^1]) == null) StartGame();
        else _closingAsked = true;
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>Marks the lesson done and starts the real game (also the skip button).</summary>
    public void StartGame()
    {
        if (_closed) return;
        _closed = true;
        GM.Instance.SetFinishGuide101();
        GlobalEventHandle.EmitOnStartGameHandle(1, 0);
        SceneObject.Destroy(Owner);
    }

    public void OnClickSkip() => StartGame();

    /// <summary>Back to the game list; the lesson stays undone and opens again next time.</summary>
    public void OnClickReturn()
    {
        if (_closed) return;
        _closed = true;
        SceneObject.Destroy(Owner);
        GlobalEventHandle.EmitOnGotoPageHandle(MainScene.PageMain);
    }

    private bool OnBackKey()
    {
        // the closing question has only OK: leaving under it would take the page away and leave OK with nothing to do
        if (!_closingAsked) OnClickReturn();
        return true;
    }
}
