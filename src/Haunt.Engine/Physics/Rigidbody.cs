using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haunt.Engine;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass matters), spread over the next physics step.</summary>
    Force,
    /// <summary>A continuous acceleration (mass ignored), spread over the next physics step.</summary>
    Acceleration,
    /// <summary>An instant kick (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How hard the solver works to keep a fast body from passing through others.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>
/// A body moved by the physics world. A dynamic body falls, is pushed and writes its pose to the transform after
/// every step; a kinematic body moves only where code puts it: <see cref="MovePosition"/>/<see cref="MoveRotation"/>
/// sweep it there during the next step so it pushes what it passes, while setting the transform teleports it.
/// Colliders on this object and on children without a body of their own make up its shape.
/// Settings may be changed at any time (fields or properties); field changes take effect at the next step.
/// Every position, rotation, velocity, force, torque and move must be a finite number: anything else is refused
/// (logged once, naming the body) and the body stays as it was. A body the step leaves non-finite is put back
/// where it was before that step; one that keeps failing is taken out of play.
/// </summary>
[DisallowMultiple]
public sealed class Rigidbody : PhysicsBody<Rigidbody, Collider>
{
    public float mass = 1f;
    /// <summary>Linear drag: the velocity shrinks by 1 / (1 + drag × dt) every step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;
    public CollisionDetectionMode collisionDetectionMode;

    // ----- run-time state, owned by the physics world -----
    internal RigidBody? body;
    private bool _appliedKinematic;
    private bool _appliedGravity;
    private float _appliedMass = -1f;
    private RigidbodyConstraints _appliedConstraints = (RigidbodyConstraints)(-1);
    private CollisionDetectionMode _appliedMode = (CollisionDetectionMode)(-1);
    private bool _massDirty;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private bool _movedThisStep;
    private Vector3 _pendingForce;
    private Vector3 _kinematicVelocity;
    private Vector3 _pendingTorque;

    // What this step's MovePosition added to a dynamic body's own velocity; taken back off after the step.
    private Vector3 _driveVelocity;
    private Vector3 _ownVelocity;

    // Where the body was when the step began (the coordinates its position locks hold), and where it was last whole.
    private Vector3 _stepStartPosition;

