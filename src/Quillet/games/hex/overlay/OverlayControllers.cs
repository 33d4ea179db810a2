using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>
/// The surprise box button: fills with the points made since it was last emptied and shakes once full; a click on
/// a full box (in play, the board at rest) opens the surprise panel. Where it was last emptied is kept with the
/// running game, so a resumed game goes on from there instead of paying again.
/// </summary>
public sealed class SurpriseBoxController : Behaviour
{
    /// <summary>The mask that rises over the filled box picture, and that picture, kept still while the mask grows.</summary>
    public SceneObject mask = null!;
    public SceneObject surpriseBoxActive = null!;
    public float boxSize;
    public Button button = null!;
    public SceneObject box = null!;
    public SurpriseBoxPanel panel = null!;
    public int surpriseBoxScore;
    public readonly float boxFillScore = SurpriseBoxRules.BoxFillScore;
    private bool _shaking, _subscribed;
    private Action? _emptied;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        _emptied ??= OnGetSurpriseBox;
        GlobalEventHandle.OnRefreshSurpriseBoxScore += _emptied;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.OnRefreshSurpriseBoxScore -= _emptied;
    }

    private static int Score => GameManager.Instance?.ScoreMngr.Score ?? 0;

    /// <summary>At the visit's start: the stored emptying point of the resumed game, or 0 for a fresh one.</summary>
    public void Init(bool resumed)
    {
        var store = Engine.Instance.Store;
        surpriseBoxScore = SurpriseBoxRules.StartScore(resumed, store.GetInt(SurpriseBoxRules.ScoreKey), Score);
        store.SetInt(SurpriseBoxRules.ScoreKey, surpriseBoxScore);
        Refresh(Score);
    }

    public bool IsFull => SurpriseBoxRules.IsFull(Score, surpriseBoxScore);

    /// <summary>The shown share of the box, 0 to 1.</summary>
    public float Fill { get; private set; }

    // the mask's bottom stays on the box's bottom; the picture stays where the box is
    private void SetFill(float share)
    {
        Fill = share;
        float h = boxSize * share;
        mask.Size = new Vector2(boxSize, h);
        mask.LocalPosition = new Vector2(0, -boxSize / 2 + h / 2);
        surpriseBoxActive.LocalPosition = new Vector2(0, boxSize / 2 - h / 2);
        mask.SetActive(h > 0);
    }

    public void Refresh(int score)
    {
        SetFill(SurpriseBoxRules.FillHeight(score, surpriseBoxScore) / SurpriseBoxRules.BoxHeight);
        bool full = SurpriseBoxRules.IsFull(score, surpriseBoxScore);
        if (full == _shaking) return;
        _shaking = full;
        box.DoKill();
        box.LocalRotation = 0;
        box.LocalScale = Vector2.One;
        // "Shake" while full, "Stop" otherwise
        if (full)
            Tween.Sequence().Append(box.DoShakeRotation(0.5f, 14f, 12)).AppendInterval(0.7f).SetLoops(-1).SetTarget(box);
    }

    public void ClickSurpriseBox()
    {
        var gm = GameManager.Instance;
        if (gm == null || !IsFull || !PowerUpButton.CanAct()) return;
        panel.Show();
    }

    /// <summary>The prize was taken: the box empties at the current score.</summary>
    public void OnGetSurpriseBox()
    {
        surpriseBoxScore = Score;
        Engine.Instance.Store.SetInt(SurpriseBoxRules.ScoreKey, surpriseBoxScore);
        Refresh(Score);
    }
}

/// <summary>
/// The surprise panel: the game pauses (without the pause panel); a rewarded video opens the box to a prize card of
/// diamonds or undo charges, credited at once; "Get" sends the card flying to the counter it fills. Closing
/// without a video leaves the box full.
/// </summary>
public sealed class SurpriseBoxPanel : Behaviour
{
    public SceneObject obj_win = null!;
    public SceneObject obj_get = null!;
    public SceneObject obj_box = null!;
    public SceneObject obj_boxOpened = null!;
    public PrizeCardController prizeCardController = null!;
    public Image adButton = null!;
    public IRandomSource? random;
    private bool _opened, _subscribed;
    private int _held;
    private Action? _close;

    /// <summary>The prize's diamonds go onto the counter (the card arrived, or it will not fly).</summary>
    public void ReleaseHeld()
    {
        CoinFlights.Release(_held);
        _held = 0;
    }

    public bool IsOpen => Owner.ActiveSelf;

