using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Bench;

/// <summary>
/// Keeps the players moving through the match, as people do: each holds its movement stick and, every
/// <see cref="TurnSeconds"/> of world time, picks a new heading drawn from the seed, which its thumb reaches at
/// <see cref="TurnDegreesPerSecond"/>, so every character streams its pose like a moving player's.
/// </summary>
public sealed class Steering(IReadOnlyList<ClientSandbox> clients, int seed)
{
    public const double TurnSeconds = 0.7;

    public const double TurnDegreesPerSecond = 180;

    /// <summary>How often the sticks are moved, in world seconds.</summary>
    private const double StickSeconds = 1.0 / 30.0;

    private readonly Random _directions = new(unchecked((seed * 92821) + 7));
    private readonly double[] _headings = new double[clients.Count];
    private readonly double[] _targets = new double[clients.Count];
    private double _nextTurn = double.NegativeInfinity;
    private double _nextStick = double.NegativeInfinity;

    /// <summary>Moves the sticks when due at <paramref name="worldSeconds"/>.</summary>
    public void Steer(double worldSeconds)
    {
        if (worldSeconds < _nextStick)
        {
            return;
        }

        var first = double.IsNegativeInfinity(_nextStick);
        _nextStick = worldSeconds + StickSeconds;
        if (worldSeconds >= _nextTurn)
        {
            _nextTurn = worldSeconds + TurnSeconds;
            for (var i = 0; i < clients.Count; i++)
            {
                _targets[i] = _directions.NextDouble() * Math.Tau;
                _headings[i] = first ? _targets[i] : _headings[i];
            }
        }

        var step = TurnDegreesPerSecond * Math.PI / 180 * StickSeconds;
        for (var i = 0; i < clients.Count; i++)
        {
            var left = Math.IEEERemainder(_targets[i] - _headings[i], Math.Tau);
            _headings[i] += Math.Clamp(left, -step, step);
            clients[i].Input.HoldStick(InputSource.MoveStickName, (float)Math.Cos(_headings[i]), (float)Math.Sin(_headings[i]));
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
