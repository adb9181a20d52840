/*
 * Covers two pieces that much else leans on: the lookup of one manager per world, and the event
 * that passes vectors to its listeners. The lookup takes no world argument and works on the
 * current one; a newly made GameWorld becomes current, and MakeCurrent brings an earlier one back.
 * Probe.get makes a missing manager, while Probe.Existing only reports one and gives null
 * otherwise. The event tests need no world.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Core;

public class SingletonTests
{
    /// <summary>
    /// Has no members of its own; its type name is what appears in the name of an object made on
    /// demand.
    /// </summary>
    internal sealed class Probe : Singleton<Probe>
    {
    }

    [Fact]
    public void GetFindsTheSceneComponentOrMakesANamedObject()
    {
        using var world = new GameWorld();
        // The world is empty, so this call has to create the object, and the second call must
        // return that same one.
        var made = Probe.get;
        Assert.Equal("Probe (Singleton)", made.GameObject.Name);
        Assert.Same(made, Probe.get);

        using var other = new GameWorld();
        var placed = other.CreateObject("placed").AddComponent<Probe>();
        Assert.Same(placed, Probe.get); // another world never sees the first world's instance
    }

    [Fact]
    public void AfterTheInstanceIsDestroyedTheNextGetFindsTheNewOne()
    {
        using var world = new GameWorld();
        var first = world.CreateObject("a").AddComponent<Probe>();
        Assert.Same(first, Probe.get);
        world.Destroy(first.GameObject);
        // The tick lets the destruction take effect before a replacement is added; the lookup must
        // then let go of the instance it returned before.
        world.Tick(1f / 60f);
        var second = world.CreateObject("b").AddComponent<Probe>();
        Assert.Same(second, Probe.get);
    }

    /// <summary>A scene of a few hundred objects, none of them carrying the asked-for manager.</summary>
    private static GameWorld BusySceneWithout()
    {
        var world = new GameWorld();
        for (var i = 0; i < 50; i++)
        {
            // Each root brings five children, which makes 50 + 250 = 300 objects for a lookup to
            // wade through if it searched.
            var root = world.CreateObject("root");
            for (var k = 0; k < 5; k++) world.CreateObject("child").Transform.SetParent(root.Transform, false);
        }
        return world;
    }

    [Fact]
    public void AskingForAManagerTheSceneDoesNotHaveAllocatesNothing()
    {
        using var world = BusySceneWithout();
        // Destroyed and inactive ones, and one in another world, must not make the miss search the scene either.
        world.CreateObject("gone").AddComponent<Probe>();
        world.Destroy(world.FindObjectOfType<Probe>()!.GameObject);
        world.Tick(1f / 60f);
        var sleeping = world.CreateObject("sleeping");
        sleeping.AddComponent<Probe>();
        sleeping.SetActive(false);
        // Making this world also made it the current one, hence the MakeCurrent call after it is
        // disposed.
        using (var elsewhere = new GameWorld()) elsewhere.CreateObject("there").AddComponent<Probe>();
        world.MakeCurrent();

        // This first lookup lies outside the measurement, which then covers repeated misses only.
        Assert.Null(Probe.Existing);
        Assert.Equal(0, Allocations.Least(3, () =>
        {
            // A thousand lookups in one measured action make even a tiny allocation per call show.
            // The plain comparison allocates nothing of its own unless it fails.
            for (var i = 0; i < 1000; i++)
                if (Probe.Existing != null) throw new InvalidOperationException("found one");
        }));
    }

    /// <summary>Ways a manager comes into a scene, or stays out of it; a cheap "none" must never hide one that came.</summary>
    public static TheoryData<string, bool> Arrivals => new()
    {
        { "added to an active object", true },
        { "added to an inactive object", false },
        { "its object activated", true },
        { "added disabled", false },
        { "enabled", true },
        { "destroyed", false },
        { "on a template outside the scene", false },
        { "copied from a template", true },
        { "only in another world", false },
    };

    /// <summary>
    /// Most arrivals come in pairs that share a setup: the first stops where the manager must not
    /// be seen, the second goes one step further. For "enabled", the probe is added and disabled,
    /// Existing gives null, and once it is enabled again Existing must return that very probe.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void ExistingSeesTheManagerExactlyWhenItIsLiveInThisWorld(string arrival, bool found)
    {
        using var world = BusySceneWithout();
        Assert.Null(Probe.Existing); // a miss first, so a stale "none" would show
        Probe? expected = null;
        switch (arrival)
        {
            case "added to an active object":
                expected = world.CreateObject("m").AddComponent<Probe>();
                break;
            case "added to an inactive object":
            case "its object activated":
                var holder = world.CreateObject("m");
                holder.SetActive(false);
                expected = holder.AddComponent<Probe>();
                Assert.Null(Probe.Existing);
                if (arrival == "its object activated") holder.SetActive(true);
                break;
            case "added disabled":
            case "enabled":
                expected = world.CreateObject("m").AddComponent<Probe>();
                expected.Enabled = false;
                Assert.Null(Probe.Existing);
                if (arrival == "enabled") expected.Enabled = true;
                break;
            case "destroyed":
                // A destroyed object counts as gone after the tick, so the tick has to come before
                // the final check.
                world.Destroy(world.CreateObject("m").AddComponent<Probe>().GameObject);
                world.Tick(1f / 60f);
                break;
            case "on a template outside the scene":
            case "copied from a template":
                var template = world.CreateDetached("template");
                template.AddComponent<Probe>();
                Assert.Null(Probe.Existing);
                // The expected instance is the copy's component; the template's own must stay
                // unseen even while a copy is live.
                if (arrival == "copied from a template") expected = world.Instantiate(template).GetComponent<Probe>();
                break;
            case "only in another world":
                using (var other = new GameWorld()) other.CreateObject("there").AddComponent<Probe>();
                world.MakeCurrent();
                break;
        }
        // Cases that must not be found may still have set expected, so the found flag decides
        // whether that probe or null is compared.
        Assert.Same(found ? expected : null, Probe.Existing);
    }
}

public class OutputEventTests
{
    /// <summary>
    /// Two receivers share the method but not the target, and delegates are equal only when both
    /// match, so removing a.Take must leave b.Take subscribed.
    /// </summary>
    private sealed class Receiver
    {
        public readonly List<Vector2> got = new();
        public void Take(Vector2 v) => got.Add(v);
    }

    [Fact]
    public void HandlersRunInOrderAndRemovalMatchesTheReceiverMethodPair()
    {
        var e = new OutputEvent();
        var a = new Receiver();
        var b = new Receiver();
        e.AddListener(a.Take);
        e.AddListener(b.Take);
        e.Invoke(new Vector2(1, 0));
        e.RemoveListener(a.Take); // a new delegate of the same pair
        e.RemoveListener(new Receiver().Take); // not subscribed: nothing happens
        e.Invoke(new Vector2(0, 1));
        // The first receiver was removed between the two calls and has the first vector only; the
        // second has both, in the order they were sent.
        Assert.Equal([new Vector2(1, 0)], a.got);
        Assert.Equal([new Vector2(1, 0), new Vector2(0, 1)], b.got);
    }

    [Fact]
    public void AHandlerMayUnsubscribeWhileTheEventRuns()
    {
        var e = new OutputEvent();
        var later = new Receiver();
        // Declared before the lambda is assigned, because the lambda refers to the variable to
        // remove itself.
        Action<Vector2>? self = null;
        var calls = 0;
        self = _ =>
        {
            calls++;
            e.RemoveListener(self!);
        };
        e.AddListener(self);
        e.AddListener(later.Take);
        e.Invoke(Vector2.One);
        e.Invoke(Vector2.One);
        Assert.Equal(1, calls);
        // Two calls, two values: the removal during the first must not make the event skip the
        // handler that comes after the removed one.
        Assert.Equal(2, later.got.Count);
    }
}
