/*
 * Checks how JSON text sent by the device turns into calls on the slots of ChannelSdkInterface. A
 * test creates a world, calls ChannelSdkCallback.InitCallback so that the receiving object exists,
 * and usually fills the slots through Slots, which records a line when one is called. Deliver then
 * finds the receiver by name and sends it the text, and the test compares the recorded lines or
 * the world's log with what the message should cause. The fuzz test builds its inputs with the
 * helpers at the end and calls the receiver directly.
 */
using System.Text;
using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

public class DeviceMessageTests
{
    /// <summary>
    /// Turns slot calls into strings kept in call order, so one list comparison shows which slot
    /// ran, with what text and how often.
    /// </summary>
    private sealed class Slots
    {
        public readonly List<string> calls = new();

        private readonly ChannelSdkInterface _channel;

        public Slots(ChannelSdkInterface c)
        {
            _channel = c;
            c.OnInitSDKSuccessful = () => calls.Add("InitOk");
            c.OnInitSDKFail = () => calls.Add("InitFail");
            c.OnLoginSuccess = () => calls.Add("LoginOk");
            c.OnLoginFail = () => calls.Add("LoginFail");
            c.OnResourceResult = m => calls.Add("Resource:" + m);
            c.OnLoginOut = () => calls.Add("LogOut");
            c.OnSwitchAccount = () => calls.Add("Switch");
            // This slot gets the message type as well as the text, so type 12 with "save" is
            // recorded as "Archive:12:save".
            c.OnGetGameArchive = (t, m) => calls.Add("Archive:" + t + ":" + m);
            Arm();
        }

        /// <summary>As a requester does before each video: the slot set and the result awaited.</summary>
        public void Arm()
        {
            // Assignment replaces the earlier handler instead of adding to it, so arming again and
            // again still records one line per result.
            _channel.OnRewardVideo = m => calls.Add("Reward:" + m);
            _channel.ExpectVideoResult();
        }
    }

    /// <summary>
    /// InitCallback must have run in this world first: without the object, Find has nothing to
    /// return and the test stops here with a null reference.
    /// </summary>
    private static void Deliver(GameWorld world, string data) =>
        world.Find(ChannelSdkCallback.ObjectName)!.SendMessage("recieveMessageFromAndroid", data);

    /// <summary>
    /// The reading is lenient in places: a type may be a number or a string, even with a leading
    /// space (" 7"), the keys may come in either order, a numeric msg of 1 arrives as the text "1",
    /// and a missing msg arrives as empty text.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":0,\"msg\":\"\"}", "InitOk")]
    [InlineData("{\"type\":1,\"msg\":\"\"}", "InitFail")]
    [InlineData("{\"type\":2,\"msg\":\"\"}", "LoginOk")]
    [InlineData("{\"type\":3,\"msg\":\"\"}", "LoginFail")]
    [InlineData("{\"type\":7,\"msg\":\"1\"}", "Reward:1")]
    [InlineData("{\"type\":\"7\",\"msg\":\"0\"}", "Reward:0")]
    [InlineData("{\"msg\":\"1\",\"type\":\" 7\"}", "Reward:1")]
    [InlineData("{\"type\":7,\"msg\":1}", "Reward:1")]
    [InlineData("{\"type\":7}", "Reward:")]
    [InlineData("{\"type\":8,\"msg\":\"res\"}", "Resource:res")]
    [InlineData("{\"type\":9,\"msg\":\"\"}", "LogOut")]
    [InlineData("{\"type\":10,\"msg\":\"\"}", "Switch")]
    [InlineData("{\"type\":12,\"msg\":\"save\"}", "Archive:12:save")]
    public void EachMessageTypeCallsItsSlot(string data, string call)
    {
        using var world = PublisherWorld.Create();
        ChannelSdkCallback.InitCallback();
        var slots = new Slots(ChannelSdkInterface.Instance);
        Deliver(world, data);
        // Comparing the whole list also fails the test if a second slot ran or the right one ran
        // twice.
        Assert.Equal([call], slots.calls);
    }

