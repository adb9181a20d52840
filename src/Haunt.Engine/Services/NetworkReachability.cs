namespace Haunt.Engine;

/// <summary>How the device reaches the network right now.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Whether the device can reach the network, and how. Reading it is cheap and never blocks.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>A desktop is taken to be on a local network: adverts and videos are simulated there anyway.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>Test fake: the test switches the connection on and off.</summary>
public sealed class FakeNetworkReachability : INetworkReachability
{
    public FakeNetworkReachability(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork) =>
        Reachability = reachability;

    public NetworkReachability Reachability { get; set; }
}
