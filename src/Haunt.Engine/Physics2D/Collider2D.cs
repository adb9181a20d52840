using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

/// <summary>
/// A 2D collision shape in the XY plane of its transform (side-view and tap-to-fly screens). It belongs to the
/// nearest <see cref="Rigidbody2D"/> on its object or above it, or else is static and follows its transform.
/// It joins the 2D world when its object becomes active and leaves when deactivated, disabled or destroyed.
/// </summary>
public abstract class Collider2D : PhysicsCollider<Rigidbody2D, Collider2D>
{
    /// <summary>Where the shape's centre sits in the collider's own frame.</summary>
    [LevelPosition] public Vector2 offset;

    // ----- run-time state, owned by the 2D world -----
    internal Body? ownBody;
    internal Fixture? fixture; // in the world while registered, else kept for rejoining
    internal Vector2 builtScale;
    internal Vector2 builtOffset;
    internal float builtAngle;
    internal bool builtTrigger;

    private protected sealed override PhysicsMembers<Rigidbody2D, Collider2D> Members => World.Physics2D.Members;

    internal override bool KeepsLibraryParts => fixture != null || ownBody != null;

    /// <summary>Equal as stored, so a NaN setting compares equal to itself and does not look changed every step.</summary>
    private protected static bool Same(Vector2 a, Vector2 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y);

    /// <summary>Adds this shape to <paramref name="body"/>, placed at <paramref name="place"/>/<paramref name="angle"/> in the body's frame.</summary>
    internal abstract Fixture CreateFixture(Body body, Vector2 scale, Vector2 place, float angle);

    private protected const float MinExtent = 1e-3f;
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [LevelSize] public Vector2 size = Vector2.One;

    private Vector2 _builtSize;
    private Vector2 _builtOffset = new(float.NaN);

    internal override bool GeometryChanged() => !Same(_builtSize, size) || !Same(_builtOffset, offset);

    internal override bool GeometryFinite() => Finite.Ok(size) && Finite.Ok(offset);

    internal override void RememberGeometry()
    {
        _builtSize = size;
        _builtOffset = offset;
    }

    internal override Fixture CreateFixture(Body body, Vector2 scale, Vector2 place, float angle)
    {
        RememberGeometry();
        var s = Vector2.Abs(size * scale);
        var centre = place + Rotate(offset * scale, angle);
        var vertices = PolygonTools.CreateRectangle(MathF.Max(s.X, MinExtent) * 0.5f, MathF.Max(s.Y, MinExtent) * 0.5f, centre.ToA(), angle);
        return body.CreatePolygon(vertices, 1f);
    }

    internal static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [LevelSize] public float radius = 0.5f;

    private float _builtRadius;
    private Vector2 _builtOffset = new(float.NaN);

    internal override bool GeometryChanged() => !_builtRadius.Equals(radius) || !Same(_builtOffset, offset);

    internal override bool GeometryFinite() => Finite.Ok(radius) && Finite.Ok(offset);

    internal override void RememberGeometry()
    {
        _builtRadius = radius;
        _builtOffset = offset;
    }

    internal override Fixture CreateFixture(Body body, Vector2 scale, Vector2 place, float angle)
    {
        RememberGeometry();
        var r = MathF.Max(MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MinExtent);
        var centre = place + BoxCollider2D.Rotate(offset * scale, angle);
        return body.CreateCircle(r, 1f, centre.ToA());
    }
}
