using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>Put on a button: while enabled, its clicks also play the <see cref="AudioEffectType.Button"/> sound.</summary>
public sealed class PlayButtonSound : Behaviour
{
}