    public void Show()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        _opened = false;
        obj_win.SetActive(true);
        obj_get.SetActive(false);
        obj_boxOpened.SetActive(false);
        obj_box.SetActive(true);
        prizeCardController.Owner.SetActive(false);
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
        Owner.GetComponent<TriggerAnimator>()?.SetTrigger("Open");
        gm.Pause(false);
        RefreshVideo();
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        _close ??= ClosePopUp;
        GlobalEventHandle.OnCloseSurprisePopup += _close;
        GlobalEventHandle.OnVideoLoaded += RefreshVideo;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.OnCloseSurprisePopup -= _close;
        GlobalEventHandle.OnVideoLoaded -= RefreshVideo;
    }

    // greyed the way every game greys: a tap says why nothing happens
    private void RefreshVideo() => Shell.UI.GreyLook.Video(adButton);

    public void OnClickAdBtn()
    {
        if (_opened || !AdManager.Instance.CheckVideo()) return;
        AdManager.Instance.ShowVideo(() =>
        {
            if (!IsDestroyed && IsOpen && !_opened) OnGetReward();
        });
    }

    /// <summary>The video was watched: the box empties and the prize is credited now, the card shows it.</summary>
    public void OnGetReward()
    {
        _opened = true;
        GlobalEventHandle.EmitOnRefreshSurpriseBoxScore();
        obj_box.SetActive(false);
        obj_boxOpened.SetActive(true);
        obj_get.SetActive(true);
        obj_win.SetActive(false);
        var (isCoin, value) = SurpriseBoxRules.DrawPrize(random ?? Engine.Instance.Random);
        if (isCoin)
        {
            // credited now; the counter shows it when the card reaches it
            _held = value;
            CoinFlights.Hold(value);
            GM.Instance.AddDiamond(value, false);
        }
        else
        {
            UndoController.Count = Saturating.Add(UndoController.Count, value);
            GlobalEventHandle.EmitOnRefreshUndo();
        }
        // a prize is kept even if the game is killed right after it
        Engine.Instance.Store.Flush();
        prizeCardController.Open(isCoin, value);
    }

    public void OnClickGetBtn()
    {
        if (!_opened || !obj_get.ActiveSelf) return;
        obj_get.SetActive(false);
        prizeCardController.MoveToTargetPos();
    }

    public void OnClickCloseBtn()
    {
        // a card that never flies shows its diamonds now
        if (!prizeCardController.Flying) ReleaseHeld();
        Owner.SetActive(false);
        GameManager.Instance?.Unpause();
    }

    /// <summary>The card keeps flying under the overlay while the panel goes.</summary>
    public void ClosePopUp()
    {
        if (!IsOpen) return;
        prizeCardController.Detach();
        OnClickCloseBtn();
    }
}

/// <summary>The prize card: shows the prize, then flies towards the diamond counter or the undo button and fades.</summary>
public sealed class PrizeCardController : Behaviour
{
    public static readonly Vector2 firstPosition = new(-5, 72);
    public const float FlySpeed = 3f;
    public const float CloseWait = 0.2f;

    public SceneObject obj_coin = null!;
    public Label text_coin = null!;
    public SceneObject obj_undo = null!;
    public Label text_undo = null!;
    /// <summary>The word under the undo prize: one charge or several.</summary>
    public LanguageComponent? what_undo;
    public SceneObject trans_parent = null!;
    public SceneObject flyLayer = null!;
    /// <summary>Where coins and undo charges fly (overlay points of the diamond counter and the undo button).</summary>
    public Vector2 coinTarget, undoTarget;
    public bool isCoinReward;
    public SurpriseBoxPanel? panel;
    private float _t;

    public bool Flying => _flying;
    private bool _flying;
    private Vector2 _from, _to;

