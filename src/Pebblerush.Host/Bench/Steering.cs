using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Bench;

/// <summary>
/// Keeps the players moving through the match, as people do: each holds its movement stick in a direction drawn
/// from the seed and turns to a new one every <see cref="TurnSeconds"/> of world time, so every character streams
/// its pose like a moving player's.
/// </summary>
public sealed class Steering(IReadOnlyList<ClientSandbox> clients, int seed)
{
    public const double TurnSeconds = 0.7;

    private readonly Random _directions = new(unchecked((seed * 92821) + 7));
    private double _nextTurn = double.NegativeInfinity;

    /// <summary>Turns every player when a turn is due at <paramref name="worldSeconds"/>.</summary>
    public void Steer(double worldSeconds)
    {
        if (worldSeconds < _nextTurn)
        {
            return;
        }

        _nextTurn = worldSeconds + TurnSeconds;
        foreach (var client in clients)
        {
            var angle = _directions.NextDouble() * Math.Tau;
            client.Input.HoldStick(InputSource.MoveStickName, (float)Math.Cos(angle), (float)Math.Sin(angle));
        }
    }

    /// <summary>Lets go of every stick.</summary>
    public void Release()
    {
        foreach (var client in clients)
        {
            client.Input.ReleaseStick(InputSource.MoveStickName);
        }
    }
}
