using Quillet.Bridges;
using Quillet.Desktop;

namespace Quillet.Tests.Bridges;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Set by Start, so Pay, Frame and Service work only after it; Dispose allows for a test that
    /// never got that far.
    /// </summary>
    private AdRig _rig = null!;
    private readonly List<(string Name, long Frame)> _paid = new();
    /// <summary>
    /// Wrong-thread events are counted, not asserted in the handler, because an exception there
    /// would land in whoever raised the event instead of failing the test.
    /// </summary>
    private int _videoLoadedEvents, _eventsOffMainThread;

    /// <summary>
    /// The handler is attached before Init, so the result of the very first load is counted too.
    /// </summary>
    private AdManager Start(AdsMode mode, StandInTiming? timing = null)
    {
        _rig = new AdRig(mode, timing);
        GlobalEventHandle.OnVideoLoaded += () =>
        {
            _videoLoadedEvents++;
            if (!_rig.Host.Engine.IsMainThread) _eventsOffMainThread++;
        };
        var m = AdManager.Instance;
        m.Init();
        return m;
    }

    public void Dispose()
    {
        _rig?.Dispose();
        Assert.Equal(0, _eventsOffMainThread);
    }

    /// <summary>
    /// The frame is read when the action runs, not when Pay is called, so it is the frame of
    /// payment.
    /// </summary>
    private Action Pay(string name) => () => _paid.Add((name, _rig.Host.Engine.FrameCount));
    private long Frame => _rig.Host.Engine.FrameCount;
    private StandInAdService Service => _rig.Service;

    /// <summary>
    /// Joins the thread before returning, so the reports are all made before the test runs its next
    /// frame.
    /// </summary>
    private static void OnWorker(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        Assert.True(t.Join(AdRig.Patience));
    }

    [Fact]
    public void Start_up_loads_both_placements_and_a_loaded_video_refreshes_the_buttons()
    {
        var m = Start(AdsMode.On);
        Assert.Equal(1, Service.LoadCount("vidrew"));
        Assert.Equal(1, Service.LoadCount("intr"));
        Assert.False(m.CheckVideo());

        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        Assert.Equal(0, _videoLoadedEvents); // raised on the main loop, not on the service's thread
        _rig.Frames();
        Assert.Equal(1, _videoLoadedEvents);
        Assert.True(m.CheckVideo());
        Assert.True(m.CheckInterstitial());

        m.Init(); // both ready: nothing more is asked for
        Assert.Equal(1, Service.LoadCount("vidrew"));
        Assert.Equal(1, Service.LoadCount("intr"));
    }

    [Fact]
    public void Two_rewards_in_quick_succession_are_paid_in_order_each_once()
    {
        var m = Start(AdsMode.On);
        var a = new CustomAdListener(Pay("a"));
        var b = new CustomAdListener(Pay("b"));
        // One worker makes both reports, which fixes their order as a, then b.
        OnWorker(() =>
        {
            a.onVideoAdReward("vidrew");
            b.onVideoAdReward("vidrew");
        });
        long reported = Frame;
        _rig.Frames(10);

        // No close is ever reported, so the wait for one has to end by itself. With the reports
        // made at frame 10, a is paid in frame 12 and b in frame 13: one reward a frame.
        Assert.Equal(new[] { ("a", reported + 2), ("b", reported + 3) }, _paid);
        Assert.Empty(m.asyncAdListenerList);
        Assert.False(m.inProcessing);
    }

    [Theory]
    [InlineData(false, 2)] // reward, then close: the queue waits a frame for the close
    [InlineData(true, 1)]  // close, then reward: paid as soon as the main loop takes it
    public void A_watched_break_pays_on_the_main_loop_one_frame_sooner_when_the_close_came_first(bool closeFirst, int framesAfter)
    {
        // the reports trail the card by a moment, so the clock decides when they arrive: between two frames
        const double latency = 0.01;
        var m = Start(AdsMode.On, new StandInTiming { CloseBeforeReward = closeFirst, ReportLatency = TimeSpan.FromSeconds(latency) });
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        _rig.Frames();
        // No managed thread has the id -1, so a reward that was never paid fails the thread check
        // as well.
        int mainThread = Environment.CurrentManagedThreadId, paidOn = -1;
        m.ShowVideo(() => { Pay("video")(); paidOn = Environment.CurrentManagedThreadId; });

        _rig.Tick(Service.Timing.VideoLength.TotalSeconds);
        if (closeFirst) _rig.Host.Tap(_rig.Host.Engine.Scenes.FindRoot("AdBreakCard")!.Find("continue")!);
        // The clock has not yet moved by the latency, so the reward is still on its way. Checking
        // before and after the Advance proves that it arrives between two frames, which makes the
        // frame number read next an exact starting point.
        Assert.DoesNotContain("onVideoAdReward vidrew", Service.History());
        _rig.Advance(latency);
        Assert.Contains("onVideoAdReward vidrew", Service.History());
        long reported = Frame;
        _rig.Frames(5);
        // Nobody taps the card in the reward-first case, so the linger has to pass before it
        // closes, and its report needs the latency on top.
        _rig.Tick(Service.Timing.RewardLinger.TotalSeconds);
        _rig.Advance(latency);
        _rig.Frames(5);

        // With the report at frame 100, payment is due in frame 102 when the close is still to
        // come and in frame 101 when it came first.
        Assert.Equal(new[] { ("video", reported + framesAfter) }, _paid);
        Assert.Equal(mainThread, paidOn);
        // the close asked for the next video at once
        Assert.Equal(2, Service.LoadCount("vidrew"));
    }

    [Fact]
    public void Ten_thousand_rewards_from_worker_threads_are_paid_once_each_in_report_order()
    {
        var m = Start(AdsMode.On);
        const int total = 10_000;
        // A plain list without a lock will do, since the actions are run by the frames this test's
        // own thread steps.
        var paid = new List<int>();
        var gate = new object();
        int next = 0;
        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            while (true)
            {
                // the ticket and the report go together, so ticket order is report order
                lock (gate)
                {
                    if (next == total) return;
                    int n = next++;
                    // Tickets 0, 3, 6 and so on are already closed and need no wait, the others
                    // do; mixing them shows that a closed one does not overtake an earlier open
                    // one.
                    var l = new CustomAdListener(() => paid.Add(n)) { IsClosed = n % 3 == 0 };
                    l.onVideoAdReward("vidrew");
                }
                if (next % 97 == 0) Thread.Yield();
            }
        })).ToList();
        workers.ForEach(w => w.Start());

        // the main loop runs alongside the reporters; a slow machine only makes it take longer
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((paid.Count < total || workers.Any(w => w.IsAlive)) && clock.Elapsed < TimeSpan.FromSeconds(60)) _rig.Frames();
        // The last payment can end the loop before the queue has wound down. These frames let
        // inProcessing drop, and would bring out a reward paid twice.
        _rig.Frames(3);

        Assert.Equal(Enumerable.Range(0, total), paid);
        Assert.False(m.inProcessing);
    }

    [Fact]
    public void A_failed_video_load_greys_the_buttons_and_is_retried_after_a_minute()
    {
        var m = Start(AdsMode.Fail);
        _rig.Advance(Service.Timing.FailDelay.TotalSeconds);
        _rig.Frames();
        // The event is raised for a failed load as well, which is how the buttons learn to go
        // grey.
        Assert.Equal(1, _videoLoadedEvents);
        Assert.False(m.CheckVideo());

        // After 59 s nothing has been asked for again; 1.1 s more passes the minute and brings the
        // second request.
        _rig.Host.Step(59f);
        Assert.Equal(1, Service.LoadCount("vidrew"));
        _rig.Host.Step(1.1f);
        Assert.Equal(2, Service.LoadCount("vidrew"));
        Assert.Equal(2, Service.LoadCount("intr")); // the interstitial retries the same way

        _rig.Advance(Service.Timing.FailDelay.TotalSeconds);
        _rig.Frames();
        Assert.Equal(2, _videoLoadedEvents);
        _rig.Host.Step(60.1f);
        Assert.Equal(3, Service.LoadCount("vidrew"));
    }

    [Fact]
    public void A_retry_is_skipped_when_a_video_became_ready_meanwhile()
    {
        var m = Start(AdsMode.Fail);
        _rig.Advance(Service.Timing.FailDelay.TotalSeconds);
        _rig.Frames();
        // The service asks the rig for its mode through a callback, so the change counts from the
        // next load on.
        _rig.Mode = AdsMode.On;
        m.LoadVideo(new CustomAdListener());
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        _rig.Host.Step(61f);
        // The two loads are the failed one and the one asked for by hand; a third would be the
        // retry, due within these 61 s.
        Assert.Equal(2, Service.LoadCount("vidrew"));
        Assert.True(m.CheckVideo());
    }

    [Fact]
    public void The_next_interstitial_is_requested_as_soon_as_one_closes()
    {
        var m = Start(AdsMode.On);
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        m.ShowInterstitial();
        Assert.False(m.CheckInterstitial());
        _rig.Tick(1);
        _rig.Host.Tap(_rig.Host.Engine.Scenes.FindRoot("AdBreakCard")!.FindDeep("close")!);
        Assert.True(Service.WaitIdle(AdRig.Patience));

        // The clock has not reached another load delay, so the second request can only come from
        // the close.
        Assert.Equal(2, Service.LoadCount("intr"));
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        Assert.True(m.CheckInterstitial());
    }

    [Theory]
    [InlineData(AdsMode.Off)]
    [InlineData(AdsMode.Fail)]
    public void Without_adverts_no_video_is_ever_ready_and_showing_pays_nothing(AdsMode mode)
    {
        var m = Start(mode);
        // Four rounds step the engine 120 s, so in Fail mode the retries come due and fail as
        // well.
        for (int i = 0; i < 4; i++)
        {
            Assert.False(m.CheckVideo());
            Assert.False(m.CheckInterstitial());
            m.ShowVideo(Pay("video"));
            // This overload hands its callback a bool; a call with false would be recorded too, so
            // the callback must not run at all.
            m.ShowVideo(ok => Pay("video " + ok)());
            m.ShowInterstitial();
            _rig.Advance(30);
            _rig.Host.Step(30f);
        }
        Assert.Empty(_paid);
        Assert.Null(_rig.Host.Engine.Scenes.FindRoot("AdBreakCard"));
        if (mode == AdsMode.Off)
        {
            Assert.Equal(0, Service.LoadCount("vidrew"));
            Assert.Contains("adSdk is null", _rig.Log.Lines);
            Assert.Contains("LoadRewardedVideo fail", _rig.Log.Lines);
            Assert.Contains("ShowRewardedVideo fail", _rig.Log.Lines);
        }
    }

    [Fact]
    public void A_failing_reward_action_does_not_stop_the_rewards_behind_it()
    {
        var m = Start(AdsMode.On);
        var bad = new CustomAdListener(() => throw new InvalidOperationException("boom"));
        var good = new CustomAdListener(Pay("good"));
        OnWorker(() =>
        {
            bad.onVideoAdReward("vidrew");
            good.onVideoAdReward("vidrew");
        });
        _rig.Frames(5);
        Assert.Single(_paid);
        Assert.Contains(_rig.Log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void A_throwing_service_never_reaches_the_game()
    {
        var m = Start(AdsMode.On);
        StandInAdService.Install(null);
        AdSdk.Override = () => new ThrowingService();
        try
        {
            m.Init();
            Assert.False(m.CheckVideo());
            Assert.False(m.CheckInterstitial());
            m.ShowVideo(Pay("video"));
            m.ShowInterstitial();
            m.OnDelayLoadVideo(new CustomAdListener());
            // Passes the retry minute, so the delayed load meets the throwing service too.
            _rig.Host.Step(61f);
            Assert.Empty(_paid);
        }
        finally
        {
            // The override is static and would otherwise reach the tests that follow.
            AdSdk.Override = null;
        }
    }

    private sealed class ThrowingService : IAdService
    {
        public bool IsLoaded(string placement) => throw new IOException("bridge down");
        public void LoadInterstitial(string placement, AdListener listener) => throw new IOException("bridge down");
        public void LoadRewardedVideo(string placement, AdListener listener) => throw new IOException("bridge down");
        public void ShowInterstitial(string placement) => throw new IOException("bridge down");
        public void ShowRewardedVideo(string placement, AdListener listener) => throw new IOException("bridge down");
    }
}
