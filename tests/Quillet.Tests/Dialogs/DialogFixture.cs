using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

/// <summary>
/// A headless host with the shipped tables, the profile loaded and a bare "Quillet" scene whose canvas has the
/// dialog and toast layers, as the home scene makes them.
/// </summary>
public sealed class DialogFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public SceneObject Canvas { get; private set; } = null!;
    public ShellLayers Layers { get; private set; } = null!;
    public Engine Engine => Host.Engine;
    public DialogManager Dialogs => Layers.Dialogs;
    public ToastManager Toasts => Layers.Toasts;

    public DialogFixture(string lang = "en", Action<MemoryStore>? seed = null)
    {
        Store = new MemoryStore();
        seed?.Invoke(Store);
        Host = new HeadlessHost(store: Store);
        TestBoot.Profile(lang);
        new DialogPrefabs().Register(Engine.Resources);
        Engine.Scenes.Register(BackController.HomeScene, _ =>
        {
            Canvas = SceneObject.Create("Canvas");
            Canvas.Size = Engine.DesignSize;
            Layers = ShellLayers.Create(Canvas);
        });
        Engine.Scenes.Load(BackController.HomeScene);
        Host.StepFrames(1);
    }

    public static string Text(string id) => Language.Instance.GetText(id);

    /// <summary>Taps an object by its centre through the real hit testing.</summary>
    public void Tap(SceneObject o) => Host.Tap(o);

    public void Tap(SceneObject root, string path) => Host.Tap(root.Find(path) ?? throw new InvalidOperationException("no " + path));

    public void Dispose() => Host.Dispose();
}
