using System.Net;
using System.Net.Sockets;
using System.Text;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Host.World;

namespace Pebblerush.Host.Tests.Remote;

public sealed class BackendHttpEndpointTests : IDisposable
{
    private readonly BackendServer _service = new(new BackendServiceOptions { Clock = new ClockSourceTime(new VirtualClock(), WorldOptions.DefaultStartTime) });
    private readonly BackendHttpEndpoint _endpoint;
    private readonly HttpClient _http = new();

    public BackendHttpEndpointTests()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _endpoint = new BackendHttpEndpoint(_service, port);
    }

    [Fact]
    public async Task Call_IsAnsweredWithItsReplyEnvelope()
    {
        using var response = await Post(Operations.DeviceSignIn, "7", "{\"TitleId\":\"Pebblerush\",\"DeviceId\":\"" + new string('c', 32) + "\",\"CreateAccount\":true}");
        var envelope = WireJson.Read<ReplyEnvelope>(await response.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(7, envelope!.RequestId);
        Assert.Null(envelope.Error);
        Assert.NotNull(envelope.Session);
    }

    [Theory]
    [InlineData("no request id", null, 10, HttpStatusCode.BadRequest)]
    [InlineData("request id not a number", "seven", 10, HttpStatusCode.BadRequest)]
    [InlineData("body too large", "1", BackendHttpEndpoint.MaxBodyBytes + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task BadRequest_IsRefusedWithoutReachingTheService(string label, string? requestId, int bodyLength, HttpStatusCode expected)
    {
        using var response = await Post(Operations.DeviceSignIn, requestId, new string(' ', bodyLength));

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(0, _endpoint.Answered);
    }

    public void Dispose()
    {
        _http.Dispose();
        _endpoint.Dispose();
        _service.Dispose();
    }

    private Task<HttpResponseMessage> Post(string operation, string? requestId, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, _endpoint.Address + operation) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (requestId is not null)
        {
            request.Headers.Add(BackendHttpEndpoint.RequestIdHeader, requestId);
        }

        return _http.SendAsync(request);
    }
}