    // ----- settings as properties (take effect at once) -----

    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; ApplySettingsNow(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; ApplySettingsNow(); }
    }

    public float Mass
    {
        get => mass;
        set { mass = value; ApplySettingsNow(); }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; ApplySettingsNow(); }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set { collisionDetectionMode = value; ApplySettingsNow(); }
    }

    // ----- state -----

    /// <summary>World position of the body (its transform's position). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => SyncedBody() is { } b ? b.Position.ToV() : Transform.Position;
        set
        {
            if (Refuses("position", Finite.Ok(value), value)) return;
            Transform.Position = value;
            if (Body() is { } b)
            {
                b.Position = value.ToJ();
                writtenTransformVersion = Transform.Version;
            }
        }
    }

    public Quaternion Rotation
    {
        get => SyncedBody() is { } b ? b.Orientation.ToQ() : Transform.Rotation;
        set
        {
            if (Refuses("rotation", Finite.Ok(value), value)) return;
            Transform.Rotation = value;
            if (Body() is { } b)
            {
                b.Orientation = Quaternion.Normalize(value).ToJ();
                writtenTransformVersion = Transform.Version;
            }
        }
    }

    /// <summary>Linear velocity in world units per second. A kinematic body reports the motion of its last move.</summary>
    public Vector3 Velocity
    {
        get => Body() is { } b ? (b.MotionType == MotionType.Kinematic ? _kinematicVelocity : b.Velocity.ToV()) : Vector3.Zero;
        set
        {
            if (Refuses("velocity", Finite.Ok(value), value)) return;
            if (Body() is { } b && b.MotionType == MotionType.Dynamic) b.Velocity = MaskLinear(value, b.Velocity.ToV()).ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body() is { } b ? b.AngularVelocity.ToV() : Vector3.Zero;
        set
        {
            if (Refuses("angular velocity", Finite.Ok(value), value)) return;
            if (Body() is { } b && b.MotionType == MotionType.Dynamic) b.AngularVelocity = MaskAngular(value, b.AngularVelocity.ToV()).ToJ();
        }
    }

    /// <summary>The world-space centre of mass (the body's origin: shapes are placed around it).</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>True while the body is asleep: at rest, it is skipped by the solver and its contacts stop reporting.</summary>
    public bool IsSleeping() => Body() is { } b && b.MotionType == MotionType.Dynamic && !b.IsActive;

    public void Sleep() => Body()?.SetActivationState(false);

    public void WakeUp() => Body()?.SetActivationState(true);

    // ----- forces -----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Refuses(ForceName(mode), Finite.Ok(force), force)) return;
        var b = DynamicBody();
        if (b == null) return;
        var m = MassForForces;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                b.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                _pendingForce += force * m;
                b.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                ChangeVelocity(b, force / m);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(b, force);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point: it pushes and, off centre, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Refuses("force at a position", Finite.Ok(force) && Finite.Ok(position), (force, position))) return;
        var b = DynamicBody();
        if (b == null) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - b.Position.ToV(), force);
        AddTorque(torque, mode);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Refuses("torque", Finite.Ok(torque), torque)) return;
        var b = DynamicBody();
        if (b == null) return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingTorque += torque;
                b.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                ChangeAngularVelocity(b, torque * World.Time.FixedDeltaTime);
                break;
            case ForceMode.Impulse:
                ChangeAngularVelocity(b, JVector.Transform(torque.ToJ(), b.Data.InverseInertiaWorld).ToV());
                break;
            case ForceMode.VelocityChange:
                ChangeAngularVelocity(b, torque);
                break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A blast: the body is pushed away from <paramref name="explosionPosition"/> with a strength that falls off linearly
    /// to nothing at <paramref name="explosionRadius"/> (a radius of 0 or less means no falloff, at any distance).
    /// For the direction only, the blast is taken to come from <paramref name="upwardsModifier"/> units below its centre,
    /// which throws things upwards. Bodies outside the radius are untouched.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Refuses("explosion", Finite.Ok(explosionForce) && Finite.Ok(explosionPosition) && Finite.Ok(explosionRadius) && Finite.Ok(upwardsModifier),
                (explosionForce, explosionPosition, explosionRadius, upwardsModifier))) return;
        var b = DynamicBody();
        if (b == null) return;
        var target = ClosestPointForBlast(b, explosionPosition);
        var toBody = target - explosionPosition;
        var distance = toBody.Length();
        if (explosionRadius > 0f && distance > explosionRadius) return;
        var falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var source = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = (b.Position.ToV() - source).Normalized();
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    private Vector3 ClosestPointForBlast(RigidBody b, Vector3 from)
    {
        // Distance is measured to the body's volume, so a big crate next to the blast is hit fully.
        if (colliders.Count == 0) return b.Position.ToV();
        var best = b.Position.ToV();
        var bestD = float.MaxValue;
        foreach (var c in colliders)
        {
            foreach (var s in c.shapes)
            {
                var bb = s.WorldBoundingBox;
                var p = Vector3.Clamp(from, bb.Min.ToV(), bb.Max.ToV());
                var d = Vector3.DistanceSquared(p, from);
                if (d < bestD) { bestD = d; best = p; }
            }
        }
        return best;
    }

    // ----- moves -----

    /// <summary>
    /// Moves the body to a world position during the next physics step. A kinematic body travels there with the
    /// velocity that takes it, pushing dynamic bodies and touching triggers on the way. A dynamic body is driven there
    /// the same way for that one step, so walls and other bodies stop it and it slides along them instead of being
    /// placed inside them; afterwards it keeps only its own velocity (what it had, with gravity and contacts), not the
    /// drive. Locked position axes are not driven.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Refuses("move position", Finite.Ok(position), position)) return;
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Refuses("move rotation", Finite.Ok(rotation), rotation)) return;
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    // ----- lifecycle -----

    private protected override PhysicsMembers<Rigidbody, Collider> Members => World.Physics.Members;

    private protected override PhysicsFaults Faults => World.Physics.Faults;


    private static string ForceName(ForceMode mode) => mode switch
    {
        ForceMode.Impulse => "impulse",
        ForceMode.VelocityChange => "velocity change",
        ForceMode.Acceleration => "acceleration",
        _ => "force",
    };

    private RigidBody? Body() => JoinNow() ? body : null;

    private RigidBody? SyncedBody()
    {
        var b = Body();
        if (b != null) World.Physics.SyncTransforms();
        return b;
    }

    private RigidBody? DynamicBody()
    {
        var b = Body();
        if (b == null) return null;
        ApplySettings();
        return b.MotionType == MotionType.Dynamic ? b : null;
    }

    internal override void MarkMassDirty() => _massDirty = true;

    internal override void ApplySettings()
    {
        var b = body;
        if (b == null) return;
        if (_appliedKinematic != isKinematic || b.MotionType == MotionType.Static)
        {
            _appliedKinematic = isKinematic;
            b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (isKinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            b.SetActivationState(true);
            _massDirty = true;
        }
        if (_appliedGravity != useGravity)
        {
            _appliedGravity = useGravity;
            b.AffectedByGravity = useGravity;
            b.SetActivationState(true);
        }
        if (_appliedConstraints != constraints)
        {
            _appliedConstraints = constraints;
            b.AllowedMotion = ToMotionAxes(constraints);
            b.SetActivationState(true);
        }
        if (_appliedMode != collisionDetectionMode)
        {
            _appliedMode = collisionDetectionMode;
            b.EnableCcd = collisionDetectionMode != CollisionDetectionMode.Discrete;
        }
        if (_massDirty || !_appliedMass.Equals(mass))
        {
            _massDirty = false;
            _appliedMass = mass;
            if (Finite.Ok(mass)) b.SetMassInertia(MathF.Max(mass, 1e-6f));
            else Refuses("mass", false, mass);
        }
    }

    private protected override void ApplyAllSettings()
    {
        ResetAppliedSettings();
        ApplySettings();
    }

    private void ResetAppliedSettings()
    {
        _appliedKinematic = !isKinematic;
        _appliedGravity = !useGravity;
        _appliedMass = -1f;
        _appliedConstraints = (RigidbodyConstraints)(-1);
        _appliedMode = (CollisionDetectionMode)(-1);
        _massDirty = true;
    }

    /// <summary>
    /// Only the turning locks go to the library. Its solver divides by a body's inverse mass along each contact
    /// direction; with a position axis locked there as well as every turn, a friction direction along the locked
    /// axis (the upright one of a contact with a wall) has nothing to divide by, and the velocity comes out NaN.
    /// Position locks are kept by us instead: the library moves the body freely and <see cref="AfterStep"/> puts the
    /// locked coordinates back, so every direction always has the body's full inverse mass.
    /// </summary>
    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private Vector3 MaskLinear(Vector3 wanted, Vector3 current) => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? current.X : wanted.X,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? current.Y : wanted.Y,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? current.Z : wanted.Z);

    private Vector3 MaskAngular(Vector3 wanted, Vector3 current) => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? current.X : wanted.X,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? current.Y : wanted.Y,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? current.Z : wanted.Z);

    private void ChangeVelocity(RigidBody b, Vector3 delta)
    {
        var v = b.Velocity.ToV();
        b.Velocity = MaskLinear(v + delta, v).ToJ();
        b.SetActivationState(true);
    }

    private void ChangeAngularVelocity(RigidBody b, Vector3 delta)
    {
        var w = b.AngularVelocity.ToV();
        b.AngularVelocity = MaskAngular(w + delta, w).ToJ();
        b.SetActivationState(true);
    }

    // ----- the step, driven by the physics world -----

    internal void BeforeStep(float dt)
    {
        var b = body!;
        ApplySettings();
        TakeMovedTransform();

        _movedThisStep = false;
        _driveVelocity = Vector3.Zero;
        if (b.MotionType == MotionType.Kinematic)
        {
            var v = Vector3.Zero;
            var w = Vector3.Zero;
            if (_hasMovePosition) v = (_movePosition - b.Position.ToV()) / dt;
            if (_hasMoveRotation) w = AngularVelocityBetween(b.Orientation.ToQ(), _moveRotation, dt);
            _movedThisStep = _hasMovePosition || _hasMoveRotation;
            _kinematicVelocity = v;
            b.Velocity = v.ToJ();
            b.AngularVelocity = w.ToJ();
            if (_movedThisStep) b.SetActivationState(true);
        }
        else if (b.MotionType == MotionType.Dynamic)
        {
            // Turned only when it turns: setting the orientation also makes the library forget the body's contacts.
            if (_hasMoveRotation && _moveRotation != b.Orientation.ToQ()) b.Orientation = _moveRotation.ToJ();
            if (_pendingForce != Vector3.Zero)
            {
                // Continuous forces act over this one step, as the game's per-step pushes expect.
                ChangeVelocity(b, _pendingForce / MassForForces * dt);
            }
            if (_pendingTorque != Vector3.Zero)
                ChangeAngularVelocity(b, JVector.Transform((_pendingTorque * dt).ToJ(), b.Data.InverseInertiaWorld).ToV());
            if (drag > 0f) b.Velocity = (b.Velocity.ToV() / (1f + drag * dt)).ToJ();
            if (angularDrag > 0f) b.AngularVelocity = (b.AngularVelocity.ToV() / (1f + angularDrag * dt)).ToJ();
            _ownVelocity = MaskLinear(b.Velocity.ToV(), Vector3.Zero);
            if (_hasMovePosition)
            {
                // Driven, not placed: a body set down inside a wall is pushed out a little each step while the next
                // move puts it back in, until it sits deep in the corner where the solver gives up.
                _driveVelocity = MaskLinear((_movePosition - b.Position.ToV()) / dt, Vector3.Zero);
                b.SetActivationState(true);
            }
            b.Velocity = (_ownVelocity + _driveVelocity).ToJ();
        }
        _stepStartPosition = b.Position.ToV();
        RememberIfWhole(_stepStartPosition, b.Orientation.ToQ());
        _hasMovePosition = false;
        _hasMoveRotation = false;
        _pendingForce = Vector3.Zero;
        _pendingTorque = Vector3.Zero;
    }

    private protected override void Teleport(Vector3 position, Quaternion rotation)
    {
        var b = body!;
        b.Position = position.ToJ();
        b.Orientation = rotation.ToJ();
    }

    private protected override void PutTransformBack(Transform t) => t.SetPositionAndRotation(body!.Position.ToV(), body.Orientation.ToQ());

    /// <summary>
    /// Checks what the step made of the body. Non-finite: the body goes back to where it was last whole (where the step
    /// found it), at rest, its contacts forgotten (they hold the NaN impulses), and false is returned. Otherwise the drive of a move is
    /// taken off and the locked position axes are put back.
    /// </summary>
    internal override bool SettleAfterStep()
    {
        var b = body!;
        if (b.MotionType != MotionType.Dynamic) return true;
        ref var data = ref b.Data;
        var finite = Finite.Ok(data.Position.ToV()) && Finite.Ok(data.Velocity.ToV()) && Finite.Ok(data.AngularVelocity.ToV()) &&
                     Finite.Ok(data.Orientation.ToQ());
        if (!finite)
        {
            b.Position = lastWholePosition.ToJ();
            b.Orientation = lastWholeRotation.ToJ();
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.ClearContactCache();
            _driveVelocity = Vector3.Zero;
            badSteps++;
            return false;
        }
        badSteps = 0;
        if (_driveVelocity != Vector3.Zero) b.Velocity = WithoutDrive(b.Velocity.ToV()).ToJ();
        if ((constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            // Written straight into the body's data: the position property would also forget the body's contacts
            // (nothing would report touching a wall) and wake it (a locked body could never sleep).
            ref var d = ref b.Data;
            d.Position = MaskLinear(d.Position.ToV(), _stepStartPosition).ToJ();
            d.Velocity = MaskLinear(d.Velocity.ToV(), Vector3.Zero).ToJ();
        }
        return true;
    }

    /// <summary>
    /// The velocity a driven body keeps: what it came out of the step with, less the drive. Where a wall or a body
    /// stopped the drive, the solver's push back belongs to the drive too, or the body would bounce away from every
    /// wall it was steered into.
    /// </summary>
    private Vector3 WithoutDrive(Vector3 after)
    {
        var change = after - (_ownVelocity + _driveVelocity); // what gravity and contacts did this step
        var own = after - _driveVelocity;
        var size = change.Length();
        if (size > 1e-6f)
        {
            var direction = change / size;
            var stopped = -Vector3.Dot(_driveVelocity, direction);
            if (stopped > 0f) own -= direction * MathF.Min(size, stopped);
        }
        _driveVelocity = Vector3.Zero;
        return MaskLinear(own, Vector3.Zero);
    }

    private protected override bool MovedInStep => body!.MotionType == MotionType.Dynamic ? body.IsActive : _movedThisStep;

    private protected override void EndMove()
    {
        var b = body!;
        if (b.MotionType != MotionType.Kinematic) return;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }

    private float MassForForces => float.IsFinite(mass) ? MathF.Max(mass, 1e-6f) : 1f;

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
    }
}
