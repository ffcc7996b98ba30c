using Pebblerush.Engine;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.World;

/// <summary>What the driver steps around the clients: the world's clock and the services the clients reach.</summary>
public interface IClientWorld : IDisposable
{
    /// <summary>The one clock of the world and every client in it.</summary>
    IClockSource Clock { get; }

    /// <summary>New roads into the world for one client.</summary>
    ClientLinks CreateLinks();

    /// <summary>Runs before the clients' frames of a step: deliveries that are due, server timers.</summary>
    void Update();

    /// <summary>Runs after the clients' frames of a step: delivers what they sent that is already due.</summary>
    void Flush();
}
