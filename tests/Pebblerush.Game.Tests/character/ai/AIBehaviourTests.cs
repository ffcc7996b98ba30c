/*
 * Checks what bots decide on a small map with a wall and a gap: the way they walk, when they jump,
 * how they dodge and how actions are drawn. The constructor builds the ground, the navigation
 * surface and the jump link before a bot exists. Row then gives a character type its actions, the
 * first list for when no enemy is found and the second for when one is. Bot creates the character,
 * and the tests read its Brain, either at once or after running frames. A separate test draws from
 * an AICharacter row without any bot.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Ai;

/// <summary>
/// Bots on a test map: a 20 m floor with a wall at x = 0 (z from -10 to 6) and, beyond a 2 m gap at x = 10..12,
/// an island joined by a jump link.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AIBehaviourTests : BotTest
{
    public AIBehaviourTests()
    {
        // The base class's floor would lie under the gap and let bots walk across it, so it is
        // taken away first.
        Floor.SetActive(false);
        // The surface finds its obstacles by layer name, so the layer needs this name before the
        // wall can count as one.
        Layers.SetName(LayerContent.StaticCollisionObject, "StaticCollisionObject");
        // The centre lies half a height below zero, which puts the top of the ground at y = 0,
        // where bots and targets are placed.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), LayerContent.Floor);
        Box("Island", new Vector3(14f, -0.5f, 0f), new Vector3(4f, 1f, 4f), LayerContent.Floor);
        Box("Wall", new Vector3(0f, 1f, -2f), new Vector3(1f, 2f, 16f), LayerContent.StaticCollisionObject);
        var surface = new SceneObject("Surface").AddComponent<NavSurface>();
        surface.WalkableLayerNames = ["Floor"];
        surface.ObstacleLayerNames = ["StaticCollisionObject"];
        var link = new SceneObject("JumpLink").AddComponent<NavLink>();
        link.Start = Point("LinkStart", new Vector3(9.5f, 0f, 0.25f));
        link.End = Point("LinkEnd", new Vector3(12.5f, 0f, 0.25f));
        link.Area = NavLink.JumpArea;
        // Lets the surface and the link come into effect before a test asks a bot for a direction.
        RunFrames(1, Step);
    }

    /// <summary>
    /// The straight line from the bot to the target is +X with Z = 0 and runs into the wall. A Z
    /// above 0.3 shows that the first step already heads for the open end beyond z = 6, and the
    /// long run shows that the bot gets all the way round.
    /// </summary>
    [Fact]
    public void TargetBehindTheWall_IsReachedAlongThePathAroundIt()
    {
        Row(CharacterType.Ruv, [AIAction.FindItem], [AIAction.FindItem]);
        Targets.SetStaticTarget([Point("Target", new Vector3(5f, 0f, -5f))]);
        var bot = Bot(new Vector3(-5f, 0f, -5f));

        var dir = Brain(bot).GetDir();
        Assert.True(dir.Z > 0.3f, $"straight at the wall: {dir}");
        Assert.Equal(1f, dir.Length(), 3);

        RunFrames(600, Step);
        Assert.True(Vector3.Distance(bot.Transform.Position, new Vector3(5f, 0f, -5f)) < 1.5f, $"stuck at {bot.Transform.Position}");
    }

    [Fact]
    public void TargetWithinTheStopDistance_LeavesTheBotStanding()
    {
        Row(CharacterType.Ruv, [AIAction.FindItem], [AIAction.FindItem]);
        // Just 0.3 m from the bot, which is near enough to count as arrived.
        Targets.SetStaticTarget([Point("Target", new Vector3(-5.3f, 0f, -5f))]);
        var bot = Bot(new Vector3(-5f, 0f, -5f));

        Assert.Equal(Vector3.Zero, Brain(bot).GetDir());
    }

    [Fact]
    public void BotAtTheJumpLinkOnItsWay_ClicksJump()
    {
        Row(CharacterType.Ruv, [AIAction.FindItem], [AIAction.FindItem]);
        Targets.SetStaticTarget([Point("Target", new Vector3(14f, 0f, 0f))]);
        var bot = Bot(new Vector3(5f, 0f, 0.25f));
        var brain = Brain(bot);
        // At x = 5 the link's start is still 4.5 m away, so being on the way to it must not be
        // enough for a click.
        Assert.False(brain.GetJumpBtnClick());

        var jumped = false;
        for (var i = 0; i < 300 && !jumped; i++)
        {
            RunFrames(1, Step);
            jumped = brain.GetJumpBtnClick();
        }

        Assert.True(jumped, $"no jump by {bot.Transform.Position}");
        // The click has to come near the link's start at 9.5 and before the ground ends at 10.
        Assert.InRange(bot.Transform.Position.X, 8.5f, 10f);
    }

    /// <summary>
    /// No static target is set, so the path can come from the enemy alone. As with a static target,
    /// the direction must lean towards the open end of the wall.
    /// </summary>
    [Fact]
    public void AttackingBot_WalksAroundTheWallToTheEnemy()
    {
        Row(CharacterType.Ruv, [AIAction.Still], [AIAction.Attack]);
        Other(21, new Vector3(5f, 0f, -5f));
        var bot = Bot(new Vector3(-5f, 0f, -5f));

        Assert.True(Brain(bot).GetDir().Z > 0.3f, $"straight at the wall: {Brain(bot).GetDir()}");
    }

    [Fact]
    public void BotTakingUpActionsOfNewKindsDeepInAMatch_ThinksWithoutAllocating()
    {
        var row = Row(CharacterType.Ruv, [AIAction.FindItem], [AIAction.FindItem]);
        Targets.SetStaticTarget([Point("Target", new Vector3(5f, 0f, -5f))]);
        Other(21, new Vector3(-5f, 0f, 6f));
        // Both lists are made before the measured run, since creating them inside it would count
        // as an allocation.
        List<AIAction> flee = [AIAction.Escape];
        List<AIAction> stand = [AIAction.Still];
        var fled = AIAction.None;
        var stood = AIAction.None;
        // Swaps the actions allowed against an enemy, so the bot takes up flight and then
        // standing. The states are read before the next swap, and the last 75 frames give the bot
        // time to pick again after standing.
        void TakeUpFlightThenStanding(PlayerManager bot)
        {
            row.SearchedEnemyState = flee;
            RunFrames(250, Step);
            fled = Brain(bot).CurrentState;
            row.SearchedEnemyState = stand;
            RunFrames(100, Step);
            stood = Brain(bot).CurrentState;
            RunFrames(75, Step);
        }

        // A first bot takes up the same kinds before, so what the process does once for them (code, and caches that
        // every bot shares and that tests on other threads fill too) is done outside the window; the measured bot's
        // own scripts are still used for the first time inside it.
        var first = Bot(new Vector3(-5f, 0f, 2f), inGameId: 2);
        RunFrames(300, Step);
        TakeUpFlightThenStanding(first);
        // The row is shared by bots of this type and still says Still after the first bot's turn.
        // Without the reset the measured bot would have used the standing script before its window
        // opens.
        row.SearchedEnemyState = [AIAction.FindItem];
        var bot = Bot(new Vector3(-5f, 0f, -5f));
        RunFrames(300, Step);

        // Its first flight computes a path into a script's path never used yet; its first pick after standing
        // ends the standing script's action.
        Allocations.AssertSteadyState(() => TakeUpFlightThenStanding(bot), warmup: 0, measured: 1);
        // Both variables hold what the measured bot did last. Without this check a bot that never
        // changed its action would pass as free of allocations.
        Assert.Equal((AIAction.Escape, AIAction.Still), (fled, stood));
    }

    /// <summary>
    /// The volume is 3 m away on the -X side, so the away direction is (1, 0). Facing (0, 1) gives
    /// a half sum of (0.5, 0.5); taking the part of the away direction along it, also (0.5, 0.5),
    /// leaves (0.5, -0.5). Facing (1, 0) makes the half sum equal to the away direction, so nothing
    /// is left.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0.5f, -0.5f)]
    public void Dodge_IsTheAwayDirectionPerpendicularToTheHalfSum_ZeroRightInFront(float facingX, float facingZ, float x, float z)
    {
        Row(CharacterType.Ruv, [AIAction.Still], [AIAction.Still]);
        Volume(new Vector3(-8f, 0.5f, -5f), new Vector3(facingX, 0f, facingZ));
        var bot = Bot(new Vector3(-5f, 0f, -5f));
        var brain = Brain(bot);
        Assert.NotNull(brain.EvasionTarget);

        var dir = brain.GetActionScript(AIAction.Evasion).GetDirectionVector();

        Assert.Equal(x, dir.X, 1);
        Assert.Equal(z, dir.Z, 1);
        if (x == 0f)
        {
            // A zero dodge leaves the steering of the brain in force.
            Assert.Equal(Vector3.Zero, brain.GetDir());
        }
    }

    /// <summary>
    /// The odds fit a draw from 0 to 5 with both ends included, checked against the running sums 0,
    /// 0 and 5. A 0 stops at Move, 1 to 5 go on to Escape, and Attack adds nothing to the sum and
    /// is never reached. Move thus gets about 1000 of 6000 draws despite its weight of 0.
    /// </summary>
    [Fact]
    public void WeightedDraw_OfWeightsZeroZeroFive_GivesTheFirstOneInSixAndNeverTheSecond()
    {
        var row = new AICharacter
        {
            CharacterState =
            [
                new AIState { Action = AIAction.Move, Weight = 0 },
                new AIState { Action = AIAction.Attack, Weight = 0 },
                new AIState { Action = AIAction.Escape, Weight = 5 },
                new AIState { Action = AIAction.Still, Weight = 9 },
            ],
        };
        // A fixed seed makes the counts the same on each run, so the range below cannot fail by
        // chance.
        SharedRandom.InitState(7);
        var counts = new Dictionary<AIAction, int>();
        for (var i = 0; i < 6000; i++)
        {
            var action = row.GetSelectRandomState([AIAction.Move, AIAction.Attack, AIAction.Escape])!.Action;
            counts[action] = counts.GetValueOrDefault(action) + 1;
        }

        Assert.InRange(counts[AIAction.Move], 850, 1150);
        Assert.False(counts.ContainsKey(AIAction.Attack));
        Assert.False(counts.ContainsKey(AIAction.Still));
        // The row has no entry for FindItem, so there is nothing to draw from and the result is
        // null. Still shows the reverse: it has the largest weight but is not among the actions
        // offered.
        Assert.Null(row.GetSelectRandomState([AIAction.FindItem]));
    }

    private static SceneObject Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = center;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>
    /// A bare transform without a collider, so a target or a link end does not block the way.
    /// </summary>
    private static Transform Point(string name, Vector3 at)
    {
        var point = new SceneObject(name);
        point.Transform.Position = at;
        return point.Transform;
    }
}
