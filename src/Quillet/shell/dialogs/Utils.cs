using Quillet.Bridges;
using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>Ready-made dialogs, each built from its template and shown through the dialog stack.</summary>
public static class Utils
{
    public const string ActivityPrefab = "Prefabs/activity";
    public const string ConfirmPrefab = "Prefabs/confirm";
    public const string VideoConfirmPrefab = "Prefabs/confirm02";
    public const string PausePrefab = "Prefabs/pause";

    /// <summary>The seven-day sign-in calendar; nothing while its template is not part of the game.</summary>
    public static void ShowLoginRewards()
    {
        if (!Engine.Instance.Resources.HasPrefab(ActivityPrefab)) return;
        Open(ActivityPrefab);
    }

    /// <summary>Offers value diamonds for a video; OK plays one when ready and pays on its reward, else nothing.</summary>
    public static Confirm? ShowVideoConfirm(int value, string txtID, ConfirmType type)
    {
        var dialog = Create(VideoConfirmPrefab);
        var confirm = dialog?.GetComponent<Confirm>();
        if (confirm == null) return null;
        confirm.SetText(txtID);
        confirm.SetValue(value);
        confirm.SetType(type);
        confirm.SetCallFunc(() =>
        {
            var ads = AdManager.Instance;
            if (ads.CheckVideo()) ads.ShowVideo(() => GM.Instance.AddDiamond(value, true));
        }, null);
        DialogManager.Instance!.Show(dialog!);
        return confirm;
    }

    public static Confirm? ShowConfirmOrCancel(Action? confirmCallFunc, Action? cancelConfirm, string text) =>
        ShowConfirm(ConfirmType.OkAndCancel, confirmCallFunc, cancelConfirm, text);

    public static Confirm? ShowConfirm(Action? confirmCallFunc, string text) =>
        ShowConfirm(ConfirmType.OK, confirmCallFunc, null, text);

    public static Pause? ShowPause(int score, Action? homeCallFunc, Action? refreshCallFunc, Action? continueCallFunc, string title)
    {
        var dialog = Create(PausePrefab);
        var pause = dialog?.GetComponent<Pause>();
        if (pause == null) return null;
        pause.OnClickHomeHandle = homeCallFunc;
        pause.OnClickRefreshHandle = refreshCallFunc;
        pause.OnClickContinueHandle = continueCallFunc;
        pause.SetScoreValue(score);
        pause.SetScoreTitle(title);
        DialogManager.Instance!.Show(dialog!);
        return pause;
    }

    private static Confirm? ShowConfirm(ConfirmType type, Action? ok, Action? cancel, string text)
    {
        var dialog = Create(ConfirmPrefab);
        var confirm = dialog?.GetComponent<Confirm>();
        if (confirm == null) return null;
        confirm.SetType(type);
        confirm.SetText(text);
        confirm.SetCallFunc(ok, cancel);
        DialogManager.Instance!.Show(dialog!);
        return confirm;
    }

    private static SceneObject? Open(string resource)
    {
        var dialog = Create(resource);
        if (dialog != null) DialogManager.Instance!.Show(dialog);
        return dialog;
    }

    // Nothing is built while no dialog layer exists (no home scene yet): a dialog with no stack could never close.
    private static SceneObject? Create(string resource)
    {
        var e = Engine.Instance;
        if (DialogManager.Instance == null)
        {
            e.Log.Write("no dialog layer for " + resource);
            return null;
        }
        if (!e.Resources.HasPrefab(resource))
        {
            e.Log.Write("dialog template missing: " + resource);
            return null;
        }
        return e.Resources.Instantiate(resource, DialogManager.Instance.DialogLayer);
    }
}
