using Pebblerush.Realtime;

namespace Tinderwick.Backend.PUN;

/// <summary>The realtime client's send rate and region, applied to the client library as soon as they are set; used at its next connection.</summary>
public static class PUNBackend
{
    private const int DefaultSerializationRate = 10;

    private static int _SerializationRate = DefaultSerializationRate;

    /// <summary>The region chosen last; ASIA until the first <see cref="SetRegion"/>.</summary>
    public static PUNRegionCodeEnum RegionCodeEnum { get; private set; }

    /// <summary>How many times per second the realtime client sends its networked objects' stream; setting it applies it at once.</summary>
    public static int SerializationRate
    {
        get => _SerializationRate;
        set
        {
            _SerializationRate = value;
            RealtimeNetwork.SerializationRate = value;
        }
    }

    /// <summary>Applies the stored send rate, switches on the cache of remote-call receivers and makes the network debugger.</summary>
    public static void Init()
    {
        RealtimeNetwork.SerializationRate = _SerializationRate;
        RealtimeNetwork.CacheRemoteCallReceivers = true;
        _ = PUNDebugger.Instance;
    }

    /// <summary>Chooses the name server (China's for CN, else the default) and the fixed region; no reconnect.</summary>
    public static void SetRegion(PUNRegionCodeEnum region)
    {
        RealtimeNetwork.Settings.NameServerAddress = region == PUNRegionCodeEnum.CN
            ? ConnectionSettings.ChinaNameServer
            : ConnectionSettings.DefaultNameServer;
        RealtimeNetwork.Settings.FixedRegion = region.ToString();
        RegionCodeEnum = region;
    }

    /// <summary>The region's name as the backend's texts use it.</summary>
    public static string RegionName => RegionCodeEnum.ToString();

    /// <summary>Back to ASIA and the default rate; for tests and the client sandbox.</summary>
    public static void Reset()
    {
        RegionCodeEnum = PUNRegionCodeEnum.ASIA;
        _SerializationRate = DefaultSerializationRate;
    }
}
