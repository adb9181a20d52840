using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Keeps the run's global objects and the scene objects that must outlive every scene. Nothing in the
/// game releases them: they live until the run ends. The lists belong to the current world's session.
/// </summary>
public static class GlobalObjectManager
{
    private sealed class Holder
    {
        public List<IGlobalObject>? globalObjects;
        public List<GameObject>? sceneObjects;
    }

    private static Holder Current => GameSession.Current.Slot<Holder>();

    /// <summary>Global objects retained so far, in retention order.</summary>
    public static IReadOnlyList<IGlobalObject> GlobalObjects => (IReadOnlyList<IGlobalObject>?)Current.globalObjects ?? [];

    public static void Retain(IGlobalObject go)
    {
        var holder = Current;
        (holder.globalObjects ??= new List<IGlobalObject>()).Add(go);
    }

    /// <summary>Keeps a scene object for the whole run; it survives scene loads.</summary>
    public static void Retain(GameObject go)
    {
        var holder = Current;
        (holder.sceneObjects ??= new List<GameObject>()).Add(go);
        go.World.DontDestroyOnLoad(go);
    }

    /// <summary>Releases every global object in retention order, destroys the retained scene objects and unloads unused assets.</summary>
    public static void Release()
    {
        var holder = Current;
        if (holder.globalObjects != null)
        {
            foreach (var g in holder.globalObjects) g.Release();
            holder.globalObjects.Clear();
        }
        if (holder.sceneObjects != null)
        {
            foreach (var o in holder.sceneObjects) o.World.Destroy(o);
            holder.sceneObjects.Clear();
        }
        ResourcesCleanUp();
    }

    /// <summary>Drops cached assets, so the ones nobody holds any more can be collected.</summary>
    public static void ResourcesCleanUp()
    {
        var world = GameWorld.RequireCurrent();
        if (world.HasResources) world.Resources.ClearCache();
    }
}
