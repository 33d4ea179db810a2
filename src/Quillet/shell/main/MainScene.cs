using System.Globalization;
using System.Numerics;
using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// The frame of the home scene: level and experience, the rolling diamond counter, the button bars that slide away
/// while a game is shown, the video button, the page tabs and the content area with its lazily made pages. It is
/// also the home scene's listener for profile changes and for game 001's prop mask.
/// </summary>
public sealed class MainScene : Behaviour
{
    public const string PageMain = "main";
    public const string SettingDialog = "Prefabs/setting";
    public const string GemEffect = "Prefabs/effect/eff_gem";
    public const string LevelUpEffect = "Prefabs/effect/eff_levelup";
    public const string PrefabFolder = "Prefabs/";

    // the bars' way off screen, relative to their home positions, and the speed they come back at
    public const float TopOutX = -500f;
    public const float VideoOutX = 300f;
    public const float BottomOutY = -300f;
    public const float BarSpeed = 1000f;

    public const int GemCount = 10;
    public const float GemInterval = 0.01f;
    public const float GemFlightSeconds = 0.8f;
    public const float GemScale = 0.8f;
    public const float LevelUpEffectSeconds = 5f;
    public const string VideoLoadingToast = "视频加载中";

    public const string BarVideo = "video";
    public const string BarTop = "top_buttons";
    public const string BarBottom = "bottom_buttons";

    /// <summary>Page name → resource name below "Prefabs/".</summary>
    public static readonly IReadOnlyDictionary<string, string> pageNameDic = new Dictionary<string, string>
    {
        ["shop"] = "shop", ["main"] = "gamelist", ["achive"] = "achive", ["task"] = "task", ["skin"] = "skin",
        ["G00103"] = "G00103", ["G003"] = "G003", ["G00405"] = "G00405",
    };

    /// <summary>Game 001's prop tips by prop id 1 to 3.</summary>
    public static readonly string[] propTipArray = { "TXT_NO_50039", "TXT_NO_50040", "TXT_NO_50041" };

    private static MainScene? _instance;

    static MainScene()
    {
        Engine.Resetting += () => _instance = null;
    }

    /// <summary>The live home frame, or null outside the home scene.</summary>
    public static MainScene? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public readonly Dictionary<string, SceneObject?> cachedPageDic = new();
    public string curPageType = PageMain;
    public readonly Dictionary<string, Vector2> btn_Positions = new();

    // ---- scene parts, set by the home scene's builder ----
    public Label txt_level = null!;
    public ProgressBar img_exp = null!;
    public OverlayNumber txt_diamond = null!;
    public SceneObject img_diamond = null!;
    public SceneObject btn_video = null!;
    public SceneObject img_video = null!;
    public SceneObject top_buttons = null!;
    public SceneObject bottom_buttons = null!;
    public SceneObject content = null!;
    public SceneObject gameList = null!;
    public SceneObject propMask = null!;
    public SceneObject propLift = null!;
    public Label txt_propTip = null!;
    public LanguageComponent lang_propTip = null!;
    public SceneObject effectLayer = null!;
    /// <summary>Under the dialog layer: where diamonds in flight go on when a dialog opens over them.</summary>
    public SceneObject? effectsUnderDialogs;
    /// <summary>The sign-in calendar's button (its red dot's attention animation turns this object).</summary>
    public SceneObject btn_activity = null!;
    /// <summary>Tabs by page name: lit while their page is shown.</summary>
    public readonly Dictionary<string, HomeTab> tabs = new();
    /// <summary>Red dots on the home buttons, by the page or dialog they lead to ("achive", "task", "activity").</summary>
    public readonly Dictionary<string, SceneObject> redDots = new();

    private Sequence? _videoLoop;
    private Sequence? _tipBlink;
    private readonly Subscriptions _subscriptions = new();
    private int _levelUpsWaiting;
    // the page that opened the shown one as a side trip (the shop's rows), where its return leads back to
    private string? _returnTo;
    // what the prop mask lifted, and from where
    private readonly List<(SceneObject obj, SceneObject from)> _lifted = new();
    private readonly List<SceneObject> _flyingGems = new();

