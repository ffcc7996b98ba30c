/*
 * Checks navigation from end to end: a surface built from physics boxes, the queries on
 * Engine.Navigation, links, and agents that follow paths. The constructor runs before each test,
 * since xUnit makes a new instance per test, and leaves a floor, an island and a wall with the
 * surface in place. Queries are then made directly, while tests of a moving agent advance time
 * with RunFrames. JumpLink adds the connection to the island for tests that need it.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;
using static Pebblerush.Engine.Tests.Physics.PhysicsScene;

namespace Pebblerush.Engine.Tests.Navigation;

[Collection(EngineCollection.Name)]
public sealed class NavigationTests : EngineTest
{
    private const int FloorLayer = 8;
    private const int ObstacleLayer = 9;

    // Main floor 20 x 20 around the origin with a wall across x = 0 from z = -10 to z = 6;
    // an island floor beyond a 2 m gap at x = 12..16.
    public NavigationTests()
    {
        Layers.SetName(FloorLayer, "Floor");
        Layers.SetName(ObstacleLayer, "StaticCollisionObject");
        // Boxes are placed by their centre, so a 1 m thick box at y = -0.5 has its top at y = 0,
        // the height the tests expect of the surface.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), FloorLayer);
        Box("Island", new Vector3(14f, -0.5f, 0f), new Vector3(4f, 1f, 4f), FloorLayer);
        Box("Wall", new Vector3(0f, 1f, -2f), new Vector3(1f, 2f, 16f), ObstacleLayer);
        var surface = new SceneObject("Surface").AddComponent<NavSurface>();
        surface.WalkableLayerNames = ["Floor"];
        surface.ObstacleLayerNames = ["StaticCollisionObject"];
        // Runs a frame once the boxes and the layer names are set, so the surface is ready before
        // a test makes its first query.
        EngineRuntime.Frame(0.02);
    }

    [Fact]
    public void PathAroundObstacle_ReachesTheTargetThroughTheGap()
    {
        var path = new NavPath();

        Assert.True(Engine.Navigation.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), Engine.Navigation.AllAreas, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3, $"{path.CornerCount} corners");
        Assert.Equal(-5f, path.Corners[0].X, 3);
        Assert.Equal(5f, path.Corners[^1].X, 3);
        Assert.Contains(path.Corners, c => c.Z > 6f);
        Assert.All(path.Corners, c => Assert.Equal(0f, c.Y, 3));
        // The straight line is 10 m. Going round the wall's end at z = 6 takes two legs of about
        // 12 m, so a length above 20 rules out a path through the wall.
        Assert.True(path.Length() > 20f);
    }

    [Fact]
    public void PointOnTheIsland_GivesAPartialPathToTheGapsEdge()
    {
        var path = new NavPath();

        Assert.True(Engine.Navigation.CalculatePath(new Vector3(5f, 0f, 0f), new Vector3(14f, 0f, 0f), Engine.Navigation.AllAreas, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The main floor ends at x = 10 and the island begins at 12, so the path stops within the
        // last metre before the gap.
        Assert.InRange(path.Corners[^1].X, 9f, 10f);
    }

    [Fact]
    public void SourceOffTheSurface_IsInvalid()
    {
        var path = new NavPath();

        Assert.False(Engine.Navigation.CalculatePath(new Vector3(5f, 30f, 0f), new Vector3(6f, 0f, 0f), Engine.Navigation.AllAreas, path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    /// <summary>
    /// The first point is 2 m above the floor and gets a reach of 2.5 m. The others get 0.5 m: one
    /// lies in the middle of the wall, the other in the gap, 1 m from either floor.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 3f, true, 0f)]
    [InlineData(0f, 0f, 0f, false, 0f)]
    [InlineData(11f, 0f, 0f, false, 0f)]
    public void SamplePosition_FindsTheSurfaceNearby(float x, float y, float z, bool expectedHit, float expectedY)
    {
        var found = Engine.Navigation.SamplePosition(new Vector3(x, y, z), out var hit, 0.5f + (y > 0f ? 2f : 0f));

        Assert.Equal(expectedHit, found);
        if (found)
        {
            Assert.Equal(expectedY, hit.Position.Y, 3);
        }
    }

    [Fact]
    public void Raycast_StopsAtTheWall()
    {
        // True means that the ray was stopped. The wall's near face is at x = -0.5, so the hit
        // lies on the surface just before it; at z = 8 the ray passes beyond the wall's end at 6
        // and the result is false.
        Assert.True(Engine.Navigation.Raycast(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), out var hit));
        Assert.InRange(hit.Position.X, -1.5f, -0.5f);

        Assert.False(Engine.Navigation.Raycast(new Vector3(-5f, 0f, 8f), new Vector3(5f, 0f, 8f), out _));
    }

    [Fact]
    public void JumpLink_JoinsTheIslandAndTheAgentStandsOnIt()
    {
        var link = JumpLink();

        var bot = new SceneObject("Bot");
        // Only 0.2 m from the link's start, so the agent counts as being on the link as soon as it
        // has the path; no frame runs before the asserts.
        bot.Transform.Position = new Vector3(9.3f, 0f, 0.25f);
        var agent = bot.AddComponent<NavAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var path = new NavPath();

        Assert.True(agent.CalculatePath(new Vector3(14f, 0f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Puts the agent at its object's position before it receives the path that was calculated
        // from there.
        Assert.True(agent.Warp(bot.Transform.Position));
        Assert.True(agent.SetPath(path));

        Assert.True(agent.IsOnOffMeshLink);
        Assert.Equal(NavLink.JumpArea, agent.CurrentOffMeshLinkData.Area);
        Assert.Same(link, agent.CurrentOffMeshLinkData.Link);
    }

    [Fact]
    public void LinkChanges_ReachTheNextPaths()
    {
        var path = new NavPath();
        var island = new Vector3(14f, 0f, 0f);
        Engine.Navigation.CalculatePath(new Vector3(5f, 0f, 0f), island, Engine.Navigation.AllAreas, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // No frame runs between the change and the next query, so both enabling and disabling a
        // link must take effect at once.
        var link = JumpLink();
        Engine.Navigation.CalculatePath(new Vector3(5f, 0f, 0f), island, Engine.Navigation.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);

        link.Enabled = false;
        Engine.Navigation.CalculatePath(new Vector3(5f, 0f, 0f), island, Engine.Navigation.AllAreas, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void AgentWithUpdatesOn_WalksItsObjectToTheDestination()
    {
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(-5f, 0f, -5f);
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 5f;

        Assert.True(agent.SetDestination(new Vector3(5f, 0f, -5f)));
        // This is 7.5 s, enough for 37.5 m at full speed against a path of about 25 m, which
        // leaves time for the agent to arrive and drop its path.
        RunFrames(150, 0.05);

        Assert.True(Vector3.Distance(new Vector3(5f, 0f, -5f), walker.Transform.Position) < 0.05f, $"at {walker.Transform.Position}");
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void AgentWithUpdatesOff_PlansButLeavesItsObjectAlone()
    {
        var walker = new SceneObject("Walker");
        // Half a metre above the floor, to tell the two positions apart: the agent's own lies on
        // the surface at y = 0, while the object must keep its 0.5.
        walker.Transform.Position = new Vector3(-5f, 0.5f, -5f);
        var agent = walker.AddComponent<NavAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;

        agent.SetDestination(new Vector3(-5f, 0f, 5f));
        RunFrames(20, 0.05);

        Assert.Equal(new Vector3(-5f, 0.5f, -5f), walker.Transform.Position);
        Assert.Equal(0f, agent.NextPosition.Y, 3);
        Assert.Equal(Quaternion.Identity, walker.Transform.Rotation);
        Assert.True(agent.NextPosition.Z > -5f);
    }

    // A jump from the main floor's edge onto the island; enabled again once its ends are set, so it joins with them.
    private static NavLink JumpLink()
    {
        // The ends stand 0.5 m inside the facing edges of floor and island, at x = 10 and 12, so
        // both lie on walkable ground.
        var start = new SceneObject("LinkStart");
        start.Transform.Position = new Vector3(9.5f, 0f, 0.25f);
        var end = new SceneObject("LinkEnd");
        end.Transform.Position = new Vector3(12.5f, 0f, 0.25f);
        var link = new SceneObject("JumpLink").AddComponent<NavLink>();
        link.Start = start.Transform;
        link.End = end.Transform;
        link.Area = NavLink.JumpArea;
        link.Enabled = false;
        link.Enabled = true;
        return link;
    }
}
