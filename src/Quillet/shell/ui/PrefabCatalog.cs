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
        var types = new List<Type>();
        foreach (var t in typeof(PrefabCatalog).Assembly.GetTypes())
            if (typeof(IPrefabSource).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }) types.Add(t);
        types.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var t in types)
        {
            var src = (IPrefabSource)Activator.CreateInstance(t, nonPublic: true)!;
            src.Register(resources);
        }
    }
}
