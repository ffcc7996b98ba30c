/*
 * Keeps two views of the fingers: the script's, updated as soon as Begin, Move or End is called
 * and used to reject impossible sequences, and the frame's, which changes only in BeginFrame. The
 * calls queue events; BeginFrame ages the existing touches, then applies the queue in order and
 * carries over what cannot be shown yet. Count and Get read the result until the next BeginFrame.
 */
using System.Globalization;
using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Turns scripted finger events into the touches of each frame. Events wait for the next frame start.
/// A touch shows its Began phase alone for a frame: the finger's later events (moves, lifting) wait for the
/// frame after, and so does a new touch of a finger whose previous touch ends this frame, so no phase
/// is ever hidden by a faster script.
/// </summary>
internal sealed class TouchTracker
{
    private enum EventKind
    {
        Begin,
        Move,
        End,
        Cancel,
    }

    private readonly record struct FingerEvent(EventKind Kind, int FingerId, Vector2 Position);

    /// <summary>
    /// Runs ahead of _touches: a finger is listed here from the Begin call, before any frame shows
    /// it.
    /// </summary>
    private readonly List<int> _fingersDown = [];
    private readonly List<Touch> _touches = [];
    private List<FingerEvent> _pending = [];
    private List<FingerEvent> _deferred = [];

    public int Count => _touches.Count;

    /// <summary>
    /// Indices shift when finished touches are removed, so follow a finger across frames by its
    /// FingerId.
    /// </summary>
    public Touch Get(int index) => _touches[index];

    public void Begin(int fingerId, Vector2 position)
    {
        if (_fingersDown.Contains(fingerId))
        {
            throw new InvalidOperationException("Finger " + fingerId.ToString(CultureInfo.InvariantCulture) + " is already down.");
        }

        _fingersDown.Add(fingerId);
        _pending.Add(new FingerEvent(EventKind.Begin, fingerId, position));
    }

    public void Move(int fingerId, Vector2 position)
    {
        RequireDown(fingerId);
        _pending.Add(new FingerEvent(EventKind.Move, fingerId, position));
    }

    public void End(int fingerId, bool canceled)
    {
        RequireDown(fingerId);
        _fingersDown.Remove(fingerId);
        // The position is unused: the final touch keeps its last position and any delta gathered
        // this frame.
        _pending.Add(new FingerEvent(canceled ? EventKind.Cancel : EventKind.End, fingerId, default));
    }

    public void BeginFrame()
    {
        _touches.RemoveAll(static touch => touch.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        // Must precede the events: turning Began into Stationary lets held-back events apply, and
        // zeroing Delta restarts the sum for this frame.
        for (var i = 0; i < _touches.Count; i++)
        {
            _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
        }

        foreach (var fingerEvent in _pending)
        {
            if (IsDeferred(fingerEvent.FingerId) || !TryApply(fingerEvent))
            {
                _deferred.Add(fingerEvent);
            }
        }

        (_pending, _deferred) = (_deferred, _pending);
        // After the swap this is the list just walked; the held-back events are now pending, ahead
        // of anything scripted later.
        _deferred.Clear();
    }

    /// <summary>
    /// Held fingers vanish without an Ended or Canceled touch and need a new Begin before Move or
    /// End.
    /// </summary>
    public void Reset()
    {
        _fingersDown.Clear();
        _touches.Clear();
        _pending.Clear();
        _deferred.Clear();
    }

    private bool TryApply(FingerEvent fingerEvent)
    {
        var index = IndexOf(fingerEvent.FingerId);
        if (fingerEvent.Kind == EventKind.Begin)
        {
            if (index >= 0)
            {
                return false;
            }

            _touches.Add(new Touch(fingerEvent.FingerId, TouchPhase.Began, fingerEvent.Position, Vector2.Zero));
            return true;
        }

        // The index is valid here: RequireDown guarantees an earlier Begin, and if that one was
        // deferred, IsDeferred holds this event back too.
        var touch = _touches[index];
        if (touch.Phase == TouchPhase.Began)
        {
            return false;
        }

        // Several moves in one frame add up: from x = 0, moves to 10 and then 25 give deltas 10
        // and 10 + 15 = 25.
        _touches[index] = fingerEvent.Kind switch
        {
            EventKind.Move => touch with
            {
                Phase = TouchPhase.Moved,
                Position = fingerEvent.Position,
                Delta = touch.Delta + (fingerEvent.Position - touch.Position),
            },
            EventKind.End => touch with { Phase = TouchPhase.Ended },
            _ => touch with { Phase = TouchPhase.Canceled },
        };
        return true;
    }

    /// <summary>
    /// Keeps each finger's events in order: once one is held back, its later ones queue behind it
    /// while other fingers proceed.
    /// </summary>
    private bool IsDeferred(int fingerId)
    {
        foreach (var fingerEvent in _deferred)
        {
            if (fingerEvent.FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private void RequireDown(int fingerId)
    {
        if (!_fingersDown.Contains(fingerId))
        {
            throw new InvalidOperationException("Finger " + fingerId.ToString(CultureInfo.InvariantCulture) + " is not down.");
        }
    }
}
