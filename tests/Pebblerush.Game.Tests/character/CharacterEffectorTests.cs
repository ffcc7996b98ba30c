/*
 * Checks how timed character effects are granted, overlap and end. Effects come in through two
 * entrances, one for the game's grants and one for the single item slot, and both can hold the
 * same effect at once. Time passes only through RunFrames, at 0.02 s a frame, so the frame counts
 * place each check just before or after an expected end. The last two tests measure allocations
 * instead of state.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class CharacterEffectorTests : CharacterInputTest
{
    [Fact]
    public void GameGrantAgain_MovesTheEndOfTheOneEntry()
    {
        var character = Local();
        var effector = character.CharacterEffector!;

        effector.SetCharEffectWork(CharacterEffectEnum.NoDamage, 3f, true);
        RunFrames(50, Step);
        // Granted at 1 s for 1.5 s, so the end moves from 3 s to 2.5 s. The effect is still on at
        // 2.4 s and gone at 2.6 s, which shows that a shorter grant replaces a longer one.
        effector.SetCharEffectWork(CharacterEffectEnum.NoDamage, 1.5f, true);
        RunFrames(70, Step);
        Assert.True(character.IsNoDamage);
        RunFrames(10, Step);

        Assert.False(character.IsNoDamage);
        Assert.Equal(0, effector.CharEffectCount);
    }

    [Fact]
    public void NewItem_ReleasesTheOldOneAtOnceUnlessTheGameHoldsIt()
    {
        var character = Local();
        var effector = character.CharacterEffector!;

        effector.SetItemEffectWork(CharacterEffectEnum.StaminaFull, 10f);
        Assert.True(character.NoUseStamina);
        effector.SetItemEffectWork(CharacterEffectEnum.SpeedUp, 5f);

        Assert.False(character.NoUseStamina);
        Assert.Equal(1.5f, character.ManualSpeedFactor);
        Assert.Equal(CharacterEffectEnum.SpeedUp, effector.ItemEffect);

        effector.SetCharEffectWork(CharacterEffectEnum.NoForce, 1f, false);
        // Both holds start together. At 1.5 s the game's has run out but the item's still blocks
        // force; at 3.3 s neither is left.
        effector.SetItemEffectWork(CharacterEffectEnum.NoForce, 3f);
        Assert.Equal(1f, character.ManualSpeedFactor);
        RunFrames(75, Step);
        Assert.False(character._canReceiveForce);
        RunFrames(90, Step);
        Assert.True(character._canReceiveForce);
    }

    [Fact]
    public void Heal_AddsTwoEachTimeAndNeverTakesTheSlot()
    {
        var character = Local();
        // With no regeneration, the two heals alone account for 3 + 2 + 2 = 7.
        character._hpUpSpeed = 0f;
        character.Hp = 3;
        var effector = character.CharacterEffector!;

        effector.SetItemEffectWork(CharacterEffectEnum.Heal, 0f);
        effector.SetItemEffectWork(CharacterEffectEnum.Heal, 0f);

        Assert.Equal(7, character.Hp);
        Assert.Equal(CharacterEffectEnum.None, effector.ItemEffect);
    }

    [Fact]
    public void DoubleDamage_DoublesTheCapturedDamageOnceAndRestoresIt()
    {
        var character = Local();
        var hitBox = character.SceneObject.Transform.Find("HitBox")!.SceneObject.GetComponent<HPAffector>()!;
        var effector = character.CharacterEffector!;

        effector.SetCharEffectWork(CharacterEffectEnum.DoubleDamage, 1f, true);
        // The second hold must not double again: the damage goes from 2 to 4, not 8.
        effector.SetItemEffectWork(CharacterEffectEnum.DoubleDamage, 2f);
        Assert.Equal(4, hitBox.Damage);
        // A value written while the effect is on is lost, because the release puts back the
        // captured 2 rather than halving the current damage.
        hitBox.Damage = 7;
        RunFrames(110, Step);

        Assert.Equal(2, hitBox.Damage);
    }

    [Fact]
    public void Stop_ReleasesEverythingAndTheExpiryCheckRestsUntilTheNextGrant()
    {
        var character = Local();
        var effector = character.CharacterEffector!;
        effector.SetCharEffectWork(CharacterEffectEnum.ChargingUp, 5f, true);
        effector.SetItemEffectWork(CharacterEffectEnum.SpeedUp, 5f);
        Assert.Equal(0.5f, character.OneGaugeTime);

        // No frame has run since the grants, so neither could have expired and the values checked
        // below are restored by Stop itself.
        effector.Stop();

        Assert.False(effector.IsWorking);
        Assert.Equal(1f, character.OneGaugeTime);
        Assert.Equal(1f, character.ManualSpeedFactor);
        Assert.Equal(0, effector.CharEffectCount);
        Assert.False(effector.IsApplyEffect(CharacterEffectEnum.SpeedUp));
    }

    [Fact]
    public void FallsAndStopsAllMatchLong_GrantEffectsWithoutAllocating()
    {
        var character = Local();
        character._hpUpSpeed = 0f;
        var effector = character.CharacterEffector!;
        var at = character.Transform.Position;

        Allocations.AssertSteadyState(() =>
        {
            // Every pass starts from the same Hp, so the falls don't build on one another.
            character.Hp = character.HpRuv;
            character.Fall(at, Quaternion.Identity);
            RunFrames(80, Step);
            // Five seconds can't pass before the next line, so this covers the release through
            // Stop as well as the expiry during the frames above.
            effector.SetCharEffectWork(CharacterEffectEnum.ChargingUp, 5f, true);
            effector.Stop();
        }, warmup: 2, measured: 5);

        Assert.Equal(0, effector.CharEffectCount);
    }

    [Fact]
    public void EveryEffectAtOnce_ForTheFirstTime_AllocatesNothing()
    {
        var character = Local();
        character._hpUpSpeed = 0f;
        var effector = character.CharacterEffector!;
        CharacterEffectEnum[] effects =
        [
            CharacterEffectEnum.NoForce, CharacterEffectEnum.NoDamage, CharacterEffectEnum.DoubleDamage, CharacterEffectEnum.SpeedUp,
            CharacterEffectEnum.Heal, CharacterEffectEnum.StaminaFull, CharacterEffectEnum.ChargingUp,
        ];
        foreach (var effect in effects)
        {
            // One at a time first, so each effect's own apply and release have run once.
            effector.SetCharEffectWork(effect, 0.1f, false);
            // Ten frames are 0.2 s, enough for the 0.1 s grant to end before the next effect
            // starts.
            RunFrames(10, Step);
        }

        // No warm-up here: a first pass with all the effects held together would hide any storage
        // that grows on first use, which is what this measures.
        Allocations.AssertSteadyState(() =>
        {
            foreach (var effect in effects)
            {
                effector.SetCharEffectWork(effect, 0.1f, false);
            }

            RunFrames(10, Step);
        }, warmup: 0, measured: 1);

        Assert.Equal(0, effector.CharEffectCount);
    }
}
