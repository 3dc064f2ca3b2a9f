/*
 * Turns the body of an authentication answer into an AuthenticationResult. The first Read parses
 * the JSON; the second gathers the known properties, checks their types and then picks the outcome
 * by result code. Bad JSON or a wrong type becomes a refusal through Malformed, so the caller
 * handles it like any other refusal. ToMap and ToValue call each other to copy the data into plain
 * .NET values.
 */
using System.Text.Json;

namespace Splashmoor.Server.Authentication;

/// <summary>
/// Reads the service's JSON answer: {"resultCode": 1 accepted or 0 refused, "message": text, "userId": text,
/// "nickname": text, "data": object}. Names match in any case; all but resultCode may be left out or null.
/// </summary>
internal static class AuthenticationAnswerReader
{
    public const int AcceptedCode = 1;
    public const int RefusedCode = 0;

    /// <summary>
    /// Deeper nesting makes the parse throw JsonException, which ends as a refusal.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 16 };

    public static AuthenticationResult Read(ReadOnlyMemory<byte> body, string? requestedUserId)
    {
        try
        {
            // The elements read from the document are unusable once it is disposed, so the result
            // must hold only copied values by the time this method returns.
            using var document = JsonDocument.Parse(body, DocumentOptions);
            return Read(document.RootElement, requestedUserId);
        }
        catch (JsonException)
        {
            return Malformed("it is not valid JSON");
        }
    }

    private static AuthenticationResult Read(JsonElement root, string? requestedUserId)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return Malformed("it is not a JSON object");
        }

        // A default element has the kind Undefined, which the checks below take as "left out".
        // When a name occurs twice, in whatever case, the last one wins.
        JsonElement resultCode = default, message = default, userId = default, nickname = default, data = default;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name.ToUpperInvariant())
            {
                case "RESULTCODE": resultCode = property.Value; break;
                case "MESSAGE": message = property.Value; break;
                case "USERID": userId = property.Value; break;
                case "NICKNAME": nickname = property.Value; break;
                case "DATA": data = property.Value; break;
                default: break;
            }
        }

        // The kind is tested first because TryGetInt32 throws on anything but a number. 1.5,
        // 3000000000 and the text "1" all end here.
        if (resultCode.ValueKind != JsonValueKind.Number || !resultCode.TryGetInt32(out var code))
        {
            return Malformed("it has no whole-number resultCode");
        }

        if (!TryGetText(message, out var messageText) || !TryGetText(userId, out var userIdText) || !TryGetText(nickname, out var nicknameText))
        {
            return Malformed("its message, userId or nickname is not a text");
        }

        if (data.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null or JsonValueKind.Object))
        {
            return Malformed("its data is not a JSON object");
        }

        // The requested id steps in only when the service's id is missing or null; an empty text
        // is kept. For a refusal, an empty message is replaced as well.
        return code switch
        {
            AcceptedCode => AuthenticationResult.Accept(
                userIdText ?? requestedUserId,
                nicknameText,
                messageText ?? string.Empty,
                data.ValueKind == JsonValueKind.Object ? ToMap(data) : null),
            RefusedCode => AuthenticationResult.Refuse(
                string.IsNullOrEmpty(messageText) ? "The authentication service refused the login." : messageText),
            _ => Malformed($"its resultCode {code} is neither {AcceptedCode} (accepted) nor {RefusedCode} (refused)"),
        };
    }

    private static AuthenticationResult Malformed(string reason) =>
        AuthenticationResult.Refuse("The authentication service sent an answer that could not be read: " + reason + ".");

    /// <summary>
    /// False means the wrong type, such as a number. A missing or null element succeeds with a null
    /// text.
    /// </summary>
    private static bool TryGetText(JsonElement element, out string? text)
    {
        text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        return element.ValueKind is JsonValueKind.String or JsonValueKind.Undefined or JsonValueKind.Null;
    }

    /// <summary>
    /// Keys here are case-sensitive, unlike the top-level names: "Level" and "level" are two
    /// entries. A repeated key keeps its first position but takes the last value.
    /// </summary>
    internal static OrderedDictionary<string, object?> ToMap(JsonElement element)
    {
        var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            map[property.Name] = ToValue(property.Value);
        }

        return map;
    }

    // Recursion is bounded by the document's MaxDepth.
    private static object? ToValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when element.TryGetInt32(out var i) => i,
        JsonValueKind.Number when element.TryGetInt64(out var l) => l,
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.Array => element.EnumerateArray().Select(ToValue).ToArray(),
        JsonValueKind.Object => ToMap(element),
        _ => null,
    };
}
