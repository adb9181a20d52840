using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Small device services of the publisher layer.</summary>
public static class AndroidUtils
{
    public const string ToastClass = "android.widget.Toast";

    /// <summary>
    /// Shows <paramref name="msg"/> as a long toast: on the phone through the system (handed to its user-interface
    /// thread, so this returns at once), on a computer as the game's own notice. Other platforms show nothing, and
    /// nothing here ever throws.
    /// </summary>
    public static void MakeToast(string msg)
    {
        var world = GameWorld.Current;
        if (world == null) return;
        if (Version.IsAndroid())
        {
            AndroidToast(world, msg ?? "");
            return;
        }
        if (Version.IsIPhone()) return;
        ToastNotice.Show(world, msg ?? "");
    }

    private static void AndroidToast(GameWorld world, string msg)
    {
        var bridge = world.Services.TryGet<IAndroidBridge>();
        if (bridge == null) return;
        var log = world.Log;
        try
        {
            var activity = bridge.GetStaticObject(SDKInterfaceAndroid.PlayerClass, SDKInterfaceAndroid.CurrentActivityField);
            if (activity == null) return;
            bridge.RunOnUiThread(() =>
            {
                try
                {
                    var length = bridge.GetStaticField(ToastClass, "LENGTH_LONG") ?? 1;
                    if (bridge.CallStatic(ToastClass, "makeText", activity, msg, length) is IAndroidObject toast) toast.Call("show");
                }
                catch (Exception ex)
                {
                    log.Warning("the toast could not be shown: " + ex.Message);
                }
            });
        }
        catch (Exception ex)
        {
            log.Warning("the toast could not be shown: " + ex.Message);
        }
    }
}
