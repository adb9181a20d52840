using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haunt.Engine;

/// <summary>The broadphase's own answer, for callers that test the shapes themselves.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on the mask whose bounding boxes touch the box around a ball:
    /// the broadphase's candidates, without the exact overlap test of <see cref="OverlapSphereNonAlloc"/>, so it may
    /// name a collider near the ball but not in it. For callers that test the shapes themselves (sight cones cast many
    /// short rays at what is near them). At most the buffer's length; each collider once. Never allocates.
    /// </summary>
    public int QueryBroadphase(Vector3 position, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (Faults.Refuses(this, "broadphase query", Finite.Ok(position) && Finite.Ok(radius), (position, radius))) return 0;
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        var centre = position.ToJ();
        var reach = new JVector(MathF.Max(radius, 1e-4f));
        var box = new JBoundingBox(centre - reach, centre + reach);
        _candidates.Clear();
        _sim.DynamicTree.Query(_candidates, box);
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            var proxy = _candidates[i];
            var owner = ShapeOwner.Of(proxy);
            if (!Accepts(owner) || Contains(results, count, owner!)) continue;
            // The tree keeps moving things in enlarged boxes: check the shape's own.
            if (proxy is RigidBodyShape shape && JBoundingBox.Disjoint(box, shape.WorldBoundingBox)) continue;
            results[count++] = owner!;
        }
        _candidates.Clear();
        return count;
    }
}
