using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

public sealed partial class GameWorld
{
    /// <summary>The 2D physics of this world (the XY plane): bodies, colliders, contact callbacks and queries.</summary>
    public PhysicsWorld2D Physics2D => System(static w => new PhysicsWorld2D(w));
}

/// <summary>
/// The 2D physics of a world. It steps in the fixed step right after the 3D physics (order 110) and follows the same
/// rules: kinematic and static bodies take their transforms, dynamic ones write theirs back, triggers come from our
/// own overlap pass (so a kinematic piece entering a static volume reports too) and solid contacts from the library
/// (see <see cref="ContactBook{TBody, TCollider, TDetail}"/>). Solid contacts need a dynamic body on one side.
/// Everything here runs on the world's thread; nothing is safe to call from another thread.
/// </summary>
public sealed partial class PhysicsWorld2D : IWorldSystem, IDisposable, IPhysicsLibrary<Rigidbody2D, Collider2D>, IPhysicsStepper
{
    private readonly GameWorld _world;
    private readonly AWorld _sim;
    private readonly List<Rigidbody2D> _bodies;
    private readonly List<Collider2D> _colliders;
    private readonly LayerCollisionMatrix _matrix = new();
    private readonly PhysicsStepCycle<Rigidbody2D, Collider2D, ContactDetail2D> _cycle;
    private Vector2 _gravity = new(0f, -9.81f);

    internal PhysicsWorld2D(GameWorld world)
    {
        _world = world;
        _sim = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
        // One thread, so runs repeat exactly.
        _sim.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _sim.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _sim.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _sim.ContactManager.ContactFilter = SolidPair;
        _collect = Collect;
        _rayReport = RayReport;
        Faults = new PhysicsFaults(world, "2D physics");
        Members = new PhysicsMembers<Rigidbody2D, Collider2D>(this, Faults, bodies: 16, colliders: 64);
        _bodies = Members.Bodies;
        _colliders = Members.Colliders;
        _contacts = new ContactBook<Rigidbody2D, Collider2D, ContactDetail2D>(this, ContactKinds.Of2D, pairs: 64, events: 32);
        _cycle = new PhysicsStepCycle<Rigidbody2D, Collider2D, ContactDetail2D>(world, this, Members, _contacts, Faults, "2D physics");
    }

    /// <summary>Where the boundary with the library reports what it refused or repaired.</summary>
    internal PhysicsFaults Faults { get; }

    /// <summary>Who is in this world, and who is waiting to join or leave.</summary>
    internal PhysicsMembers<Rigidbody2D, Collider2D> Members { get; }

    public override string ToString() => "the 2D physics world";

    public int Order => FrameOrder.Physics2D;

    public Vector2 gravity
    {
        get => _gravity;
        set
        {
            if (Finite.Ok(value)) _gravity = value;
            else Faults.Refused(this, "gravity", value);
        }
    }

    /// <summary>Whether queries see triggers (they do by default).</summary>
    public bool queriesHitTriggers = true;

    public LayerCollisionMatrix CollisionMatrix => _matrix;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => _matrix.Set(layer1, layer2, !ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !_matrix.Collides(layer1, layer2);

    public int ColliderCount
    {
        get { Members.Flush(); return _colliders.Count; }
    }

    /// <summary>Bodies in the library's world, ours and those colliders keep while switched off (for tests).</summary>
    internal int LibraryBodyCount => _sim.BodyList.Count;

    // ----- the frame -----

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Runs one 2D step (the frame loop calls this; tests may too).</summary>
    public void Step(float dt) => _cycle.Run(dt);

    void IPhysicsStepper.BeforeSimulation(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt, _gravity);
        SyncColliders();
    }

    void IPhysicsStepper.Simulate(float dt) => _sim.Step(dt);

    object IPhysicsStepper.Culprit() => this;

    void IPhysicsStepper.SyncColliders() => SyncColliders();

    void IPhysicsStepper.FindTriggers() => FindTriggerPairs();

