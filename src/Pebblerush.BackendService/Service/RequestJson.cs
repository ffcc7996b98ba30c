using System.Text.Json;
using System.Text.Json.Serialization;
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// How the service reads a request body: the wire form, but stricter where the default reader lets a caller put
/// what no handler expects. A list of text fills with nulls from [null], which a handler only finds out about when a
/// lookup throws deep inside it; here such an element makes the whole body a request error.
/// </summary>
internal static class RequestJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    /// <summary>The body as the operation's request, or an <see cref="ServiceErrorCodes.InvalidRequest"/> failure.</summary>
    public static T Read<T>(JsonElement body)
        where T : new()
    {
        try
        {
            return body.Deserialize<T>(Options) ?? new T();
        }
        catch (JsonException)
        {
            throw new ServiceException(ServiceErrorCodes.InvalidRequest, "request body does not fit the operation");
        }
    }

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(WireJson.Options);
        options.Converters.Add(new TextListConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>A list of text whose every element is text; null stands only for the whole list.</summary>
    private sealed class TextListConverter : JsonConverter<List<string>>
    {
        public override bool HandleNull => false;

        public override List<string> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("expected a list of text");
            }

            var list = new List<string>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                list.Add(reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException("every element of a list of text is text"));
            }

            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<string> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var text in value)
            {
                writer.WriteStringValue(text);
            }

            writer.WriteEndArray();
        }
    }
}
