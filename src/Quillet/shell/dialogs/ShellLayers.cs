using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>The two top layers of a canvas: dialogs above the page, toasts above the dialogs.</summary>
public sealed record ShellLayers(SceneObject DialogLayer, SceneObject ToastLayer, DialogManager Dialogs, ToastManager Toasts)
{
    public const int DialogOrder = 100;
    public const int ToastOrder = 200;

    /// <summary>Makes the dialog layer (order 100) and the toast layer (order 200) under the canvas root.</summary>
    public static ShellLayers Create(SceneObject canvasRoot)
    {
        var dialogs = MakeLayer(canvasRoot, "DialogLayer", DialogOrder);
        var toasts = MakeLayer(canvasRoot, "ToastLayer", ToastOrder);
        return new ShellLayers(dialogs, toasts, dialogs.AddComponent<DialogManager>(), toasts.AddComponent<ToastManager>());
    }

    private static SceneObject MakeLayer(SceneObject parent, string name, int order)
    {
        var layer = SceneObject.Create(name, parent);
        layer.Size = Engine.DesignSize;
        layer.SortingOrder = order;
        return layer;
    }
}
