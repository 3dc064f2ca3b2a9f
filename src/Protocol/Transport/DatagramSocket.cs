using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Splashmoor.Protocol.Transport;

/// <summary>
/// A non-blocking IPv4 UDP socket that takes and sends datagrams a batch at a time: on Linux one system call a
/// batch (recvmmsg, sendmmsg), elsewhere one a datagram. Never throws for what the network does.
/// </summary>
public sealed partial class DatagramSocket : IDisposable
{
    private const int BufferBytes = 4 * 1024 * 1024;

    private readonly Socket _socket;
    private readonly NativeBatchIo? _native;
    private readonly SocketAddress _from = new(AddressFamily.InterNetwork);
    private readonly SocketAddress _to = new(AddressFamily.InterNetwork);

    private DatagramSocket(Socket socket)
    {
        _socket = socket;
        if (OperatingSystem.IsLinux())
        {
            _native = new NativeBatchIo(socket);
        }
    }

    public int LocalPort => ((IPEndPoint)_socket.LocalEndPoint!).Port;

    /// <summary>Where a datagram from this machine reaches the socket: its address, or loopback when it listens on all.</summary>
    public IPEndPoint LocalReachableEndPoint
    {
        get
        {
            var local = (IPEndPoint)_socket.LocalEndPoint!;
            return local.Address.Equals(IPAddress.Any) ? new IPEndPoint(IPAddress.Loopback, local.Port) : local;
        }
    }

    /// <summary>Binds to the address and port (0 for a free one); throws a <see cref="SocketException"/> when it is taken.</summary>
    public static DatagramSocket Bind(IPAddress address, int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try
        {
            socket.ReceiveBufferSize = BufferBytes;
            socket.SendBufferSize = BufferBytes;
            if (OperatingSystem.IsWindows())
            {
                // Without this, a port-unreachable answer to an earlier send makes the next receive fail.
                socket.IOControl(unchecked((int)0x9800000C), [0, 0, 0, 0], null);
            }

            socket.Bind(new IPEndPoint(address, port));
            return new DatagramSocket(socket);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Blocks until a datagram waits or the time is up; a negative time waits for ever.</summary>
    public bool Wait(int timeoutMs)
    {
        try
        {
            return _socket.Poll(timeoutMs < 0 ? -1 : timeoutMs * 1000L > int.MaxValue ? int.MaxValue : timeoutMs * 1000, SelectMode.SelectRead);
        }
        catch (SocketException)
        {
            return true;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Blocks until one of the sockets has a datagram waiting or the time is up.</summary>
    public static void WaitAny(IReadOnlyList<DatagramSocket> sockets, int timeoutMs)
    {
        var readable = sockets.Select(s => s._socket).ToList();
        try
        {
            Socket.Select(readable, null, null, timeoutMs * 1000);
        }
        catch (SocketException)
        {
            // The next receive finds out what happened.
        }
        catch (ObjectDisposedException)
        {
            // Stopping.
        }
    }

    /// <summary>Fills the batch with what waits, up to its capacity, without blocking; the count of datagrams taken.</summary>
    public int Receive(DatagramBatch batch)
    {
        batch.Count = 0;
        if (_native is not null)
        {
            batch.Count = _native.Receive(batch);
            return batch.Count;
        }

        try
        {
            while (batch.Count < batch.Capacity && _socket.Available > 0)
            {
                var length = _socket.ReceiveFrom(batch.Buffer(batch.Count), SocketFlags.None, _from);
                if (TryReadAddress(_from, out var address) && length < DatagramBatch.SlotBytes)
                {
                    batch.Lengths[batch.Count] = length;
                    batch.Addresses[batch.Count] = address;
                    batch.Count++;
                }
            }
        }
        catch (SocketException)
        {
            // What was taken before the failure still counts.
        }

        return batch.Count;
    }

    /// <summary>Sends the batch's datagrams and empties it; one that the system refuses is dropped, as the network may.</summary>
    public void Send(DatagramBatch batch)
    {
        if (_native is not null)
        {
            _native.Send(batch);
        }
        else
        {
            for (var i = 0; i < batch.Count; i++)
            {
                WriteAddress(_to, batch.Addresses[i]);
                try
                {
                    _socket.SendTo(batch.Datagram(i), SocketFlags.None, _to);
                }
                catch (SocketException)
                {
                    // Lost, as a datagram may be; the reliable ones go again.
                }
            }
        }

        batch.Count = 0;
    }

    public void Dispose()
    {
        _native?.Dispose();
        _socket.Dispose();
    }

    private static bool TryReadAddress(SocketAddress address, out long key)
    {
        var bytes = address.Buffer.Span;
        key = 0;
        if (address.Family != AddressFamily.InterNetwork || bytes.Length < 8)
        {
            return false;
        }

        key = PeerAddress.Of(BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]), BinaryPrimitives.ReadUInt16BigEndian(bytes[2..]));
        return true;
    }

    private static void WriteAddress(SocketAddress address, long key)
    {
        var bytes = address.Buffer.Span;
        BinaryPrimitives.WriteUInt16BigEndian(bytes[2..], PeerAddress.PortOf(key));
        BinaryPrimitives.WriteUInt32BigEndian(bytes[4..], PeerAddress.AddressOf(key));
    }
}
