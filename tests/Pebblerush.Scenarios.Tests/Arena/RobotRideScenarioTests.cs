/*
 * Lets one of two clients board the robot and checks that both agree on its state, owner and
 * rider. MatchPlayScript reports the match state and the roster, while RobotRideScript reports the
 * robot and acts for the player. The order of waits matters: play has to begin before the
 * approach, and the ride has to be offered before it is pressed.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Arena;

/// <summary>The robot vehicle of Map_3 in a team match: it waits at its place and a player boards it through its pick-up point.</summary>
public sealed class RobotRideScenarioTests
{
    [Fact]
    public void PlayerWalkingUpToTheRobot_IsOfferedTheRide_AndDrivesIt_OnEveryClient()
    {
        using var run = new ScenarioRun(seed: 44, new LinkConditions(LatencyMs: 40, JitterMs: 10, LossRate: 0), [typeof(RobotRideScript).Assembly]);
        var players = run.StartMatch(GameModeEnum.TeamBattle, "Map_3", clients: 2, new MatchRoomProperties { Seed = 4, MatchSeconds = 20f }, seats: 2, roster: true).ToList();
        players.ForEach(static p => p.Start<MatchPlayScript>());
        players.ForEach(static p => p.Start<RobotRideScript>());
        run.RunUntil(() => players.TrueForAll(static p => p.Probe<MatchPlayFacts>(MatchPlayScript.ProbeName).State == nameof(GameState.Play)), 20);
        RobotFacts Robot(int client) => players[client].Probe<RobotFacts>(RobotRideScript.ProbeName);
        Assert.All(players, p => Assert.Equal(nameof(VehicleStateEnum.Ready), p.Probe<RobotFacts>(RobotRideScript.ProbeName).State));

        var rider = players[1];
        rider.Call(typeof(RobotRideScript).FullName!, nameof(RobotRideScript.Approach));
        run.RunUntil(() => Robot(1).Offered, 5);
        rider.Call(typeof(RobotRideScript).FullName!, nameof(RobotRideScript.PressRide));

        // The claim boards everywhere, the boarding animation hands the controls over.
        run.RunUntil(() => players.TrueForAll(p => p.Probe<RobotFacts>(RobotRideScript.ProbeName).State == nameof(VehicleStateEnum.Drive)), 5);
        var roster = players[1].Probe<MatchPlayFacts>(MatchPlayScript.ProbeName);
        // Ids and Owners are read as parallel arrays: the position of owner 2, the number expected
        // for players[1], picks that player's character id. Without such an entry IndexOf gives -1
        // and the indexing throws.
        var riderId = roster.Ids[Array.IndexOf(roster.Owners, 2)];
        Assert.All(players, p =>
        {
            var robot = p.Probe<RobotFacts>(RobotRideScript.ProbeName);
            Assert.Equal(2, robot.Owner);
            Assert.Equal(riderId, robot.Rider);
        });
        // Client 0 never approached, so the offer must not show there.
        Assert.False(Robot(0).Offered);
        players.AssertNoFailure();
    }
}
