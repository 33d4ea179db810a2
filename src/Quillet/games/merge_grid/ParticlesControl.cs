using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.MergeGrid;

/// <summary>The explosion effect of the board's props: one per scene, reached through <see cref="Instance"/>.</summary>
public sealed class ParticlesControl : Behaviour
{
    public const string EffectPrefab = "Prefabs/effect/eff_comp";
    public static ParticlesControl? Instance { get; private set; }

    static ParticlesControl()
    {
        Engine.Resetting += () => Instance = null;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A burst at a world position in a colour, cleaned up after two seconds.</summary>
    public void PlayExplodeEffic(Vector2 worldPos, Color color)
    {
        var parent = Owner.Parent ?? Owner;
        var eff = Engine.Instance.Resources.Instantiate(EffectPrefab, parent);
        eff.Position = worldPos;
        var burst = eff.Find("child")?.GetComponent<ParticleBurst>();
        if (burst != null)
        {
            burst.StartColor = color;
            burst.Play();
        }
        SceneObject.Destroy(eff, 2f);
    }
}
