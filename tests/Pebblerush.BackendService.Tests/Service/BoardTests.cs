/*
 * Covers leaderboards and published content through the service harness. The board tests put
 * values straight into the store or leave them out, then read the board as a signed-in player and
 * compare order, position and profile. The content test publishes into a temporary folder and
 * checks which keys get an address.
 */
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Tests.Service;

public class BoardTests
{
    [Fact]
    public void Leaderboard_OrdersByValueThenPlayerId_AndPlacesThePlayer()
    {
        using var harness = new ServiceHarness();
        var players = Enumerable.Range(0, 4).Select(i => harness.SignIn("d" + i)).ToList();
        // Players 0 and 2 tie at 300, which leaves their order to the tie-break; player 2 is the
        // one asking.
        int[] scores = [300, 500, 300, 100];
        // Writes directly to the store, so no matches have to be played to reach these values.
        // Version 7 is the board's version that all requests below have to meet.
        harness.Service.Inspect(store =>
        {
            for (var i = 0; i < players.Count; i++)
            {
                store.SetStatistic(players[i].PlayerId, "KR", 7, scores[i]);
            }

            // Inspect hands back a value from its callback; nothing is needed here, so the zero is
            // ignored.
            return 0;
        });
        var (_, session) = players[2];
        var showAll = new ProfileConstraints { ShowDisplayName = true, ShowStatistics = true };

        var top = harness.Call<LeaderboardResult>(session, Operations.GetLeaderboard, new LeaderboardRequest { StatisticName = "KR", Version = 7, MaxResultsCount = 100, ProfileConstraints = showAll });
        // With room for one row only the player itself fits. No version is asked for, and the
        // answer has to name the one it used, 7.
        var around = harness.Call<LeaderboardResult>(session, Operations.GetLeaderboardAroundPlayer, new LeaderboardAroundPlayerRequest { StatisticName = "KR", MaxResultsCount = 1, ProfileConstraints = showAll });

        // Ids are given out by the service, so the test works out which tied player comes first
        // with the same ordinal comparison.
        var tied = new[] { players[0].PlayerId, players[2].PlayerId }.Order(StringComparer.Ordinal).ToList();
        Assert.Equal([players[1].PlayerId, tied[0], tied[1], players[3].PlayerId], top.Rows.Select(row => row.PlayerId));
        Assert.Equal([0, 1, 2, 3], top.Rows.Select(row => row.Position));
        var own = Assert.Single(around.Rows);
        Assert.Equal((players[2].PlayerId, 300, 7), (own.PlayerId, own.StatValue, around.Version));
        // The position is the place on the whole board, 1 or 2 here, not the row's index in the
        // short answer, which would be 0.
        Assert.Equal(top.Rows.Single(row => row.PlayerId == players[2].PlayerId).Position, own.Position);
        Assert.Contains(own.Profile!.Statistics!, s => s.Name == "KR");
    }

    [Fact]
    public void AroundPlayer_WithoutAValue_ListsNoStatistic()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");

        var around = harness.Call<LeaderboardResult>(session, Operations.GetLeaderboardAroundPlayer, new LeaderboardAroundPlayerRequest { StatisticName = "KR_3", ProfileConstraints = new ProfileConstraints { ShowStatistics = true } });

        // A player without a value still gets a row of its own, so the client can show it; the
        // absent value must not turn up as a statistic in the profile.
        var row = Assert.Single(around.Rows);
        Assert.Equal(player, row.PlayerId);
        Assert.DoesNotContain(row.Profile!.Statistics!, s => s.Name == "KR_3");
    }

    [Fact]
    public void ContentAddress_OnlyForPublishedKeysInsideTheContentFolder()
    {
        var root = Path.Combine(Path.GetTempPath(), "pebblerush-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the service is disposed before the finally block
            // deletes its folder.
            using var harness = new ServiceHarness(contentRoot: root);
            var (_, session) = harness.SignIn("a");
            harness.Service.PublishContent("1.0.0/1.0.0.txt", "Scenes:1.0.0\\Scenes\\lobby"u8.ToArray());

            var url = harness.Call<ContentDownloadUrlResult>(session, Operations.GetContentDownloadUrl, new ContentDownloadUrlRequest { Key = "1.0.0/1.0.0.txt" }).Url;

            // LocalPath turns the address back into a plain file path, so it can be compared on
            // any platform.
            Assert.Equal(Path.Combine(root, "1.0.0", "1.0.0.txt"), new Uri(url).LocalPath);
            Assert.True(File.Exists(new Uri(url).LocalPath));
            // One key that was never published, and three that point outside the folder:
            // "a/../../b" goes down one level and up two, ending beside the root. All get the same
            // code, so a caller cannot tell them apart.
            foreach (var key in new[] { "missing.txt", "../escape.txt", "/etc/passwd", "a/../../b" })
            {
                Assert.Equal(ServiceErrorCodes.ContentNotFound, harness.Fail(session, Operations.GetContentDownloadUrl, new ContentDownloadUrlRequest { Key = key }));
            }

            // Publishing keeps to the same folder, but its caller is the host and not a client, so
            // it throws instead of returning a code.
            Assert.Throws<ArgumentException>(() => harness.Service.PublishContent("../escape.txt", [1]));
        }
        finally
        {
            // The folder may not exist if the test failed before anything was published, and
            // deleting it would then hide the real failure.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }
}
