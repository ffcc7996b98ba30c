/*
 * Switches the visible and physical sides of a character together when it dies, revives, leaves a
 * vehicle, hides or gets ready. The Enter methods combine the small helpers here with the health,
 * movement and effector objects. They share switches that have to be paired: the pushes and
 * colliders that EnterDead turns off are turned on again by both EnterRevival and EnterReady, so a
 * new switch in one needs its counterpart in the others.
 */
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What entering a state does to the character on every client beyond the sub-states: its death and revival,
/// getting off a vehicle, the ready pose of a restart, and the team effects, arrow, shadow and model they show.
/// </summary>
public partial class PlayerManager
{
    public void SetActiveUI(bool active)
    {
        if (!active)
        {
            _deactiveUserStatusMsg.id = PuppetId;
            MessageBus.Send(_deactiveUserStatusMsg);
        }
        else if (!IsHiding || IsLocal)
        {
            // A hiding remote character stays without its widget.
            _activeUserStatusMsg.id = PuppetId;
            MessageBus.Send(_activeUserStatusMsg);
        }
    }

    /// <summary>
    /// Showing does more than restore visibility: it lets pushes in again and ends in state None,
    /// which is how stepping out and being thrown off a vehicle return the character to rest.
    /// Hiding sets no state itself, so that stays with the caller.
    /// </summary>
    public void SetAppear(bool isAppear)
    {
        if (isAppear)
        {
            m_characterModel?.SetVisible(true);
            m_characterEffector?.ShowAllEffect();
            _movement._canReceiveForce = true;
            SetArrowAndShadowActive(true, true);
            SetCharacterState(CharacterStateEnum.None);
            return;
        }

        _movement._canReceiveForce = false;
        StopLocomotionAndSkills(alsoGrab: false);

        m_characterModel?.SetVisible(false);
        m_characterEffector?.HideAllEffect();
        SetArrowAndShadowActive(false, false);
    }

