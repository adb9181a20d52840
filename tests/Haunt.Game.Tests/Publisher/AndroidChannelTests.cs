using Haunt.Engine;
using Haunt.Game.Device;

namespace Haunt.Game.Tests.Publisher;

/// <summary>Stands in for the device: records what the game sends and answers flags by name.</summary>
internal sealed class RecordingBridge : IAndroidBridge, IAndroidObject
{
    public readonly List<(string method, object[] args)> Sent = new();
    public readonly List<string> FlagsAsked = new();
    public readonly Dictionary<string, bool> Flags = new();
    public (string className, string field)? FetchedFrom;
    public bool throwOnCall;
    public bool throwOnFlag;
    public bool throwOnFetch;
    public int uiThreadRuns;

    public IAndroidObject? GetStaticObject(string className, string fieldName)
    {
        if (throwOnFetch) throw new InvalidOperationException("no activity");
        FetchedFrom = (className, fieldName);
        return this;
    }

    public void RunOnUiThread(Action action)
    {
        uiThreadRuns++;
        action();
    }

    public void Call(string methodName, params object[] args)
    {
        if (throwOnCall) throw new InvalidOperationException("device said no");
        Sent.Add((methodName, args));
    }

    public bool CallBool(string methodName)
    {
        FlagsAsked.Add(methodName);
        if (throwOnFlag) throw new InvalidOperationException("device said no");
        return Flags.TryGetValue(methodName, out var v) && v;
    }
}

public class AndroidChannelTests
{
    private static (GameWorld world, RecordingBridge bridge, ChannelSdkInterface channel) Make()
    {
        var world = PublisherWorld.Create(StoreChannel.Vivo, BuildPlatform.Android);
        var bridge = new RecordingBridge();
        world.Services.Register<IAndroidBridge>(bridge);
        return (world, bridge, ChannelSdkInterface.Instance);
    }

    public static TheoryData<string, int, string> Messages => new()
    {
        { "Login", 1, "" },
        { "ShowInters", 3, "" },
        { "ShowBanner", 4, "0" },
        { "ShowReward", 5, "" },
        { "Exit", 8, "" },
        { "ShowSplash", 11, "" },
        { "queryGameData", 12, "https://example.org/q" },
        { "Openforum", 13, "" },
        { "HideBanner", 14, "" },
        { "hideBigNative", 16, "" },
        { "checkBigNative", 17, "" },
        { "OpenMoreGame", 18, "" },
        { "showBigNative", 19, "" },
        { "UmCustomEvent", 20, "event_5" },
        { "UmCustomEvents", 21, "{\"a\":1}" },
        { "switchAccount", 22, "" },
        { "UmRegisterEvent", 24, "reg" },
        { "setGameArchive", 25, "v2_payload" },
        { "getGameArchive", 26, "v2" },
        { "showNativeInters", 27, "" },
        { "setVibrator", 28, "250" },
        { "ShowHiddenVideo", 32, "" },
        { "CallSpecialFinc", 33, "openProtectionServiceWindow" },
    };

