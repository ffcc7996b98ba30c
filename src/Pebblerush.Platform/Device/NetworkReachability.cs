namespace Pebblerush.Platform.Device;

/// <summary>How the device reaches the internet; the names are sent as they stand in crash reports.</summary>
public enum NetworkReachability
{
    /// <summary>No connection; set by the host or a test to play offline.</summary>
    NotReachable,
    /// <summary>Through the mobile carrier's data network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through a local network (Wi-Fi or cable); the default.</summary>
    ReachableViaLocalAreaNetwork,
}
