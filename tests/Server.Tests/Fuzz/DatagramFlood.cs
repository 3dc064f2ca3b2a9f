using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Splashmoor.Fuzzing;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Server.Tests.Fuzz;

/// <summary>
/// Malformed datagrams to one port, below any connection: garbage of every length, connection attempts with a
/// broken header or a malformed, oversized or truncated hello, frames for a session the server does not know, and
/// broken frames, chunk chains and messages inside sessions the server accepted from a socket driven by hand.
/// </summary>
public sealed class DatagramFlood : IDisposable
{
    /// <summary>Datagrams a hand-driven session sends before it starts over with a new attempt.</summary>
    private const int SessionLength = 64;

    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private readonly Socket _stranger = Bound();
    private readonly Socket _peer = Bound();
    private readonly EndPoint _server;
    private readonly MalformedInputs _inputs;
    private readonly Random _random;
    private readonly string _appId;
    private readonly byte[] _hello;
    private readonly byte[] _buffer = new byte[4096];
    private uint _token;
    private bool _inSession;
    private int _sessionSent;
    private ushort _nextSequence;

    public DatagramFlood(int port, string appId, MalformedInputs inputs, int seed)
    {
        _server = new IPEndPoint(IPAddress.Loopback, port);
        _inputs = inputs;
        _random = new Random(seed);
        _appId = appId;
        _hello = Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" });
    }

    /// <summary>Attempts the server accepted, refused, and datagrams it answered with "not connected".</summary>
    public int Accepted { get; private set; }

    public int Rejected { get; private set; }

    public int NotConnected { get; private set; }

    public void Send(long index)
    {
        if (_inSession && _sessionSent++ < SessionLength)
        {
            SendInSession();
        }
        else if (index % 3 == 0)
        {
            Connect();
        }
        else
        {
            SendAsStranger();
        }

        Drain(_stranger);
        Drain(_peer);
    }

    public void Dispose()
    {
        _stranger.Dispose();
        _peer.Dispose();
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    /// <summary>A new attempt from the hand-driven socket, which ends a session it had; answered unless it cannot be read.</summary>
    private void Connect()
    {
        _token = (uint)_random.Next() | 1;
        _inSession = false;
        var hello = _random.Next(4) switch
        {
            0 => _hello,
            1 => Padded(_random.Next(1025, Handshake.MaxHelloBytes + 1)),
            2 => Padded(_random.Next(DatagramBatch.SlotBytes + 1, 3000)),
            _ => _inputs.Mutate(),
        };
        var datagram = new byte[Handshake.ConnectHeaderBytes + hello.Length];
        Handshake.WriteConnect(datagram, _token, []);
        hello.CopyTo(datagram, Handshake.ConnectHeaderBytes);
        if (datagram.Length >= DatagramBatch.SlotBytes)
        {
            // Longer than a datagram of this protocol: the server drops it unread.
            _peer.SendTo(datagram, _server);
            return;
        }

        // Sent again until answered, as a client does: under the flood the server's socket may drop a datagram.
        var answered = Rejected + Accepted;
        var deadline = DateTime.UtcNow + AnswerTimeout;
        while (Rejected + Accepted == answered && DateTime.UtcNow < deadline)
        {
            _peer.SendTo(datagram, _server);
            if (_peer.Poll(200_000, SelectMode.SelectRead))
            {
                Drain(_peer);
            }
        }

        Assert.True(Rejected + Accepted > answered, "A connection attempt was not answered.");
        _sessionSent = 0;
        _nextSequence = 0;
    }

    /// <summary>A hello of the right application id, made too long by its game version.</summary>
    private byte[] Padded(int length) => Wire.Serialize(new Hello { AppId = _appId, GameVersion = new string('v', length - 16) });

    /// <summary>What a socket without a session may send: none of it is a connection attempt that can be read.</summary>
    private void SendAsStranger()
    {
        var length = _random.Next(3) == 0 ? _random.Next(0, 3000) : _random.Next(0, 24);
        var datagram = new byte[length];
        _random.NextBytes(datagram);
        if (length > 0)
        {
            datagram[0] = (byte)_random.Next(0, 10);
        }

        if (datagram.Length >= 5 && datagram[0] == (byte)PacketKind.Connect)
        {
            // A broken header: too short, or another protocol's mark.
            BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), Handshake.ProtocolMark ^ (uint)_random.Next(1, int.MaxValue));
        }

