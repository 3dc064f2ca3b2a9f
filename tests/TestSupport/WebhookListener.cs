/*
 * Runs an in-process HTTP server whose replies come from a delegate and whose requests are kept
 * for later inspection. Start binds a listener and hands it to the constructor, which launches the
 * accept loop; each accepted request then runs on its own task, where it is recorded and answered.
 * Those tasks share the request list, guarded by a lock on the list itself, and a cancellation
 * source that DisposeAsync triggers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Splashmoor.TestSupport;

/// <summary>A real HTTP service on a free loopback port, answering each request with the given handler.</summary>
public sealed class WebhookListener : IAsyncDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<ReceivedRequest, CancellationToken, Task<(int Status, string Body)>> _answer;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;
    private readonly List<ReceivedRequest> _received = [];

    private WebhookListener(HttpListener listener, Uri address, Func<ReceivedRequest, CancellationToken, Task<(int, string)>> answer)
    {
        _listener = listener;
        _answer = answer;
        Address = address;
        // Launched last because the loop uses the fields set above; the listener must already be
        // started, or GetContextAsync throws and the loop ends at once.
        _loop = Task.Run(ServeAsync);
    }

    public Uri Address { get; }

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (_received)
            {
                // Copied under the lock, so a caller can enumerate the result while further
                // requests are being added.
                return [.. _received];
            }
        }
    }

    public static WebhookListener Answering(int status, string body) =>
        Start((_, _) => Task.FromResult((status, body)));

    public static WebhookListener Start(Func<ReceivedRequest, CancellationToken, Task<(int Status, string Body)>> answer)
    {
        // HttpListener cannot take port 0, so borrow a free port from the system; retry if another test took it first.
        for (var attempt = 0; ; attempt++)
        {
            var address = new Uri($"http://127.0.0.1:{FreePorts.Tcp()}/auth/");
            var listener = new HttpListener();
            listener.Prefixes.Add(address.ToString());
            try
            {
                listener.Start();
                return new WebhookListener(listener, address, answer);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Attempts 0 to 4 land here and pick another port; on attempt 5, the sixth, the
                // filter is false and the exception reaches the caller.
                listener.Close();
            }
        }
    }

    private async Task ServeAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending call throw, so this is the ordinary way
                // out of the loop.
                return;
            }

            // Not awaited, so a slow handler does not hold up the next request.
            _ = Task.Run(() => RespondAsync(context));
        }
    }

    private async Task RespondAsync(HttpListenerContext context)
    {
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        // Splits at the first '?' only: "/auth/?a=1?b" gives "a=1?b", and a URL without '?' gives
        // an empty query.
        var request = new ReceivedRequest(
            context.Request.HttpMethod,
            context.Request.RawUrl!.Split('?', 2) is [_, var query] ? query : string.Empty,
            context.Request.ContentType,
            await reader.ReadToEndAsync());
        // Recorded before the handler runs, so a client that has its reply will find its request
        // in Received.
        lock (_received)
        {
            _received.Add(request);
        }

        try
        {
            var (status, body) = await _answer(request, _stopping.Token);
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
        {
            context.Response.Abort();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        // GetContextAsync takes no token, so cancelling alone would leave the loop waiting;
        // closing the listener lets the await below finish.
        _listener.Close();
        await _loop;
        _stopping.Dispose();
    }
}
