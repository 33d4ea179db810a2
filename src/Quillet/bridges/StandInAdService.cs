using System.Diagnostics;
using Quillet.Desktop;
using Quillet.Platform;

namespace Quillet.Bridges;

/// <summary>Delays of the stand-in service; tests shorten or inspect them.</summary>
public sealed class StandInTiming
{
    /// <summary>From a load request to its "loaded" report.</summary>
    public TimeSpan LoadDelay = TimeSpan.FromSeconds(1.5);
    /// <summary>From a load request to its "failed" report (fail mode).</summary>
    public TimeSpan FailDelay = TimeSpan.FromSeconds(2);
    /// <summary>The rewarded break's countdown.</summary>
    public TimeSpan VideoLength = TimeSpan.FromSeconds(5);
    /// <summary>How long the "reward earned" card stays before closing by itself.</summary>
    public TimeSpan RewardLinger = TimeSpan.FromSeconds(1.5);
    /// <summary>An interstitial closes by itself after this long (the player may close it sooner).</summary>
    public TimeSpan InterstitialLength = TimeSpan.FromSeconds(5);
    /// <summary>From something happening on a card to its report (a network's round trip).</summary>
    public TimeSpan ReportLatency = TimeSpan.Zero;
    /// <summary>Report the close before the reward, as some ad networks do.</summary>
    public bool CloseBeforeReward;
}

/// <summary>A steady clock for the stand-in: local time at start plus a stopwatch, so a changed system clock
/// never stalls a pending load.</summary>
public sealed class MonotonicClock : IClock
{
    private readonly DateTime _origin = DateTime.Now;
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public DateTime Now => _origin + _sw.Elapsed;
}

/// <summary>
/// The desktop's ad service. It keeps the fixed promises of the real one: "get" gives one object (or none
/// when switched off); each load reports exactly one outcome, after a short delay, from the service's own
/// worker thread, and the placement answers ready once loaded; a rewarded video is a full-screen break card
/// drawn by the game whose countdown earns the reward (reported at most once) before the close; an
/// interstitial is a short card whose closing goes to the listener of its load.
/// </summary>
public sealed class StandInAdService : IAdService, IDisposable
{
    public const string VideoPlacement = "vidrew";
    public const string InterstitialPlacement = "intr";
    private const int HistoryLimit = 256;

    private static readonly object SharedGate = new();
    private static StandInAdService? _shared;

    private readonly object _gate = new();
    private readonly List<Job> _jobs = new();
    private readonly Queue<string> _history = new();
    private readonly Dictionary<string, int> _loads = new();
    private readonly Dictionary<string, int> _shows = new();
    private readonly IClock _clock;
    private readonly Func<AdsMode> _mode;
    private readonly Thread _worker;
    private long _seq;
    private int _delivering;
    private bool _disposed;
    private bool _videoReady, _interstitialReady, _cardUp;
    private AdListener? _interstitialListener;

    static StandInAdService()
    {
        // a new engine starts a new run: nothing pending from the old one may reach it
        Engine.Resetting += () => Install(null);
    }

    public StandInAdService(IClock clock, StandInTiming? timing = null, Func<AdsMode>? mode = null)
    {
        _clock = clock;
        Timing = timing ?? new StandInTiming();
        _mode = mode ?? (() => AdSettings.EffectiveMode);
        _worker = new Thread(Run) { IsBackground = true, Name = "ad stand-in" };
        _worker.Start();
    }

    public StandInTiming Timing { get; }
    public DateTime Now => _clock.Now;
    /// <summary>The card on screen, if any.</summary>
    public AdBreakCard? Card { get; private set; }

    /// <summary>
    /// The clock a service made by <see cref="Get"/> times its delays on: a steady wall clock, unless a host that
    /// moves time by hand gives its own, so no report arrives on the machine's time behind its back.
    /// </summary>
    public static Func<IClock> SharedClock { get; set; } = () => new MonotonicClock();

    /// <summary>The service's "get": the shared service, or null while ads are switched off.</summary>
    public static IAdService? Get()
    {
        if (AdSettings.EffectiveMode == AdsMode.Off) return null;
        lock (SharedGate) return _shared ??= new StandInAdService(SharedClock());
    }

