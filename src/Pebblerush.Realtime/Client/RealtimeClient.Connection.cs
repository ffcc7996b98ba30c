/*
 * Runs the link to the server from connect to drop. Connect starts the transport; Service, or
 * DispatchIncoming alone, then pulls its events: a connected event sends the authentication
 * request, a message goes to Handle, and a disconnected event ends in Drop. State decides what is
 * allowed at each point, and Drop returns it to Disconnected. Listeners run inside these calls, so
 * they may change the state while dispatch is still looping.
 */
using Pebblerush.Engine;
using Pebblerush.Realtime.Transport;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

/// <summary>The connection: connect and authenticate, the per-frame dispatch of what arrived, and dropping the link.</summary>
public sealed partial class RealtimeClient
{
    /// <summary>Connects with <see cref="Settings"/>, <see cref="AuthValues"/>, <see cref="GameVersion"/> and <see cref="NickName"/>; false when not possible now.</summary>
    public bool Connect()
    {
        if (OfflineMode)
        {
            Log.Warning("Realtime: connect ignored in offline mode");
            return false;
        }

        if (State != ClientState.Disconnected)
        {
            return false;
        }

        if (_transport is null)
        {
            Log.Error("Realtime: connect without a transport");
            Raise<IConnectionListener>(listener => listener.OnDisconnected(DisconnectCause.NoTransport));
            return false;
        }

        // The state leaves Disconnected before the transport starts, so a second Connect returns
        // false. Messages and clock readings of an earlier connection mean nothing to the new one
        // and are discarded.
        SetState(ClientState.Connecting);
        _outgoing.Clear();
        _clock = ClockSync.Unsynced;
        _transport.Connect(Settings.EffectiveAddress);
        return true;
    }

    /// <summary>Closes the connection (or leaves offline mode); the disconnected callback follows at once.</summary>
    public void Disconnect()
    {
        if (OfflineMode)
        {
            OfflineMode = false;
            return;
        }

        if (State == ClientState.Disconnected)
        {
            return;
        }

        // Drop is called here, not left to a transport event, because dispatch stops once the
        // state is Disconnected.
        _transport?.Disconnect();
        Drop(DisconnectCause.DisconnectByClient);
    }

    /// <summary>Handles every incoming message that has arrived, unless the queue is paused.</summary>
    public void DispatchIncoming()
    {
        if (_transport is null || OfflineMode || State == ClientState.Disconnected || !IsMessageQueueRunning)
        {
            return;
        }

        var now = LocalTime;
        ExpirePendingCalls();
        Traffic.NoteDispatchGap(now - _lastDispatchAt);
        _lastDispatchAt = now;
        // Both conditions are checked again for each event because a listener may pause the queue
        // or disconnect. If the second of three messages pauses it, the third is not fetched until
        // a later dispatch.
        while (IsMessageQueueRunning && State != ClientState.Disconnected)
        {
            var kind = Receive(out var value);
            if (kind == TransportEvent.None)
            {
                break;
            }

            switch (kind)
            {
                case TransportEvent.Connected:
                    OnTransportConnected();
                    break;
                case TransportEvent.Disconnected:
                    // For a disconnect, value holds the reason; for a message, it is the byte
                    // count in the receive buffer.
                    Drop(value switch
                    {
                        TransportDisconnectReason.ConnectFailed => DisconnectCause.ConnectFailed,
                        TransportDisconnectReason.Timeout => DisconnectCause.Timeout,
                        _ => DisconnectCause.DisconnectByServer,
                    });
                    break;
                default:
                    Traffic.CountIn(value);
                    Handle(_receiveBuffer.AsSpan(0, value));
                    break;
            }
        }
    }

    /// <summary>One frame of the client: dispatch, then timed sending.</summary>
    public void Service()
    {
        DispatchIncoming();
        SendOutgoing();
    }

    private void OnTransportConnected()
    {
        SetState(ClientState.Authenticating);
        var w = BeginMessage(reliable: true);
        w.WriteByte((byte)RequestCode.Authenticate);
        w.WriteString(Settings.AppId);
        w.WriteString(GameVersion);
        w.WriteString(Settings.FixedRegion);
        w.WriteString(NickName);
        w.WriteString(AuthValues?.UserId);
        w.WriteByte((byte)(AuthValues?.Kind ?? AuthenticationKind.None));
        var parameters = AuthValues?.Parameters ?? [];
        w.WriteVarUInt((uint)parameters.Count);
        foreach (var pair in parameters)
        {
            w.WriteString(pair.Key);
            w.WriteString(pair.Value);
        }

        EndMessage();
        // The answer to this request doubles as a clock sample: OnAuthResult passes this time to
        // OnPong as the send time, so the request goes out at once instead of waiting for the
        // timed send.
        _lastPingAt = LocalTime;
        SendAllOutgoingCommands();
    }

    /// <summary>Ends the connection locally: room and lobby are gone, views stay registered.</summary>
    private void Drop(DisconnectCause cause)
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }

        _outgoing.Clear();
        DropHeld();
        ClearRoom();
        CurrentLobby = null;
        // The state is set before the callback, so a listener can call Connect from
        // OnDisconnected. The cleanup comes earlier still, or it would wipe what the new
        // connection has queued.
        SetState(ClientState.Disconnected);
        Log.Info("Realtime: disconnected, " + cause);
        Raise<IConnectionListener>(listener => listener.OnDisconnected(cause));
    }
}
