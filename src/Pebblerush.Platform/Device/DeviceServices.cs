using System.Globalization;
using System.Runtime.InteropServices;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Device;

/// <summary>
/// The phone's application services and facts about the device. Nothing here restarts a process or opens a
/// browser: a restart and the store page are recorded and announced, and the host decides what to do.
/// </summary>
public static class DeviceServices
{
    /// <summary>The application's own identifier until the host sets another.</summary>
    public const string DefaultApplicationIdentifier = "com.quillhaven.pebblerush";

    /// <summary>Store details page of an application; {0} is its identifier.</summary>
    public const string StorePageFormat = "market://details?id={0}";

    private static readonly List<string> s_openedAddresses = [];
    private static string? s_deviceId;
    private static string? s_deviceIdFolder;

    /// <summary>Raised when the game asks for a restart, after <see cref="RestartRequestCount"/> has grown.</summary>
    public static event Action? RestartRequested;

    /// <summary>Raised with the address of every page the game opens, after it is recorded.</summary>
    public static event Action<string>? AddressOpened;

    /// <summary>The application's identifier, as the store knows it.</summary>
    public static string ApplicationIdentifier { get; set; } = DefaultApplicationIdentifier;

    /// <summary>The device's model name, reported at sign-in.</summary>
    public static string DeviceModel { get; set; } = "Headless";

    /// <summary>The operating system's description, reported at sign-in.</summary>
    public static string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    /// <summary>How the device reaches the internet right now; the host or a test changes it.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>When set, a new installation's id is drawn from this seed instead of at random, so runs repeat.</summary>
    public static int? DeviceIdSeed { get; set; }

    /// <summary>The installation's stable id, kept in the persistent folder.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var folder = ApplicationEnvironment.PersistentDataPath;
            if (s_deviceId is null || s_deviceIdFolder != folder)
            {
                s_deviceId = DeviceIdentity.ReadOrCreate(folder, DeviceIdSeed);
                s_deviceIdFolder = folder;
            }

            return s_deviceId;
        }
    }

    /// <summary>How many restarts the game asked for since start-up.</summary>
    public static int RestartRequestCount { get; private set; }

    /// <summary>Every address opened since start-up, oldest first.</summary>
    public static IReadOnlyList<string> OpenedAddresses => s_openedAddresses;

    /// <summary>The store details page of <see cref="ApplicationIdentifier"/>.</summary>
    public static string StorePageAddress => string.Format(CultureInfo.InvariantCulture, StorePageFormat, ApplicationIdentifier);

    /// <summary>Asks the platform to start the application again; recorded and announced.</summary>
    public static void RequestRestart()
    {
        RestartRequestCount++;
        RestartRequested?.Invoke();
    }

    /// <summary>Opens the store details page of the application's own identifier; recorded and announced.</summary>
    public static void OpenStorePage() => OpenAddress(StorePageAddress);

    private static void OpenAddress(string address)
    {
        s_openedAddresses.Add(address);
        AddressOpened?.Invoke(address);
    }

    /// <summary>Back to the defaults with nothing recorded; the device id is read again on next use.</summary>
    public static void Reset()
    {
        RestartRequested = null;
        AddressOpened = null;
        ApplicationIdentifier = DefaultApplicationIdentifier;
        DeviceModel = "Headless";
        OperatingSystem = RuntimeInformation.OSDescription;
        InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        DeviceIdSeed = null;
        RestartRequestCount = 0;
        s_openedAddresses.Clear();
        s_deviceId = null;
        s_deviceIdFolder = null;
    }
}
