using System.Diagnostics;
using System.Globalization;
using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Bench;

/// <summary>
/// The publisher layer's recurring costs: one client event dispatched to 30 listeners, one frame of the
/// advert facade with a banner request every second (its desktop log line is the only allocation), and one save plus one load of a 60-skin catalogue file.
/// Prints nanoseconds per dispatch, microseconds per facade frame, bytes allocated by each, and ms per save and load.
/// </summary>
internal static class PublisherBench
{
    private sealed class Listener : IClientEventListener
    {
        public int count;

        public void OnClientEventHandler(ClientEventType type, object[] param) => count++;
    }

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("haunt-bench-save-").FullName;
        try
        {
            using var world = new GameWorld(seed: 1);
            world.Services.Register<IPreferences>(new MemoryPreferences());
            world.Services.Register(new PersistentDataPath(folder));

            var (dispatchNs, dispatchBytes) = Dispatch();
            var (frameUs, frameBytes) = FacadeFrames(world);
            var (saveMs, loadMs) = SaveAndLoad(world);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"dispatch_ns\": {dispatchNs:0.0}, \"dispatch_bytes\": {dispatchBytes}, \"facade_frame_us\": {frameUs:0.00}, \"facade_frame_bytes\": {frameBytes:0.##}, \"save_ms\": {saveMs:0.000}, \"load_ms\": {loadMs:0.000}}}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double ns, long bytes) Dispatch()
    {
        var bus = EventManager.Instance;
        var listeners = new Listener[30];
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i] = new Listener();
            bus.RegisterClientEventListener(ClientEventType.RefeshCoin, listeners[i]);
        }
        for (var i = 0; i < 10_000; i++) bus.DispatchClientEvent(ClientEventType.RefeshCoin, EventManager.NoParams);

        const int n = 1_000_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) bus.DispatchClientEvent(ClientEventType.RefeshCoin, EventManager.NoParams);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1e6 / n, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static (double us, double bytes) FacadeFrames(GameWorld world)
    {
        var sdk = SDKManager.Instance;
        GameTool.IsOpenHealthSystem = true;
        const float dt = 1f / 60f;
        for (var i = 0; i < 300; i++)
        {
            sdk.ShowBanner("0");
            world.Tick(dt);
        }
        // Time the facade alone: the same frames without it are subtracted.
        const int frames = 20_000;
        var withFacade = TimeFrames(world, frames, sdk);
        world.Destroy(sdk.GameObject);
        world.Tick(dt);
        var without = TimeFrames(world, frames, null);
        return ((withFacade.ms - without.ms) * 1000 / frames, (double)(withFacade.bytes - without.bytes) / frames);
    }

    private static (double ms, long bytes) TimeFrames(GameWorld world, int frames, SDKManager? sdk)
    {
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // A banner request every second keeps the cool-down path running, as the menus do.
            if (i % 60 == 0) sdk?.ShowBanner("0");
            world.Tick(1f / 60f);
        }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static (double saveMs, double loadMs) SaveAndLoad(GameWorld world)
    {
        var go = world.CreateDetached("Data Manager");
        var manager = go.AddComponent<GameDataManager>();
        for (var i = 0; i < 60; i++)
            manager.skinsList.Add(new SkinItemData { itemID = "skin" + i.ToString(CultureInfo.InvariantCulture), name = "Skin", isUnlocked = i % 3 == 0 });
        world.Scenes.Persistent.AddRoot(go);

        const int n = 200;
        manager.SaveItems();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) manager.SaveItems();
        var save = sw.Elapsed.TotalMilliseconds / n;
        sw.Restart();
        for (var i = 0; i < n; i++) manager.LoadItems();
        var load = sw.Elapsed.TotalMilliseconds / n;
        return (save, load);
    }
}
