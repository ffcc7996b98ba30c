using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pebblerush.Realtime;

/// <summary>
/// Calls one marked method through a typed delegate made when its type's table is built. A reflected call makes
/// its own invoker during its first calls, several kilobytes each time, and a client meets a method's first calls
/// in the middle of a match: the first time a copy receives each call. The delegate takes the checked arguments
/// from the value array as they are, unboxing value types, so a call allocates nothing.
/// </summary>
internal abstract class CallInvoker
{
    /// <summary>The most parameters (the message info included) a typed delegate is made for; longer methods are reflected.</summary>
    public const int MaxParameters = 8;

    private static readonly Type[] s_forms =
    [
        typeof(Invoker0<>), typeof(Invoker1<,>), typeof(Invoker2<,,>), typeof(Invoker3<,,,>), typeof(Invoker4<,,,,>),
        typeof(Invoker5<,,,,,>), typeof(Invoker6<,,,,,,>), typeof(Invoker7<,,,,,,,>), typeof(Invoker8<,,,,,,,,>),
    ];

    /// <summary>Calls the method on <paramref name="target"/> with one value per parameter; a throw comes out as it is.</summary>
    public abstract void Invoke(object target, object?[] values);

    /// <summary>The typed invoker of an instance method returning nothing, or null where the method has no such form.</summary>
    public static CallInvoker? For(MethodInfo method)
    {
        ArgumentNullException.ThrowIfNull(method);
        var parameters = method.GetParameters();
        if (method.IsStatic || method.ReturnType != typeof(void) || method.DeclaringType is not { IsValueType: false, ContainsGenericParameters: false } declaring
            || parameters.Length > MaxParameters || Array.Exists(parameters, static p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
        {
            return null;
        }

        var types = new Type[parameters.Length + 1];
        types[0] = declaring;
        for (var i = 0; i < parameters.Length; i++)
        {
            types[i + 1] = parameters[i].ParameterType;
        }

        try
        {
            var form = s_forms[parameters.Length].MakeGenericType(types);
            var invoker = (CallInvoker)Activator.CreateInstance(form, method)!;

            // Compiled now: the first call of a new form would otherwise allocate as the form's code is made.
            RuntimeHelpers.PrepareMethod(form.GetMethod(nameof(Invoke))!.MethodHandle);
            return invoker;
        }
        catch (TargetInvocationException exception) when (exception.InnerException is ArgumentException)
        {
            // A method no delegate can bind to is reflected instead.
            return null;
        }
    }

    private sealed class Invoker0<TTarget>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget> _call = method.CreateDelegate<Action<TTarget>>();

        public override void Invoke(object target, object?[] values) => _call((TTarget)target);
    }

    private sealed class Invoker1<TTarget, T1>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1> _call = method.CreateDelegate<Action<TTarget, T1>>();

        public override void Invoke(object target, object?[] values) => _call((TTarget)target, (T1)values[0]!);
    }

    private sealed class Invoker2<TTarget, T1, T2>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1, T2> _call = method.CreateDelegate<Action<TTarget, T1, T2>>();

        public override void Invoke(object target, object?[] values) => _call((TTarget)target, (T1)values[0]!, (T2)values[1]!);
    }

    private sealed class Invoker3<TTarget, T1, T2, T3>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1, T2, T3> _call = method.CreateDelegate<Action<TTarget, T1, T2, T3>>();

        public override void Invoke(object target, object?[] values) => _call((TTarget)target, (T1)values[0]!, (T2)values[1]!, (T3)values[2]!);
    }

    private sealed class Invoker4<TTarget, T1, T2, T3, T4>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1, T2, T3, T4> _call = method.CreateDelegate<Action<TTarget, T1, T2, T3, T4>>();

        public override void Invoke(object target, object?[] values) =>
            _call((TTarget)target, (T1)values[0]!, (T2)values[1]!, (T3)values[2]!, (T4)values[3]!);
    }

    private sealed class Invoker5<TTarget, T1, T2, T3, T4, T5>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1, T2, T3, T4, T5> _call = method.CreateDelegate<Action<TTarget, T1, T2, T3, T4, T5>>();

        public override void Invoke(object target, object?[] values) =>
            _call((TTarget)target, (T1)values[0]!, (T2)values[1]!, (T3)values[2]!, (T4)values[3]!, (T5)values[4]!);
    }

    private sealed class Invoker6<TTarget, T1, T2, T3, T4, T5, T6>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1, T2, T3, T4, T5, T6> _call = method.CreateDelegate<Action<TTarget, T1, T2, T3, T4, T5, T6>>();

        public override void Invoke(object target, object?[] values) =>
            _call((TTarget)target, (T1)values[0]!, (T2)values[1]!, (T3)values[2]!, (T4)values[3]!, (T5)values[4]!, (T6)values[5]!);
    }

    private sealed class Invoker7<TTarget, T1, T2, T3, T4, T5, T6, T7>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1, T2, T3, T4, T5, T6, T7> _call = method.CreateDelegate<Action<TTarget, T1, T2, T3, T4, T5, T6, T7>>();

        public override void Invoke(object target, object?[] values) =>
            _call((TTarget)target, (T1)values[0]!, (T2)values[1]!, (T3)values[2]!, (T4)values[3]!, (T5)values[4]!, (T6)values[5]!, (T7)values[6]!);
    }

    private sealed class Invoker8<TTarget, T1, T2, T3, T4, T5, T6, T7, T8>(MethodInfo method) : CallInvoker
    {
        private readonly Action<TTarget, T1, T2, T3, T4, T5, T6, T7, T8> _call = method.CreateDelegate<Action<TTarget, T1, T2, T3, T4, T5, T6, T7, T8>>();

        public override void Invoke(object target, object?[] values) =>
            _call((TTarget)target, (T1)values[0]!, (T2)values[1]!, (T3)values[2]!, (T4)values[3]!, (T5)values[4]!, (T6)values[5]!, (T7)values[6]!, (T8)values[7]!);
    }
}
