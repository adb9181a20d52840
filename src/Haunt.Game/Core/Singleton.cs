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
                    m_Instance = world.FindObjectOfType<T>();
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

    /// <summary>The instance if one exists in the scene, without creating one.</summary>
    public static T? Existing
    {
        get
        {
            var world = GameWorld.Current;
            if (world == null) return null;
            lock (m_Lock)
            {
                if (m_Instance is not null && !m_Instance.IsDestroyed && m_Instance.World == world) return m_Instance;
            }
            return world.FindObjectOfType<T>();
        }
    }

    protected override void OnDestroy()
    {
        lock (m_Lock)
        {
            m_ShuttingDown = true;
            if (ReferenceEquals(m_Instance, this)) m_Instance = null;
        }
    }
}
