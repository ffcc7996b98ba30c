using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each is targeted at the transform, so
/// <see cref="Tweens.Kill"/> with the transform (or its scene object) ends them. A one-axis tween reads and writes only
/// its axis, so tweens of different axes of one transform run side by side.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="position"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 position, float duration) =>
        Tweens.To(() => transform.Position, value => transform.Position = value, position, duration).SetTarget(transform);

    /// <summary>Moves the world position's x to <paramref name="x"/>.</summary>
    public static Tween TweenMoveX(this Transform transform, float x, float duration) =>
        Axis(transform, x, duration, 0, local: false);

    /// <summary>Moves the world position's y to <paramref name="y"/>.</summary>
    public static Tween TweenMoveY(this Transform transform, float y, float duration) =>
        Axis(transform, y, duration, 1, local: false);

    /// <summary>Moves the world position's z to <paramref name="z"/>.</summary>
    public static Tween TweenMoveZ(this Transform transform, float z, float duration) =>
        Axis(transform, z, duration, 2, local: false);

    /// <summary>Moves the local position's x to <paramref name="x"/>.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float x, float duration) =>
        Axis(transform, x, duration, 0, local: true);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerAngles"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Tweens.To(() => transform.Rotation, value => transform.Rotation = value, Rotations.Euler(eulerAngles.X, eulerAngles.Y, eulerAngles.Z), duration).SetTarget(transform)
            : Tweens.To(() => transform.EulerAngles, value => transform.EulerAngles = value, eulerAngles, duration).SetTarget(transform);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerAngles"/> (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? Tweens.To(() => transform.LocalRotation, value => transform.LocalRotation = value, Rotations.Euler(eulerAngles.X, eulerAngles.Y, eulerAngles.Z), duration).SetTarget(transform)
            : Tweens.To(() => transform.LocalEulerAngles, value => transform.LocalEulerAngles = value, eulerAngles, duration).SetTarget(transform);

    /// <summary>Scales the local scale to <paramref name="scale"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 scale, float duration) =>
        Tweens.To(() => transform.LocalScale, value => transform.LocalScale = value, scale, duration).SetTarget(transform);

    /// <summary>Scales the local scale uniformly to <paramref name="scale"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float scale, float duration) => transform.TweenScale(new Vector3(scale), duration);

    /// <summary>Scales the local scale's x to <paramref name="x"/>.</summary>
    public static Tween TweenScaleX(this Transform transform, float x, float duration) => ScaleAxis(transform, x, duration, 0);

    /// <summary>Scales the local scale's y to <paramref name="y"/>.</summary>
    public static Tween TweenScaleY(this Transform transform, float y, float duration) => ScaleAxis(transform, y, duration, 1);

    /// <summary>Punches the local scale by <paramref name="punch"/>; it ends at the scale it started from.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.LocalScale, value => transform.LocalScale = value, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis; it ends at the scale it started from.</summary>
    public static Tween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => transform.LocalScale, value => transform.LocalScale = value, duration, strength, vibrato, randomness, snapping: false, fadeOut).SetTarget(transform);

    /// <summary>Shakes the local scale's x and y by up to <paramref name="strength"/>.</summary>
    public static Tween TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.TweenShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis; it ends where it started.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Shake(() => transform.LocalPosition, value => transform.LocalPosition = value, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(transform);

    /// <summary>Shakes the local position's x and y (the screen plane of a UI element) by up to <paramref name="strength"/>.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    private static Tween Axis(Transform transform, float value, float duration, int axis, bool local) =>
        local
            ? Tweens.To(() => Get(transform.LocalPosition, axis), v => transform.LocalPosition = With(transform.LocalPosition, axis, v), value, duration).SetTarget(transform)
            : Tweens.To(() => Get(transform.Position, axis), v => transform.Position = With(transform.Position, axis, v), value, duration).SetTarget(transform);

    private static Tween ScaleAxis(Transform transform, float value, float duration, int axis) =>
        Tweens.To(() => Get(transform.LocalScale, axis), v => transform.LocalScale = With(transform.LocalScale, axis, v), value, duration).SetTarget(transform);

    private static float Get(Vector3 vector, int axis) => axis switch
    {
        0 => vector.X,
        1 => vector.Y,
        _ => vector.Z,
    };

    private static Vector3 With(Vector3 vector, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                vector.X = value;
                break;
            case 1:
                vector.Y = value;
                break;
            default:
                vector.Z = value;
                break;
        }

        return vector;
    }
}