    public void SetCollidersEnable(bool isEnable)
    {
        foreach (var collider in _colliderList)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = isEnable;
            }
        }
    }

    private void StopOwnTeamKnockOutEffect()
    {
        var effect = TeamEffectOf(Dead_Vfx_Red, Dead_Vfx_Blue);
        if (effect.IsAlive())
        {
            effect.Stop(withChildren: true, clear: true);
        }
    }

    /// <summary>
    /// Team 1 gets red and team 2 blue; any other number, or a character without a puppet, gives
    /// null, which callers treat as no effect to play or stop.
    /// </summary>
    private ParticleSystem? TeamEffectOf(ParticleSystem? red, ParticleSystem? blue) => OwnerPuppet?.TeamNr switch
    {
        2 => blue,
        1 => red,
        _ => null,
    };

    private void PlayTeamEffect(ParticleSystem? red, ParticleSystem? blue)
    {
        var effect = TeamEffectOf(red, blue);
        if (effect.IsAlive())
        {
            effect.Play();
        }
    }

    private void SetArrowAndShadowActive(bool arrow, bool shadow)
    {
        if (m_playerDirArrow.IsAlive())
        {
            m_playerDirArrow.SceneObject.SetActive(arrow);
        }

        if (Shadow.IsAlive())
        {
            Shadow.SceneObject.SetActive(shadow);
        }
    }

    /// <summary>
    /// The biped's part renderers are switched one by one before the model as a whole; a model
    /// without biped info gets only the SetVisible call.
    /// </summary>
    private void SetModelShown(bool shown)
    {
        if (m_characterModel is null)
        {
            return;
        }

        if (m_characterModel.BipedInfo is { } biped)
        {
            foreach (var renderer in biped.GetCharacterParts_Renderer())
            {
                if (renderer.IsAlive())
                {
                    renderer.Enabled = shown;
                }
            }
        }

        m_characterModel.SetVisible(shown);
    }

    private void EnterDead()
    {
        BookDeathIfMissed();
        _movement._canReceiveForce = false;
        SetBasicState(CharacterBasicStateEnum.None);
        StopKnockOutAndSkills();
        // The countdown takes an absolute game time: with a Dead_Duration of 5, a death at 40
        // hands over 45. The owner's frame update checks it against the same clock and sends
        // Revival once it is due, provided CanRevive holds.
        _health.StartRevivalCountdown(Time.GameTime + Dead_Duration);
        m_charAnimCtrl?.SetTriggerAndResetOthers("Dead");
        SetActiveUI(false);
        m_characterEffector?.Stop();
        SetArrowAndShadowActive(false, false);
        PlayTeamEffect(Dead_Vfx_Down_Red, Dead_Vfx_Down_Blue);
        if (Dead_Vfx.IsAlive())
        {
            Dead_Vfx.Play();
        }

        if (!string.IsNullOrEmpty(DeadSfxName))
        {
            SoundManager.Instance.PlaySound3DFollowTransformAndForget(DeadSfxName, Transform);
        }

        _movement._manualSpeed = 0f;
        if (IsHideOnDead && m_characterModel is not null)
        {
            // Only a model with biped info loses its colliders here; one without is hidden but
            // keeps them enabled.
            if (m_characterModel.BipedInfo is not null)
            {
                SetCollidersEnable(false);
            }

            SetModelShown(false);
        }

        // The game manager is told last, so its handler finds the character already stopped and,
        // where IsHideOnDead applies, hidden.
        if (GameManagerBase._BaseInstance.IsAlive())
        {
            GameManagerBase._BaseInstance.OnPlayerDead(this);
        }
    }

    private void EnterRevival()
    {
        // A booked death blocks regeneration during a knock-out, so the booking must go before the
        // character lives on; left in place, the next knock-out would regenerate nothing.
        _health.ClearDeathBooking();
        m_characterModel?.SetVisible(true);
        SetCollidersEnable(true);
        // Pushes are opened before the NoForce effect starts, because that effect is among the
        // things that close them; opening them afterwards would undo the protection.
        _movement._canReceiveForce = true;
        m_characterEffector?.SetCharEffectWork(CharacterEffectEnum.NoDamage, Revival_NoDamageDuration, true);
        m_characterEffector?.SetCharEffectWork(CharacterEffectEnum.NoForce, Revival_NoDamageDuration, true);
        _health.Refill();
        PlayTeamEffect(Revival_Vfx_Red, Revival_Vfx_Blue);
        StopOwnTeamKnockOutEffect();
        SetActiveUI(true);
        SetArrowAndShadowActive(true, true);

        // On the owner this sends and applies None before the rest; elsewhere it does nothing.
        Local_CheckAndSendCommand(CharacterStateEnum.None);
        if (GameManagerBase._BaseInstance.IsAlive())
        {
            GameManagerBase._BaseInstance.OnPlayerRevived(this);
        }

        if (IsLocal)
        {
            _health.HideRevivalTimer();
        }
    }

    private void EnterStepOut()
    {
        var vehicle = VehicleCore;
        if (vehicle.IsAlive())
        {
            // The move comes before SetAppear, so the character becomes visible already at the
            // vehicle's centre. If the vehicle no longer exists, it reappears wherever its root
            // stands.
            Teleport(vehicle.CenterTr.Position, System.Numerics.Quaternion.Identity);
            vehicle.GetOff();
        }

        VehicleCore = null;
        SetAppear(true);
        if (ModelTr is not null)
        {
            MessageBus.Send(new ChangeUserStatusToCharacterMsg(PuppetId, ModelTr));
        }

        if (IsLocal)
        {
            if (GameCamera.instance.IsAlive())
            {
                GameCamera.instance.targetT = ModelTr;
            }

            MessageBus.Send(new VisibleInGameControlBtnMsg(ControlUIType.StepOut, false));
        }
    }

    /// <summary>
    /// Unlike a revival, this leaves the status widget and the arrow off and shows only the shadow.
    /// SetModelShown also re-enables the part renderers that EnterDead may have switched off.
    /// </summary>
    private void EnterReady()
    {
        SetBasicState(CharacterBasicStateEnum.None);
        StopKnockOutAndSkills();
        SetActiveUI(false);
        m_characterEffector?.Stop();
        SetArrowAndShadowActive(false, true);
        _movement._manualSpeed = 0f;
        SetModelShown(true);
        SetCollidersEnable(true);
        _movement._canReceiveForce = true;
        _health.Refill();
        StopOwnTeamKnockOutEffect();
        m_charAnimCtrl?.SetTriggerAndResetOthers("Ready");
    }
}
