/*
 * Exercises charging and releasing a skill on the local character, then its auto-aim. Most tests
 * press the simulated skill stick, run fixed frames and let go, either through HoldSkill or by
 * hand when the stick must move midway. They then read each skill's UseCount and the pressed flag.
 * The auto-aim tests skip input, place enemies and ask for the aim direction directly.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class ChargeTests : CharacterInputTest
{
    /// <summary>
    /// The rows fit a step of min(whole seconds held, MP): 2.5 s with 1 MP gives min(2, 1) = 1, so
    /// Skill_1. With 0 MP the release still fires Skill_0.
    /// </summary>
    [Theory]
    [InlineData(0.9, 3, "Skill_0")]
    [InlineData(1.2, 1, "Skill_1")]
    [InlineData(2.5, 2, "Skill_2")]
    [InlineData(2.5, 1, "Skill_1")]
    [InlineData(2.5, 0, "Skill_0")]
    public void ReleaseAfterAHold_UsesTheSkillOfTheGaugeStepTheMpPaysFor(double held, int mp, string expected)
    {
        var character = Local();
        character.NoUseStamina = false;
        character.Mp = mp;
        character.MpRuv = 3;

        // No regeneration during the hold, so the MP is what the row says.
        character._mpUpSpeed = 0f;
        HoldSkill(held);

        foreach (var slot in new[] { "Skill_0", "Skill_1", "Skill_2" })
        {
            Assert.Equal(slot == expected ? 1 : 0, SkillOf(character, slot).UseCount);
        }

        Assert.False(character.m_isAttackBtnPressed);
    }

    /// <summary>
    /// The value follows the held time until the top step: 1.5 s reads 1.5, while 5 s stays at 2.
    /// The stick is never released here, so the last message is still one from the charge.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1.5f)]
    [InlineData(5.0, 2f)]
    public void HudChargeValue_IsTheFractionalStepCappedByTheGauge(double held, float expected)
    {
        var character = Local();
        var sent = new List<float>();
        MessageBus.AddListener<UpdateStaminaChargingMsg>(msg => sent.Add(msg.mpCharging));

        SkillStick.Press(new Vector2(0f, 1f));
        RunFrames((int)Math.Round(held / Step) + 1, Step);

        Assert.Equal(expected, sent[^1], 1);
    }

    /// <summary>
    /// The drop happens during the hold, before the release at 4.1 s, so the release finds no
    /// charge to spend.
    /// </summary>
    [Fact]
    public void ChargeHeldTooLongWithSkillRot_IsDroppedAndItsReleaseUsesNothing()
    {
        GameOptionManager._UseSkillRot = true;
        var character = Local();

        HoldSkill(4.1);

        Assert.All(new[] { "Skill_0", "Skill_1", "Skill_2" }, slot => Assert.Equal(0, SkillOf(character, slot).UseCount));
        Assert.False(character.m_isAttackBtnPressed);
    }

    [Fact]
    public void StickPulledBackInsideTheSensitivityBeforeRelease_CancelsTheSkill()
    {
        var character = Local();

        SkillStick.Press(new Vector2(0f, 1f));
        RunFrames(10, Step);
        // A length of 0.2 lies inside the sensitivity. The three frames let the input source
        // notice it before the release, which reads that state.
        SkillStick.Press(new Vector2(0f, 0.2f));
        RunFrames(3, Step);
        Assert.True(character.InputSource!.IsOnSkillCancelArea);
        SkillStick.Release();
        RunFrames(2, Step);

        Assert.Equal(0, SkillOf(character, "Skill_0").UseCount);
        Assert.False(character.m_isAttackBtnPressed);
    }

    [Fact]
    public void StickPushedOutAgainBeforeRelease_FiresAndALightTouchIsNeverCancelled()
    {
        var character = Local();

        SkillStick.Press(new Vector2(0f, 1f));
        RunFrames(5, Step);
        SkillStick.Press(new Vector2(0f, 0.2f));
        RunFrames(3, Step);
        SkillStick.Press(new Vector2(1f, 0f));
        RunFrames(3, Step);
        SkillStick.Release();
        RunFrames(2, Step);
        // Skill_0 must be over before the second hold, because a release while it runs only ends
        // the charge and the count would stay at 1.
        SkillOf(character, "Skill_0").Finish();
        HoldSkill(0.3, new Vector2(0.3f, 0f));

        Assert.Equal(2, SkillOf(character, "Skill_0").UseCount);
    }

    [Fact]
    public void SkillReleasedIntoTheStickDirection_TurnsTheCharacterThere()
    {
        var character = Local();

        HoldSkill(0.3, new Vector2(1f, 0f));

        Assert.Equal(1, SkillOf(character, "Skill_0").UseCount);
        // A dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(character.Transform.Forward, Vector3.UnitX) > 0.99f, "facing " + character.Transform.Forward);
    }

    [Fact]
    public void ReleaseWhileSkill0Runs_OnlyEndsTheCharge()
    {
        var character = Local();
        character.Local_CheckAndSendCommand(CharacterStateEnum.Skill_0);

        // A hold of 1.2 s would otherwise reach step 1. The single Skill_0 use counted below comes
        // from the command above, not from this release.
        HoldSkill(1.2);

        Assert.Equal(1, SkillOf(character, "Skill_0").UseCount);
        Assert.Equal(0, SkillOf(character, "Skill_1").UseCount);
        Assert.False(character.m_isAttackBtnPressed);
    }

    /// <summary>
    /// The rows bracket both limits: the cone's edge lies between 60 and 80 degrees off forward,
    /// the range between 9 and 11.
    /// </summary>
    [Theory]
    [InlineData(9f, 60f, true)]
    [InlineData(9f, 80f, false)]
    [InlineData(11f, 0f, false)]
    public void AutoTarget_TakesAnEnemyInsideTheConeAndRange(float distance, float degrees, bool targeted)
    {
        var character = Local();
        var at = Vector3.Transform(new Vector3(0f, 0f, distance), Rotations.Euler(new Vector3(0f, degrees, 0f)));
        Other(21, at);

        var dir = character.GetAutoTargetDir();

        if (targeted)
        {
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(at.X, 0f, at.Z)), dir) < 1e-3f, "aim " + dir);
        }
        else
        {
            Assert.Equal(Vector3.Zero, dir);
        }
    }

    [Fact]
    public void AutoTarget_PrefersTheNearestInsideTheConeAndNeverAHidingEnemy()
    {
        var character = Local();
        // Nearer, but 90 degrees off forward, so the cone has to rule it out before distances are
        // compared. It also stays out once the enemy ahead hides, which leaves a zero direction.
        Other(21, new Vector3(5f, 0f, 0f));
        var ahead = Other(22, new Vector3(0f, 0f, 8f));

        Assert.Equal(Vector3.UnitZ, character.GetAutoTargetDir());

        ahead.EnterHIdeArea();
        Assert.Equal(Vector3.Zero, character.GetAutoTargetDir());
    }
}
