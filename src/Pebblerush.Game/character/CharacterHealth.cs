using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A character's HP, MP and FV, the attacker its last hit came from, the booking of its deaths and the countdown to
/// revival. Every client replays the same hits at the same points of the match, so every client keeps these itself
/// and none is ever sent.
/// </summary>
internal sealed class CharacterHealth
{
    private readonly PlayerManager _charCore;

    private float _hp;
    private int _hpRuv;
    private float _mp;
    private float _fv;
    private float _fvRuv;
    private float _fvDownSpeed;

    // The attacker is forgotten a while after the last hit, so a later fall books no kill for it.
    private int m_lastHitViewID;
    private readonly float _clearLastHitViewIdCheckDuration = 3f;
    private float _clearLastHitViewIdTime;

    // Set when this client booked the death of the current knock-out; a copy whose hit left it 1 HP books it on Dead.
    private bool _deathBooked;

    private float m_revivalTime;

    // Sent again at every death and every frame of a countdown; their listeners read them at once and keep nothing
    // of them, so a death, a countdown and the return to None allocate nothing.
    private readonly VisibleRevivalTimerUIMsg _visibleRevivalTimerUIMsg = new(false);
    private readonly ShowKillUserMsg m_killLineMsg = new(-1, TeamType.none, CharacterType.None, string.Empty, -1, TeamType.none, CharacterType.None, string.Empty);

    public CharacterHealth(PlayerManager charCore) => _charCore = charCore;

    public int Hp
    {
        get => (int)_hp;
        set => _hp = Math.Clamp(value, 0, _hpRuv);
    }

    public int Mp
    {
        get => (int)_mp;
        set => _mp = Math.Clamp(value, 0, MpRuv);
    }

    public int HpRuv => _hpRuv;

    public int MpRuv { get; set; }

    /// <summary>HP regained per second (from the participant's stat level).</summary>
    public float _hpUpSpeed;

    /// <summary>MP regained per second (from the participant's stat level).</summary>
    public float _mpUpSpeed;

    /// <summary>The view the last hit came from while it is remembered, else 0.</summary>
    public int LastHitViewId => m_lastHitViewID;

    public bool DeathBooked => _deathBooked;

    /// <summary>The participant credited with the last death.</summary>
    public PlayerInfo? KillerPuppet { get; set; }

    /// <summary>Full gauges at the table's maxima and the participant's rates.</summary>
    public void Init(int hpRuv, float hpUpSpeed, int mpRuv, float mpUpSpeed, float fvRuv, float fvDownSpeed)
    {
        _hpRuv = hpRuv;
        _hpUpSpeed = hpUpSpeed;
        _hp = _hpRuv;
        MpRuv = mpRuv;
        _mpUpSpeed = mpUpSpeed;
        _mp = MpRuv;
        _fvRuv = fvRuv;
        _fvDownSpeed = fvDownSpeed;
    }

    /// <summary>Full HP and MP.</summary>
    public void Refill()
    {
        Hp = _hpRuv;
        Mp = MpRuv;
    }

    /// <summary>The next knock-out starts with no death booked.</summary>
    public void ClearDeathBooking() => _deathBooked = false;

    public void Regenerate(float dt)
    {
        RegenerateOne(ref _hp, _hpRuv, _hpUpSpeed, dt);
        RegenerateOne(ref _mp, MpRuv, _mpUpSpeed, dt);
        if (_fv > 0f)
        {
            _fv = Math.Clamp(_fv - (_fvDownSpeed * dt), 0f, _fvRuv);
        }
    }

    /// <summary>Remembers the attacker of a hit taken at <paramref name="now"/> (fixed time).</summary>
    public void NoteHit(int viewId, float now)
    {
        _clearLastHitViewIdTime = now + _clearLastHitViewIdCheckDuration;
        m_lastHitViewID = viewId;
    }

    /// <summary>Forgets the attacker once its hit is old, unless the character is down: its death still credits it.</summary>
    public void ForgetAttackerWhenDue(float now)
    {
        if (Hp > 0 && now > _clearLastHitViewIdTime)
        {
            m_lastHitViewID = 0;
        }
    }

    /// <summary>Books one death: the victim's count, the killer's, the killer record and the kill feed.</summary>
    public void BookDeath(PlayerInfo? attacker)
    {
        _deathBooked = true;
        var victim = _charCore.OwnerPuppet;
        if (victim is not null)
        {
            victim.DeadCount += 1;
        }

        if (attacker is not null && attacker != victim)
        {
            attacker.KillCount += 1;
        }

        KillerPuppet = attacker;
        if (!_charCore.IsFootballMode && victim is not null)
        {
            var line = m_killLineMsg;
            line.killid = attacker?.InGameID ?? -1;
            line.KillTeam = attacker?.TeamEnum ?? TeamType.none;
            line.KillCharacter = attacker?.CharacterType ?? CharacterType.None;
            line.killname = attacker?.Nickname ?? string.Empty;
            line.dieid = victim.InGameID;
            line.DieTeam = victim.TeamEnum;
            line.DieCharacter = victim.CharacterType;
            line.diename = victim.Nickname;
            MessageBus.Send(line);
        }

        if (GameManagerBase._BaseInstance.IsAlive())
        {
            GameManagerBase._BaseInstance.OnPlayerDeathBooked(_charCore);
        }
    }

    /// <summary>
    /// The owner's Dead arrived for a knock-out this copy booked no death for: its replayed hit left it a point of HP
    /// (it regenerated for one network delay longer than the owner). The owner's Dead decides, so it books it now.
    /// </summary>
    public void BookMissedDeath(PlayerInfo? attacker)
    {
        _hp = 0f;
        BookDeath(attacker);
    }

    /// <summary>Revival falls due at <paramref name="revivalTime"/> (game time).</summary>
    public void StartRevivalCountdown(float revivalTime) => m_revivalTime = revivalTime;

    public bool IsRevivalDue(float now) => now >= m_revivalTime;

    public void ShowRevivalTimer(float now)
    {
        _visibleRevivalTimerUIMsg.visible = true;
        _visibleRevivalTimerUIMsg.revivaltime = m_revivalTime - now;
        MessageBus.Send(_visibleRevivalTimerUIMsg);
    }

    public void HideRevivalTimer()
    {
        _visibleRevivalTimerUIMsg.visible = false;
        _visibleRevivalTimerUIMsg.revivaltime = 0f;
        MessageBus.Send(_visibleRevivalTimerUIMsg);
    }

    private static void RegenerateOne(ref float value, int max, float speed, float dt)
    {
        if (value < max)
        {
            value = Math.Clamp(value + (speed * dt), 0f, max);
        }
    }
}