    void IPhysicsStepper.FindTouches() => FindCollisionPairs();

    /// <summary>Brings the 2D world in line with transforms moved since the last step (queries do this themselves).</summary>
    public void SyncTransforms() => _cycle.SyncTransforms();

    // ----- the library's side of joining and leaving (the bookkeeping is in Members) -----

    bool IPhysicsLibrary<Rigidbody2D, Collider2D>.MakeBody(Rigidbody2D rb)
    {
        var p = rb.Transform.Position;
        var angle = AetherMath.AngleAboutZ(rb.Transform.Rotation);
        if (!Finite.Ok(p) || !Finite.Ok(angle))
        {
            Faults.Refused(rb, "starting pose", (p, rb.Transform.Rotation));
            return false; // left out until it is activated again somewhere sensible
        }
        var b = _sim.CreateBody(new Vector2(p.X, p.Y).ToA(), angle, BodyType.Dynamic);
        b.Tag = rb;
        b.IgnoreGravity = true; // ours, scaled per body
        rb.body = b;
        return true;
    }

    void IPhysicsLibrary<Rigidbody2D, Collider2D>.DropBody(Rigidbody2D rb)
    {
        _sim.Remove(rb.body!);
        rb.body = null;
    }

    void IPhysicsLibrary<Rigidbody2D, Collider2D>.MakeShape(Collider2D c)
    {
        if (c.attached == null)
        {
            // A collider switched off keeps its static body (empty, out of every query) for the next time.
            c.ownBody ??= MakeStaticBody(c);
        }
        else if (c.ownBody != null)
        {
            _sim.Remove(c.ownBody); // static before, it now moves with a body
            c.ownBody = null;
        }
        if (!RejoinKeptFixture(c)) Build(c);
    }

    private Body MakeStaticBody(Collider2D c)
    {
        var p = c.Transform.Position;
        var angle = AetherMath.AngleAboutZ(c.Transform.Rotation);
        // A non-finite placement starts at the origin; building the shape refuses it and leaves it shapeless.
        var at = Finite.Ok(p) ? new Vector2(p.X, p.Y) : Vector2.Zero;
        var b = _sim.CreateBody(at.ToA(), Finite.Ok(angle) ? angle : 0f, BodyType.Static);
        b.Tag = c;
        return b;
    }

    /// <summary>
    /// Puts back the fixture the collider kept when it left, if it still fits its size, its trigger flag and its place
    /// on the body it joins: nothing new is made. False when it must be built anew.
    /// </summary>
    private bool RejoinKeptFixture(Collider2D c)
    {
        var f = c.fixture;
        if (f == null) return false;
        var t = c.Transform;
        RelativePose(c, out var place, out var angle);
        var ownAngle = AetherMath.AngleAboutZ(t.Rotation);
        var fits = !c.refused && !c.GeometryChanged() && c.builtTrigger == c.isTrigger && SameScale(Scale2(t), c.builtScale) &&
                   Finite.Ok(place) && Vector2.DistanceSquared(place, c.builtOffset) <= 1e-10f && MathF.Abs(angle - c.builtAngle) <= 1e-6f &&
                   (c.ownBody == null || (Finite.Ok(t.Position) && Finite.Ok(ownAngle)));
        if (!fits)
        {
            c.fixture = null;
            return false;
        }
        var body = c.ownBody ?? c.attached!.body!;
        if (c.ownBody != null)
        {
            var p = t.Position;
            body.SetTransform(new Vector2(p.X, p.Y).ToA(), ownAngle);
        }
        body.Add(f);
        c.seenTransformVersion = t.Version;
        c.attached?.ApplySettings();
        if (c.attached != null) c.attached.massDirty = true;
        return true;
    }

    void IPhysicsLibrary<Rigidbody2D, Collider2D>.DropShape(Collider2D c)
    {
        // The fixture leaves the broad phase but stays with the collider, ready for it to rejoin.
        var f = c.fixture;
        if (f == null) return;
        if (f.Body != null) f.Body.Remove(f);
        else c.fixture = null;
    }

