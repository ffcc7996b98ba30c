using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Damage, death and its booking. Only the owner accepts a hit; it sends it on and every client applies it through
/// <see cref="SetDamage"/> with the same inputs, so HP and the counts are computed everywhere and never sent.
/// </summary>
public partial class PlayerManager
{
    // The kill effect is presentation on the attacker's own screen: it draws from a local generator, never from
    // the shared one, whose sequence every client must keep identical.
    private static readonly Random s_killEffectRandom = new();

    // Sent again at every death; its listeners read it at once and keep nothing of it.
    private readonly VisibleFaintUIMsg m_faintMsg = new(string.Empty, TeamType.none);

    // This frame's hit stopped a jump, or knocked the character out: the stopped jump and skills must not restart
    // the locomotion or return to None. Cleared after every frame.
    private bool m_isJumpDamaged;
    private bool m_isDamagedDead;

    // After every frame, this frame's hit is over.
    private void ClearFrameDamage()
    {
        m_isJumpDamaged = false;
        m_isDamagedDead = false;
    }

    /// <summary>Offered by hit boxes on every client; only the owner accepts.</summary>
    public bool OnHitDamage(int grade, int damage, int photonViewID)
    {
        if (!IsMine)
        {
            return false;
        }

        if (IsNoDamage)
        {
            return true;
        }

        if (_charState is CharacterStateEnum.Dead or CharacterStateEnum.Revival)
        {
            return false;
        }

        var hit = Hit.Offered(grade, damage, photonViewID);
        _commands.SendWithPose(CharacterCommands.SetDamageCall, hit.Pack(), _movement.Rb!);
        SetDamage(hit.Grade, hit.Damage, hit.AttackerViewId);
        return true;
    }

    /// <summary>Applies a hit on this client: HP, the books, and the reaction by grade.</summary>
    public virtual void SetDamage(int grade, int damage, int viewId)
    {
        if (m_modelColorFlicker.IsAlive())
        {
            m_modelColorFlicker.Flick();
        }

        _health.NoteHit(viewId, Time.FixedTime);

        var old = Hp;
        Hp = old - damage;
        var lost = old - Hp;
        if (OwnerPuppet is not null)
        {
            OwnerPuppet.DamagedAmount += lost;
        }

        var attacker = FindAttacker(viewId);
        if (attacker is not null && attacker != OwnerPuppet)
        {
            attacker.AttackAmount += lost;
            if (attacker.IsLocal && GameCamera.instance.IsAlive())
            {
                GameCamera.instance.CameraShake();
            }
        }

        var pos = BodyPosition;
        if (Hp < 1)
        {
            if (old < 1)
            {
                if (_charState == CharacterStateEnum.Struggle)
                {
                    SetCharacterState(CharacterStateEnum.KnockedOut);
                }
                else
                {
                    m_knockedOutState?.SetState(KnockedOutState.StateEnum.BlownAway);
                }
            }
            else
            {
                _health.BookDeath(attacker);
                m_isDamagedDead = true;
                StopLocomotionAndSkills(alsoGrab: true);

                if (IsLocal && GameModes.Group(GameOptionManager.Instance.GameModeGroupEnum).Teams)
                {
                    m_faintMsg.killname = attacker?.Nickname ?? string.Empty;
                    m_faintMsg.killTeam = attacker?.TeamEnum ?? TeamType.none;
                    MessageBus.Send(m_faintMsg);
                }

                PlayKillEffect(attacker);
                PlayTeamEffectAtCenter();
                if (m_knockedOutState is { IsWorking: true })
                {
                    m_knockedOutState.SetState(KnockedOutState.StateEnum.BlownAway);
                }
                else
                {
                    SetCharacterState(CharacterStateEnum.KnockedOut);
                }
            }

            PlayDamagedVfx(pos);
        }
        else
        {
            if (_input.IsAttackBtnPressed && !NoUseStamina)
            {
                Mp -= GetGaugeCount() + 1;
            }

            if (grade > 0)
            {
                StopFirstWorkingSkill();
                m_isJumpDamaged = true;
                _jumpState?.Stop();
                if (_grabForState.IsAlive())
                {
                    _grabForState.Stop();
                }
            }

            if (m_knockedOutState is not null)
            {
                if (grade > 0)
                {
                    if (m_knockedOutState.IsWorking)
                    {
                        m_knockedOutState.SetState(KnockedOutState.StateEnum.BlownAway);
                    }
                    else
                    {
                        SetCharacterState(CharacterStateEnum.KnockedOut);
                    }
                }
                else if (!m_knockedOutState.IsWorking)
                {
                    if (_charState == CharacterStateEnum.Struggle)
                    {
                        SetCharacterState(CharacterStateEnum.KnockedOut);
                    }
                    else
                    {
                        SetCharacterState(CharacterStateEnum.Damaged);
                        _damagedState?.Start_Working(isKnockedDown: false, pos);
                    }
                }
            }
            else if (grade >= 10)
            {
                _damagedState?.Stiffen(isKnockedDown: false, pos);
            }
            else
            {
                _damagedState?.Start_Working(isKnockedDown: grade > 0, pos);
            }
        }

        _input.IsAttackBtnPressed = false;
        OnDamaged?.Invoke(this);
    }

    [RemoteCall]
    public void SetDamage_RPC(int damagePack, long pose, MessageInfo info) => _commands.ReceiveDamage(damagePack, pose, info);

    /// <summary>
    /// The participant credited for a hit from <paramref name="viewId"/>: this one for its own view, the hit box's
    /// character otherwise; none when the view, the hit box or its character is missing.
    /// </summary>
    private PlayerInfo? FindAttacker(int viewId)
    {
        if (viewId == 0)
        {
            return null;
        }

        if (View is { } own && own.ViewId == viewId)
        {
            return OwnerPuppet;
        }

        var view = Client.FindView(viewId);
        if (view is null)
        {
            return null;
        }

        var affector = view.GetComponent<HPAffector>() ?? view.SceneObject.GetComponentInChildren<HPAffector>(includeInactive: true);
        return affector is { CharCore: { } charCore } && charCore.IsAlive() ? charCore.OwnerPuppet : null;
    }

    /// <summary>On entering Dead: books the death the owner's Dead decided when this copy's replayed hit did not.</summary>
    private void BookDeathIfMissed()
    {
        if (!_health.DeathBooked)
        {
            _health.BookMissedDeath(FindAttacker(_health.LastHitViewId));
        }
    }

    private void PlayKillEffect(PlayerInfo? attacker)
    {
        if (attacker is not { IsLocal: true } || attacker.TeamNr == OwnerPuppet?.TeamNr || _vfxKill_Obj is null || !attacker.CharCore.IsAlive())
        {
            return;
        }

        var killer = attacker.CharCore;
        var radius = killer.ColliderRadius;
        var offset = new Vector3((float)s_killEffectRandom.NextDouble() * radius, 0f, (float)s_killEffectRandom.NextDouble() * radius);
        var angle = ((float)s_killEffectRandom.NextDouble() * 60f) - 30f;
        _vfxKill_Obj.Instantiate(killer.ColliderCenterPos + offset, Rotations.Euler(new Vector3(0f, 0f, angle)));
    }

    private void PlayTeamEffectAtCenter() => SubState.PlayVfxAt(TeamEffectOf(Dead_Vfx_Red, Dead_Vfx_Blue), CenterTr.Position);

    private void PlayDamagedVfx(Vector3 pos) => SubState.PlayVfxAt(_damagedState?.Vfx_Damaged, pos);
}
