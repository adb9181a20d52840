/*
 * Forwards every call to the 2D world of the current GameWorld and keeps no state itself, so
 * settings and queries alike act on whichever world is current at that moment.
 */
using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

/// <summary>The 2D queries of the calling thread's world, for game code that has no world at hand.</summary>
public static class Physics2D
{
    /// <summary>
    /// Looked up again on each use; a cached reference would outlive a change of current world.
    /// </summary>
    private static PhysicsWorld2D Current => GameWorld.RequireCurrent().Physics2D;

    public static Vector2 gravity
    {
        get => Current.gravity;
        set => Current.gravity = value;
    }

    /// <summary>
    /// Searches AllLayers unless told otherwise, whereas Raycast defaults to DefaultRaycastLayers,
    /// so omitting the mask can give the two different candidates.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = PhysicsWorld.AllLayers) =>
        Current.OverlapCircleNonAlloc(point, radius, results, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsWorld.DefaultRaycastLayers) =>
        Current.Raycast(origin, direction, distance, layerMask);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current.IgnoreLayerCollision(layer1, layer2, ignore);
}
