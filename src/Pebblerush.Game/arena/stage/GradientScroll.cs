using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.TechArt;

/// <summary>A value swinging between 0 and 0.5 and back every 2 × <see cref="duration"/> seconds, eased in and out, for a gradient's offset.</summary>
public class GradientScroll : Behaviour
{
    /// <summary>The material float the value drives.</summary>
    public const string OffsetProperty = "_GradientOffset";

    public float duration = 2f;
    public float timer;
    public float dir = 1f;
    public float passed;
    public float val;
    public Material? m;
    public Curve easeInOutSine = new(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));

    protected override void OnCreate() => m = GetComponent<Renderer>()?.SharedMaterial;

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime * dir;
        passed = duration > 0f ? Math.Clamp(timer / duration, 0f, 1f) : 1f;
        val = easeInOutSine.Evaluate(passed) * 0.5f;
        if ((dir > 0f && timer >= duration) || (dir < 0f && timer <= 0f))
        {
            dir = -dir;
        }

        m?.SetFloat(OffsetProperty, val);
    }
}
