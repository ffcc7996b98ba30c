using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Moves its kinematic body back and forth between its starting pose and that pose plus <see cref="Travel"/>, easing
/// in and out, one way in <see cref="Duration"/> seconds. It runs only while enabled (a map enables its movers when
/// play starts), on physics steps, so every client moves it the same way; characters standing on it are carried.
/// </summary>
public sealed class KinematicMover : Behaviour
{
    private RigidBody? _body;
    private Vector3 _origin;
    private float _elapsed;

    /// <summary>World offset from the starting position to the far end.</summary>
    public Vector3 Travel = new(0f, 0f, 5f);

    /// <summary>Seconds for one way.</summary>
    public float Duration = 3f;

    /// <summary>Where the mover is on its way at <paramref name="elapsed"/> seconds: 0 at the start, 1 at the far end.</summary>
    public static float Progress(float elapsed, float duration)
    {
        if (duration <= 0f)
        {
            return 0f;
        }

        return 0.5f - (0.5f * MathF.Cos(MathF.PI * elapsed / duration));
    }

    protected internal override void OnCreate()
    {
        _body = KinematicBody.On(SceneObject);
        _origin = Transform.Position;
    }

    protected internal override void OnPhysicsStep()
    {
        _elapsed += Time.FixedDeltaTime;
        _body?.MovePosition(_origin + (Travel * Progress(_elapsed, Duration)));
    }
}
