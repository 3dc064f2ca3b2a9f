using Microsoft.Data.Sqlite;
using Splashmoor.Engine.Logging;
using Splashmoor.Platform.Storage;

namespace Splashmoor.Platform.Notifications;

/// <summary>
/// The desktop's local notifications: channels and scheduled notifications live in the database, so they
/// outlive the game; one that falls due is shown as a toast in the window, at the next start if the game was closed.
/// </summary>
public sealed class LocalNotifications
{
    /// <summary>Game seconds a toast stays on the window.</summary>
    public const float ToastSeconds = 6f;

    private readonly PlatformDatabase _database;
    private readonly TimeProvider _clock;
    private readonly CompletionQueue _completions;
    private readonly EngineLog _log;
    private readonly List<Toast> _toasts = [];
    private long? _nextDue;

    internal LocalNotifications(PlatformDatabase database, TimeProvider clock, CompletionQueue completions, EngineLog log)
    {
        _database = database;
        _clock = clock;
        _completions = completions;
        _log = log;
        _nextDue = NextDue();
    }

    /// <summary>The local time now, which fire times count from.</summary>
    public DateTimeOffset Now => _clock.GetLocalNow();

    /// <summary>Toasts on show, the oldest first.</summary>
    public IReadOnlyList<Toast> Toasts => _toasts;

    /// <summary>Registers the channel, or replaces its name, description and importance.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        Guard($"register channel \"{channel.Id}\"", () => _database.Execute(
            """
            INSERT INTO notification_channels (id, name, description, importance) VALUES ($id, $name, $description, $importance)
            ON CONFLICT (id) DO UPDATE SET name = excluded.name, description = excluded.description, importance = excluded.importance
            """,
            ("$id", channel.Id), ("$name", channel.Name), ("$description", channel.Description), ("$importance", (int)channel.Importance)));
    }

    /// <summary>Schedules the notification under <paramref name="id"/>, replacing whatever that id held.</summary>
    public void SendNotification(Notification notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!HasChannel(channelId, id)) return;
        Guard($"send notification {id}", () => _database.Execute(
            """
            INSERT OR REPLACE INTO notifications (id, channel, title, body, small_icon, large_icon, fire_utc, delivered_utc)
            VALUES ($id, $channel, $title, $body, $small, $large, $fire, NULL)
            """,
            Row(notification, channelId, id)));
    }

    /// <summary>Moves a notification that is still waiting to new content and a new fire time.</summary>
    public void UpdateScheduledNotification(int id, Notification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!HasChannel(channelId, id)) return;
        Guard($"update notification {id}", () =>
        {
            var updated = _database.Execute(
                """
                UPDATE notifications SET channel = $channel, title = $title, body = $body, small_icon = $small, large_icon = $large, fire_utc = $fire
                WHERE id = $id AND delivered_utc IS NULL
                """,
                Row(notification, channelId, id));
            if (updated == 0)
                _log.Warning($"Notifications: notification {id} is not scheduled, so there is nothing to update.");
        });
    }

    /// <summary>Takes the notification off the schedule, or off the window if it was shown.</summary>
    public void CancelNotification(int id)
    {
        Guard($"cancel notification {id}", () => _database.Execute("DELETE FROM notifications WHERE id = $id", ("$id", id)));
        _toasts.RemoveAll(t => t.Id == id);
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        try
        {
            using var command = _database.Command("SELECT delivered_utc IS NOT NULL FROM notifications WHERE id = $id", ("$id", id));
            return command.ExecuteScalar() switch
            {
                null => NotificationStatus.Unknown,
                long delivered when delivered != 0 => NotificationStatus.Delivered,
                _ => NotificationStatus.Scheduled,
            };
        }
        catch (SqliteException e)
        {
            _log.Warning($"Notifications: the status of {id} cannot be read: {e.Message}");
            return NotificationStatus.Unavailable;
        }
    }

    /// <summary>The notification on record under <paramref name="id"/>, scheduled or shown, with its channel.</summary>
    public (Notification Notification, string ChannelId)? Find(int id)
    {
        using var command = _database.Command(
            "SELECT title, body, small_icon, large_icon, fire_utc, channel FROM notifications WHERE id = $id", ("$id", id));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        string? Optional(int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
        var notification = new Notification
        {
            Title = Optional(0),
            Text = Optional(1),
            SmallIcon = Optional(2),
            LargeIcon = Optional(3),
            FireTime = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)).ToLocalTime(),
        };
        return (notification, reader.GetString(5));
    }

    /// <summary>The ids on record, scheduled or shown.</summary>
    public IReadOnlyList<int> Ids()
    {
        using var command = _database.Command("SELECT id FROM notifications ORDER BY id");
        using var reader = command.ExecuteReader();
        var ids = new List<int>();
        while (reader.Read()) ids.Add(reader.GetInt32(0));
        return ids;
    }

    /// <summary>The desktop lets the game notify; the answer comes a few frames later, as a dialog's would.</summary>
    public PermissionRequest RequestPermission()
    {
        var request = new PermissionRequest();
        _completions.Post(() => request.Status = PermissionStatus.Allowed);
        return request;
    }

    /// <summary>Once a frame: delivers what has fallen due and retires old toasts.</summary>
    internal void Tick(float gameSeconds)
    {
        _toasts.RemoveAll(t => gameSeconds - t.ShownAt >= ToastSeconds);
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (_nextDue is not { } due || due > now) return;
        Guard("deliver notifications", () =>
        {
            using var transaction = _database.Connection.BeginTransaction();
            using (var command = _database.Command(
                "UPDATE notifications SET delivered_utc = $now WHERE delivered_utc IS NULL AND fire_utc <= $now RETURNING id, title, body, large_icon", ("$now", now)))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    _toasts.Add(new Toast(reader.GetInt32(0), Text(reader, 1), Text(reader, 2), reader.IsDBNull(3) ? null : reader.GetString(3), gameSeconds));
            }
            transaction.Commit();
        });
    }

    private bool HasChannel(string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        if (_database.Scalar("SELECT 1 FROM notification_channels WHERE id = $id", ("$id", channelId)) is not null) return true;
        _log.Error($"Notifications: notification {id} was not scheduled: no channel \"{channelId}\" is registered.");
        return false;
    }

    private void Guard(string what, Action work)
    {
        try
        {
            work();
        }
        catch (SqliteException e)
        {
            _log.Error($"Notifications: could not {what}: {e.Message}");
        }
        _nextDue = NextDue();
    }

    private long? NextDue() => _database.Scalar("SELECT MIN(fire_utc) FROM notifications WHERE delivered_utc IS NULL") as long?;

    private static (string, object?)[] Row(Notification n, string channelId, int id) =>
    [
        ("$id", id), ("$channel", channelId), ("$title", n.Title), ("$body", n.Text), ("$small", n.SmallIcon),
        ("$large", n.LargeIcon), ("$fire", n.FireTime.ToUnixTimeMilliseconds()),
    ];

    private static string Text(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? string.Empty : reader.GetString(column);
}
