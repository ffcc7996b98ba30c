/*
 * Tests the device services: the stored device id, restart requests, the store page and the reset.
 * The id lives in a file named "device-id" under the application's persistent data path, so the
 * tests point that path to a temporary folder and change it to act as another installation.
 * Calling DeviceServices.Reset stands for a new run of the application. The services and the
 * environment are static and are reset around each test.
 */
using Pebblerush.Engine;
using Pebblerush.Platform.Device;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Device;

[Collection(EngineCollection.Name)]
public sealed class DeviceServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder name. The folder
    /// itself is not created here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblerush-device-" + Guid.NewGuid().ToString("N"));

    public DeviceServicesTests()
    {
        DeviceServices.Reset();
        ApplicationEnvironment.Reset();
        // Set after the reset of the environment, which would otherwise undo it.
        ApplicationEnvironment.PersistentDataPath = _folder;
    }

    public void Dispose()
    {
        DeviceServices.Reset();
        ApplicationEnvironment.Reset();
        Log.Reset();
        // Tests that never touch the id may leave no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void DeviceId_StaysTheSameAcrossRuns()
    {
        var first = DeviceServices.DeviceUniqueIdentifier;
        // Drops what the service holds in memory but leaves the data path alone, so the second
        // read has to find the id in the file.
        DeviceServices.Reset();

        var second = DeviceServices.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_folder, "device-id")));
    }

    [Fact]
    public void DeviceId_DiffersPerInstallation()
    {
        var first = DeviceServices.DeviceUniqueIdentifier;
        // No reset is made here: the id must follow the path even within one run.
        ApplicationEnvironment.PersistentDataPath = Path.Combine(_folder, "other");

        Assert.NotEqual(first, DeviceServices.DeviceUniqueIdentifier);
    }

    [Fact]
    public void DeviceId_WithASeed_IsTheSameForEveryNewInstallation()
    {
        // Each read uses a folder of its own, so no stored file can supply the id. Seed 42 must
        // give the same id twice, and seed 43 another one.
        DeviceServices.DeviceIdSeed = 42;
        var first = DeviceServices.DeviceUniqueIdentifier;
        ApplicationEnvironment.PersistentDataPath = Path.Combine(_folder, "other");
        var second = DeviceServices.DeviceUniqueIdentifier;
        DeviceServices.DeviceIdSeed = 43;
        ApplicationEnvironment.PersistentDataPath = Path.Combine(_folder, "third");

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.NotEqual(first, DeviceServices.DeviceUniqueIdentifier);
    }

    /// <summary>
    /// An empty file, text of the wrong form, and 32 hex digits in upper case. The last has the
    /// right length but fails because only lower case counts as valid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void DeviceId_DamagedFile_IsReplacedAndWarned(string content)
    {
        // WriteAllText does not create folders, so the damaged file needs its folder first.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "device-id"), content);
        using var log = new LogCapture();

        var id = DeviceServices.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_folder, "device-id")));
        Assert.Single(log.Of(LogType.Warning));
    }

    [Fact]
    public void RequestRestart_IsRecordedAndAnnounced()
    {
        var announced = 0;
        // Copies the count from inside the handler. The 1 below proves that the request was
        // counted before it was announced.
        DeviceServices.RestartRequested += () => announced = DeviceServices.RestartRequestCount;

        DeviceServices.RequestRestart();

        Assert.Equal(1, DeviceServices.RestartRequestCount);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void OpenStorePage_OpensTheApplicationsOwnPage()
    {
        var opened = new List<string>();
        DeviceServices.AddressOpened += opened.Add;
        DeviceServices.ApplicationIdentifier = "com.example.game";

        DeviceServices.OpenStorePage();

        Assert.Equal(["market://details?id=com.example.game"], DeviceServices.OpenedAddresses);
        // The event must report the same address that the record keeps.
        Assert.Equal(DeviceServices.OpenedAddresses, opened);
    }

    [Fact]
    public void Reset_ClearsRecordsAndSettings()
    {
        // Values other than the defaults, so the checks below can tell a real reset from settings
        // that never changed.
        DeviceServices.InternetReachability = NetworkReachability.NotReachable;
        DeviceServices.DeviceModel = "Phone";
        DeviceServices.RequestRestart();
        DeviceServices.OpenStorePage();

        DeviceServices.Reset();

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, DeviceServices.InternetReachability);
        Assert.Equal("Headless", DeviceServices.DeviceModel);
        Assert.Equal(0, DeviceServices.RestartRequestCount);
        Assert.Empty(DeviceServices.OpenedAddresses);
        // Depends on the machine that runs the test, so only its presence is checked.
        Assert.False(string.IsNullOrEmpty(DeviceServices.OperatingSystem));
    }
}
