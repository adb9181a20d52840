using System.Numerics;

namespace Haunt.Engine;

/// <summary>The flat shapes a world sprite can show.</summary>
public enum SpriteShape
{
    Circle,
    Ring,
    Square,

    /// <summary>A downward pointer, the kind hung over a thing to show where to go.</summary>
    Marker,

    /// <summary>An exclamation mark, shown over a character that noticed something.</summary>
    Exclamation,
}

/// <summary>
/// A flat picture in the world: a shape (or a picture from <see cref="sprite"/>) in the object's local XY
/// plane, facing −Z, <see cref="size"/> units across. Turn the object 90° about X to lay it on the floor
/// (attack circles, detection areas), or set <see cref="billboard"/> to have it always face the camera.
/// </summary>
public sealed class WorldSprite : Renderer
{
    public SpriteShape shape = SpriteShape.Circle;

    /// <summary>Optional picture resource drawn instead of the shape.</summary>
    public string? sprite;

    public Color color = Color.White;
    public Vector2 size = Vector2.One;

    /// <summary>Width of a ring as a fraction of its radius.</summary>
    public float ringThickness = 0.15f;

    public bool billboard;

    /// <summary>Later orders draw over earlier ones where sprites overlap.</summary>
    public int sortingOrder;

    private protected override void Register(RenderRegistry registry) => registry.Sprites.Add(this);

    private protected override void Unregister(RenderRegistry registry) => registry.Sprites.Remove(this);
}
