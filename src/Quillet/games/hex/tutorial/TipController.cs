/*
 * Runs the tutorial as a small state machine whose Stage is restored from the stored TipStatus.
 * Input and grid events mostly set flags or finish a step; Update then starts a requested step
 * once the board is ready, and watches the merge count in the last stage. Steps 1 and 2 each
 * replace the waiting group with one of their own and hold it in a field until that step is
 * completed. The looping thumb animation is shared, so each hint kills the running one first. End
 * undoes the subscriptions, the clock scale and the hint, then disables the behaviour.
 */
using System.Collections;
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>
/// The tutorial: step 1 forces a three-hex group to be dragged onto the board, step 2 a four-hex group that must be
/// tapped (turned) before it can be dragged, then the merge stage slows time at the third merge of the visit and
/// ends after the fifth. Each step stores its number in "TipStatus" when it ends.
/// </summary>
public sealed class TipController : Behaviour
{
    public const float TapRadius = 0.8f;
    public const float HoldDistance = 0.4f;
    public const float SlowStep = 0.017f;
    public const float EndWait = 0.2f;

    public SceneObject hint = null!;
    public SceneObject thumb = null!;
    public Label text = null!;
    /// <summary>The key line at the screen's foot, where the bubble stands while it shows.</summary>
    public SceneObject? keys;
    /// <summary>The bubble's height on the overlay: the key line's.</summary>
    public const float BubbleY = -600;
    public TutorialRules.Stage Stage { get; private set; }
    /// <summary>
    /// Non-null while that step's lesson group is still to be completed; clearing the field is what
    /// makes later events for the group count for nothing.
    /// </summary>
    public HexGroup? tip1HexGroup, tip2HexGroup;
    public bool isRotate, isMatchTextShowed, isHold;

    private HexGridManager _grid = null!;
    /// <summary>
    /// The two requests stay set until BoardReady lets Update serve them. _ending keeps the delayed
    /// End from being scheduled again on later frames.
    /// </summary>
    private bool _wantTip1, _wantTip2, _subscribed, _ending;
    /// <summary>
    /// The delegates are kept so that Unsubscribe removes the same instances Subscribe added; the
    /// lambda in _spawned could not be removed otherwise.
    /// </summary>
    private Action<Vector2>? _down, _up;
    private Action<Key>? _key;
    private Action<HexBoard, HexGroup>? _released;
    private Action? _spawned;
    private Tween? _thumbAnim;

    private static IKeyValueStore Store => Engine.Instance.Store;

    public static int TipStatus
    {
        get => Store.GetInt(GameManager.TipStatusKey);
        private set
        {
            Store.SetInt(GameManager.TipStatusKey, value);
            Store.Flush();
        }
    }

    protected override void Start()
    {
        var gm = GameManager.Instance!;
        _grid = gm.HexGridMngr;
        Stage = TutorialRules.FromStatus(TipStatus);
        if (Stage == TutorialRules.Stage.Done)
        {
            End();
            return;
        }
        Subscribe();
        // Step 1 is only requested here, as the board may not be ready yet. Step 2 waits for the
        // next Spawned event, and the merge stage needs no request.
        if (Stage == TutorialRules.Stage.Step1) _wantTip1 = true;
        else StopAnimator();
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        _down ??= OnDown;
        _up ??= OnUp;
        _key ??= OnKey;
        _released ??= OnReleased;
        // Once Tip2 has set its group, the null check stops further spawns from requesting the
        // step again.
        _spawned ??= () => { if (Stage == TutorialRules.Stage.Step2 && tip2HexGroup == null) _wantTip2 = true; };
        var e = Engine.Instance;
        e.Input.RawDown += _down;
        e.Input.RawUp += _up;
        e.KeyPressed += _key;
        _grid.Released += _released;
        _grid.Spawned += _spawned;
    }

