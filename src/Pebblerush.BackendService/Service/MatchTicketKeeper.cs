using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// The life of the match tickets, behind the service's gate: the room server opens a match and tells who leaves or
/// comes back and when play starts; a report waits for its match, which is decided as soon as it can be (at a report,
/// a departure, or the host's check once its wait is over); a held reply is woken by its own match's decision only.
/// The rules themselves are <see cref="Functions.MatchTickets"/>'.
/// </summary>
internal sealed class MatchTicketKeeper
{
    private readonly Store _store;
    private readonly FairGate _gate;
    private readonly BackendServiceOptions _options;
    private readonly Random _random;
    private readonly TimeProvider _clock;
    private readonly Action<string, Exception> _reportFault;

    // One per match that a held reply waits for, so a decision wakes only the replies of its own match.
    private readonly Dictionary<string, TaskCompletionSource> _decisions = new(StringComparer.Ordinal);

    // The earliest wait for views that may end, in ticks of the service's time; the first check after start-up looks.
    private long _nextDeadlineTicks;
    private int _waitingReplies;

    public MatchTicketKeeper(Store store, FairGate gate, BackendServiceOptions options, Random random, TimeProvider clock, Action<string, Exception> reportFault)
    {
        _store = store;
        _gate = gate;
        _options = options;
        _random = random;
        _clock = clock;
        _reportFault = reportFault;
    }

    /// <summary>Replies that wait for their match to be decided now.</summary>
    public int WaitingReplies => Volatile.Read(ref _waitingReplies);

    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>Completes when the match is decided (its waiting replies may then be collected).</summary>
    public Task DecisionOf(string matchId)
    {
        lock (_decisions)
        {
            if (!_decisions.TryGetValue(matchId, out var decision))
            {
                decision = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _decisions.Add(matchId, decision);
            }

            return decision.Task;
        }
    }

    public void CountWaiting(int change) => Interlocked.Add(ref _waitingReplies, change);

    /// <summary>Opens the tickets of a match that began; returns the match id.</summary>
    public string Open(string room, int mode, IReadOnlyList<string> playerIds, int seats, string? master, double lengthSeconds, bool playStartTold)
        => _gate.Run(() =>
        {
            var matchId = string.Empty;
            InOwnTransaction(() => matchId = Functions.MatchTickets.Open(Context(), room, mode, playerIds, seats, master, lengthSeconds, playStartTold), "service");
            NoteDeadline();
            return matchId;
        });

    /// <summary>
    /// A match still undecided when its database opens lost its run: its room server lived in the process that had
    /// the database open, and the clock may have started over with this one (play's does). No view is still to come,
    /// so each is decided now from the views it has, or gives its stakes back.
    /// </summary>
    public void DecideDeadRun() => _gate.Run(() =>
    {
        foreach (var matchId in _store.UndecidedMatches())
        {
            Decide(matchId, runEnded: true);
        }

        return 0;
    });

    /// <summary>A player left a begun match's room: the match may be over now, and is decided when it can be.</summary>
    public void Leave(string room, string playerId) => _gate.Run(() =>
    {
        string? matchId = null;
        InOwnTransaction(() => matchId = Functions.MatchTickets.Leave(Context(), room, playerId), "leaveMatch");
        if (matchId is not null)
        {
            Decide(matchId);
        }

        return 0;
    });

    /// <summary>A player came back to a begun match's room: it is in the match again.</summary>
    public void Return(string room, string playerId) => _gate.Run(() =>
    {
        InOwnTransaction(() => Functions.MatchTickets.Return(Context(), room, playerId), "returnToMatch");
        return 0;
    });

    /// <summary>The master of a begun match's room started play: the match's clock runs from now.</summary>
    public void StartPlay(string room) => _gate.Run(() =>
    {
        InOwnTransaction(() => Functions.MatchTickets.StartPlay(Context(), room), "startMatchPlay");
        return 0;
    });

    /// <summary>How many players reported the match, how many views differ from the agreed one, and whether it is decided.</summary>
    public (int Reported, int Differing, bool Decided) AgreementOf(string matchId) => _gate.Run(() =>
    {
        var match = _store.Match(matchId);
        return (_store.MatchViews(matchId).Count, match?.Differing ?? 0, match?.Agreed is not null);
    });

    /// <summary>The match of the player's latest ticket, whether that ticket is settled, and the gold of its settlements.</summary>
    public PlayerSettlements Settlements(string playerId) => _gate.Run(() =>
    {
        var ticket = _store.MatchTicket(playerId);
        return new PlayerSettlements(ticket?.MatchId, ticket?.Settlement is not null, _store.SettlementGold(playerId));
    });

    /// <summary>Decides the matches whose wait for views is over; costs nothing while no match waits. Returns how many it decided.</summary>
    public int SettleDue()
    {
        if (Now.Ticks < Volatile.Read(ref _nextDeadlineTicks))
        {
            return 0;
        }

        return _gate.Run(() =>
        {
            var count = 0;
            foreach (var matchId in _store.MatchesDue(Now))
            {
                count += Decide(matchId) ? 1 : 0;
            }

            Volatile.Write(ref _nextDeadlineTicks, _store.NextMatchDeadline()?.Ticks ?? long.MaxValue);
            return count;
        });
    }

    /// <summary>The answer of a settlement that waited for its match, once the match is decided (deciding it first when its wait is over); else null.</summary>
    public string? Collect(int requestId, string playerId, string matchId)
    {
        SettleDue();
        return _gate.Run(() =>
        {
            if (_store.MatchTicket(playerId, matchId) is not { } ticket)
            {
                return WireJson.Write(BackendServer.FailedReply(requestId));
            }

            if (ticket.Settlement is not { } answer)
            {
                return null;
            }

            using var kept = JsonDocument.Parse(answer);
            return WireJson.Write(new ReplyEnvelope<object> { RequestId = requestId, Data = kept.RootElement.Clone() });
        });
    }

    /// <summary>
    /// Decides the match when it can be, inside the gate: every reporter is settled from the agreed view, each in a
    /// transaction of its own, and the match's waiting replies are told. True when decided.
    /// </summary>
    public bool Decide(string matchId, bool runEnded = false)
    {
        bool decided;
        try
        {
            decided = Functions.MatchTickets.TryDecide(Context(), matchId, change => InOwnTransaction(change, "match"), _options.Log, runEnded);
        }
        catch (Exception exception)
        {
            // Left undecided, the match is tried again at its next report or check.
            _reportFault("deciding match " + matchId, exception);
            return false;
        }

        // An undecided match names when it is next looked at.
        NoteDeadline();
        if (decided)
        {
            lock (_decisions)
            {
                if (_decisions.Remove(matchId, out var decision))
                {
                    decision.TrySetResult();
                }
            }
        }

        return decided;
    }

    /// <summary>Inside the gate, after a report or a decision: the host's check next looks by the earliest wait for views.</summary>
    public void NoteDeadline()
        => Volatile.Write(ref _nextDeadlineTicks, Math.Min(Volatile.Read(ref _nextDeadlineTicks), _store.NextMatchDeadline()?.Ticks ?? long.MaxValue));

    private RequestContext Context() => new(_store, _options, _random, Now, null);

    private void InOwnTransaction(Action change, string attribution) => _store.InTransaction(change, attribution, Now);
}
