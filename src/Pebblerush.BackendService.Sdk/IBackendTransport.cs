namespace Pebblerush.BackendService.Sdk;

/// <summary>
/// The one road from the SDK to the service. Only strings and ints cross it, so a client that runs in its
/// own load context can reach a service in another context through plain delegates.
/// </summary>
public interface IBackendTransport
{
    /// <summary>Hands one request to the service; its reply comes back from <see cref="Receive"/> with the same id.</summary>
    void Send(int requestId, string operation, string? session, string bodyJson);

    /// <summary>The next reply that is ready as a reply envelope (JSON), or null when none is.</summary>
    string? Receive();
}
