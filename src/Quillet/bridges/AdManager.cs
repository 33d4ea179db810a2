namespace Quillet.Bridges;

/// <summary>
/// Advertising manager until the ad bridge lands: no service, so nothing is ever ready and no reward is paid.
/// </summary>
public sealed class AdManager : ComponentSingleton<AdManager>
{
    public const string VIDEO_NAME = "vidrew";
    public const string INTERSTITIAL_NAME = "intr";

    /// <summary>Keeps the manager across scene loads.</summary>
    public void Init() => Owner.DontDestroyOnLoad();

    public bool CheckVideo() => false;
    public bool CheckInterstitial() => false;

    /// <summary>With no ad service nothing is shown, so the reward action never runs.</summary>
    public void ShowVideo(Action callBack) { }

    public void ShowVideo(Action<bool> callBack) { }

    public void ShowInterstitial() { }
}