    /// <summary>True while a game is in progress (the bars stay out then).</summary>
    public static bool IsGameInProgress => GM.Instance.GameId != 0;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        // 1. pages and the bars' home positions
        cachedPageDic.Clear();
        foreach (var name in pageNameDic.Keys) cachedPageDic[name] = null;
        cachedPageDic[PageMain] = gameList;
        btn_Positions[BarVideo] = btn_video.LocalPosition;
        btn_Positions[BarTop] = top_buttons.LocalPosition;
        btn_Positions[BarBottom] = bottom_buttons.LocalPosition;

        // 2. counter, experience, video button, the diamond's pulse
        txt_diamond.SetStartNumber(GM.Instance.Diamond);
        RefreshExpUI();
        RefreshVideoStatus();
        Tween.Sequence()
            .Append(img_diamond.DoScale(1.1f, 1f).SetEase(Ease.Linear))
            .Append(img_diamond.DoScale(1f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(img_diamond);
        RefreshTabs();

        // 3. a game in progress keeps the bars out from the start
        if (IsGameInProgress) DoPageOutAni();

        // 4. events
        Subscribe();

        // 5. a level-up whose dialog was never answered (quit or crash) is still owed its reward; it is the older
        // news, so a sign-in calendar already up steps back until it is claimed
        if (GM.Instance.LevelUpOwed > 0) ShowLevelUp(ahead: true);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void Subscribe()
    {
        if (_subscriptions.Any) return;
        _subscriptions
            .On<Action<int, bool>>(h => GlobalEventHandle.AddDiamondHandle += h, h => GlobalEventHandle.AddDiamondHandle -= h, OnAddDiamond)
            .On<Action<int>>(h => GlobalEventHandle.ConsumeDiamondHandle += h, h => GlobalEventHandle.ConsumeDiamondHandle -= h, OnConsumeDiamond)
            .On<Action<bool>>(h => GlobalEventHandle.AddExpHandle += h, h => GlobalEventHandle.AddExpHandle -= h, OnAddExp)
            .On<Action<bool, List<SceneObject>>>(h => GlobalEventHandle.UsePropsHandle += h, h => GlobalEventHandle.UsePropsHandle -= h, OnUseProps)
            .On<Action<string>>(h => GlobalEventHandle.OnGotoPageHandle += h, h => GlobalEventHandle.OnGotoPageHandle -= h, OnGotoPage)
            .On<Action>(h => GlobalEventHandle.OnPlayPageOutAni += h, h => GlobalEventHandle.OnPlayPageOutAni -= h, DoPageOutAni)
            .On<Action>(h => GlobalEventHandle.OnVideoLoaded += h, h => GlobalEventHandle.OnVideoLoaded -= h, RefreshVideoStatus)
            .On<Action>(h => GlobalEventHandle.DoTransiformSkin += h, h => GlobalEventHandle.DoTransiformSkin -= h, RefreshTabs);
        if (DialogManager.Instance is { } dialogs)
            _subscriptions.On<Action<SceneObject>>(h => dialogs.Popped += h, h => dialogs.Popped -= h, OnDialogPopped);
    }

    private void Unsubscribe() => _subscriptions.Clear();

    // ---------------------------------------------------------------- buttons

    /// <summary>
    /// Opens a page from another page (the shop's shortcuts): its return button and the back key then lead back
    /// there instead of to the game list.
    /// </summary>
    public void OpenPageFrom(string type, string from)
    {
        OnClickPage(type);
        if (curPageType == type && type != from) _returnTo = from;
    }

    /// <summary>Leaves the shown page for the page that opened it, or the game list.</summary>
    public void ReturnFromPage() => OnClickPage(_returnTo ?? PageMain);

    /// <summary>Opens a page by name (the tabs pass their page names).</summary>
    public void OnClickPage(string type)
    {
        GlobalEventHandle.EmitOnStopGamePageGuide();
        if (type == curPageType)
        {
            if (type == PageMain && gameList.ActiveInHierarchy)
            {
                GlobalEventHandle.EmitDoGoHome();
                // a running game keeps the bars out, as when coming back to "main" from another page
                if (!IsGameInProgress)
                {
                    ReturnLiftedProps();
                    DoPageInAni();
                }
            }
            return;
        }

        var page = GetOrCreatePage(type);
        // a page whose template is not part of the game yet: the tab is there, nothing changes
        if (page == null) return;

        curPageType = type;
        _returnTo = null;
        foreach (var cached in cachedPageDic.Values)
            if (cached is { IsDestroyed: false } && cached != page) cached.SetActive(false);
        page.SetActive(true);
        if (type != PageMain) DoPageOutAni();
        else if (!IsGameInProgress)
        {
            GlobalEventHandle.EmitDoGoHome();
            ReturnLiftedProps();
            DoPageInAni();
        }
        RefreshTabs();
        AudioManager.Instance.PlayEffect(AudioEffectType.Button);
    }

    private void OnGotoPage(string name) => OnClickPage(name);

    /// <summary>The cached page, made from its template under the content area the first time.</summary>
    private SceneObject? GetOrCreatePage(string type)
    {
        if (cachedPageDic.TryGetValue(type, out var cached) && cached is { IsDestroyed: false }) return cached;
        if (!pageNameDic.TryGetValue(type, out var resource))
        {
            Engine.Instance.Log.Write("no page named " + type);
            return null;
        }
        var res = Engine.Instance.Resources;
        var path = PrefabFolder + resource;
        if (!res.HasPrefab(path))
        {
            Engine.Instance.Log.Write("page template missing: " + path);
            return null;
        }
        var page = res.Instantiate(path, content);
        page.Name = type;
        cachedPageDic[type] = page;
        return page;
    }

    /// <summary>The page shown now (null while its template is missing).</summary>
    public SceneObject? CurrentPage =>
        cachedPageDic.TryGetValue(curPageType, out var p) && p is { IsDestroyed: false } ? p : null;

    public void OnClickSetting()
    {
        DialogManager.Instance?.Show(SettingDialog);
        ShellGames.Get(GM.Instance.GameId)?.Hold();
        AdManager.Instance.ShowInterstitial();
    }

    public void OnClickActivity() => Utils.ShowLoginRewards();

    public void OnClickAds()
    {
        var ads = AdManager.Instance;
        if (!ads.CheckVideo()) ToastManager.Show(VideoLoadingToast, false);
        ads.ShowVideo(() =>
        {
            GM.Instance.AddDiamond(Constant.CONSTANT_VIDEO_AWARDS, true);
            if (!IsDestroyed) RefreshVideoStatus();
        });
    }

    /// <summary>Lights the tab of the shown page (in the skin's accent).</summary>
    public void RefreshTabs()
    {
        foreach (var (name, tab) in tabs) tab.SetLit(name == curPageType);
    }

    // ---------------------------------------------------------------- bars

    /// <summary>Every bar jumps off screen at once.</summary>
    public void DoPageOutAni()
    {
        MoveOut(top_buttons, BarTop, new Vector2(TopOutX, 0));
        MoveOut(btn_video, BarVideo, new Vector2(VideoOutX, 0));
        MoveOut(bottom_buttons, BarBottom, new Vector2(0, BottomOutY));
    }

    /// <summary>Every bar glides home, at <see cref="BarSpeed"/> units a second.</summary>
    public void DoPageInAni()
    {
        MoveIn(top_buttons, BarTop, horizontal: true);
        MoveIn(btn_video, BarVideo, horizontal: true);
        MoveIn(bottom_buttons, BarBottom, horizontal: false);
    }

    private void MoveOut(SceneObject bar, string key, Vector2 offset)
    {
        bar.DoKill();
        bar.LocalPosition = HomeOf(bar, key) + offset;
    }

    private void MoveIn(SceneObject bar, string key, bool horizontal)
    {
        bar.DoKill();
        var home = HomeOf(bar, key);
        var pos = bar.LocalPosition;
        float distance = horizontal ? MathF.Abs(pos.X - home.X) : MathF.Abs(pos.Y - home.Y);
        if (distance <= 0f)
        {
            bar.LocalPosition = home;
            return;
        }
        bar.DoLocalMove(home, distance / BarSpeed);
    }

    private Vector2 HomeOf(SceneObject bar, string key) => btn_Positions.TryGetValue(key, out var p) ? p : bar.LocalPosition;

    // ---------------------------------------------------------------- profile

    public void RefreshExpUI()
    {
        var gm = GM.Instance;
        txt_level.Text = gm.Lv.ToString(CultureInfo.InvariantCulture);
        img_exp.Value = ExpFill(gm.Lv, gm.Exp);
    }

    /// <summary>The bar's fill: the share of this level's threshold, full when the level has no row.</summary>
    public static float ExpFill(int lv, int exp)
    {
        if (!Configs.TLevels.TryGetValue(lv, out var row) || row.Exp <= 0) return 1f;
        return MathF.Min(exp / (float)row.Exp, 1f);
    }

    private void OnAddExp(bool isLevelUp)
    {
        RefreshExpUI();
        if (!isLevelUp) return;
        // a level reached in the middle of a merge chain waits for the chain, so the score does not roll on under it
        if (RunningGameBusy)
        {
            _levelUpsWaiting++;
            return;
        }
        ShowLevelUp();
    }

    private static bool RunningGameBusy => ShellGames.Get(GM.Instance.GameId)?.IsBusy == true;

    protected override void Update()
    {
        if (_levelUpsWaiting == 0 || RunningGameBusy) return;
        for (; _levelUpsWaiting > 0; _levelUpsWaiting--) ShowLevelUp();
    }

    private void ShowLevelUp(bool ahead = false)
    {
        // a dialog still waiting for OK takes the new reward on; its OK pays them all together
        if (LevelUp.Open is { } open) open.Refresh();
        else
        {
            ShellGames.Get(GM.Instance.GameId)?.Hold();
            if (ahead) DialogManager.Instance?.ShowAhead(DialogPrefabs.LevelUp);
            else DialogManager.Instance?.Show(DialogPrefabs.LevelUp);
        }
        var res = Engine.Instance.Resources;
        if (res.HasPrefab(LevelUpEffect))
        {
            var fx = res.Instantiate(LevelUpEffect, effectLayer);
            SceneObject.Destroy(fx, LevelUpEffectSeconds);
        }
        AudioManager.Instance.PlayEffect(AudioEffectType.LevelUp);
    }

    private void OnAddDiamond(int num, bool isPlayAni)
    {
        if (isPlayAni) PlayGemFlight();
        else RefreshDiamond();
        AudioManager.Instance.PlayEffect(AudioEffectType.Coin);
    }

    private void OnConsumeDiamond(int num)
    {
        RefreshDiamond();
        AudioManager.Instance.PlayEffect(AudioEffectType.Coin);
    }

    /// <summary>The counter rolls towards the balance.</summary>
    public void RefreshDiamond() => txt_diamond.SetNum(GM.Instance.Diamond);

    /// <summary>Ten diamonds pull back and then rush to the counter's icon; the counter rolls once they are there.</summary>
    public Sequence PlayGemFlight()
    {
        // a dialog that pops up during the flight (the one the claim let through) stands above the rest of it
        int popsAtStart = DialogManager.Instance?.PopCount ?? 0;
        var seq = Tween.Sequence().AppendInterval(GemFlightSeconds);
        for (int i = 0; i < GemCount; i++) seq.InsertCallback(i * GemInterval, () => SpawnGem(popsAtStart));
        seq.OnComplete(RefreshDiamond).SetTarget(this);
        return seq;
    }

    private void SpawnGem(int popsAtStart)
    {
        var res = Engine.Instance.Resources;
        if (!res.HasPrefab(GemEffect)) return;
        var random = Engine.Instance.Random;
        bool under = (DialogManager.Instance?.PopCount ?? 0) != popsAtStart && effectsUnderDialogs != null;
        var gem = res.Instantiate(GemEffect, under ? effectsUnderDialogs : effectLayer);
        gem.LocalPosition = new Vector2(random.Range(-80, 80), random.Range(0, 80));
        gem.LocalScale = new Vector2(GemScale, GemScale);
        _flyingGems.Add(gem);
        gem.DoMove(img_diamond.Position, GemFlightSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            _flyingGems.Remove(gem);
            SceneObject.Destroy(gem);
        });
    }

    /// <summary>The diamonds in flight go on beneath the dim of a dialog that has just opened over them.</summary>
    private void OnDialogPopped(SceneObject dialog)
    {
        if (effectsUnderDialogs == null) return;
        _flyingGems.RemoveAll(g => g.IsDestroyed);
        foreach (var gem in _flyingGems)
            if (gem.Parent == effectLayer) gem.SetParent(effectsUnderDialogs);
    }

    // ---------------------------------------------------------------- video button

    public void RefreshVideoStatus()
    {
        bool ready = AdManager.Instance.CheckVideo();
        btn_video.SetActive(ready);
        if (ready)
        {
            if (_videoLoop is { IsActive: true }) return;
            _videoLoop = Tween.Sequence()
                .Append(img_video.DoScale(1.2f, 1f).SetEase(Ease.Linear))
                .Append(img_video.DoScale(1f, 1f).SetEase(Ease.Linear))
                .Append(img_video.DoRotate(20f, 0.2f).SetRelative())
                .Append(img_video.DoRotate(-20f, 0.2f).SetRelative())
                .Append(img_video.DoRotate(10f, 0.1f).SetRelative())
                .Append(img_video.DoRotate(-10f, 0.1f).SetRelative())
                .AppendInterval(0.1f)
                .SetLoops(-1)
                .SetTarget(img_video);
            return;
        }
        _videoLoop?.Kill();
        _videoLoop = null;
        img_video.DoKill();
        img_video.LocalRotation = 0f;
        img_video.LocalScale = Vector2.One;
    }

    // ---------------------------------------------------------------- prop mask

    /// <summary>
    /// The tiles are back while a game had a prop chosen (it was left through its pause): its blocks and prop
    /// button go back where the game had them and the dimming goes, so nothing of the game hangs over the tiles.
    /// The game drops the choice itself when its board is next started.
    /// </summary>
    private void ReturnLiftedProps()
    {
        if (!propMask.ActiveSelf && _lifted.Count == 0) return;
        foreach (var (o, from) in _lifted)
            if (o is { IsDestroyed: false } && o.Parent == propLift && !from.IsDestroyed) o.SetParent(from, keepWorldPosition: true);
        _lifted.Clear();
        _tipBlink?.Kill();
        _tipBlink = null;
        propMask.SetActive(false);
    }

    private void OnUseProps(bool isDel, List<SceneObject> objs)
    {
        _tipBlink?.Kill();
        _tipBlink = null;
        if (isDel)
        {
            _lifted.Clear();
            propMask.SetActive(false);
            return;
        }
        propMask.SetActive(true);
        _lifted.Clear();
        foreach (var o in objs)
        {
            if (o is not { IsDestroyed: false }) continue;
            if (o.Parent is { } from) _lifted.Add((o, from));
            o.SetParent(propLift, keepWorldPosition: true);
        }
        txt_propTip.Alpha = 1f;
        _tipBlink = Tween.Sequence()
            .Append(txt_propTip.DoFade(0.5f, 1f))
            .Append(txt_propTip.DoFade(1f, 1f))
            .SetLoops(-1)
            .SetTarget(txt_propTip);
        int prop = ShellGames.Get(GM.Instance.GameId)?.ArmedProp ?? 0;
        if (prop >= 1 && prop <= propTipArray.Length) lang_propTip.SetText(propTipArray[prop - 1]);
    }
}
