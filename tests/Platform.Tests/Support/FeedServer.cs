/*
 * Answers HTTP requests with one prepared response over a plain TCP listener, so a test can read a
 * feed by address without leaving the machine. The constructor starts the listener and a
 * background loop that serves one connection at a time: read the request head, write the response,
 * close. Dispose cancels the loop and stops the listener.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Splashmoor.Platform.Tests.Support;

/// <summary>An HTTP server on loopback that answers every request with one status and body.</summary>
public sealed class FeedServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Address reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public FeedServer(int status, string body)
    {
        _listener.Start();
        // Content-Length counts UTF-8 bytes, not characters: "é" is one character but two bytes.
        var response = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"));
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var seen = string.Empty;
                // The head may arrive in pieces, so they are gathered until the blank line that
                // ends it.
                while (!seen.Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0) break;
                    seen += Encoding.ASCII.GetString(buffer, 0, read);
                }
                await stream.WriteAsync(response, _stop.Token);
            }
        });
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/feed.json";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