    /// <summary>
    /// These messages are readable but their type leads to no slot call. The -7 row shows that the
    /// sign counts: it must not pass for the reward type 7.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":4,\"msg\":\"\"}")]
    [InlineData("{\"type\":5,\"msg\":\"\"}")]
    [InlineData("{\"type\":99,\"msg\":\"1\"}")]
    [InlineData("{\"type\":-7,\"msg\":\"1\"}")]
    public void OtherTypesAreIgnored(string data)
    {
        using var world = PublisherWorld.Create();
        ChannelSdkCallback.InitCallback();
        var slots = new Slots(ChannelSdkInterface.Instance);
        Deliver(world, data);
        Assert.Empty(slots.calls);
    }

    /// <summary>
    /// The rows cover text that is no JSON object, a type that is absent or not a whole number,
    /// half of a surrogate pair (escaped inside msg, or raw before the object) and a missing
    /// closing brace. Note that 7.0 is refused although 7 and "7" are accepted, and that an object
    /// wrapped in an array is not unwrapped.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("7")]
    [InlineData("[{\"type\":7,\"msg\":\"1\"}]")]
    [InlineData("{\"msg\":\"1\"}")]
    [InlineData("{\"type\":\"seven\",\"msg\":\"1\"}")]
    [InlineData("{\"type\":7.0,\"msg\":\"1\"}")]
    [InlineData("{\"type\":7,\"msg\":\"\\uD83D\"}")]
    [InlineData("{\"type\":7,\"msg\":\"1\"")]
    [InlineData("\uD83D{\"type\":7,\"msg\":\"1\"}")]
    public void MalformedMessagesAreDroppedWithAWarning(string data)
    {
        using var world = PublisherWorld.Create();
        ChannelSdkCallback.InitCallback();
        var slots = new Slots(ChannelSdkInterface.Instance);
        Deliver(world, data);
        Assert.Empty(slots.calls);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("warning: SDK: dropped a device message", StringComparison.Ordinal));
    }

    /// <summary>
    /// No Slots object is made here, so types 0 to 12 arrive with no handlers set by the test.
    /// </summary>
    [Fact]
    public void UnsetSlotsAreSkipped()
    {
        using var world = PublisherWorld.Create();
        ChannelSdkCallback.InitCallback();
        for (var type = 0; type <= 12; type++) Deliver(world, "{\"type\":" + type + ",\"msg\":\"1\"}");
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The log line must match as a whole: the fixed prefix with the message text "v3" directly
    /// behind it. No archive slot is set, so the logging does not depend on one.
    /// </summary>
    [Fact]
    public void AnArchiveMessageIsLoggedWithItsText()
    {
        using var world = PublisherWorld.Create();
        ChannelSdkCallback.InitCallback();
        Deliver(world, "{\"type\":12,\"msg\":\"v3\"}");
        Assert.Contains("msg::::::::::存档v3", world.Log.Lines);
    }

    [Fact]
    public void TheReceiverIsOnePersistentObject()
    {
        using var world = PublisherWorld.Create();
        var first = ChannelSdkCallback.InitCallback();
        Assert.Same(first, ChannelSdkCallback.InitCallback());
        Assert.Equal("BrindleReceive", first.GameObject.Name);
        // Opening another scene must leave the receiver alive, because messages reach it by
        // looking up its object name.
        world.Scenes.CreateEmpty("menu");
        Assert.False(first.IsDestroyed);
        Assert.Same(first, world.Find("BrindleReceive")!.GetComponent<ChannelSdkCallback>());
        Assert.False(ChannelSdkCallback.IsLogin);
        Assert.False(ChannelSdkCallback.IsShowLogin);
    }

    /// <summary>
    /// Device messages we do not control: thousands of random strings, broken JSON and messages whose
    /// "type" is missing or not a whole number must all be dropped quietly, while the well-formed reward
    /// messages mixed in still reach the slot with their exact text.
    /// </summary>
    [Fact]
    public void FuzzedDeviceMessagesAreDroppedWithoutAnException()
    {
        using var world = PublisherWorld.Create();
        ChannelSdkCallback.InitCallback();
        var slots = new Slots(ChannelSdkInterface.Instance);
        // A fixed seed gives the same inputs on each run, so the index in a failure message leads
        // back to the same text.
        var random = new Random(20261222);
        var expected = new List<string>();

        // Five kinds of input take turns, 800 of each, so 800 reward calls are expected at the
        // end.
        for (var i = 0; i < 4000; i++)
        {
            string data;
            switch (i % 5)
            {
                // The alphabet has no y or p, so random text cannot spell the "type" key in plain
                // letters.
                case 0:
                    data = RandomText(random, random.Next(0, 40));
                    break;
                case 1:
                    data = Truncate(random, Valid(7, RandomText(random, 6)));
                    break;
                // The msg looks like a good reward result, so guessing a type from the broken
                // value would show up as an extra call.
                case 2:
                    data = "{" + BadType(random) + ",\"msg\":\"1\"}";
                    break;
                // Half of these carry a 7 under the key "kind", which must not be taken for the
                // type.
                case 3:
                    data = "{\"msg\":\"" + random.Next() + "\"" + (random.Next(2) == 0 ? "" : ",\"kind\":7") + "}";
                    break;
                default:
                    var msg = RandomText(random, random.Next(0, 8), wellFormed: true);
                    data = Valid(7, msg);
                    // The raw text is noted, not its escaped form, so quotes, backslashes and
                    // control characters must survive the trip through JSON. A length of 0 gives
                    // plain "Reward:".
                    expected.Add("Reward:" + msg);
                    break;
            }
            slots.Arm(); // a video waits for its result each time: only the well-formed results may take it
            // InitCallback returns the existing receiver. Calling its method directly, not through
            // SendMessage, lets a throw reach Record.Exception.
            var ex = Record.Exception(() => ChannelSdkCallback.InitCallback().recieveMessageFromAndroid(data));
            Assert.True(ex == null, $"input {i} ({data}) threw {ex}");
        }

        Assert.Equal(expected, slots.calls);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The serializer escapes msg, so random quotes or backslashes in it cannot break the object.
    /// </summary>
    private static string Valid(int type, string msg) => JsonSerializer.Serialize(new { type, msg });

    /// <summary>A strict prefix of a JSON object is never a whole object.</summary>
    private static string Truncate(Random random, string json) => json[..random.Next(0, json.Length - 1)];

    /// <summary>
    /// Next(9) gives 0 to 8, and the last arm takes the 8. The value 99999999999 is a whole number
    /// but too large for an int.
    /// </summary>
    private static string BadType(Random random) => random.Next(9) switch
    {
        0 => "\"type\":\"seven\"",
        1 => "\"type\":7.5",
        2 => "\"type\":null",
        3 => "\"type\":true",
        4 => "\"type\":[7]",
        5 => "\"type\":{\"v\":7}",
        6 => "\"type\":99999999999",
        7 => "\"type\":\"\"",
        _ => "\"type\":\"7x\"",
    };

    private static string RandomText(Random random, int length, bool wellFormed = false)
    {
        // The emoji stands here as two separate chars that are drawn one at a time, so lone
        // surrogate halves are common unless wellFormed is set.
        const string alphabet = "{}[]\":,0123456789.-+eE truefalsnul\\/\u00e9\u5b58\u6863\ud83d\ude00\u0000\n\t";
        var sb = new StringBuilder(length);
        while (sb.Length < length)
        {
            var c = alphabet[random.Next(alphabet.Length)];
            // Skipping adds nothing, so the loop draws again until the length is reached. A lone
            // half would be replaced by the serializer, and the expected text would no longer
            // match.
            if (wellFormed && char.IsSurrogate(c)) continue; // a text the device can really send
            sb.Append(c);
        }
        return sb.ToString();
    }
}
