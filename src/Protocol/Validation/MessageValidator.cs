using Splashmoor.Protocol.Messages;

namespace Splashmoor.Protocol.Validation;

/// <summary>
/// The one check of every message decoded from the wire, on the server and in the client, before anything uses it:
/// members present where declared non-null (array items too), lengths and counts in bounds, known enum values,
/// ids in their ranges.
/// </summary>
public static class MessageValidator
{
    /// <summary>Why the message may not be used, or none when it may.</summary>
    public static string? Validate(Message message, MessageLimits limits)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(limits);
        return MessageShape.Of(message.GetType()).Check(message, limits, depth: 0) ?? MessageRules.Check(message, limits);
    }

    /// <summary>Decodes and validates in one step, as every receiver must; the error says what was wrong. The bytes need live only for the call.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, MessageLimits limits, out Message? message, out string error)
    {
        if (!Wire.TryDeserialize(bytes, out message) || message is null)
        {
            error = "The message is malformed.";
            return false;
        }

        error = Validate(message, limits) ?? "";
        return error.Length == 0;
    }
}
