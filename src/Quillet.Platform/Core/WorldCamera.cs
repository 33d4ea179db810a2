using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// Draw bands of the layered draw list. A scene whose play field lives in world space puts it in the
/// <see cref="World"/> band so the overlay (no sorting order, band 0) and its dialogs always draw above it.
/// </summary>
public static class Layers
{
    public const int World = -1000;
    /// <summary>Room inside the world band for things lifted above the rest of the field (a dragged piece).</summary>
    public const int WorldSpan = 100;
    public const int Overlay = 0;

    /// <summary>An order inside the world band, clamped so it never reaches the overlay.</summary>
    public static int InWorld(int order) => World + Math.Clamp(order, 0, WorldSpan - 1);
}

/// <summary>
/// An orthographic camera for a play field in world units: the object it sits on becomes the world's root, scaled
/// so that <see cref="OrthographicSize"/> world units fill half the design height and <see cref="Centre"/> sits at
/// the middle of the screen. Children are placed in world units; pointer points convert both ways.
/// </summary>
public sealed class WorldCamera : Behaviour
{
    private float _size = 5f;
    private Vector2 _centre;

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize
    {
        get => _size;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the camera needs a positive size");
            _size = value;
            Apply();
        }
    }

    /// <summary>The world point shown at the centre of the screen.</summary>
    public Vector2 Centre
    {
        get => _centre;
        set
        {
            _centre = value;
            Apply();
        }
    }

    /// <summary>Design units per world unit.</summary>
    public float PixelsPerUnit => Engine.DesignSize.Y / 2f / _size;

    protected override void Awake() => Apply();

    private void Apply()
    {
        if (Owner == null) return;
        float k = PixelsPerUnit;
        Owner.LocalScale = new Vector2(k, k);
        Owner.LocalRotation = 0;
        Owner.LocalPosition = -_centre * k;
    }

    /// <summary>The world point under a design-space point (pointer positions).</summary>
    public Vector2 ScreenToWorld(Vector2 design) => (design - Owner.LocalPosition) / PixelsPerUnit;

    /// <summary>The design-space point of a world point (overlay labels over the field).</summary>
    public Vector2 WorldToScreen(Vector2 world) => world * PixelsPerUnit + Owner.LocalPosition;

    /// <summary>Where an object of the field stands, in world units.</summary>
    public Vector2 WorldPosition(SceneObject o) => ScreenToWorld(o.Position);

    /// <summary>Puts an object of the field at a world point, whatever its parent.</summary>
    public void SetWorldPosition(SceneObject o, Vector2 world) => o.Position = WorldToScreen(world);
}
