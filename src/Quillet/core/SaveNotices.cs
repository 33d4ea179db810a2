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

    /// <summary>The toasts shown so far, in order (for the log and for tests).</summary>
    public readonly List<string> Shown = new();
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
        if (Engine.Instance.Store is not IStoreHealth health || ToastManager.Instance == null) return;
        while (health.TryTakeNotice(out var notice))
        {
            var text = notice.Kind == StoreNoticeKind.NoDataFolder
                ? Language.Instance.GetText(NoFolderTextId)
                : string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(TextId), notice.Reason);
            Shown.Add(text);
            ToastManager.Show(text, false);
        }
    }
}
