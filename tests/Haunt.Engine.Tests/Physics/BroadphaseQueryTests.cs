/*
 * Compares the physics world's quick candidate query with its exact sphere overlap. The candidates
 * may include extra colliders but must contain each exact hit, without duplicates and only from
 * the masked layers. Both tests build boxes through one helper and read results from a buffer they
 * own, of which only the returned count is valid.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Physics;

/// <summary>The broadphase's candidates near a ball: cheaper than the exact overlap, never missing what overlaps.</summary>
public class BroadphaseQueryTests
{
    private static Collider Box(GameWorld world, Vector3 at, int layer, Vector3? size = null, bool trigger = false)
    {
        var go = world.CreateObject("Box");
        go.Layer = layer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        box.isTrigger = trigger;
        return box;
    }

    [Fact]
    public void It_names_every_collider_the_exact_overlap_names_once_each_and_only_on_the_mask()
    {
        using var world = new GameWorld();
        var near = Box(world, new Vector3(2f, 0f, 0f), 3);
        var corner = Box(world, new Vector3(2.6f, 0f, 2.6f), 3); // in the ball's box, not in the ball
        var far = Box(world, new Vector3(10f, 0f, 0f), 3);
        // Spans -2.5 to -1.5 on X, well within the radius of 3, so only the mask can keep it out.
        var otherLayer = Box(world, new Vector3(-2f, 0f, 0f), 4);
        // One collider made of two shapes still comes back once.
        var twin = world.CreateObject("Twin");
        twin.Layer = 3;
        twin.Transform.Position = new Vector3(0f, 0f, -2f);
        twin.AddComponent<BoxCollider>();
        twin.AddComponent<Rigidbody>().isKinematic = true;

        // Three colliders are on layer 3, so eight slots cannot cut the result short.
        var found = new Collider[8];
        var n = world.Physics.QueryBroadphase(Vector3.Zero, 3f, found, 1 << 3);
        var names = found.AsSpan(0, n).ToArray();
        Assert.Contains(near, names);
        Assert.Contains(corner, names);
        Assert.DoesNotContain(far, names);
        Assert.DoesNotContain(otherLayer, names);
        Assert.Equal(names.Length, names.Distinct().Count());

        // The check runs one way only: exact hits must be candidates, but a candidate need not be
        // an exact hit.
        var exact = world.Physics.OverlapSphere(Vector3.Zero, 3f, 1 << 3);
        Assert.All(exact, c => Assert.Contains(c, names));
    }

    [Fact]
    public void A_full_buffer_stops_the_query_and_a_bad_radius_finds_nothing()
    {
        using var world = new GameWorld();
        // Six boxes from x = 0 to 2.5 all lie within radius 5, so the count of 4 comes from the
        // buffer's length.
        for (var i = 0; i < 6; i++) Box(world, new Vector3(i * 0.5f, 0f, 0f), 0, new Vector3(0.2f));
        var found = new Collider[4];
        Assert.Equal(4, world.Physics.QueryBroadphase(Vector3.Zero, 5f, found));
        Assert.Equal(0, world.Physics.QueryBroadphase(Vector3.Zero, float.NaN, found));
        Assert.Equal(0, world.Physics.QueryBroadphase(Vector3.Zero, 5f, Span<Collider>.Empty));
    }
}
