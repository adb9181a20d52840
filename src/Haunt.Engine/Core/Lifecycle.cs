namespace Haunt.Engine;

/// <summary>
/// Runs the behaviour callbacks that follow from activation, enabling, adding and destroying.
/// Changes of a whole subtree happen in two passes: first every object's active-in-hierarchy flag
/// is settled, then the behaviours are told, so an Awake can already find the other active objects
/// that arrived with it.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameWorld _world;
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly Stack<List<Component>> _pool = new();

    internal readonly BehaviourList fixedList = new(0);
    internal readonly BehaviourList updateList = new(1);
    internal readonly BehaviourList lateList = new(2);

    public Lifecycle(GameWorld world) => _world = world;

    /// <summary>Re-evaluates an object and its subtree after a change of its activity or parent.</summary>
    public void RefreshTree(GameObject go)
    {
        var parent = go.Transform.Parent;
        var parentActive = parent == null ? go.Scene != null : parent.GameObject.ActiveInHierarchy;
        var touched = Rent();
        SettleFlags(go, parentActive, touched);
        Notify(touched);
        Return(touched);
    }

    /// <summary>Brings several new roots in together: all flags first, then all callbacks.</summary>
    public void RefreshRoots(IReadOnlyList<GameObject> roots)
    {
        var touched = Rent();
        foreach (var go in roots) SettleFlags(go, go.Scene != null, touched);
        Notify(touched);
        Return(touched);
    }

    private void SettleFlags(GameObject go, bool parentActive, List<Component> touched)
    {
        var now = parentActive && go.ActiveSelf && go.Scene != null && !go.IsDestroyed;
        if (now == go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = now;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) touched.Add(comps[i]);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) SettleFlags(t.GetChild(i).GameObject, now, touched);
    }

    private void Notify(List<Component> touched)
    {
        for (var i = 0; i < touched.Count; i++)
        {
            var c = touched[i];
            if (c is Behaviour b && !c.GameObject.ActiveInHierarchy) _world.Routines.StopAll(b);
            c.RefreshLifecycle();
        }
    }

    public void AfterAdd(Component c)
    {
        if (c.GameObject.Scene != null) c.RefreshLifecycle();
    }

    /// <summary>Brings one behaviour's callbacks in line with its object's state and its enabled flag.</summary>
    public void Refresh(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var go = b.GameObject;
        if (go.ActiveInHierarchy && !b.awoken)
        {
            b.awoken = true;
            b.InvokeAwake();
            if (b.IsDestroyed) return;
        }

        var shouldLive = go.ActiveInHierarchy && b.Enabled && b.awoken && !b.faulted && !go.destroyQueued;
        if (shouldLive && !b.isLive)
        {
            b.isLive = true;
            b.InvokeOnEnable();
            if (!b.isLive) return; // disabled again inside OnEnable
            if (b.started) Register(b);
            else if (!b.startQueued)
            {
                b.startQueued = true;
                _startQueue.Add(b);
            }
        }
        else if (!shouldLive && b.isLive)
        {
            b.isLive = false;
            Unregister(b);
            b.InvokeOnDisable();
        }
    }

    /// <summary>Runs Start for every behaviour that became live since the last flush.</summary>
    public void FlushStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (!b.isLive || b.started || b.IsDestroyed) continue;
            b.started = true;
            b.InvokeStart();
            if (b.isLive && !b.IsDestroyed) Register(b);
        }
        _startQueue.Clear();
    }

    private void Register(Behaviour b)
    {
        var mask = b.callbacks;
        if ((mask & Behaviour.CallbackMask.FixedUpdate) != 0) fixedList.Add(b);
        if ((mask & Behaviour.CallbackMask.Update) != 0) updateList.Add(b);
        if ((mask & Behaviour.CallbackMask.LateUpdate) != 0) lateList.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
    }

    /// <summary>Sets the scene of a whole subtree (no callbacks).</summary>
    public void MoveTreeToScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        if (scene != null && go.InstanceId == 0) go.InstanceId = _world.NextInstanceId();
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MoveTreeToScene(t.GetChild(i).GameObject, scene);
    }

    /// <summary>Destroys an object and its subtree now: OnDisable, then OnDestroy, then it is gone.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.destroyQueued = true;
        // Leaving the hierarchy runs OnDisable and stops routines.
        var touched = Rent();
        SettleFlags(go, false, touched);
        Notify(touched);
        Return(touched);
        var all = Rent();
        CollectTree(go, all);
        foreach (var c in all)
        {
            if (c is Behaviour b && b.awoken && !b.IsDestroyed) b.InvokeOnDestroy();
        }
        foreach (var c in all)
        {
            if (c is Behaviour b) _world.Routines.StopAll(b);
            c.DestroyNow();
        }
        Return(all);
        var parent = go.Transform.Parent;
        if (parent != null) go.Transform.DetachFromParentInternal();
        else go.Scene?.RemoveRootInternal(go);
        MarkTreeDestroyed(go);
    }

    public void DestroyComponentImmediate(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        if (c is Behaviour b)
        {
            if (b.isLive)
            {
                b.isLive = false;
                Unregister(b);
                b.InvokeOnDisable();
            }
            if (b.awoken) b.InvokeOnDestroy();
            _world.Routines.StopAll(b);
        }
        c.DestroyNow();
        c.GameObject.RemoveComponent(c);
    }

    private static void CollectTree(GameObject go, List<Component> into)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) into.Add(comps[i]);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i).GameObject, into);
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        go.Scene = null;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkTreeDestroyed(t.GetChild(i).GameObject);
    }

    private List<Component> Rent() => _pool.Count > 0 ? _pool.Pop() : new List<Component>(32);

    private void Return(List<Component> list)
    {
        list.Clear();
        _pool.Push(list);
    }
}
