using System.Text.Json;

namespace Pebblerush.Host.Sandbox;

/// <summary>The one JSON form of probe answers, used by the writing sandbox and the reading host alike.</summary>
public static class ProbeJson
{
    /// <summary>Fields as well as properties, so a probe may answer with a plain struct of fields.</summary>
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The answer of the probe <paramref name="name"/> as <typeparamref name="T"/>; an answer of nothing is a failure.</summary>
    public static T Parse<T>(string name, string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidOperationException("The probe '" + name + "' answered nothing.");
}
