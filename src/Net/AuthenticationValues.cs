using System.Text;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net;

/// <summary>What the client sends to be authenticated on its next connection.</summary>
public sealed class AuthenticationValues
{
    private readonly List<KeyValuePair<string, string>> _parameters = [];

    public CustomAuthenticationType AuthType { get; set; } = CustomAuthenticationType.Custom;

    public string? UserId { get; set; }

    /// <summary>Post data for the authentication service; none when empty.</summary>
    public byte[]? AuthPostData { get; private set; }

    /// <summary>Parameters in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> AuthParameters => _parameters;

    /// <summary>Stores a text as post data; an empty text stores none.</summary>
    public void SetAuthPostData(string? text) => AuthPostData = string.IsNullOrEmpty(text) ? null : Encoding.UTF8.GetBytes(text);

    public void SetAuthPostData(byte[]? data) => AuthPostData = data is { Length: > 0 } ? data : null;

    public void AddAuthParameter(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _parameters.Add(new(key, value ?? ""));
    }

    /// <summary>Auth type and user id only; the post data and parameters are not for logs.</summary>
    public override string ToString() => $"AuthenticationValues type: {AuthType} userId: {UserId}";
}
