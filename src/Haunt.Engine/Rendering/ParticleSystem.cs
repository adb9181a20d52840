using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// A particle effect simulated on the CPU, in the same frame loop as the game, so its collisions and
/// trigger contacts happen headless too. Emission runs for <see cref="duration"/> seconds per cycle (over
/// and over when <see cref="looping"/>): <see cref="rateOverTime"/> particles a second plus the
/// <see cref="bursts"/>. Particles live <see cref="startLifetime"/> seconds, fall with
/// <see cref="gravityModifier"/>, and may fade and shrink over their life. Stepped once per frame after
/// the timed routines, with the scaled frame time (or the unscaled one when <see cref="useUnscaledTime"/>).
/// Steady-state simulation allocates nothing: particle storage grows to <see cref="maxParticles"/> once.
/// Collisions and triggers need an <see cref="IPhysicsProbe"/> service.
/// </summary>
[DisallowMultiple]
public sealed partial class ParticleSystem : Behaviour, IRegistered
{
    private const float Gravity = 9.81f;

    // ----- main -----
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 1f;
    public Color startColor = Color.White;

    /// <summary>With <see cref="randomStartColor"/>, each particle's colour is picked between startColor and this.</summary>
    public Color startColorMax = Color.White;
    public bool randomStartColor;
    public float gravityModifier;

    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float drag;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    public bool useUnscaledTime;

    /// <summary>0 picks a seed from the object, so two copies of one effect differ but every run repeats.</summary>
    public uint randomSeed;

    // ----- emission -----
    public bool emissionEnabled = true;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    // ----- shape -----
    public ParticleShapeType shape = ParticleShapeType.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public Vector3 shapeBoxSize = Vector3.One;
    public Renderer? shapeRenderer;

    // ----- over lifetime -----
    public bool colorOverLifetime;
    public Color colorOverLifetimeStart = Color.White;
    public Color colorOverLifetimeEnd = new(1f, 1f, 1f, 0f);
    public bool sizeOverLifetime;
    public float sizeOverLifetimeStart = 1f;
    public float sizeOverLifetimeEnd;

    // ----- collision -----
    public bool collisionEnabled;
    public int collidesWith = -1;

    /// <summary>Fraction of speed kept off a bounce (0 sticks, 1 bounces fully).</summary>
    public float bounce = 0.5f;

    /// <summary>Fraction of its lifetime a particle loses at each hit (1 kills it).</summary>
    public float lifetimeLoss;
    public bool sendCollisionMessages = true;

    // ----- trigger -----
    public bool triggerEnabled;

    /// <summary>Trigger colliders checked for particles entering, inside and leaving (at most 64).</summary>
    public List<Component> triggerColliders = new();

    // ----- drawing -----
    /// <summary>Tints every particle; null draws the particle colours alone.</summary>
    public Material? sharedMaterial;

    /// <summary>Adds light instead of covering (sparks, glows).</summary>
    public bool additive;

    private Particle[] _particles = [];
    private int _count;
    private PlayState _state = PlayState.Stopped;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private int[] _burstCyclesDone = [];
    private uint _rng;
    private uint _births;
    private bool _rngSeeded;
    private bool _stopActionDue;
    private int _collisionCount;
    private readonly GameObject?[] _hitObjects = new GameObject?[16];
    private readonly List<Particle> _entered = new();
    private readonly List<Particle> _exited = new();
    private readonly List<Particle> _inside = new();

    int IRegistered.RegistryIndex { get; set; } = -1;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,

        /// <summary>Emission ended by itself (not looping); counts as playing while particles live.</summary>
        Finishing,
    }

    // ----- state -----

    /// <summary>True from Play until Stop, or (without looping) until the last particle of the run dies.</summary>
    public bool isPlaying => _state == PlayState.Playing || (_state == PlayState.Finishing && _count > 0);

    public bool isEmitting => _state == PlayState.Playing;
    public bool isPaused => _state == PlayState.Paused;
    public bool isStopped => !isPlaying && !isPaused;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => _time;
        set => _time = MathX.Clamp(value, 0f, MathF.Max(0f, duration));
    }

    /// <summary>The live particles (a view of the reused buffer: read it, do not keep it).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive() => isEmitting || _count > 0;

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSimulationSpace.World ? p.position : Transform.TransformPoint(p.position);

    // ----- control -----

    /// <summary>Starts (or resumes) emission; the children's systems too unless told otherwise.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static ps => ps.PlaySelf());
    }

    /// <summary>Stops emission; live particles finish their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren)
        {
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForChildren(static ps => ps.StopSelf(ParticleStopBehavior.StopEmittingAndClear));
            else ForChildren(static ps => ps.StopSelf(ParticleStopBehavior.StopEmitting));
        }
    }

    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(static ps => ps.PauseSelf());
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(static ps => ps.ClearSelf());
    }

    /// <summary>Emits particles at once, playing or not (up to <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (var i = 0; i < count; i++) EmitOne();
    }

    private void PlaySelf()
    {
        if (_state == PlayState.Playing) return;
        if (_state == PlayState.Paused)
        {
            _state = _resumeState;
            return;
        }
        EnsureStorage();
        _state = PlayState.Playing;
        _time = 0f;
        _emitCarry = 0f;
        _delayLeft = startDelay;
        _stopActionDue = false;
        ResetBursts();
    }

    private PlayState _resumeState = PlayState.Playing;

    private void StopSelf(ParticleStopBehavior behavior)
    {
        if (_state != PlayState.Stopped) _stopActionDue = true;
        _state = PlayState.Stopped;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ClearSelf();
    }

    private void PauseSelf()
    {
        if (_state is PlayState.Stopped or PlayState.Paused) return;
        _resumeState = _state;
        _state = PlayState.Paused;
    }

    private void ClearSelf()
    {
        _count = 0;
        _entered.Clear();
        _exited.Clear();
        _inside.Clear();
    }

    private void ForChildren(Action<ParticleSystem> action) => WalkChildren(Transform, action);

    private static void WalkChildren(Transform t, Action<ParticleSystem> action)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps != null) action(ps);
            WalkChildren(child, action);
        }
    }

    // ----- trigger results -----

    /// <summary>The particles of the last step's trigger events of one kind, copied into a caller's list; returns the count.</summary>
    public int GetTriggerParticles(ParticleTriggerEventType type, List<Particle> into)
    {
        into.Clear();
        var from = type switch
        {
            ParticleTriggerEventType.Enter => _entered,
            ParticleTriggerEventType.Exit => _exited,
            _ => _inside,
        };
        for (var i = 0; i < from.Count; i++) into.Add(from[i]);
        return into.Count;
    }

    // ----- lifecycle -----

    protected override void OnEnable()
    {
        World.System(static w => new ParticleSimulation(w));
        World.Rendering.ParticleSystems.Add(this);
        if (playOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        World.Rendering.ParticleSystems.Remove(this);
        // A hidden effect forgets its particles: showing it again starts it clean.
        _state = PlayState.Stopped;
        _stopActionDue = false;
        ClearSelf();
    }
}
