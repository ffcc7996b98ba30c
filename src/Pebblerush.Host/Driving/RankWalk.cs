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
/// entry on it); the season cards step to the previous season and back; the reward track claims the season's
/// <see cref="ClaimedIndex"/>-th reward (from 0) once; back to the ranking page and home, whose money panel has risen
/// by what the reward grants.
/// </summary>
/// <remarks>
/// The service gives every walker a season before it reaches the lobby (the user state is read on lobby entry), taken
/// from the season's reward table so that every step of the visit is there: this season's rank score between the
/// claimed reward and the next one, which puts the walker on the boards and the track's focus (its big box) on the
/// claimed reward, its best above it; and the last season's record at half of both, so the strip has two cards.
/// </remarks>
public sealed class RankWalk
{
    /// <summary>Which of the season's rewards, in the order of the score they need, the walk claims: the second.</summary>
    public const int ClaimedIndex = 1;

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
    private readonly SeasonRankReward? _claimed;
    private readonly int _nextStep;
    private readonly Dictionary<string, int> _gold = [];
    private readonly Dictionary<string, int> _diamonds = [];
    private readonly Dictionary<string, (int Score, int Best)> _seasons = [];
    private readonly HashSet<string> _claimedBy = [];

    private RankWalk(int walkers, IReadOnlyList<SeasonRankReward> rewards)
    {
        _walkers = walkers;
        var byStep = rewards.OrderBy(static reward => reward.Rp).ToList();
        _claimed = byStep.ElementAtOrDefault(ClaimedIndex);

        // After the last reward any score keeps the focus on it.
        _nextStep = byStep.ElementAtOrDefault(ClaimedIndex + 1)?.Rp ?? ((_claimed?.Rp ?? 0) + (100 * (walkers + 1)));
    }

    /// <summary>The reward the walk claims, or null when the season has too few.</summary>
    public SeasonRankReward? Claimed => _claimed;

    /// <summary>The season each walker was given, by client name, once given.</summary>
    public IReadOnlyDictionary<string, (int Score, int Best)> Seasons => _seasons;

    /// <summary>The walkers whose claim reached their money panel.</summary>
    public IReadOnlyCollection<string> ClaimedBy => _claimedBy;

    /// <summary>What the walk did for client <paramref name="name"/>, for a summary: its seasons as given and the claim; null for nothing yet.</summary>
    public string? Describe(string name)
    {
        if (!_seasons.TryGetValue(name, out var season))
        {
            return null;
        }

        var text = "this season's rank set to " + Number(season.Score) + " (best " + Number(season.Best) + "), the last one's to "
            + Number(season.Score / 2) + " (" + Number(season.Best / 2) + ")";
        return _claimedBy.Contains(name) && _claimed is { } claimed
            ? text + "; claimed the " + Number(claimed.Rp) + " rank reward (+" + Number(claimed.Gold) + " gold, +" + Number(claimed.Diamonds) + " diamonds)"
            : text;
    }

    /// <summary>The path of a step's get button on the track: the big box on the step in focus, else the small one.</summary>
    public static string GetButton(int step, bool big) =>
        LobbyRankRewardDialog.PointIconNamePrefix + step.ToString(CultureInfo.InvariantCulture)
        + (big ? "/Point_BigBox/" + LobbyRankDialogs.BigGetButton : "/Point_SmallBox/" + LobbyRankDialogs.SmallGetButton);

