using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform;
using Pebblerush.Realtime;

namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>
/// The first code that runs inside a client sandbox. It points this context's statics at the client's own
/// folders, clock, device id and world connections, loads the first engine scene when the content has one, and
/// hands back the sandbox's ports. Only base-library types pass in and out (see <see cref="SandboxPorts"/>).
/// </summary>
public static class SandboxEntry
{
    /// <summary>Sets up the client and returns its ports; called by reflection from the default context.</summary>
    public static IReadOnlyDictionary<string, Delegate> Open(IReadOnlyDictionary<string, object> world)
    {
        ArgumentNullException.ThrowIfNull(world);
        EngineRuntime.Reset();
        var log = Get<Action<string, int>>(world, SandboxPorts.LogLine);
        Log.MessageLogged += (text, stack, type) => log(text, (int)type);

        ApplicationEnvironment.PersistentDataPath = Get<string>(world, SandboxPorts.PersistentDataPath);
        ApplicationEnvironment.DataPath = Get<string>(world, SandboxPorts.DataPath);
        ApplicationEnvironment.StreamingAssetsPath = Get<string>(world, SandboxPorts.StreamingAssetsPath);
        ApplicationEnvironment.IsDevelopmentBuild = world.TryGetValue(SandboxPorts.DevelopmentBuild, out var development) && development is "true";
        if (Get<string>(world, SandboxPorts.ContentFolder) is { Length: > 0 } content)
        {
            // The embedded backend hands out file: addresses of its content folder.
            WebDownload.AllowFolder(content);
        }

        var ticks = Get<Func<long>>(world, SandboxPorts.ClockTicks);
        Time.ClockSource = new BridgedClock(ticks, Get<Action<long>>(world, SandboxPorts.ClockWaitUntil));
        if (world.TryGetValue(SandboxPorts.LocalTimeStart, out var start) && start is DateTimeOffset localStart)
        {
            LocalClock.Provider = new WorldLocalTime(localStart, ticks);
        }

        BackendClient.Reset();
        BackendClient.DeviceId = Get<string>(world, SandboxPorts.DeviceId);
        BackendClient.Connect(new DelegateTransport(
            Get<Action<int, string, string?, string>>(world, SandboxPorts.BackendSend),
            Get<Func<string?>>(world, SandboxPorts.BackendReceive)));

        RealtimeNetwork.Reset();
        RealtimeNetwork.Transport = new BridgedRealtimeTransport(
            Get<Func<long>>(world, SandboxPorts.RealtimeNow),
            Get<Action<string>>(world, SandboxPorts.RealtimeConnect),
            Get<Action<byte[], int, bool>>(world, SandboxPorts.RealtimeSend),
            Get<Func<byte[], long>>(world, SandboxPorts.RealtimePoll),
            Get<Action>(world, SandboxPorts.RealtimeDisconnect));
        RealtimeNetwork.InstallEngineHooks();

        var session = new ClientSession();
        session.RegisterProbes();
        Log.Info("Host: client " + Get<string>(world, SandboxPorts.Name) + " started");
        LayerSettings.ApplyPackaged();
        foreach (var (key, value) in Get<IReadOnlyDictionary<string, float>>(world, SandboxPorts.Settings))
        {
            SettingsStore.SetFloat(key, value);
        }

        session.LoadFirstScene(Get<string>(world, SandboxPorts.FirstScene));
        return session.Ports();
    }

    /// <summary>Quits the engine and clears every static the client set, so nothing keeps the context alive.</summary>
    internal static void Close()
    {
        if (!EngineRuntime.IsQuitting)
        {
            EngineRuntime.Quit();
        }

        Probes.Reset();
        RealtimeNetwork.Reset();
        BackendClient.Reset();
        PlatformLibraries.Reset();
        EngineRuntime.Reset();
    }

    private static T Get<T>(IReadOnlyDictionary<string, object> world, string key)
        where T : class =>
        world.TryGetValue(key, out var value) && value is T typed
            ? typed
            : throw new ArgumentException("The sandbox needs '" + key + "' as " + typeof(T).Name + ".", nameof(world));
}
