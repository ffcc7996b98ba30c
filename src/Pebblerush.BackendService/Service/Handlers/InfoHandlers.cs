/*
 * Answers client requests that look things up (player info, catalogue, content addresses, the
 * time) and one that records an event. Each handler gets the signed-in player from the request
 * context first, so a call without one fails with a ServiceException before the store is touched.
 * Data then comes from the context's store and options, and refusals carry a service error code.
 * The class keeps no state between calls, but a read can still write: taking the context's season
 * may roll an ended one, and rank records may be archived before they are returned.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Economy;

namespace Pebblerush.BackendService.Service.Handlers;

/// <summary>Combined player info, catalogue, content addresses, server time and player events.</summary>
internal static partial class InfoHandlers
{
    /// <summary>
    /// Compared with the string's length, so it counts UTF-16 characters, not bytes; a body of
    /// exactly 65536 still passes.
    /// </summary>
    private const int MaxEventBodyLength = 64 * 1024;

    // What the game shows of another player (the player card: name, icon, season record): the rest of a player's
    // read-only data, the inventory and the balances are the player's own and are left out of a reply about them.
    private static readonly HashSet<string> s_publicDataKeys = new(StringComparer.Ordinal) { "Profile", "RankStat" };

    public static CombinedInfoResult CombinedInfo(RequestContext context, CombinedInfoRequest request)
    {
        var caller = context.RequirePlayer();
        var playerId = string.IsNullOrEmpty(request.PlayerId) ? caller : request.PlayerId;
        if (!context.Store.PlayerExists(playerId))
        {
            throw new ServiceException(ServiceErrorCodes.AccountNotFound, "no such player");
        }

        // Decides what may be shown. For another player, inventory and balances are left unset
        // even when asked for, without an error.
        var own = playerId == caller;
        var result = new CombinedInfoResult { PlayerId = playerId };
        if (request.TitleDataKeys is { Count: > 0 } titleKeys)
        {
            // Reading "Leaderboard" goes through the season roll so a reader never sees an ended season.
            _ = context.Season;
            result.TitleData = new Dictionary<string, string>(StringComparer.Ordinal);
            // A key with no stored value is left out of the reply instead of failing the request.
            foreach (var key in titleKeys.Distinct(StringComparer.Ordinal))
            {
                if (context.Store.TitleData(key) is { } value)
                {
                    result.TitleData[key] = value;
                }
            }
        }

        if (request.ReadOnlyDataKeys is { Count: > 0 } asked)
        {
            // Asking for "Profile" and "Char" of another player yields "Profile" alone; if no
            // asked key is public, the reply holds an empty dictionary.
            List<string> dataKeys = own ? asked : [.. asked.Where(s_publicDataKeys.Contains)];
            result.ReadOnlyData = new Dictionary<string, PlayerDataRecord>(StringComparer.Ordinal);
            if (dataKeys.Contains("RankStat") || dataKeys.Contains("RankStatArchive"))
            {
                // A season that ended since the last settlement shows in the archive, not as the current one.
                RankProgress.ArchiveEnded(context, playerId);
            }

            // Must come after ArchiveEnded, so that the reply shows the rank records as that step
            // left them.
            var records = context.Store.AllPlayerData(playerId);
            foreach (var key in dataKeys.Distinct(StringComparer.Ordinal))
            {
                if (records.TryGetValue(key, out var record))
                {
                    result.ReadOnlyData[key] = new PlayerDataRecord { Value = record.Value, LastUpdated = record.Updated };
                }
            }
        }

        if (request.GetInventory && own)
        {
            result.Inventory = context.Store.Inventory(playerId);
        }

        if (request.GetProfile)
        {
            result.Profile = new PlayerProfile { PlayerId = playerId, DisplayName = context.Store.DisplayName(playerId) };
        }

        if (request.GetCurrencies && own)
        {
            result.Currencies = context.Store.Balances(playerId);
        }

        if (request.StatisticNames is { Count: > 0 } names)
        {
            var season = context.Season;
            result.Statistics = [.. context.Store.Statistics(playerId, season).Where(value => names.Contains(value.Name))];
        }

        return result;
    }

    public static CatalogResult Catalog(RequestContext context, CatalogRequest request)
    {
        context.RequirePlayer();
        return new CatalogResult { Items = [.. context.Store.Catalog(request.CatalogVersion ?? string.Empty)] };
    }

    public static ContentDownloadUrlResult ContentDownloadUrl(RequestContext context, ContentDownloadUrlRequest request)
    {
        context.RequirePlayer();
        var root = context.Options.ContentRoot;
        // The three cases give one and the same answer. Their order counts: the root is checked
        // before a key is resolved against it, and the key is treated as non-null from the last
        // test on.
        if (root == null || ContentPaths.Resolve(root, request.Key) == null || !context.Store.HasContent(request.Key!))
        {
            throw new ServiceException(ServiceErrorCodes.ContentNotFound, "no such content");
        }

        // Without a configured address, the content folder itself is given as a file URI. A CDN
        // request likewise falls back to this origin when no CDN address is set.
        var origin = context.Options.ContentAddress ?? new Uri(Path.GetFullPath(root) + Path.DirectorySeparatorChar).AbsoluteUri;
        var address = request.ThroughCdn ? context.Options.CdnAddress ?? origin : origin;
        // Each segment is escaped separately so the slashes stay separators: "a b/c#1" becomes
        // "a%20b/c%231".
        var escaped = string.Join('/', request.Key!.Split('/').Select(Uri.EscapeDataString));
        return new ContentDownloadUrlResult { Url = address.TrimEnd('/') + "/" + escaped };
    }

    public static ServerTimeResult ServerTime(RequestContext context, ServerTimeRequest request)
    {
        context.RequirePlayer();
        return new ServerTimeResult { Time = context.Now };
    }

    public static PlayerEventResult WritePlayerEvent(RequestContext context, PlayerEventBody request)
    {
        var playerId = context.RequirePlayer();
        if (request.EventName == null || !EventName().IsMatch(request.EventName))
        {
            throw new ServiceException(ServiceErrorCodes.InvalidRequest, "an event name is letters, digits and '_'");
        }

        if (request.BodyJson != null)
        {
            // Checked before parsing, so an oversized body costs no parse.
            if (request.BodyJson.Length > MaxEventBodyLength)
            {
                throw new ServiceException(ServiceErrorCodes.InvalidRequest, "the event body is too large");
            }

            try
            {
                // Parsed only to check its form; the text is recorded as it was received. Valid
                // JSON such as [1] or 5 is refused below, and that exception passes the catch,
                // which takes only JsonException.
                using var document = JsonDocument.Parse(request.BodyJson);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new ServiceException(ServiceErrorCodes.InvalidRequest, "the event body is a JSON object");
                }
            }
            catch (JsonException)
            {
                throw new ServiceException(ServiceErrorCodes.InvalidRequest, "the event body is not JSON");
            }
        }

        var id = context.Store.RecordEvent(playerId, request.EventName, request.BodyJson, context.Now);
        return new PlayerEventResult { EventId = id.ToString(System.Globalization.CultureInfo.InvariantCulture) };
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex EventName();
}
