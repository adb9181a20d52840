/*
 * Measures the bytes allocated by event dispatch and by idle frames with the advert facade
 * running. Both tests warm the code up first, so one-off allocations stay out of the figure, and
 * then let Allocations.Least repeat the measured work four times.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

/// <summary>The bus and the advert facade run every frame; once warm they must not feed the garbage collector.</summary>
public class SteadyStateAllocationTests
{
    [Fact]
    public void DispatchingToListenersAllocatesNothing()
    {
        using var world = PublisherWorld.Create();
        var bus = EventManager.Instance;
        var listeners = new CountingListener[20];
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i] = new CountingListener();
            bus.RegisterClientEventListener(ClientEventType.RefeshCoin, listeners[i]);
        }
        // Warms up the dispatch before measuring; this call is the extra one in the count below.
        bus.DispatchClientEvent(ClientEventType.RefeshCoin, EventManager.NoParams);

        var allocated = Allocations.Least(4, () =>
        {
            for (var i = 0; i < 250; i++)
            {
                bus.DispatchClientEvent(ClientEventType.RefeshCoin, EventManager.NoParams);
                // No listener is registered here for this event, so dispatching to nobody is
                // measured too.
                bus.DispatchClientEvent(ClientEventType.OpenNonAge, EventManager.NoParams);
            }
        });

        Assert.Equal(0, allocated);
        // One warm-up call plus 4 runs of 250 makes 1001, which proves the listeners were really
        // called while nothing was allocated.
        Assert.Equal(1001, listeners[0].count);
    }

    [Fact]
    public void AnIdleFacadeFrameAllocatesNothingBeyondTheEngine()
    {
        // The engine's frames may allocate by themselves, so the facade is held to the figure of a
        // world without it, not to zero.
        var baseline = AllocatedOver(withFacade: false);
        var withFacade = AllocatedOver(withFacade: true);
        Assert.True(withFacade <= baseline, $"the facade's frames allocated {withFacade - baseline} bytes");
    }

    private static long AllocatedOver(bool withFacade)
    {
        using var world = PublisherWorld.Create();
        if (withFacade)
        {
            var sdk = SDKManager.Instance;
            sdk.ShowBanner("0");
            sdk.ShowInters();
            GameTool.IsOpenHealthSystem = true; // the minors' check runs, the limit is not reached
        }
        // These frames let the banner, the interstitial and the caches settle before the measured
        // 150.
        HeadlessRunner.RunFrames(world, 120);
        return Allocations.Least(4, () => HeadlessRunner.RunFrames(world, 150));
    }

    private sealed class CountingListener : IClientEventListener
    {
        public int count;

        public void OnClientEventHandler(ClientEventType type, object[] param) => count++;
    }
}
