/*
 * Pins down the order and the error handling of the client event bus, and the life cycle of the
 * global objects. Bus tests register RecordingListener objects with EventManager.Instance,
 * dispatch a kind and compare who heard it; several listeners share one order list so that the
 * calls can be compared across them. The listeners' onEvent hook changes the registrations or
 * throws in the middle of a dispatch. The bus belongs to the current world, so a test creates its
 * world before asking for Instance. GlobalObjectTests uses two small nested classes to watch
 * creation, retention and release.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

public class EventBusTests
{
    [Fact]
    public void ListenersAreCalledNewestFirstWithTheSameParameters()
    {
        using var world = PublisherWorld.Create();
        var order = new List<string>();
        var a = new RecordingListener("A", order);
        var b = new RecordingListener("B", order);
        var bus = EventManager.Instance;
        bus.RegisterClientEventListener(ClientEventType.ShowTip, a);
        bus.RegisterClientEventListener(ClientEventType.ShowTip, b);
        object[] param = ["hello"];

        bus.DispatchClientEvent(ClientEventType.ShowTip, param);

        Assert.Equal(["B", "A"], order);
        // Same compares references: both listeners get the caller's own array, so a change made by
        // one would be seen by the next.
        Assert.Same(param, a.Got[0].param);
        Assert.Same(param, b.Got[0].param);
    }

    /// <summary>
    /// The second registration is refused with a log line and leaves the list as it was, so one
    /// dispatch means one call.
    /// </summary>
    [Fact]
    public void RegisteringTwiceLogsOnceAndStillCallsOnce()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        var a = new RecordingListener("A");
        bus.RegisterClientEventListener(ClientEventType.OpenCoinPanel, a);
        bus.RegisterClientEventListener(ClientEventType.OpenCoinPanel, a);

        bus.DispatchClientEvent(ClientEventType.OpenCoinPanel, EventManager.NoParams);

        Assert.Single(a.Got);
        Assert.Equal(1, bus.ListenerCount(ClientEventType.OpenCoinPanel));
        Assert.Single(world.Log.Lines, l => l == "The listener(A) has been registered for Client Event(OpenCoinPanel).");
    }

    [Fact]
    public void AListenerRemovingItselfDoesNotStopTheEarlierOnes()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        var order = new List<string>();
        var first = new RecordingListener("first", order);
        var second = new RecordingListener("second", order);
        var last = new RecordingListener("last", order);
        // Set after construction because the lambda needs the variable last itself.
        last.onEvent = t => bus.UnRegisterClientEventListener(t, last);
        bus.RegisterClientEventListener(ClientEventType.Skip, first);
        bus.RegisterClientEventListener(ClientEventType.Skip, second);
        bus.RegisterClientEventListener(ClientEventType.Skip, last);

        bus.DispatchClientEvent(ClientEventType.Skip, EventManager.NoParams);
        bus.DispatchClientEvent(ClientEventType.Skip, EventManager.NoParams);

        // The first dispatch gives last, second, first. By then last has left, so the second gives
        // only second, first. A walk upset by the removal would skip second in the first round.
        Assert.Equal(["last", "second", "first", "second", "first"], order);
    }

    /// <summary>
    /// Removal in mid-walk shrinks the list by two while B is being called, so the position of the
    /// next listener must still lead to A.
    /// </summary>
    [Fact]
    public void AListenerRemovingALaterOneOrItselfInTheMiddleKeepsTheRestGoing()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        var order = new List<string>();
        var a = new RecordingListener("A", order);
        var b = new RecordingListener("B", order);
        var c = new RecordingListener("C", order);
        // B goes while C (newer) is already done: both leave, A must still hear it.
        b.onEvent = t =>
        {
            bus.UnRegisterClientEventListener(t, c);
            bus.UnRegisterClientEventListener(t, b);
        };
        bus.RegisterClientEventListener(ClientEventType.ShowTip, a);
        bus.RegisterClientEventListener(ClientEventType.ShowTip, b);
        bus.RegisterClientEventListener(ClientEventType.ShowTip, c);

        bus.DispatchClientEvent(ClientEventType.ShowTip, EventManager.NoParams);

        Assert.Equal(["C", "B", "A"], order);
        // Both removals must also last beyond the dispatch, leaving only A.
        Assert.Equal(1, bus.ListenerCount(ClientEventType.ShowTip));
    }

    [Fact]
    public void AListenerRegisteredDuringADispatchWaitsForTheNextOne()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        var late = new RecordingListener("late");
        var early = new RecordingListener("early");
        // This runs in the second dispatch too, but registering late again changes nothing, so
        // late still hears that event once.
        early.onEvent = t => bus.RegisterClientEventListener(t, late);
        bus.RegisterClientEventListener(ClientEventType.GameStart, early);

        bus.DispatchClientEvent(ClientEventType.GameStart, EventManager.NoParams);
        Assert.Empty(late.Got);

        bus.DispatchClientEvent(ClientEventType.GameStart, EventManager.NoParams);
        Assert.Single(late.Got);
    }

    /// <summary>
    /// The broken listener is registered last and so called first; if its exception escaped the
    /// dispatch, early would hear nothing.
    /// </summary>
    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillHearTheEvent()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        var order = new List<string>();
        var early = new RecordingListener("early", order);
        var broken = new RecordingListener("broken", order) { onEvent = _ => throw new InvalidOperationException("panel lost its canvas") };
        bus.RegisterClientEventListener(ClientEventType.MiniGameFail, early);
        bus.RegisterClientEventListener(ClientEventType.MiniGameFail, broken);

        bus.DispatchClientEvent(ClientEventType.MiniGameFail, EventManager.NoParams);

        // The name "broken" is in the list because the listener records the call before it runs
        // onEvent.
        Assert.Equal(["broken", "early"], order);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("error: exception in the MiniGameFail handler of broken", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownKindsAndListenersAreQuietNoOps()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        var a = new RecordingListener("A");
        var stranger = new RecordingListener("stranger");
        bus.RegisterClientEventListener(ClientEventType.OpenBanner, a);
        // Counted after the valid registration, so the final comparison covers just the calls that
        // should do nothing.
        var linesBefore = world.Log.Lines.Count;

        bus.UnRegisterClientEventListener(ClientEventType.OpenInters, a); // kind without a list
        bus.UnRegisterClientEventListener(ClientEventType.OpenBanner, stranger); // not registered
        bus.DispatchClientEvent(ClientEventType.OpenNonAge, EventManager.NoParams); // nobody listens
        bus.DispatchClientEvent(ClientEventType.PauseGame, EventManager.NoParams);
        // The listener must still be there after the attempt to remove a stranger from the same
        // kind.
        bus.DispatchClientEvent(ClientEventType.OpenBanner, EventManager.NoParams);

        Assert.Single(a.Got);
        Assert.Equal(linesBefore, world.Log.Lines.Count);
    }

    [Fact]
    public void UnregisteringRemovesOnlyThatKind()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        // On registers one listener for both kinds, so removing one of them can be told apart from
        // removing the listener altogether.
        var a = RecordingListener.On(ClientEventType.OpenBanner, ClientEventType.HiddenBanner);
        bus.UnRegisterClientEventListener(ClientEventType.OpenBanner, a);

        bus.DispatchClientEvent(ClientEventType.OpenBanner, EventManager.NoParams);
        bus.DispatchClientEvent(ClientEventType.HiddenBanner, EventManager.NoParams);

        Assert.Equal([ClientEventType.HiddenBanner], a.Types);
    }

    [Fact]
    public void EachRunHasItsOwnBus()
    {
        using var first = PublisherWorld.Create();
        var firstBus = EventManager.Instance;
        var heard = RecordingListener.On(ClientEventType.ShowTip);

        // Creating a second world makes it the current one, so Instance now gives its bus; heard
        // stays registered with the first.
        using var second = PublisherWorld.Create();
        Assert.NotSame(firstBus, EventManager.Instance);
        EventManager.Instance.DispatchClientEvent(ClientEventType.ShowTip, EventManager.NoParams);

        Assert.Empty(heard.Got);
    }

    /// <summary>
    /// The second argument of Range is a count: 55 values from 0 are 0 to 54. A gap fails the
    /// comparison, and so do two names with the same number, since GetValues lists both.
    /// </summary>
    [Fact]
    public void EventKindsRunWithoutGapsFromZeroTo54()
    {
        var values = Enum.GetValues<ClientEventType>().Select(v => (int)v).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 55), values);
    }
}

/// <summary>
/// Creation happens on the first read of Instance, so tests read it for that effect alone where
/// they need the object to exist.
/// </summary>
public class GlobalObjectTests
{
    /// <summary>
    /// Its overrides count and log the life-cycle calls, so a test can see when the base class and
    /// the manager make them.
    /// </summary>
    private sealed class Counter : GlobalObject<Counter>
    {
        public int inits;
        public int releases;
        /// <summary>
        /// Static because Other writes to it as well, which puts the releases of both classes in
        /// one order. It is null outside the ordering test, and the overrides then log nothing.
        /// </summary>
        public static List<string>? log;

        public override void Init()
        {
            inits++;
            log?.Add("init");
        }

        public override void Release()
        {
            releases++;
            log?.Add("release counter");
            // The base call is needed: it is what forgets the instance, and without it the next
            // read of Instance would return the released object.
            base.Release();
        }
    }

    private sealed class Other : GlobalObject<Other>
    {
        public override void Release()
        {
            Counter.log?.Add("release other");
            base.Release();
        }
    }

    [Fact]
    public void InstanceIsMadeOnceInitialisedOnceAndRetained()
    {
        using var world = PublisherWorld.Create();
        var first = Counter.Instance;
        Assert.Same(first, Counter.Instance);
        Assert.Equal(1, first.inits);
        Assert.Contains(first, GlobalObjectManager.GlobalObjects);
    }

    [Fact]
    public void ReleaseForgetsTheInstanceSoTheNextUseMakesAFreshOne()
    {
        using var world = PublisherWorld.Create();
        var first = Counter.Instance;
        first.Release();
        var second = Counter.Instance;
        Assert.NotSame(first, second);
        // The count belongs to the object, so 1 shows that the fresh instance got its own Init
        // call.
        Assert.Equal(1, second.inits);
    }

    [Fact]
    public void ManagerReleaseGoesInRetentionOrderAndDestroysRetainedSceneObjects()
    {
        using var world = PublisherWorld.Create();
        var log = new List<string>();
        Counter.log = log;
        try
        {
            // Reading Instance creates and retains the object, so these two lines fix the release
            // order checked below: Counter before Other.
            _ = Counter.Instance;
            _ = Other.Instance;
            var kept = world.CreateObject("kept");
            GlobalObjectManager.Retain(kept);
            world.Scenes.CreateEmpty("next");
            Assert.False(kept.IsDestroyed); // retained objects survive scene loads

            GlobalObjectManager.Release();
            // A frame is run before the check, so the destruction of kept has time to take effect.
            HeadlessRunner.RunFrames(world, 1);

            Assert.Equal(["init", "release counter", "release other"], log);
            Assert.True(kept.IsDestroyed);
            Assert.Empty(GlobalObjectManager.GlobalObjects);
        }
        finally
        {
            // The list is static, so left in place it would go on collecting lines from later
            // tests.
            Counter.log = null;
        }
    }
}
