using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>Called by the driver right before and right after each client frame, on the driving thread.</summary>
public interface IFrameMeter
{
    void Begin(ClientSandbox client);

    void End(ClientSandbox client);
}
