/*
 * Binds template keys to the DialogViews methods that build them, so that
 * DialogManager.Show(string) can look a key up with HasPrefab and instantiate it; for a key with
 * no registration it logs and returns null.
 */
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell;

/// <summary>The dialog templates of the shell.</summary>
public sealed class DialogPrefabs : IPrefabSource
{
    public const string Finish = "Prefabs/finish";
    public const string LevelUp = "Prefabs/LevelUp";

    public void Register(Resources resources)
    {
        resources.RegisterPrefab(Utils.ConfirmPrefab, DialogViews.BuildConfirm);
        resources.RegisterPrefab(Utils.VideoConfirmPrefab, DialogViews.BuildVideoConfirm);
        resources.RegisterPrefab(Utils.PausePrefab, DialogViews.BuildPause);
        resources.RegisterPrefab(Finish, DialogViews.BuildFinish);
        resources.RegisterPrefab(LevelUp, DialogViews.BuildLevelUp);
    }
}
