using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Shell.Pages;

/// <summary>The templates of the shell's pages and of the calendar, settings and skin-unlock dialogs.</summary>
public sealed class PagePrefabs : IPrefabSource
{
    public void Register(Resources resources)
    {
        resources.RegisterPrefab(Achive.Prefab, Achive.Build);
        resources.RegisterPrefab(Task.Prefab, Task.Build);
        resources.RegisterPrefab(Skin.Prefab, Skin.Build);
        resources.RegisterPrefab(Shop.Prefab, Shop.Build);
        resources.RegisterPrefab(Setting.Prefab, Setting.Build);
        resources.RegisterPrefab(Activity.Prefab, Activity.Build);
        resources.RegisterPrefab(SkinUnLock.Prefab, SkinUnLock.Build);
    }
}
