namespace Quillet.Bridges;

/// <summary>
/// The game's listener: one per load or show request. The reward is queued for the main loop and the close
/// and next load happen where the report arrives; refreshing the video buttons and starting a retry are
/// taken to the main loop when the report comes on another thread, because the event bus and the timed
/// routines belong to the main thread.
/// </summary>
public sealed class CustomAdListener : AdListener
{
    /// <summary>The reward action of a show request (none for loads).</summary>
    public readonly Action? callBack;
    private volatile bool _closed;

    public CustomAdListener(Action? callBack = null) { this.callBack = callBack; }

    /// <summary>The service reported that the video shown with this listener closed.</summary>
    public bool IsClosed
    {
        get => _closed;
        set => _closed = value;
    }

    public override void onInterstitialLoadFailed(string name, string reason) =>
        AdManager.OnMainLoop(m => m.OnDelayLoadInterstitial(this));

    public override void onInterstitialClosed(string name) => AdManager.Here(m => m.LoadInterstitial(this));

    public override void onVideoAdLoaded(string name) => AdManager.OnMainLoop(_ => AdManager.RaiseVideoLoaded());

    public override void onVideoAdFailed(string name, string reason) => AdManager.OnMainLoop(m =>
    {
        AdManager.RaiseVideoLoaded();
        m.OnDelayLoadVideo(this);
    });

    public override void onVideoAdClosed(string name)
    {
        IsClosed = true;
        AdManager.Here(m => m.LoadVideo(new CustomAdListener()));
    }

    public override void onVideoAdReward(string name) => AdManager.Here(m => m.AsyncAddAdListener(this));
}