    private static void Request(ChannelSdkInterface c, string operation)
    {
        switch (operation)
        {
            case "Login": c.Login(); break;
            case "ShowInters": c.ShowInters(); break;
            case "ShowBanner": c.ShowBanner("0"); break;
            case "ShowReward": c.ShowReward(); break;
            case "Exit": c.Exit(); break;
            case "ShowSplash": c.ShowSplash(); break;
            case "queryGameData": c.queryGameData("https://example.org/q"); break;
            case "Openforum": c.Openforum(); break;
            case "HideBanner": c.HideBanner(); break;
            case "hideBigNative": c.hideBigNative(); break;
            case "checkBigNative": c.checkBigNative(); break;
            case "OpenMoreGame": c.OpenMoreGame(); break;
            case "showBigNative": c.showBigNative(); break;
            case "UmCustomEvent": c.UmCustomEvent("event_5"); break;
            case "UmCustomEvents": c.UmCustomEvents("{\"a\":1}"); break;
            case "switchAccount": c.switchAccount(); break;
            case "UmRegisterEvent": c.UmRegisterEvent("reg"); break;
            case "setGameArchive": c.setGameArchive("v2", "payload"); break;
            case "getGameArchive": c.getGameArchive("v2"); break;
            case "showNativeInters": c.showNativeInters(); break;
            case "setVibrator": c.setVibrator(250); break;
            case "ShowHiddenVideo": c.ShowHiddenVideo(); break;
            case "CallSpecialFinc": c.CallSpecialFinc("openProtectionServiceWindow"); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void EachRequestIsOneNumberedMessageToTheActivity(string operation, int type, string text)
    {
        var (world, bridge, channel) = Make();
        using (world)
        {
            Request(channel, operation);
            var (method, args) = Assert.Single(bridge.Sent);
            Assert.Equal(SDKInterfaceAndroid.MessageMethod, method);
            Assert.Equal([type, text], args);
        }
    }

    [Fact]
    public void TheActivityIsFetchedOnceFromThePlayerClass()
    {
        var (world, bridge, _) = Make();
        using (world)
        {
            Assert.Equal((SDKInterfaceAndroid.PlayerClass, "currentActivity"), bridge.FetchedFrom);
        }
    }

    [Theory]
    [InlineData("getBigNativeFlag")]
    [InlineData("getIntersFlag")]
    [InlineData("getVideoFlag")]
    [InlineData("isSupportExit")]
    [InlineData("getNativeIntersFlag")]
    [InlineData("getHiddenVideoFlag")]
    public void FlagsAreBoolMethodsAskedByName(string flag)
    {
        var (world, bridge, channel) = Make();
        using (world)
        {
            Func<bool> ask = flag switch
            {
                "getBigNativeFlag" => channel.getBigNativeFlag,
                "getIntersFlag" => channel.getIntersFlag,
                "getVideoFlag" => channel.getVideoFlag,
                "isSupportExit" => channel.isSupportExit,
                "getNativeIntersFlag" => channel.getNativeIntersFlag,
                _ => channel.getHiddenVideoFlag,
            };
            Assert.False(ask());
            bridge.Flags[flag] = true;
            Assert.True(ask());
            Assert.Equal([flag, flag], bridge.FlagsAsked);

            bridge.throwOnFlag = true;
            Assert.False(ask()); // a failing call answers false
            Assert.Contains(world.Log.Lines, l => l.Contains(flag, StringComparison.Ordinal) && l.StartsWith("error:", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AFailingDeviceCallIsLoggedAndTheGameGoesOn()
    {
        var (world, bridge, channel) = Make();
        using (world)
        {
            bridge.throwOnCall = true;
            channel.ShowBanner("0");
            channel.ShowReward();
            Assert.Equal(2, world.Log.Lines.Count(l => l.Contains("device said no", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void WithoutAnActivityRequestsGoNowhereAndFlagsAreFalse()
    {
        using var world = PublisherWorld.Create(StoreChannel.Vivo, BuildPlatform.Android);
        var bridge = new RecordingBridge { throwOnFetch = true };
        world.Services.Register<IAndroidBridge>(bridge);
        var channel = ChannelSdkInterface.Instance;
        channel.ShowReward();
        Assert.False(channel.getVideoFlag());
        Assert.Empty(bridge.Sent);
        Assert.Contains(world.Log.Lines, l => l.Contains("no activity", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFacadeDrivesTheDeviceEndToEnd()
    {
        var (world, bridge, _) = Make();
        using (world)
        {
            bridge.Flags["getVideoFlag"] = true;
            bridge.Flags["getIntersFlag"] = true;
            var sdk = SDKManager.Instance;
            HeadlessRunner.RunFrames(world, 1);
            sdk.ShowBigNative(); // vivo: a banner
            sdk.ShowReward();
            sdk.ShowInters();
            HeadlessRunner.RunSeconds(world, 1f);
            Assert.Equal([(16, ""), (4, "0"), (5, ""), (3, "")], bridge.Sent.Select(s => ((int)s.args[0], (string)s.args[1])));
        }
    }
}
