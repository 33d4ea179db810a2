using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>A feature's view templates: each implementation registers its "Prefabs/…" factories.</summary>
public interface IPrefabSource
{
    void Register(Resources resources);
}

/// <summary>Finds every <see cref="IPrefabSource"/> in the game and lets it register, so features stay self-contained.</summary>
public static class PrefabCatalog
{
    public static void RegisterAll(Resources resources)
    {
        var types = typeof(PrefabCatalog).Assembly.GetTypes()
            .Where(t => typeof(IPrefabSource).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var t in types)
        {
            var src = (IPrefabSource)Activator.CreateInstance(t, nonPublic: true)!;
            src.Register(resources);
        }
    }
}
