using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

/// <summary>
/// This process's connection to the region's Redis: runs the scripts, delivers their answers and the directory
/// feed on the server thread, and tells when the connection came back.
/// </summary>
internal sealed partial class RedisStore : IDisposable
{
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly Action<Action> _post;
    private readonly ILogger _logger;
    private readonly RedisValue _prefix;

    private RedisStore(ConnectionMultiplexer redis, string region, Action<Action> post, ILogger logger)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _post = post;
        _logger = logger;
        // The braces keep a region's keys on one shard, should the region's Redis ever be a cluster.
        _prefix = $"sm:{{{region}}}:";
        DirectoryChannel = RedisChannel.Literal($"sm:{{{region}}}:directory");
        _redis.ConnectionRestored += (_, e) =>
        {
            LogRestored(e.ConnectionType);
            if (e.ConnectionType == ConnectionType.Subscription)
            {
                // The channels are subscribed again on that connection after this event: a snapshot read before they
                // hold would miss what is published in between. A ping on it is answered only once they do.
                _redis.GetSubscriber().PingAsync().ContinueWith(_ => _post(() => Restored?.Invoke()), TaskScheduler.Default);
            }
            else
            {
                _post(() => Restored?.Invoke());
            }
        };
        _redis.ConnectionFailed += (_, e) => LogFailed(e.ConnectionType, e.FailureType);
    }

    /// <summary>This process among the region's masters.</summary>
    public string Id { get; } = Guid.NewGuid().ToString("N");

    public RedisChannel DirectoryChannel { get; }

    /// <summary>On the server thread, after the connection was lost and made again; what Redis held may be gone.</summary>
    public event Action? Restored;

    /// <summary>Connects in the background: requests wait for the connection, for a while, rather than fail at once.</summary>
    public static RedisStore Connect(ServerSettings settings, Action<Action> post, ILogger logger)
    {
        var options = ConfigurationOptions.Parse(settings.Redis);
        options.AbortOnConnectFail = false;
        // A restarted Redis is found again within a couple of seconds, however long it was away.
        options.ReconnectRetryPolicy = new ExponentialRetry(250, 2000);
        return new RedisStore(ConnectionMultiplexer.Connect(options), settings.Region, post, logger);
    }

    /// <summary>Runs a script and hands its result, read on the way, to <paramref name="done"/> on the server thread; a failure or a result that does not read hands it <paramref name="failed"/>.</summary>
    public void Run<T>(RedisScript script, RedisValue[] args, Func<RedisResult, T> read, Action<T> done, T failed)
    {
        Evaluate(script, args).ContinueWith(
            task =>
            {
                var result = failed;
                if (task.IsCompletedSuccessfully)
                {
                    try
                    {
                        result = read(task.Result);
                    }
                    catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
                    {
                        LogUnreadable(script);
                    }
                }
                else
                {
                    LogScriptFailed(script, task.Exception?.InnerException?.Message);
                }

                _post(() => done(result));
            },
            CancellationToken.None,
            // Reading the answer and queueing it is quick; a hop through the thread pool would only add its wait.
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Runs a script whose answer nobody waits for; one connection keeps such writes in order.</summary>
    public void Fire(RedisScript script, params RedisValue[] args) => Fire(script, args, null);

    /// <summary>
    /// As <see cref="Fire(RedisScript, RedisValue[])"/>, and on the server thread tells <paramref name="failed"/> when the
    /// write did not go through: one in flight when the connection broke is not sent again, and may or may not have been
    /// carried out.
    /// </summary>
    public void Fire(RedisScript script, RedisValue[] args, Action? failed) =>
        Evaluate(script, args).ContinueWith(
            task =>
            {
                LogScriptFailed(script, task.Exception?.InnerException?.Message);
                if (failed is not null)
                {
                    _post(failed);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);

    /// <summary>Feeds each message of the channel to <paramref name="handle"/> on the server thread.</summary>
    public void Subscribe(RedisChannel channel, Action<byte[]> handle) =>
        _redis.GetSubscriber().Subscribe(channel, (_, message) =>
        {
            var bytes = (byte[]?)message;
            if (bytes is not null)
            {
                _post(() => handle(bytes));
            }
        });

    public void Dispose()
    {
        // Lets the last writes (a game server leaving, say) reach Redis.
        _redis.Close(allowCommandsToComplete: true);
        _redis.Dispose();
    }

    private Task<RedisResult> Evaluate(RedisScript script, RedisValue[] args) =>
        _db.ScriptEvaluateAsync(RedisScripts.Text(script), [], [_prefix, .. args]);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Redis script {Script} failed: {Reason}")]
    private partial void LogScriptFailed(RedisScript script, string? reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Redis script {Script} answered what does not read; ignored")]
    private partial void LogUnreadable(RedisScript script);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lost the Redis connection ({Connection}): {Failure}")]
    private partial void LogFailed(ConnectionType connection, ConnectionFailureType failure);

    [LoggerMessage(Level = LogLevel.Information, Message = "Redis connection back ({Connection})")]
    private partial void LogRestored(ConnectionType connection);
}
