namespace Quillet.Shell;

/// <summary>The back-key bridge until the dialogs land: it exists under its own name and survives scene loads.</summary>
public sealed class BackController : ComponentSingleton<BackController>
{
    public void Init() => Owner.DontDestroyOnLoad();
}
