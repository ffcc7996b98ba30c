/*
 * Checks when a bot holds, releases and aims its attack, and what makes it hold back. A bot keeps
 * the action button down to charge and lets go once an enemy is within the reach of the charge;
 * after that it pauses before it looks for an enemy again. The tests place characters and volumes
 * around the bot, run frames, and compare the Brain's outputs with the UseCount of the three skill
 * slots. Most bots here stand still, so distances stay as they were set.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Ai;

[Collection(EngineCollection.Name)]
public sealed class AIControllerTests : BotTest
{
    private static readonly AIAction[] Stand = [AIAction.Still];

    /// <summary>
    /// At 2.9 the uncharged skill reaches the enemy and is used. At 4 it does not, so the bot must
    /// keep charging until one gauge is full and Skill_1 reaches.
    /// </summary>
    [Theory]
    [InlineData(2.9f, "Skill_0")]
    [InlineData(4f, "Skill_1")]
    public void EnemyInReach_IsReleasedOnOnlyOnceTheChargeReachesIt(float distance, string expected)
    {
        Row(CharacterType.Ruv, Stand, Stand);
        var bot = Bot(Vector3.Zero);
        Other(21, new Vector3(0f, 0f, distance));
        var start = Time.GameTime;

        RunUntilUsed(bot, 3.0);

        // Single throws unless exactly one slot was used once, so a second release fails here too.
        var used = new[] { "Skill_0", "Skill_1", "Skill_2" }.Single(slot => SkillOf(bot, slot).UseCount == 1);
        Assert.Equal(expected, used);
        var pause = Brain(bot).AttackDelayTimer - Time.GameTime;
        // The pause is drawn from 2 to 4 seconds, but some of it may have passed by the time the
        // frame ends, hence the lower limit of 1.9.
        Assert.InRange(pause, 1.9f, 4f);
        if (expected == "Skill_1")
        {
            Assert.True(Time.GameTime - start >= bot.OneGaugeTime, "released before a gauge was full");
        }
    }

    /// <summary>
    /// The enemy stays 2 m away and alive, yet during the pause the bot drops it and stands, even
    /// with Attack as its action.
    /// </summary>
    [Fact]
    public void AfterARelease_TheBotWaitsTwoToFourSecondsWithNoEnemy()
    {
        Row(CharacterType.Ruv, Stand, [AIAction.Attack]);
        var bot = Bot(Vector3.Zero);
        Other(21, new Vector3(0f, 0f, 2f));
        RunUntilUsed(bot, 2.0);
        SkillOf(bot, "Skill_0").Finish();
        var brain = Brain(bot);
        var releasedAt = Time.GameTime;
        var nextAt = brain.AttackDelayTimer;

        RunFrames(5, Step);
        Assert.Null(brain.Enemy);
        Assert.Equal(Vector3.Zero, brain.GetDir());
        // Runs to about two frames before the pause ends, where the count must still be 1. The 30
        // frames after that have to cover finding the enemy and releasing again.
        RunFrames((int)((nextAt - Time.GameTime) / Step) - 2, Step);
        Assert.Equal(1, UsesOf(bot));

        RunFrames(30, Step);
        Assert.Equal(2, UsesOf(bot));
        Assert.InRange(nextAt - releasedAt, 2f, 4f);
    }

    /// <summary>
    /// The enemy would be in reach at 2 m, so its hidden or dead state is the one reason to pass it
    /// over. The button stays down, which means that the bot goes on holding its charge.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void HiddenOrDeadEnemy_IsNeverChosen(bool hide, bool kill)
    {
        Row(CharacterType.Ruv, Stand, Stand);
        var enemy = Other(21, new Vector3(0f, 0f, 2f));
        if (hide)
        {
            enemy.EnterHIdeArea();
        }

        if (kill)
        {
            enemy.SetCharacterState(CharacterStateEnum.Dead);
        }

        var bot = Bot(Vector3.Zero);

        RunFrames(100, Step);

        Assert.Null(Brain(bot).Enemy);
        Assert.Equal(0, UsesOf(bot));
        Assert.True(Brain(bot).GetActionButtonState());
    }

    /// <summary>
    /// In order, the rows are an enemy's volume, one of the bot's own team, one of its team that
    /// hurts everyone, and an enemy's at 7 m instead of 4. The enemy at 2 m is in reach in all
    /// four, so a bot that does not dodge releases once within the 20 frames.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, false)]
    public void DamageVolumeNearby_IsDodgedWhileCharging_UnlessItIsTheTeamsOwnOrFar(bool ownTeam, bool affectAll, bool far, bool dodges)
    {
        Row(CharacterType.Ruv, Stand, Stand);
        var enemy = Other(21, new Vector3(0f, 0f, 2f));
        var mate = Other(2, new Vector3(10f, 0f, 10f));
        Volume(new Vector3(far ? 7f : 4f, 0.5f, 0f), Vector3.UnitZ, ownTeam ? mate : enemy, affectAll);
        var bot = Bot(Vector3.Zero);

        RunFrames(20, Step);

        var brain = Brain(bot);
        Assert.Equal(dodges, brain.EvasionTarget is not null);
        Assert.Equal(dodges ? 0 : 1, UsesOf(bot));
        if (dodges)
        {
            // A dodging bot keeps the button down without letting go, so the charge is kept for
            // later. The volume lies on the +X side, so the dodge has to lead towards -X.
            Assert.True(brain.GetActionButtonDown() && brain.GetActionButtonState() && !brain.GetActionButtonUp());
            Assert.True(brain.GetDir().X < 0f, $"dodge {brain.GetDir()}");
        }
    }

    /// <summary>
    /// The enemy appears after the death, so finding it would mean that the brain still thinks. The
    /// held button stays as it was and is not let go.
    /// </summary>
    [Fact]
    public void DeadBot_KeepsItsLastOutputs()
    {
        Row(CharacterType.Ruv, Stand, Stand);
        var bot = Bot(Vector3.Zero);
        RunFrames(5, Step);
        var brain = Brain(bot);
        Assert.True(brain.GetActionButtonState());
        bot.SetCharacterState(CharacterStateEnum.Dead);
        Other(21, new Vector3(0f, 0f, 2f));

        RunFrames(20, Step);

        Assert.Null(brain.Enemy);
        Assert.True(brain.GetActionButtonState());
    }

    [Fact]
    public void BotWithoutARegistry_HoldsAndStands()
    {
        // Taken away before the bot is made, so its brain has no registry from the start and must
        // fall back to holding and standing.
        Match.PlayerTargetManager = null;
        var bot = Bot(Vector3.Zero);

        RunFrames(50, Step);

        var brain = Brain(bot);
        Assert.True(brain.GetActionButtonState());
        Assert.Equal(Vector3.Zero, brain.GetDir());
        Assert.Equal(Vector3.Zero, brain.GetShotDir());
    }

    /// <summary>
    /// Straight overhead the horizontal offset is zero and has no direction. The aim must be zero
    /// then, while the enemy still counts as chosen.
    /// </summary>
    [Fact]
    public void EnemyRightAbove_GivesAZeroAim()
    {
        Row(CharacterType.Ruv, Stand, Stand);
        Other(21, new Vector3(0f, 4f, 0f));
        var bot = Bot(Vector3.Zero);

        RunFrames(2, Step);

        Assert.NotNull(Brain(bot).Enemy);
        Assert.Equal(Vector3.Zero, Brain(bot).GetShotDir());
    }

    /// <summary>
    /// No navigation surface is built here, so there is no path to follow. The enemy at (3, 4) is 5
    /// m away, and the opposite direction at unit length is (-0.6, -0.8).
    /// </summary>
    [Fact]
    public void FleeingBotOffTheSurface_RunsStraightAwayFromTheEnemy()
    {
        Row(CharacterType.Ruv, Stand, [AIAction.Escape]);
        Other(21, new Vector3(3f, 0f, 4f));
        var bot = Bot(Vector3.Zero);

        RunFrames(2, Step);

        var dir = Brain(bot).GetDir();
        Assert.Equal(-0.6f, dir.X, 2);
        Assert.Equal(-0.8f, dir.Z, 2);
    }

    private static int UsesOf(PlayerManager bot) =>
        SkillOf(bot, "Skill_0").UseCount + SkillOf(bot, "Skill_1").UseCount + SkillOf(bot, "Skill_2").UseCount;

    /// <summary>
    /// Stops on the frame of the first use, so that times read right afterwards are close to the
    /// release. It fails when nothing is used within the given seconds.
    /// </summary>
    private void RunUntilUsed(PlayerManager bot, double seconds)
    {
        for (var i = 0; i < seconds / Step && UsesOf(bot) == 0; i++)
        {
            RunFrames(1, Step);
        }

        Assert.Equal(1, UsesOf(bot));
    }
}
