using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>
/// The members of a type that the serializer writes, found once per type: public instance fields, public properties
/// with a public getter and setter, and fields or properties marked <see cref="SerializedAttribute"/>, base class
/// first, each class in declaration order. The engine's object-model bases contribute nothing: a component's place,
/// name and enabled flag are written by the object tree, not as fields.
/// </summary>
internal sealed class SerializedType
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, SerializedType> s_cache = new();

    private readonly Dictionary<string, SerializedMember> _byName = new(StringComparer.Ordinal);

    private SerializedType(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        for (var current = type; current is not null && !IsModelBase(current); current = current.BaseType)
        {
            chain.Add(current);
        }

        var members = new List<SerializedMember>();
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            Collect(chain[i], members);
        }

        Members = members;
        foreach (var member in members)
        {
            // A derived class that hides a base member by name wins.
            _byName[member.Name] = member;
        }
    }

    public Type Type { get; }

    public IReadOnlyList<SerializedMember> Members { get; }

    public static SerializedType For(Type type) => s_cache.GetOrAdd(type, static t => new SerializedType(t));

    public SerializedMember? Find(string name) => _byName.GetValueOrDefault(name);

    private static bool IsModelBase(Type type) =>
        type == typeof(object) || type == typeof(ValueType) || type == typeof(EngineObject) || type == typeof(Component)
        || type == typeof(Behaviour) || type == typeof(DataAsset);

    private static void Collect(Type type, List<SerializedMember> members)
    {
        var found = new List<(int Order, SerializedMember Member)>();
        foreach (var field in type.GetFields(DeclaredInstance))
        {
            if (IsWritten(field))
            {
                found.Add((field.MetadataToken, new SerializedMember(field)));
            }
        }

        foreach (var property in type.GetProperties(DeclaredInstance))
        {
            if (IsWritten(property))
            {
                found.Add((property.MetadataToken, new SerializedMember(property)));
            }
        }

        // Fields and properties each keep declaration order; fields come first within a class.
        found.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var (_, member) in found)
        {
            members.Add(member);
        }
    }

    private static bool IsWritten(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || IsSkippedType(field.FieldType) || field.IsDefined(typeof(CompilerGeneratedAttribute)))
        {
            return false;
        }

        if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(JsonIgnoreAttribute)))
        {
            return false;
        }

        return field.IsPublic || field.IsDefined(typeof(SerializedAttribute));
    }

    private static bool IsWritten(PropertyInfo property)
    {
        if (property.GetIndexParameters().Length > 0 || IsSkippedType(property.PropertyType) || property.IsDefined(typeof(JsonIgnoreAttribute)))
        {
            return false;
        }

        var getter = property.GetMethod;
        var setter = property.SetMethod;
        if (getter is null || setter is null || getter.IsStatic)
        {
            return false;
        }

        return (getter.IsPublic && setter.IsPublic) || property.IsDefined(typeof(SerializedAttribute));
    }

    private static bool IsSkippedType(Type type) =>
        typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike || type == typeof(Type) || type == typeof(IntPtr);
}
