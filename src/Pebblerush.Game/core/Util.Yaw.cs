using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

/// <summary>Yaw conversions and the render interpolation factor.</summary>
public static partial class Util
{
    private const float RadiansToDegrees = 180f / MathF.PI;

    private static int lastCallFrameCount;
    private static float interpolationFactor;

    /// <summary>
    /// How far the current frame lies past the last physics step, 0 up to 1, in steps; computed by the first
    /// caller of each frame and cached for the rest of it.
    /// </summary>
    public static float InterpolationFactor
    {
        get
        {
            if (Time.FrameCount != lastCallFrameCount)
            {
                interpolationFactor = (Time.GameTime - Time.FixedTime) / Time.FixedDeltaTime;
                lastCallFrameCount = Time.FrameCount;
            }

            return interpolationFactor;
        }
    }

    /// <summary>The number of physics steps so far: the last step's time over the step length, rounded.</summary>
    public static int FixedUpdateCount => (int)MathF.Round(Time.FixedTime / Time.FixedDeltaTime);

    /// <summary>The yaw in degrees, 0 up to 360, of the rotation that looks along <paramref name="dir"/>.</summary>
    public static float DirToEulerAngleY(Vector3 dir)
    {
        var yaw = MathF.Atan2(dir.X, dir.Z) * RadiansToDegrees;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>Forward (0, 0, 1) turned by <paramref name="angleY"/> degrees about the vertical axis.</summary>
    public static Vector3 EulerAngleYToDir(float angleY) => Vector3.Transform(Vector3.UnitZ, EulerAngleYToRotation(angleY));

    /// <summary>The yaw of <paramref name="rot"/> in degrees, 0 up to 360.</summary>
    public static float RotationToEulerAngleY(Quaternion rot) => Rotations.ToEuler(rot).Y;

    public static Quaternion EulerAngleYToRotation(float angleY) => Rotations.Euler(0f, angleY, 0f);

    /// <summary>Adds the pose smoothing to the direct child "Model" of <paramref name="tr"/>; null without that child.</summary>
    public static InterpolationToTransform? AddLerpToTrToModel(Transform tr)
    {
        var model = tr.Find("Model");
        return model?.SceneObject.AddComponent<InterpolationToTransform>();
    }

    /// <summary>Forgets the cached interpolation factor; used between tests and by the client sandbox.</summary>
    public static void Reset()
    {
        lastCallFrameCount = 0;
        interpolationFactor = 0f;
    }
}
