using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Haunt.Engine;

public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

public enum ForceMode2D
{
    /// <summary>A continuous force, spread over the next physics step.</summary>
    Force,
    /// <summary>An instant kick.</summary>
    Impulse,
}

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body in the 2D world (the XY plane). Dynamic bodies fall with <see cref="gravityScale"/> times the world's gravity
/// and write their position and turn about Z back to the transform after each step; kinematic ones move only by
/// <see cref="MovePosition"/> or their transform. Field changes take effect at the next step.
/// Positions, velocities, forces, torques and moves must be finite numbers: anything else is refused (logged once,
/// naming the body). A body the step leaves non-finite is put back where it was; one that keeps failing is taken
/// out of play.
/// </summary>
[DisallowMultiple]
public sealed class Rigidbody2D : PhysicsBody<Rigidbody2D, Collider2D>
{
    public RigidbodyType2D bodyType;
    public float mass = 1f;
    public float gravityScale = 1f;
    /// <summary>Linear drag: the velocity shrinks by 1 / (1 + drag × dt) every step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public RigidbodyConstraints2D constraints;

    // ----- run-time state, owned by the 2D world -----
    internal Body? body;
    private RigidbodyType2D _appliedType = (RigidbodyType2D)(-1);
    private float _appliedMass = -1f;
    private RigidbodyConstraints2D _appliedConstraints = (RigidbodyConstraints2D)(-1);
    internal bool massDirty;

