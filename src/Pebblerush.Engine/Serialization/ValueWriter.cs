/*
 * Turns an object graph into JSON by mutual recursion: WriteMembers walks the serialized members
 * of one object, and WriteValue picks a form for each value, coming back to WriteMembers when no
 * shorter form fits. The order of the tests in WriteValue decides the form, so moving one changes
 * the output. The WriteContext goes down unchanged and supplies the label for log messages, the
 * ids of objects in the written tree and an optional list that collects shared objects. The caller
 * owns the writer and must have opened an object before calling WriteMembers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// Writes field values as JSON: primitives and strings as themselves, enums by member name, vectors and quaternions
/// as number arrays, arrays, lists and sets as arrays, dictionaries as objects, scene objects and components of the tree
/// as <c>{"$ref": id}</c>, known assets as <c>{"$asset": {bundle, name}}</c> or <c>{"$resource": path}</c>, and any
/// other object as a nested object of its serialized members (with "$type" when it is not the declared type).
/// </summary>
internal static class ValueWriter
{
    // Deep enough for any table row; a cycle of plain objects stops here instead of overflowing the stack.
    private const int MaxDepth = 64;

    /// <summary>Writes the serialized members of <paramref name="target"/> as properties of the open JSON object.</summary>
    public static void WriteMembers(Utf8JsonWriter writer, object target, WriteContext context, int depth = 0)
    {
        foreach (var member in SerializedType.For(target.GetType()).Members)
        {
            // The value is read before its property name is written, because a getter that throws
            // after the name was out would leave a name without a value in the JSON.
            object? value;
            try
            {
                value = member.GetValue(target);
            }
            catch (System.Reflection.TargetInvocationException exception)
            {
                // A property that can't be read in this state is left out; reading keeps its default.
                Log.Warning(context.Label + ": " + member.Name + " of " + TypeNames.Of(target.GetType()) + " can't be read (" + exception.InnerException?.Message + "); not written.");
                continue;
            }

            writer.WritePropertyName(member.Name);
            // Only this step and the element loops add to the depth; WriteValue hands its own
            // depth to WriteMembers unchanged, so a nested object costs one level, not two.
            WriteValue(writer, member.Type, value, context, depth + 1);
        }
    }

    /// <summary>
    /// Writes exactly one JSON value on every path, so it can follow a property name or stand
    /// inside an array. The declared type does not influence the form; it only decides whether a
    /// nested object needs its type name.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter writer, Type declared, object? value, WriteContext context, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        // A value at depth 64 is still written and one at 65 becomes null. An object that holds
        // itself is therefore repeated down to that level, logged once per branch that reaches it,
        // and the JSON stays well formed.
        if (depth > MaxDepth)
        {
            Log.Error(context.Label + ": values nest deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels (a cycle?); written as null.");
            writer.WriteNullValue();
            return;
        }

        // Must come before the object form below, which would otherwise write a vector or a
        // decimal as an object of its members.
        if (TryWritePlain(writer, value))
        {
            return;
        }

        switch (value)
        {
            case SceneObject or Component:
                WriteLocalReference(writer, (EngineObject)value, context);
                return;
            case IDictionary dictionary:
                WriteDictionary(writer, dictionary, context, depth);
                return;
            // An enumerable whose type is not on the collection list, such as a class derived from
            // a list, falls through to the forms below. Elements are compared with the element
            // type, so a derived object in a list of its base type gets its type name.
            case IEnumerable items when IsCollection(value.GetType()):
                var elementType = ElementType(value.GetType());
                writer.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(writer, elementType, item, context, depth + 1);
                }

                writer.WriteEndArray();
                return;
        }

        // With a shared list present, an asset goes into that list even when its address is known,
        // which is why this test stands before the address test. Structs skip both, since a boxed
        // copy has no identity to look up.
        if (!value.GetType().IsValueType && context.Shared is not null && (value is EngineObject or Template or DataAsset || AssetAddresses.TryGet(value, out _)))
        {
            WriteShared(writer, value, context.Shared);
            return;
        }

        if (!value.GetType().IsValueType && AssetAddresses.TryGet(value, out var address))
        {
            WriteAddress(writer, address);
            return;
        }

        writer.WriteStartObject();
        // The comparison is exact: a member declared as object or as a base class gets the name,
        // and so does a nullable struct, because its boxed value has the underlying type.
        if (value.GetType() != declared)
        {
            writer.WriteString(JsonNames.Type, TypeNames.Of(value.GetType()));
        }

        WriteMembers(writer, value, context, depth);
        writer.WriteEndObject();
    }

    public static void WriteAddress(Utf8JsonWriter writer, AssetAddress address)
    {
        writer.WriteStartObject();
        // A resource is identified by its name alone; any other asset needs the bundle and the
        // name together.
        if (address.IsResource)
        {
            writer.WriteString(JsonNames.Resource, address.Name);
        }
        else
        {
            writer.WriteStartObject(JsonNames.Asset);
            writer.WriteString(JsonNames.Bundle, address.Bundle);
            writer.WriteString(JsonNames.Name, address.Name);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Open generic definitions, matched by equality rather than by inheritance. The interface
    /// entries can only match a declared type, because the runtime type of a value is never an
    /// interface.
    /// </summary>
    private static readonly Type[] s_collectionDefinitions =
    [
        typeof(List<>), typeof(HashSet<>), typeof(IList<>), typeof(ICollection<>), typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>),
    ];

    /// <summary>Arrays, lists, sets and the list interfaces: written as JSON arrays (an interface is read back as a list).</summary>
    internal static bool IsCollection(Type type) =>
        type.IsArray || (type.IsGenericType && Array.IndexOf(s_collectionDefinitions, type.GetGenericTypeDefinition()) >= 0);

    /// <summary>
    /// Expects a type that IsCollection accepts: int[] gives int and List&lt;string&gt; gives
    /// string, while a type that is neither an array nor generic would fail on the index.
    /// </summary>
    internal static Type ElementType(Type collection) => collection.IsArray ? collection.GetElementType()! : collection.GetGenericArguments()[0];

    /// <summary>
    /// Returns false without having written anything, so the caller is free to choose another form.
    /// </summary>
    private static bool TryWritePlain(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case string text: writer.WriteStringValue(text); return true;
            case bool flag: writer.WriteBooleanValue(flag); return true;
            // Combined flags come out as a comma-separated list of names, and a value without a
            // named member as its number in text.
            case Enum member: writer.WriteStringValue(member.ToString()); return true;
            case int number: writer.WriteNumberValue(number); return true;
            case float number: writer.WriteNumberValue(number); return true;
            case double number: writer.WriteNumberValue(number); return true;
            case long number: writer.WriteNumberValue(number); return true;
            case byte number: writer.WriteNumberValue(number); return true;
            case sbyte number: writer.WriteNumberValue(number); return true;
            case short number: writer.WriteNumberValue(number); return true;
            case ushort number: writer.WriteNumberValue(number); return true;
            case uint number: writer.WriteNumberValue(number); return true;
            case ulong number: writer.WriteNumberValue(number); return true;
            case decimal number: writer.WriteNumberValue(number); return true;
            case char letter: writer.WriteStringValue(letter.ToString()); return true;
            case Vector2 v: WriteNumbers(writer, v.X, v.Y); return true;
            case Vector3 v: WriteNumbers(writer, v.X, v.Y, v.Z); return true;
            case Vector4 v: WriteNumbers(writer, v.X, v.Y, v.Z, v.W); return true;
            case Quaternion q: WriteNumbers(writer, q.X, q.Y, q.Z, q.W); return true;
            default: return false;
        }
    }

    private static void WriteNumbers(Utf8JsonWriter writer, params ReadOnlySpan<float> numbers)
    {
        writer.WriteStartArray();
        foreach (var number in numbers)
        {
            writer.WriteNumberValue(number);
        }

        writer.WriteEndArray();
    }

    private static void WriteLocalReference(Utf8JsonWriter writer, EngineObject target, WriteContext context)
    {
        // A transform shares the id of its scene object, so references to either produce the same
        // number.
        var key = target is Transform transform ? transform.SceneObject : target;
        if (context.LocalIds is not null && context.LocalIds.TryGetValue(key, out var id))
        {
            writer.WriteStartObject();
            writer.WriteNumber(JsonNames.LocalReference, id);
            writer.WriteEndObject();
            return;
        }

        // Outside the written tree the target itself is collected, not the scene object used as
        // the key, so a transform stays a transform in the list.
        if (context.Shared is not null)
        {
            WriteShared(writer, target, context.Shared);
            return;
        }

        Log.Warning(context.Label + ": a reference to '" + target.Name + "' points outside the written tree; written as null.");
        writer.WriteNullValue();
    }

    private static void WriteShared(Utf8JsonWriter writer, object target, List<object> shared)
    {
        writer.WriteStartObject();
        // The index is the count before the object is added: the first object gets 0, the next 1.
        // Adding first would shift each number by one, and reordering the list afterwards would
        // break the numbers already written.
        writer.WriteNumber(JsonNames.Shared, shared.Count);
        writer.WriteEndObject();
        shared.Add(target);
    }

    private static void WriteDictionary(Utf8JsonWriter writer, IDictionary dictionary, WriteContext context, int depth)
    {
        // Dictionary<string, int> gives int. A non-generic dictionary falls back to object, so its
        // nested objects carry their type names.
        var valueType = dictionary.GetType().IsGenericType ? dictionary.GetType().GetGenericArguments()[1] : typeof(object);
        writer.WriteStartObject();
        foreach (DictionaryEntry entry in dictionary)
        {
            // JSON keys must be text; the invariant culture keeps a key such as 1.5 the same on
            // every device.
            writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
            WriteValue(writer, valueType, entry.Value, context, depth + 1);
        }

        writer.WriteEndObject();
    }
}
