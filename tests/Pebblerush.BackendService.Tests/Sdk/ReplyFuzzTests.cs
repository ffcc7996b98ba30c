/*
 * Feeds damaged replies to the SDK client and counts the callbacks each call receives. A real
 * service supplies the sample replies, but the client under test is connected to a fake transport
 * that only records sent calls and hands out queued texts. Each round makes one call, queues one
 * damaged reply under that call's id and dispatches, so calls and replies pair up one to one. The
 * client is static, so the constructor and Dispose both reset it and the engine, and the class
 * runs in the engine collection.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.BackendService.Tests.Sdk;

/// <summary>
/// Mutated replies of every kind the SDK reads: a delivery never throws out of the dispatch, and every reply that
/// names its call gives that call exactly one callback, a result or an error.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ReplyFuzzTests : IDisposable
{
    /// <summary>Replies of the run.</summary>
    public const int Replies = 4_000;

    private readonly ServiceHarness _harness = new();
    private readonly Queue<string> _replies = new();
    /// <summary>
    /// Ids are chosen by the client, so the test reads them back from here to address its replies.
    /// </summary>
    private readonly List<(int Id, string Operation)> _sent = [];

    public ReplyFuzzTests()
    {
        EngineRuntime.Reset();
        BackendClient.Reset();
        // The second delegate is the receive side: it gives null when nothing is queued, which
        // ends a delivery.
        BackendClient.Connect(new DelegateTransport((id, operation, _, _) => _sent.Add((id, operation)), () => _replies.TryDequeue(out var reply) ? reply : null));
    }

    [Fact]
    public void MutatedReplies_GiveOneCallbackEach_AndNeverThrowOutOfTheDispatch()
    {
        var samples = RealReplies();
        // The fixed seed makes a failing run repeatable with the same calls and mutations.
        var inputs = new FuzzInputs(4409);
        var callbacks = new Dictionary<int, int>();
        var named = 0;
        for (var i = 0; i < Replies; i++)
        {
            // Declared inside the loop so that each callback captures its own number; a variable
            // shared between rounds would book late callbacks on the wrong call.
            var id = i + 1;
            Call(inputs.Random.Next(6), () => callbacks[id] = callbacks.GetValueOrDefault(id) + 1);
            // The call just made is the last one recorded, so the reply carries the id the client
            // really used rather than the loop's own count.
            var (sentId, _) = _sent[^1];
            var tail = inputs.MutateText(samples);
            // Only the text after the id is mutated. With id 12 the reply starts {"RequestId":12,
            // and the damaged tail follows, which may still break the JSON as a whole.
            var reply = "{\"RequestId\":" + sentId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + tail;
            // Counted before the dispatch from the text alone, so the expectation does not depend
            // on what the client does with the reply.
            named += NamesItsCall(reply, sentId) ? 1 : 0;
            _replies.Enqueue(reply);
            FuzzInputs.Expect(System.Text.Encoding.UTF8.GetBytes(reply), BackendClient.Dispatch);
        }

        // One more delivery before counting, so that a callback given twice or late would still be
        // seen.
        BackendClient.Dispatch();
        Assert.All(callbacks.Values, count => Assert.Equal(1, count));
        // A call that got no callback has no entry in the dictionary, so the check on the values
        // alone would miss it. Comparing the number of entries with the replies that named their
        // call closes that gap.
        Assert.Equal(named, callbacks.Count);
    }

    [Theory]
    [InlineData("{\"RequestId\":1,\"Data\":{\"PlayerId\":5},\"Session\":\"s\"}")]
    [InlineData("{\"RequestId\":1,\"Data\":\"text\",\"Session\":\"s\"}")]
    [InlineData("{\"RequestId\":1,\"Data\":{\"PlayerId\":\"\uD800\"},\"Session\":\"s\"}")]
    [InlineData("{\"RequestId\":1,\"Error\":{\"Code\":\"x\"}}")]
    [InlineData("{\"RequestId\":1,\"Data\":{\"PlayerId\":[1]},\"NewlyCreated\":7}")]
    public void HostileSignInReply_GivesTheCallOneCallback(string reply)
    {
        var answers = 0;
        BackendClient.DeviceSignIn(new DeviceSignInRequest { DeviceId = "d", CreateAccount = true }, _ => answers++, _ => answers++);
        _replies.Enqueue(reply);

        BackendClient.Dispatch();

        Assert.True(answers <= 1);
        // A reply that cannot be read as an envelope answers nobody, and the call then has to stay
        // pending. So either one callback ran and nothing is pending, or none ran and the one call
        // still waits.
        Assert.Equal(answers == 0 ? 1 : 0, BackendClient.PendingCount);
    }

    public void Dispose()
    {
        BackendClient.Reset();
        EngineRuntime.Reset();
        _harness.Dispose();
    }

    /// <summary>
    /// An unreadable reply gives null, and null never equals an id, so it counts as not naming its
    /// call.
    /// </summary>
    private static bool NamesItsCall(string reply, int id) => ReplyEnvelope.TryRead(reply, out _)?.RequestId == id;

    private static void Call(int kind, Action answered)
    {
        // Generic so that one local function fits the result callback of every operation, whatever
        // its result type.
        void Result<T>(T _) => answered();
        void Error(ServiceError _) => answered();
        switch (kind)
        {
            case 0: BackendClient.DeviceSignIn(new DeviceSignInRequest { DeviceId = "d", CreateAccount = true }, Result, Error); break;
            case 1: BackendClient.GetCombinedInfo(new CombinedInfoRequest { GetCurrencies = true, GetInventory = true, GetProfile = true }, Result, Error); break;
            case 2: BackendClient.GetCatalog(new CatalogRequest { CatalogVersion = "2" }, Result, Error); break;
            case 3: BackendClient.GetLeaderboard(new LeaderboardRequest { StatisticName = "KR" }, Result, Error); break;
            case 4: BackendClient.CallFunction(new FunctionCallRequest { FunctionName = "purchaseItem" }, Result, Error); break;
            // The caller draws 0 to 5, so the default case stands for 5 and gives each of the six
            // kinds an equal share.
            default: BackendClient.GetServerTime(new ServerTimeRequest(), Result, Error); break;
        }
    }

    /// <summary>Real envelopes of each kind without their leading id, as the samples to mutate.</summary>
    private List<string> RealReplies()
    {
        var (player, session) = _harness.SignIn("sample");
        var replies = new List<string>
        {
            Text(_harness.Send(900, Operations.DeviceSignIn, null, new DeviceSignInRequest { DeviceId = "sample", CreateAccount = true, TitleId = "Pebblerush" })),
            Text(_harness.Send(901, Operations.GetCombinedInfo, session, new CombinedInfoRequest { GetCurrencies = true, GetInventory = true, GetProfile = true, StatisticNames = ["KR"] })),
            Text(_harness.Send(902, Operations.GetCatalog, session, new CatalogRequest { CatalogVersion = "2" })),
            Text(_harness.Send(903, Operations.GetLeaderboard, session, new LeaderboardRequest { StatisticName = "KR" })),
            Text(_harness.Send(904, Operations.CallFunction, session, new FunctionCallBody { FunctionName = "purchaseItem", ArgumentsJson = "{\"itemId\":\"char_1\",\"virtualCurrency\":\"GD\"}" })),
            Text(_harness.Send(905, Operations.GetServerTime, session, new ServerTimeRequest())),
            Text(_harness.Send(906, Operations.CallFunction, null, new FunctionCallBody())),
        };
        Assert.NotEmpty(player);
        return replies;
    }

    // The envelope's text after its leading "{"RequestId":n,".
    private static string Text(ReplyEnvelope envelope)
    {
        var text = WireJson.Write(envelope);
        // The id is a plain number, so the first comma is the one behind it:
        // {"RequestId":900,"Data":1} becomes "Data":1}. This relies on the id being written first.
        return text[(text.IndexOf(',', StringComparison.Ordinal) + 1)..];
    }
}
