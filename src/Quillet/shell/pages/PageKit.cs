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
    public const float HeaderY = 560;
    public const string MainPage = "main";

    /// <summary>A full-screen page root with the skin's background gradient.</summary>
    public static SceneObject Root(SceneObject? parent, string name)
    {
        var root = SceneObject.Create(name, parent);
        root.Size = Engine.DesignSize;
        root.StretchToParent = parent != null;
        var back = Ui.Panel(root, "img_bg", Vector2.Zero, Engine.DesignSize * new Vector2(1.2f, 1.2f), Theme.Skin.BackgroundTop, 0);
        SkinComponent.Tint(back, s => s.BackgroundTop, s => s.BackgroundBottom);
        // soft light spots, the same on every page
        Glow(back.Owner, new Vector2(-260, 430), 420, 0.07f);
        Glow(back.Owner, new Vector2(300, -120), 520, 0.05f);
        Glow(back.Owner, new Vector2(-200, -520), 380, 0.06f);
        return root;
    }

    private static void Glow(SceneObject parent, Vector2 pos, float size, float alpha)
    {
        var g = Ui.Circle(parent, "glow", pos, size, Color.White.WithAlpha(alpha));
        g.Softness = size * 0.45f;
        g.RaycastTarget = false;
    }

    /// <summary>The header: return button on the left, the translated title, and (optionally) the diamond count.</summary>
    public static (Button Return, LanguageComponent Title, PageDiamonds? Diamonds) Header(SceneObject root, string titleId,
        bool diamonds = true)
    {
        var header = Ui.Node(root, "header", new Vector2(0, HeaderY), new Vector2(720, 110));
        var ret = Ui.IconButton(header, "btn_return", new Vector2(-290, 0), 86, Icon.ArrowLeft, ButtonStyle.Secondary);
        ret.Owner.AddComponent<PlayButtonSound>();
        var title = DialogViews.Translated(header, "txt_title", titleId, Theme.HeadingSize + 4, Theme.TextLight,
            new Vector2(0, 0), new Vector2(360, 80));
        var label = title.Owner.GetComponent<Label>()!;
        label.OutlineWidth = 3;
        label.OutlineColor = Color.Black.WithAlpha(0.18f);
        PageDiamonds? pill = diamonds ? PageDiamonds.Build(header, new Vector2(250, 0)) : null;
        return (ret, title, pill);
    }

    /// <summary>Back key and return buttons of the pages lead to the game list.</summary>
    public static void GoMain() => GlobalEventHandle.EmitOnGotoPageHandle(MainPage);

    /// <summary>Registers "return to the game list" as the back action (the page is on screen now).</summary>
    public static void RegisterBack() => BackController.Instance.SetCallBack(BackToMain);

    private static bool BackToMain()
    {
        GoMain();
        return true;
    }

    /// <summary>A pill button whose caption is a text id.</summary>
    public static Button TextButton(SceneObject parent, string name, Vector2 pos, Vector2 size, ButtonStyle style, string id,
        Icon icon = Icon.None, float fontSize = Theme.BodySize)
    {
        var btn = Ui.Button(parent, name, pos, size, style, " ", icon, fontSize);
        btn.Owner.Find("text")!.AddComponent(new LanguageComponent { m_id = id, m_linespace_default = 0 }).Set();
        return btn;
    }

    /// <summary>A white rounded card with a soft shadow.</summary>
    public static Image Card(SceneObject parent, string name, Vector2 pos, Vector2 size, float radius = 30) =>
        Ui.Panel(parent, name, pos, size, Theme.Card, radius, 22, Color.Hex("#F3EEF9"));

    /// <summary>Shows a video button as unavailable (grey) while no rewarded video is ready.</summary>
    public static void SetVideoLook(Image image, bool ready)
    {
        var mat = ready ? null : Material.Grey;
        image.Material = mat;
        // the lip and the icon follow, so the whole button reads as switched off
        var lip = image.Owner.Find("lip")?.GetComponent<Image>();
        if (lip != null) lip.Material = mat;
    }
}

/// <summary>The diamond count in a page header; rolls to the new total whenever diamonds are added or spent.</summary>
public sealed class PageDiamonds : Behaviour
{
    public OverlayNumber txt_count = null!;
    private bool _subscribed;

    public static PageDiamonds Build(SceneObject parent, Vector2 pos)
    {
        var pill = Ui.Panel(parent, "obj_diamond", pos, new Vector2(176, 62), Color.Black.WithAlpha(0.22f), 31);
        pill.RaycastTarget = false;
        Ui.IconImage(pill.Owner, "icon", Icon.Diamond, new Vector2(-58, 0), 46, Theme.DiamondBlue);
        var label = Ui.Text(pill.Owner, "txt_count", "0", Theme.BodySize, Theme.TextLight, new Vector2(22, 0),
            new Vector2(110, 52));
        var number = label.Owner.AddComponent<OverlayNumber>();
        number.m_formatString = NumberFormat.Grouped;
        number.SetStartNumber(GM.Instance.Diamond);
        return pill.Owner.AddComponent(new PageDiamonds { txt_count = number });
    }

    protected override void OnEnable()
    {
        txt_count.SetStartNumber(GM.Instance.Diamond);
        if (_subscribed) return;
        _subscribed = true;
        GlobalEventHandle.AddDiamondHandle += OnAdd;
        GlobalEventHandle.ConsumeDiamondHandle += OnConsume;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GlobalEventHandle.AddDiamondHandle -= OnAdd;
        GlobalEventHandle.ConsumeDiamondHandle -= OnConsume;
    }

    private void OnAdd(int number, bool isPlayAni) => txt_count.SetNum(GM.Instance.Diamond);

    private void OnConsume(int number) => txt_count.SetNum(GM.Instance.Diamond);
}
