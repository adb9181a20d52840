using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A scene-wide single component: <see cref="get"/> finds the active one in the loaded scenes or makes
/// an object named "T (Singleton)" carrying a new one. The cached instance is dropped when it is
/// destroyed (a scene change), so the next lookup finds the new scene's component.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    private static readonly object m_Lock = new();
    private static T? m_Instance;
    private static bool m_ShuttingDown;

    /// <summary>
    /// Every instance put on an object so far, weakly held (a dropped test world takes its own with it), so that
    /// "there is none in this world" is known without searching the scene: many callers ask every frame for a
    /// manager that a menu scene or a test world simply does not have. Only when T is itself a singleton does this
    /// list see every T.
    /// </summary>
    private static readonly List<WeakReference<Singleton<T>>> m_Attached = new();
    private static readonly bool m_AttachedSeesEveryT = typeof(Singleton<T>).IsAssignableFrom(typeof(T));
    private static int m_PruneAt = 16;

    /// <summary>Sealed: every instance must be counted, whatever a manager does when it is added.</summary>
    protected sealed override void OnAttached()
    {
        lock (m_Lock)
        {
            if (m_Attached.Count >= m_PruneAt)
            {
                Prune();
                m_PruneAt = Math.Max(16, m_Attached.Count * 2);
            }
            m_Attached.Add(new WeakReference<Singleton<T>>(this));
        }
    }

    /// <summary>Set when the instance is destroyed; kept for parity with the run's shutdown flag.</summary>
    public static bool ShuttingDown => m_ShuttingDown;

    public static T get
    {
        get
        {
            lock (m_Lock)
            {
                var world = GameWorld.RequireCurrent();
                // A cached instance of another world (or a destroyed one) is not ours.
                if (m_Instance is null || m_Instance.IsDestroyed || m_Instance.World != world)
                {
                    m_Instance = Find(world);
                    if (m_Instance is null)
                    {
                        var go = world.CreateObject(typeof(T).Name + " (Singleton)");
                        m_Instance = (T)go.AddComponent(typeof(T));
                    }
                    m_ShuttingDown = false;
                }
                return m_Instance;
            }
        }
    }

    /// <summary>The instance if one exists in the scene, without creating one. Cheap, and allocation-free, when there is none.</summary>
    public static T? Existing
    {
        get
        {
            var world = GameWorld.Current;
            if (world == null) return null;
            lock (m_Lock)
            {
                if (m_Instance is not null && !m_Instance.IsDestroyed && m_Instance.World == world) return m_Instance;
                return Find(world);
            }
        }
    }

    /// <summary>The active, enabled T of the world's loaded scenes, searched for only when one might be there.</summary>
    private static T? Find(GameWorld world) => MightBeLive(world) ? world.FindObjectOfType<T>() : null;

    /// <summary>False when no instance is active and enabled in <paramref name="world"/> (so a search would find none).</summary>
    private static bool MightBeLive(GameWorld world)
    {
        if (!m_AttachedSeesEveryT) return true;
        var stale = false;
        for (var i = 0; i < m_Attached.Count; i++)
        {
            if (!m_Attached[i].TryGetTarget(out var s) || s.IsDestroyed)
            {
                stale = true;
                continue;
            }
            if (s.IsLiveIn(world)) return true;
        }
        if (stale) Prune();
        return false;
    }

    private bool IsLiveIn(GameWorld world) => Enabled && GameObject.ActiveInHierarchy && GameObject.World == world;

    private static void Prune() => m_Attached.RemoveAll(static w => !w.TryGetTarget(out var s) || s.IsDestroyed);

    protected override void OnDestroy()
    {
        lock (m_Lock)
        {
            m_ShuttingDown = true;
            if (ReferenceEquals(m_Instance, this)) m_Instance = null;
        }
    }
}
