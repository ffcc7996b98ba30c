using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>One client's view of the map's robot vehicle.</summary>
/// <param name="State">Its state, or null without a robot.</param>
/// <param name="Owner">The owner of its root view.</param>
/// <param name="Rider">The rider's in-match id, or 0.</param>
/// <param name="Offered">Whether this client's player is offered the ride.</param>
public sealed record RobotFacts(string? State, int Owner, int Rider, bool Offered);

/// <summary>Runs inside a game client: answers <see cref="RobotFacts"/>; <see cref="Approach"/> and <see cref="PressRide"/> play the boarding.</summary>
public sealed class RobotRideScript : SandboxScript
{
    public const string ProbeName = "robot";

    private static VehicleCore? Robot => Scenes.FindFirstOfType<VehicleCore>();

    /// <summary>Puts this client's character beside the robot, inside its pick-up point's reach.</summary>
    public static void Approach()
    {
        if (GameManagerBase.LocalPlayerInfo?.CharCore is { } character && Robot is { } robot)
        {
            character.Teleport(robot.Transform.Position + new Vector3(1.4f, 0f, 0f), Quaternion.Identity);
        }
    }

    /// <summary>Presses the HUD's ride button.</summary>
    public static void PressRide() => GameManagerBase._BaseInstance?.OnClickRideButton();

    protected override void Start(IReadOnlyList<string> arguments) => Probe(ProbeName, static () => Robot is { } robot
        ? new RobotFacts(robot.VehicleState.ToString(), robot.View?.OwnerActorNumber ?? -1, robot.Rider?.PuppetId ?? 0, GameManagerBase._BaseInstance?.m_pickUpRequester is not null)
        : new RobotFacts(null, -1, 0, false));
}
