/*
 * Performs one HTTP exchange per login and turns its outcome into an AuthenticationResult.
 * AuthenticateAsync first rejects unsupported providers without any network traffic, then builds
 * the request, sends it, checks the status, reads the body under a size limit and passes it to the
 * answer reader. One deadline spans sending and reading. The fields are set once in the
 * constructor and hold no state of a single request, so calls share only the client, the settings
 * and the logger.
 */
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Splashmoor.Server.Authentication;

/// <summary>
/// Asks the configured HTTP service whether a client's custom authentication is good. The client's parameters
/// go in the query, URL-encoded and in order, followed by userId when the client gave one; post data, when
/// given, is the body of a POST (text/plain, UTF-8), otherwise the request is a GET. The answer is read by
/// <see cref="AuthenticationAnswerReader"/>. Every failure becomes a refusal with a message; only the
/// caller's own cancellation throws. No authentication value, nor the address, is ever logged.
/// </summary>
internal sealed partial class AuthenticationWebhook
{
    private const string UserIdParameter = "userId";

    private readonly HttpClient _http;
    private readonly Uri _address;
    private readonly TimeSpan _timeout;
    private readonly int _maxResponseBytes;
    /// <summary>
    /// The generated Log methods at the end of the class write through this field.
    /// </summary>
    private readonly ILogger _logger;

    /// <param name="http">Owned by the caller, shared across requests.</param>
    public AuthenticationWebhook(HttpClient http, AuthenticationWebhookOptions options, ILogger<AuthenticationWebhook>? logger = null)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(options);
        // The pattern also rejects a null address, so a missing setting fails at construction and
        // not at the first login.
        if (options.Address is not { IsAbsoluteUri: true } address || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("The authentication webhook needs an absolute http or https address.", nameof(options));
        }

        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.Timeout, TimeSpan.Zero, nameof(options));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.MaxResponseBytes, 0, nameof(options));
        _http = http;
        _address = address;
        _timeout = options.Timeout;
        _maxResponseBytes = options.MaxResponseBytes;
        _logger = logger ?? (ILogger)NullLogger.Instance;
    }

    public async Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Only Custom goes on to the service. An undefined byte, say 3, reaches the default case
        // and is refused by its number.
        switch (request.Provider)
        {
            case AuthenticationProvider.Custom:
                break;
            case AuthenticationProvider.None:
                return AuthenticationResult.Refuse("This server requires custom authentication, and the client sent none.");
            default:
                return AuthenticationResult.Refuse($"This server does not support authentication provider {(byte)request.Provider}.");
        }

        // The linked source fires on the caller's cancellation or on the timeout, whichever comes
        // first. With a timeout of 5 seconds, headers that take 4 leave 1 second for the body.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(_timeout);
        try
        {
            using var message = BuildRequest(request);
            // Returning at the headers keeps HttpClient from buffering the whole body, so
            // ReadBodyAsync can enforce its limit while reading. An error status is refused
            // without reading its body.
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                LogStatus((int)response.StatusCode);
                return AuthenticationResult.Refuse($"The authentication service answered with HTTP status {(int)response.StatusCode}.");
            }

            if (await ReadBodyAsync(response.Content, deadline.Token).ConfigureAwait(false) is not { } body)
            {
                LogTooLarge(_maxResponseBytes);
                return AuthenticationResult.Refuse($"The authentication service sent an answer longer than {_maxResponseBytes} bytes.");
            }

            var result = AuthenticationAnswerReader.Read(body, request.UserId);
            LogAnswer(result.Accepted);
            return result;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter lets the caller's own cancellation pass through as an exception; here the
            // time ran out instead.
            LogTimeout(_timeout);
            return AuthenticationResult.Refuse("The authentication service did not answer in time.");
        }
        catch (HttpRequestException e)
        {
            // Only the error kind is logged, because the exception's message can name the host.
            LogUnreachable(e.HttpRequestError);
            return AuthenticationResult.Refuse("The authentication service could not be reached.");
        }
        catch (IOException)
        {
            // Reached when the stream fails after the headers have arrived, while the body is
            // being read.
            LogBrokenOff();
            return AuthenticationResult.Refuse("The connection to the authentication service broke off.");
        }
        catch (UriFormatException)
        {
            // Thrown while BuildRequest puts the address together, so nothing has been sent yet.
            return AuthenticationResult.Refuse("The authentication parameters are too long.");
        }
    }

    private HttpRequestMessage BuildRequest(AuthenticationRequest request)
    {
        // Uri.Query includes its leading question mark, which is dropped before appending. An
        // address ending in ?v=2, a parameter room with "x y" and the user id 7 give
        // v=2&room=x%20y&userId=7.
        var query = new StringBuilder(_address.Query.TrimStart('?'));
        foreach (var (key, value) in request.Parameters)
        {
            AppendParameter(query, key, value);
        }

        // Only null leaves the parameter out; an empty id is sent as "userId=".
        if (request.UserId is not null)
        {
            AppendParameter(query, UserIdParameter, request.UserId);
        }

        var address = new UriBuilder(_address) { Query = query.ToString() }.Uri;
        var message = string.IsNullOrEmpty(request.PostData)
            ? new HttpRequestMessage(HttpMethod.Get, address)
            : new HttpRequestMessage(HttpMethod.Post, address) { Content = new StringContent(request.PostData, Encoding.UTF8, "text/plain") };
        message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return message;
    }

    private static void AppendParameter(StringBuilder query, string? key, string? value)
    {
        // The separator goes only between pairs, so an address without a query gets no leading
        // ampersand.
        if (query.Length > 0)
        {
            query.Append('&');
        }

        // Escaping keeps a value such as "a&b" in one piece, as a%26b. A null key or value is
        // written as empty.
        query.Append(Uri.EscapeDataString(key ?? string.Empty)).Append('=').Append(Uri.EscapeDataString(value ?? string.Empty));
    }

    // Null when the answer is longer than allowed; read in chunks so a lying or absent length cannot bypass the bound.
    private async Task<ReadOnlyMemory<byte>?> ReadBodyAsync(HttpContent content, CancellationToken cancellationToken)
    {
        // A declared length over the limit is refused before reading. When no length is declared
        // the comparison with null is false, and the loop below does the counting.
        if (content.Headers.ContentLength > _maxResponseBytes)
        {
            return null;
        }

        var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so the buffer never holds more than the limit. With a
                // limit of 65536, a body of exactly that size passes and one more byte returns
                // null.
                if (buffer.Length + read > _maxResponseBytes)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }

            // GetBuffer avoids a copy but may have spare room at its end, hence the slice to
            // Length. The array outlives the disposed stream. An empty body gives empty memory,
            // not null, and the reader then refuses it as invalid JSON.
            return new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
    }

    /// <summary>
    /// A malformed answer is logged here too, as accepted False, since the reader has already made
    /// it a refusal.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Custom authentication answered: accepted {Accepted}")]
    private partial void LogAnswer(bool accepted);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Custom authentication service answered with HTTP status {Status}")]
    private partial void LogStatus(int status);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Custom authentication service sent an answer longer than {Limit} bytes")]
    private partial void LogTooLarge(int limit);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Custom authentication service did not answer within {Timeout}")]
    private partial void LogTimeout(TimeSpan timeout);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Custom authentication service could not be reached ({Error})")]
    private partial void LogUnreachable(HttpRequestError error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Custom authentication service connection broke off")]
    private partial void LogBrokenOff();
}
