/*
 * Schedules local notifications through the noti and Notij components and reads the result back
 * from the platform's notification service. Each component uses one fixed id, 101216 for noti and
 * 101215 for Notij, so a repeated call has to replace what is there. Tests register the channel
 * first, then set the delay and texts, then create the notification. The world steps when a test
 * needs a notification to be delivered or a permission request to run.
 */
using Splashmoor.Game.Services;
using Splashmoor.Platform.Notifications;

namespace Splashmoor.Game.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    private readonly ServicesWorld _world = new();

    private LocalNotifications Notifications => _world.Platform.Notifications;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CreateNotification_Twice_UpdatesTheOneNotificationInPlace()
    {
        var noti = Noti(delay: 30f);
        noti.createNotification();
        // Read before the second call, because that call replaces what is stored under this id.
        var first = Notifications.Find(101216)!.Value.Notification;
        noti.tempodanotificação = 60f;
        noti.TitleName = "Ride again";
        noti.createNotification();

        Assert.Equal(NotificationStatus.Scheduled, Notifications.CheckScheduledNotificationStatus(101216));
        Assert.Equal([101216], Notifications.Ids());
        var (second, channel) = Notifications.Find(101216)!.Value;
        Assert.Equal(("Ride again", "Text", "splashmoor", "icon_1", "big"), (second.Title, second.Text, channel, second.SmallIcon, second.LargeIcon));
        // The delay counts in minutes from the moment of the call, so going from 30 to 60 moves
        // the fire time by 30 minutes. The 0.1 either way, six seconds, absorbs the time that
        // passes between the two calls.
        Assert.InRange(second.FireTime - first.FireTime, TimeSpan.FromMinutes(29.9), TimeSpan.FromMinutes(30.1));
    }

    [Fact]
    public void CreateNotification_AfterItWasShown_SendsItAgainWithTheSameId()
    {
        var noti = Noti(delay: 0f);
        var before = DateTimeOffset.Now;
        noti.createNotification();
        // A delay of 0 is now.
        Assert.InRange(Notifications.Find(101216)!.Value.Notification.FireTime, before.AddSeconds(-1), DateTimeOffset.Now.AddSeconds(1));
        _world.StepUntil(() => Notifications.CheckScheduledNotificationStatus(101216) == NotificationStatus.Delivered);
        Assert.Equal("Title", Assert.Single(Notifications.Toasts).Title);

        noti.tempodanotificação = 10f;
        noti.createNotification();
        Assert.Equal(NotificationStatus.Scheduled, Notifications.CheckScheduledNotificationStatus(101216));
        // Scheduling again under the same id also takes down the toast that is already on screen.
        Assert.Empty(Notifications.Toasts);
        Assert.Equal([101216], Notifications.Ids());
    }

    [Fact]
    public void Notij_CreateNotification_FixedNotificationWithNoSmallIconOnItsOwnChannel()
    {
        var notij = _world.Add<Notij>();
        notij.channelNotificacao();
        notij.tempodanotificação = 5f;
        notij.createNotification();
        var (row, channel) = Notifications.Find(101215)!.Value;
        Assert.Equal(("Krakenfin", "Let's play Krakenfin?", "krakenfin", null, "grande"), (row.Title, row.Text, channel, row.SmallIcon, row.LargeIcon));
    }

    /// <summary>
    /// The largest float is finite, but as minutes it lies far beyond the last date that
    /// DateTimeOffset can hold, so it has to be refused like NaN and infinity.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.MaxValue)]
    public void CreateNotification_DelayThatGivesNoTime_SchedulesNothingAndSaysSo(float delay)
    {
        // Without this the world would fail the test for the error line that the refusal writes.
        _world.ErrorsExpected = true;
        Noti(delay).createNotification();
        Assert.Equal(NotificationStatus.Unknown, Notifications.CheckScheduledNotificationStatus(101216));
        Assert.Contains("gives no time to notify at", Assert.Single(_world.Log.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RequestNotificationPermission_Asked_WaitsAFrameAtLeastThenEnds()
    {
        var sequence = _world.Add<noti>().RequestNotificationPermission();
        _world.Step();
        // The request must still be running after one step, so a caller can't count on an answer
        // within the same frame.
        Assert.True(sequence.IsRunning);
        _world.StepUntil(() => !sequence.IsRunning);
    }

    private noti Noti(float delay)
    {
        var noti = _world.Add<noti>();
        noti.channelNotificacao();
        noti.tempodanotificação = delay;
        noti.TitleName = "Title";
        noti.textD = "Text";
        noti.id_image = "big";
        return noti;
    }
}
