using Quillet.Platform;

namespace Quillet;

/// <summary>
/// A plain process-wide object, created the first time <see cref="Instance"/> is read.
/// A new engine (a fresh test host) drops it so the next read starts clean.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? _instance;

    static Singleton()
    {
        Engine.Resetting += () => _instance = null;
    }

    public static T Instance => _instance ??= new T();

    /// <summary>True once the object exists (reading <see cref="Instance"/> would not create it).</summary>
    public static bool HasInstance => _instance != null;
}

/// <summary>
/// A scene component that exists once: the cached one, else the first one found in the loaded scenes,
/// else a new one on a fresh object named after the type (the back-key bridge is found by that name).
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>, new()
{
    private static T? _instance;

    static ComponentSingleton()
    {
        Engine.Resetting += () => _instance = null;
    }

    public static T Instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            _instance = Engine.Instance.Scenes.FindFirst<T>(includeInactive: true);
            if (_instance == null || _instance.IsDestroyed)
            {
                var holder = SceneObject.Create(typeof(T).Name);
                _instance = holder.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>True when an instance is cached or present in the loaded scenes; never creates one.</summary>
    public static bool Exists
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return true;
            if (!Engine.HasInstance) return false;
            var found = Engine.Instance.Scenes.FindFirst<T>(includeInactive: true);
            return found != null && !found.IsDestroyed;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
