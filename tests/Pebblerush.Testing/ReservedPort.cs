using System.Net;
using System.Net.Sockets;

namespace Pebblerush.Testing;

/// <summary>
/// A loopback TCP port held for a test by a socket that is bound but never listens. A port found free and bound
/// later can be taken by any socket in between; a held one is given to no one else: not to a bind that asks for any
/// free port, nor as the local port of an outgoing connection (which, with nothing listening, could connect to
/// itself and keep the port). Connections to it are refused until a server listens on it: a server that binds with
/// address reuse, as .NET does for TCP on Linux, listens beside the holder, as often as it restarts.
/// </summary>
public sealed class ReservedPort : IDisposable
{
    private readonly Socket _holder = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ReservedPort()
    {
        _holder.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Number = ((IPEndPoint)_holder.LocalEndPoint!).Port;
    }

    public int Number { get; }

    public void Dispose() => _holder.Dispose();
}
