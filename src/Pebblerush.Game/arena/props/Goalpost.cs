using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The goal trigger of the football mode: reports the ball entering and plays the goal effect.</summary>
public class Goalpost : Behaviour
{
    public delegate void BallEnterDelegate(Goalpost goalpost, SceneProp ball);

    /// <summary>Raised when the ball enters; the football mode listens.</summary>
    public BallEnterDelegate? BallEnterCall;

    public ParticleSystem? Vfx_Goal;

    /// <summary>Moves the goal effect to the ball and plays it.</summary>
    public void OnGoal(SceneProp ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        if (!Vfx_Goal.IsAlive())
        {
            return;
        }

        Vfx_Goal.Transform.Position = ball.Transform.Position;
        Vfx_Goal.Play();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var ball = other.SceneObject.GetComponent<SceneProp>();
        if (ball.IsAlive() && ball.SceneObject.CompareTag(Define.Ball_Tag))
        {
            BallEnterCall?.Invoke(this, ball);
        }
    }
}
