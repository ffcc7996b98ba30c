namespace Pebblerush.Engine;

/// <summary>
/// What every <see cref="AuthoredEvent"/> shares: the listeners authored in the template (written with it) and the
/// listeners added at run time (never written). Raising calls the authored ones first, in their order, then the
/// run-time ones in the order they were added. Adding or removing a listener while the event is being raised
/// takes effect from the next raise. Raising allocates nothing once each authored listener was bound.
/// </summary>
/// <typeparam name="TRuntime">The run-time listener type.</typeparam>
/// <typeparam name="TBound">An authored method bound with its component as the first argument.</typeparam>
public abstract class AuthoredEventCore<TRuntime, TBound>
    where TRuntime : Delegate
    where TBound : Delegate
{
    private static readonly Type[] s_parameters = typeof(TBound).GetGenericArguments()[1..];

    private TRuntime[] _runtime = [];
    private TBound?[] _bound = [];
    private int _boundCount = -1;

    /// <summary>The listeners set in the template.</summary>
    public List<AuthoredListener> Listeners { get; set; } = [];

    /// <summary>Authored and run-time listeners together.</summary>
    public int ListenerCount => Listeners.Count + _runtime.Length;

    /// <summary>Adds a run-time listener; the same one added twice is called twice.</summary>
    public void AddListener(TRuntime listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime = [.. _runtime, listener];
    }

    /// <summary>Removes the last added copy of a run-time listener; an absent one does nothing.</summary>
    public void RemoveListener(TRuntime listener)
    {
        var index = Array.LastIndexOf(_runtime, listener);
        if (index < 0)
        {
            return;
        }

        var kept = new TRuntime[_runtime.Length - 1];
        Array.Copy(_runtime, kept, index);
        Array.Copy(_runtime, index + 1, kept, index, kept.Length - index);
        _runtime = kept;
    }

    /// <summary>
    /// Binds the authored listeners now, as the first raise would: an event first raised deep in a match (a thrown
    /// core's first hit) is prepared by its component when it is made, so that raise allocates nothing.
    /// </summary>
    public void Prepare()
    {
        if (_boundCount != Listeners.Count)
        {
            Bind();
        }
    }

    /// <summary>The run-time listeners as of now.</summary>
    protected TRuntime[] RuntimeListeners => _runtime;

    /// <summary>
    /// The method of authored listener <paramref name="index"/> bound to its component, or null when its component
    /// is gone or has no such method (logged once).
    /// </summary>
    protected TBound? Authored(int index, out Component target)
    {
        Prepare();

        target = Listeners[index].Target!;
        return target.IsAlive() ? _bound[index] : null;
    }

    private void Bind()
    {
        _boundCount = Listeners.Count;
        _bound = new TBound?[_boundCount];
        for (var i = 0; i < _boundCount; i++)
        {
            var listener = Listeners[i];
            if (listener.Target is null)
            {
                continue;
            }

            _bound[i] = AuthoredMethods.Find<TBound>(listener.Target.GetType(), listener.Method, s_parameters);
            if (_bound[i] is null)
            {
                Log.Error("Authored event: " + listener.Target.GetType().Name + " on '" + listener.Target.Name + "' has no method " + listener.Method
                    + "(" + string.Join(", ", s_parameters.Select(static type => type.Name)) + ")");
            }
        }
    }
}
