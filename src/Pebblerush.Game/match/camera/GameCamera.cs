using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush.TechArt;

/// <summary>
/// The in-match camera rig: the root follows one target with an offset, its first child (the pivot) is pitched by
/// <see cref="angle"/> and moved by the shake, and the pivot's first child carries the camera
/// <see cref="distance"/> behind it. A free state lets a spectator drag the view instead of following.
/// </summary>
public class GameCamera : Behaviour
{
    public const string _tweenID = "CameraMove";

    public static GameCamera? _instance;

    // The shake's damped swing over its normalised time; it ends at rest.
    public static readonly Curve shakeCurve = new(
        new CurveKey(0f, 0f, 0f, 0f),
        new CurveKey(0.09f, 0.58f, 0f, 0f),
        new CurveKey(0.33f, -0.27f, 0f, 0f),
        new CurveKey(0.62f, 0.11f, 0f, 0f),
        new CurveKey(0.86f, -0.04f, 0f, 0f),
        new CurveKey(1f, 0f, 0f, 0f));

    [NonSerialized]
    public Transform? targetT;

    public Vector3 TargetOffset;

    [NonSerialized]
    public Vector3 TargetPos;

    [NonSerialized]
    public bool IsFollowTargetT;

    public float angle = 40f;
    public float distance = 38f;
    public float ControlMoveDistance = 60f;
    public float shakePower = 0.8f;

    [NonSerialized]
    public float shakeTime = 0.5f;

    [NonSerialized]
    public bool shake;

    [NonSerialized]
    public Vector2 _shakePower;

    [NonSerialized]
    public float shakeDuration;

    [NonSerialized]
    public bool startFollow;

    [NonSerialized]
    public float currentDistance;

    [NonSerialized]
    public bool CanMove = true;

    [NonSerialized]
    public bool UseClampPos = true;

    public float SmoothTime = 0.1f;

    [NonSerialized]
    public float OriginalSmoothTime;

    private float _original_Angle;
    private float _original_Distance;
    private float _original_Fov;
    private bool _isDrag;
    private Camera? _camera;
    private Transform? _pivot;
    private Transform? _carrier;
    private CameraDrag? _cameraDrag;

    /// <summary>Shakes started (the local player's hits, landings, explosions); read by the match screen and tests.</summary>
    public int ShakeCount { get; private set; }

    public static GameCamera? instance
    {
        get => _instance;
        set => _instance = value;
    }

