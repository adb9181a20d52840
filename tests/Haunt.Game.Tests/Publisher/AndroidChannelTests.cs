/*
 * Checks how ChannelSdkInterface talks to an Android device, using a recording bridge in place of
 * the real one. A request becomes a call of one message method on the current activity, carrying a
 * number and a text, while a flag is a bool method asked by its own name. Most tests go through
 * Make and then compare the recorded calls or the world's log. Others take away the activity or
 * the bridge, or go in through SDKManager to cover the whole path.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

public class AndroidChannelTests
{
    /// <summary>
    /// The bridge records the target of a call as class and static field joined by a dot, so this
    /// is the text that calls on the activity are compared with.
    /// </summary>
    private const string Activity = SDKInterfaceAndroid.PlayerClass + "." + SDKInterfaceAndroid.CurrentActivityField;

    /// <summary>
    /// The world has to exist before Instance is read, because the channel belongs to the world it
    /// starts in. Ownership passes to the caller, which must dispose of the world; the tests do so
    /// with a using block.
    /// </summary>
    private static (GameWorld world, RecordingAndroidBridge device, ChannelSdkInterface channel) Make()
    {
        var world = PublisherWorld.Create(StoreChannel.Vivo, BuildPlatform.Android);
        return (world, world.Android(), ChannelSdkInterface.Instance);
    }

    /// <summary>
    /// Each row holds the operation, its message number and the text expected with it. The text
    /// shows how arguments are packed: setGameArchive joins "v2" and "payload" into "v2_payload",
    /// setVibrator turns 250 into "250", and requests without arguments send an empty text.
    /// </summary>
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

    /// <summary>
    /// The arguments here must agree with the texts in Messages. A row without a case here throws,
    /// so a new message cannot pass untested.
    /// </summary>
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
    public void EachRequestIsOneNumberedMessageToTheCurrentActivity(string operation, int type, string text)
    {
        var (world, device, channel) = Make();
        using (world)
        {
            Request(channel, operation);
            // Exactly one call may be recorded: a request that also asked for a flag or sent a
            // second message would fail here.
            var call = Assert.Single(device.Calls);
            Assert.Equal((Activity, SDKInterfaceAndroid.MessageMethod), (call.Target, call.Method));
            Assert.Equal([type, text], call.Args);
        }
    }

    [Theory]
    [InlineData("getBigNativeFlag")]
    [InlineData("getIntersFlag")]
    [InlineData("getVideoFlag")]
    [InlineData("isSupportExit")]
    [InlineData("getNativeIntersFlag")]
    [InlineData("getHiddenVideoFlag")]
    public void FlagsAreBoolMethodsOfTheActivityAskedByName(string flag)
    {
        var (world, device, channel) = Make();
        using (world)
        {
            // The method is kept as a delegate so that the same flag can be asked under three
            // conditions: no answer set, answered true, and failing.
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
            device.BoolAnswers[flag] = true;
            Assert.True(ask());
            // Two calls are expected because both earlier questions reached the device; the answer
            // is not cached, or the second would still be false.
            Assert.Equal([(Activity, flag), (Activity, flag)], device.Calls.Select(c => (c.Target, c.Method)));

            device.Failing.Add(flag);
            Assert.False(ask()); // a failing call answers false
            Assert.Contains(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains(flag, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The failure is set on the message method that requests share, so both fail. Two error lines
    /// show that the first failure neither throws into the game nor stops the second request from
    /// being tried.
    /// </summary>
    [Fact]
    public void AFailingDeviceCallIsLoggedAndTheGameGoesOn()
    {
        var (world, device, channel) = Make();
        using (world)
        {
            device.Failing.Add(SDKInterfaceAndroid.MessageMethod);
            channel.ShowBanner("0");
            channel.ShowReward();
            Assert.Equal(2, world.Log.Lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void WithoutAnActivityRequestsGoNowhereAndFlagsAreFalse()
    {
        using var world = PublisherWorld.Create(StoreChannel.Vivo, BuildPlatform.Android);
        var device = world.Android();
        // The activity is cleared before Instance is first read, so the channel starts without
        // one. The video flag is then set to true on the device, which means a false answer can
        // only come from the missing activity.
        device.SetStaticField(SDKInterfaceAndroid.PlayerClass, SDKInterfaceAndroid.CurrentActivityField, null);
        var channel = ChannelSdkInterface.Instance;
        channel.ShowReward();
        device.BoolAnswers["getVideoFlag"] = true;
        Assert.False(channel.getVideoFlag());
        Assert.Empty(device.Calls);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal)); // quiet, not an exception per request
    }

    [Fact]
    public void WithoutABridgeTheAndroidChannelIsSilent()
    {
        using var world = new GameWorld();
        // The platform says Android but no bridge is registered, and this has to be settled before
        // Instance starts the channel. The request and the flag question that follow must add no
        // error of their own.
        world.Services.Register(new PublisherSettings { platform = BuildPlatform.Android });
        var channel = ChannelSdkInterface.Instance;
        channel.ShowBanner("0");
        Assert.False(channel.getIntersFlag());
        var error = Assert.Single(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal)); // said once, at start
        Assert.Contains("no Android bridge", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFacadeDrivesTheDeviceEndToEnd()
    {
        var (world, device, _) = Make();
        using (world)
        {
            device.BoolAnswers["getVideoFlag"] = true;
            device.BoolAnswers["getIntersFlag"] = true;
            var sdk = SDKManager.Instance;
            HeadlessRunner.RunFrames(world, 1);
            sdk.ShowBigNative(); // vivo: a banner
            sdk.ShowReward();
            sdk.ShowInters();
            HeadlessRunner.RunSeconds(world, 1f);
            // Flag questions are recorded as calls too, so they are filtered out before the order
            // is compared. What remains is 16 (hideBigNative), 4 (ShowBanner), 5 (ShowReward) and
            // 3 (ShowInters); the second of running time lets delayed requests arrive.
            var messages = device.Calls.Where(c => c.Method == SDKInterfaceAndroid.MessageMethod).Select(c => ((int)c.Args[0], (string)c.Args[1]));
            Assert.Equal([(16, ""), (4, "0"), (5, ""), (3, "")], messages);
        }
    }

    [Fact]
    public void TheBackKeyOnAndroidClosesThroughTheChannel()
    {
        var (world, device, _) = Make();
        using (world)
        {
            var input = world.UseScriptedInput();
            // Reading Instance brings the manager into being, and the frame after it lets it start
            // before the key goes down. The key must then lead to one message 8, the number of
            // Exit.
            _ = SDKManager.Instance;
            HeadlessRunner.RunFrames(world, 1);
            input.KeyDown(KeyCode.Escape);
            HeadlessRunner.RunFrames(world, 2);
            Assert.Single(device.Calls, c => c.Method == SDKInterfaceAndroid.MessageMethod && (int)c.Args[0] == 8);
        }
    }
}
