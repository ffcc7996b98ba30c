namespace Pebblerush.BackendService.Service;

/// <summary>
/// The reply to one request: ready, to be handed over once the service's clock reaches <see cref="Due"/> (a scripted
/// hold), or waiting for a match to be decided, for a settlement reported before the match's other views came.
/// </summary>
public sealed class ServiceReply
{
    private readonly BackendServer? _service;
    private readonly int _requestId;
    private readonly string _playerId = string.Empty;
    private readonly string _matchId = string.Empty;

    internal ServiceReply(string envelope, DateTime due)
    {
        Envelope = envelope;
        Due = due;
    }

    // A scripted hold (due) holds the answer, once known, until then.
    internal ServiceReply(BackendServer service, int requestId, string playerId, string matchId, DateTime due)
    {
        Due = due;
        _service = service;
        _requestId = requestId;
        _playerId = playerId;
        _matchId = matchId;
        service.CountWaiting(+1);
    }

    /// <summary>The reply envelope once known; null while the reply waits for its match.</summary>
    public string? Envelope { get; private set; }

    /// <summary>When a ready reply may be handed over, on the service's clock (a waiting one: once its answer is known, and no sooner).</summary>
    public DateTime Due { get; private set; }

    /// <summary>True while the reply waits for its match to be decided.</summary>
    public bool IsWaiting => Envelope is null;

    /// <summary>Completes when this reply's match is decided, after which <see cref="TryCollect"/> finds its answer.</summary>
    public Task NextDecision => _service?.DecisionOf(_matchId) ?? Task.CompletedTask;

    /// <summary>The caller stops waiting (it went away); the reply no longer counts as waiting.</summary>
    public void Abandon()
    {
        if (Envelope is null && _service is not null)
        {
            Envelope = string.Empty;
            _service.CountWaiting(-1);
        }
    }

    /// <summary>The envelope when the reply is ready and due by the service's clock; a waiting reply asks its service first.</summary>
    public bool TryCollect(DateTime now, out string envelope)
    {
        if (Envelope is null && _service is not null && _service.Collect(_requestId, _playerId, _matchId) is { } answered)
        {
            Envelope = answered;
            _service.CountWaiting(-1);
        }

        envelope = Envelope ?? string.Empty;
        return Envelope is not null && Due <= now;
    }
}
