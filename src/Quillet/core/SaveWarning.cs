using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet;

/// <summary>
/// What a player who cannot save must not miss, over every scene: a notice card the first time (what is wrong and
/// what it means, one OK), then a small lasting mark at the top of the screen for as long as saving does not work
/// (a tap on it brings the card back). The mark goes once saves reach the disk again. While the card is up the
/// game beneath is frozen and keys reach only the card: Enter and the back key both answer OK.
/// </summary>
public sealed class SaveWarning : Behaviour
{
    /// <summary>Above every scene's dialogs and toasts, below an advert card.</summary>
    public const int Layer = 31000;
    public const string TitleTextId = "TXT_NO_99210";
    /// <summary>Saves fail now and are retried.</summary>
    public const string RetryingTextId = "TXT_NO_99211";
    /// <summary>This session never saves.</summary>
    public const string NotKeptTextId = "TXT_NO_99212";
    public const string MarkTextId = "TXT_NO_99213";
    public const string OkTextId = "TXT_NO_10001";
    public static readonly Vector2 MarkPosition = new(0, 614);

    public SceneObject card = null!;
    public Label txt_body = null!;
    public Button btn_ok = null!;
    public SceneObject mark = null!;

    private string _body = "";
    private Func<Key, bool>? _gate, _keysBefore;
    private float _timeScaleBefore = 1f;

    /// <summary>True while the notice card is up.</summary>
    public bool IsOpen => card.ActiveSelf;

    /// <summary>True while the lasting mark shows.</summary>
    public bool MarkShown => mark.ActiveSelf;

    /// <summary>The card's text: the notice, then what it means for this session.</summary>
    public string Body => _body;

    /// <summary>True while saving does not work: a session that never saves, or saves failing now.</summary>
    public static bool Unwell(IKeyValueStore store) =>
        store is IStoreHealth health && (!health.SavingEnabled || health.LastWriteError != null);

    /// <summary>The line under the notice: failing saves are retried, a session with saving off keeps nothing.</summary>
    public static string MeaningTextId(StoreNotice notice) => notice.Kind switch
    {
        StoreNoticeKind.WriteFailing => RetryingTextId,
        StoreNoticeKind.NoDataFolder => "", // its notice says so already
        _ => NotKeptTextId,
    };

    public static string BodyFor(StoreNotice notice)
    {
        var text = SaveNotices.TextFor(notice);
        var meaning = MeaningTextId(notice);
        return meaning.Length == 0 ? text : text + "\n" + Language.Instance.GetText(meaning);
    }

    public static SaveWarning Build()
    {
        var root = SceneObject.Create("SaveWarning");
        root.Size = Engine.DesignSize;
        root.SortingOrder = Layer;
        root.DontDestroyOnLoad();
        var w = root.AddComponent<SaveWarning>();

        // the mark: small, out of the way of every screen's own top row, and a way back to the explanation
        var pill = Ui.Panel(root, "mark", MarkPosition, new Vector2(200, 40), Color.Hex("#C8324A").WithAlpha(0.92f), 20);
        var pillButton = pill.Owner.AddComponent<Button>();
        pillButton.OnClick.AddListener(w.Reopen);
        var bang = Ui.Circle(pill.Owner, "icon", new Vector2(-78, 0), 28, Color.White);
        bang.RaycastTarget = false;
        Ui.Text(bang.Owner, "txt", "!", 22, Color.Hex("#C8324A"), Vector2.Zero, new Vector2(28, 28)).RaycastTarget = false;
        Ui.TextId(pill.Owner, "txt_mark", MarkTextId, Theme.SmallSize, Color.White, new Vector2(16, 0), new Vector2(150, 36))
            .RaycastTarget = false;
        w.mark = pill.Owner;
        w.mark.SetActive(false);

        var cardRoot = Ui.Node(root, "notice", Vector2.Zero, Engine.DesignSize);
        Ui.Dimmer(cardRoot);
        var body = Ui.Card(cardRoot, "card", new Vector2(0, 20), new Vector2(600, 600)).Owner;
        Ui.TextId(body, "txt_title", TitleTextId, Theme.HeadingSize, Theme.TextDark, new Vector2(0, 214), new Vector2(540, 70));
        w.txt_body = Ui.Text(body, "txt_body", "", Theme.BodySize - 2, Theme.TextMuted, new Vector2(0, 30), new Vector2(520, 280));
        w.txt_body.Wrap = true;
        w.txt_body.LineSpacing = 1.2f;
        w.btn_ok = DefaultButton.Mark(Ui.ButtonId(body, "btn_ok", new Vector2(0, -200), new Vector2(320, 100), ButtonStyle.Primary, OkTextId));
        w.btn_ok.OnClick.AddListener(w.Close);
        w.card = cardRoot;
        w.card.SetActive(false);
        return w;
    }

    /// <summary>Shows the card with this text (no second card while one is up).</summary>
    public void Open(string body)
    {
        _body = body;
        txt_body.Text = body;
        mark.SetActive(Unwell(Engine.Instance.Store));
        if (IsOpen) return;
        card.SetActive(true);
        var e = Engine.Instance;
        _timeScaleBefore = e.TimeScale;
        e.TimeScale = 0f;
        _keysBefore = e.Input.KeyGate;
        _gate ??= OnKey;
        e.Input.KeyGate = _gate;
    }

    /// <summary>The mark's tap: the last notice again.</summary>
    public void Reopen()
    {
        if (_body.Length > 0) Open(_body);
    }

    public void Close()
    {
        if (!IsOpen) return;
        card.SetActive(false);
        var e = Engine.Instance;
        e.TimeScale = _timeScaleBefore;
        if (e.Input.KeyGate == _gate) e.Input.KeyGate = _keysBefore;
        _keysBefore = null;
    }

    // every key stops here while the card is up; only Enter and the back key do anything: OK
    private bool OnKey(Key k)
    {
        if (k is Key.Enter or Key.Back) Close();
        return false;
    }

    protected override void Update()
    {
        bool unwell = Unwell(Engine.Instance.Store);
        if (mark.ActiveSelf != unwell) mark.SetActive(unwell);
    }

    protected override void OnDestroy()
    {
        if (IsOpen && Engine.HasInstance) Close();
    }
}
