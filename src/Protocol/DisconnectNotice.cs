using System.Text;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol;

/// <summary>The data that goes with a disconnection or a refused connection: the cause in one byte, then an optional message.</summary>
public static class DisconnectNotice
{
    public const int MaxMessageBytes = 512;

    public static byte[] Encode(DisconnectCause cause, string? message = null)
    {
        var text = Encoding.UTF8.GetBytes(message ?? "");
        var length = Math.Min(text.Length, MaxMessageBytes);
        var data = new byte[1 + length];
        data[0] = (byte)cause;
        text.AsSpan(0, length).CopyTo(data.AsSpan(1));
        return data;
    }

    /// <summary>False when the data carries no known cause.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out DisconnectCause cause, out string message)
    {
        cause = DisconnectCause.None;
        message = "";
        if (data.IsEmpty || !Enum.IsDefined((DisconnectCause)data[0]))
        {
            return false;
        }

        cause = (DisconnectCause)data[0];
        message = Encoding.UTF8.GetString(data[1..]);
        return true;
    }
}
