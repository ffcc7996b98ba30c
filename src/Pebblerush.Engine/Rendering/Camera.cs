using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>What a camera clears its target to before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky.</summary>
    Skybox,
    /// <summary>The background colour.</summary>
    SolidColor,
    /// <summary>Only depth, keeping what cameras below drew.</summary>
    DepthOnly,
    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// A camera: lens settings and the conversions between world points, screen pixels (origin bottom left,
/// z = distance in front of the camera) and viewport fractions, for the screen size of <see cref="Screen"/>
/// and the camera's viewport rectangle. Looks along its transform's forward (+z), y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_enabled = [];

    // The lens's tangent of half the field of view, and the camera's world position and inverse rotation kept per
    // pose stamp of its chain: every widget and marker of a frame is measured through the same pose.
    private float _fieldOfView = 60f;
    private float _tanHalfFieldOfView = TanHalf(60f);
    private long _viewStamp = -1;
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private Quaternion _viewInverse;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            _fieldOfView = value;
            _tanHalfFieldOfView = TanHalf(value);
        }
    }

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Draw order among cameras; higher draws later, on top.</summary>
    public float Depth { get; set; }

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Layers the camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>True for a parallel projection of height 2 × <see cref="OrthographicSize"/>.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height of an orthographic camera, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the screen the camera draws to, as fractions (0, 0, 1, 1 is the whole screen).</summary>
    public Rect ViewportRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera camera in s_enabled)
            {
                if (camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => s_enabled;

    /// <summary>Width of the camera's part of the screen in pixels.</summary>
    public float PixelWidth => Screen.Width * ViewportRect.Width;

    /// <summary>Height of the camera's part of the screen in pixels.</summary>
    public float PixelHeight => Screen.Height * ViewportRect.Height;

    /// <summary>Width over height of the camera's part of the screen.</summary>
    public float Aspect => PixelHeight > 0f ? PixelWidth / PixelHeight : 1f;

    /// <summary>A world point as viewport fractions; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        TakeView();
        Vector3 local = Vector3.Transform(world - _viewPosition, _viewInverse);
        Vector2 half = HalfExtentAt(local.Z);
        float x = half.X == 0f ? 0.5f : 0.5f + (local.X / (2f * half.X));
        float y = half.Y == 0f ? 0.5f : 0.5f + (local.Y / (2f * half.Y));
        return new Vector3(x, y, local.Z);
    }

    /// <summary>Viewport fractions at distance z in front of the camera, as a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector2 half = HalfExtentAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y, viewport.Z);
        TakeView();
        return _viewPosition + Vector3.Transform(local, _viewRotation);
    }

    /// <summary>A world point in screen pixels; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Screen pixels at distance z in front of the camera, as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Screen pixels as viewport fractions of this camera; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect pixels = PixelRect();
        float x = pixels.Width == 0f ? 0f : (screen.X - pixels.X) / pixels.Width;
        float y = pixels.Height == 0f ? 0f : (screen.Y - pixels.Y) / pixels.Height;
        return new Vector3(x, y, screen.Z);
    }

    /// <summary>Viewport fractions of this camera as screen pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect pixels = PixelRect();
        return new Vector3(pixels.X + (viewport.X * pixels.Width), pixels.Y + (viewport.Y * pixels.Height), viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }

        return new Ray(near, near - Transform.Position);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>Clears the registry of enabled cameras.</summary>
    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void OnEnabled() => s_enabled.Add(this);

    protected internal override void OnDisabled() => s_enabled.Remove(this);

    private Rect PixelRect() => new(ViewportRect.X * Screen.Width, ViewportRect.Y * Screen.Height, PixelWidth, PixelHeight);

    private static float TanHalf(float fieldOfView) => MathF.Tan(fieldOfView * 0.5f * (MathF.PI / 180f));

    private void TakeView()
    {
        long stamp = Transform.ChainPoseStamp();
        if (stamp != _viewStamp)
        {
            _viewPosition = Transform.Position;
            _viewRotation = Transform.Rotation;
            _viewInverse = Quaternion.Inverse(_viewRotation);
            _viewStamp = stamp;
        }
    }

    // Half width and height of the view at a distance in front of the camera.
    private Vector2 HalfExtentAt(float distance)
    {
        float halfHeight = Orthographic ? OrthographicSize : distance * _tanHalfFieldOfView;
        return new Vector2(halfHeight * Aspect, halfHeight);
    }
}
