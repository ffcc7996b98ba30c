using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Seed;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// The backend service: authoritative for accounts, currencies and inventory. Requests run one at a time, each in
/// one SQLite transaction, so concurrent clients never see or leave half a change.
/// </summary>
public sealed class BackendServer : IDisposable
{
    private readonly FairGate _gate = new();
    private readonly Store _store;
    private readonly Random _random;
    private readonly TimeProvider _clock;

    private readonly MatchTicketKeeper _matches;

    public BackendServer(BackendServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _clock = options.Clock ?? throw new ArgumentException("The service needs a clock.", nameof(options));
        _store = new Store(options.DatabasePath, options.Seed);
        _random = new Random(options.Seed);
        _matches = new MatchTicketKeeper(_store, _gate, options, _random, _clock, ReportFault);
        InTransaction(() => SeedData.Apply(_store, Now));
        _matches.DecideDeadRun();
    }

    public BackendServiceOptions Options { get; }

    /// <summary>Scripted failures and delays for tests.</summary>
    public FaultScript Faults { get; } = new();

    /// <summary>The service's time, from its clock, in UTC.</summary>
    public DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>Replies that wait for their match to be decided now (for hosts that step a clock while calls are out).</summary>
    public int WaitingReplies => _matches.WaitingReplies;

    /// <summary>Completes when the match is decided (its waiting replies may then be collected).</summary>
    internal Task DecisionOf(string matchId) => _matches.DecisionOf(matchId);

    /// <summary>The check the realtime server runs on connect: player id and token in, valid or not out.</summary>
    public Func<string, string, bool> RealtimeTokenValidator => IsRealtimeTokenValid;

    /// <summary>A new connection for one client in this process.</summary>
    public InProcessTransport Connect() => new(this);

    /// <summary>True when the token is the player's current one and has not expired.</summary>
    public bool IsRealtimeTokenValid(string playerId, string token)
    {
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(token))
        {
            return false;
        }

