using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>
/// Writes a probe's answer as JSON inside the sandbox. The serializer's reflection machinery would be compiled
/// afresh in every sandbox (a collectible context gets no precompiled code), which costs a new client about a
/// tenth of a second; this walk of public properties and fields over the low-level writer costs little. The
/// reader outside uses the serializer itself, so the shapes are the serializer's: records and classes as objects
/// by member name, enums as numbers, sequences as arrays, string-keyed dictionaries as objects.
/// </summary>
internal static class ProbeWriter
{
    private static readonly Dictionary<Type, Member[]> s_members = [];
    private static readonly MethodInfo s_typedGetter = typeof(ProbeWriter).GetMethod(nameof(TypedGetter), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static string Write(object? value)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteValue(writer, value);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case Enum:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case float single:
                writer.WriteNumberValue(single);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case decimal number:
                writer.WriteNumberValue(number);
                break;
            case ulong number:
                writer.WriteNumberValue(number);
                break;
            case byte or sbyte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case IDictionary dictionary:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty);
                    WriteValue(writer, entry.Value);
                }

                writer.WriteEndObject();
                break;
            case IEnumerable sequence:
                writer.WriteStartArray();
                foreach (var item in sequence)
                {
                    WriteValue(writer, item);
                }

                writer.WriteEndArray();
                break;
            default:
                WriteObject(writer, value);
                break;
        }
    }

    private static void WriteObject(Utf8JsonWriter writer, object value)
    {
        writer.WriteStartObject();
        foreach (var member in MembersOf(value.GetType()))
        {
            writer.WritePropertyName(member.Name);
            WriteValue(writer, member.Read(value));
        }

        writer.WriteEndObject();
    }

    private static Member[] MembersOf(Type type)
    {
        if (!s_members.TryGetValue(type, out var members))
        {
            var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(static p => p.CanRead && p.GetIndexParameters().Length == 0)
                .Select(static p => new Member(p.Name, GetterOf(p)));
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(static f => new Member(f.Name, f.GetValue));
            members = [.. properties, .. fields];
            s_members[type] = members;
        }

        return members;
    }

    // The runtime invokes reflected members through its interpreter here (see the host's runtime options), and some
    // facts are read after every few frames of every client: a class's property getters are called as delegates.
    private static Func<object, object?> GetterOf(PropertyInfo property) =>
        property.DeclaringType is { IsValueType: false } owner && property.GetMethod is { } getter
            ? (Func<object, object?>)s_typedGetter.MakeGenericMethod(owner, property.PropertyType).Invoke(null, [getter])!
            : property.GetValue;

    private static Func<object, object?> TypedGetter<TOwner, TValue>(MethodInfo getter)
        where TOwner : class
    {
        var typed = getter.CreateDelegate<Func<TOwner, TValue>>();
        return owner => typed((TOwner)owner);
    }

    private sealed record Member(string Name, Func<object, object?> Read);
}
