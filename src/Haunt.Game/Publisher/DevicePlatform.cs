namespace Haunt.Game.Device;

// What the publisher layer asks of the device. The engine's own platform services take these jobs
// over when they exist; until then the game registers implementations of these (tests register fakes).

/// <summary>The device's current region, e.g. "US".</summary>
public interface IDeviceRegion
{
    string RegionName { get; }
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Whether the device can reach the network, and how.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>Wall-clock date and a monotonic clock that keeps running while the app is paused.</summary>
public interface IClock
{
    DateTime Now { get; }

    /// <summary>Seconds on a clock that only moves forward; its zero is arbitrary.</summary>
    double MonotonicSeconds { get; }
}

/// <summary>A Java object on the device, reached through the bridge.</summary>
public interface IAndroidObject
{
    /// <summary>Calls a void method with the given arguments; a failure on the device side throws.</summary>
    void Call(string methodName, params object[] args);

    /// <summary>Calls a method that takes no arguments and answers a bool; a failure throws.</summary>
    bool CallBool(string methodName);
}

/// <summary>The bridge to the Android side: static fields of device classes and the device's user-interface thread.</summary>
public interface IAndroidBridge
{
    /// <summary>The object in a static field of a device class; a failure throws.</summary>
    IAndroidObject? GetStaticObject(string className, string fieldName);

    /// <summary>Hands work to the device's user-interface thread (toasts, pickers).</summary>
    void RunOnUiThread(Action action);
}

/// <summary>The machine's own clocks.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;

    public double MonotonicSeconds => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}

/// <summary>The device's back and home keys (Android).</summary>
public interface IDeviceKeys
{
    /// <summary>True in the frame the back or the home key went down.</summary>
    bool BackOrHomeKeyDown { get; }
}

/// <summary>Ends the application (the host decides how).</summary>
public interface IApplicationLifetime
{
    void Quit();
}