    public Camera? Camera => _camera.IsAlive() ? _camera : _camera = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);

    /// <summary>The free state runs.</summary>
    public bool IsDrag => _isDrag;

    /// <summary>The standard shake: half a second, amplitudes drawn within <see cref="shakePower"/>.</summary>
    public GameCamera CameraShake() => CameraShake(new Vector2(shakePower, shakePower), 0.5f, isRandom: true);

    /// <summary>A shake of <paramref name="shakeTime"/> seconds with the amplitudes (x, forward), or drawn within them.</summary>
    public GameCamera CameraShake(Vector2 shakePower, float shakeTime, bool isRandom)
    {
        this.shakeTime = shakeTime;
        shakeDuration = 0f;
        _shakePower = isRandom
            ? new Vector2(SharedRandom.Range(-shakePower.X, shakePower.X), SharedRandom.Range(-shakePower.Y, shakePower.Y))
            : shakePower;
        shake = true;
        ShakeCount++;
        return this;
    }

    /// <summary>Follows the target.</summary>
    public void ChangeStateToFollowTarget(Transform target)
    {
        IsFollowTargetT = true;
        targetT = target;
        SetListenerTarget(target);
        distance = _original_Distance > 0f ? _original_Distance : distance;
        SetDrag(false);
    }

    /// <summary>The free state: no target, the farther distance.</summary>
    public void ChangeStateToControl()
    {
        IsFollowTargetT = false;
        targetT = null;
        SetListenerTarget(Transform);
        distance = ControlMoveDistance;
        SetDrag(true);
    }

    private void SetDrag(bool on)
    {
        _isDrag = on;
        if (_cameraDrag.IsAlive())
        {
            _cameraDrag.Enabled = on;
        }
    }

    /// <summary>Glides the pitch and distance to the values over <paramref name="duration"/> seconds, replacing a running glide.</summary>
    public void ToMove(float angle, float distance, float duration)
    {
        Tweens.Kill(_tweenID);
        Tweens.To(() => this.angle, value => this.angle = value, angle, duration).SetId(_tweenID);
        Tweens.To(() => this.distance, value => this.distance = value, distance, duration).SetId(_tweenID);
    }

    public void ToOriginal(float duration) => ToMove(_original_Angle, _original_Distance, duration);

    /// <summary>The start values at once; a running glide goes on from there.</summary>
    public void ResetToOriginal()
    {
        angle = _original_Angle;
        distance = _original_Distance;
        if (Camera is { } camera)
        {
            camera.FieldOfView = _original_Fov;
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
        _pivot = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _carrier = _pivot is not null && _pivot.ChildCount > 0 ? _pivot.GetChild(0) : null;
        OriginalSmoothTime = SmoothTime;
        _cameraDrag = SceneObject.GetComponentInChildren<CameraDrag>(includeInactive: true);
    }

    protected override void OnStart()
    {
        _original_Angle = angle;
        _original_Distance = distance;
        _original_Fov = Camera?.FieldOfView ?? 60f;
        currentDistance = -distance;
        if (_pivot is not null)
        {
            _pivot.LocalRotation = Rotations.Euler(angle, 0f, 0f);
        }

        startFollow = true;
    }

    protected override void OnLateUpdate()
    {
        if (startFollow)
        {
            if (targetT.IsAlive() && IsFollowTargetT)
            {
                TargetPos = targetT.Position + TargetOffset;
            }

            if (UseClampPos && Map is { } map)
            {
                TargetPos = Clamp(TargetPos, (map.CameraLimitX, map.CameraLimitY, map.CameraLimitZ));
            }

            if (CanMove && !_isDrag)
            {
                Transform.Position = TargetPos;
            }

            if (_pivot is not null)
            {
                _pivot.LocalRotation = Rotations.Euler(angle, 0f, 0f);
            }

            currentDistance = -distance;
            if (_carrier is not null)
            {
                _carrier.LocalPosition = new Vector3(0f, 0f, -distance);
            }
        }

        if (shake)
        {
            shakeDuration += Math.Clamp(Time.DeltaTime / shakeTime, 0f, 1f);
            var v = shakeCurve.Evaluate(shakeDuration);
            if (_pivot is not null)
            {
                _pivot.LocalPosition = new Vector3(v * _shakePower.X, 0f, v * _shakePower.Y);
            }

            if (shakeDuration >= 1f)
            {
                shake = false;
            }
        }

        if (_isDrag && Map is { } free)
        {
            Transform.Position = Clamp(Transform.Position, (free.ControlStateCameraLimitX, free.ControlStateCameraLimitY, free.ControlStateCameraLimitZ));
        }
    }

    protected override void OnDestroyed()
    {
        if (SoundManager.isAlive)
        {
            SoundManager.Instance.ListenerFollowtarget = null;
        }
    }

    // The boxes are the loaded map's; a scene without a map has none.
    private static MapMain? Map => MapMain.Instance.IsAlive() ? MapMain.Instance : null;

    public static Vector3 Clamp(Vector3 position, (Vector2 X, Vector2 Y, Vector2 Z) box) => new(
        Math.Clamp(position.X, box.X.X, MathF.Max(box.X.X, box.X.Y)),
        Math.Clamp(position.Y, box.Y.X, MathF.Max(box.Y.X, box.Y.Y)),
        Math.Clamp(position.Z, box.Z.X, MathF.Max(box.Z.X, box.Z.Y)));

    private static void SetListenerTarget(Transform? target)
    {
        if (SoundManager.isAlive)
        {
            SoundManager.Instance.ListenerFollowtarget = target;
        }
    }
}
