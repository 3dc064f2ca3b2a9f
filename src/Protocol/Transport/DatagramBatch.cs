using System.Runtime.InteropServices;

namespace Splashmoor.Protocol.Transport;

/// <summary>
/// Datagrams with their addresses, in memory that never moves, so that one system call takes or hands over many.
/// Addresses are IPv4 address and port packed in one number (<see cref="PeerAddress"/>).
/// </summary>
public sealed unsafe class DatagramBatch : IDisposable
{
    /// <summary>A slot holds more than a datagram may carry, so that a longer one shows as truncated.</summary>
    public const int SlotBytes = 2048;

    private byte* _memory;

    public DatagramBatch(int capacity)
    {
        Capacity = capacity;
        _memory = (byte*)NativeMemory.AllocZeroed((nuint)(capacity * SlotBytes));
        Lengths = new int[capacity];
        Addresses = new long[capacity];
    }

    public int Capacity { get; }

    /// <summary>Slots in use: received, or filled for sending.</summary>
    public int Count { get; set; }

    public int[] Lengths { get; }

    public long[] Addresses { get; }

    public bool IsFull => Count == Capacity;

    internal byte* Slot(int index) => _memory + (index * SlotBytes);

    public Span<byte> Buffer(int index) => new(Slot(index), SlotBytes);

    public ReadOnlySpan<byte> Datagram(int index) => new(Slot(index), Lengths[index]);

    public void Dispose()
    {
        if (_memory is not null)
        {
            NativeMemory.Free(_memory);
            _memory = null;
        }
    }
}
