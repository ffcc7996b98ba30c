using System.Runtime.CompilerServices;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Messaging;

/// <summary>
/// The publish/subscribe bus through which the subsystems talk. A message goes to its class name, or to its
/// class name followed by a channel; it is delivered at once to the listeners registered for that address
/// when the send starts, in the order they registered, and dropped when there are none.
/// </summary>
/// <remarks>
/// A listener is its object and member function: registering the same pair twice for one address is
/// reported and ignored, removing an absent pair does nothing. Each address keeps its listeners in an
/// array that is replaced, never changed, when a listener comes or goes; a send walks the array it found,
/// so listeners added or removed during a delivery do not change that delivery, sends from inside a
/// delivery are delivered at once, and a send allocates nothing. An exception thrown by a listener goes
/// to the sender, and the later listeners of that send do not run. Main thread only.
/// The class names are kept by type: the runtime holds a type's name only weakly, so reading it anew after
/// a collection would allocate it again in the middle of a match.
/// </remarks>
public static class MessageBus
{
    private static readonly Dictionary<BusAddress, BusListeners> s_listeners = [];
    private static readonly Dictionary<Type, string> s_names = [];
    private static int s_totalListenerCount;

    /// <summary>Adds <paramref name="listener"/> for messages of class <typeparamref name="T"/> without a channel.</summary>
    public static void AddListener<T>(Action<T> listener)
        where T : BusMessage => Add(AddressOf<T>(string.Empty), listener);

    /// <summary>Adds <paramref name="listener"/> for messages of class <typeparamref name="T"/> on <paramref name="channel"/>.</summary>
    public static void AddListener<T>(string channel, Action<T> listener)
        where T : BusMessage => Add(AddressOf<T>(channel), listener);

    /// <summary>Removes <paramref name="listener"/> for class <typeparamref name="T"/> without a channel; nothing when absent.</summary>
    public static void RemoveListener<T>(Action<T> listener)
        where T : BusMessage => Remove(AddressOf<T>(string.Empty), listener);

    /// <summary>Removes <paramref name="listener"/> for class <typeparamref name="T"/> on <paramref name="channel"/>; nothing when absent.</summary>
    public static void RemoveListener<T>(string channel, Action<T> listener)
        where T : BusMessage => Remove(AddressOf<T>(channel), listener);

    /// <summary>Delivers <paramref name="message"/> to the listeners of its class name.</summary>
    public static void Send(BusMessage message) => Send(message, string.Empty);

    /// <summary>Delivers <paramref name="message"/> to the listeners of its class name followed by <paramref name="channel"/>.</summary>
    public static void Send(BusMessage message, string channel)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(channel);

        // A message's class never changes, so the same channel is the same address.
        var listeners = message.LastListeners;
        if (listeners is null || listeners.IsDropped || !string.Equals(listeners.Channel, channel, StringComparison.Ordinal))
        {
            if (!s_listeners.TryGetValue(new BusAddress(NameOf(message.GetType()), channel), out listeners))
            {
                return;
            }

            message.LastListeners = listeners;
        }

        var type = message.GetType();
        foreach (var listener in listeners.Current)
        {
            // A listener of the message's own class takes it as that class without the cast of its wrapper; a class of
            // the same name from elsewhere goes through the wrapper, whose cast refuses it as before.
            if (listener.MessageType == type)
            {
                Unsafe.As<Action<BusMessage>>(listener.Identity)(message);
            }
            else
            {
                listener.Deliver(message);
            }
        }
    }

    /// <summary>How many listeners class <typeparamref name="T"/> has on <paramref name="channel"/> ("" for none).</summary>
    public static int ListenerCount<T>(string channel = "")
        where T : BusMessage =>
        s_listeners.TryGetValue(AddressOf<T>(channel), out var listeners) ? listeners.Current.Length : 0;

    /// <summary>How many listeners are registered over every address; a leak check compares it with a baseline.</summary>
    public static int TotalListenerCount => s_totalListenerCount;

    /// <summary>Drops every listener; used between tests and by the client sandbox.</summary>
    public static void Reset()
    {
        foreach (var listeners in s_listeners.Values)
        {
            listeners.Drop();
        }

        s_listeners.Clear();
        s_names.Clear();
        s_totalListenerCount = 0;
    }

    private static BusAddress AddressOf<T>(string channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        return new BusAddress(NameOf(typeof(T)), channel);
    }

    private static string NameOf(Type type)
    {
        if (!s_names.TryGetValue(type, out var name))
        {
            s_names.Add(type, name = type.Name);
        }

        return name;
    }

    private static void Add<T>(BusAddress address, Action<T> listener)
        where T : BusMessage
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listener.HasSingleTarget)
        {
            throw new ArgumentException("A listener is one object and member function, not a combined delegate.", nameof(listener));
        }

        var listeners = s_listeners.GetValueOrDefault(address);
        var current = listeners?.Current ?? [];
        if (IndexOf(current, listener) >= 0)
        {
            Log.Error("Listener " + listener.Method.DeclaringType?.Name + "." + listener.Method.Name
                + " is already registered for \"" + address + "\"; ignored.");
            return;
        }

        var next = new Listener[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = new Listener(listener, typeof(T), message => listener((T)message));
        if (listeners is null)
        {
            s_listeners.Add(address, new BusListeners(address.Channel, next));
        }
        else
        {
            listeners.Current = next;
        }

        s_totalListenerCount++;
    }

    private static void Remove(BusAddress address, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!s_listeners.TryGetValue(address, out var listeners))
        {
            return;
        }

        var current = listeners.Current;
        var index = IndexOf(current, listener);
        if (index < 0)
        {
            return;
        }

        s_totalListenerCount--;
        if (current.Length == 1)
        {
            listeners.Drop();
            s_listeners.Remove(address);
            return;
        }

        var next = new Listener[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, next.Length - index);
        listeners.Current = next;
    }

    private static int IndexOf(Listener[] listeners, Delegate listener)
    {
        for (var i = 0; i < listeners.Length; i++)
        {
            // Delegate equality is target object plus method: the listener's identity.
            if (listeners[i].Identity.Equals(listener))
            {
                return i;
            }
        }

        return -1;
    }

    internal readonly record struct Listener(Delegate Identity, Type MessageType, Action<BusMessage> Deliver);
}