    void IPhysicsLibrary<Rigidbody2D, Collider2D>.ReleaseShape(Collider2D c)
    {
        c.fixture = null;
        if (c.ownBody != null) _sim.Remove(c.ownBody);
        c.ownBody = null;
    }

    // ----- shapes following their transforms -----

    private static Vector2 Scale2(Transform t) => new(t.LossyScale.X, t.LossyScale.Y);

    private static void RelativePose(Collider2D c, out Vector2 place, out float angle)
    {
        var rb = c.attached;
        if (rb == null || rb.GameObject == c.GameObject)
        {
            place = Vector2.Zero;
            angle = 0f;
            return;
        }
        var bt = rb.Transform;
        var ct = c.Transform;
        var bodyAngle = AetherMath.AngleAboutZ(bt.Rotation);
        var d = ct.Position - bt.Position;
        place = BoxCollider2D.Rotate(new Vector2(d.X, d.Y), -bodyAngle);
        angle = AetherMath.AngleAboutZ(ct.Rotation) - bodyAngle;
    }

    private void Build(Collider2D c)
    {
        var body = c.ownBody ?? c.attached!.body!;
        if (c.fixture != null) body.Remove(c.fixture);
        c.fixture = null;
        var t = c.Transform;
        RelativePose(c, out var place, out var angle);
        var scale = Scale2(t);
        c.builtScale = scale;
        c.builtOffset = place;
        c.builtAngle = angle;
        c.builtTrigger = c.isTrigger;
        c.seenTransformVersion = t.Version;
        var ownAngle = AetherMath.AngleAboutZ(t.Rotation);
        c.refused = !c.GeometryFinite() || !Finite.Ok(scale) || !Finite.Ok(place) || !Finite.Ok(angle) ||
                    (c.ownBody != null && (!Finite.Ok(t.Position) || !Finite.Ok(ownAngle)));
        if (c.refused)
        {
            // A shape made of NaN would poison the broad phase and every query that passes it: it stays out until sane.
            c.RememberGeometry();
            Faults.Refused(c, "size or placement", (scale, t.Position, t.Rotation));
            if (c.attached != null) c.attached.massDirty = true;
            return;
        }
        if (c.ownBody != null)
        {
            var p = t.Position;
            body.SetTransform(new Vector2(p.X, p.Y).ToA(), ownAngle);
        }
        var f = c.CreateFixture(body, scale, place, angle);
        f.Tag = c;
        f.IsSensor = c.isTrigger;
        c.fixture = f;
        c.attached?.ApplySettings();
        if (c.attached != null) c.attached.massDirty = true;
    }

    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            var changed = c.GeometryChanged() || c.builtTrigger != c.isTrigger || c.refused;
            if (t.Version == c.seenTransformVersion && !changed) continue;
            c.seenTransformVersion = t.Version;
            if (c.ownBody != null)
            {
                if (changed || !SameScale(Scale2(t), c.builtScale)) Build(c);
                else
                {
                    var p = t.Position;
                    var turn = AetherMath.AngleAboutZ(t.Rotation);
                    if (Finite.Ok(p) && Finite.Ok(turn)) c.ownBody.SetTransform(new Vector2(p.X, p.Y).ToA(), turn);
                    else Faults.Refused(c, "transform pose", (p, t.Rotation));
                }
                continue;
            }
            RelativePose(c, out var place, out var angle);
            if (changed || !SameScale(Scale2(t), c.builtScale) || !Finite.Ok(place) || Vector2.DistanceSquared(place, c.builtOffset) > 1e-10f || MathF.Abs(angle - c.builtAngle) > 1e-6f)
                Build(c);
        }
    }

    private static bool SameScale(Vector2 a, Vector2 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y);

    public void Dispose() => _sim.Clear();
}
