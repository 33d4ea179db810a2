using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>
/// The shared frame of the shell's pages and the parts their layouts repeat: the skin's background, a header
/// with a return button, the title and the diamond count, and pill buttons captioned by text id.
/// </summary>
public static class PageKit
{
    public const float HeaderY = 452;
    public const string MainPage = "main";

    /// <summary>
    /// A full-screen page root. Pages draw no background of their own: they sit in the home scene's content area
    /// over its skin gradient, below its status strip (level and diamonds), which stays on screen.
    /// </summary>
    public static SceneObject Root(SceneObject? parent, string name)
    {
        var root = SceneObject.Create(name, parent);
        root.Size = Engine.DesignSize;
        root.StretchToParent = parent != null;
        return root;
    }

    /// <summary>The header, in the row the home screen's top buttons leave free: return button and title.</summary>
    public static (Button Return, LanguageComponent Title) Header(SceneObject root, string titleId)
    {
        var header = Ui.Node(root, "header", new Vector2(0, HeaderY), new Vector2(720, 100));
        var ret = Ui.BackButton(header, new Vector2(-296, 0));
        var title = DialogViews.Translated(header, "txt_title", titleId, Theme.HeadingSize + 4, Theme.TextLight,
            new Vector2(0, 0), new Vector2(400, 80));
        var label = title.Owner.GetComponent<Label>()!;
        label.OutlineWidth = 3;
        label.OutlineColor = Color.Black.WithAlpha(0.18f);
        return (ret, title);
    }

    /// <summary>Back key and return buttons of the pages lead to the game list.</summary>
    public static void GoMain() => GlobalEventHandle.EmitOnGotoPageHandle(MainPage);

    /// <summary>Return buttons and the back key: to the page that opened this one, else the game list.</summary>
    public static void GoBack()
    {
        if (MainScene.Instance is { } main) main.ReturnFromPage();
        else GoMain();
    }

    /// <summary>Registers the return as the back action (the page is on screen now).</summary>
    public static void RegisterBack() => BackController.Instance.SetCallBack(BackFromPage);

    private static bool BackFromPage()
    {
        GoBack();
        return true;
    }

    /// <summary>A pill button whose caption is a text id.</summary>
    public static Button TextButton(SceneObject parent, string name, Vector2 pos, Vector2 size, ButtonStyle style, string id,
        Icon icon = Icon.None, float fontSize = Theme.BodySize) => Ui.ButtonId(parent, name, pos, size, style, id, icon, fontSize);

    /// <summary>The red round close button of the page dialogs (sign-in, settings, skin unlock), with its click sound.</summary>
    public static Button CloseButton(SceneObject card, string name, Vector2 pos)
    {
        var close = Ui.IconButton(card, name, pos, 76, Icon.Close, ButtonStyle.Danger);
        close.Owner.AddComponent<PlayButtonSound>();
        return close;
    }

    /// <summary>A white rounded card with a soft shadow.</summary>
    public static Image Card(SceneObject parent, string name, Vector2 pos, Vector2 size, float radius = 30) =>
        Ui.Panel(parent, name, pos, size, Theme.Card, radius, 22, Color.Hex("#F3EEF9"));

    /// <summary>Shows a video button as unavailable (grey) while no rewarded video is ready.</summary>
    public static void SetVideoLook(Image image, bool ready)
    {
        // the lip, label and icon grey with the face
        GreyLook.Set(image, ready, GreyLook.NoVideo);
    }
}
