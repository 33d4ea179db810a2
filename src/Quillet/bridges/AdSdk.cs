namespace Quillet.Bridges;

/// <summary>
/// The ad service object as the game sees it: the calls it answers, named by placement. On the desktop it
/// is <see cref="StandInAdService"/>. Implementations must accept calls from any thread.
/// </summary>
public interface IAdService
{
    bool IsLoaded(string placement);
    void LoadInterstitial(string placement, AdListener listener);
    void LoadRewardedVideo(string placement, AdListener listener);
    void ShowInterstitial(string placement);
    void ShowRewardedVideo(string placement, AdListener listener);
}

/// <summary>
/// Bridge to the ad service: one method per service call. Each call first gets the service object; when
/// there is none it writes a line through the log bridge and gives up (a readiness check answers false).
/// Errors of the service itself pass through to the caller, which decides what to swallow.
/// </summary>
public sealed class AdSdk
{
    private static readonly Lazy<AdSdk> Lazy = new(() => new AdSdk(), LazyThreadSafetyMode.ExecutionAndPublication);
    public static AdSdk Instance => Lazy.Value;

    private AdSdk() { }

    /// <summary>Another service in place of the stand-in (a different platform's bridge, or a test's).</summary>
    public static Func<IAdService?>? Override { get; set; }

    /// <summary>The service's "get": the one service object, or null when it is not available.</summary>
    public static IAdService? GetService()
    {
        var o = Override;
        return o != null ? o() : StandInAdService.Get();
    }

    public bool IsLoaded(string pidName)
    {
        var s = GetService();
        if (s == null)
        {
            LogUtil.Debug("adSdk is null");
            return false;
        }
        return s.IsLoaded(pidName);
    }

    public void LoadInterstitial(string pidName, AdListener adListener)
    {
        var s = GetService();
        if (s == null) { LogUtil.Debug("LoadInterstitial fail"); return; }
        s.LoadInterstitial(pidName, adListener);
    }

    public void LoadRewardedVideo(string pidName, AdListener listener)
    {
        var s = GetService();
        if (s == null) { LogUtil.Debug("LoadRewardedVideo fail"); return; }
        s.LoadRewardedVideo(pidName, listener);
    }

    public void ShowInterstitial(string pidName)
    {
        var s = GetService();
        if (s == null) { LogUtil.Debug("ShowInterstitial fail"); return; }
        s.ShowInterstitial(pidName);
    }

    public void ShowRewardedVideo(string pidName, AdListener listener)
    {
        var s = GetService();
        if (s == null) { LogUtil.Debug("ShowRewardedVideo fail"); return; }
        s.ShowRewardedVideo(pidName, listener);
    }
}