    /// <summary>
    /// This season's rank score and best of walker <paramref name="index"/> of <paramref name="walkers"/>: the scores
    /// spread over [<paramref name="step"/>, <paramref name="nextStep"/>), the first walker highest, so the track's
    /// focus is <paramref name="step"/> for each; the best half that span above the score.
    /// </summary>
    public static (int Score, int Best) SeasonOf(int index, int walkers, int step, int nextStep)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, walkers);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(nextStep, step);
        var span = nextStep - step;
        var score = step + (int)((long)span * (walkers - index) / (walkers + 1));
        return (score, score + (span / 2));
    }

    /// <summary>
    /// Seeds every walker's seasons through <paramref name="service"/> once it has signed in; the walk's visits then
    /// go through <see cref="Visit"/>.
    /// </summary>
    public static RankWalk AddTo(Driver driver, BackendServer service, IReadOnlyList<ClientSandbox> clients)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(clients);
        var walk = new RankWalk(clients.Count, service.SeasonRankRewards());
        for (var i = 0; i < clients.Count; i++)
        {
            var index = i;
            driver.Script(clients[i]).WaitUntil("the season's rank", c => c.Facts.PlayerId is { Length: > 0 } id && walk.Seed(service, c.Name, id, index), PlayerSeconds);
        }

        return walk;
    }

    /// <summary>Appends the visit to a walker's script, from the lobby home back to it.</summary>
    public ClientScript Visit(ClientScript script)
    {
        ArgumentNullException.ThrowIfNull(script);

        // Without a claimed reward the season's seeding fails the script before the visit starts.
        var claimed = _claimed ?? new SeasonRankReward(0, 0, 0, 0);
        var button = GetButton(claimed.Rp, big: true);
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
            .Tap(button)
            .WaitUntil("the step taken", c => !c.Input.Exists(button))
            .Tap(LobbyRankDialogs.RewardBackButton)
            .WaitForShown(LobbyRankDialogs.BackButton)
            .Tap(LobbyRankDialogs.BackButton)
            .WaitUntil("the ranking page to close", static c => !c.Input.Exists(LobbyRankDialogs.BackButton))
            .WaitForShown(LobbyHomeDialogs.RankButton)
            .WaitUntil("the claimed reward in the money panel", c => Money(c) == (_gold[c.Name] + claimed.Gold, _diamonds[c.Name] + claimed.Diamonds) && _claimedBy.Add(c.Name));
        return script;
    }

    private bool Seed(BackendServer service, string name, string playerId, int index)
    {
        // A step the season does not have would fail the visit later with a button that is not there: say why now.
        var claimed = _claimed ?? throw new InvalidOperationException("the season's reward table has no reward " + Number(ClaimedIndex + 1) + " for the walk to claim");
        if (claimed.Rp < 0 || _nextStep <= claimed.Rp)
        {
            throw new InvalidOperationException("the season's rewards need rank " + Number(claimed.Rp) + " and then " + Number(_nextStep) + ": no season of the walk lies between them");
        }

        // The track would show the step as taken and no button to press: say what a player would read there.
        if (service.HasClaimedRankReward(playerId, claimed.Id))
        {
            throw new InvalidOperationException("this season's " + Number(claimed.Rp) + " rank reward is already claimed: a reward is claimed once a season, so play a --fresh run before each walk");
        }

        var (score, best) = SeasonOf(index, _walkers, claimed.Rp, _nextStep);
        service.SetSeasonRank(playerId, Region, score, best);
        service.SetSeasonRank(playerId, Region, score / 2, best / 2, seasonsAgo: 1);
        _seasons[name] = (score, best);
        return true;
    }

    private static int Rows(ClientSandbox client) =>
        client.ActiveChildren(LobbyRankDialogs.BoardContent).Count(static name => name == LobbyRankMainDialog.RankerSlotAssetName);

    // The strip's cards in drawing order: the one in focus is drawn last.
    private static IReadOnlyList<string> Cards(ClientSandbox client) => client.ActiveChildren(Strip);

    private static int Version(string card) => int.TryParse(card, NumberStyles.None, CultureInfo.InvariantCulture, out var version) ? version : -1;

    private static (int Gold, int Diamonds) Money(ClientSandbox client) =>
        (Figure(client.Input.ReadText(LobbyHomeDialogs.GoldText)), Figure(client.Input.ReadText(LobbyHomeDialogs.DiaText)));

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int Figure(string? text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : -1;

    private bool Note(ClientSandbox client)
    {
        (_gold[client.Name], _diamonds[client.Name]) = Money(client);
        return true;
    }
}