    /// <summary>
    /// Replaces the shared service (tests give their own clock). The old one has stopped when this returns: a
    /// report it was still delivering has finished, and a call it made meanwhile found it stopped, not a fresh
    /// service that would outlive it.
    /// </summary>
    public static void Install(StandInAdService? service)
    {
        StandInAdService? old;
        lock (SharedGate) old = _shared;
        if (old != null && old != service) old.Dispose();
        lock (SharedGate) _shared = service;
    }

    // ---- the service calls ----

    public bool IsLoaded(string placement)
    {
        lock (_gate)
        {
            if (_disposed) return false;
            if (placement == VideoPlacement) return _videoReady;
            if (placement == InterstitialPlacement) return _interstitialReady;
            return false;
        }
    }

    public void LoadRewardedVideo(string placement, AdListener listener) => Load(placement, listener, video: true);

    public void LoadInterstitial(string placement, AdListener listener) => Load(placement, listener, video: false);

    private void Load(string placement, AdListener listener, bool video)
    {
        ArgumentNullException.ThrowIfNull(listener);
        bool known = placement == (video ? VideoPlacement : InterstitialPlacement);
        bool fails = _mode() != AdsMode.On || !known;
        string reason = known ? "no fill" : "unknown placement";
        lock (_gate)
        {
            if (_disposed) return;
            Count(_loads, placement);
            Note((video ? "load video " : "load interstitial ") + placement);
            var due = _clock.Now + (fails ? Timing.FailDelay : Timing.LoadDelay);
            if (fails)
            {
                if (video) Schedule(due, () => listener.onVideoAdFailed(placement, reason), "onVideoAdFailed " + placement);
                else Schedule(due, () => listener.onInterstitialLoadFailed(placement, reason), "onInterstitialLoadFailed " + placement);
                return;
            }
            // readiness flips on the worker just before the report, so "loaded" is always seen as ready
            if (video)
                Schedule(due, () => { lock (_gate) _videoReady = true; listener.onVideoAdLoaded(placement); },
                    "onVideoAdLoaded " + placement);
            else
                Schedule(due, () =>
                {
                    lock (_gate) { _interstitialReady = true; _interstitialListener = listener; }
                    listener.onInterstitialLoaded(placement);
                }, "onInterstitialLoaded " + placement);
        }
    }

