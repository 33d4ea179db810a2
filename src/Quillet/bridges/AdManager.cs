using System.Collections;
using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>
/// The advertising manager: keeps one interstitial and one rewarded video loaded, retries a failed load
/// after a minute, shows them, and pays rewards on the main loop, one per frame while their videos are
/// still open, in the order the service reported them, each written to disk as soon as it is paid. Nothing the
/// ad service does can break the game: every error is caught and dropped.
/// </summary>
public sealed class AdManager : ComponentSingleton<AdManager>
{
    public const string VIDEO_NAME = "vidrew";
    public const string INTERSTITIAL_NAME = "intr";
    public const float DelayLoadTime = 60.0f;

    // the live manager, for reports that arrive on the service's thread (no scene lookups there)
    private static volatile AdManager? _current;

    /// <summary>Rewards waiting to be paid, oldest first. Guarded by itself: the service may append from its thread.</summary>
    public readonly List<CustomAdListener> asyncAdListenerList = new();
    private bool _inProcessing;

    static AdManager()
    {
        Engine.Resetting += () => _current = null;
    }

    /// <summary>The routine that pays queued rewards is running.</summary>
    public bool inProcessing
    {
        get { lock (asyncAdListenerList) return _inProcessing; }
    }

    protected override void Awake()
    {
        base.Awake();
        _current = this;
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
        base.OnDestroy();
    }

    /// <summary>At application start: survive scene loads and load whatever is not ready yet.</summary>
    public void Init()
    {
        try
        {
            Owner.DontDestroyOnLoad();
            _current = this;
            _ = AdSettings.EffectiveMode; // read the stored switch while on the main thread
            if (!CheckInterstitial()) LoadInterstitial(new CustomAdListener());
            if (!CheckVideo()) LoadVideo(new CustomAdListener());
        }
        catch (Exception e)
        {
            Drop(e);
        }
    }

    public bool CheckInterstitial()
    {
        try { return AdSdk.Instance.IsLoaded(INTERSTITIAL_NAME); }
        catch (Exception e) { Drop(e); return false; }
    }

    public bool CheckVideo()
    {
        try { return AdSdk.Instance.IsLoaded(VIDEO_NAME); }
        catch (Exception e) { Drop(e); return false; }
    }

    public void LoadInterstitial(CustomAdListener listener)
    {
        try { AdSdk.Instance.LoadInterstitial(INTERSTITIAL_NAME, listener); }
        catch (Exception e) { Drop(e); }
    }

    public void LoadVideo(CustomAdListener listener)
    {
        try { AdSdk.Instance.LoadRewardedVideo(VIDEO_NAME, listener); }
        catch (Exception e) { Drop(e); }
    }

    /// <summary>Asks again for an interstitial in <see cref="DelayLoadTime"/> seconds, unless one is ready by then.</summary>
    public void OnDelayLoadInterstitial(CustomAdListener listener) =>
        OnMainLoop(m => m.StartRoutine(m.DelayLoadInterstitial(listener)));

    /// <summary>Asks again for a video in <see cref="DelayLoadTime"/> seconds, unless one is ready by then.</summary>
    public void OnDelayLoadVideo(CustomAdListener listener) =>
        OnMainLoop(m => m.StartRoutine(m.DelayLoadVideo(listener)));

    private IEnumerator DelayLoadInterstitial(CustomAdListener listener)
    {
        yield return new WaitSeconds(DelayLoadTime);
        if (!CheckInterstitial()) LoadInterstitial(listener);
    }

    private IEnumerator DelayLoadVideo(CustomAdListener listener)
    {
        yield return new WaitSeconds(DelayLoadTime);
        if (!CheckVideo()) LoadVideo(listener);
    }

    /// <summary>Shows the interstitial if the service has one; no check, no listener.</summary>
    public void ShowInterstitial()
    {
        try { AdSdk.Instance.ShowInterstitial(INTERSTITIAL_NAME); }
        catch (Exception e) { Drop(e); }
    }

    /// <summary>
    /// Shows the video; <paramref name="callBack"/> runs on the main loop once the service reports the reward.
    /// Nothing is paid when no video can be shown or it is not watched to the end.
    /// </summary>
    public void ShowVideo(Action callBack)
    {
        try { AdSdk.Instance.ShowRewardedVideo(VIDEO_NAME, new CustomAdListener(callBack)); }
        catch (Exception e) { Drop(e); }
    }

    /// <summary>The same for callers that take a success flag: it runs with true once the reward is in.</summary>
    public void ShowVideo(Action<bool> callBack) => ShowVideo(() => callBack?.Invoke(true));

    /// <summary>Queues a rewarded listener for payment on the main loop. Safe from any thread.</summary>
    public void AsyncAddAdListener(CustomAdListener listener)
    {
        bool start;
        lock (asyncAdListenerList)
        {
            asyncAdListenerList.Add(listener);
            start = !_inProcessing;
            if (start) _inProcessing = true;
        }
        if (start) OnMainLoop(m => m.StartRoutine(m.AsyncProcessAdListener()));
    }

    private IEnumerator AsyncProcessAdListener()
    {
        while (true)
        {
            CustomAdListener? first = null;
            lock (asyncAdListenerList)
            {
                // emptiness and the flag change together, so a reward queued meanwhile starts a new run
                if (asyncAdListenerList.Count == 0) _inProcessing = false;
                else first = asyncAdListenerList[0];
            }
            if (first == null) yield break;
            if (!first.IsClosed) yield return null;
            lock (asyncAdListenerList) asyncAdListenerList.RemoveAt(0);
            try
            {
                first.callBack?.Invoke();
                // a watched video is paid once and cannot be watched back: its reward goes to disk now rather than
                // with the store's next timed save, which a kill in between would lose. One write per video watched
                if (first.callBack != null) Engine.Instance.Store.Flush();
            }
            catch (Exception e)
            {
                Drop(e);
            }
        }
    }

    // ---- where reactions run ----

    /// <summary>Runs at once with the live manager, whichever thread this is (the manager's thread-safe calls).</summary>
    internal static void Here(Action<AdManager> action)
    {
        try
        {
            var m = _current;
            if (m != null && !m.IsDestroyed) action(m);
            else OnMainLoop(action);
        }
        catch (Exception e)
        {
            Drop(e);
        }
    }

    /// <summary>Runs on the main loop: now when already there, else at the end of the current frame.</summary>
    internal static void OnMainLoop(Action<AdManager> action)
    {
        try
        {
            if (!Engine.HasInstance) return;
            var engine = Engine.Instance;
            if (engine.IsMainThread) action(Instance);
            else engine.Post(() =>
            {
                try { action(Instance); }
                catch (Exception e) { Drop(e); }
            });
        }
        catch (Exception e)
        {
            Drop(e);
        }
    }

    internal static void RaiseVideoLoaded() => GlobalEventHandle.EmitOnVideoLoaded();

    private static void Drop(Exception e)
    {
        try { LogUtil.Debug("ads: " + e.Message); }
        catch (Exception) { }
    }
}
