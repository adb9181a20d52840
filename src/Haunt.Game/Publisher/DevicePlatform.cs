namespace Haunt.Game.Device;

// What the publisher layer asks of the device beyond the engine's platform services (region, network,
// clocks and the Android bridge live in Haunt.Engine).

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
