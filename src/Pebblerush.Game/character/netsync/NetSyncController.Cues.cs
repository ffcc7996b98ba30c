using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The command-cue queue: received commands replayed in arrival order at the start of a physics step.</summary>
public partial class NetSyncController
{
    /// <summary>Stamps the cue with the message's send time and the clock now, and queues it.</summary>
    public void Remote_Add_ConductCue(ConductCue conductCue, MessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(conductCue);
        conductCue.SendTimestamp = SentTimeOf(info);
        conductCue.ReceiveTimestamp = NetworkTime;
        _conductCue_Queue.Enqueue(conductCue);
    }

    /// <summary>Queues a pooled cue that calls <paramref name="handler"/>.</summary>
    public void Remote_Add_ActionConductCue(Action handler, MessageInfo info)
    {
        var cue = ObjectPool<ActionConductCue>.GetObject();
        cue.Handler = handler;
        Remote_Add_ConductCue(cue, info);
    }

    /// <summary>
    /// Replays the due cues. An immediate cue is due at the first step after receipt; a delayed one once a
    /// serialisation interval has passed since its receipt. A delayed head that is not yet due holds back every
    /// cue behind it, so the replay order is always the arrival order.
    /// </summary>
    public void FixedUpdate_ProcessConductCue()
    {
        if (_conductCue_Queue.Count == 0)
        {
            return;
        }

        // The clock stands still within a step: one reading serves every cue of the pass.
        var now = NetworkTime;
        var t = TargetTimeAt(now);
        while (_conductCue_Queue.TryPeek(out var head))
        {
            if (head.ReceiveTimestamp > t)
            {
                return;
            }

            if (head.IsImmediately)
            {
                if (head.IsSetPosAndRot)
                {
                    Tr.SetPositionAndRotation(head.Pos, head.Rot);
                }

                if (head.ExtrapolationFlag != MovementSyncExtrapolationFlag.None || _extrapolationFlag != MovementSyncExtrapolationFlag.None)
                {
                    _extrapolationFlag = head.ExtrapolationFlag;
                }
            }
            else
            {
                if (!(head.ReceiveTimestamp < now - (_serializationDelay * _conductSerializationLossBufferDelayCount)))
                {
                    return;
                }

                if (head.IsSetPosAndRot)
                {
                    Tr.SetPositionAndRotation(head.Pos, head.Rot);
                }

                _extrapolationFlag = MovementSyncExtrapolationFlag.None;
            }

            _conductCue_Queue.Dequeue();
            head.Conduct();
        }
    }

    /// <summary>A cue that runs a handler without arguments (the sub-states' stop calls).</summary>
    public sealed class ActionConductCue : ConductCue
    {
        public Action? Handler;

        public override void Reset()
        {
            base.Reset();
            Handler = null;
        }

        public override void Conduct()
        {
            base.Conduct();
            var handler = Handler;
            ObjectPool<ActionConductCue>.ReturnObject(this);
            handler?.Invoke();
        }
    }
}
