namespace Haunt.Engine;

/// <summary>The parts of a step only the world's own library can do.</summary>
internal interface IPhysicsStepper
{
    /// <summary>Bodies take their transforms, moves and forces; shapes follow their transforms.</summary>
    void BeforeSimulation(float dt);

    /// <summary>The library's own step.</summary>
    void Simulate(float dt);

    /// <summary>What to name when the library's step throws: the body it left broken, or the world.</summary>
    object Culprit();

    /// <summary>Shapes follow their transforms (a collider moved on its own, a static one moved by code).</summary>
    void SyncColliders();

    /// <summary>Our overlap pass: every trigger against what its volume meets.</summary>
    void FindTriggers();

    /// <summary>The library's touching contacts, as solid collisions.</summary>
    void FindTouches();
}

/// <summary>
/// One physics step, the same in both worlds: what is pending joins or leaves, the library steps (an exception from
/// it is logged once and ends nothing), every body is checked for non-finite values, the contacts are settled, and
/// only then are the callbacks delivered, so that they may destroy, move or add anything. A step may not start from
/// inside a step or its callbacks, and queries may not run during the step itself.
/// </summary>
internal sealed class PhysicsStepCycle<TBody, TCollider, TDetail>
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
    where TDetail : struct
{
    private readonly GameWorld _world;
    private readonly IPhysicsStepper _stepper;
    private readonly PhysicsMembers<TBody, TCollider> _members;
    private readonly ContactBook<TBody, TCollider, TDetail> _contacts;
    private readonly PhysicsFaults _faults;
    private readonly string _name;
    private bool _dispatching;
    private int _syncedEpoch = -1;

    public PhysicsStepCycle(GameWorld world, IPhysicsStepper stepper, PhysicsMembers<TBody, TCollider> members, ContactBook<TBody, TCollider, TDetail> contacts,
        PhysicsFaults faults, string name)
    {
        _world = world;
        _stepper = stepper;
        _members = members;
        _contacts = contacts;
        _faults = faults;
        _name = name;
    }

    /// <summary>True while the library steps and the contacts are found (queries must wait).</summary>
    public bool Stepping { get; private set; }

    public void Run(float dt)
    {
        if (Stepping || _dispatching) throw new InvalidOperationException($"{_name} cannot step from inside its own step or callbacks.");
        Stepping = true;
        try
        {
            _members.Flush();
            _contacts.BeginStep();
            _stepper.BeforeSimulation(dt);
            try
            {
                _stepper.Simulate(dt);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                var culprit = _stepper.Culprit();
                _faults.Report(culprit, "step exception " + ex.GetType().Name, $"the step threw at {culprit}: {ex}");
            }
            _members.SettleAfterStep();
            var bodies = _members.Bodies;
            for (var i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
            _stepper.SyncColliders();
            // Our own write-back moved transforms; the bodies already agree with them.
            _syncedEpoch = _world.transformEpoch;
            _stepper.FindTriggers();
            _stepper.FindTouches();
        }
        finally
        {
            Stepping = false;
        }
        _dispatching = true;
        try
        {
            _contacts.Dispatch();
        }
        finally
        {
            _dispatching = false;
        }
    }

    /// <summary>
    /// Brings the library in line with transforms moved since the last step (queries do this first). Cheap when
    /// nothing moved: every transform change counts in one world-wide number.
    /// </summary>
    public void SyncTransforms()
    {
        _members.Flush();
        if (_syncedEpoch == _world.transformEpoch) return;
        var bodies = _members.Bodies;
        for (var i = 0; i < bodies.Count; i++) bodies[i].TakeMovedTransform();
        _stepper.SyncColliders();
        _syncedEpoch = _world.transformEpoch;
    }
}
