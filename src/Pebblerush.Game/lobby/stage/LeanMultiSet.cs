using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Touch;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The lobby's multi-finger drag relay: the screens that turn a displayed character or slide cards attach a
/// listener record (their selectable and a delta callback), and every frame the fingers selecting each record's
/// selectable hand it their combined movement.
/// </summary>
/// <remarks>
/// A frame's pass over the records stops at the first dead record (which it removes) and at the first record whose
/// fingers did not move, so the records after it wait for the next frame.
/// </remarks>
public sealed class LeanMultiSet : Behaviour
{
    /// <summary>The units a delta is handed over in.</summary>
    public enum CoordinateType
    {
        /// <summary>Screen pixels.</summary>
        Screen = 0,

        /// <summary>Pixels times the touch library's scaling factor.</summary>
        Scaled = 1,
    }

    public bool IgnoreStartedOverGui = true;
    public bool IgnoreIsOverGui;
    public int RequiredFingerCount;
    public CoordinateType DeltaCoordinates;

    public List<ListenerStruct> Listeners = [];

    private bool m_listening;

    /// <summary>Raised with the fingers' screen centre before a record gets its delta.</summary>
    public UiEvent<Vector2> OnSetCenter { get; } = new();

    protected override void OnCreate()
    {
        MessageBus.AddListener<Attach_LeanTouchMsg>(Attach_LeanTouch);
        MessageBus.AddListener<Remove_LeanTouchMsg>(Remove_LeanTouch);
        m_listening = true;
    }

    protected override void OnDestroyed()
    {
        if (!m_listening)
        {
            return;
        }

        MessageBus.RemoveListener<Attach_LeanTouchMsg>(Attach_LeanTouch);
        MessageBus.RemoveListener<Remove_LeanTouchMsg>(Remove_LeanTouch);
        m_listening = false;
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < Listeners.Count; i++)
        {
            var listener = Listeners[i];
            if (listener is null || !listener.m_LeanSelectable.IsAlive() || listener.m_OnSetDelta is null)
            {
                Listeners.RemoveAt(i);
                return;
            }

            var fingers = Fingers.GetFingers(IgnoreStartedOverGui, IgnoreIsOverGui, RequiredFingerCount, listener.m_LeanSelectable);
            if (fingers.Count == 0)
            {
                continue;
            }

            var delta = Fingers.GetScreenDelta(fingers);
            if (delta.LengthSquared() == 0f)
            {
                return;
            }

            if (DeltaCoordinates == CoordinateType.Scaled)
            {
                delta *= Fingers.ScalingFactor;
            }

            OnSetCenter.Invoke(Fingers.GetScreenCenter(fingers));
            listener.m_OnSetDelta(delta);
        }
    }

    private void Attach_LeanTouch(Attach_LeanTouchMsg msg)
    {
        if (!Listeners.Contains(msg.listenerStruct))
        {
            Listeners.Add(msg.listenerStruct);
        }
    }

    private void Remove_LeanTouch(Remove_LeanTouchMsg msg) => Listeners.Remove(msg.listenerStruct);

    /// <summary>A registered drag listener; identified by the object itself.</summary>
    public sealed class ListenerStruct
    {
        public TouchSelectable? m_LeanSelectable;

        public Action<Vector2>? m_OnSetDelta;

        public ListenerStruct()
        {
        }

        public ListenerStruct(TouchSelectable? selectable, Action<Vector2>? onSetDelta)
        {
            m_LeanSelectable = selectable;
            m_OnSetDelta = onSetDelta;
        }
    }
}
