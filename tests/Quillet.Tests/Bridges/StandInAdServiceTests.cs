/*
 * Drives StandInAdService through an AdRig, whose clock and frames the tests move by hand, and
 * checks what listeners hear and what the break card does to the game. The usual path is to load a
 * placement, advance by a length read from Service.Timing, show it, tick the card to its end or
 * tap it away, and compare the reports in order. Reports run on another thread, so after a bare
 * tap a test calls WaitIdle before it reads them. The back-key tests take the same path but end it
 * through BackController.
 */
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Bridges;

public sealed class StandInAdServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own rig,
    /// and Dispose takes it down before the next case of this class starts.
    /// </summary>
    private readonly AdRig _rig = new();
    private StandInAdService Service => _rig.Service;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The returned listener already holds "onVideoAdLoaded vidrew", so lists of expected names in
    /// its callers start with that report.
    /// </summary>
    private RecordingListener LoadVideo()
    {
        var l = new RecordingListener();
        Service.LoadRewardedVideo("vidrew", l);
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        Assert.True(Service.IsLoaded("vidrew"));
        return l;
    }

    [Fact]
    public void A_load_reports_exactly_once_after_its_delay_from_the_worker_thread()
    {
        var l = new RecordingListener();
        Service.LoadRewardedVideo("vidrew", l);
        // Stops 0.1 s short of the delay, so the next advance of 0.1 s lands exactly on it: a
        // report that came early or late would fail on one side or the other.
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds - 0.1);
        Assert.Empty(l.Reports);
        Assert.False(Service.IsLoaded("vidrew"));

        _rig.Advance(0.1);
        var (report, thread) = Assert.Single(l.Reports);
        Assert.Equal("onVideoAdLoaded vidrew", report);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(Service.IsLoaded("vidrew"));

        _rig.Advance(120);
        Assert.Single(l.Reports);
    }

    /// <summary>
    /// The report follows the call made, not the placement: "vidrew" asked for through
    /// LoadInterstitial fails as an interstitial. In mode On the failures come from an unknown
    /// placement or one of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fail, "vidrew", true, "onVideoAdFailed vidrew")]
    [InlineData(AdsMode.Fail, "intr", false, "onInterstitialLoadFailed intr")]
    [InlineData(AdsMode.On, "nonsense", true, "onVideoAdFailed nonsense")]
    [InlineData(AdsMode.On, "vidrew", false, "onInterstitialLoadFailed vidrew")]
    public void A_load_that_cannot_succeed_reports_one_failure(AdsMode mode, string placement, bool video, string expected)
    {
        _rig.Mode = mode;
        var l = new RecordingListener();
        if (video) Service.LoadRewardedVideo(placement, l);
        else Service.LoadInterstitial(placement, l);
        _rig.Advance(Service.Timing.FailDelay.TotalSeconds);
        // The extra minute would bring out a second failure, or a load that succeeded late.
        _rig.Advance(60);
        Assert.Equal(new[] { expected }, l.Names);
        Assert.False(Service.IsLoaded(placement));
    }

    [Fact]
    public void A_watched_break_reports_reward_then_close_and_freezes_the_game_meanwhile()
    {
        var l = LoadVideo();
        // A scale other than 1 shows that closing puts back the value found at the start of the
        // break, not a fixed 1.
        _rig.Host.Engine.TimeScale = 0.6f;
        Service.ShowRewardedVideo("vidrew", l);
        var card = Assert.IsType<AdBreakCard>(Service.Card);
        Assert.Equal(0f, _rig.Host.Engine.TimeScale);
        // Showing uses the load up, so a second break needs a load of its own.
        Assert.False(Service.IsLoaded("vidrew"));

        _rig.Tick(1);
        Assert.Equal(4, card.SecondsLeft);
        // Takes off the second already ticked, so the two ticks add up to VideoLength. The card is
        // then watched but still up, and closes after RewardLinger.
        _rig.Tick(Service.Timing.VideoLength.TotalSeconds - 1);
        Assert.True(card.Watched);
        _rig.Tick(Service.Timing.RewardLinger.TotalSeconds);
        Assert.True(card.IsClosed);
        Assert.Equal(0.6f, _rig.Host.Engine.TimeScale);

        Assert.Equal(new[] { "onVideoAdLoaded vidrew", "onVideoAdShow vidrew", "onVideoAdComplete vidrew",
            "onVideoAdReward vidrew", "onVideoAdClosed vidrew" }, l.Names);
        Assert.All(l.Reports, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.Thread));
        _rig.Frames();
        Assert.Null(_rig.Host.Engine.Scenes.FindRoot("AdBreakCard"));
    }

    [Fact]
    public void Skipping_a_break_closes_it_without_a_reward()
    {
        var l = LoadVideo();
        Service.ShowRewardedVideo("vidrew", l);
        _rig.Tick(2);
        _rig.Host.Tap(_rig.Host.Engine.Scenes.FindRoot("AdBreakCard")!.Find("skip")!);
        // A tap does not wait for the worker thread, so the close report has to be let through
        // before the names are read. The 30 s after it would expose a late reward.
        Assert.True(Service.WaitIdle(AdRig.Patience));
        _rig.Tick(30);
        Assert.DoesNotContain("onVideoAdReward vidrew", l.Names);
        Assert.Equal("onVideoAdClosed vidrew", l.Names[^1]);
        Assert.Equal(1f, _rig.Host.Engine.TimeScale);
    }

    [Fact]
    public void Nothing_ready_or_a_card_already_up_shows_nothing_and_pays_nothing()
    {
        var l = new RecordingListener();
        Service.ShowRewardedVideo("vidrew", l);
        Assert.Null(Service.Card);

        var first = LoadVideo();
        Service.ShowRewardedVideo("vidrew", first);
        // A load is accepted while a card is up, but the show after it is refused and leaves the
        // load unspent. The second listener therefore hears of its load and nothing else, while
        // the reward goes to the first.
        Service.LoadRewardedVideo("vidrew", l);
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        Service.ShowRewardedVideo("vidrew", l); // the first break is still on screen
        Assert.True(Service.IsLoaded("vidrew"));
        _rig.Tick(Service.Timing.VideoLength.TotalSeconds);
        _rig.Tick(Service.Timing.RewardLinger.TotalSeconds);
        Assert.Equal(new[] { "onVideoAdLoaded vidrew" }, l.Names);
        Assert.Contains("onVideoAdReward vidrew", first.Names);
    }

    [Fact]
    public void An_interstitial_reports_its_close_to_the_listener_of_its_load()
    {
        var loader = new RecordingListener();
        Service.LoadInterstitial("intr", loader);
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        // ShowInterstitial takes no listener, so the show and close reports can reach just the one
        // given at load time.
        Service.ShowInterstitial("intr");
        Assert.False(Service.IsLoaded("intr"));
        _rig.Tick(0.5);
        _rig.Host.Tap(_rig.Host.Engine.Scenes.FindRoot("AdBreakCard")!.FindDeep("close")!);
        Assert.True(Service.WaitIdle(AdRig.Patience));
        Assert.Equal(new[] { "onInterstitialLoaded intr", "onInterstitialShow intr", "onInterstitialClosed intr" }, loader.Names);

        // left alone, the next one closes by itself
        Service.LoadInterstitial("intr", loader);
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        Service.ShowInterstitial("intr");
        _rig.Tick(Service.Timing.InterstitialLength.TotalSeconds);
        Assert.Equal("onInterstitialClosed intr", loader.Names[^1]);
    }

    [Fact]
    public void Stopping_waits_for_a_report_on_its_way_and_a_call_it_makes_meanwhile_reaches_no_new_service()
    {
        using var inReport = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the worker inside the load report until release is set, then asks for another load
        // from within that same report.
        var slow = new SlowListener(() =>
        {
            inReport.Set();
            release.Wait();
            AdSdk.Instance.LoadRewardedVideo("vidrew", new AdListener()); // as a close report asks for the next video
        });
        Service.LoadRewardedVideo("vidrew", slow);
        // Moves the clock directly, without the rig's Advance, after which other tests read
        // finished reports: this report is held open until release is set.
        _rig.Host.Clock.Advance(Service.Timing.LoadDelay);
        // Install(null) blocks until the report is over, so it needs a thread of its own; called
        // here, it would keep the test from ever reaching release.Set.
        var stopping = new Thread(() => StandInAdService.Install(null));
        try
        {
            Assert.True(inReport.Wait(AdRig.Patience));
            stopping.Start();
            Assert.False(stopping.Join(50)); // one-sided: a slow machine only makes the stop look slower
        }
        finally
        {
            release.Set(); // whatever failed, the worker is let go, or the rig's own stop would wait for ever
        }
        Assert.True(stopping.Join(AdRig.Patience));

        Assert.False(Service.IsLoaded("vidrew"));
        // One load is counted, the test's own. The load asked for inside the report was added
        // neither here nor, as checked below, to the next service.
        Assert.Equal(1, Service.LoadCount("vidrew"));
        // the next service starts clean: nothing the stopped one's report asked for is waiting in it
        var next = Assert.IsType<StandInAdService>(StandInAdService.Get());
        Assert.NotSame(Service, next);
        Assert.Equal(0, next.LoadCount("vidrew"));
    }

    private sealed class SlowListener(Action onLoaded) : AdListener
    {
        public override void onVideoAdLoaded(string name) => onLoaded();
    }

    [Fact]
    public void The_card_survives_a_scene_load_and_blocks_the_game_below()
    {
        int clicks = 0;
        var engine = _rig.Host.Engine;
        engine.Scenes.Register("A", s =>
        {
            var b = SceneObject.Create("under");
            b.Size = new(300, 300);
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        engine.Scenes.Load("A");
        var l = LoadVideo();
        Service.ShowRewardedVideo("vidrew", l);
        // Loading the scene again replaces everything that belongs to it, so the card must live
        // outside the scene to be there for the tap and the reward.
        engine.Scenes.Load("A");
        _rig.Host.Tap(System.Numerics.Vector2.Zero + new System.Numerics.Vector2(100, 100));
        Assert.Equal(0, clicks);
        Assert.NotNull(engine.Scenes.FindRoot("AdBreakCard"));
        _rig.Tick(Service.Timing.VideoLength.TotalSeconds);
        Assert.Contains("onVideoAdReward vidrew", l.Names);
    }
}

public sealed class AdCardBackKeyTests : IDisposable
{
    private readonly AdRig _rig = new();
    private StandInAdService Service => _rig.Service;

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(true, 2.0, false)]  // a video before its end: skipped, no reward
    [InlineData(true, 5.5, true)]   // a watched video: closed, the reward was already in
    [InlineData(false, 1.0, false)] // an interstitial: closed
    public void The_back_key_takes_the_card_down_as_its_own_button_would(bool video, double watchSeconds, bool rewarded)
    {
        var l = new RecordingListener();
        if (video) Service.LoadRewardedVideo("vidrew", l);
        else Service.LoadInterstitial("intr", l);
        _rig.Advance(Service.Timing.LoadDelay.TotalSeconds);
        var calls = 0;
        // Stands for the screen's own back handling. A count of 0 at the end shows that the card
        // took the key first, although TryBackToMain still returns true.
        BackController.Instance.SetCallBack(() => { calls++; return true; });
        if (video) Service.ShowRewardedVideo("vidrew", l);
        else Service.ShowInterstitial("intr");
        _rig.Tick(watchSeconds);
        Assert.NotNull(AdBreakCard.Showing);

        Assert.True(BackController.Instance.TryBackToMain());
        // Long enough for an untouched card to run out, so a reward or close that came in spite of
        // the key would show up in the names.
        _rig.Tick(30);
        Assert.Null(AdBreakCard.Showing);
        Assert.Equal(0, calls);
        Assert.Equal(rewarded, l.Names.Contains("onVideoAdReward vidrew"));
        Assert.Equal(video ? "onVideoAdClosed vidrew" : "onInterstitialClosed intr", l.Names[^1]);
        Assert.Equal(1f, _rig.Host.Engine.TimeScale);
    }
}
