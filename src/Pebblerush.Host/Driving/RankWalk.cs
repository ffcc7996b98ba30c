using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Service;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Sandbox;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Host.Driving;

/// <summary>
/// A player's visit to the ranking screens, pressed like a player: the sub-menu's ranking button opens the total
/// board (every walker on it, the player's own row below), then the tier and the friend board (the player's own
/// entry on it); the season cards step to the previous season and back; the reward track claims the reward at
/// <see cref="ClaimedStep"/> once; back to the ranking page and home, whose money panel has risen by the bundle.
/// </summary>
/// <remarks>
/// The service gives every walker a season before it reaches the lobby (the user state is read on lobby entry):
/// this season's rank score and best, which puts the walker on the boards and within reach of the claimed reward, and
/// the last season's record, so the strip has two cards.
/// </remarks>
public sealed class RankWalk
{
    /// <summary>The threshold of the step claimed on the track (the service's second reward).</summary>
    public const int ClaimedStep = 300;

    /// <summary>What the claimed reward's bundle grants.</summary>
    public const int ClaimedGold = 500;
    public const int ClaimedDiamonds = 20;

    /// <summary>The region a client plays in until its settings say otherwise.</summary>
    public static readonly string Region = nameof(PUNRegionCodeEnum.KR);

    /// <summary>World seconds a client may take to sign in.</summary>
    private const double PlayerSeconds = 180;

    private const double SettleSeconds = 0.5;
    private const string TotalInfoReply = nameof(GetLeaderboardTotalInfoResponseMsg);
    private const string RewardTableReply = nameof(GetRankRewardTableResponseMsg);
    private const string OwnName = LobbyRankDialogs.MyRow + "/" + LobbyRankDialogs.RowName;
    private const string FirstRowName = LobbyRankDialogs.BoardContent + "/" + LobbyRankMainDialog.RankerSlotAssetName + "/" + LobbyRankDialogs.RowName;
    private const string Strip = "Rank_Accordion";

    private readonly int _walkers;
    private readonly Dictionary<string, int> _gold = [];
    private readonly Dictionary<string, int> _diamonds = [];

    private RankWalk(int walkers)
    {
        _walkers = walkers;
    }

    /// <summary>The path of a step's get button on the track: the big box on the step in focus, else the small one.</summary>
    public static string GetButton(int step, bool big) =>
        LobbyRankRewardDialog.PointIconNamePrefix + step.ToString(CultureInfo.InvariantCulture)
        + (big ? "/Point_BigBox/" + LobbyRankDialogs.BigGetButton : "/Point_SmallBox/" + LobbyRankDialogs.SmallGetButton);

    /// <summary>This season's rank score and best of walker <paramref name="index"/>; its focus step is <see cref="ClaimedStep"/>.</summary>
    public static (int Score, int Best) SeasonOf(int index) => (500 - (100 * index), 900 - (200 * index));

    /// <summary>
    /// Seeds every walker's seasons through <paramref name="service"/> once it has signed in (without a service the
    /// walk has to find the seasons as they are); the walk's visits then go through <see cref="Visit"/>.
    /// </summary>
    public static RankWalk AddTo(Driver driver, BackendServer? service, IReadOnlyList<ClientSandbox> clients)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(clients);
        var walk = new RankWalk(clients.Count);
        for (var i = 0; i < clients.Count && service is not null; i++)
        {
            var (score, best) = SeasonOf(i);
            driver.Script(clients[i]).WaitUntil("the season's rank", c => c.Facts.PlayerId is { Length: > 0 } id && Seed(service, id, score, best), PlayerSeconds);
        }

        return walk;
    }

    /// <summary>Appends the visit to a walker's script, from the lobby home back to it.</summary>
    public ClientScript Visit(ClientScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        script.WaitUntil("the money before the visit", (c, _) => Note(c))
            .Tap(LobbyHomeDialogs.RankButton)
            .WaitForBusMessage(TotalInfoReply)
            .WaitForShown(LobbyRankDialogs.BackButton)
            .Wait(SettleSeconds)
            .WaitUntil("the total board with every walker", c => Rows(c) == _walkers && c.Input.ReadText(OwnName) == c.Facts.NickName)
            .Tap(LobbyRankDialogs.TierTab)
            .WaitForBusMessage(TotalInfoReply)
            .Tap(LobbyRankDialogs.FriendTab)
            .WaitForBusMessage(TotalInfoReply)
            .WaitUntil("the own entry on the friend board", static c => Rows(c) == 1 && c.Input.ReadText(FirstRowName) == c.Facts.NickName)
            .WaitUntil("two season cards, this season in focus", static c => Cards(c) is [var older, var current] && Version(older) < Version(current))
            .Tap(LobbyRankDialogs.NextSeasonButton)
            .WaitUntil("the last season in focus", static c => Cards(c) is [var current, var older] && Version(older) < Version(current))
            .Tap(LobbyRankDialogs.PrevSeasonButton)
            .WaitUntil("this season in focus again", static c => Cards(c) is [var older, var current] && Version(older) < Version(current))
            .Tap(LobbyRankDialogs.RewardButton)
            .WaitForBusMessage(RewardTableReply)
            .WaitForShown(LobbyRankDialogs.RewardBackButton)
            .Wait(SettleSeconds)
            .Tap(GetButton(ClaimedStep, big: true))
            .WaitUntil("the step taken", static c => !c.Input.Exists(GetButton(ClaimedStep, big: true)))
            .Tap(LobbyRankDialogs.RewardBackButton)
            .WaitForShown(LobbyRankDialogs.BackButton)
            .Tap(LobbyRankDialogs.BackButton)
            .WaitUntil("the ranking page to close", static c => !c.Input.Exists(LobbyRankDialogs.BackButton))
            .WaitForShown(LobbyHomeDialogs.RankButton)
            .WaitUntil("the claimed reward in the money panel", c => Money(c) == (_gold[c.Name] + ClaimedGold, _diamonds[c.Name] + ClaimedDiamonds));
        return script;
    }

    private static bool Seed(BackendServer service, string playerId, int score, int best)
    {
        service.SetSeasonRank(playerId, Region, score, best);
        service.SetSeasonRank(playerId, Region, score / 2, best / 2, seasonsAgo: 1);
        return true;
    }

    private static int Rows(ClientSandbox client) =>
        client.ActiveChildren(LobbyRankDialogs.BoardContent).Count(static name => name == LobbyRankMainDialog.RankerSlotAssetName);

    // The strip's cards in drawing order: the one in focus is drawn last.
    private static IReadOnlyList<string> Cards(ClientSandbox client) => client.ActiveChildren(Strip);

    private static int Version(string card) => int.TryParse(card, NumberStyles.None, CultureInfo.InvariantCulture, out var version) ? version : -1;

    private static (int Gold, int Diamonds) Money(ClientSandbox client) =>
        (Figure(client.Input.ReadText(LobbyHomeDialogs.GoldText)), Figure(client.Input.ReadText(LobbyHomeDialogs.DiaText)));

    private static int Figure(string? text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : -1;

    private bool Note(ClientSandbox client)
    {
        (_gold[client.Name], _diamonds[client.Name]) = Money(client);
        return true;
    }
}
