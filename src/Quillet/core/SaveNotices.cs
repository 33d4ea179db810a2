using System.Globalization;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet;

/// <summary>
/// Tells the player, once each, what the store reports about saving: a session that runs without saving (no folder
/// to keep the profile in, a profile that cannot be read, or one from a newer version) and saves that start failing
/// (disk full, folder read-only). The log has the details; the toast says that progress is at risk. Survives scene
/// loads; a notice waits until the first frame is up and a toast layer is there to show it.
/// </summary>
public sealed class SaveNotices : ComponentSingleton<SaveNotices>
{
    public const string TextId = "TXT_NO_99201";
    /// <summary>No folder to keep the profile in: the whole session is lost when it ends.</summary>
    public const string NoFolderTextId = "TXT_NO_99202";

    /// <summary>The notices told so far, in order, each once (for the log and for tests).</summary>
    public readonly List<string> Shown = new();
    /// <summary>A toast that lasted this long has been read; one gone sooner went with its scene.</summary>
    public const float SeenSeconds = Toast.FadeDelay + Toast.FadeSeconds / 2;

    private readonly Queue<string> _waiting = new();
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
                var text = notice.Kind == StoreNoticeKind.NoDataFolder
                    ? Language.Instance.GetText(NoFolderTextId)
                    : string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(TextId), notice.Reason);
                Shown.Add(text);
                _waiting.Enqueue(text);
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
