/*
 * Checks that BackendHttpTransport turns a useless reply, or none, into an error envelope carrying
 * the id of the call that was sent. One test plays the server with a bare TcpListener, so it can
 * return bodies a real backend would not; the other sends to a port where nothing answers. Send
 * returns no reply itself, so both poll Receive through Collect.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Host.Remote;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Remote;

public sealed class BackendHttpTransportTests
{
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"RequestId\":8,\"Data\":{}}")]
    [InlineData("")]
    public async Task ReplyThatDoesNotNameItsCall_BecomesAnErrorOfThatCall(string body)
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint once the
        // listener has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var answering = Answer(listener, body);
        using var transport = new BackendHttpTransport("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + BackendHttpEndpoint.PathPrefix);

        // The call is number 7, so the body naming request 8 is well-formed JSON but answers some
        // other call.
        transport.Send(7, Operations.GetServerTime, null, "{}");
        await answering;
        var reply = await Collect(transport);

        var envelope = WireJson.Read<ReplyEnvelope>(reply)!;
        Assert.Equal(7, envelope.RequestId);
        Assert.NotNull(envelope.Error);
        Assert.True(envelope.Unanswered);
    }

    [Fact]
    public async Task UnreachableService_GivesAnUnansweredErrorOfTheCall()
    {
        using var closed = new ReservedPort();
        using var transport = new BackendHttpTransport("http://127.0.0.1:" + closed.Number + BackendHttpEndpoint.PathPrefix);
        transport.Send(3, Operations.GetServerTime, null, "{}");

        var envelope = WireJson.Read<ReplyEnvelope>(await Collect(transport))!;
        Assert.Equal((3, ServiceErrorCodes.ServiceUnavailable, true), (envelope.RequestId, envelope.Error?.Code, envelope.Unanswered));
    }

    /// <summary>Answers one request with a 200 and the body, as a damaged or foreign server would.</summary>
    private static async Task Answer(TcpListener listener, string body)
    {
        using var client = await listener.AcceptTcpClientAsync();
        using var stream = client.GetStream();
        var buffer = new byte[8192];
        var request = new StringBuilder();
        // A request may arrive in several reads, so they are gathered until the blank line and the
        // body "{}" are both there. The test has to send exactly that body.
        while (!request.ToString().Contains("\r\n\r\n{}", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0)
            {
                // Zero bytes means the client has closed its side and no more will come.
                break;
            }

            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        var bytes = Encoding.UTF8.GetBytes(body);
        // Content-Length counts the encoded bytes, so the empty body is announced as 0.
        var head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
    }

    private static async Task<string> Collect(BackendHttpTransport transport)
    {
        var clock = new WallClock();
        var end = clock.Ticks + TimeSpan.FromSeconds(10).Ticks;
        string? reply;
        // Null means no reply yet; the wait gives up after ten seconds.
        while ((reply = transport.Receive()) is null && clock.Ticks < end)
        {
            await Task.Yield();
        }

        return reply ?? throw new TimeoutException("no reply");
    }
}
