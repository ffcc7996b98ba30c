using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;

namespace Tinderwick.Backend;

/// <summary>
/// Reads the backend's JSON into plain records: field names are the keys, exactly; a missing key leaves the
/// field's initial value and an unknown key is ignored. Text that does not fit the record is reported, never thrown.
/// </summary>
public static class BackendJson
{
    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; false, with a warning, when it is not one.</summary>
    public static bool TryRead<T>(string? json, out T value)
        where T : class
    {
        value = null!;
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }

        try
        {
            if (WireJson.Read<T>(json) is { } read)
            {
                value = read;
                return true;
            }
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("Backend: cannot read " + typeof(T).Name + " from the reply: " + exception.Message);
        }

        return false;
    }

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>, or null when it is absent or not one.</summary>
    public static T? Read<T>(string? json)
        where T : class => TryRead<T>(json, out var value) ? value : null;
}
