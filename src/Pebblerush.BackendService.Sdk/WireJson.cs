using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pebblerush.BackendService.Sdk;

/// <summary>The JSON form shared by the SDK and the service: member names as written, public fields included, enumerations by name.</summary>
public static class WireJson
{
    /// <summary>Options for every payload on the wire.</summary>
    public static JsonSerializerOptions Options { get; } = Create();

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        };
        // Enumerations held in untyped argument objects go out as member names; integers stay numbers.
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
