using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Lobby.Home;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Rank;

/// <summary>
/// The ranking screens over the real lobby content, on the entered home, for a player of season 9 (three seasons
/// played: 7, 8 and the current 9, best score 1600 this season) with the rank table of the home test. Replies of the backend are sent by hand.
/// </summary>
public abstract class RankPageTest : LobbyHomeTest
{
    public const int Season = 9;

    protected RankPageTest()
    {
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            LeaderboardTitleData = new LeaderboardTitleData
            {
                Version = Season,
                StartDateTime = new DateTime(2026, 12, 1),
                EndDateTime = new DateTime(2026, 12, 31, 23, 0, 0),
                RankRewardTableId = 1,
            },
        });
        UserManager.Instance.RankStatArchive = [Record(7, 800), Record(8, 1200), Record(Season, 1500)];
        UserManager.Instance.RuvExp = 1600;
    }

    protected static LobbyRankMainDialog Page => Dialog<LobbyRankMainDialog>();

    public static RankStat Record(int version, int score) => new() { LeaderboardVersion = version, RankScore = score, RuvRankScore = score };

    public static LeaderboardEntry Entry(int position, string name, int score) =>
        new() { Position = position, UserId = "id-" + name, DisplayName = name, RankScore = score };

    public static GetLeaderboardTotalInfoResponseMsg Board(LeaderboardEntry? local, params LeaderboardEntry[] entries) =>
        new() { LocalUserEntry = local, LeaderboardEntrys = [.. entries] };

    public static LeaderboardEntry[] Entries(int count) =>
        [.. Enumerable.Range(0, count).Select(i => Entry(i, "P" + i, 3000 - (i * 100)))];

    /// <summary>Home entered, the ranking button pressed and the board's reply come.</summary>
    protected LobbyRankMainDialog OpenPage(GetLeaderboardTotalInfoResponseMsg? reply = null)
    {
        EnterHome();
        Assert.True(UiDriver.Press(LobbyHomeDialogs.RankButton));
        MessageBus.Send(reply ?? Board(Entry(4, "Pebble", 1500), Entries(5)));
        RunFrames(20, 0.02);
        return Page;
    }

    protected static List<UIRankUser> ShownRows(LobbyRankMainDialog page) => [.. page.m_rankerSlotUI.Where(row => row.SceneObject.ActiveSelf)];
}
