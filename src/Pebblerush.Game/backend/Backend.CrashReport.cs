using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Platform.Device;

namespace Tinderwick.Backend;

public static partial class Backend
{
    /// <summary>The player event of the run's first error.</summary>
    public const string CrashEventName = "player_crash";

    private static bool _OnceCrash;

    /// <summary>Reports the run's first error, assertion or exception to the backend as "player_crash"; warnings and plain lines are ignored.</summary>
    public static void HandleEngineLog(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Log or LogType.Warning || _OnceCrash)
        {
            return;
        }

        // Set first, so an error raised while reporting is not reported again.
        _OnceCrash = true;
        var body = new
        {
            net = DeviceServices.InternetReachability.ToString(),
            type = type.ToString(),
            message,
            stacktrace = stackTrace,
        };
        BackendClient.WritePlayerEvent(new PlayerEventRequest { EventName = CrashEventName, Body = body }, null, null);

        if (ApplicationEnvironment.IsDevelopmentBuild && OptionsConsole.Options != null && !OptionsConsole.IsVisible)
        {
            OptionsConsole.Show(docked: true);
        }
    }
}
