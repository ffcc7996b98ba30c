using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service;

/// <summary>What one request sees: the store inside its transaction, the time of the call and the signed-in player.</summary>
internal sealed class RequestContext
{
    private ServiceRules? _rules;
    private int? _season;

    public RequestContext(Store store, BackendServiceOptions options, Random random, DateTime now, string? playerId)
    {
        Store = store;
        Options = options;
        Random = random;
        Now = now;
        PlayerId = playerId;
    }

    public Store Store { get; }

    public BackendServiceOptions Options { get; }

    /// <summary>The service's seeded generator (pets); never used for secrets.</summary>
    public Random Random { get; }

    public DateTime Now { get; }

    public string? PlayerId { get; }

    /// <summary>A session ticket this request opened; it goes back in the reply envelope only.</summary>
    public string? OpenedSession { get; set; }

    /// <summary>The match whose decision this request's answer waits for (a settlement reported before the others); null when it answers now.</summary>
    public string? AwaitedMatch { get; set; }

    public ServiceRules Rules => _rules ??= ReadTitle<ServiceRules>("Rules");

    /// <summary>The current season's leaderboard version, after rolling seasons that ended by now.</summary>
    public int Season => _season ??= Seasons.Current(this);

    public string RequirePlayer()
        => PlayerId ?? throw new ServiceException(ServiceErrorCodes.NotSignedIn, "sign in first");

    public T ReadTitle<T>(string key)
        where T : new()
        => Store.TitleData(key) is { } json ? WireJson.Read<T>(json) ?? new T() : new T();

    public T ReadPlayer<T>(string playerId, string key)
        where T : new()
        => Store.PlayerData(playerId, key) is { } record ? WireJson.Read<T>(record.Value) ?? new T() : new T();

    public void WritePlayer<T>(string playerId, string key, T value) => Store.SetPlayerData(playerId, key, WireJson.Write(value), Now);
}
