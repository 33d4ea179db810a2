using System.Numerics;
using Quillet.Bridges;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Tests.Home;

/// <summary>
/// The real game on a headless host: the shipped tables, the file store in a data folder (a new host on the same
/// folder is a restart), the start scene handing over to the home scene, and an ad service the test controls.
/// Today's sign-in is taken, so the calendar does not cover the screen.
/// </summary>
public sealed class HomeHost : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeAds Ads { get; }
    public Engine Engine => Host.Engine;
    public string DataDir => Host.DataDir;
    private readonly bool _ownsFolder;

    public HomeHost(string? dataDir = null, Action<IKeyValueStore>? seed = null, bool videoReady = false, bool signedIn = true)
    {
        _ownsFolder = dataDir == null;
        dataDir ??= Directory.CreateTempSubdirectory("quillet-home-").FullName;
        Ads = new FakeAds { Ready = videoReady };
        AdSdk.Override = () => Ads;
        Host = new HeadlessHost(dataDir: dataDir, random: new SystemRandomSource(7));
        var store = Engine.Store;
        if (signedIn && !store.HasKey(Constant.LOCALDATA_LASTLOGIN))
        {
            store.SetString(Constant.LOCALDATA_LASTLOGIN, "2026-12-23");
            store.SetInt(Constant.LOCALDATA_ISSIGN, 1);
            store.SetInt(Constant.LOCALDATA_SIGN, 1);
        }
        seed?.Invoke(store);
        Language.OverrideCode = "en";
        try
        {
            PrefabCatalog.RegisterAll(Engine.Resources);
            QuilletScenes.Register(Engine);
            Engine.Scenes.Load(QuilletScenes.FirstScene);
            Host.StepFrames(3);
        }
        finally
        {
            Language.OverrideCode = null;
        }
    }

    public MainScene Main => MainScene.Instance ?? throw new InvalidOperationException("no home scene");
    public GameList List => Main.gameList.GetComponent<GameList>()!;
    public PageView Pages => List.pageView;
    public DialogManager Dialogs => DialogManager.Instance!;
    public G00103? Lesson => Engine.Scenes.FindFirst<G00103>();
    public G001? Board001 => List.gameObjectDic.TryGetValue(1, out var b) && !b.IsDestroyed ? b.GetComponent<G001>() : null;

    public void Frames(int n = 1) => Host.StepFrames(n);
    public void Seconds(float s) => Host.Step(s);
    public void Tap(SceneObject o) => Host.Tap(o);
    public void Tap(Vector2 p) => Host.Tap(p);

    /// <summary>Taps a tile by game id through the real hit testing (after paging the strip to it).</summary>
    public void TapTile(int gameID)
    {
        int page = List.gameItems.FindIndex(t => (t.GetComponent<GameListItemBase>()?.gameID ?? 4) == gameID);
        Assert.True(page >= 0, "no tile for game " + gameID);
        Pages.ScrollToPage(page, null, false);
        Frames(1);
        Tap(List.gameItems[page].Find("bg/btn_play")!);
        Frames(2);
    }

    public bool BarsAtHome =>
        Main.top_buttons.LocalPosition == Main.btn_Positions[MainScene.BarTop] &&
        Main.bottom_buttons.LocalPosition == Main.btn_Positions[MainScene.BarBottom] &&
        Main.btn_video.LocalPosition == Main.btn_Positions[MainScene.BarVideo];

    public bool BarsOut =>
        Main.top_buttons.LocalPosition == Main.btn_Positions[MainScene.BarTop] + new Vector2(MainScene.TopOutX, 0) &&
        Main.bottom_buttons.LocalPosition == Main.btn_Positions[MainScene.BarBottom] + new Vector2(0, MainScene.BottomOutY) &&
        Main.btn_video.LocalPosition == Main.btn_Positions[MainScene.BarVideo] + new Vector2(MainScene.VideoOutX, 0);

    public string DiamondText => Main.txt_diamond.GetComponent<Label>()!.Text;

    public void Dispose()
    {
        AdSdk.Override = null;
        Host.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>An ad service that answers at once: a video is ready while <see cref="Ready"/>; showing one rewards and closes.</summary>
public sealed class FakeAds : IAdService
{
    public volatile bool Ready;
    public int Interstitials;
    public int Videos;

    public bool IsLoaded(string placement) => placement == AdManager.VIDEO_NAME ? Ready : true;
    public void LoadInterstitial(string placement, AdListener listener) { }
    public void LoadRewardedVideo(string placement, AdListener listener) { }
    public void ShowInterstitial(string placement) => Interstitials++;

    public void ShowRewardedVideo(string placement, AdListener listener)
    {
        if (!Ready) { listener.onVideoAdFailed(placement, "not ready"); return; }
        Ready = false;
        Videos++;
        listener.onVideoAdShow(placement);
        listener.onVideoAdReward(placement);
        listener.onVideoAdClosed(placement);
    }

    /// <summary>A video has finished loading: the service says so, as the real one does.</summary>
    public void Load()
    {
        Ready = true;
        new CustomAdListener().onVideoAdLoaded(AdManager.VIDEO_NAME);
    }
}
