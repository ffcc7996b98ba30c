/*
 * Shows, hides and animates the tutorial's pointing fingers as messages ask. OnCreate subscribes
 * both handlers and switches the three images off, so nothing shows until a message arrives;
 * OnDestroyed removes the same handlers. The attack effect has no visibility message of its own:
 * playing its state switches it on, and hiding the right finger switches it off.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The training match's guiding fingers over the movement and action sides, with the attack effect.</summary>
public sealed class UITutorialFinger : Behaviour
{
    public const string SkillEffectState = "RightSkillEffect";

    public Image? m_fingerLeft;
    public Image? m_fingerRight;
    public Image? m_fingerAttackEffect;
    public Animator? m_fingerLeftAnimator;
    public Animator? m_fingerRightAnimator;
    public Animator? m_fingerAttackEffectAnimator;

    public void VisibleFinger(VisibleFingerMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.leftFinger)
        {
            m_fingerLeft?.SceneObject.SetActive(msg.visible);
            return;
        }

        m_fingerRight?.SceneObject.SetActive(msg.visible);
        // Only hiding reaches the effect; showing the right finger leaves it off until its
        // animation is asked for.
        if (!msg.visible)
        {
            m_fingerAttackEffect?.SceneObject.SetActive(false);
        }
    }

    public void PlayFingerAnimation(PlayFingerAnimationMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // The skill state goes to the effect whichever side leftFinger names. Other states play on
        // that side's animator and do not activate its image.
        if (msg.animName == SkillEffectState)
        {
            m_fingerAttackEffect?.SceneObject.SetActive(true);
            m_fingerAttackEffectAnimator?.Play(msg.animName);
            return;
        }

        (msg.leftFinger ? m_fingerLeftAnimator : m_fingerRightAnimator)?.Play(msg.animName);
    }

    protected override void OnCreate()
    {
        MessageBus.AddListener<VisibleFingerMsg>(VisibleFinger);
        MessageBus.AddListener<PlayFingerAnimationMsg>(PlayFingerAnimation);
        m_fingerLeft?.SceneObject.SetActive(false);
        m_fingerRight?.SceneObject.SetActive(false);
        m_fingerAttackEffect?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        MessageBus.RemoveListener<VisibleFingerMsg>(VisibleFinger);
        MessageBus.RemoveListener<PlayFingerAnimationMsg>(PlayFingerAnimation);
    }
}
