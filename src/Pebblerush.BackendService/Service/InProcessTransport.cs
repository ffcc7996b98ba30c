using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// One client's connection to a service in the same process. The call runs at once; its reply waits in this
/// connection's queue until the service's clock reaches its time (a scripted delay) or, for a settlement, until its
/// match is decided, and the SDK collects it.
/// </summary>
public sealed class InProcessTransport : IBackendTransport
{
    private readonly BackendServer _service;
    private readonly List<ServiceReply> _replies = [];

    internal InProcessTransport(BackendServer service) => _service = service;

    public void Send(int requestId, string operation, string? session, string bodyJson)
    {
        var reply = _service.Begin(requestId, operation, session, bodyJson);
        lock (_replies)
        {
            _replies.Add(reply);
        }
    }

    public string? Receive()
    {
        lock (_replies)
        {
            if (_replies.Count == 0)
            {
                return null;
            }

            var now = _service.Now;
            for (var i = 0; i < _replies.Count; i++)
            {
                if (_replies[i].TryCollect(now, out var envelope))
                {
                    _replies.RemoveAt(i);
                    return envelope;
                }
            }

            return null;
        }
    }
}
