using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pebblerush.Realtime;

/// <summary>
/// The methods marked <see cref="RemoteCallAttribute"/> of a component type, by name, resolved once per type.
/// A call picks the overload whose parameters accept the arguments (a trailing <see cref="MessageInfo"/>
/// parameter receives the message's sender and send time); unmarked methods are not in the table.
/// </summary>
internal sealed class RemoteCallTable
{
    private static readonly ConcurrentDictionary<Type, RemoteCallTable> s_tables = new();
    private readonly Dictionary<string, RemoteMethod[]> _methods;

    private RemoteCallTable(Type type)
    {
        var found = new Dictionary<string, List<RemoteMethod>>(StringComparer.Ordinal);
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<RemoteCallAttribute>() is null || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                if (!found.TryGetValue(method.Name, out var list))
                {
                    found[method.Name] = list = [];
                }

                // An override in a derived type hides the base declaration of the same signature.
                var definition = method.GetBaseDefinition();
                if (!list.Exists(known => known.Method.GetBaseDefinition() == definition))
                {
                    list.Add(new RemoteMethod(method));
                }
            }
        }

        _methods = [];
        foreach (var pair in found)
        {
            _methods[pair.Key] = [.. pair.Value];
        }
    }

    /// <summary>True when the type has no marked method.</summary>
    public bool IsEmpty => _methods.Count == 0;

    public static RemoteCallTable For(Type type) => s_tables.GetOrAdd(type, static t => new RemoteCallTable(t));

    /// <summary>The names of the marked methods.</summary>
    public Dictionary<string, RemoteMethod[]>.KeyCollection Names => _methods.Keys;

    /// <summary>The overload that accepts the arguments, or null; <paramref name="named"/> tells whether any method has the name.</summary>
    public RemoteMethod? Find(string name, object?[] arguments, out bool named)
    {
        named = _methods.TryGetValue(name, out var overloads);
        if (overloads is null)
        {
            return null;
        }

        foreach (var method in overloads)
        {
            if (method.Accepts(arguments))
            {
                return method;
            }
        }

        return null;
    }
}

/// <summary>One marked method with its parameter types.</summary>
internal sealed class RemoteMethod
{
    private readonly Parameter[] _parameters;
    private readonly CallInvoker? _invoker;
    private readonly bool _takesInfo;
    private readonly object?[] _values;
    private readonly object _infoBox = new MessageInfo();
    private int _busy;

    public RemoteMethod(MethodInfo method)
    {
        Method = method;
        var parameters = method.GetParameters();
        _takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(MessageInfo);
        _parameters = new Parameter[_takesInfo ? parameters.Length - 1 : parameters.Length];
        for (var i = 0; i < _parameters.Length; i++)
        {
            _parameters[i] = new Parameter(parameters[i].ParameterType);
        }

        _values = new object?[_parameters.Length + (_takesInfo ? 1 : 0)];
        _invoker = CallInvoker.For(method);
    }

    public MethodInfo Method { get; }

    public bool Accepts(object?[] arguments)
    {
        if (arguments.Length != _parameters.Length)
        {
            return false;
        }

        for (var i = 0; i < arguments.Length; i++)
        {
            if (!Fits(_parameters[i], arguments[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Calls the method on <paramref name="target"/>; arguments were checked by <see cref="Accepts"/>.</summary>
    public void Invoke(object target, object?[] arguments, MessageInfo info)
    {
        // The value array and the boxed message info, made with the table, are kept for every call; a nested call of
        // the same method gets its own.
        var reuse = Interlocked.CompareExchange(ref _busy, 1, 0) == 0;
        var values = reuse ? _values : new object?[_values.Length];
        for (var i = 0; i < _parameters.Length; i++)
        {
            ref readonly var parameter = ref _parameters[i];
            var argument = arguments[i];
            if (parameter.EnumUnderlying is not null && argument is not null && argument.GetType() != parameter.Type)
            {
                values[i] = Enum.ToObject(parameter.Type, argument);
            }
            else
            {
                // A value-type parameter is passed unboxed, an int array to an int-array parameter as it is (the handler
                // copies what it keeps); one taken as an object may be kept, so it gets a box or array the next call
                // will not write over.
                values[i] = parameter.Type.IsValueType || parameter.Type == typeof(int[]) ? argument : Wire.Boxes.Detached(argument);
            }
        }

        if (_takesInfo)
        {
            if (reuse)
            {
                Unsafe.Unbox<MessageInfo>(_infoBox) = info;
                values[^1] = _infoBox;
            }
            else
            {
                values[^1] = info;
            }
        }

        try
        {
            if (_invoker is null)
            {
                Method.Invoke(target, values);
            }
            else
            {
                _invoker.Invoke(target, values);
            }
        }
        catch (Exception exception) when (_invoker is not null)
        {
            // As a reflected call reports it: the method's own throw inside.
            throw new TargetInvocationException(exception);
        }
        finally
        {
            if (reuse)
            {
                Array.Clear(values);
                Volatile.Write(ref _busy, 0);
            }
        }
    }

    private static bool Fits(in Parameter parameter, object? argument)
    {
        if (argument is null)
        {
            return parameter.AcceptsNull;
        }

        var type = argument.GetType();
        if (parameter.Type.IsAssignableFrom(type))
        {
            return true;
        }

        // Enums travel as their underlying integer.
        return parameter.EnumUnderlying == type;
    }

    /// <summary>A parameter's type with what a call asks of it, found once.</summary>
    private readonly struct Parameter(Type type)
    {
        public Type Type { get; } = type;

        public bool AcceptsNull { get; } = !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;

        public Type? EnumUnderlying { get; } = type.IsEnum ? Enum.GetUnderlyingType(type) : null;
    }
}
