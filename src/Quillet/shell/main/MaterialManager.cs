using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>Supplies the grey look every video button wears while no rewarded video is ready.</summary>
public sealed class MaterialManager : ComponentSingleton<MaterialManager>
{
    /// <summary>The grey material (set up once; the engine's shared grey look).</summary>
    public Material grayMaterial = Material.Grey;

    protected override void Awake() => Owner.DontDestroyOnLoad();

    public Material GetGrayMaterial() => grayMaterial;
}
