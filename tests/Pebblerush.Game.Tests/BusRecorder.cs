using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests;

/// <summary>Records the messages of one type sent on the bus.</summary>
internal static class BusRecorder
{
    /// <summary>Every message of type <typeparamref name="T"/> sent on the bus from now on.</summary>
    public static List<T> Record<T>()
        where T : BusMessage
    {
        var seen = new List<T>();
        MessageBus.AddListener<T>(seen.Add);
        return seen;
    }
}
