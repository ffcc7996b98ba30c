/*
 * Checks the parent character's ground contact and level speed each frame and switches the dust to
 * match; without such a parent it does nothing.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The dust of a character skidding: plays while it moves on the ground, stops when it halts or leaves it.</summary>
public class SlideEffect : Behaviour
{
    /// <summary>
    /// Compared with a squared length to avoid a root: the limit is a speed of 0.1, and 0.05 gives
    /// 0.0025, which counts as halted.
    /// </summary>
    private const float MinSpeedSquared = 0.01f;

    public ParticleSystem? VFX_Slide;

    private PlayerManager? _charCore;
    private bool m_isSlide;

    protected override void OnStart() => _charCore = GetComponentInParent<PlayerManager>();

    protected override void OnUpdate()
    {
        if (_charCore is null)
        {
            return;
        }

        if (!_charCore.IsGrounded)
        {
            SetSlide(false);
            return;
        }

        var velocity = _charCore.Velocity;
        velocity.Y = 0f;
        var moving = velocity.LengthSquared() > MinSpeedSquared;
        if (moving != m_isSlide)
        {
            SetSlide(moving);
        }
    }

    private void SetSlide(bool slide)
    {
        var was = m_isSlide;
        m_isSlide = slide;
        if (!VFX_Slide.IsAlive())
        {
            return;
        }

        if (slide && !was)
        {
            VFX_Slide.Play();
        }
        else if (!slide && (was || VFX_Slide.IsPlaying))
        {
            // Also reached when no slide was on but the effect is playing, such as one that
            // started by itself.
            VFX_Slide.Stop();
        }
    }
}
