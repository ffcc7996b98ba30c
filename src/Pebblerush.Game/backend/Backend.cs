using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Tinderwick.Backend.PUN;

namespace Tinderwick.Backend;

/// <summary>
/// The backend client's facade: the one-time start of its services, the pinned revision of the server-side
/// functions and the catalogue version. The rest of the game reaches the backend only through request messages.
/// </summary>
public static partial class Backend
{
    /// <summary>The revision of the server-side functions this build was made against.</summary>
    public const int AppCloudScriptRevision = 226;

    /// <summary>The catalogue version the store and the rank rewards ask for.</summary>
    public const string AppCatalogVersion = "2";

    private static bool _OnceInit;

    /// <summary>The revision pinned in every function call: 0 until the "Build" title data is first read.</summary>
    public static int CurCloudScriptRevision { get; internal set; }

    /// <summary>The signed-in player's backend id; null until the device sign-in succeeded.</summary>
    public static string? UserId => AuthBackend.UserId;

    /// <summary>Registers every request handler, the realtime set-up and the crash report; later calls do nothing.</summary>
    public static void Init()
    {
        if (_OnceInit)
        {
            return;
        }

        AuthBackend.Init();
        DataBackend.Init();
        CommerceBackend.Init();
        PUNBackend.Init();
        Log.MessageLogged += HandleEngineLog;
        _OnceInit = true;
    }

    /// <summary>Chooses the realtime region; it takes effect at the next connection.</summary>
    public static void SetRegion(PUNRegionCodeEnum region) => PUNBackend.SetRegion(region);

    /// <summary>Pins the function revision from a reading of the "Build" title data.</summary>
    public static void ApplyBuildRevision(string? buildVersion, int cloudScriptRevision, string appVersion)
        => CurCloudScriptRevision = string.Equals(buildVersion, appVersion, StringComparison.Ordinal)
            ? Math.Max(cloudScriptRevision, AppCloudScriptRevision)
            : AppCloudScriptRevision;

    /// <summary>Calls a server-side function with the pinned revision, asking the service to record the call as a player event.</summary>
    public static void ExecuteFunction(string functionName, object? arguments, Action<FunctionCallResult> onResult, Action<ServiceError> onError)
    {
        var request = new FunctionCallRequest
        {
            FunctionName = functionName,
            Arguments = arguments,
            Revision = CurCloudScriptRevision,
            RecordEvent = true,
        };
        BackendClient.CallFunction(request, onResult, onError);
    }

    /// <summary>Back to the state before <see cref="Init"/>: no handlers, nothing pending, nothing signed in; for tests and the client sandbox.</summary>
    public static void Reset()
    {
        Log.MessageLogged -= HandleEngineLog;
        _OnceInit = false;
        _OnceCrash = false;
        CurCloudScriptRevision = 0;
        AuthBackend.Reset();
        DataBackend.Reset();
        CommerceBackend.Reset();
        PUNBackend.Reset();
        BackendUtil.Reset();
    }
}