        return _gate.Run(() => _store.IsRealtimeTokenValid(playerId, token, Now));
    }

    /// <summary>
    /// The check the realtime server runs on a player's equipment code "ce" and stat code "cs" (null: not checked):
    /// whether the player owns that equipment and its character has at least those stat levels.
    /// </summary>
    public bool OwnsLoadout(string playerId, string equipment, string? stats)
    {
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(equipment))
        {
            return false;
        }

        return _gate.Run(() => Economy.Characters.OwnsLoadout(new RequestContext(_store, Options, _random, Now, null), playerId, equipment, stats));
    }

    /// <summary>
    /// Opens the settlement tickets of a match that began: the room server names the room, the mode number ("gm"), the
    /// players by their backend ids in seat order, the room's seats (bots take those beyond the players), its master
    /// and the match length in seconds. Ids of no account get no ticket. With <paramref name="playStartTold"/> the room
    /// server tells when play starts (<see cref="StartMatchPlay"/>), and a match whose play never started pays every
    /// stake back and nothing more. Returns the match id.
    /// </summary>
    public string OpenMatch(string room, int mode, IReadOnlyList<string> playerIds, int seats = 0, string? master = null, double lengthSeconds = 0, bool playStartTold = false)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(playerIds);
        return _matches.Open(room, mode, playerIds, seats, master, lengthSeconds, playStartTold);
    }

    /// <summary>
    /// The room server tells that a player left, or was dropped from, the room of a match that began: once every human
    /// of the match is gone it may be over before its length (an early end of a gold battle, everyone giving up), and
    /// its waiting settlements are decided. A room that is not the player's latest match changes nothing.
    /// </summary>
    public void LeaveMatch(string room, string playerId)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        _matches.Leave(room, playerId);
    }

    /// <summary>
    /// The room server tells that a player came back to the room of a match that began, after it dropped or left: it
    /// is in the match again. A room that is not one of the player's matches changes nothing.
    /// </summary>
    public void ReturnToMatch(string room, string playerId)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        _matches.Return(room, playerId);
    }

    /// <summary>
    /// The room server tells that the master of a room whose match began started play: the match's clock runs from
    /// now, not from the close, once per match. A room with no match changes nothing.
    /// </summary>
    public void StartMatchPlay(string room)
    {
        ArgumentNullException.ThrowIfNull(room);
        _matches.StartPlay(room);
    }

    /// <summary>What the service holds of a match's views: how many players reported, how many views differ from the agreed one, and whether it is decided.</summary>
    public (int Reported, int Differing, bool Decided) MatchAgreementOf(string matchId)
    {
        ArgumentNullException.ThrowIfNull(matchId);
        return _matches.AgreementOf(matchId);
    }

    /// <summary>
    /// Decides the matches whose wait for views is over and settles their reporters. Hosts call it from their loop, so
    /// a waiting reply is answered on time even when no one asks; it costs nothing while no match waits. Returns how
    /// many matches it decided.
    /// </summary>
    public int SettleDue() => _matches.SettleDue();

    /// <summary>
    /// What the service recorded of a player's settlements, for checking that a match credited each player once: the
    /// match of the player's latest ticket (null when it entered none), whether that ticket is settled, and the gold
    /// of every settlement that changed it, oldest first.
    /// </summary>
    public PlayerSettlements Settlements(string playerId)
    {
        ArgumentNullException.ThrowIfNull(playerId);
        return _matches.Settlements(playerId);
    }

    /// <summary>Replaces title data records (key to JSON text), for example with the ones the content build wrote.</summary>
    public void LoadTitleData(IReadOnlyDictionary<string, string> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        InTransaction(() =>
        {
            foreach (var (key, value) in records)
            {
                _store.SetTitleData(key, value);
            }
        });
    }

    /// <summary>Replaces a catalogue version, for example with the one the content build wrote.</summary>
    public void LoadCatalog(string version, IReadOnlyList<CatalogItem> items)
    {
        ArgumentException.ThrowIfNullOrEmpty(version);
        ArgumentNullException.ThrowIfNull(items);
        InTransaction(() => _store.SetCatalog(version, items));
    }

    /// <summary>Publishes a content file under a key so clients can ask for its download address.</summary>
    public void PublishContent(string key, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var root = Options.ContentRoot ?? throw new InvalidOperationException("No content folder is configured.");
        var path = ContentPaths.Resolve(root, key) ?? throw new ArgumentException("Not a valid content key.", nameof(key));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        _gate.Run(() =>
        {
            _store.RecordContent(key, bytes.LongLength, Now);
            return 0;
        });
    }

    /// <summary>The bytes of published content, or null when the key names none (for serving it over HTTP).</summary>
    public byte[]? ReadContent(string key)
    {
        var root = Options.ContentRoot;
        var path = root is null ? null : ContentPaths.Resolve(root, key);
        if (path is null || !_gate.Run(() => _store.HasContent(key)))
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Names the bundle version clients patch to in the "Build" title data, keeping its other fields.</summary>
    public void SetAssetBundleVersion(string version)
    {
        ArgumentException.ThrowIfNullOrEmpty(version);
        InTransaction(() =>
        {
            var build = _store.TitleData(BuildTitle.Key) is { } text ? WireJson.Read<BuildTitle>(text) ?? new BuildTitle() : new BuildTitle();
            build.AssetBundleVersion = version;
            _store.SetTitleData(BuildTitle.Key, WireJson.Write(build));
        });
    }

    /// <summary>
    /// Operator tool, never a client operation: gives a player's owned character <paramref name="points"/> stat
    /// points (a new account has none). False, with nothing changed, when the player does not own the character.
    /// </summary>
    public bool GrantStatPoints(string playerId, int character, int points)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(points);
        var granted = false;
        InTransaction(() =>
        {
            if (character < 0 || character >= Economy.ItemIds.CharacterCount || !_store.Owns(playerId, Economy.ItemIds.Character(character)))
            {
                return;
            }

            var chars = _store.PlayerData(playerId, "Char") is { } record ? WireJson.Read<CharData>(record.Value) ?? new CharData() : new CharData();
            var row = chars.Datas.FirstOrDefault(data => data.Id == character);
            if (row is null)
            {
                return;
            }

            row.Sp = checked(row.Sp + points);
            _store.SetPlayerData(playerId, "Char", WireJson.Write(chars), Now);
            granted = true;
        });
        return granted;
    }

    /// <summary>
    /// Runs one request and returns its reply envelope; <paramref name="delay"/> is a scripted hold on the reply. It
    /// always answers: a fault inside the service becomes an error envelope and leaves the service ready for the next
    /// call. A settlement that waits for its match's other views cannot be answered here: use <see cref="Begin"/>.
    /// </summary>
    public string Handle(int requestId, string operation, string? session, string bodyJson, out TimeSpan delay)
    {
        var reply = Begin(requestId, operation, session, bodyJson);
        if (reply.Envelope is not { } envelope)
        {
            throw new InvalidOperationException("The reply waits for the match's other views; collect it from Begin's reply.");
        }

        delay = reply.Due - Now;
        return envelope;
    }

    /// <summary>
    /// Runs one request and returns its reply: ready now (after a scripted hold), or, for a settlement reported before
    /// its match is decided, waiting until the match is decided. It always answers: a fault inside the service
    /// becomes an error envelope and leaves the service ready for the next call.
    /// </summary>
    public ServiceReply Begin(int requestId, string operation, string? session, string bodyJson)
    {
        try
        {
            var reply = new ReplyEnvelope<object> { RequestId = requestId };
            var delay = Answer(operation, session, bodyJson, Store.Hash(operation + "\n" + bodyJson), reply, out var awaited);
            if (awaited is { } wait)
            {
                // A report that decided its match (the last view, or the only human's) is answered at once.
                var waiting = new ServiceReply(this, requestId, wait.PlayerId, wait.MatchId, Now + delay);
                waiting.TryCollect(Now, out _);
                return waiting;
            }

            // Writing the reply needs no store, so it happens outside the gate and overlaps the next request; the data,
            // typed as object, is written by its own type.
            return new ServiceReply(WireJson.Write(reply), Now + delay);
        }
        catch (Exception exception)
        {
            // Only what the transaction's own handling could not absorb arrives here (a failed rollback, an unwritable result).
            ReportFault(operation, exception);
            return new ServiceReply(WireJson.Write(FailedReply(requestId)), Now);
        }
    }

    internal void CountWaiting(int change) => _matches.CountWaiting(change);

    /// <summary>The answer of a settlement that waited for its match, once the match is decided (deciding it first when its wait is over); else null.</summary>
    internal string? Collect(int requestId, string playerId, string matchId) => _matches.Collect(requestId, playerId, matchId);

    /// <summary>The reply to a call the service could not answer: the unknown-error code, nothing changed.</summary>
    public static ReplyEnvelope<object> FailedReply(int requestId) => new()
    {
        RequestId = requestId,
        Error = new ReplyError { Code = ServiceErrorCodes.InternalError, Message = "the call failed and changed nothing" },
    };

    /// <summary>
    /// Operator tool, never a client operation: sets a player's rank score and season best in a region for the current
    /// season (its total and tier boards and reached rewards follow) or for the season <paramref name="seasonsAgo"/>
    /// before it (its archived record). A new account has 0 and is on no board.
    /// </summary>
    public void SetSeasonRank(string playerId, string region, int score, int best, int seasonsAgo = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        ArgumentException.ThrowIfNullOrEmpty(region);
        ArgumentOutOfRangeException.ThrowIfNegative(score);
        ArgumentOutOfRangeException.ThrowIfLessThan(best, score);
        ArgumentOutOfRangeException.ThrowIfNegative(seasonsAgo);
        InTransaction(() =>
        {
            var context = new RequestContext(_store, Options, _random, Now, playerId);
            Economy.RankProgress.SetSeason(context, playerId, region, context.Season - seasonsAgo, score, best);
        });
    }

    /// <summary>Operator tool: the current season's rank rewards as its table lists them, each with what its bundle grants in gold and diamonds.</summary>
    public IReadOnlyList<SeasonRankReward> SeasonRankRewards() => _gate.Run(() =>
    {
        var context = new RequestContext(_store, Options, _random, Now, null);
        return Economy.RankProgress.SeasonRewards(context).Select(reward =>
        {
            var currencies = Functions.GetRankReward.BundleOf(context, reward)?.Currencies ?? [];
            return new SeasonRankReward(reward.Id, reward.Rp, checked((int)currencies.GetValueOrDefault("GD")), checked((int)currencies.GetValueOrDefault("DM")));
        }).ToList();
    });

    /// <summary>Operator tool: whether a player has claimed the current season's rank reward <paramref name="rewardId"/>.</summary>
    public bool HasClaimedRankReward(string playerId, int rewardId)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        return _gate.Run(() =>
        {
            var context = new RequestContext(_store, Options, _random, Now, playerId);
            var claims = context.ReadPlayer<RankRewardData>(playerId, "RankReward");
            return claims.LeaderboardVersion == context.Season && claims.RewardDatas.Any(claim => claim.Id == rewardId && claim.IsGet);
        });
    }

    /// <summary>Operator tool: a player's balance of a currency ("GD", "DM"); 0 for none.</summary>
    public int Balance(string playerId, string currency)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        ArgumentException.ThrowIfNullOrEmpty(currency);
        return _gate.Run(() => _store.Balance(playerId, currency));
    }

    /// <summary>The events recorded for a player, oldest first (for tests and tools).</summary>
    internal List<(string Name, string? Body)> EventsOf(string playerId)
    {
        return _gate.Run(() => _store.Events(playerId));
    }

    /// <summary>Runs a read or change on the store under the service's lock (for tests and the benchmark).</summary>
    internal T Inspect<T>(Func<Store, T> read)
    {
        return _gate.Run(() => read(_store));
    }

    public void Dispose()
    {
        _gate.Run(() =>
        {
            _store.Dispose();
            return 0;
        });
    }

    private TimeSpan Answer(string operation, string? session, string bodyJson, string fingerprint, ReplyEnvelope<object> reply, out (string PlayerId, string MatchId)? awaited)
    {
        awaited = null;
        JsonDocument body;
        try
        {
            body = JsonDocument.Parse(string.IsNullOrEmpty(bodyJson) ? "{}" : bodyJson);
        }
        catch (JsonException)
        {
            reply.Error = new ReplyError { Code = ServiceErrorCodes.InvalidRequest, Message = "request body is not JSON" };
            return TimeSpan.Zero;
        }

        using (body)
        {
            var (delay, waiting) = _gate.Run(() =>
            {
                var fault = Faults.Take(operation, FunctionNameOf(operation, body.RootElement));
                if (fault is { ErrorCode: FaultScript.LostCode })
                {
                    reply.Error = new ReplyError { Code = ServiceErrorCodes.ServiceUnavailable, Message = "the service cannot be reached (scripted)" };
                    reply.Unanswered = true;
                    return (TimeSpan.Zero, ((string, string)?)null);
                }

                if (fault is { ErrorCode: > 0 } failure)
                {
                    reply.Error = new ReplyError { Code = failure.ErrorCode, Message = "scripted failure" };
                    return (TimeSpan.Zero, ((string, string)?)null);
                }

                var waiting = Run(operation, session, body.RootElement, fingerprint, reply);
                if (waiting is { } wait)
                {
                    // The report may be the one that decides its match.
                    _matches.Decide(wait.MatchId);
                }

                return (fault?.Delay ?? TimeSpan.Zero, waiting);
            });
            awaited = waiting;
            return delay;
        }
    }

    /// <summary>
    /// Runs one request in one transaction. A changing call of a signed-in player keeps its answer under its session and
    /// request id in that same transaction, so a retry of the call, even across a crash of the service, gets the answer
    /// of the run that committed instead of a second run; the call either happened with its answer kept, or not at all.
    /// </summary>
    /// <returns>The player and match a settlement's answer waits for; null when the reply is complete.</returns>
    private (string PlayerId, string MatchId)? Run(string operation, string? session, JsonElement body, string fingerprint, ReplyEnvelope<object> reply)
    {
        var now = Now;
        string? keptUnder = null;
        try
        {
            // Inside the try: a transaction left open by anything is rolled back here, never carried into the next call.
            _store.Database.Begin();
            _store.Attribute(operation, now);
            var playerId = string.IsNullOrEmpty(session) ? null : _store.ResolveSession(session, now);
            keptUnder = playerId is not null && RequestRouter.KeepsAnswer(operation) ? Store.Hash(session!) : null;
            if (keptUnder is not null && _store.KeptReply(keptUnder, reply.RequestId) is { } earlier)
            {
                _store.Database.Commit();
                Repeat(earlier, fingerprint, reply);
                return null;
            }

            var context = new RequestContext(_store, Options, _random, now, playerId);
            var result = RequestRouter.Route(context, operation, body);
            if (context.AwaitedMatch is { } match)
            {
                // Its view is kept; its answer is the match's, kept with the ticket and under this request once decided.
                if (keptUnder is not null)
                {
                    _store.AwaitMatch(match, playerId!, keptUnder, reply.RequestId, fingerprint);
                }

                _store.Database.Commit();
                _store.Committed();
                _matches.NoteDeadline();
                return (playerId!, match);
            }

            if (keptUnder is not null)
            {
                _store.KeepReply(keptUnder, reply.RequestId, fingerprint, WireJson.Write(result));
            }

            _store.Database.Commit();
            _store.Committed();
            reply.Session = context.OpenedSession;
            reply.Data = result;
        }
        catch (RollbackWithResult outcome)
        {
            // A refused function: its changes go, its answer stays.
            Abandon();
            reply.Data = outcome.Result;
            if (keptUnder is not null)
            {
                KeepAlone(keptUnder, reply.RequestId, fingerprint, outcome.Result);
            }
        }
        catch (ServiceException failure)
        {
            Abandon();
            reply.Error = new ReplyError { Code = failure.Code, Message = failure.Message };
        }
        catch (Exception exception)
        {
            // A fault of the service itself, whatever the handler: undone, reported once, answered as unknown.
            Abandon();
            ReportFault(operation, exception);
            reply.Error = FailedReply(reply.RequestId).Error;
        }

        return null;
    }

    /// <summary>Answers a request id seen before with the kept answer; the same id for another call is refused.</summary>
    private static void Repeat((string Fingerprint, string Reply) earlier, string fingerprint, ReplyEnvelope<object> reply)
    {
        if (earlier.Fingerprint != fingerprint)
        {
            reply.Error = new ReplyError { Code = ServiceErrorCodes.InvalidRequest, Message = "the request id was used for another call" };
            return;
        }

        using var kept = JsonDocument.Parse(earlier.Reply);
        reply.Data = kept.RootElement.Clone();
    }

    /// <summary>Keeps the answer of a refused call after its changes were undone (the refusal is its answer too).</summary>
    private void KeepAlone(string sessionHash, int requestId, string fingerprint, object answer)
    {
        try
        {
            _store.Database.Begin();
            _store.KeepReply(sessionHash, requestId, fingerprint, WireJson.Write(answer));
            _store.Database.Commit();
        }
        catch (Exception exception)
        {
            // The refusal still goes out; a retry then runs again and is refused again, changing nothing.
            Abandon();
            ReportFault("keeping a refusal", exception);
        }
    }

    private void Abandon() => _store.Abandon();

    private void ReportFault(string operation, Exception exception)
        => Options.Log?.Invoke(operation + " failed and changed nothing: " + exception.GetType().Name + ": " + exception.Message
            + (exception.TargetSite is { } site ? " (in " + site.DeclaringType?.Name + "." + site.Name + ")" : string.Empty));

    private void InTransaction(Action change)
    {
        _gate.Run(() =>
        {
            _store.InTransaction(change, "service", Now);
            return 0;
        });
    }

    private static string? FunctionNameOf(string operation, JsonElement body)
        => operation == Operations.CallFunction && body.ValueKind == JsonValueKind.Object
            && body.TryGetProperty(nameof(FunctionCallBody.FunctionName), out var name) && name.ValueKind == JsonValueKind.String
            ? name.GetString()
            : null;
}

/// <summary>A rank reward of the season: its id, the season's best rank score it needs and the gold and diamonds it grants.</summary>
public sealed record SeasonRankReward(int Id, int Rp, int Gold, int Diamonds);
