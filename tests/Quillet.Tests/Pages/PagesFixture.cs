using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;

namespace Quillet.Tests.Pages;

/// <summary>An ad service under the test's hand: a video is ready or not, and a shown one rewards at once.</summary>
public sealed class FakeAds : IAdService
{
    public bool Ready;
    public int VideoShows;

    public bool IsLoaded(string placement) => placement == AdManager.VIDEO_NAME && Ready;
    public void LoadInterstitial(string placement, AdListener listener) { }
    public void LoadRewardedVideo(string placement, AdListener listener) { }
    public void ShowInterstitial(string placement) { }

    public void ShowRewardedVideo(string placement, AdListener listener)
    {
        VideoShows++;
        if (!Ready) return;
        Ready = false;
        listener.onVideoAdReward(placement);
        listener.onVideoAdClosed(placement);
    }
}

/// <summary>
/// A headless host on the shipped tables with the profile and progress loaded, the ad service replaced by
/// <see cref="FakeAds"/>, and a bare "Quillet" canvas with the dialog and toast layers and the red-dot manager,
/// so a page or dialog can be tried on its own.
/// </summary>
public sealed class PagesFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public IKeyValueStore Store { get; }
    public FakeAds Ads { get; } = new();
    public SceneObject Canvas { get; private set; } = null!;
    public ShellLayers Layers { get; private set; } = null!;
    public DotManager Dots { get; private set; } = null!;
    public SceneObject DotAchive { get; private set; } = null!;
    public SceneObject DotTask { get; private set; } = null!;
    public SceneObject DotActivity { get; private set; } = null!;
    public SceneObject SignInButton { get; private set; } = null!;
    public List<string> PagesAsked { get; } = new();
    public Engine Engine => Host.Engine;
    public DialogManager Dialogs => Layers.Dialogs;

    /// <param name="dataDir">A data folder for the real file store (a later fixture on it is a restart); else memory.</param>
    public PagesFixture(string lang = "en", Action<IKeyValueStore>? seed = null, DateTime? now = null, string? dataDir = null,
        IAudioDevice? audio = null)
    {
        AdSdk.Override = () => Ads;
        Host = dataDir != null
            ? new HeadlessHost(dataDir: dataDir, now: now, audio: audio)
            : new HeadlessHost(store: new MemoryStore(), now: now, audio: audio);
        Store = Host.Engine.Store;
        seed?.Invoke(Store);
        TestBoot.Profile(lang);
        new DialogPrefabs().Register(Engine.Resources);
        new PagePrefabs().Register(Engine.Resources);
        GlobalEventHandle.OnGotoPageHandle += PagesAsked.Add;
        Engine.Scenes.Register("Quillet", _ =>
        {
            Canvas = SceneObject.Create("Canvas");
            Canvas.Size = Engine.DesignSize;
            Layers = ShellLayers.Create(Canvas);
            SignInButton = SceneObject.Create("btn_activity", Canvas);
            SignInButton.Size = new System.Numerics.Vector2(84, 84);
            DotAchive = DotManager.CreateDot(Canvas);
            DotTask = DotManager.CreateDot(Canvas);
            DotActivity = DotManager.CreateDot(SignInButton);
            Dots = DotManager.Attach(Canvas, new Dictionary<string, SceneObject>
            {
                [DotManager.Achive] = DotAchive, [DotManager.Task] = DotTask, [DotManager.Activity] = DotActivity,
            });
        });
        Engine.Scenes.Load("Quillet");
        Host.StepFrames(1);
    }

    public static string Text(string id) => Language.Instance.GetText(id);

    /// <summary>Builds a page under the canvas as the home scene's content area would, and lets it start.</summary>
    public T OpenPage<T>(string prefab) where T : Behaviour
    {
        var page = Engine.Resources.Instantiate(prefab, Canvas);
        Host.StepFrames(1);
        return page.GetComponent<T>()!;
    }

    /// <summary>The dialog on top of the stack, once it has started and popped in.</summary>
    public T TopDialog<T>() where T : Behaviour
    {
        Host.Step(0.4f);
        return Dialogs.Top!.GetComponent<T>() ?? throw new InvalidOperationException("top dialog is " + Dialogs.Top!.Name);
    }

    /// <summary>Every dialog of a kind on the stack.</summary>
    public int CountDialogs<T>() where T : Behaviour
    {
        int n = 0;
        foreach (var child in Layers.DialogLayer.Children)
            if (!child.IsDestroyed && child.ActiveSelf && child.GetComponentInChildren<T>() != null) n++;
        return n;
    }

    public void Tap(SceneObject o) => Host.Tap(o);
    public void Tap(Behaviour b) => Host.Tap(b.Owner);

    public void Dispose()
    {
        AdSdk.Override = null;
        Host.Dispose();
    }
}

/// <summary>The real game from its first scene, on a store and a clock of the test's choosing, without adverts.</summary>
public sealed class GameRun : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeAds Ads { get; } = new();
    public Engine Engine => Host.Engine;

    public GameRun(IKeyValueStore store, DateTime now, IAudioDevice? audio = null)
    {
        AdSdk.Override = () => Ads;
        Host = new HeadlessHost(store: store, now: now, audio: audio);
        GameSetup.Register(Engine, new LaunchOptions());
        Engine.Scenes.Load(GameSetup.StartScene);
        Host.StepFrames(3);
    }

    public DialogManager Dialogs => DialogManager.Instance!;

    /// <summary>Open sign-in calendars.</summary>
    public int Calendars
    {
        get
        {
            int n = 0;
            foreach (var child in Dialogs.DialogLayer.Children)
                if (!child.IsDestroyed && child.ActiveSelf && child.GetComponentInChildren<Activity>() != null) n++;
            return n;
        }
    }

    public Activity? Calendar => Dialogs.Top?.GetComponent<Activity>();

    public void Dispose()
    {
        AdSdk.Override = null;
        Host.Dispose();
    }
}
