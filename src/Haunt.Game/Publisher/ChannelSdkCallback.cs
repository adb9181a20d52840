using System.Globalization;
using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Receives the device-side SDK's messages on the scene object "BrindleReceive" (the device delivers
/// them by method name on the main thread) and turns them into the channel interface's callbacks.
/// A message is a JSON object with "type" (a whole number, as a number or a string) and "msg"; anything
/// else is dropped with a log line, never an exception, because the device side is not ours to trust.
/// </summary>
public sealed class ChannelSdkCallback : Behaviour
{
    public const string ObjectName = "BrindleReceive";

    private sealed class Holder
    {
        public ChannelSdkCallback? instance;
        public bool isLogin;
        public bool isShowLogin;
    }

    private static Holder State => GameSession.Current.Slot<Holder>();

    /// <summary>The player is logged in to the channel.</summary>
    public static bool IsLogin
    {
        get => State.isLogin;
        set => State.isLogin = value;
    }

    /// <summary>A login was started in this run.</summary>
    public static bool IsShowLogin
    {
        get => State.isShowLogin;
        set => State.isShowLogin = value;
    }

    /// <summary>The receiver, made on first use on a "BrindleReceive" object that survives scene loads.</summary>
    public static ChannelSdkCallback InitCallback()
    {
        var world = GameWorld.RequireCurrent();
        var holder = GameSession.Of(world).Slot<Holder>();
        if (holder.instance is null || holder.instance.IsDestroyed)
        {
            var go = world.CreateObject(ObjectName);
            holder.instance = go.AddComponent<ChannelSdkCallback>();
            world.DontDestroyOnLoad(go);
        }
        return holder.instance;
    }

    /// <summary>The device's entry point: one JSON message.</summary>
    public void recieveMessageFromAndroid(string data)
    {
        if (!TryRead(data, out var type, out var msg))
        {
            World.Log.Warning("SDK: dropped a device message that is not {\"type\": number, \"msg\": text}: " + Shorten(data));
            return;
        }
        var channel = ChannelSdkInterface.Instance;
        var log = World.Log;
        switch (type)
        {
            case FromAndroid.InitSDKSuccessful:
                log.Info("SDK: InitSDKSuccessful " + msg);
                channel.OnInitSDKSuccessful?.Invoke();
                break;
            case FromAndroid.InitSDKFail:
                log.Info("SDK: InitSDKFail " + msg);
                channel.OnInitSDKFail?.Invoke();
                break;
            case FromAndroid.LoginSuccess:
                log.Info("SDK: LoginSuccess " + msg);
                channel.OnLoginSuccess?.Invoke();
                break;
            case FromAndroid.LoginFail:
                log.Info("SDK: LoginFail " + msg);
                channel.OnLoginFail?.Invoke();
                break;
            case FromAndroid.Exit:
                break;
            case FromAndroid.onResult:
                channel.DeliverVideoResult(msg);
                break;
            case FromAndroid.onResourceResult:
                channel.OnResourceResult?.Invoke(msg);
                break;
            case FromAndroid.LogOut:
                channel.OnLoginOut?.Invoke();
                break;
            case FromAndroid.onSwitchAccount:
                channel.OnSwitchAccount?.Invoke();
                break;
            case FromAndroid.getGameArchive:
                log.Info("msg::::::::::存档" + msg);
                channel.OnGetGameArchive?.Invoke(FromAndroid.getGameArchive, msg);
                break;
        }
    }

    /// <summary>Reads "type" and "msg" from a device message; false for anything that is not such a message.</summary>
    internal static bool TryRead(string? data, out int type, out string msg)
    {
        type = 0;
        msg = "";
        if (string.IsNullOrEmpty(data)) return false;
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("type", out var t)) return false;
            switch (t.ValueKind)
            {
                case JsonValueKind.Number:
                    if (!t.TryGetInt32(out type)) return false;
                    break;
                case JsonValueKind.String:
                    if (!int.TryParse(t.GetString(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                            CultureInfo.InvariantCulture, out type)) return false;
                    break;
                default:
                    return false;
            }
            if (root.TryGetProperty("msg", out var m))
            {
                msg = m.ValueKind switch
                {
                    JsonValueKind.String => m.GetString() ?? "",
                    JsonValueKind.Null => "",
                    // A device that sends the code as a bare number still means that code.
                    _ => m.GetRawText(),
                };
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // Broken JSON, text that is not valid UTF-16 (a lone surrogate), or an escape that decodes to one.
            return false;
        }
    }

    private static string Shorten(string? data)
    {
        if (data == null) return "(null)";
        return data.Length <= 120 ? data : data[..120] + "…";
    }

    protected override void OnDestroy()
    {
        var holder = GameSession.Of(World).Slot<Holder>();
        if (ReferenceEquals(holder.instance, this)) holder.instance = null;
    }
}
