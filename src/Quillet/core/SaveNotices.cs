using System.Globalization;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet;

/// <summary>
/// Tells the player, once each, what the store reports about saving: a session that runs without saving (no folder
/// to keep the profile in, a profile that cannot be read, or one from a newer version) and saves that start failing
/// (disk full, folder read-only). The log has the details in the system's words; the player is told that progress is
/// at risk and why, wholly in their language: the first time on a card they answer (<see cref="SaveWarning"/>, with a
/// mark that stays while saving does not work), any later time by a toast. Survives scene loads; a notice waits until
/// the first frame is up (and a toast until a toast layer is there to show it).
/// </summary>
public sealed class SaveNotices : ComponentSingleton<SaveNotices>
{
    public const string TextId = "TXT_NO_99201";
    /// <summary>No folder to keep the profile in: the whole session is lost when it ends.</summary>
    public const string NoFolderTextId = "TXT_NO_99202";

    /// <summary>The reason that fills in <see cref="TextId"/>, one text for each kind of failure.</summary>
    public static readonly IReadOnlyDictionary<StoreFailure, string> ReasonTextIds = new Dictionary<StoreFailure, string>
    {
        [StoreFailure.PermissionDenied] = "TXT_NO_99203",
        [StoreFailure.DiskFull] = "TXT_NO_99204",
        [StoreFailure.ReadOnly] = "TXT_NO_99205",
        [StoreFailure.Other] = "TXT_NO_99206",
        [StoreFailure.NewerProfile] = "TXT_NO_99207",
    };

    /// <summary>What the player is told of a notice, in the current language.</summary>
    public static string TextFor(StoreNotice notice)
    {
        var language = Language.Instance;
        if (notice.Kind == StoreNoticeKind.NoDataFolder) return language.GetText(NoFolderTextId);
        var reason = language.GetText(ReasonTextIds.GetValueOrDefault(notice.Failure, ReasonTextIds[StoreFailure.Other]));
        return string.Format(CultureInfo.InvariantCulture, language.GetText(TextId), reason);
    }

    /// <summary>The notices told so far, in order, each once (for the log and for tests).</summary>
    public readonly List<string> Shown = new();
    /// <summary>A toast that lasted this long has been read; one gone sooner went with its scene.</summary>
    public const float SeenSeconds = Toast.FadeDelay + Toast.FadeSeconds / 2;

    private readonly Queue<string> _waiting = new();
    private SaveWarning? _warning;
    private string? _firstCard;

    /// <summary>The card and mark of a session that cannot save, once there has been a notice; else null.</summary>
    public SaveWarning? Warning => _warning is { IsDestroyed: false } w ? w : null;
    private readonly List<(string Text, Toast Toast, float At)> _live = new();
    private bool _firstFrameDone;

    public void Init() => Owner.DontDestroyOnLoad();

    protected override void Update()
    {
        // a notice made with the first frame could go by before the window shows it
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            return;
        }
        if (Engine.Instance.Store is IStoreHealth health)
            while (health.TryTakeNotice(out var notice))
            {
                var text = TextFor(notice);
                Shown.Add(text);
                // the first is a card the player answers, and a mark stays while saving does not work; a toast
                // for any later one (saves failing again after they had come back)
                if (_warning == null) _firstCard = SaveWarning.BodyFor(notice);
                else _waiting.Enqueue(text);
                _warning ??= SaveWarning.Build();
            }
        // an advert on screen goes first: the card waits for it
        if (_firstCard != null && _warning != null && Bridges.AdBreakCard.Showing == null)
        {
            _warning.Open(_firstCard);
            _firstCard = null;
        }
        // the home scene can give way to a game's own scene at once (a start with --game): its toasts go with it
        float now = Engine.Instance.UnscaledTime;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].Toast.IsDestroyed) continue;
            if (now - _live[i].At < SeenSeconds) _waiting.Enqueue(_live[i].Text);
            _live.RemoveAt(i);
        }
        if (ToastManager.Instance is not { } toasts) return;
        while (_waiting.TryDequeue(out var text)) _live.Add((text, toasts.CreatToast(text), now));
    }
}
