/*
 * Builds game worlds for the publisher tests and supplies doubles that write down what the code
 * under test asked for. A test calls PublisherWorld.Create, usually swaps in a RecordingChannel
 * through WithRecordingChannel, acts on the facade, and then compares the recorded calls or events
 * in order. The accessor extensions cast a world's services back to their fake types, so a test
 * can move the clock, change the network or fill the preferences behind the facade's back.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

/// <summary>Worlds set up the way the publisher layer expects: memory preferences, a build profile, a settable clock and network.</summary>
internal static class PublisherWorld
{
    /// <summary>
    /// With no arguments the world is a Vivo build on the desktop, so a test that names no channel
    /// runs under the Vivo advert rules.
    /// </summary>
    public static GameWorld Create(StoreChannel channel = StoreChannel.Vivo, BuildPlatform platform = BuildPlatform.Desktop, string? region = null)
    {
        var world = new GameWorld();
        // The device is in China unless a test says otherwise, as for most of the game's players.
        PlatformServices.RegisterTestFakes(world, region: "CN");
        world.Services.Register<IPreferences>(new MemoryPreferences());
        world.Services.Register(new PublisherSettings { channel = channel, platform = platform, region = region });
        return world;
    }

    /// <summary>
    /// The cast throws when another clock is registered. Running frames does not move this clock; a
    /// test has to call Advance.
    /// </summary>
    public static ManualClock Clock(this GameWorld world) => (ManualClock)world.Services.Get<IClock>();

    public static FakeNetworkReachability Network(this GameWorld world) => (FakeNetworkReachability)world.Services.Get<INetworkReachability>();

    public static RecordingAndroidBridge Android(this GameWorld world) => (RecordingAndroidBridge)world.Services.Get<IAndroidBridge>();

    public static MemoryPreferences Prefs(this GameWorld world) => (MemoryPreferences)world.Services.Get<IPreferences>();

    /// <summary>Installs a recording channel and makes the facade, then lets it start.</summary>
    public static (SDKManager sdk, RecordingChannel channel) WithRecordingChannel(this GameWorld world)
    {
        // The channel is installed before Instance is first read here, so the facade starts with
        // the recorder already in place.
        var channel = new RecordingChannel();
        ChannelSdkInterface.Install(world, channel);
        var sdk = SDKManager.Instance;
        HeadlessRunner.RunFrames(world, 1);
        // Whatever the facade asked for while starting is dropped, so expected lists hold only the
        // test's own requests.
        channel.Calls.Clear();
        return (sdk, channel);
    }
}

/// <summary>A channel that records every request and answers its flags as told.</summary>
internal sealed class RecordingChannel : ChannelSdkInterface
{
    /// <summary>
    /// An argument is joined to its call with a colon: ShowBanner("0") is kept as "ShowBanner:0".
    /// Count compares whole entries, so counting "ShowBanner" would then give 0.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool intersFlag = true;
    public bool videoFlag = true;
    public bool bigNativeFlag = true;
    public bool hiddenVideoFlag = true;
    public bool nativeIntersFlag = true;

    public int Count(string call) => Calls.Count(c => c == call);

    public override void ShowBanner(string msg) => Calls.Add("ShowBanner:" + msg);
    public override void HideBanner() => Calls.Add("HideBanner");
    public override void ShowSplash() => Calls.Add("ShowSplash");
    public override void ShowInters() => Calls.Add("ShowInters");
    public override void ShowReward() => Calls.Add("ShowReward");
    public override void Exit() => Calls.Add("Exit");
    public override void showBigNative() => Calls.Add("showBigNative");
    public override void hideBigNative() => Calls.Add("hideBigNative");
    public override void showNativeInters() => Calls.Add("showNativeInters");
    public override void ShowHiddenVideo() => Calls.Add("ShowHiddenVideo");
    public override void OpenMoreGame() => Calls.Add("OpenMoreGame");
    public override void UmCustomEvent(string eventName) => Calls.Add("UmCustomEvent:" + eventName);
    public override void CallSpecialFinc(string funcName) => Calls.Add("CallSpecialFinc:" + funcName);
    public override bool getIntersFlag() => intersFlag;
    public override bool getVideoFlag() => videoFlag;
    public override bool getBigNativeFlag() => bigNativeFlag;
    public override bool getHiddenVideoFlag() => hiddenVideoFlag;
    public override bool getNativeIntersFlag() => nativeIntersFlag;
}

/// <summary>Records the events it is registered for, in arrival order.</summary>
internal sealed class RecordingListener : IClientEventListener
{
    private readonly string _name;
    /// <summary>
    /// Listeners given the same list add their names to it, which shows the order in which they
    /// were reached.
    /// </summary>
    private readonly List<string>? _shared;

    public RecordingListener(string name = "listener", List<string>? shared = null)
    {
        _name = name;
        _shared = shared;
    }

    public readonly List<(ClientEventType type, object[] param)> Got = new();
    public Action<ClientEventType>? onEvent;

    public void OnClientEventHandler(ClientEventType type, object[] param)
    {
        // The event is stored before onEvent runs, so a callback already finds it in Got. The
        // param array is kept by reference, not copied.
        Got.Add((type, param));
        _shared?.Add(_name);
        onEvent?.Invoke(type);
    }

    public List<ClientEventType> Types => Got.Select(g => g.type).ToList();

    public static RecordingListener On(params ClientEventType[] types)
    {
        var listener = new RecordingListener();
        // One listener hears all the given types, so Got also shows their order relative to each
        // other.
        foreach (var t in types) EventManager.Instance.RegisterClientEventListener(t, listener);
        return listener;
    }

    public override string ToString() => _name;
}
