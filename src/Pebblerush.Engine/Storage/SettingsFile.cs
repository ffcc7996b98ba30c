/*
 * Converts the settings dictionary to JSON and back for SettingsStore, which owns the file and the
 * dictionary. TryRead parses the bytes and passes each entry to TryReadValue, which accepts it
 * only when the stored kind and the JSON form of the value agree. Reading is all or nothing: one
 * bad entry rejects the whole file. Write and TryReadValue must change together, including the
 * text forms of non-finite floats.
 */
using System.Globalization;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// The settings store's file: one JSON object, a key per setting holding its kind and value,
/// for example <c>{"masterbgm": {"type": "float", "value": 0.5}}</c>. JSON has no NaN or infinities,
/// so those floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SettingsFile
{
    /// <summary>
    /// Both names are part of the file format: after a rename, entries in existing files would no
    /// longer be recognised and those files would be rejected.
    /// </summary>
    private const string TypeProperty = "type";
    private const string ValueProperty = "value";

    /// <summary>Reads the file into <paramref name="values"/>; false with a reason when it is damaged.</summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, SettingValue> values, out string reason)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            // Valid JSON such as an array or a bare number parses without an exception, and
            // EnumerateObject would throw on it.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "the top level is not an object";
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Entries read before the bad one are already in the dictionary, so the caller has
                // to discard them on false, as SettingsStore does by clearing it.
                if (!TryReadValue(property.Value, out var value))
                {
                    reason = "the entry \"" + property.Name + "\" is not a setting";
                    return false;
                }

                // Assigning by index lets the last of two equal keys win, where Add would throw.
                values[property.Name] = value;
            }

            reason = string.Empty;
            return true;
        }
        catch (JsonException exception)
        {
            reason = exception.Message;
            return false;
        }
        catch (InvalidOperationException exception) when (exception.InnerException is System.Text.DecoderFallbackException)
        {
            // The parser checks a string's UTF-8 only when the string is read: a damaged byte inside a key or value ends up here.
            reason = "a text is not UTF-8: " + exception.InnerException.Message;
            return false;
        }
    }

    public static void Write(Stream stream, Dictionary<string, SettingValue> values)
    {
        // Disposing the writer flushes the JSON into the stream but leaves the stream open, so the
        // caller can still flush it to disk.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingKind.Int:
                    writer.WriteString(TypeProperty, "int");
                    writer.WriteNumber(ValueProperty, value.Int);
                    break;
                // Finite floats must be caught here first, because WriteNumber throws on NaN and
                // infinities; the next case takes what remains.
                case SettingKind.Float when float.IsFinite(value.Float):
                    writer.WriteString(TypeProperty, "float");
                    writer.WriteNumber(ValueProperty, value.Float);
                    break;
                case SettingKind.Float:
                    writer.WriteString(TypeProperty, "float");
                    // The invariant culture yields exactly the three texts TryParseNonFinite
                    // accepts; another culture may use a symbol for infinity.
                    writer.WriteString(ValueProperty, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(TypeProperty, "string");
                    writer.WriteString(ValueProperty, value.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private static bool TryReadValue(JsonElement entry, out SettingValue value)
    {
        value = default;
        // The order matters: TryGetProperty throws on anything but an object, and GetString below
        // throws on a type that is not text.
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty(TypeProperty, out var type)
            || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty(ValueProperty, out var stored))
        {
            return false;
        }

        switch (type.GetString())
        {
            // A number that does not fit, such as 1.5 or 3000000000, fails the guard and ends in
            // the default case, which rejects the entry.
            case "int" when stored.ValueKind == JsonValueKind.Number && stored.TryGetInt32(out var number):
                value = SettingValue.Of(number);
                return true;
            // A float of 1 may be stored as a plain 1; the kind beside it is what keeps it from
            // coming back as an int.
            case "float" when stored.ValueKind == JsonValueKind.Number && stored.TryGetSingle(out var real):
                value = SettingValue.Of(real);
                return true;
            case "float" when stored.ValueKind == JsonValueKind.String && TryParseNonFinite(stored.GetString(), out var special):
                value = SettingValue.Of(special);
                return true;
            case "string" when stored.ValueKind == JsonValueKind.String:
                value = SettingValue.Of(stored.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        // The result, not the value, tells a match from a miss: unknown text also leaves 0 in the
        // value. The match is case-sensitive, and null gives false.
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
