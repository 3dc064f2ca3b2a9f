/*
 * Ties one RoomServer to the host's lifetime: built from the settings in the constructor, started
 * and stopped by the host, released in Dispose. Start and Stop run on the calling thread, so the
 * tasks returned are already complete and an exception from Start leaves StartAsync directly.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Splashmoor.Server.Hosting;

/// <summary>Runs the room server for as long as the host runs; the host stops it on Ctrl+C.</summary>
internal sealed partial class RoomServerService : IHostedService, IDisposable
{
    private readonly RoomServer _server;
    private readonly ILogger<RoomServerService> _logger;
    private readonly bool _secretMissing;

    public RoomServerService(IOptions<ServerSettings> settings, ILoggerFactory loggerFactory, ILogger<RoomServerService> logger)
    {
        _server = new RoomServer(settings.Value, loggerFactory);
        _logger = logger;
        // Keeps only whether a secret exists; null and empty both count as missing.
        _secretMissing = string.IsNullOrEmpty(settings.Value.Secret);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // Comes before Start so that the warning is logged even when starting throws.
        if (_secretMissing)
        {
            LogNoSecret();
        }

        _server.Start();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _server.Stop();
        return Task.CompletedTask;
    }

    public void Dispose() => _server.Dispose();

    [LoggerMessage(Level = LogLevel.Warning, Message = "No secret is set: tokens are signed with a key drawn for this run, so only game servers of this process can check them")]
    private partial void LogNoSecret();
}
