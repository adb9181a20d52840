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
/// </summary>
[DisallowMultiple]
public sealed class Rigidbody : Component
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
    internal bool registered;
    internal bool pending;
    internal readonly List<Collider> colliders = new(2);
    internal int writtenTransformVersion = -1;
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
            if (Body() is { } b && b.MotionType == MotionType.Dynamic) b.Velocity = MaskLinear(value, b.Velocity.ToV()).ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body() is { } b ? b.AngularVelocity.ToV() : Vector3.Zero;
        set
        {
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
        var b = DynamicBody();
        if (b == null) return;
        var m = MathF.Max(mass, 1e-6f);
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
        var b = DynamicBody();
        if (b == null) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - b.Position.ToV(), force);
        AddTorque(torque, mode);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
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
    /// velocity that takes it, pushing dynamic bodies and touching triggers on the way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    // ----- lifecycle -----

    internal override void RefreshLifecycle() => World.Physics.MarkPending(this);

    internal override void DestroyNow()
    {
        base.DestroyNow();
        if (registered || pending) World.Physics.MarkPending(this);
    }

    internal bool ShouldBeInWorld => !IsDestroyed && GameObject.ActiveInHierarchy;

    private RigidBody? Body()
    {
        if (!IsAttached || GameObject.Scene == null) return null;
        var physics = World.Physics;
        // Asked before the lifecycle got to us (a sibling's Awake): join now rather than drop the request.
        if (!registered && ShouldBeInWorld) physics.MarkPending(this);
        physics.FlushPending();
        return body;
    }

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

    private void ApplySettingsNow()
    {
        if (Body() != null) ApplySettings();
    }

    internal void MarkMassDirty() => _massDirty = true;

    /// <summary>Pushes changed settings to the library body; cheap when nothing changed.</summary>
    internal void ApplySettings()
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
        if (_massDirty || _appliedMass != mass)
        {
            _massDirty = false;
            _appliedMass = mass;
            b.SetMassInertia(MathF.Max(mass, 1e-6f));
        }
    }

    internal void ResetAppliedSettings()
    {
        _appliedKinematic = !isKinematic;
        _appliedGravity = !useGravity;
        _appliedMass = -1f;
        _appliedConstraints = (RigidbodyConstraints)(-1);
        _appliedMode = (CollisionDetectionMode)(-1);
        _massDirty = true;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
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
        var t = Transform;
        if (t.Version != writtenTransformVersion)
        {
            // Something moved the transform directly: the body follows at once (a teleport, no sweep).
            b.Position = t.Position.ToJ();
            b.Orientation = t.Rotation.ToJ();
            writtenTransformVersion = t.Version;
        }

        _movedThisStep = false;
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
            if (_hasMovePosition) b.Position = _movePosition.ToJ();
            if (_hasMoveRotation) b.Orientation = _moveRotation.ToJ();
            if (_pendingForce != Vector3.Zero)
            {
                // Continuous forces act over this one step, as the game's per-step pushes expect.
                ChangeVelocity(b, _pendingForce / MathF.Max(mass, 1e-6f) * dt);
            }
            if (_pendingTorque != Vector3.Zero)
                ChangeAngularVelocity(b, JVector.Transform((_pendingTorque * dt).ToJ(), b.Data.InverseInertiaWorld).ToV());
            if (drag > 0f) b.Velocity = (b.Velocity.ToV() / (1f + drag * dt)).ToJ();
            if (angularDrag > 0f) b.AngularVelocity = (b.AngularVelocity.ToV() / (1f + angularDrag * dt)).ToJ();
        }
        _hasMovePosition = false;
        _hasMoveRotation = false;
        _pendingForce = Vector3.Zero;
        _pendingTorque = Vector3.Zero;
    }

    internal void AfterStep()
    {
        var b = body!;
        if (b.MotionType == MotionType.Dynamic)
        {
            if (!b.IsActive) return;
        }
        else if (!_movedThisStep)
        {
            return;
        }
        var t = Transform;
        t.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
        writtenTransformVersion = t.Version;
        if (b.MotionType == MotionType.Kinematic)
        {
            // A move lasts one step; a kinematic body that is not moved again stays put.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
    }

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
