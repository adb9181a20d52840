using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// One running game: its scenes and objects, clocks, random source, log, services and the systems the
/// frame loop drives. Everything runs on the thread that ticks the world; <see cref="Current"/> is that
/// thread's world, so several worlds (parallel tests) never see each other.
/// </summary>
public sealed partial class GameWorld : IDisposable
{
    [ThreadStatic] private static GameWorld? _current;

    private readonly List<IWorldSystem> _systems = new();

    // Phases walk this snapshot, so a system added mid-phase (made on first use by a callback) joins at the next phase
    // instead of shifting the list under the loop and running someone's phase twice.
    private IWorldSystem[] _systemSnapshot = [];
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<(GameObject obj, double at)> _delayedDestroys = new();
    private readonly List<GameObject> _findScratch = new();
    private int _nextInstanceId;

    public GameWorld(int seed = 12345)
    {
        Time = new GameTime();
        Log = new Log();
        Random = new GameRandom(seed);
        Layers = new LayerTable();
        Services = new Services();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>The world of the calling thread, if any.</summary>
    public static GameWorld? Current => _current;

    public static GameWorld RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No game world is current on this thread.");

    public void MakeCurrent() => _current = this;

    public GameTime Time { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public LayerTable Layers { get; }
    public Services Services { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Number of fixed steps run so far.</summary>
    public int FixedStepCount { get; private set; }

    /// <summary>Fixed steps run in the current frame.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>Raised after the frame's systems and destruction, before the frame count moves on (renderers hook in here).</summary>
    public event Action? FrameEnded;

    internal int NextInstanceId() => ++_nextInstanceId;

    // ----- systems -----

    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        var i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        _systemSnapshot = _systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, made and added on first use.</summary>
    public T System<T>(Func<GameWorld, T> create) where T : class, IWorldSystem => GetSystem<T>() ?? AddSystem(create(this));

    internal void NotifySceneUnloading(Scene scene)
    {
        foreach (var s in _systems) s.SceneUnloading(scene);
    }

    // ----- the frame -----

    /// <summary>
    /// Runs one frame that took <paramref name="realDelta"/> seconds of real time. Nothing that fails inside a frame
    /// ends it: behaviours and routines guard their own callbacks, and an exception escaping a system's phase (or a
    /// frame-end handler) is logged once, with the system, and the frame goes on to the next system.
    /// </summary>
    public void Tick(float realDelta)
    {
        MakeCurrent();
        Time.BeginFrame(realDelta);
        var systems = _systemSnapshot;
        for (var i = 0; i < systems.Length; i++) RunPhase(systems[i], SystemPhase.BeginFrame, 0f);

        FixedStepsThisFrame = 0;
        var step = Time.FixedDeltaTime;
        while (Time.accumulator >= step - 1e-6f)
        {
            Time.accumulator -= step;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            Lifecycle.FlushStarts();
            Lifecycle.fixedList.Run(RunFixedUpdate);
            systems = _systemSnapshot;
            for (var i = 0; i < systems.Length; i++) RunPhase(systems[i], SystemPhase.FixedStep, step);
            Time.InFixedStep = false;
            FixedStepCount++;
            FixedStepsThisFrame++;
        }

        Lifecycle.FlushStarts();
        Lifecycle.updateList.Run(RunUpdate);
        try
        {
            Routines.Tick();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportOnce(Routines, "the routine pass", ex);
        }
        systems = _systemSnapshot;
        for (var i = 0; i < systems.Length; i++) RunPhase(systems[i], SystemPhase.AfterUpdate, 0f);
        Lifecycle.lateList.Run(RunLateUpdate);
        systems = _systemSnapshot;
        for (var i = 0; i < systems.Length; i++) RunPhase(systems[i], SystemPhase.AfterLateUpdate, 0f);

        try
        {
            ProcessDestruction();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportOnce(this, "destruction", ex);
        }
        try
        {
            Scenes.EndOfFrame();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportOnce(Scenes, "scene loads", ex);
        }
        systems = _systemSnapshot;
        for (var i = 0; i < systems.Length; i++) RunPhase(systems[i], SystemPhase.EndFrame, 0f);
        try
        {
            FrameEnded?.Invoke();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportOnce(this, "frame end", ex);
        }
        Time.EndFrame();
    }

    private enum SystemPhase
    {
        BeginFrame,
        FixedStep,
        AfterUpdate,
        AfterLateUpdate,
        EndFrame,
    }

    // One try block for all phases, so no delegate is made per call.
    private void RunPhase(IWorldSystem system, SystemPhase phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.BeginFrame: system.BeginFrame(); break;
                case SystemPhase.FixedStep: system.FixedStep(dt); break;
                case SystemPhase.AfterUpdate: system.AfterUpdate(); break;
                case SystemPhase.AfterLateUpdate: system.AfterLateUpdate(); break;
                default: system.EndFrame(); break;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportOnce(system, phase.ToString(), ex);
        }
    }

    private readonly HashSet<(object who, string where)> _reportedFailures = new();

    /// <summary>A system that fails usually fails every frame: the first time is logged, the rest would only flood the log.</summary>
    private void ReportOnce(object who, string where, Exception ex)
    {
        if (_reportedFailures.Add((who, where))) Log.Exception(ex, $"{where} of {who} (the frame goes on; further failures there are not logged)");
    }

    private static readonly Action<Behaviour> RunFixedUpdate = static b => b.InvokeFixedUpdate();
    private static readonly Action<Behaviour> RunUpdate = static b => b.InvokeUpdate();
    private static readonly Action<Behaviour> RunLateUpdate = static b => b.InvokeLateUpdate();

    // ----- objects -----

    /// <summary>A new empty object in the active scene.</summary>
    public GameObject CreateObject(string name = "GameObject") => new(this, name, attach: true);

    /// <summary>A new object in no scene: it gets no callbacks until it is parented into a scene or added as a root.</summary>
    public GameObject CreateDetached(string name = "GameObject") => new(this, name, attach: false);

    /// <summary>Destroys an object and its children at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.FrameTimeExact + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes a component at the end of the frame; destroying a Transform destroys its object.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (c is Transform t)
        {
            Destroy(t.GameObject);
            return;
        }
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once (scene unloads, tools); game code should prefer <see cref="Destroy(GameObject?, float)"/>.</summary>
    public void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Lifecycle.DestroyImmediate(obj);
    }

    private void ProcessDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroys[i];
                if (Time.FrameTimeExact + 1e-7 < at) continue;
                _delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        // Destroying may queue more (OnDestroy of one object destroying another): loop until settled.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) Lifecycle.DestroyComponentImmediate(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) Lifecycle.DestroyImmediate(o);
            }
        }
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    // ----- lookups -----

    /// <summary>
    /// An active object by name in the loaded scenes; a name with '/' is a path from a root
    /// ("Canvas/Panel/Button"), a leading '/' demands that the first part is a root.
    /// </summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            var slash = path.IndexOf('/');
            var rootName = path[..slash];
            var rest = path[(slash + 1)..];
            for (var i = 0; i < Scenes.LoadedCount; i++)
                foreach (var root in Scenes.LoadedAt(i).RootObjects)
                {
                    if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                    var t = root.Transform.Find(rest);
                    if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        for (var i = 0; i < Scenes.LoadedCount; i++)
            foreach (var root in Scenes.LoadedAt(i).RootObjects)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var f = FindIn(t.GetChild(i).GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects(includeInactive: false))
            if (go.CompareTag(tag)) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects(includeInactive: false))
            if (go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }

    /// <summary>The first component of this type on an object in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c == null) continue;
            if (!includeInactive && c is Behaviour { Enabled: false }) continue;
            return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
        {
            foreach (var comp in go.Components)
            {
                if (comp is not T c || comp.IsDestroyed) continue;
                if (!includeInactive && comp is Behaviour { Enabled: false }) continue;
                list.Add(c);
            }
        }
        return list.ToArray();
    }

    /// <summary>Every object of the loaded scenes, depth first, scene by scene.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        _findScratch.Clear();
        for (var i = 0; i < Scenes.LoadedCount; i++)
            foreach (var root in Scenes.LoadedAt(i).RootObjects) Collect(root, includeInactive, _findScratch);
        return _findScratch.ToArray();
    }

    private static void Collect(GameObject go, bool includeInactive, List<GameObject> into)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        into.Add(go);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, includeInactive, into);
    }

    // ----- copies -----

    /// <summary>Copies an object tree (see <see cref="ObjectCloner"/>) into the active scene at the original's placement.</summary>
    public GameObject Instantiate(GameObject original) => ObjectCloner.Instantiate(this, original, null, null, null, false);

    /// <summary>Copies under a parent, keeping the template's local placement unless asked otherwise.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        ObjectCloner.Instantiate(this, original, null, null, parent, worldPositionStays);

    /// <summary>Copies at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(this, original, position, rotation, parent, false);

    /// <summary>Copies the object of a component and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ObjectCloner.Instantiate(this, original.GameObject, null, null, parent, false, out var ctx);
        return ctx.Remap(original);
    }

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ObjectCloner.Instantiate(this, original.GameObject, position, rotation, parent, false, out var ctx);
        return ctx.Remap(original);
    }

    public void Dispose()
    {
        foreach (var s in _systems)
            if (s is IDisposable d) d.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}

public sealed partial class GameWorld
{
    private Resources? _resources;

    /// <summary>The content this world loads from; set once at start-up.</summary>
    public Resources Resources
    {
        get => _resources ?? throw new InvalidOperationException("This world has no content folder: set GameWorld.Resources first.");
        set => _resources = value;
    }

    public bool HasResources => _resources != null;
}
