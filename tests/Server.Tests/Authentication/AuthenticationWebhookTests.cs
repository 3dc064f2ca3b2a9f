/*
 * These tests drive AuthenticationWebhook over real HTTP against a WebhookListener that each test
 * starts, usually with one fixed status and body. The Request and Webhook helpers fill in
 * defaults, so a test names only the values it is about. A test then awaits AuthenticateAsync and
 * checks the result, and where the outgoing call matters it also reads what the listener received.
 * Bad answers, timeouts and connection failures are expected as a refusal with a message, while
 * cancellation by the caller is expected to surface as an exception.
 */
using Splashmoor.Server.Authentication;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Authentication;

public sealed class AuthenticationWebhookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this client is shared only
    /// by the webhooks of one case and is disposed with it.
    /// </summary>
    private readonly HttpClient _http = new();

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Parameters become a list of pairs rather than a dictionary, which keeps their order and lets
    /// a key occur twice; the encoding test relies on both.
    /// </summary>
    private static AuthenticationRequest Request(string? userId = "rider-7", string? postData = null, params (string Key, string Value)[] parameters) => new()
    {
        UserId = userId,
        PostData = postData,
        Parameters = [.. parameters.Select(p => KeyValuePair.Create(p.Key, p.Value))],
    };

    /// <summary>
    /// Builds a webhook over the shared client. The ten-second default timeout leaves room for
    /// tests that expect an answer, so only a test that passes a shorter one should ever reach it.
    /// </summary>
    private AuthenticationWebhook Webhook(Uri address, TimeSpan? timeout = null, int maxResponseBytes = 64 * 1024, CapturingLogger<AuthenticationWebhook>? logger = null) =>
        new(_http, new AuthenticationWebhookOptions { Address = address, Timeout = timeout ?? TimeSpan.FromSeconds(10), MaxResponseBytes = maxResponseBytes }, logger);

    [Fact]
    public async Task Authenticate_Accepted_GivesUserNicknameMessageAndDataInOrder()
    {
        // The answer spells the key "ResultCode" while the other tests send "resultCode", so this
        // case also requires that its capitalisation does not matter.
        await using var service = WebhookListener.Answering(200, """
            {"ResultCode": 1, "userId": "u-42", "nickname": "Ripley", "message": "welcome",
             "data": {"token": "abc", "level": 3, "big": 9000000000, "ratio": 0.5, "vip": true, "none": null,
                      "tags": ["a", 2], "nested": {"x": 1}}}
            """);

        var result = await Webhook(service.Address).AuthenticateAsync(Request(), CancellationToken.None);

        Assert.True(result.Accepted);
        Assert.Equal("u-42", result.UserId);
        Assert.Equal("Ripley", result.Nickname);
        Assert.Equal("welcome", result.Message);
        // Compares the keys as a sequence, so data must keep the order in which the service wrote
        // them.
        Assert.Equal(["token", "level", "big", "ratio", "vip", "none", "tags", "nested"], result.Data!.Keys);
        Assert.Equal("abc", result.Data["token"]);
        Assert.Equal(3, result.Data["level"]);
        // 9000000000 is above int.MaxValue (2147483647), so it has to arrive as a long, whereas
        // the 3 above is expected as an int.
        Assert.Equal(9_000_000_000L, result.Data["big"]);
        Assert.Equal(0.5, result.Data["ratio"]);
        Assert.Equal(true, result.Data["vip"]);
        Assert.Null(result.Data["none"]);
        // Arrays and objects are converted all the way down: the array becomes an object array of
        // plain values, and the nested object a dictionary of its own.
        Assert.Equal(new object?[] { "a", 2 }, (object?[])result.Data["tags"]!);
        Assert.Equal(1, ((IReadOnlyDictionary<string, object?>)result.Data["nested"]!)["x"]);
    }

    [Fact]
    public async Task Authenticate_AcceptedWithoutExtras_KeepsClientUserIdAndHasNoData()
    {
        await using var service = WebhookListener.Answering(200, """{"resultCode": 1}""");

        var result = await Webhook(service.Address).AuthenticateAsync(Request(userId: "rider-7"), CancellationToken.None);

        Assert.True(result.Accepted);
        // The answer names no user, so the id the client sent stands; in the test above, the
        // service's "u-42" replaces it.
        Assert.Equal("rider-7", result.UserId);
        Assert.Null(result.Nickname);
        Assert.Equal(string.Empty, result.Message);
        Assert.Null(result.Data);
    }

    /// <summary>
    /// The first row passes the service's own message on, and the second falls back to a standard
    /// text because the service gave none. The first row also sends data, which must not reach the
    /// result of a refusal.
    /// </summary>
    [Theory]
    [InlineData("""{"resultCode": 0, "message": "Banned until Friday", "data": {"x": 1}}""", "Banned until Friday")]
    [InlineData("""{"resultCode": 0}""", "The authentication service refused the login.")]
    public async Task Authenticate_Refused_GivesServiceMessage(string answer, string expected)
    {
        await using var service = WebhookListener.Answering(200, answer);

        var result = await Webhook(service.Address).AuthenticateAsync(Request(), CancellationToken.None);

        Assert.False(result.Accepted);
        Assert.Equal(expected, result.Message);
        Assert.Null(result.UserId);
        Assert.Null(result.Data);
    }

    [Fact]
    public async Task Authenticate_ParametersAndPostData_ArriveEncodedInOrderAfterAddressQuery()
    {
        await using var service = WebhookListener.Answering(200, """{"resultCode": 1}""");
        // Resolving "?app=splash" against the listener's address keeps its path and adds a query,
        // so the webhook has to append to an existing query instead of starting one.
        var address = new Uri(service.Address, "?app=splash");

        await Webhook(address).AuthenticateAsync(
            Request("user one+", """{"k": "v ü"}""", ("name", "a b&c=d"), ("ü", "ß/?#"), ("name", "second")),
            CancellationToken.None);

        var received = Assert.Single(service.Received);
        Assert.Equal("POST", received.Method);
        // The configured query comes first, then the client's parameters in their order, including
        // the repeated name, and the user id last. Everything is percent-encoded as UTF-8: "ü"
        // becomes %C3%BC, and the "+" of "user one+" becomes %2B because a bare plus is often read
        // as a space.
        Assert.Equal("app=splash&name=a%20b%26c%3Dd&%C3%BC=%C3%9F%2F%3F%23&name=second&userId=user%20one%2B", received.Query);
        Assert.Equal("text/plain; charset=utf-8", received.ContentType);
        Assert.Equal("""{"k": "v ü"}""", received.Body);
    }

    /// <summary>
    /// Null and empty post data are treated alike: the request becomes a GET without a body. The
    /// user id is null here too, so the query holds only k=v, with no empty userId entry.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public async Task Authenticate_NoPostData_SendsGetWithoutBody(string? postData)
    {
        await using var service = WebhookListener.Answering(200, """{"resultCode": 1}""");

        await Webhook(service.Address).AuthenticateAsync(Request(userId: null, postData, ("k", "v")), CancellationToken.None);

        var received = Assert.Single(service.Received);
        Assert.Equal("GET", received.Method);
        Assert.Equal("k=v", received.Query);
        Assert.Equal(string.Empty, received.Body);
    }

    /// <summary>
    /// Each row breaks one thing. The status is judged before the body, since 500 is refused even
    /// though its body would be an acceptance. The row with deeply nested arrays shares its text
    /// with "&lt;html&gt;", so too much nesting is reported as invalid JSON. The last row is well
    /// formed and fails only on its size.
    /// </summary>
    [Theory]
    [InlineData(500, """{"resultCode": 1}""", "The authentication service answered with HTTP status 500.")]
    [InlineData(404, "", "The authentication service answered with HTTP status 404.")]
    [InlineData(200, "<html>", "The authentication service sent an answer that could not be read: it is not valid JSON.")]
    [InlineData(200, "[1]", "The authentication service sent an answer that could not be read: it is not a JSON object.")]
    [InlineData(200, """{"message": "hi"}""", "The authentication service sent an answer that could not be read: it has no whole-number resultCode.")]
    [InlineData(200, """{"resultCode": "1"}""", "The authentication service sent an answer that could not be read: it has no whole-number resultCode.")]
    [InlineData(200, """{"resultCode": 7}""", "The authentication service sent an answer that could not be read: its resultCode 7 is neither 1 (accepted) nor 0 (refused).")]
    [InlineData(200, """{"resultCode": 1, "userId": 5}""", "The authentication service sent an answer that could not be read: its message, userId or nickname is not a text.")]
    [InlineData(200, """{"resultCode": 1, "data": [1]}""", "The authentication service sent an answer that could not be read: its data is not a JSON object.")]
    [InlineData(200, """{"resultCode": 1, "data": {"a": [[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]}}""", "The authentication service sent an answer that could not be read: it is not valid JSON.")]
    [InlineData(200, """{"resultCode": 1, "data": {"pad": "01234567890123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789"}}""", "The authentication service sent an answer longer than 128 bytes.")]
    public async Task Authenticate_BadAnswer_IsRefusalWithReason(int status, string answer, string expected)
    {
        await using var service = WebhookListener.Answering(status, answer);

        // The limit of 128 bytes is small enough for the padded last row to exceed it, while the
        // other rows stay below it and reach their own checks.
        var result = await Webhook(service.Address, maxResponseBytes: 128).AuthenticateAsync(Request(), CancellationToken.None);

        Assert.False(result.Accepted);
        Assert.Equal(expected, result.Message);
    }

    [Fact]
    public async Task Authenticate_ServiceTooSlow_IsRefusedAfterTimeout()
    {
        await using var service = WebhookListener.Start(async (_, stopping) =>
        {
            // Waits until the listener stops, so no answer is sent while the test runs and the
            // webhook's 200 ms timeout has to end the call.
            await Task.Delay(Timeout.Infinite, stopping);
            return (200, "{}");
        });

        var result = await Webhook(service.Address, TimeSpan.FromMilliseconds(200)).AuthenticateAsync(Request(), CancellationToken.None);

        Assert.False(result.Accepted);
        Assert.Equal("The authentication service did not answer in time.", result.Message);
    }

    [Fact]
    public async Task Authenticate_CallerCancels_Throws()
    {
        await using var service = WebhookListener.Start(async (_, stopping) =>
        {
            await Task.Delay(Timeout.Infinite, stopping);
            return (200, "{}");
        });
        // Cancels after 100 ms, well before the webhook's own ten seconds, so the caller's token
        // is what ends the call. This must not be turned into a refusal as a timeout is.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));

        // ThrowsAnyAsync also accepts derived types; HttpClient commonly throws
        // TaskCanceledException, which the exact ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => Webhook(service.Address).AuthenticateAsync(Request(), cancel.Token));
    }

    [Fact]
    public async Task Authenticate_NothingListening_IsRefusedAsUnreachable()
    {
        var address = new Uri($"http://127.0.0.1:{FreePorts.Tcp()}/auth/");

        var result = await Webhook(address).AuthenticateAsync(Request(), CancellationToken.None);

        Assert.False(result.Accepted);
        Assert.Equal("The authentication service could not be reached.", result.Message);
    }

    [Theory]
    [InlineData(255, "This server requires custom authentication, and the client sent none.")]
    [InlineData(3, "This server does not support authentication provider 3.")]
    public async Task Authenticate_NotCustomProvider_IsRefusedWithoutAskingTheService(byte provider, string expected)
    {
        // The listener would accept the login, so a webhook that asked it despite the wrong
        // provider would fail both the result check and the empty Received check.
        await using var service = WebhookListener.Answering(200, """{"resultCode": 1}""");

        var result = await Webhook(service.Address).AuthenticateAsync(new AuthenticationRequest { Provider = (AuthenticationProvider)provider }, CancellationToken.None);

        Assert.False(result.Accepted);
        Assert.Equal(expected, result.Message);
        Assert.Empty(service.Received);
    }

    [Theory]
    [InlineData(200, """{"resultCode": 1}""")]
    [InlineData(503, "")]
    public async Task Authenticate_AnyOutcome_LogsNoAuthenticationValueNorAddressSecret(int status, string answer)
    {
        await using var service = WebhookListener.Answering(status, answer);
        var logger = new CapturingLogger<AuthenticationWebhook>();
        // Every sensitive value, including the key in the address below, contains the word
        // "secret", so one substring search covers them all. Keep that word in any value added
        // here.
        var request = Request("secret-user", "secret-post", ("token", "secret-token"));

        await Webhook(new Uri(service.Address, "?key=secret-key"), logger: logger).AuthenticateAsync(request, CancellationToken.None);

        // Without this check the search below would also pass if nothing had been logged at all.
        Assert.NotEmpty(logger.Lines);
        Assert.DoesNotContain(logger.Lines, line => line.Contains("secret", StringComparison.Ordinal));
        Assert.DoesNotContain("secret", request.ToString(), StringComparison.Ordinal);
    }
}
