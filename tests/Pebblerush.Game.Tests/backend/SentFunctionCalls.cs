using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Testing.Backend;

namespace Pebblerush.Game.Tests.Backend;

/// <summary>Reads the server-side function calls as the SDK sent them.</summary>
internal static class SentFunctionCalls
{
    /// <summary>The argument object of the latest function call, parsed.</summary>
    public static JsonElement LastArguments(this BackendWorld world)
    {
        var body = WireJson.Read<FunctionCallBody>(world.SentOf(Operations.CallFunction)[^1].Body)!;
        using var arguments = JsonDocument.Parse(body.ArgumentsJson ?? "null");
        return arguments.RootElement.Clone();
    }

    /// <summary>The member names of the latest call's argument object, in order.</summary>
    public static List<string> LastArgumentKeys(this BackendWorld world) => [.. world.LastArguments().EnumerateObject().Select(member => member.Name)];
}
