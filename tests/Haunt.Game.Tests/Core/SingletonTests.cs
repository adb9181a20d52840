using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Core;

public class SingletonTests
{
    internal sealed class Probe : Singleton<Probe>
    {
    }

    [Fact]
    public void GetFindsTheSceneComponentOrMakesANamedObject()
    {
        using var world = new GameWorld();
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
        world.Tick(1f / 60f);
        var second = world.CreateObject("b").AddComponent<Probe>();
        Assert.Same(second, Probe.get);
    }
}

public class OutputEventTests
{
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
        Assert.Equal([new Vector2(1, 0)], a.got);
        Assert.Equal([new Vector2(1, 0), new Vector2(0, 1)], b.got);
    }

    [Fact]
    public void AHandlerMayUnsubscribeWhileTheEventRuns()
    {
        var e = new OutputEvent();
        var later = new Receiver();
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
        Assert.Equal(2, later.got.Count);
    }
}
