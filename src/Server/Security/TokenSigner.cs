/*
 * Turns a payload into text carrying a keyed hash, and back into an object only if that hash
 * matches. Sign and TryVerify share one key, set at construction, and the same serializer options.
 * TryVerify deserializes last, so bytes that fail the hash check never reach MessagePack.
 */
using System.Security.Cryptography;
using MessagePack;
using MessagePack.Resolvers;

namespace Splashmoor.Server.Security;

/// <summary>
/// Signs and checks the short texts that one role hands a client for another role to trust:
/// the payload in MessagePack, then an HMAC-SHA256 of it with the server's secret.
/// </summary>
internal sealed class TokenSigner
{
    private static readonly MessagePackSerializerOptions PayloadOptions =
        StandardResolverAllowPrivate.Options.WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>The longest token checked; the one who signs keeps under it.</summary>
    public const int MaxTokenLength = 8192;

    private readonly byte[] _key;

    public TokenSigner(string secret)
    {
        // Without a secret the key is random, so only this instance can verify its tokens; hashing
        // brings a secret of any length to 32 bytes.
        _key = string.IsNullOrEmpty(secret) ? RandomNumberGenerator.GetBytes(32) : SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));
    }

    public string Sign<T>(T payload)
    {
        var body = MessagePackSerializer.Serialize(payload, PayloadOptions);
        var mac = HMACSHA256.HashData(_key, body);
        return Base64Url(body) + "." + Base64Url(mac);
    }

    public bool TryVerify<T>(string? token, out T? payload) where T : class
    {
        payload = null;
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
        {
            return false;
        }

        // Base64url text has no dot, so the first one ends the body.
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || !TryFromBase64Url(token[..dot], out var body) || !TryFromBase64Url(token[(dot + 1)..], out var mac))
        {
            return false;
        }

        // Takes the same time wherever the bytes differ; a mac of another length gives false.
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(_key, body), mac))
        {
            return false;
        }

        try
        {
            payload = MessagePackSerializer.Deserialize<T>(body, PayloadOptions);
            return payload is not null;
        }
        catch (MessagePackSerializationException)
        {
            return false;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryFromBase64Url(string text, out byte[] bytes)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the trimmed padding: 43 characters get one '=', while 44 get none because the
        // outer remainder turns 4 into 0.
        padded = padded.PadRight(padded.Length + ((4 - (padded.Length % 4)) % 4), '=');
        bytes = new byte[padded.Length];
        if (Convert.TryFromBase64String(padded, bytes, out var written))
        {
            bytes = bytes[..written];
            return true;
        }

        return false;
    }
}
