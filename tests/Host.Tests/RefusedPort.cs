using System.Net;
using System.Net.Sockets;

namespace Tests;

/// <summary>
/// A loopback port where every connection is refused while it is held: bound, never listening. A port found free and
/// let go may meanwhile become another test's service (a configuration service the Host would start up against);
/// a bound one is never handed to a socket that asks for a free port.
/// </summary>
public sealed class RefusedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusedPort() => _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));

    public int Port => ((IPEndPoint)_socket.LocalEndPoint!).Port;

    public void Dispose() => _socket.Dispose();
}