    private void Unsubscribe()
    {
        // The flag lets both End and OnDestroy call this, in either order, even when Start never
        // subscribed.
        if (!_subscribed) return;
        _subscribed = false;
        var e = Engine.Instance;
        e.Input.RawDown -= _down;
        e.Input.RawUp -= _up;
        e.KeyPressed -= _key;
        if (_grid != null)
        {
            _grid.Released -= _released;
            _grid.Spawned -= _spawned;
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        _thumbAnim?.Kill();
    }

    private bool BoardReady => GameManager.Instance is { IsPlaying: true } && !_grid.Busy && _grid.WaitingGroup != null;

    protected override void Update()
    {
        // the key line steps aside while the bubble stands in its place
        if (keys is { IsDestroyed: false } k && !hint.IsDestroyed) k.SetActive(!hint.ActiveSelf);
        if (_wantTip1 && BoardReady) Tip1();
        if (_wantTip2 && BoardReady) Tip2();
        if (tip1HexGroup is { IsDestroyed: false } g1 && !g1.Landed)
        {
            // A group grabbed but still within 0.4 of the rotator does not count as held: at 0.3
            // the hint stays, at 0.5 it goes. When the group comes back, the hint returns only if
            // the thumb is hidden, so the animation is not restarted every frame.
            bool held = g1.Control.IsGrabed && _grid.GetDistanceBetweenHexGroupAndRotator() > HoldDistance;
            if (held) StopAnimator();
            else if (!thumb.ActiveSelf && g1.Action == HexGroup.Actions.None) ShowTip1();
        }
        if (Stage == TutorialRules.Stage.MergeStage) MergeStage();
    }

    // ---------------------------------------------------------------- step 1

    public void Tip1()
    {
        _wantTip1 = false;
        Stage = TutorialRules.Stage.Step1;
        // A live lesson group is kept; otherwise the waiting group is destroyed first so the
        // three-hex one can take its place.
        if (tip1HexGroup is not { IsDestroyed: false })
        {
            _grid.DestroyHexGroup();
            tip1HexGroup = _grid.CreateGroup(HexShape.Three, null);
            _grid.Spawn(tip1HexGroup);
            GameManager.Instance?.SaveAtRest();
        }
        ShowTip1();
    }

    public void ShowTip1()
    {
        PlaceHint();
        text.Text = Language.Instance.GetText(PowerUpTexts.TipDrag);
        hint.SetActive(true);
        thumb.SetActive(true);
        _thumbAnim?.Kill();
        thumb.LocalPosition = new Vector2(20, -30);
        thumb.LocalScale = Vector2.One;
        // One round lasts 0.2 + 0.9 + 0.3 + 0.15 + 0.35 = 1.9. The callback puts the thumb back at
        // its start and the scale has returned to 1, so the next loop begins from the same state.
        _thumbAnim = Tween.Sequence()
            .Append(thumb.DoScale(0.85f, 0.2f))
            .Append(thumb.DoLocalMove(new Vector2(20, 330), 0.9f).SetEase(Ease.InOutQuad))
            .AppendInterval(0.3f)
            .Append(thumb.DoScale(1f, 0.15f))
            .AppendCallback(() => thumb.LocalPosition = new Vector2(20, -30))
            .AppendInterval(0.35f)
            .SetLoops(-1)
            .SetTarget(thumb);
    }

    private void OnReleased(HexBoard board, HexGroup group)
    {
        if (group != tip1HexGroup) return;
        // step 1 is done once its group is on its way onto the board
        tip1HexGroup = null;
        // Max keeps a higher stored status when the step is played again.
        TipStatus = Math.Max(TipStatus, TutorialRules.Tip1Completed);
        StopAnimator();
        // Must be Step2 before the next group spawns, because the Spawned handler requests Tip2
        // only in that stage.
        Stage = TutorialRules.Stage.Step2;
        StartRoutine(SlowMotion());
    }

    private IEnumerator SlowMotion()
    {
        // Each value below 1 is held for one SlowStep; a value of 1 is set without a wait. The
        // wait is unscaled so that the slowed play does not stretch it.
        foreach (float s in TutorialRules.Tip1SlowMotion())
        {
            _grid.Clock.Scale = s;
            if (s < 1f) yield return new WaitUnscaled(SlowStep);
        }
    }

    // ---------------------------------------------------------------- step 2

    public void Tip2()
    {
        // also the way into step 2 from outside the lesson's own flow (the gallery): step 1 is over then
        _wantTip1 = _wantTip2 = false;
        // Without this, Update would go on showing the step 1 hint, and releasing the old group
        // would complete step 1.
        tip1HexGroup = null;
        Stage = TutorialRules.Stage.Step2;
        _grid.DestroyHexGroup();
        tip2HexGroup = _grid.CreateGroup(HexShape.Four, null);
        _grid.Spawn(tip2HexGroup);
        // it can be dragged only once it has been turned
        tip2HexGroup.Control.Enabled = false;
        // the spawn above asked for step 2 again
        _wantTip2 = false;
        GameManager.Instance?.SaveAtRest();
        ShowTip2();
    }

    public void ShowTip2()
    {
        PlaceHint();
        text.Text = Language.Instance.GetText(PowerUpTexts.TipTap);
        hint.SetActive(true);
        thumb.SetActive(true);
        _thumbAnim?.Kill();
        thumb.LocalPosition = new Vector2(20, -30);
        thumb.LocalScale = Vector2.One;
        _thumbAnim = Tween.Sequence()
            .Append(thumb.DoScale(0.8f, 0.15f))
            .Append(thumb.DoScale(1f, 0.15f))
            .AppendInterval(0.5f)
            .SetLoops(-1)
            .SetTarget(thumb);
    }

    /// <summary>
    /// Measures from the group's resting place, not its current position, after converting the
    /// pointer to world units; exactly 0.8 still counts.
    /// </summary>
    private bool NearTip2(Vector2 design) =>
        tip2HexGroup is { IsDestroyed: false } g && Vector2.Distance(_grid.ScreenToWorld(design), g.DefaultPos) <= TapRadius;

    private void OnDown(Vector2 design)
    {
        isHold = true;
        if (tip2HexGroup != null && GameManager.Instance is { IsPlaying: true } && NearTip2(design)) isRotate = true;
    }

    private void OnUp(Vector2 design)
    {
        isHold = false;
        // A tap needs both press and release near the group: pressing 0.5 away and letting go 0.9
        // away turns nothing, nor does a press that began elsewhere.
        bool tapped = isRotate && NearTip2(design);
        isRotate = false;
        if (tapped) CompleteTip2();
    }

    private void OnKey(Key k)
    {
        // the desktop's turn keys count as the tap
        if (k is Key.Space or Key.Q && tip2HexGroup != null && GameManager.Instance is { IsPlaying: true }) CompleteTip2(k == Key.Space);
    }

    private void CompleteTip2(bool clockwise = true)
    {
        var g = tip2HexGroup;
        if (g is not { IsDestroyed: false }) return;
        // Cleared before the rest, so a second tap or key finds no group and cannot complete the
        // step twice.
        tip2HexGroup = null;
        g.Owner.LocalPosition = g.DefaultPos;
        g.Control.Enabled = true;
        g.Rotate(clockwise);
        TipStatus = Math.Max(TipStatus, TutorialRules.Tip2Completed);
        StopAnimator();
        Stage = TutorialRules.Stage.MergeStage;
        // Comes after the status is stored, since PowerUpGate.Unlocked decides by the tip status.
        PowerUpHub.Instance?.RefreshAll();
    }

    // ---------------------------------------------------------------- merge stage

    private void MergeStage()
    {
        int merges = _grid.MergeCount;
        // While the count stays at 3 the slow play lasts; the fourth merge restores full speed,
        // though the text stays until End. If the count passes 3 between two updates, the hint is
        // skipped.
        if (merges == 3 && !isMatchTextShowed) ShowTip3();
        else if (merges > 3 && _grid.Clock.Scale != 1f) _grid.Clock.Scale = 1f;
        if (TutorialRules.MergeStageOver(merges) && !_ending)
        {
            _ending = true;
            // Stored before the delay, so leaving during the wait does not bring the merge stage
            // back on the next visit.
            TipStatus = TutorialRules.Tip3Completed;
            Engine.Instance.Routines.Delay(this, EndWait, false, End);
        }
    }

    /// <summary>The third merge: the play slows and the hint says what a match does.</summary>
    public void ShowTip3()
    {
        // Dropping the requests and groups of the earlier steps lets this be called at any stage
        // without them taking the hint back.
        _wantTip1 = _wantTip2 = false;
        tip1HexGroup = tip2HexGroup = null;
        Stage = TutorialRules.Stage.MergeStage;
        isMatchTextShowed = true;
        _grid.Clock.Scale = TutorialRules.MatchScale;
        _thumbAnim?.Kill();
        PlaceHint();
        text.Text = Language.Instance.GetText(PowerUpTexts.TipMerge);
        hint.SetActive(true);
        thumb.SetActive(false);
    }

    public void StopAnimator()
    {
        _thumbAnim?.Kill();
        _thumbAnim = null;
        thumb.SetActive(false);
        hint.SetActive(false);
    }

    /// <summary>
    /// Reached from Start when the tutorial is already done, or after the delay that follows the
    /// last merge. The hint is hidden before it is destroyed, and the key line is shown here
    /// because Update no longer does so once the hint is gone.
    /// </summary>
    private void End()
    {
        Stage = TutorialRules.Stage.Done;
        if (_grid != null) _grid.Clock.Scale = 1f;
        Unsubscribe();
        StopAnimator();
        SceneObject.Destroy(hint);
        if (keys is { IsDestroyed: false }) keys.SetActive(true);
        Enabled = false;
    }

    /// <summary>The thumb stands over the rotator; the bubble at the screen's foot, in the key line's place.</summary>
    private void PlaceHint()
    {
        hint.Position = _grid.WorldToScreen(_grid.rotator.LocalPosition);
        // The bubble is placed in the canvas's own coordinates, so it stands at (0, -600) wherever
        // the rotator is; without a parent for either object it is left where it was.
        if (text.Owner.Parent is { } bubble && hint.Parent is { } canvas)
            bubble.Position = canvas.TransformPoint(new Vector2(0, BubbleY));
    }

}
