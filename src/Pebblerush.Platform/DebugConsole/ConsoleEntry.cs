using System.Globalization;
using System.Reflection;
using Pebblerush.Engine;

namespace Pebblerush.Platform.DebugConsole;

/// <summary>What an entry of the console is.</summary>
public enum ConsoleEntryKind
{
    /// <summary>A parameterless method, shown as a button.</summary>
    Action,
    /// <summary>A property, shown with its value; editable when it has a public setter.</summary>
    Value,
}

/// <summary>
/// One entry of the console: a property of the options object with its last read value, or an action.
/// The value is read when the entry is made, when the console is shown and when the options object reports
/// a change of the entry's member; writes go through the property's setter, clamped to the entry's range.
/// </summary>
public sealed class ConsoleEntry
{
    private readonly object _options;
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    internal ConsoleEntry(object options, MemberInfo member)
    {
        _options = options;
        MemberName = member.Name;
        DisplayName = member.GetCustomAttribute<ConsoleDisplayNameAttribute>()?.Name ?? member.Name;
        Category = member.GetCustomAttribute<ConsoleCategoryAttribute>()?.Name ?? "Default";
        Order = member.GetCustomAttribute<ConsoleOrderAttribute>()?.Order ?? 0;
        // Getters and methods share one metadata table, which the compiler fills in declaration order.
        DeclarationIndex = member is PropertyInfo { GetMethod: { } getter } ? getter.MetadataToken : member.MetadataToken;
        if (member is PropertyInfo property)
        {
            _property = property;
            Kind = ConsoleEntryKind.Value;
            ValueType = property.PropertyType;
            IsReadOnly = property.SetMethod is not { IsPublic: true };
            Step = property.GetCustomAttribute<ConsoleStepAttribute>()?.Step ?? 1;
            if (property.GetCustomAttribute<ConsoleRangeAttribute>() is { } range)
            {
                Min = range.Min;
                Max = range.Max;
            }

            Refresh();
        }
        else
        {
            _method = (MethodInfo)member;
            Kind = ConsoleEntryKind.Action;
            IsReadOnly = true;
        }
    }

    /// <summary>The property's or method's name.</summary>
    public string MemberName { get; }

    /// <summary>The name shown: the display-name attribute's text, else the member name.</summary>
    public string DisplayName { get; }

    /// <summary>The category the entry is listed in.</summary>
    public string Category { get; }

    /// <summary>The order key within the category.</summary>
    public int Order { get; }

    /// <summary>Action or value.</summary>
    public ConsoleEntryKind Kind { get; }

    /// <summary>The property's type; none for an action.</summary>
    public Type? ValueType { get; }

    /// <summary>True for actions and for properties without a public setter.</summary>
    public bool IsReadOnly { get; }

    /// <summary>The change of one up or down press of a number entry.</summary>
    public double Step { get; }

    /// <summary>The lower bound of a number entry, when it has a range.</summary>
    public double? Min { get; }

    /// <summary>The upper bound of a number entry, when it has a range.</summary>
    public double? Max { get; }

    /// <summary>The value read last; none for actions or when the getter failed.</summary>
    public object? Value { get; private set; }

    /// <summary>The value as the console shows it, in the invariant culture.</summary>
    public string ValueText => Value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : Value?.ToString() ?? string.Empty;

    /// <summary>How many times the value was read.</summary>
    public int RefreshCount { get; private set; }

    internal int DeclarationIndex { get; }

    internal bool IsNumber => ValueType is { } type && (type == typeof(int) || type == typeof(float) || type == typeof(double)
        || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(decimal));

    /// <summary>Reads the property again.</summary>
    public void Refresh()
    {
        if (_property is null)
        {
            return;
        }

        RefreshCount++;
        try
        {
            Value = _property.GetValue(_options);
        }
        catch (TargetInvocationException exception)
        {
            Value = null;
            Log.Exception(exception.InnerException ?? exception);
        }
    }

    /// <summary>Runs the action; a failing action is logged, as a button press would be.</summary>
    public void Invoke()
    {
        if (_method is null)
        {
            throw new InvalidOperationException(MemberName + " is a value, not an action.");
        }

        Call(() => _method.Invoke(_options, null));
    }

    /// <summary>Writes <paramref name="value"/> (converted to the property's type, numbers clamped to the range), then reads it back.</summary>
    public void SetValue(object value)
    {
        if (_property is null || IsReadOnly)
        {
            throw new InvalidOperationException(MemberName + " cannot be written.");
        }

        var converted = Convert(value);
        Call(() => _property.SetValue(_options, converted));
        Refresh();
    }

    /// <summary>Moves a number entry up by <see cref="Step"/>.</summary>
    public void Increase() => StepBy(Step);

    /// <summary>Moves a number entry down by <see cref="Step"/>.</summary>
    public void Decrease() => StepBy(-Step);

    private void StepBy(double change)
    {
        if (!IsNumber)
        {
            throw new InvalidOperationException(MemberName + " is not a number.");
        }

        SetValue(System.Convert.ToDouble(Value ?? 0, CultureInfo.InvariantCulture) + change);
    }

    private object? Convert(object value)
    {
        var type = ValueType!;
        if (type.IsEnum)
        {
            return value is string name ? Enum.Parse(type, name) : Enum.ToObject(type, value);
        }

        if (!IsNumber)
        {
            return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }

        var number = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
        if (Min is { } min && Max is { } max)
        {
            number = Math.Clamp(number, min, max);
        }

        // Whole-number entries take the nearest whole number rather than truncating a typed 2.9 to 2.
        if (type != typeof(float) && type != typeof(double) && type != typeof(decimal))
        {
            number = Math.Round(number, MidpointRounding.AwayFromZero);
        }

        return System.Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
    }

    private static void Call(Action call)
    {
        try
        {
            call();
        }
        catch (TargetInvocationException exception)
        {
            Log.Exception(exception.InnerException ?? exception);
        }
    }
}