        _stranger.SendTo(datagram, _server);
    }

    /// <summary>Frames of every kind, some in order and whole so that their messages reach the role, some broken.</summary>
    private void SendInSession()
    {
        // Now and then with another token, as one who knows only the client's address would send: it must be ignored.
        var datagram = DataHeader(_random.Next(20) == 0 ? _token ^ (uint)_random.Next(1, int.MaxValue) : _token);
        for (var frames = _random.Next(1, 4); frames > 0; frames--)
        {
            switch (_random.Next(20))
            {
                case 0:
                    // An acknowledgement cut short.
                    datagram.Add(1);
                    datagram.AddRange(RandomBytes(_random.Next(0, 6)));
                    break;
                case 1:
                    Frame(datagram, (byte)_random.Next(0, 256), (ushort)_random.Next(), _inputs.Mutate(), lie: true);
                    break;
                case 2:
                    // A chain longer than a message may be: the server stops keeping it and refuses it whole.
                    SendChain(70);
                    break;
                case 3 or 4 or 5:
                    datagram.Add(1);
                    datagram.AddRange(RandomBytes(6));
                    break;
                case 6 or 7 or 8:
                    Frame(datagram, 4, (ushort)_random.Next(), _inputs.Mutate(), lie: false);
                    break;
                case 9 or 10 or 11:
                    Frame(datagram, (byte)_random.Next(2, 4), (ushort)(_nextSequence + _random.Next(-300, 300)), _inputs.Mutate(), lie: false);
                    break;
                default:
                    Frame(datagram, 2, _nextSequence++, _inputs.Next(_random.Next(_inputs.GeneratedCount)), lie: false);
                    break;
            }
        }

        _peer.SendTo(datagram.Take(Link.MaxDatagram).ToArray(), _server);
    }

    private void SendChain(int parts)
    {
        for (var i = 0; i < parts; i++)
        {
            var datagram = DataHeader(_token);
            Frame(datagram, (byte)(i == parts - 1 ? 2 : 3), _nextSequence++, RandomBytes(1300), lie: false);
            _peer.SendTo(datagram.ToArray(), _server);
            if (i % 32 == 31)
            {
                // Chunks beyond the window would be dropped; the server takes these in before more come.
                Drain(_peer);
            }
        }
    }

    private static List<byte> DataHeader(uint token)
    {
        var header = new byte[Handshake.TokenHeaderBytes];
        Handshake.WriteWithToken(header, PacketKind.Data, token, default);
        return [.. header];
    }

    private void Frame(List<byte> datagram, byte kind, ushort sequence, byte[] body, bool lie)
    {
        body = body.Length > 1300 ? body[..1300] : body;
        Span<byte> header = stackalloc byte[5];
        header[0] = kind;
        BinaryPrimitives.WriteUInt16LittleEndian(header[1..], sequence);
        BinaryPrimitives.WriteUInt16LittleEndian(header[3..], lie ? (ushort)_random.Next() : (ushort)body.Length);
        datagram.AddRange(header.ToArray());
        datagram.AddRange(body);
    }

    private byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        _random.NextBytes(bytes);
        return bytes;
    }

    private void Drain(Socket socket)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                length = socket.ReceiveFrom(_buffer, ref from);
            }
            catch (SocketException)
            {
                return;
            }

            var datagram = _buffer.AsSpan(0, length);
            if (datagram.IsEmpty)
            {
                continue;
            }

            switch ((PacketKind)datagram[0])
            {
                case PacketKind.Accept or PacketKind.Reject when socket == _peer && length >= 5 && BinaryPrimitives.ReadUInt32LittleEndian(datagram[1..]) == _token:
                    if (datagram[0] == (byte)PacketKind.Accept)
                    {
                        Accepted++;
                        _inSession = true;
                    }
                    else
                    {
                        Rejected++;
                    }

                    break;
                case PacketKind.Disconnect when Handshake.TryReadToken(datagram, out _, out var notice) && DisconnectNotice.TryDecode(notice, out _, out var text)
                    && text == "Not connected.":
                    NotConnected++;
                    break;
            }
        }
    }
}
