using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.TechArt;

/// <summary>
/// A swivelling cannon of the stage dressing: waits a few whole seconds, then turns by <see cref="targetAngle"/>
/// along its curve, back toward the middle when it has swung far to one side. Purely visual and local (its draws come
/// from the shared generator without a state of their own); it runs only while its renderer is visible.
/// </summary>
public class CannonAnimation : Behaviour
{
    public Curve animCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float time = 1.2f;
    public float targetAngle = 45f;
    public bool wait = true;
    public bool callFirst = true;
    public float waitTime;
    public float timer;
    public float normalizedTime;
    public bool rotate;
    public float startAngle;
    public float direction;
    public int prevDirection = -1;

    private Renderer? _renderer;

    /// <summary>The side of the next turn for a cannon at <paramref name="angle"/> degrees: 1 positive, 0 negative, else <paramref name="previous"/>.</summary>
    public static int NextDirection(float angle, float targetAngle, int previous)
    {
        var a = angle > 180f ? angle - 360f : angle;
        if (a > targetAngle / 2f)
        {
            return 0;
        }

        return a < -targetAngle / 2f ? 1 : previous;
    }

    protected override void OnCreate() => _renderer = GetComponentInChildren<Renderer>(includeInactive: true);

    protected override void OnUpdate()
    {
        if (_renderer is null || !_renderer.IsVisible)
        {
            return;
        }

        if (callFirst)
        {
            callFirst = false;
            waitTime = SharedRandom.Range(1, 5);
            wait = true;
        }

        if (wait)
        {
            timer += Time.DeltaTime;
            if (timer >= waitTime)
            {
                StartTurn();
            }

            return;
        }

        if (!rotate)
        {
            return;
        }

        normalizedTime += Time.DeltaTime / time;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, startAngle + (direction * animCurve.Evaluate(normalizedTime)), 0f);
        if (normalizedTime >= 1f)
        {
            rotate = false;
            wait = true;
            timer = 0f;
            waitTime = SharedRandom.Range(1, 5);
        }
    }

    private void StartTurn()
    {
        wait = false;
        rotate = true;
        timer = 0f;
        normalizedTime = 0f;
        startAngle = Transform.LocalEulerAngles.Y;
        var side = prevDirection < 0 ? SharedRandom.Range(0, 2) : NextDirection(startAngle, targetAngle, prevDirection);
        prevDirection = side;
        direction = side == 1 ? targetAngle : -targetAngle;
    }
}
