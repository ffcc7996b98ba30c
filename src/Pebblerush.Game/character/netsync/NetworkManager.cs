using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Flushes the realtime client's queued commands at the end of every frame in which an urgent call was sent, so
/// any number of such calls in one frame cost one flush.
/// </summary>
public sealed class NetworkManager : Behaviour
{
    public static NetworkManager? _Instance;

    private bool _isSendAllInLateUpdate;

    // Clients asked to flush this frame; one entry per client (tests run several clients in one engine).
    private readonly List<RealtimeClient> _clientsToFlush = new(4);

    /// <summary>Flushes done so far; read by tests.</summary>
    public int FlushCount { get; private set; }

    public static NetworkManager Instance
    {
        get
        {
            if (!_Instance.IsAlive())
            {
                var holder = new SceneObject("NetworkManager");
                _Instance = holder.AddComponent<NetworkManager>();
                Scenes.KeepAcrossLoads(holder);
            }

            return _Instance;
        }
    }

    public void SendAllInLateUpdate() => SendAllInLateUpdate(RealtimeNetwork.Client);

    /// <summary>Asks for one flush of <paramref name="client"/> after this frame's updates.</summary>
    public void SendAllInLateUpdate(RealtimeClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        _isSendAllInLateUpdate = true;
        if (!_clientsToFlush.ContainsReference(client))
        {
            _clientsToFlush.Add(client);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_isSendAllInLateUpdate)
        {
            return;
        }

        _isSendAllInLateUpdate = false;
        for (var i = 0; i < _clientsToFlush.Count; i++)
        {
            _clientsToFlush[i].SendAllOutgoingCommands();
            FlushCount++;
        }

        _clientsToFlush.Clear();
    }
}

/// <summary>The send-now form of a remote call.</summary>
public static class NetworkViewExtensions
{
    /// <summary>Sends the call like <see cref="NetworkView.Call(string, CallTarget, object[])"/>, then asks for a flush at the end of the frame.</summary>
    public static void RPC_Now(this NetworkView view, string methodName, CallTarget target, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Call(methodName, target, parameters);
        NetworkManager.Instance.SendAllInLateUpdate(view.Client);
    }

    /// <summary>The send-now form with one argument of its own type, sent without boxing it.</summary>
    public static void RPC_Now<T1>(this NetworkView view, string methodName, CallTarget target, T1 a)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Call(methodName, target, a);
        NetworkManager.Instance.SendAllInLateUpdate(view.Client);
    }

    /// <summary>The send-now form with two arguments of their own types.</summary>
    public static void RPC_Now<T1, T2>(this NetworkView view, string methodName, CallTarget target, T1 a, T2 b)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Call(methodName, target, a, b);
        NetworkManager.Instance.SendAllInLateUpdate(view.Client);
    }

    /// <summary>The send-now form with three arguments of their own types.</summary>
    public static void RPC_Now<T1, T2, T3>(this NetworkView view, string methodName, CallTarget target, T1 a, T2 b, T3 c)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Call(methodName, target, a, b, c);
        NetworkManager.Instance.SendAllInLateUpdate(view.Client);
    }

    /// <summary>The send-now form with four arguments of their own types.</summary>
    public static void RPC_Now<T1, T2, T3, T4>(this NetworkView view, string methodName, CallTarget target, T1 a, T2 b, T3 c, T4 d)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Call(methodName, target, a, b, c, d);
        NetworkManager.Instance.SendAllInLateUpdate(view.Client);
    }
}
