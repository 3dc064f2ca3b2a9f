using System.Buffers.Binary;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Splashmoor.Protocol.Transport;

/// <summary>Linux's batched datagram calls over a socket's descriptor, with their headers kept in fixed memory.</summary>
internal sealed unsafe partial class NativeBatchIo : IDisposable
{
    private const int AfInet = 2;
    private const int MsgDontWait = 0x40;
    private const int MsgTrunc = 0x20;
    private const int Capacity = 64;

    private readonly Socket _socket;
    private readonly MessageHeader* _headers;
    private readonly IoVector* _vectors;
    private readonly SocketAddressIn* _addresses;

    public NativeBatchIo(Socket socket)
    {
        _socket = socket;
        _headers = (MessageHeader*)NativeMemory.AllocZeroed((nuint)(Capacity * sizeof(MessageHeader)));
        _vectors = (IoVector*)NativeMemory.AllocZeroed((nuint)(Capacity * sizeof(IoVector)));
        _addresses = (SocketAddressIn*)NativeMemory.AllocZeroed((nuint)(Capacity * sizeof(SocketAddressIn)));
        for (var i = 0; i < Capacity; i++)
        {
            _headers[i].Header.Name = &_addresses[i];
            _headers[i].Header.Vectors = &_vectors[i];
            _headers[i].Header.VectorCount = 1;
        }
    }

    public int Receive(DatagramBatch batch)
    {
        var wanted = Math.Min(batch.Capacity, Capacity);
        for (var i = 0; i < wanted; i++)
        {
            _headers[i].Header.NameLength = (uint)sizeof(SocketAddressIn);
            _headers[i].Header.Flags = 0;
            _vectors[i].Base = batch.Slot(i);
            _vectors[i].Length = DatagramBatch.SlotBytes;
        }

        var received = recvmmsg(Descriptor, _headers, (uint)wanted, MsgDontWait, null);
        var count = 0;
        for (var i = 0; i < received; i++)
        {
            if ((_headers[i].Header.Flags & MsgTrunc) != 0 || _addresses[i].Family != AfInet)
            {
                continue;
            }

            if (count != i)
            {
                new ReadOnlySpan<byte>(batch.Slot(i), (int)_headers[i].Length).CopyTo(batch.Buffer(count));
            }

            batch.Lengths[count] = (int)_headers[i].Length;
            batch.Addresses[count] = PeerAddress.Of(BinaryPrimitives.ReverseEndianness(_addresses[i].Address), BinaryPrimitives.ReverseEndianness(_addresses[i].Port));
            count++;
        }

        return count;
    }

    public void Send(DatagramBatch batch)
    {
        var next = 0;
        while (next < batch.Count)
        {
            var wanted = Math.Min(batch.Count - next, Capacity);
            for (var i = 0; i < wanted; i++)
            {
                var key = batch.Addresses[next + i];
                _addresses[i] = new SocketAddressIn
                {
                    Family = AfInet,
                    Port = BinaryPrimitives.ReverseEndianness(PeerAddress.PortOf(key)),
                    Address = BinaryPrimitives.ReverseEndianness(PeerAddress.AddressOf(key)),
                };
                _headers[i].Header.NameLength = (uint)sizeof(SocketAddressIn);
                _vectors[i].Base = batch.Slot(next + i);
                _vectors[i].Length = (nuint)batch.Lengths[next + i];
            }

            var sent = sendmmsg(Descriptor, _headers, (uint)wanted, MsgDontWait);

            // A datagram the system refuses (a full buffer, an unreachable address) is dropped, as the network may.
            next += sent > 0 ? sent : 1;
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_headers);
        NativeMemory.Free(_vectors);
        NativeMemory.Free(_addresses);
    }

    private int Descriptor => (int)_socket.SafeHandle.DangerousGetHandle();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int recvmmsg(int socket, MessageHeader* messages, uint count, int flags, void* timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sendmmsg(int socket, MessageHeader* messages, uint count, int flags);

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVector
    {
        public void* Base;
        public nuint Length;
    }

    /// <summary>struct msghdr.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Message
    {
        public void* Name;
        public uint NameLength;
        public IoVector* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    /// <summary>struct mmsghdr: a message, then the length the call reports.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MessageHeader
    {
        public Message Header;
        public uint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SocketAddressIn
    {
        public ushort Family;
        public ushort Port;
        public uint Address;
        public ulong Zero;
    }
}
