using Splashmoor.Protocol;

namespace Splashmoor.Net.Views;

/// <summary>
/// The values of one serialization update of a view: the controller writes them in order, every other client reads
/// them back in the same order. Values are the kinds a state-machine variable holds, plus byte arrays and arrays.
/// </summary>
#pragma warning disable CA1711 // a stream of values in order, as the serialization hooks know it; not a byte stream
public sealed class NetStream
#pragma warning restore CA1711
{
    private readonly List<object?> _values;
    private readonly Action<string> _logError;
    private int _read;

    internal NetStream(bool isWriting, object?[]? values, Action<string> logError)
    {
        IsWriting = isWriting;
        _values = values is null ? [] : [.. values];
        _logError = logError;
    }

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    public int Count => _values.Count;

    /// <summary>Writes the next value. One that cannot be sent is refused with an error and none goes in its place, so the order holds.</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("The stream is being read; only the controller of a view writes.");
        }

        var wire = WireConversion.ToWire(value);
        if (!Wire.CanSend(wire, out var error))
        {
            _logError("a serialization value was refused: " + error);
            wire = null;
        }

        _values.Add(wire);
    }

    /// <summary>Reads the next value; none, with an error, once the writer's values are all read.</summary>
    public object? ReceiveNext()
    {
        var value = PeekNext();
        if (_read < _values.Count)
        {
            _read++;
        }
        else
        {
            _logError($"a serialization update was read past its {_values.Count} values; the writer and the reader disagree on their order.");
        }

        return value;
    }

    public object? PeekNext()
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("The stream is being written.");
        }

        return _read < _values.Count ? WireConversion.FromWire(_values[_read]) : null;
    }

    /// <summary>Writes the value, or reads the next one into it when it is of that kind; false when a read value was of another kind.</summary>
    public bool Serialize<T>(ref T value)
    {
        if (IsWriting)
        {
            SendNext(value);
            return true;
        }

        if (ReceiveNext() is T read)
        {
            value = read;
            return true;
        }

        return false;
    }

    internal object?[] ToArray() => [.. _values];
}
