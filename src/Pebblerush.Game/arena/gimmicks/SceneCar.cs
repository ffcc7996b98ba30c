using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A crossing car: after <see cref="Work"/>, passes from <see cref="Start_Tr"/> to <see cref="End_Tr"/> again and
/// again, each pass with a travel time, a pause and a model drawn from its own room-seeded sequence, so every client
/// that starts it at the same moment drives the same cars. The faster a pass, the harder its hit boxes push.
/// Nothing is sent.
/// </summary>
public class SceneCar : SeededGimmick
{
    public Transform? Start_Tr;
    public Transform? End_Tr;
    public Vector2 ArriveTimeRange = new(2f, 4f);
    public Vector2 IntervalRange = new(3f, 6f);
    public Vector2 ForceRange = new(10f, 30f);
    public List<SceneObject> CarModelGO_List = [];

    public List<ForceAffector> m_forceAffector_List = [];

    private bool _isWork;
    private float _nextSettingTime;
    private float _arriveDuration;
    private float _prevStartTime;
    private RigidBody? _carRb;
    private Action? _afterPhysics;

    public bool IsWork => _isWork;

    /// <summary>This pass's travel time.</summary>
    public float ArriveDuration => _arriveDuration;

    /// <summary>Fixed-step time at which this pass started.</summary>
    public float PrevStartTime => _prevStartTime;

    /// <summary>The body of the model shown on this pass.</summary>
    public RigidBody? CarRb => _carRb;

    /// <summary>Starts the schedule; the first pass starts on the next physics step. A car without models stays idle.</summary>
    public void Work()
    {
        EnsureSeeded();
        _isWork = true;
    }

    /// <summary>The push of a pass of <paramref name="arriveDuration"/> seconds: the strongest for the shortest time.</summary>
    public static float PushFor(float arriveDuration, Vector2 arriveTimeRange, Vector2 forceRange)
    {
        var span = arriveTimeRange.Y - arriveTimeRange.X;
        // Equal bounds leave no speed to compare: every pass is the fastest.
        var fraction = span == 0f ? 0f : Math.Clamp((arriveDuration - arriveTimeRange.X) / span, 0f, 1f);
        return float.Lerp(forceRange.X, forceRange.Y, 1f - fraction);
    }

    protected override void OnCreate()
    {
        m_forceAffector_List.Clear();
        GetComponentsInChildren(m_forceAffector_List, includeInactive: true);
    }

    protected override void OnEnabled() => FrameUpdateManager.Instance._onLateFixedUpdateCall += _afterPhysics ??= AfterPhysicsStep;

    protected override void OnDisabled()
    {
        StopAllRoutines();
        if (FrameUpdateManager.instance.IsAlive() && _afterPhysics is not null)
        {
            FrameUpdateManager.instance._onLateFixedUpdateCall -= _afterPhysics;
        }
    }

    private void AfterPhysicsStep()
    {
        if (!_isWork || CarModelGO_List.Count == 0 || Start_Tr is null || End_Tr is null)
        {
            return;
        }

        var now = Time.FixedTime;
        if (now >= _nextSettingTime)
        {
            SetUpPass(now);
        }

        if (!_carRb.IsAlive())
        {
            return;
        }

        var t = _arriveDuration > 0f ? Math.Clamp((now - _prevStartTime) / _arriveDuration, 0f, 1f) : 1f;
        _carRb.MovePosition(Vector3.Lerp(Start_Tr.Position, End_Tr.Position, t));
    }

    private void SetUpPass(float now)
    {
        _arriveDuration = Draw(ArriveTimeRange);
        var interval = Draw(IntervalRange);
        var push = PushFor(_arriveDuration, ArriveTimeRange, ForceRange);
        foreach (var affector in m_forceAffector_List)
        {
            affector.Force = push;
        }

        var index = Draw(0, CarModelGO_List.Count);
        for (var i = 0; i < CarModelGO_List.Count; i++)
        {
            if (CarModelGO_List[i].IsAlive())
            {
                CarModelGO_List[i].SetActive(i == index);
            }
        }

        var model = CarModelGO_List[index];
        _carRb = model.IsAlive() ? model.GetComponent<RigidBody>() : null;
        if (model.IsAlive())
        {
            var start = Start_Tr!.Position;
            if (_carRb.IsAlive())
            {
                _carRb.Teleport(start, model.Transform.Rotation);
            }
            else
            {
                model.Transform.Position = start;
            }

            model.GetComponentInChildren<InterpolationToTransform>(includeInactive: true)?.ResetValues();
        }

        _prevStartTime = now;
        _nextSettingTime = now + _arriveDuration + interval;
    }
}
