using System.Collections.Concurrent;
using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;

namespace Quillet.Tests.Bridges;

/// <summary>A headless engine with the ad stand-in on a hand-moved clock and its real worker thread.</summary>
public sealed class AdRig : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public HeadlessHost Host { get; }
    public StandInAdService Service { get; }
    public MemoryLogSink Log { get; } = new();
    public AdsMode Mode { get; set; }

    public AdRig(AdsMode mode = AdsMode.On, StandInTiming? timing = null)
    {
        Host = new HeadlessHost(log: Log);
        Mode = mode;
        AdSettings.Mode = mode;
        Service = new StandInAdService(Host.Clock, timing, () => Mode);
        StandInAdService.Install(Service);
    }

    /// <summary>Moves the clock and waits until the worker has delivered everything now due.</summary>
    public void Advance(double seconds)
    {
        Host.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.True(Service.WaitIdle(Patience), "the stand-in's worker did not deliver in time");
    }

    public void Frames(int n = 1) => Host.StepFrames(n);

    /// <summary>Advances the clock and runs a frame, then lets the worker deliver what the frame asked for.</summary>
    public void Tick(double seconds = 0)
    {
        Advance(seconds);
        Frames();
        Assert.True(Service.WaitIdle(Patience));
    }

    public void Dispose()
    {
        StandInAdService.Install(null);
        AdSettings.Mode = null;
        Host.Dispose();
    }
}

/// <summary>Writes down every report with the thread it came on.</summary>
public sealed class RecordingListener : AdListener
{
    public readonly ConcurrentQueue<(string Report, int Thread)> Reports = new();
    public string[] Names => Reports.Select(r => r.Report).ToArray();
    private void Add(string r) => Reports.Enqueue((r, Environment.CurrentManagedThreadId));
    public override void onInterstitialLoaded(string name) => Add("onInterstitialLoaded " + name);
    public override void onInterstitialLoadFailed(string name, string reason) => Add("onInterstitialLoadFailed " + name);
    public override void onInterstitialShow(string name) => Add("onInterstitialShow " + name);
    public override void onInterstitialClosed(string name) => Add("onInterstitialClosed " + name);
    public override void onVideoAdLoaded(string name) => Add("onVideoAdLoaded " + name);
    public override void onVideoAdShow(string name) => Add("onVideoAdShow " + name);
    public override void onVideoAdFailed(string name, string reason) => Add("onVideoAdFailed " + name);
    public override void onVideoAdComplete(string name) => Add("onVideoAdComplete " + name);
    public override void onVideoAdClosed(string name) => Add("onVideoAdClosed " + name);
    public override void onVideoAdReward(string name) => Add("onVideoAdReward " + name);
}
