/*
 * Exercises accounts end to end through the service harness: sign-in, sessions, display names,
 * realtime tokens and what survives a restart. Each test builds its own harness, signs in for a
 * session and passes that session to later calls; Call expects a result, Fail returns the error
 * code. Time moves by the harness clock, so expiry needs no waiting. The restart tests open a
 * second harness on the same data file, which works only after the first one is disposed.
 */
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Tests.Service;

public class AccountTests
{
    [Fact]
    public void SignIn_CreatesAccountThenFindsIt()
    {
        using var harness = new ServiceHarness();
        var first = harness.Call<DeviceSignInResult>(string.Empty, Operations.DeviceSignIn, new DeviceSignInRequest { DeviceId = "device-1", CreateAccount = true, TitleId = "Pebblerush" });
        var second = harness.Call<DeviceSignInResult>(string.Empty, Operations.DeviceSignIn, new DeviceSignInRequest { DeviceId = "device-1", CreateAccount = true, TitleId = "Pebblerush" });

        Assert.True(first.NewlyCreated);
        Assert.Null(first.DisplayName);
        // The same request twice: the account is found by its device id, so CreateAccount has no
        // effect once it exists.
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
    }

    [Theory]
    [InlineData("unknown device without account creation", "device-x", false, "Pebblerush", ServiceErrorCodes.AccountNotFound)]
    [InlineData("empty device id", "", true, "Pebblerush", ServiceErrorCodes.InvalidRequest)]
    [InlineData("another title", "device-y", true, "Other", ServiceErrorCodes.InvalidRequest)]
    public void SignIn_Refused(string label, string deviceId, bool create, string title, int code)
    {
        using var harness = new ServiceHarness();
        // Each row spoils one thing only. The first has a proper device id and title, so the
        // missing permission to create an account is the sole reason for AccountNotFound.
        Assert.Equal(code, harness.Fail(null, Operations.DeviceSignIn, new DeviceSignInRequest { DeviceId = deviceId, CreateAccount = create, TitleId = title }));
    }

    [Fact]
    public void CallWithoutSession_IsNotSignedIn()
    {
        using var harness = new ServiceHarness();
        Assert.Equal(ServiceErrorCodes.NotSignedIn, harness.Fail(null, Operations.GetCombinedInfo, new CombinedInfoRequest()));
        // An unknown session is treated just like a missing one, so a caller learns nothing more
        // from the code.
        Assert.Equal(ServiceErrorCodes.NotSignedIn, harness.Fail("forged-session", Operations.GetServerTime, new ServerTimeRequest()));
    }

    [Fact]
    public void Session_EndsWithTheNextSignInOrAfterADay()
    {
        using var harness = new ServiceHarness();
        var (_, first) = harness.SignIn("a");
        // Shows the first session works now, so its later refusal can only come from the second
        // sign-in.
        harness.Call<ServerTimeResult>(first, Operations.GetServerTime, new ServerTimeRequest());

        var (_, second) = harness.SignIn("a");

        // An account has one live session: signing in again ends the earlier one at once, long
        // before its day is over.
        Assert.Equal(ServiceErrorCodes.NotSignedIn, harness.Fail(first, Operations.GetServerTime, new ServerTimeRequest()));
        harness.Call<ServerTimeResult>(second, Operations.GetServerTime, new ServerTimeRequest());
        // The limit itself is already too late: after exactly 24 hours the session is refused.
        harness.Clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(ServiceErrorCodes.NotSignedIn, harness.Fail(second, Operations.GetServerTime, new ServerTimeRequest()));
    }

    [Fact]
    public void DisplayName_TakenByAnotherAccount_IsNotAvailable()
    {
        using var harness = new ServiceHarness();
        var (_, alice) = harness.SignIn("a");
        var (_, bob) = harness.SignIn("b");

        var stored = harness.Call<UpdateDisplayNameResult>(alice, Operations.UpdateDisplayName, new UpdateDisplayNameRequest { DisplayName = "Pebble" });

        Assert.Equal("Pebble", stored.DisplayName);
        // Names that differ only in case count as the same name, so "pebble" collides with
        // "Pebble".
        Assert.Equal(ServiceErrorCodes.NameNotAvailable, harness.Fail(bob, Operations.UpdateDisplayName, new UpdateDisplayNameRequest { DisplayName = "pebble" }));
        // The holder may set its own name again.
        harness.Call<UpdateDisplayNameResult>(alice, Operations.UpdateDisplayName, new UpdateDisplayNameRequest { DisplayName = "Pebble" });
        Assert.Equal("Pebble", harness.Info(alice, new CombinedInfoRequest { GetProfile = true }).Profile!.DisplayName);
    }

