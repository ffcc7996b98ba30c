namespace Pebblerush.Engine;

/// <summary>An event without arguments whose listeners may be set in a template (see <see cref="AuthoredEventCore{TRuntime, TBound}"/>).</summary>
public class AuthoredEvent : AuthoredEventCore<Action, Action<Component>>
{
    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        for (var i = 0; i < Listeners.Count; i++)
        {
            Authored(i, out var target)?.Invoke(target);
        }

        foreach (var listener in RuntimeListeners)
        {
            listener();
        }
    }
}

/// <summary>An event of one argument whose listeners may be set in a template.</summary>
public class AuthoredEvent<T1> : AuthoredEventCore<Action<T1>, Action<Component, T1>>
{
    /// <summary>Calls every listener with the value.</summary>
    public void Invoke(T1 arg1)
    {
        for (var i = 0; i < Listeners.Count; i++)
        {
            Authored(i, out var target)?.Invoke(target, arg1);
        }

        foreach (var listener in RuntimeListeners)
        {
            listener(arg1);
        }
    }
}

/// <summary>An event of two arguments whose listeners may be set in a template.</summary>
public class AuthoredEvent<T1, T2> : AuthoredEventCore<Action<T1, T2>, Action<Component, T1, T2>>
{
    /// <summary>Calls every listener with the values.</summary>
    public void Invoke(T1 arg1, T2 arg2)
    {
        for (var i = 0; i < Listeners.Count; i++)
        {
            Authored(i, out var target)?.Invoke(target, arg1, arg2);
        }

        foreach (var listener in RuntimeListeners)
        {
            listener(arg1, arg2);
        }
    }
}

/// <summary>An event of three arguments whose listeners may be set in a template.</summary>
public class AuthoredEvent<T1, T2, T3> : AuthoredEventCore<Action<T1, T2, T3>, Action<Component, T1, T2, T3>>
{
    /// <summary>Calls every listener with the values.</summary>
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        for (var i = 0; i < Listeners.Count; i++)
        {
            Authored(i, out var target)?.Invoke(target, arg1, arg2, arg3);
        }

        foreach (var listener in RuntimeListeners)
        {
            listener(arg1, arg2, arg3);
        }
    }
}
