using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// One client's connection to a service in the same process. The call runs at once; its reply waits in this
/// connection's queue until the service's clock reaches its time (a scripted delay), and the SDK collects it.
/// </summary>
public sealed class InProcessTransport : IBackendTransport
{
    private readonly BackendServer _service;
    private readonly List<(DateTime Due, string Envelope)> _replies = [];

    internal InProcessTransport(BackendServer service) => _service = service;

    public void Send(int requestId, string operation, string? session, string bodyJson)
    {
        var envelope = _service.Handle(requestId, operation, session, bodyJson, out var delay);
        var due = _service.Now + delay;
        lock (_replies)
        {
            _replies.Add((due, envelope));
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
                if (_replies[i].Due <= now)
                {
                    var envelope = _replies[i].Envelope;
                    _replies.RemoveAt(i);
                    return envelope;
                }
            }

            return null;
        }
    }
}
