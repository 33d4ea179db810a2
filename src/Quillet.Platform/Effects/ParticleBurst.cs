using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// A one-shot burst of small shapes thrown outwards from the centre, slowed by drag and pulled down a little,
/// shrinking and fading as they go. The particles are child images made once with the effect (see
/// <see cref="Build"/>), so playing allocates nothing. Units are those of the parent: design units on the overlay,
/// world units under a <see cref="WorldCamera"/> (scale <see cref="Speed"/> and <see cref="Gravity"/> to match).
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    public Color StartColor = Color.White;
    public float Lifetime = 0.75f;
    public float Speed = 520f;
    public float Gravity = -900f;
    /// <summary>When set, the burst runs on this scene's clock instead of the engine's game time.</summary>
    public SceneClock? Clock;

    public readonly List<Image> particles = new();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _life = Array.Empty<float>();
    private float[] _size = Array.Empty<float>();
    private bool _playing;

    public bool IsPlaying => _playing;

    /// <summary>A burst object of <paramref name="count"/> particles of one shape and size, hidden until played.</summary>
    public static ParticleBurst Build(SceneObject parent, string name, int count, float size, ShapeKind shape = ShapeKind.Ellipse)
    {
        var holder = SceneObject.Create(name, parent);
        holder.Size = new Vector2(size, size);
        var burst = holder.AddComponent<ParticleBurst>();
        for (int i = 0; i < count; i++)
        {
            var p = SceneObject.Create("p" + i, holder);
            p.Size = new Vector2(size, size);
            var img = p.AddComponent<Image>();
            img.Shape = shape;
            img.RaycastTarget = false;
            p.SetActive(false);
            burst.particles.Add(img);
        }
        return burst;
    }

    public void Play()
    {
        int n = particles.Count;
        if (_velocity.Length != n)
        {
            _velocity = new Vector2[n];
            _life = new float[n];
            _size = new float[n];
        }
        var rnd = Engine.Instance.Random;
        for (int i = 0; i < n; i++)
        {
            float angle = (i + rnd.Value() * 0.8f) / n * MathF.Tau;
            float speed = Speed * (0.45f + rnd.Value() * 0.55f);
            _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _life[i] = Lifetime * (0.7f + rnd.Value() * 0.3f);
            _size[i] = 0.7f + rnd.Value() * 0.6f;
            var p = particles[i];
            p.Owner.LocalPosition = Vector2.Zero;
            p.Owner.LocalScale = new Vector2(_size[i]);
            // alternate the burst colour with a lighter spark so the cloud has depth
            p.Color = (i % 3 == 0 ? StartColor.Lighter(0.55f) : StartColor).WithAlpha(1f);
            p.Owner.SetActive(true);
        }
        _playing = true;
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        float dt = Clock != null && !Clock.IsDestroyed ? Clock.DeltaTime : Time.DeltaTime;
        bool any = false;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!p.Owner.ActiveSelf) continue;
            _life[i] -= dt;
            if (_life[i] <= 0f) { p.Owner.SetActive(false); continue; }
            any = true;
            _velocity[i] = _velocity[i] * MathF.Max(0f, 1f - 3.2f * dt) + new Vector2(0, Gravity * dt);
            p.Owner.LocalPosition += _velocity[i] * dt;
            float t = _life[i] / Lifetime;
            p.Owner.LocalScale = new Vector2(_size[i] * (0.35f + 0.65f * t));
            p.Alpha = MathF.Min(1f, t * 1.6f);
            p.Owner.LocalRotation += 240f * dt;
        }
        _playing = any;
    }
}
