using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Authentication;

namespace Splashmoor.Server.Web;

/// <summary>
/// Calls the game's web service for a client: a POST of JSON to the base address plus a path the client names,
/// which may only go below the base address. The answer comes back as an operation response with the service's
/// JSON object as data. Every failure becomes an error response; the base address is never logged.
/// Property changes that their setter flags for it are forwarded the same way.
/// </summary>
internal sealed partial class WebRpcCaller
{
    private const int MaxResponseBytes = 64 * 1024;
    private const string PropertiesPath = "properties";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
    private static readonly JsonSerializerOptions BodyOptions = new() { IncludeFields = true };
    private static readonly JsonDocumentOptions AnswerOptions = new() { MaxDepth = 16 };

    private readonly HttpClient? _http;
    private readonly Uri? _base;
    private readonly string _appId;
    private readonly Action<Action> _post;

    /// <param name="baseAddress">None when the game has no web service: every call is then refused.</param>
    public WebRpcCaller(HttpClient? http, Uri? baseAddress, string appId, Action<Action> post)
    {
        _http = http;
        _base = baseAddress is null || baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        _appId = appId;
        _post = post;
    }

    /// <summary>Answers the session on the server thread once the service has answered.</summary>
    public void Handle(Transport.Session session, WebRpcRequest request, string? roomName, int actorNumber)
    {
        if (_http is null || _base is null)
        {
            session.Send(Refusal(ReturnCode.OperationNotAllowed, "This server has no web service for web calls."));
            return;
        }

        _ = AnswerAsync(session, request, roomName, actorNumber);
    }

    /// <summary>
    /// Tells the web service of a change of properties that the setter asked to forward, at the path "properties";
    /// nothing waits for the answer. Nothing is sent when the game has no web service.
    /// </summary>
    public void ForwardProperties(string roomName, int senderActor, int targetActor, IReadOnlyDictionary<string, object?> properties)
    {
        if (_http is not null && _base is not null)
        {
            _ = PostAsync(_http, _base, PropertiesPath, new Dictionary<string, object?>
            {
                ["AppId"] = _appId, ["GameId"] = roomName, ["ActorNr"] = senderActor, ["TargetActor"] = targetActor, ["Properties"] = properties,
            });
        }
    }

    private async Task AnswerAsync(Transport.Session session, WebRpcRequest request, string? roomName, int actorNumber)
    {
        var response = SafePath().IsMatch(request.UriPath) && !request.UriPath.Split('/').Any(s => s is "" or "." or "..")
            ? await PostAsync(_http!, _base!, request.UriPath, new Dictionary<string, object?>
            {
                ["AppId"] = _appId, ["UserId"] = session.UserId ?? "", ["GameId"] = roomName, ["ActorNr"] = actorNumber, ["RpcParams"] = request.Parameters,
            }).ConfigureAwait(false)
            : Refusal(ReturnCode.InvalidRequest, "The web call path may hold letters, digits, '-', '_', '.' and '/' between names, and must stay below the base address.");
        _post(() => session.Send(response));
    }

    private static async Task<OperationResponse> PostAsync(HttpClient http, Uri baseAddress, string path, Dictionary<string, object?> content)
    {
        try
        {
            var body = JsonSerializer.Serialize(content, BodyOptions);
            using var deadline = new CancellationTokenSource(Timeout);
            using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(baseAddress, path)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return Refusal(ReturnCode.InternalError, $"The web service answered with HTTP status {(int)response.StatusCode}.");
            }

            if (await ReadBoundedAsync(response.Content, deadline.Token).ConfigureAwait(false) is not { } bytes)
            {
                return Refusal(ReturnCode.InternalError, "The web service's answer is too long.");
            }

            using var answer = JsonDocument.Parse(bytes, AnswerOptions);
            if (answer.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Refusal(ReturnCode.InternalError, "The web service's answer is not a JSON object.");
            }

            var data = AuthenticationAnswerReader.ToMap(answer.RootElement);
            return new OperationResponse
            {
                Operation = OperationCode.WebRpc,
                Message = data.GetValueOrDefault("Message") as string ?? "",
                Data = data.ToDictionary(StringComparer.Ordinal),
            };
        }
        // A number JSON has no form for (NaN, infinity) refuses to serialize with an argument exception.
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or JsonException or NotSupportedException or ArgumentException)
        {
            return Refusal(ReturnCode.InternalError, "The web service could not be reached or gave no usable answer.");
        }
    }

    // None when the answer is longer than allowed, whatever length it claims.
    private static async Task<byte[]?> ReadBoundedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > MaxResponseBytes)
        {
            return null;
        }

        var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[MaxResponseBytes + 1];
            var total = 0;
            int read;
            while ((read = await stream.ReadAsync(buffer.AsMemory(total), cancellationToken).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (total > MaxResponseBytes)
                {
                    return null;
                }
            }

            return buffer[..total];
        }
    }

    private static OperationResponse Refusal(ReturnCode code, string message) => new() { Operation = OperationCode.WebRpc, ReturnCode = code, Message = message };

    [GeneratedRegex("^[A-Za-z0-9_.\\-/]{1,128}$")]
    private static partial Regex SafePath();
}
