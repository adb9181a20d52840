using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

/// <summary>
/// A 2D collision shape in the XY plane of its transform (side-view and tap-to-fly screens). It belongs to the
/// nearest <see cref="Rigidbody2D"/> on its object or above it, or else is static and follows its transform.
/// It joins the 2D world when its object becomes active and leaves when deactivated, disabled or destroyed.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _enabled = true;

    /// <summary>A 2D trigger reports overlaps (OnTriggerEnter2D/Stay/Exit) and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>Where the shape's centre sits in the collider's own frame.</summary>
    [LevelPosition] public Vector2 offset;

    // ----- run-time state, owned by the 2D world -----
    internal int id;
    internal bool registered;
    internal bool pending;
    internal Rigidbody2D? attached;
    internal Body? ownBody;
    internal Fixture? fixture;
    internal int seenTransformVersion = -1;
    internal Vector2 builtScale;
    internal Vector2 builtOffset;
    internal float builtAngle;
    internal bool builtTrigger;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) RefreshLifecycle();
        }
    }

    /// <summary>Lower-case alias kept for data files and bindings ("enabled").</summary>
    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>The 2D body this collider moves with, or null for static geometry.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (IsAttached && GameObject.Scene != null) World.Physics2D.FlushPending();
            return attached;
        }
    }

    internal bool ShouldBeInWorld => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    internal override void RefreshLifecycle() => World.Physics2D.MarkPending(this);

    internal override void DestroyNow()
    {
        base.DestroyNow();
        if (registered || pending) World.Physics2D.MarkPending(this);
    }

    internal abstract bool GeometryChanged();

    /// <summary>False when a setting that shapes the volume is not a finite number: such a shape is not built.</summary>
    internal abstract bool GeometryFinite();

    /// <summary>Records the settings as built (also when they were refused, so they do not look changed again).</summary>
    internal abstract void RememberGeometry();

    /// <summary>Set while the shape could not be built from non-finite numbers; the collider then has no fixture.</summary>
    internal bool refused;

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

/// <summary>What a 2D collision callback is told; one instance is reused between callbacks, so keep no reference.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The receiving side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for static geometry.</summary>
    public Rigidbody2D? Rigidbody { get; internal set; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this one.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; internal set; }

    public int ContactCount { get; internal set; }

    internal Vector2 point0;
    internal Vector2 point1;

    public Vector2 GetContactPoint(int index) => index switch
    {
        0 when ContactCount > 0 => point0,
        1 when ContactCount > 1 => point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}

/// <summary>What a 2D ray hit. Converts to true when it hit something.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;

    /// <summary>Where along the ray the hit is, from 0 at the origin to 1 at the ray's end.</summary>
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