    public void ShowRewardedVideo(string placement, AdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!Engine.HasInstance) return;
        lock (_gate)
        {
            if (_disposed) return;
            Count(_shows, placement);
            Note("show video " + placement);
            // nothing ready, or a card already up: nothing is shown and no reward will come
            if (placement != VideoPlacement || !_videoReady || _cardUp) return;
            _videoReady = false;
            _cardUp = true;
            Schedule(_clock.Now + Timing.ReportLatency, () => listener.onVideoAdShow(placement), "onVideoAdShow " + placement);
        }
        OnMain(() => Card = AdBreakCard.OpenVideo(this, listener));
    }

    public void ShowInterstitial(string placement)
    {
        if (!Engine.HasInstance) return;
        AdListener? listener;
        lock (_gate)
        {
            if (_disposed) return;
            Count(_shows, placement);
            Note("show interstitial " + placement);
            if (placement != InterstitialPlacement || !_interstitialReady || _cardUp) return;
            _interstitialReady = false;
            _cardUp = true;
            listener = _interstitialListener;
            _interstitialListener = null;
            if (listener != null)
                Schedule(_clock.Now + Timing.ReportLatency, () => listener.onInterstitialShow(placement), "onInterstitialShow " + placement);
        }
        OnMain(() => Card = AdBreakCard.OpenInterstitial(this, listener));
    }

    // ---- reports from the cards (main thread) ----

    internal void VideoWatched(AdListener listener)
    {
        lock (_gate)
        {
            var now = _clock.Now + Timing.ReportLatency;
            Schedule(now, () => listener.onVideoAdComplete(VideoPlacement), "onVideoAdComplete " + VideoPlacement);
            if (!Timing.CloseBeforeReward)
                Schedule(now, () => listener.onVideoAdReward(VideoPlacement), "onVideoAdReward " + VideoPlacement);
        }
    }

    internal void VideoClosed(AdListener listener, bool watched)
    {
        lock (_gate)
        {
            _cardUp = false;
            Card = null;
            var now = _clock.Now + Timing.ReportLatency;
            Schedule(now, () => listener.onVideoAdClosed(VideoPlacement), "onVideoAdClosed " + VideoPlacement);
            if (watched && Timing.CloseBeforeReward)
                Schedule(now, () => listener.onVideoAdReward(VideoPlacement), "onVideoAdReward " + VideoPlacement);
        }
    }

    internal void InterstitialClosed(AdListener? listener)
    {
        lock (_gate)
        {
            _cardUp = false;
            Card = null;
            if (listener != null)
                Schedule(_clock.Now + Timing.ReportLatency, () => listener.onInterstitialClosed(InterstitialPlacement),
                    "onInterstitialClosed " + InterstitialPlacement);
        }
    }

    private static void OnMain(Action a)
    {
        var e = Engine.Instance;
        if (e.IsMainThread) a();
        else e.Post(a);
    }

    // ---- what tests look at ----

    public int LoadCount(string placement) { lock (_gate) return _loads.GetValueOrDefault(placement); }
    public int ShowCount(string placement) { lock (_gate) return _shows.GetValueOrDefault(placement); }

    /// <summary>The latest calls and reports, oldest first (reports appear once delivered).</summary>
    public string[] History() { lock (_gate) return _history.ToArray(); }

    /// <summary>
    /// Waits until every report that is due by the clock has been delivered. False on timeout. Tests move a
    /// manual clock, then call this before stepping frames.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        // timed on the stopwatch: a step of the system clock neither cuts the wait short nor stretches it
        long start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_delivering > 0 || (_jobs.Count > 0 && _jobs[0].Due <= _clock.Now))
            {
                var left = timeout - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero || _disposed) return false;
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(5) ? left : TimeSpan.FromMilliseconds(5));
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _jobs.Clear();
            Monitor.PulseAll(_gate);
        }
        // wait out a report already on its way, however slow the machine: once stopped, nothing of this
        // service may reach the game (a new engine's run above all)
        if (Thread.CurrentThread != _worker) _worker.Join();
        if (Card != null && Engine.HasInstance && Engine.Instance.IsMainThread) Card.Abandon();
    }

    // ---- the worker ----

    private readonly record struct Job(DateTime Due, long Seq, Action Action, string Label);

    /// <summary>Caller holds the gate. Jobs run in due order, and in request order when due together.</summary>
    private void Schedule(DateTime due, Action action, string label)
    {
        var job = new Job(due, _seq++, action, label);
        int i = _jobs.Count;
        while (i > 0 && _jobs[i - 1].Due > due) i--;
        _jobs.Insert(i, job);
        Monitor.PulseAll(_gate);
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (true)
                {
                    if (_disposed) return;
                    if (_jobs.Count == 0) { Monitor.Wait(_gate); continue; }
                    var wait = _jobs[0].Due - _clock.Now;
                    if (wait <= TimeSpan.Zero) break;
                    // the clock may be moved by hand (tests): look again soon rather than sleep it all; never
                    // less than a millisecond, which the wait would round to nothing and spin on
                    Monitor.Wait(_gate, (int)Math.Clamp(Math.Ceiling(wait.TotalMilliseconds), 1, 10));
                }
                job = _jobs[0];
                _jobs.RemoveAt(0);
                _delivering++;
            }
            try
            {
                job.Action();
            }
            catch (Exception e)
            {
                LogUtil.Debug("ad stand-in: listener failed on " + job.Label + ": " + e.Message);
            }
            lock (_gate)
            {
                Note(job.Label);
                _delivering--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Note(string entry)
    {
        _history.Enqueue(entry);
        while (_history.Count > HistoryLimit) _history.Dequeue();
    }

    private static void Count(Dictionary<string, int> d, string key) => d[key] = d.GetValueOrDefault(key) + 1;
}
