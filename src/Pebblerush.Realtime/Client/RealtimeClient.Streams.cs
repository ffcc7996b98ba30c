using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

public sealed partial class RealtimeClient
{
    /// <summary>A view's stream update that does not decode.</summary>
    public static readonly RefusalCause MalformedStreamUpdate = new("malformed stream update");

    private readonly SerializationStream _stream = new();
    private readonly PacketWriter _reliableBatch = new(1024);
    private readonly PacketWriter _unreliableBatch = new(1024);
    private RateClock _serializationClock;
    private int _lastStreamStamp;
    private bool _streamStamped;

    /// <summary>
    /// Once per serialisation interval: every owned, observed view writes its stream; views that wrote nothing
    /// send nothing. Reliable and unreliable views go in one batch each, stamped with the send time, which this
    /// client keeps strictly increasing, so a receiver drops updates older than the last one it applied without a
    /// sequence number of its own on the wire (the stream is the bulk of a match's traffic).
    /// </summary>
    private void RunSerializationTick(long now)
    {
        if (!_serializationClock.IsDue(now, SerializationRate))
        {
            return;
        }

        _reliableBatch.Clear();
        _unreliableBatch.Clear();
        var reliableCount = 0;
        var unreliableCount = 0;
        foreach (var view in _views.Owned(this))
        {
            if (view.Synchronization == ViewSynchronization.Off || view.ObservedComponents.Count == 0 || !view.IsAlive() || !view.SceneObject.ActiveInHierarchy || !view.IsMine)
            {
                continue;
            }

            _stream.BeginWrite();
            var info = new MessageInfo(LocalPlayer, LocalPlayer.ActorNumber, ServerTimestamp, view);
            foreach (var component in view.ObservedComponents)
            {
                if (component is IStreamObserver observer && component.IsAlive())
                {
                    observer.OnStreamTick(_stream, info);
                }
            }

            if (_stream.Count == 0)
            {
                continue;
            }

            var batch = view.Synchronization == ViewSynchronization.Reliable ? _reliableBatch : _unreliableBatch;
            AppendStream(batch, view.ViewId);
            if (batch == _reliableBatch)
            {
                reliableCount++;
            }
            else
            {
                unreliableCount++;
            }
        }

        SendStreamBatch(_reliableBatch, reliableCount, reliable: true);
        SendStreamBatch(_unreliableBatch, unreliableCount, reliable: false);
    }

    private void AppendStream(PacketWriter batch, int viewId)
    {
        batch.WriteVarUInt((uint)viewId);
        batch.WriteVarUInt((uint)_stream.Written.Length);
        batch.WriteBytes(_stream.Written);
    }

    private void SendStreamBatch(PacketWriter batch, int count, bool reliable)
    {
        if (count == 0)
        {
            return;
        }

        var w = BeginRoute(RouteKind.Stream, RouteTarget.Others, 0, reliable);
        w.WriteInt32(NextStreamStamp());
        w.WriteVarUInt((uint)count);
        w.WriteBytes(batch.WrittenSpan);
        EndMessage();
    }

    /// <summary>The server time, moved past the last stamp when the clock has not advanced (or was corrected back) since.</summary>
    private int NextStreamStamp()
    {
        var stamp = ServerTimestamp;
        if (_streamStamped && unchecked(stamp - _lastStreamStamp) <= 0)
        {
            stamp = unchecked(_lastStreamStamp + 1);
        }

        _lastStreamStamp = stamp;
        _streamStamped = true;
        return stamp;
    }

    private void OnStreamReceived(ref PacketReader reader, int sender)
    {
        var sentAt = reader.ReadInt32();
        var count = reader.ReadCount(2);
        var player = CurrentRoom?.GetPlayer(sender);
        for (var i = 0; i < count; i++)
        {
            var viewId = (int)reader.ReadVarUInt();
            var data = reader.ReadSpan((int)reader.ReadCount(1));
            if (FindView(viewId) is not { } view)
            {
                if (ViewlessReceiver is { } receiver)
                {
                    ReadViewless(receiver, viewId, data, new MessageInfo(player, sender, sentAt, null));
                }

                continue;
            }

            // Only the owner's updates count, and only newer ones than the last applied from that owner.
            var owner = view.OwnerActorNumber == 0 ? CurrentRoom?.MasterClientId ?? 0 : view.OwnerActorNumber;
            if (owner != sender || view.IsMine)
            {
                continue;
            }

            // The wrapping server clock is compared by 32-bit difference.
            if (view.LastStreamSender == sender && unchecked(sentAt - view.LastStreamSentAt) <= 0)
            {
                continue;
            }

            view.LastStreamSender = sender;
            view.LastStreamSentAt = sentAt;
            var info = new MessageInfo(player, sender, sentAt, view);
            try
            {
                // Observers read in turn from one stream, as they wrote into one.
                _stream.BeginRead(data);
                foreach (var component in view.ObservedComponents)
                {
                    if (component is IStreamObserver observer && component.IsAlive())
                    {
                        observer.OnStreamTick(_stream, info);
                    }
                }
            }
            catch (WireFormatException exception)
            {
                LogDroppedStream(viewId, exception);
            }
        }
    }

    // A peer can send malformed updates every tick: counted, and logged only at the 1st, 10th, 100th ...
    private void LogDroppedStream(int viewId, WireFormatException exception)
    {
        if (Refusals.Note(MalformedStreamUpdate, out var count))
        {
            Log.Warning("Realtime: stream update of view " + viewId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " dropped: " + exception.Message
                + " (" + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " so far)");
        }
    }
}
