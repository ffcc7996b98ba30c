namespace Pebblerush.Engine;

/// <summary>
/// Marks a non-public field or property that the asset serializer writes and reads by name, beside the public ones.
/// Public members need no mark; a public member the serializer must leave alone carries
/// <see cref="System.Text.Json.Serialization.JsonIgnoreAttribute"/> (or <see cref="NonSerializedAttribute"/> on a field).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
