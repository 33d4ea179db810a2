using System.Globalization;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet;

/// <summary>
/// Tells the player, once each, what the store reports about saving: a session that runs without saving (a profile
/// that cannot be read, or one from a newer version) and saves that start failing (disk full, folder read-only).
/// The log has the details; the toast says that progress is at risk. Survives scene loads; a notice waits until a
/// toast layer is there to show it.
/// </summary>
public sealed class SaveNotices : ComponentSingleton<SaveNotices>
{
    public const string TextId = "TXT_NO_99201";

    /// <summary>The toasts shown so far, in order (for the log and for tests).</summary>
    public readonly List<string> Shown = new();

    public void Init() => Owner.DontDestroyOnLoad();

    protected override void Update()
    {
        if (Engine.Instance.Store is not IStoreHealth health || ToastManager.Instance == null) return;
        while (health.TryTakeNotice(out var notice))
        {
            var text = string.Format(CultureInfo.InvariantCulture, Language.Instance.GetText(TextId), notice.Reason);
            Shown.Add(text);
            ToastManager.Show(text, false);
        }
    }
}
