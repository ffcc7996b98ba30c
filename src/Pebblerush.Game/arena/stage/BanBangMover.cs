/*
 * Pulses the object's scale from a routine that runs from start until destruction.
 */
using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A pulse: the scale swings between 1 and 1 + <see cref="maxscale"/> times its own. Purely local.</summary>
public class BanBangMover : Behaviour
{
    public float maxscale = 0.2f;
    public float speed = 0.5f;

    private Routine? _pulse;

    protected override void OnStart()
    {
        speed = SharedRandom.Range(3, 6);
        StopRoutine(_pulse);
        _pulse = StartRoutine(Pulse());
    }

    protected override void OnDestroyed() => StopRoutine(_pulse);

    private IEnumerator Pulse()
    {
        // The base scale is read once, before the loop, so the swings do not compound: a base of 2
        // with maxscale 0.2 stays between 2 and 2.4.
        var scale = Transform.LocalScale;
        while (true)
        {
            Transform.LocalScale = scale + (scale * (maxscale * MathF.Abs(MathF.Sin(Time.GameTime * speed))));
            yield return null;
        }
    }
}
