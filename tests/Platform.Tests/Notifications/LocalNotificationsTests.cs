/*
 * Drives the local notification service through a PlatformWorld and checks the status reported for
 * a notification id and the toasts on show. Where delivery is tested, a test registers the
 * channel, sends under an id it picks and steps the world before it looks at the result. Other
 * tests cover a send to an unknown channel and the permission request, whose status is polled
 * frame by frame.
 */
using Splashmoor.Platform.Notifications;
using Splashmoor.Platform.Tests.Support;

namespace Splashmoor.Platform.Tests.Notifications;

public sealed class LocalNotificationsTests
{
    private static readonly NotificationChannel Channel = new("splashmoor", "Splashmoor", "Reminders", Importance.Default);

    [Fact]
    public void Notification_Scheduled_IsScheduledThenDeliveredAsAToastThenUnknownOnceCancelled()
    {
        using var world = new PlatformWorld();
        var notifications = world.Services.Notifications;
        notifications.RegisterChannel(Channel);
        // An id that was never sent reads Unknown, the same answer expected after the cancel
        // below.
        Assert.Equal(NotificationStatus.Unknown, notifications.CheckScheduledNotificationStatus(7));

        notifications.SendNotification(new Notification { Title = "Later", FireTime = notifications.Now.AddHours(1) }, Channel.Id, 7);
        // The fire time is an hour off, so frames alone must not deliver it.
        world.Step(2);
        Assert.Equal(NotificationStatus.Scheduled, notifications.CheckScheduledNotificationStatus(7));
        Assert.Empty(notifications.Toasts);

        // The update reuses id 7 with a fire time of now, so it falls due on the next frame.
        // Single() below also proves that "Later" was replaced and not kept beside "Now".
        notifications.UpdateScheduledNotification(7, new Notification { Title = "Now", Text = "Ride!", FireTime = notifications.Now }, Channel.Id);
        world.Step();
        Assert.Equal(NotificationStatus.Delivered, notifications.CheckScheduledNotificationStatus(7));
        Assert.Equal(("Now", "Ride!"), (notifications.Toasts.Single().Title, notifications.Toasts.Single().Text));

        // Cancelling after delivery must also take the toast away, and no step follows, so it has
        // to happen within the call.
        notifications.CancelNotification(7);
        Assert.Equal(NotificationStatus.Unknown, notifications.CheckScheduledNotificationStatus(7));
        Assert.Empty(notifications.Toasts);
    }

    [Fact]
    public void Notification_FallenDueWhileClosed_IsDeliveredOnTheFirstFrameOfTheNextStart()
    {
        // The test owns the folder, because a PlatformWorld deletes only a folder it made itself;
        // the second world needs what the first one stored.
        using var folder = new TempFolder();
        // With a real time of 12:00 this world reads 10:00 and schedules for 11:00, so nothing is
        // due here, yet the next world finds it an hour overdue.
        using (var first = new PlatformWorld(folder.Path, f => new PlatformOptions { DataFolder = f, Clock = new ShiftedClock(TimeSpan.FromHours(-2)) }))
        {
            var notifications = first.Services.Notifications;
            notifications.RegisterChannel(Channel);
            notifications.SendNotification(new Notification { Title = "Back?", FireTime = notifications.Now.AddHours(1) }, Channel.Id, 3);
            first.Step();
            Assert.Equal(NotificationStatus.Scheduled, notifications.CheckScheduledNotificationStatus(3));
        }
        using var second = new PlatformWorld(folder.Path);
        second.Step();
        // The second world never registers the channel, so delivery must work from what was
        // stored.
        Assert.Equal(NotificationStatus.Delivered, second.Services.Notifications.CheckScheduledNotificationStatus(3));
        Assert.Equal("Back?", second.Services.Notifications.Toasts.Single().Title);
    }

    [Fact]
    public void Toast_AfterItsTime_LeavesTheWindow()
    {
        using var world = new PlatformWorld();
        var notifications = world.Services.Notifications;
        notifications.RegisterChannel(Channel);
        notifications.SendNotification(new Notification { Title = "t", FireTime = notifications.Now }, Channel.Id, 1);
        world.Step();
        Assert.Single(notifications.Toasts);
        // Seconds times 60 gives the toast's life in frames, and five more leave room for
        // rounding; a toast of 4 seconds would get 245 frames.
        world.StepUntil(() => notifications.Toasts.Count == 0, maxFrames: (int)(LocalNotifications.ToastSeconds * 60) + 5);
    }

    [Fact]
    public void Send_ChannelNotRegistered_SchedulesNothingAndSaysSo()
    {
        // An error line fails the test unless it is announced here.
        using var world = new PlatformWorld { ErrorsExpected = true };
        world.Services.Notifications.SendNotification(new Notification { Title = "t" }, "nowhere", 5);
        Assert.Equal(NotificationStatus.Unknown, world.Services.Notifications.CheckScheduledNotificationStatus(5));
        Assert.Equal("Notifications: notification 5 was not scheduled: no channel \"nowhere\" is registered.", world.Log.Errors.Single().Message);
    }

    [Fact]
    public void PermissionRequest_Asked_IsPendingForAFrameAtLeastThenAllowed()
    {
        using var world = new PlatformWorld();
        var request = world.Services.Notifications.RequestPermission();
        Assert.Equal(PermissionStatus.RequestPending, request.Status);
        world.Step();
        // One frame later the request must still be pending, so code that polls it gets to see
        // that state.
        Assert.Equal(PermissionStatus.RequestPending, request.Status);
        world.StepUntil(() => request.Status != PermissionStatus.RequestPending);
        Assert.Equal(PermissionStatus.Allowed, request.Status);
    }

    /// <summary>The system clock moved by an offset: a game that ran earlier.</summary>
    private sealed class ShiftedClock(TimeSpan offset) : TimeProvider
    {
        /// <summary>
        /// System is the static property inherited from TimeProvider, not the namespace, so the
        /// shifted clock keeps running with the real one.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + offset;
    }
}
