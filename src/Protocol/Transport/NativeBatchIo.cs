/*
 * Moves datagrams between a DatagramBatch and an IPv4 socket, many per system call, through
 * Linux's recvmmsg and sendmmsg. The native headers are allocated and linked once, so each Receive
 * or Send only fills in buffers, lengths and addresses before the call. Receive reads the results
 * back and packs the usable datagrams at the front of the batch; Send loops until every datagram
 * was sent or given up. Nothing here locks, so at most one thread may receive and one may send at
 * a time. Dispose frees the memory both directions use and must come after the last call has
 * returned.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Splashmoor.Protocol.Transport;

/// <summary>Linux's batched datagram calls over a socket's descriptor, with their headers kept in fixed memory.</summary>
internal sealed unsafe partial class NativeBatchIo : IDisposable
{
    /// <summary>
    /// Linux's own values for the address family and the two flags, since the calls below go
    /// straight to libc.
    /// </summary>
    private const int AfInet = 2;
    private const int MsgDontWait = 0x40;
    private const int MsgTrunc = 0x20;
    /// <summary>
    /// Messages per system call at most, and the length of every native array below, so no index
    /// may reach 64.
    /// </summary>
    private const int Capacity = 64;

    private readonly Socket _socket;

    // Receiving and sending each have their headers, since a loop may be woken by a send from another thread.
    private readonly Headers _in = new();
    private readonly Headers _out = new();

    public NativeBatchIo(Socket socket)
    {
        _socket = socket;
    }

    /// <summary>
    /// Returns how many slots, from 0 on, hold usable datagrams. That is also 0 when nothing waits
    /// or the call fails: recvmmsg then returns -1 and the result loop does not run.
    /// </summary>
    public int Receive(DatagramBatch batch)
    {
        var headers = _in.Messages;
        var vectors = _in.Vectors;
        var addresses = _in.Addresses;
        var wanted = Math.Min(batch.Capacity, Capacity);
        for (var i = 0; i < wanted; i++)
        {
            // The kernel overwrites this with the length of the address it stored, so a reused
            // header must offer the full 16 bytes again.
            headers[i].Header.NameLength = (uint)sizeof(SocketAddressIn);
            headers[i].Header.Flags = 0;
            vectors[i].Base = batch.Slot(i);
            vectors[i].Length = DatagramBatch.SlotBytes;
        }

        var received = recvmmsg(Descriptor, headers, (uint)wanted, MsgDontWait, null);
        var count = 0;
        for (var i = 0; i < received; i++)
        {
            // A truncated datagram was larger than its slot and has lost its end; an address of
            // another family cannot be read as SocketAddressIn.
            if ((headers[i].Header.Flags & MsgTrunc) != 0 || addresses[i].Family != AfInet)
            {
                continue;
            }

            // Closes the gap a skipped datagram left: if datagram 0 is refused, datagram 1 moves
            // to slot 0. Since count never exceeds i, a copy only lands on a slot already dealt
            // with.
            if (count != i)
            {
                new ReadOnlySpan<byte>(batch.Slot(i), (int)headers[i].Length).CopyTo(batch.Buffer(count));
            }

            batch.Lengths[count] = (int)headers[i].Length;
            // The kernel reports both in network byte order; swapping gives the host values
            // PeerAddress packs on a little-endian machine. Port 8080 (0x1F90) is read as 0x901F
            // before the swap.
            batch.Addresses[count] = PeerAddress.Of(BinaryPrimitives.ReverseEndianness(addresses[i].Address), BinaryPrimitives.ReverseEndianness(addresses[i].Port));
            count++;
        }

        return count;
    }

    public void Send(DatagramBatch batch)
    {
        var headers = _out.Messages;
        var vectors = _out.Vectors;
        var addresses = _out.Addresses;
        var next = 0;
        // Each round rebuilds the headers from the first datagram not yet handled. With 10 queued
        // and 4 sent, the next round starts at index 4; if that one is refused, the call returns
        // -1 and next moves to 5, so the loop always ends.
        while (next < batch.Count)
        {
            var wanted = Math.Min(batch.Count - next, Capacity);
            for (var i = 0; i < wanted; i++)
            {
                var key = batch.Addresses[next + i];
                addresses[i] = new SocketAddressIn
                {
                    Family = AfInet,
                    Port = BinaryPrimitives.ReverseEndianness(PeerAddress.PortOf(key)),
                    Address = BinaryPrimitives.ReverseEndianness(PeerAddress.AddressOf(key)),
                };
                headers[i].Header.NameLength = (uint)sizeof(SocketAddressIn);
                vectors[i].Base = batch.Slot(next + i);
                vectors[i].Length = (nuint)batch.Lengths[next + i];
            }

            var sent = sendmmsg(Descriptor, headers, (uint)wanted, MsgDontWait);

            // A datagram the system refuses (a full buffer, an unreachable address) is dropped, as the network may.
            next += sent > 0 ? sent : 1;
        }
    }

    /// <summary>
    /// Frees only the headers; the socket came from the caller and stays open.
    /// </summary>
    public void Dispose()
    {
        _in.Dispose();
        _out.Dispose();
    }

    /// <summary>
    /// Read anew for each call and without a reference held on the handle, so the socket must stay
    /// open until the call returns.
    /// </summary>
    private int Descriptor => (int)_socket.SafeHandle.DangerousGetHandle();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int recvmmsg(int socket, MessageHeader* messages, uint count, int flags, void* timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sendmmsg(int socket, MessageHeader* messages, uint count, int flags);

    /// <summary>A batch's message headers, each pointing at its own vector and address, in memory that never moves.</summary>
    private sealed class Headers : IDisposable
    {
        /// <summary>
        /// Zeroed memory matters: Control, ControlLength and Flags are not set here, and zero tells
        /// the kernel there is no control data.
        /// </summary>
        public Headers()
        {
            Messages = (MessageHeader*)NativeMemory.AllocZeroed((nuint)(Capacity * sizeof(MessageHeader)));
            Vectors = (IoVector*)NativeMemory.AllocZeroed((nuint)(Capacity * sizeof(IoVector)));
            Addresses = (SocketAddressIn*)NativeMemory.AllocZeroed((nuint)(Capacity * sizeof(SocketAddressIn)));
            for (var i = 0; i < Capacity; i++)
            {
                Messages[i].Header.Name = &Addresses[i];
                Messages[i].Header.Vectors = &Vectors[i];
                Messages[i].Header.VectorCount = 1;
            }
        }

        public MessageHeader* Messages { get; }

        public IoVector* Vectors { get; }

        public SocketAddressIn* Addresses { get; }

        public void Dispose()
        {
            NativeMemory.Free(Messages);
            NativeMemory.Free(Vectors);
            NativeMemory.Free(Addresses);
        }
    }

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
        /// <summary>
        /// Order and types must match the C struct. Sequential layout adds the same padding after
        /// NameLength that C does on 64-bit systems.
        /// </summary>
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

    /// <summary>
    /// struct sockaddr_in, 16 bytes, with port and address in network byte order.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SocketAddressIn
    {
        public ushort Family;
        public ushort Port;
        public uint Address;
        public ulong Zero;
    }
}
