/*
 * Shared pieces of the 3D physics tests. ContactLog is a behaviour that turns contact callbacks
 * into strings which tests can count or compare in order. Scene3D builds the objects: Box and
 * Sphere give a collider without a body, Dynamic adds a body to such an object, and Walker makes a
 * kinematic capsule in one call. A test usually builds an object, adds a body if it should move,
 * attaches a ContactLog and only then steps the world.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

/// <summary>Writes every contact callback it gets as "Kind:other", in order.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> entries = new();
    /// <summary>
    /// Contacts of the latest CollisionEnter, not of the first ever: the list is cleared on each
    /// Enter, so with several partners only the last one's points remain.
    /// </summary>
    public readonly List<ContactPoint> firstContacts = new();
    public Vector3 lastImpulse;

    protected override void OnTriggerEnter(Collider other) => entries.Add("TriggerEnter:" + other.Name);
    protected override void OnTriggerStay(Collider other) => entries.Add("TriggerStay:" + other.Name);
    protected override void OnTriggerExit(Collider other) => entries.Add("TriggerExit:" + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        entries.Add("CollisionEnter:" + collision.Collider.Name);
        firstContacts.Clear();
        // Copies the points one by one during the callback, so a test can read them after the run
        // without holding on to the Collision.
        for (var i = 0; i < collision.ContactCount; i++) firstContacts.Add(collision.GetContact(i));
    }

    protected override void OnCollisionStay(Collision collision)
    {
        entries.Add("CollisionStay:" + collision.Collider.Name);
        lastImpulse = collision.Impulse;
    }

    protected override void OnCollisionExit(Collision collision) => entries.Add("CollisionExit:" + collision.Collider.Name);

    /// <summary>
    /// Matches the whole string, so kind and name must both be right: "CollisionEnter:floor" does
    /// not count an Enter with "floor2".
    /// </summary>
    public int Count(string entry) => entries.Count(e => e == entry);

    /// <summary>
    /// Removes only repeats that follow each other, so the order of events survives and a contact
    /// that ends and starts again still shows twice.
    /// </summary>
    public List<string> Distinct() => entries.Where((e, i) => i == 0 || entries[i - 1] != e).ToList();
}

internal static class Scene3D
{
    /// <summary>
    /// The position is the box's centre: a floor of height 1 placed at y = -0.5 has its top at 0.
    /// </summary>
    public static GameObject Box(GameWorld world, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(GameWorld world, string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return go;
    }

    /// <summary>A kinematic capsule character standing with its feet at <paramref name="feet"/>.</summary>
    public static Rigidbody Walker(GameWorld world, string name, Vector3 feet)
    {
        // The transform marks the feet. A capsule of height 2 centred 1 above it spans y from 0 to
        // 2 over that point, with a radius of 0.4 to each side.
        var go = world.CreateObject(name);
        go.Transform.Position = feet;
        var c = go.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0, 1, 0);
        c.radius = 0.4f;
        c.height = 2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        return rb;
    }

    /// <summary>
    /// Expects an object that already has its collider, as Box and Sphere return it. The body is
    /// left with its default settings apart from the mass, so a test that wants no gravity switches
    /// it off on the result.
    /// </summary>
    public static Rigidbody Dynamic(GameObject go, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}