    internal override void MarkMassDirty() => massDirty = true;
    private bool _hasMove;
    private Vector2 _movePosition;
    private bool _movedThisStep;
    private Vector2 _pendingForce;
    private float _pendingTorque;

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set { bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; ApplySettingsNow(); }
    }

    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    public Vector2 Position
    {
        get
        {
            var b = Body();
            if (b == null) return new Vector2(Transform.Position.X, Transform.Position.Y);
            World.Physics2D.SyncTransforms();
            return b.Position.ToV();
        }
        set
        {
            if (Refuses("position", Finite.Ok(value), value)) return;
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            if (Body() is { } b)
            {
                b.Position = value.ToA();
                writtenTransformVersion = Transform.Version;
            }
        }
    }

    /// <summary>Turn about Z in degrees.</summary>
    public float Rotation => Body() is { } b ? b.Rotation * MathX.Rad2Deg : AetherMath.AngleAboutZ(Transform.Rotation) * MathX.Rad2Deg;

    public Vector2 Velocity
    {
        get => Body() is { } b ? b.LinearVelocity.ToV() : Vector2.Zero;
        set
        {
            if (Refuses("velocity", Finite.Ok(value), value)) return;
            if (Body() is { } b && b.BodyType == BodyType.Dynamic)
            {
                b.LinearVelocity = Mask(value, b.LinearVelocity.ToV()).ToA();
                b.Awake = true;
            }
        }
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularVelocity
    {
        get => Body() is { } b ? b.AngularVelocity * MathX.Rad2Deg : 0f;
        set
        {
            if (Refuses("angular velocity", Finite.Ok(value), value)) return;
            if (Body() is { } b && b.BodyType == BodyType.Dynamic && (constraints & RigidbodyConstraints2D.FreezeRotation) == 0)
            {
                b.AngularVelocity = value * MathX.Deg2Rad;
                b.Awake = true;
            }
        }
    }

    public bool IsSleeping() => Body() is { } b && !b.Awake;

    public void WakeUp()
    {
        if (Body() is { } b) b.Awake = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Refuses(mode == ForceMode2D.Impulse ? "impulse" : "force", Finite.Ok(force), force)) return;
        var b = DynamicBody();
        if (b == null) return;
        if (mode == ForceMode2D.Force) _pendingForce += force;
        else b.LinearVelocity = Mask(b.LinearVelocity.ToV() + force / (float.IsFinite(mass) ? MathF.Max(mass, 1e-6f) : 1f), b.LinearVelocity.ToV()).ToA();
        b.Awake = true;
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Refuses("torque", Finite.Ok(torque), torque)) return;
        var b = DynamicBody();
        if (b == null || (constraints & RigidbodyConstraints2D.FreezeRotation) != 0) return;
        if (mode == ForceMode2D.Force) _pendingTorque += torque;
        else b.ApplyAngularImpulse(torque);
        b.Awake = true;
    }

    /// <summary>Moves the body to a point during the next step; a kinematic body travels there and pushes what it meets.</summary>
    public void MovePosition(Vector2 position)
    {
        if (Refuses("move position", Finite.Ok(position), position)) return;
        _movePosition = position;
        _hasMove = true;
    }

    private protected override PhysicsMembers<Rigidbody2D, Collider2D> Members => World.Physics2D.Members;

    private protected override PhysicsFaults Faults => World.Physics2D.Faults;


    private Body? Body() => JoinNow() ? body : null;

    private Body? DynamicBody()
    {
        var b = Body();
        if (b == null) return null;
        ApplySettings();
        return b.BodyType == BodyType.Dynamic ? b : null;
    }

    private Vector2 Mask(Vector2 wanted, Vector2 current) => new(
        (constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? current.X : wanted.X,
        (constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? current.Y : wanted.Y);

    private protected override void ApplyAllSettings()
    {
        ResetApplied();
        ApplySettings();
    }

    private void ResetApplied()
    {
        _appliedType = (RigidbodyType2D)(-1);
        _appliedMass = -1f;
        _appliedConstraints = (RigidbodyConstraints2D)(-1);
        massDirty = true;
    }

    internal override void ApplySettings()
    {
        var b = body;
        if (b == null) return;
        if (_appliedType != bodyType)
        {
            _appliedType = bodyType;
            b.BodyType = bodyType switch
            {
                RigidbodyType2D.Kinematic => BodyType.Kinematic,
                RigidbodyType2D.Static => BodyType.Static,
                _ => BodyType.Dynamic,
            };
            massDirty = true;
            b.Awake = true;
        }
        if (_appliedConstraints != constraints)
        {
            _appliedConstraints = constraints;
            b.FixedRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
            b.Awake = true;
        }
        if ((massDirty || !_appliedMass.Equals(mass)) && b.BodyType == BodyType.Dynamic)
        {
            massDirty = false;
            _appliedMass = mass;
            b.ResetMassData();
            if (Finite.Ok(mass)) b.Mass = MathF.Max(mass, 1e-6f);
            else Refuses("mass", false, mass);
        }
    }

    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var b = body!;
        ApplySettings();
        TakeMovedTransform();
        _movedThisStep = false;
        if (b.BodyType == BodyType.Kinematic)
        {
            b.LinearVelocity = (_hasMove ? (_movePosition - b.Position.ToV()) / dt : Vector2.Zero).ToA();
            _movedThisStep = _hasMove;
        }
        else if (b.BodyType == BodyType.Dynamic)
        {
            if (_hasMove) b.SetTransform(_movePosition.ToA(), b.Rotation);
            // The library has no gravity scale: its gravity is off and ours is a force scaled per body. A sleeping body
            // gets none, so that it can stay asleep.
            if (b.Awake) b.ApplyForce((gravity * (gravityScale * b.Mass)).ToA());
            if (_pendingForce != Vector2.Zero) b.ApplyForce(_pendingForce.ToA());
            if (drag > 0f) b.LinearVelocity = (b.LinearVelocity.ToV() / (1f + drag * dt)).ToA();
            if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var v = b.LinearVelocity.ToV();
                var masked = new Vector2((constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? 0f : v.X,
                    (constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? 0f : v.Y);
                if (masked != v) b.LinearVelocity = masked.ToA();
            }
            if (_pendingTorque != 0f) b.ApplyTorque(_pendingTorque);
            if (angularDrag > 0f && b.AngularVelocity != 0f) b.AngularVelocity /= 1f + angularDrag * dt;
        }
        if (Finite.Ok(b.Rotation)) RememberIfWhole(new Vector3(b.Position.ToV(), 0f), AetherMath.FromAngleAboutZ(b.Rotation));
        _hasMove = false;
        _pendingForce = Vector2.Zero;
        _pendingTorque = 0f;
    }

    private protected override void Teleport(Vector3 position, Quaternion rotation) =>
        body!.SetTransform(new Vector2(position.X, position.Y).ToA(), AetherMath.AngleAboutZ(rotation));

    private protected override void PutTransformBack(Transform t)
    {
        var z = t.Position.Z;
        t.SetPositionAndRotation(new Vector3(body!.Position.ToV(), Finite.Ok(z) ? z : 0f), AetherMath.FromAngleAboutZ(body.Rotation));
    }

    /// <summary>
    /// Checks what the step made of the body. Non-finite: the body goes back to where it was last whole, at rest, and
    /// false is returned.
    /// </summary>
    internal override bool SettleAfterStep()
    {
        var b = body!;
        if (Finite.Ok(b.Position.ToV()) && Finite.Ok(b.Rotation) && Finite.Ok(b.LinearVelocity.ToV()) && Finite.Ok(b.AngularVelocity))
        {
            badSteps = 0;
            return true;
        }
        b.SetTransform(new Vector2(lastWholePosition.X, lastWholePosition.Y).ToA(), AetherMath.AngleAboutZ(lastWholeRotation));
        b.LinearVelocity = default;
        b.AngularVelocity = 0f;
        badSteps++;
        return false;
    }

    private protected override bool MovedInStep => body!.BodyType == BodyType.Dynamic ? body.Awake : _movedThisStep;

    private protected override void EndMove()
    {
        if (body!.BodyType == BodyType.Kinematic) body.LinearVelocity = default;
    }
}
