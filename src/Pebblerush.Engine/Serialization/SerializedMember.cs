/*
 * Wraps either a field or a property so that reflection reads and writes both alike; the
 * constructor used decides which one of the two handles is set.
 */
using System.Reflection;

namespace Pebblerush.Engine;

/// <summary>One field or property that the serializer writes and reads by name.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// A value of the wrong type raises ArgumentException and a throwing property setter
    /// TargetInvocationException; ValueReader.Assign catches both.
    /// </summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
