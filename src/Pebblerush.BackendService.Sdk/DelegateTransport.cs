namespace Pebblerush.BackendService.Sdk;

/// <summary>A transport made of two delegates; bridges a client's load context to a service in another one.</summary>
public sealed class DelegateTransport : IBackendTransport
{
    private readonly Action<int, string, string?, string> _send;
    private readonly Func<string?> _receive;

    public DelegateTransport(Action<int, string, string?, string> send, Func<string?> receive)
    {
        _send = send ?? throw new ArgumentNullException(nameof(send));
        _receive = receive ?? throw new ArgumentNullException(nameof(receive));
    }

    public void Send(int requestId, string operation, string? session, string bodyJson) => _send(requestId, operation, session, bodyJson);

    public string? Receive() => _receive();
}
