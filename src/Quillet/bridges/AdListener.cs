namespace Quillet.Bridges;

/// <summary>
/// The ad service's callback interface. Every report does nothing unless a subclass overrides it; the order
/// is the interface's. Reports may arrive on any thread.
/// </summary>
public class AdListener
{
    public virtual void onInterstitialLoaded(string name) { }
    public virtual void onInterstitialLoadFailed(string name, string reason) { }
    public virtual void onInterstitialShow(string name) { }
    public virtual void onInterstitialClicked(string name) { }
    public virtual void onInterstitialClosed(string name) { }
    public virtual void onVideoAdLoaded(string name) { }
    public virtual void onVideoAdShow(string name) { }
    public virtual void onVideoAdFailed(string name, string reason) { }
    public virtual void onVideoAdClicked(string name) { }
    public virtual void onVideoAdComplete(string name) { }
    public virtual void onVideoAdClosed(string name) { }
    public virtual void onVideoAdReward(string name) { }
    public virtual void onSplashLoaded() { }
    public virtual void onSplashLoadFailed(string reason) { }
    public virtual void onSplashClicked(object? view, int type) { }
    public virtual void onSplashShow(object? view, int type) { }
    public virtual void onSplashSkip() { }
    public virtual void onSplashTimeOver() { }
}
