using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// A component with frame callbacks. The engine calls, per behaviour:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, the first time its object is active in the hierarchy (even while the behaviour is disabled);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled, right after Awake the first time;</item>
/// <item><see cref="Start"/> once, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>; a behaviour that becomes
/// active mid-frame starts at the next fixed-step or update phase, so it never updates in the frame it was made;</item>
/// <item><see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and <see cref="LateUpdate"/> per frame while active and enabled;</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled, and <see cref="OnDestroy"/> once when destroyed
/// (only for behaviours that were awoken).</item>
/// </list>
/// An exception thrown by one of these callbacks (or a contact callback) is logged once, with the behaviour, and the
/// behaviour is switched off for good: it gets no further callbacks, even if something enables it again, and the
/// frame goes on for everything else.
/// Deactivating the object stops all its timed routines; disabling the behaviour alone does not.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool isLive; // active in hierarchy, enabled, awoken and OnEnable has run
    internal bool faulted; // one of its callbacks threw: out of play for good
    internal readonly int[] listSlots = [-1, -1, -1];
    internal CallbackMask callbacks;

    /// <summary>Enabled behaviours update; disabled ones keep their state and routines.</summary>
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

    /// <summary>True while the object is active in the hierarchy and the behaviour enabled.</summary>
    public bool IsActiveAndEnabled => isLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // Each callback gets its own try block: wrapping them in a shared helper would allocate a delegate per call.
    internal void InvokeAwake()
    {
        try { Awake(); } catch (Exception ex) { Fault(ex, nameof(Awake)); }
    }

    internal void InvokeOnEnable()
    {
        try { OnEnable(); } catch (Exception ex) { Fault(ex, nameof(OnEnable)); }
    }

    internal void InvokeStart()
    {
        try { Start(); } catch (Exception ex) { Fault(ex, nameof(Start)); }
    }

    internal void InvokeFixedUpdate()
    {
        try { FixedUpdate(); } catch (Exception ex) { Fault(ex, nameof(FixedUpdate)); }
    }

    internal void InvokeUpdate()
    {
        try { Update(); } catch (Exception ex) { Fault(ex, nameof(Update)); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); } catch (Exception ex) { Fault(ex, nameof(LateUpdate)); }
    }

    internal void InvokeOnDisable()
    {
        try { OnDisable(); } catch (Exception ex) { Fault(ex, nameof(OnDisable)); }
    }

    internal void InvokeOnDestroy()
    {
        try { OnDestroy(); } catch (Exception ex) { Fault(ex, nameof(OnDestroy)); }
    }

    /// <summary>Logs an exception thrown by a callback of this behaviour; the frame goes on.</summary>
    protected internal void Report(Exception ex, string callback) => World.Log.Exception(ex, $"{callback} of {this}");

    /// <summary>
    /// One of this behaviour's own callbacks threw: logged once, and the behaviour is taken out of play (disabled,
    /// and kept so), since a callback that failed once fails again on the next frame and its state is suspect.
    /// </summary>
    internal void Fault(Exception ex, string callback)
    {
        if (faulted) return;
        faulted = true;
        World.Log.Exception(ex, $"{callback} of {this}; it is switched off");
        if (IsAttached && !IsDestroyed) Enabled = false;
        if (IsAttached && !IsDestroyed) World.Lifecycle.Refresh(this); // already disabled: still leave the update lists
    }

    internal override void RefreshLifecycle() => World.Lifecycle.Refresh(this);

    // ----- timed routines -----

    /// <summary>
    /// Starts a timed routine owned by this behaviour. It runs at once up to its first yield, then once per
    /// frame after Update. It may yield null (one frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another routine's enumerator (run nested) or a <see cref="Routine"/> handle.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls an action after a delay in scaled time (a routine, so it stops with the object).</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(DelayedCall(action, delaySeconds));

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }

    // ----- which callbacks a type overrides, found once per type -----

    [Flags]
    internal enum CallbackMask
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, CallbackMask> MaskCache = new();

    internal static CallbackMask MaskOf(Type type) => MaskCache.GetOrAdd(type, static t =>
    {
        var mask = CallbackMask.None;
        if (Overrides(t, nameof(FixedUpdate))) mask |= CallbackMask.FixedUpdate;
        if (Overrides(t, nameof(Update))) mask |= CallbackMask.Update;
        if (Overrides(t, nameof(LateUpdate))) mask |= CallbackMask.LateUpdate;
        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