    [Theory]
    [InlineData("too short", "ab")]
    [InlineData("too long", "abcdefghijklmnopqrstuvwxyz")]
    [InlineData("blank inside", "two words")]
    [InlineData("control character", "bad\u0001name")]
    public void DisplayName_NotAllowed_IsNotAvailable(string label, string name)
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        // Two characters are too few and 26 are too many. A name that breaks the rules gives the
        // same code as a name already taken.
        Assert.Equal(ServiceErrorCodes.NameNotAvailable, harness.Fail(session, Operations.UpdateDisplayName, new UpdateDisplayNameRequest { DisplayName = name }));
    }

    [Fact]
    public void RealtimeToken_VerifiesOnlyTheCurrentUnexpiredToken()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        var (other, _) = harness.SignIn("b");
        var first = harness.Call<RealtimeTokenResult>(session, Operations.GetRealtimeToken, new RealtimeTokenRequest()).Token;
        // Asking again replaces the earlier token, so from here on only this second one is valid.
        var token = harness.Call<RealtimeTokenResult>(session, Operations.GetRealtimeToken, new RealtimeTokenRequest()).Token;
        var validate = harness.Service.RealtimeTokenValidator;

        Assert.True(validate(player, token));
        Assert.False(validate(player, first));
        // A token is bound to its player; with another player's id the same text fails.
        Assert.False(validate(other, token));
        Assert.False(validate(player, token + "x"));
        Assert.False(validate(player, string.Empty));
        // Passes the token's lifetime but not the session's, which lasts a day, so the refusal
        // below is down to the token's own age.
        harness.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.False(validate(player, token));
    }

    [Fact]
    public void Restart_OnSameFile_KeepsData()
    {
        using var file = new TemporaryFile();
        string player;
        // The block disposes the first service before the file is opened again; while it runs, it
        // holds the file and a second one is refused.
        using (var harness = new ServiceHarness(file.Path))
        {
            (player, var session) = harness.SignIn("device");
            harness.Call<UpdateDisplayNameResult>(session, Operations.UpdateDisplayName, new UpdateDisplayNameRequest { DisplayName = "Keeper" });
            harness.Succeed<object>(session, "purchaseItem", new { itemId = "char_1", virtualCurrency = "DM" });
        }

        using (var restarted = new ServiceHarness(file.Path))
        {
            var (again, session) = restarted.SignIn("device");
            Assert.Equal(player, again);
            var info = restarted.Info(session, new CombinedInfoRequest { GetProfile = true, GetCurrencies = true, GetInventory = true });
            Assert.Equal("Keeper", info.Profile!.DisplayName);
            // What the purchase of char_1 leaves. Together with the item below it shows that the
            // charge and the goods were both stored.
            Assert.Equal(100, info.Currencies!["DM"]);
            Assert.Contains(info.Inventory!, item => item.ItemId == "char_1");
        }
    }

    [Fact]
    public void Restart_OnSameFile_GivesNewAccountsAndItemsIdsNotYetTaken()
    {
        using var file = new TemporaryFile();
        string first;
        using (var harness = new ServiceHarness(file.Path))
        {
            (first, var session) = harness.SignIn("first device");
            harness.Succeed<object>(session, "purchaseItem", new { itemId = "char_1", virtualCurrency = "DM" });
        }

        using var restarted = new ServiceHarness(file.Path);
        var (second, secondSession) = restarted.SignIn("second device");
        // Buys the same item as the first player, so the two inventories differ only in the
        // instance ids compared at the end.
        restarted.Succeed<object>(secondSession, "purchaseItem", new { itemId = "char_1", virtualCurrency = "DM" });

        Assert.NotEqual(first, second);
        // The first session belonged to the service now gone; signing in here gives one to read
        // the first player's inventory with, and confirms that the old id is kept.
        var (again, firstSession) = restarted.SignIn("first device");
        Assert.Equal(first, again);
        var firstItem = restarted.Info(firstSession, new CombinedInfoRequest { GetInventory = true }).Inventory!.Single(item => item.ItemId == "char_1");
        var secondItem = restarted.Info(secondSession, new CombinedInfoRequest { GetInventory = true }).Inventory!.Single(item => item.ItemId == "char_1");
        // Instance ids have to stay unique across restarts. If numbering began afresh, the new
        // item would take the id of one already stored.
        Assert.NotEqual(firstItem.ItemInstanceId, secondItem.ItemInstanceId);
    }

    [Fact]
    public void SecondServiceOnTheSameFile_IsRefused()
    {
        using var file = new TemporaryFile();
        using var first = new ServiceHarness(file.Path);
        first.SignIn("a");

        // The first harness is still open here. The refusal comes from the database and already in
        // the constructor, so two services can never write the same file.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => new ServiceHarness(file.Path));
    }

    [Fact]
    public void DataFileOfANewerSchema_IsRefused()
    {
        using var file = new TemporaryFile();
        // Without pooling, disposing the connection really closes the file. A pooled connection
        // would keep it open and could disturb the service that opens it next.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file.Path + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // SQLite keeps user_version in the file for the application's own use, and the service
            // reads it as its schema number. 99 stands for a schema newer than this code knows.
            command.CommandText = "PRAGMA user_version = 99";
            command.ExecuteNonQuery();
        }

        Assert.Throws<InvalidOperationException>(() => new ServiceHarness(file.Path));
    }
}
