/*
 * Follows a hit on the local character from lost HP through stun, knock-out and death to revival,
 * together with the kill bookkeeping. Duel supplies a local victim, a remote attacker and a
 * TestHit that delivers the attacker's hits. Tests set the victim's HP, land a hit and run frames
 * so that the timed states can pass. Results are read from the victim, from both puppets' counters
 * and from the kill messages gathered in _feed.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class DamageTests : CharacterInputTest
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the feed starts empty every time.
    /// </summary>
    private readonly List<ShowKillUserMsg> _feed = new(64);

    public DamageTests() => MessageBus.AddListener<ShowKillUserMsg>(msg => _feed.Add(msg));

    /// <summary>
    /// The victim has id 11 and the attacker 21, as the feed shows. Regeneration is off so that HP
    /// changes come from hits alone; tests about regeneration turn it back on. In Hit, a first
    /// argument of 0 is the light hit that stuns, and 1 knocks out even with HP left.
    /// </summary>
    private (PlayerManager Victim, PlayerManager Attacker, TestHit Hit) Duel()
    {
        var victim = Local();
        victim._hpUpSpeed = 0f;
        var attacker = Other(21, new Vector3(3f, 0f, 0f));
        return (victim, attacker, TestHit.On(attacker, Client, 9001));
    }

    [Fact]
    public void HitWithHpLeft_BooksTheDamageOnBothSides()
    {
        var (victim, attacker, hit) = Duel();
        victim.Hp = 5;

        Assert.True(hit.Hit(victim, 0, 3));

        Assert.Equal(2, victim.Hp);
        Assert.Equal(3, victim.OwnerPuppet!.DamagedAmount);
        Assert.Equal(3, attacker.OwnerPuppet!.AttackAmount);
        Assert.Equal(0, victim.OwnerPuppet.DeadCount);
        Assert.Equal(CharacterStateEnum.Damaged, victim.CharStateEnum);
        Assert.Empty(_feed);
    }

    /// <summary>
    /// Only HP that was there is booked: a hit of 3 on 2 HP counts as 2 damage. The later hit still
    /// moves the body, but adds no second death, kill or feed line.
    /// </summary>
    [Fact]
    public void HitTakingTheLastHp_BooksTheKillOnceAndAHitOnTheDownedBlowsItAwayAgain()
    {
        var (victim, attacker, hit) = Duel();
        victim.Hp = 2;

        hit.Hit(victim, 0, 3);

        Assert.Equal(0, victim.Hp);
        Assert.Equal(2, victim.OwnerPuppet!.DamagedAmount);
        Assert.Equal(1, victim.OwnerPuppet.DeadCount);
        Assert.Equal(1, attacker.OwnerPuppet!.KillCount);
        Assert.Same(attacker.OwnerPuppet, victim.KillerPuppet);
        Assert.Equal(CharacterStateEnum.KnockedOut, victim.CharStateEnum);
        var feed = Assert.Single(_feed);
        Assert.Equal((21, 11), (feed.killid, feed.dieid));

        RunFrames(20, Step);
        hit.Hit(victim, 0, 1);

        Assert.Equal(KnockedOutState.StateEnum.BlownAway, victim.KnockedOutState!.State);
        Assert.Equal(1, victim.OwnerPuppet.DeadCount);
        Assert.Equal(1, attacker.OwnerPuppet.KillCount);
        Assert.Single(_feed);
    }

    [Fact]
    public void KnockOutWithoutHp_EndsLyingInDeathAndTheDeadReviveWhereAllowed()
    {
        var (victim, _, hit) = Duel();
        victim.CanRevive = true;
        victim.Hp = 1;

        hit.Hit(victim, 1, 1);
        // A step is 0.02 s, so the victim is still down after 3 s and dead by 5 s.
        RunFrames(150, Step);
        Assert.Equal(KnockedOutState.StateEnum.Down, victim.KnockedOutState!.State);
        RunFrames(100, Step);
        Assert.Equal(CharacterStateEnum.Dead, victim.CharStateEnum);
        // The dead refuse a hit outright, unlike a character under IsNoDamage, which accepts it
        // without effect.
        Assert.False(victim.OnHitDamage(0, 1, 9001));

        // Death began somewhere within the last 100 frames, so a full Dead_Duration from here,
        // plus five frames, is surely enough.
        RunFrames((int)(victim.Dead_Duration / Step) + 5, Step);

        Assert.Equal(CharacterStateEnum.None, victim.CharStateEnum);
        Assert.Equal(victim.HpRuv, victim.Hp);
        Assert.Contains("revived 11", Match.Hooks);
    }

    [Fact]
    public void DeathsAndRevivalsAllMatchLong_AllocateNothing()
    {
        var (victim, _, hit) = Duel();
        victim.CanRevive = true;
        Match.RecordsHooks = false;
        // One run has to cover the time dead and the protected time after revival, or the next
        // run's hit would do nothing. The extra 300 frames, 6 s, leave room for the knock-out
        // before death.
        var frames = (int)((victim.Dead_Duration + PlayerManager.Revival_NoDamageDuration) / Step) + 300;

        // Two of each to warm, two measured: the feed's list above has room for every run's line, a second measure's too.
        var runs = 0;
        Allocations.AssertSteadyState(() =>
        {
            victim.Hp = 2;
            hit.Hit(victim, 0, 3);
            RunFrames(frames, Step);
            // Counted here because the number of runs can exceed warmup plus measured when the
            // measure is repeated.
            runs++;
        }, warmup: 2, measured: 2);

        Assert.Equal(runs, victim.OwnerPuppet!.DeadCount);
        Assert.Equal(runs, _feed.Count);
        Assert.Equal(CharacterStateEnum.None, victim.CharStateEnum);
    }

    [Fact]
    public void KnockOutDuringAStun_EndsTheStun_SoItsTimeNeitherStandsTheCharacterUpNorFreesItsHands()
    {
        var (victim, _, hit) = Duel();
        // Eight HP keep both hits from killing (8 - 1 - 1 = 6), so the knock-out comes from the
        // kind of hit and not from empty HP.
        victim.Hp = 8;
        hit.Hit(victim, 0, 1);
        Assert.Equal(CharacterStateEnum.Damaged, victim.CharStateEnum);
        RunFrames(5, Step);

        hit.Hit(victim, 1, 1);
        Assert.Equal(CharacterStateEnum.KnockedOut, victim.CharStateEnum);
        Assert.False(victim.DamagedState!.IsWorking);

        // Past the time the stun would have ended: the knock-out goes on, stunned.
        RunFrames(40, Step);
        Assert.Equal(CharacterStateEnum.KnockedOut, victim.CharStateEnum);
        Assert.True(victim.Is_Stunned);
        Assert.True(victim.KnockedOutState!.IsWorking);
    }

    [Fact]
    public void KnockOutWithoutHp_EndsInDeathThoughRegenerationWouldHaveRefilledHp()
    {
        var (victim, _, hit) = Duel();
        // At 2 HP per second, the 5 s below would restore up to 10 HP. It has to stay at 0, or the
        // knocked-out victim would stand up instead of dying.
        victim._hpUpSpeed = 2f;
        victim.Hp = 1;

        hit.Hit(victim, 1, 1);
        RunFrames(250, Step);

        Assert.Equal(CharacterStateEnum.Dead, victim.CharStateEnum);
        Assert.Equal(0, victim.Hp);
        Assert.Equal(1, victim.OwnerPuppet!.DeadCount);
    }

    [Fact]
    public void FallWithoutARecentAttacker_IsTheCharactersOwnDeath()
    {
        var (victim, attacker, hit) = Duel();
        hit.Hit(victim, 0, 1);
        victim.Hp = 2;
        // After 3.2 s the attacker no longer counts as recent, so the fall credits nobody else and
        // the feed names 11 on both sides.
        RunFrames(160, Step);

        victim.Fall(new Vector3(0f, 1f, 0f), System.Numerics.Quaternion.Identity);

        Assert.Equal(1, victim.OwnerPuppet!.DeadCount);
        Assert.Equal(0, attacker.OwnerPuppet!.KillCount);
        var feed = Assert.Single(_feed);
        Assert.Equal((11, 11), (feed.killid, feed.dieid));
    }

    [Fact]
    public void LightHitWhileCharging_CostsTheGaugeStepPlusOneAndEndsTheCharge()
    {
        var (victim, _, hit) = Duel();
        victim._mpUpSpeed = 0f;
        victim.Mp = 3;
        SkillStick.Press(new System.Numerics.Vector2(0f, 1f));
        // 60 frames make 1.2 s, which is gauge step 1. The hit then costs 1 + 1 = 2 MP and leaves
        // 1 of the 3.
        RunFrames(60, Step);
        Assert.Equal(1, victim.GetGaugeCount());

        hit.Hit(victim, 0, 1);

        Assert.Equal(1, victim.Mp);
        Assert.False(victim.m_isAttackBtnPressed);
    }

    /// <summary>
    /// The death is still counted in football; only the feed line is left out.
    /// </summary>
    [Fact]
    public void KnockOutInFootball_SendsNoKillFeed()
    {
        var (victim, _, hit) = Duel();
        victim.IsFootballMode = true;
        victim.Hp = 1;

        hit.Hit(victim, 1, 1);

        Assert.Equal(1, victim.OwnerPuppet!.DeadCount);
        Assert.Empty(_feed);
    }

    [Fact]
    public void Regeneration_ShowsWholeHpAndEveryHitDropsTheFraction()
    {
        var (victim, _, hit) = Duel();
        victim._hpUpSpeed = 0.5f;
        victim.Hp = 4;

        // At 0.5 HP per second, 99 frames add 0.99, which still shows as 4. Two more bring it to
        // 1.01 and the shown value to 5.
        RunFrames(99, Step);
        Assert.Equal(4, victim.Hp);
        RunFrames(2, Step);
        Assert.Equal(5, victim.Hp);

        victim.Hp = 3;
        RunFrames(18, Step);
        hit.Hit(victim, 0, 0);
        Assert.Equal(3, victim.Hp);
    }

    /// <summary>
    /// A true result means the hit was accepted, not that HP was lost. The attacker is a remote
    /// copy here, so its own client decides its damage and OnHitDamage returns false.
    /// </summary>
    [Fact]
    public void HitUnderNoDamage_IsAcceptedWithoutEffectAndACopyRefusesEveryHit()
    {
        var (victim, attacker, hit) = Duel();
        victim.IsNoDamage = true;

        Assert.True(hit.Hit(victim, 0, 3));
        Assert.Equal(victim.HpRuv, victim.Hp);
        Assert.False(attacker.OnHitDamage(0, 3, 9001));
        Assert.Equal(attacker.HpRuv, attacker.Hp);
    }

    [Fact]
    public void DeadLocalPlayerWhoCanRevive_SeesTheCountdownUntilRevival()
    {
        var character = Local();
        character.CanRevive = true;
        var shown = new List<float>();
        MessageBus.AddListener<VisibleRevivalTimerUIMsg>(msg =>
        {
            // Messages that hide the timer are left out, so that the last entry is a real
            // remaining time.
            if (msg.visible)
            {
                shown.Add(msg.revivaltime);
            }
        });

        character.Local_CheckAndSendCommand(CharacterStateEnum.Dead);
        RunFrames(50, Step);

        Assert.Equal(CharacterStateEnum.Dead, character.CharStateEnum);
        Assert.InRange(shown[^1], character.Dead_Duration - 1.05f, character.Dead_Duration - 0.95f);
        // Equal neighbours pass, since the sort is stable; a time that rises again fails.
        Assert.True(shown.SequenceEqual(shown.OrderByDescending(static t => t)));
        RunFrames(110, Step);
        Assert.Equal(CharacterStateEnum.None, character.CharStateEnum);
    }

    [Fact]
    public void DeadWithoutRevival_StaysDead()
    {
        var character = Local();

        character.Local_CheckAndSendCommand(CharacterStateEnum.Dead);
        // 6 s is far more than the 3.2 s within which the character above has revived.
        RunFrames(300, Step);

        Assert.Equal(CharacterStateEnum.Dead, character.CharStateEnum);
    }
}
