/*
 * Runs a BackendHttpEndpoint over real HTTP in front of an in-process BackendServer and checks
 * what a client gets back. The tests post through one shared HttpClient: Post aims at the
 * fixture's endpoint, PostTo at any address. Failures split into two kinds: a request refused by
 * the endpoint shows as an HTTP status with Answered still at zero, while a call the service
 * rejects comes back as 200 with the error in its envelope. The restart test builds its own
 * endpoints on a second port over the same service.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Remote;

public sealed class BackendHttpEndpointTests : IDisposable
{
    private readonly BackendServer _service = new(new BackendServiceOptions { Clock = new ClockSourceTime(new VirtualClock(), WorldOptions.DefaultStartTime) });
    private readonly ReservedPort _port = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Answered count of this
    /// endpoint starts afresh and the tests can compare it with exact numbers.
    /// </summary>
    private readonly BackendHttpEndpoint _endpoint;
    private readonly HttpClient _http = new();

    public BackendHttpEndpointTests() => _endpoint = new BackendHttpEndpoint(_service, _port.Number);

    [Fact]
    public async Task Call_IsAnsweredWithItsReplyEnvelope()
    {
        // The id travels as header text, "7", and has to come back in the envelope as the number
        // 7.
        using var response = await Post(Operations.DeviceSignIn, "7", "{\"TitleId\":\"Pebblerush\",\"DeviceId\":\"" + new string('c', 32) + "\",\"CreateAccount\":true}");
        var envelope = WireJson.Read<ReplyEnvelope>(await response.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(7, envelope!.RequestId);
        Assert.Null(envelope.Error);
        Assert.NotNull(envelope.Session);
    }

    [Fact]
    public async Task HostileCall_IsAnsweredWithAnErrorEnvelope_AndTheNextCallWorks()
    {
        var signIn = "{\"TitleId\":\"Pebblerush\",\"DeviceId\":\"" + new string('d', 32) + "\",\"CreateAccount\":true}";
        string? session;
        using (var signedIn = await Post(Operations.DeviceSignIn, "1", signIn))
        {
            session = WireJson.Read<ReplyEnvelope>(await signedIn.Content.ReadAsStringAsync())!.Session;
        }

        // The key list is valid JSON but holds a null, so the fault only shows once the body is
        // read as a request. The real session keeps a missing sign-in from being the reason for
        // the error.
        using var hostile = await Post(Operations.GetCombinedInfo, "2", "{\"ReadOnlyDataKeys\":[null]}", session);
        // Uses the same session as the bad call, so it also shows that the error did not cost the
        // player the session.
        using var next = await Post(Operations.GetCombinedInfo, "3", "{\"GetCurrencies\":true}", session);

        Assert.Equal(HttpStatusCode.OK, hostile.StatusCode);
        Assert.Equal(ServiceErrorCodes.InvalidRequest, WireJson.Read<ReplyEnvelope>(await hostile.Content.ReadAsStringAsync())!.Error!.Code);
        var reply = WireJson.Read<ReplyEnvelope>(await next.Content.ReadAsStringAsync())!;
        Assert.Null(reply.Error);
        Assert.Equal(3, reply.RequestId);
    }

    [Theory]
    [InlineData("no request id", null, 10, HttpStatusCode.BadRequest)]
    [InlineData("request id not a number", "seven", 10, HttpStatusCode.BadRequest)]
    [InlineData("body too large", "1", BackendHttpEndpoint.MaxBodyBytes + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task BadRequest_IsRefusedWithoutReachingTheService(string label, string? requestId, int bodyLength, HttpStatusCode expected)
    {
        // Spaces take one byte each in UTF-8, so bodyLength is also the size in bytes, and the
        // third case is exactly one byte over the limit. A null requestId leaves the header out.
        using var response = await Post(Operations.DeviceSignIn, requestId, new string(' ', bodyLength));

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(0, _endpoint.Answered);
    }

    [Fact]
    public async Task BodyWithoutALength_OverTheLimit_IsRefused()
    {
        // With no Content-Length to check beforehand, the limit can only be noticed while the body
        // is being read.
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint.Address + Operations.DeviceSignIn) { Content = new UnsizedContent(BackendHttpEndpoint.MaxBodyBytes + 1) };
        request.Headers.Add(BackendHttpEndpoint.RequestIdHeader, "1");

        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(0, _endpoint.Answered);
    }

    [Fact]
    public async Task Start_WhileClientsKeepCalling_ComesUpEveryTime()
    {
        // A restart while clients retry: connections and calls arrive while the endpoint binds and starts.
        using var reserved = new ReservedPort();
        var port = reserved.Number;
        using var stop = new CancellationTokenSource();
        // Even indexes open bare connections and odd ones send whole calls, which gives four
        // callers of each kind.
        var callers = Enumerable.Range(0, 8).Select(index => Task.Run(() => KeepCalling(port, index % 2 == 0, stop.Token))).ToArray();

        for (var start = 0; start < 50; start++)
        {
            // Both usings end with the pass, response first and endpoint second, so the next pass
            // has to bind the same port again while the callers keep knocking.
            using var endpoint = new BackendHttpEndpoint(_service, port);
            // Id 1 differs from the 2 that the callers send, so a reply meant for one of them
            // would fail the check below.
            using var response = await PostTo(endpoint.Address, Operations.GetServerTime, "1", "{}");

            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(1, WireJson.Read<ReplyEnvelope>(await response.Content.ReadAsStringAsync())!.RequestId);
        }

        // The callers loop until this token is cancelled; awaiting them first would never return.
        await stop.CancelAsync();
        await Task.WhenAll(callers);
    }

    public void Dispose()
    {
        // Goes from the outside in: the client, then the endpoint, and only then the port and the
        // service that the endpoint was built on.
        _http.Dispose();
        _endpoint.Dispose();
        _port.Dispose();
        _service.Dispose();
    }

    private Task<HttpResponseMessage> Post(string operation, string? requestId, string body, string? session = null) => PostTo(_endpoint.Address, operation, requestId, body, session);

    /// <summary>
    /// Takes the request id as text so that a test can send one that is no number, or none at all.
    /// </summary>
    private Task<HttpResponseMessage> PostTo(string address, string operation, string? requestId, string body, string? session = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address + operation) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (requestId is not null)
        {
            request.Headers.Add(BackendHttpEndpoint.RequestIdHeader, requestId);
        }

        if (session is not null)
        {
            request.Headers.Add(BackendHttpEndpoint.SessionHeader, session);
        }

        return _http.SendAsync(request);
    }

    /// <summary>Connects again and again, as retrying clients do, either with bare connections or with whole calls.</summary>
    private static async Task KeepCalling(int port, bool bareConnections, CancellationToken stop)
    {
        // A timeout is thrown as a TaskCanceledException, which is an OperationCanceledException,
        // so the catch below takes it and the loop tries again.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (bareConnections)
                {
                    // Closed as soon as it is connected, without a byte sent, so the endpoint
                    // meets connections that never carry a request.
                    using var client = new TcpClient();
                    await client.ConnectAsync(IPAddress.Loopback, port, stop);
                }
                else
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + BackendHttpEndpoint.PathPrefix + Operations.GetServerTime)
                    {
                        Content = new StringContent("{}", Encoding.UTF8, "application/json"),
                    };
                    request.Headers.Add(BackendHttpEndpoint.RequestIdHeader, "2");
                    using var response = await http.SendAsync(request, stop);
                }
            }
            catch (Exception exception) when (exception is SocketException or HttpRequestException or OperationCanceledException or IOException)
            {
                // Refused while the endpoint is down, or cut off as it stops: try again.
            }
        }
    }

    /// <summary>A body sent in chunks, with no length announced up front.</summary>
    private sealed class UnsizedContent(int length) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => stream.WriteAsync(new byte[length]).AsTask();

        /// <summary>
        /// Returning false makes HttpClient leave out Content-Length and send the body in chunks.
        /// The out parameter hides the constructor's length here, so the zero does not change how
        /// many bytes are written.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
