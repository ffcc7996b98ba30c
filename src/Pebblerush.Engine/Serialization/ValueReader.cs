/*
 * Fills an object's members from JSON by recursion: ReadMembers matches property names to
 * SerializedType members, TryRead converts each value through TryReadCore, and TryReadObject
 * creates nested objects and calls ReadMembers again. TryRead is the boundary where the usual
 * conversion exceptions turn into false, so the private readers may throw them. False makes
 * ReadMembers warn and keep the member's value, while true with null stores null. The same context
 * travels through the whole recursion, and its Locals and Shared must be filled beforehand, since
 * references are resolved as they are met.
 */
using System.Numerics;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// Reads what <see cref="ValueWriter"/> wrote back into fields. Data never crashes the reader: a member the type
/// lacks, a value of the wrong shape, an unknown enum member, type or reference is reported as a warning and
/// skipped, so the member keeps the value its class gives it.
/// </summary>
internal static partial class ValueReader
{
    /// <summary>Reads every property of <paramref name="json"/> (an object) into the member of the same name.</summary>
    public static void ReadMembers(JsonElement json, object target, ReadContext context)
    {
        // The runtime type is used, not a declared one, so members of a derived class are found
        // too.
        var type = SerializedType.For(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name.StartsWith('$'))
            {
                continue;
            }

            // Names match ordinally, so 'Speed' does not fill a member called 'speed'.
            var member = type.Find(property.Name);
            if (member is null)
            {
                context.Warn(TypeNames.Of(target.GetType()) + " has no field '" + property.Name + "'; skipped.");
                continue;
            }

            if (TryRead(property.Value, member.Type, context, out var value))
            {
                Assign(member, target, value, context);
            }
            else
            {
                context.Warn("field '" + property.Name + "' of " + TypeNames.Of(target.GetType()) + " can't be read as " + member.Type.Name + "; skipped.");
            }
        }
    }

    /// <summary>Reads one value of the declared type; false when the JSON does not fit it.</summary>
    public static bool TryRead(JsonElement json, Type declared, ReadContext context, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and nullable value types: it reads as null for string or
            // int?, but fails for int.
            return !declared.IsValueType || Nullable.GetUnderlyingType(declared) is not null;
        }

        // The readers below handle only the plain type; a boxed int can be stored in an int?
        // member as it is.
        declared = Nullable.GetUnderlyingType(declared) ?? declared;
        try
        {
            return TryReadCore(json, declared, context, out value);
        }
        catch (Exception exception) when (exception is FormatException or InvalidOperationException or OverflowException or ArgumentException or KeyNotFoundException)
        {
            // Covers JSON of the wrong kind (InvalidOperationException), numbers out of range
            // (FormatException) and absent properties (KeyNotFoundException); exceptions of types
            // not listed pass through.
            return false;
        }
    }

    /// <summary>
    /// Reflection wraps what a property setter throws in TargetInvocationException, so the warning
    /// prefers the inner message, which names the real cause.
    /// </summary>
    private static void Assign(SerializedMember member, object target, object? value, ReadContext context)
    {
        try
        {
            member.SetValue(target, value);
        }
        catch (Exception exception) when (exception is ArgumentException or System.Reflection.TargetInvocationException)
        {
            // A property whose setter refuses the value; the rest of the object still loads.
            context.Warn("field '" + member.Name + "' of " + TypeNames.Of(target.GetType()) + " refused its value (" + (exception.InnerException ?? exception).Message + "); skipped.");
        }
    }

    /// <summary>
    /// The order of the tests matters: reference objects are recognised before collections and
    /// plain objects, so that a list member can also hold a shared or asset reference and no
    /// reference is mistaken for an object's fields.
    /// </summary>
    private static bool TryReadCore(JsonElement json, Type declared, ReadContext context, out object? value)
    {
        value = null;
        if (declared == typeof(string))
        {
            value = json.GetString();
            return true;
        }

        if (declared.IsEnum)
        {
            return TryReadEnum(json, declared, context, out value);
        }

        if (declared.IsPrimitive || declared == typeof(decimal))
        {
            value = ReadPrimitive(json, declared);
            return true;
        }

        if (declared == typeof(Vector2) || declared == typeof(Vector3) || declared == typeof(Vector4) || declared == typeof(Quaternion))
        {
            value = ReadVector(json, declared);
            return true;
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty(JsonNames.LocalReference, out _))
            {
                return TryReadLocalReference(json, declared, context, out value);
            }

            if (json.TryGetProperty(JsonNames.Asset, out _) || json.TryGetProperty(JsonNames.Resource, out _))
            {
                return TryReadAssetReference(json, declared, context, out value);
            }

            // Without context.Shared the object falls through to the readers below. Index 0 is the
            // first shared object, and the listed instance itself is returned, not a copy.
            if (json.TryGetProperty(JsonNames.Shared, out var shared) && context.Shared is { } sharedObjects)
            {
                value = sharedObjects[shared.GetInt32()];
                return declared.IsInstanceOfType(value);
            }
        }

        if (typeof(SceneObject).IsAssignableFrom(declared) || typeof(Component).IsAssignableFrom(declared))
        {
            // Scene objects and components are only ever written as references.
            return false;
        }

        if (ValueWriter.IsCollection(declared))
        {
            return TryReadList(json, declared, context, out value);
        }

        if (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return TryReadDictionary(json, declared, context, out value);
        }

        return TryReadObject(json, declared, context, out value);
    }

    /// <summary>
    /// The getters throw when the token has the wrong kind or the number does not fit: 300 for a
    /// byte raises FormatException, which TryRead turns into false.
    /// </summary>
    private static object ReadPrimitive(JsonElement json, Type type)
    {
        if (type == typeof(bool))
        {
            return json.GetBoolean();
        }

        if (type == typeof(char))
        {
            var text = json.GetString() ?? string.Empty;
            return text.Length == 1 ? text[0] : throw new FormatException("Not a single character.");
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => json.GetInt32(),
            TypeCode.Single => json.GetSingle(),
            TypeCode.Double => json.GetDouble(),
            TypeCode.Int64 => json.GetInt64(),
            TypeCode.Byte => json.GetByte(),
            TypeCode.SByte => json.GetSByte(),
            TypeCode.Int16 => json.GetInt16(),
            TypeCode.UInt16 => json.GetUInt16(),
            TypeCode.UInt32 => json.GetUInt32(),
            TypeCode.UInt64 => json.GetUInt64(),
            TypeCode.Decimal => json.GetDecimal(),
            _ => throw new FormatException("Unsupported primitive."),
        };
    }

    private static object ReadVector(JsonElement json, Type type)
    {
        Span<float> numbers = stackalloc float[4];
        var count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // The exact length keeps the writes inside the four-slot buffer and refuses partial data:
        // [1, 2] for a Vector3 has 2 numbers, not 3, and throws. A value that is no array throws
        // here too.
        if (json.GetArrayLength() != count)
        {
            throw new FormatException("Wrong number of components.");
        }

        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            numbers[i++] = item.GetSingle();
        }

        return count switch
        {
            2 => new Vector2(numbers[0], numbers[1]),
            3 => new Vector3(numbers[0], numbers[1], numbers[2]),
            _ when type == typeof(Vector4) => new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]),
            _ => new Quaternion(numbers[0], numbers[1], numbers[2], numbers[3]),
        };
    }

    private static bool TryReadEnum(JsonElement json, Type type, ReadContext context, out object? value)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // Enum.ToObject does not check that a member with this number exists, so undefined
            // numbers are kept.
            value = Enum.ToObject(type, json.GetInt64());
            return true;
        }

        var text = json.GetString();
        if (text is not null && Enum.TryParse(type, text, ignoreCase: false, out value))
        {
            return true;
        }

        context.Warn("'" + text + "' is no member of " + type.Name + ".");
        value = null;
        return false;
    }

    private static bool TryReadObject(JsonElement json, Type declared, ReadContext context, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var type = declared;
        if (json.TryGetProperty(JsonNames.Type, out var typeName))
        {
            var named = TypeNames.Find(typeName.GetString() ?? string.Empty);
            if (named is null || !declared.IsAssignableFrom(named))
            {
                context.Warn("unknown or unfitting type '" + typeName.GetString() + "'; skipped.");
                // True with null: the problem has been reported, so the caller stores null and
                // adds no second warning.
                return true;
            }

            type = named;
        }

        if (!Instances.CanCreate(type))
        {
            context.Warn(type.Name + " can't be created (no public parameterless constructor); skipped.");
            return true;
        }

        // A struct is boxed here and its members are set inside that box, so the same object must
        // be filled and returned; unboxing it before ReadMembers would lose the values.
        value = Instances.Create(type);
        ReadMembers(json, value, context);
        return true;
    }
}