    public void Open(bool isCoin, int value)
    {
        isCoinReward = isCoin;
        obj_coin.SetActive(isCoin);
        obj_undo.SetActive(!isCoin);
        string v = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (isCoin) text_coin.Text = "+" + v; else text_undo.Text = "+" + v;
        what_undo?.SetText(value == 1 ? PowerUpTexts.UndoCharge : PowerUpTexts.UndoCharges);
        if (Owner.Parent != trans_parent) Owner.SetParent(trans_parent);
        Owner.LocalPosition = firstPosition;
        Owner.LocalScale = Vector2.One;
        _flying = false;
        Owner.SetActive(true);
        Owner.DoKill();
        Owner.LocalScale = new Vector2(0.3f, 0.3f);
        Owner.DoScale(1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void MoveToTargetPos()
    {
        _from = Owner.Position;
        _to = isCoinReward ? coinTarget : undoTarget;
        _t = 0f;
        _flying = true;
        Engine.Instance.Routines.Delay(this, CloseWait, true, GlobalEventHandle.EmitOnCloseSurprisePopup);
    }

    /// <summary>Moves to the overlay layer so the flight goes on once the panel is hidden.</summary>
    public void Detach()
    {
        var at = Owner.Position;
        if (flyLayer is { IsDestroyed: false }) Owner.SetParent(flyLayer);
        Owner.Position = at;
    }

    protected override void Update()
    {
        if (!_flying) return;
        // the game is paused under the panel: the card flies on real time
        float dt = Time.UnscaledDeltaTime;
        _t += dt * FlySpeed;
        Owner.Position = Vector2.Lerp(_from, _to, MathF.Min(1f, _t));
        float s = MathF.Max(0.05f, Owner.LocalScale.X - 0.02f * dt * 60f);
        Owner.LocalScale = new Vector2(s, s);
        if (_t < 1.3f) return;
        _flying = false;
        if (isCoinReward)
        {
            if (panel != null) panel.ReleaseHeld();
            else GlobalEventHandle.EmitAddDiamondHandle(0, true);
        }
        else GlobalEventHandle.EmitOnRefreshUndo();
        Owner.SetActive(false);
        if (trans_parent is { IsDestroyed: false }) Owner.SetParent(trans_parent);
    }
}

/// <summary>
/// Coins flying from where they were earned to the diamond counter. The diamond is already in the balance when the
/// coin sets off (leaving mid-flight loses nothing); the counter shows it as the coin lands.
/// </summary>
public sealed class CoinFlights : Behaviour
{
    public const float Duration = 0.66f;
    public const float DestroyWait = 0.25f;

    private static CoinFlights? _instance;

    static CoinFlights()
    {
        Engine.Resetting += () => _instance = null;
    }

    /// <summary>Diamonds in the air (coins and a prize card): credited, not yet shown on the counter.</summary>
    public static int Pending => _instance is { IsDestroyed: false } f ? f._pending : 0;

    /// <summary>Keeps diamonds off the counter until <see cref="Release"/> (a prize card on its way).</summary>
    public static void Hold(int n)
    {
        if (_instance is { IsDestroyed: false } f) f._pending += n;
    }

    /// <summary>Held diamonds set off as coins of their own (each counted again while it flies), without a refresh.</summary>
    public static void Unhold(int n)
    {
        if (_instance is { IsDestroyed: false } f && n > 0) f._pending = Math.Max(0, f._pending - n);
    }

    public static void Release(int n)
    {
        if (_instance is not { IsDestroyed: false } f || n <= 0) return;
        f._pending = Math.Max(0, f._pending - n);
        GlobalEventHandle.EmitAddDiamondHandle(0, true);
    }

    public SceneObject obj_icon = null!;
    public HexGridManager grid = null!;
    private int _pending;
    private bool _subscribed;
    private Action<Vector3>? _earn;

    protected override void Awake() => _instance = this;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        _earn ??= OnEarnHex;
        GlobalEventHandle.OnEarnHex += _earn;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.OnEarnHex -= _earn;
        _pending = 0;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void OnEarnHex(Vector3 world)
    {
        var coin = SceneObject.Create("coin", Owner);
        coin.Size = new Vector2(46, 46);
        var img = coin.AddComponent<Image>();
        img.Icon = Icon.Diamond;
        img.Color = Shell.UI.Theme.DiamondBlue;
        img.RaycastTarget = false;
        coin.Position = grid.WorldToScreen(new Vector2(world.X, world.Y));
        var anim = coin.AddComponent<CoinAnimControl>();
        _pending++;
        anim.StartAnim(obj_icon.Position, Landed);
    }

    private void Landed()
    {
        _pending = Math.Max(0, _pending - 1);
        // the counter refreshes (and pops) on this
        GlobalEventHandle.EmitAddDiamondHandle(0, true);
    }
}

/// <summary>One flying coin: a smoothstep from where it was earned to the counter in 0.66 s, then gone.</summary>
public sealed class CoinAnimControl : Behaviour
{
    public Vector2 startPos, targetPos;
    public bool isStart;
    public float duration = CoinFlights.Duration;
    public float startTime;
    public Action? callBack;

    public void StartAnim(Vector2 target, Action callback)
    {
        startPos = Owner.Position;
        targetPos = target;
        callBack = callback;
        startTime = Engine.Instance.UnscaledTime;
        isStart = true;
    }

    protected override void Update()
    {
        if (!isStart) return;
        float t = Math.Clamp((Engine.Instance.UnscaledTime - startTime) / duration, 0f, 1f);
        float s = t * t * (3f - 2f * t);
        Owner.Position = Vector2.Lerp(startPos, targetPos, s);
        if (Vector2.Distance(Owner.Position, targetPos) > 0.1f) return;
        isStart = false;
        var cb = callBack;
        callBack = null;
        cb?.Invoke();
        SceneObject.Destroy(Owner, CoinFlights.DestroyWait);
    }

    protected override void OnDestroy()
    {
        // a coin that goes before it lands still shows on the counter
        var cb = callBack;
        callBack = null;
        cb?.Invoke();
    }
}
