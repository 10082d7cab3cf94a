/*
 * Checks that the DailyNotification component replaces its old reminder with a new one when its
 * scene starts, and that failures end in the log. Each test goes through StartReminderScene, which
 * sets the component's fields and steps the host, then reads what the notification fake and the
 * log recorded. Cancelling and building fail separately: a failed cancel does not stop the
 * scheduling.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;
using Xunit;

namespace Aerocab.Game.Tests.Services;

public class DailyNotificationTests : ServiceTestBase
{
    /// <summary>
    /// The cancel must come before the schedule, as both use id 1234 and the other order would
    /// remove the new reminder. Hours become seconds: 24 gives 86,400.
    /// </summary>
    [Fact]
    public void StartCancelsTheOldReminderThenSchedulesTheNewOne()
    {
        StartReminderScene(24, "Your taxi is waiting!");

        Assert.Equal(new[] { "cancel 1234", "schedule 1234" }, Notifications.Calls);
        var n = Assert.Single(Notifications.Scheduled);
        Assert.Equal(24 * 3600, n.DelaySeconds);
        Assert.Equal(("Flying Taxi", "Your taxi is waiting!", "Your taxi is waiting!"), (n.Title, n.Text, n.Ticker));
        Assert.True(n.Sound && n.Vibrate && n.Lights);
        Assert.Equal(new[] { 500, 500, 500, 500, 500, 500 }, n.VibrationPattern);
        Assert.Equal((1000, 1000, new Vector4(1, 0, 0, 1)), (n.LightOnMs, n.LightOffMs, n.LightColor));
        Assert.Equal(new Vector4(0f, 0.5f, 0f, 1f), n.SmallIconColor);
        Assert.Equal("app_icon", n.LargeIcon);
        Assert.False(n.Exact);
        Assert.False(n.Repeating);
        Assert.Equal(NotificationImportance.Max, n.Importance);
        // Holds only while Phone.Now gives the same time here as it did when the reminder was
        // built.
        Assert.Equal("notification created at " + Phone.Now, n.CallbackData);
        Assert.Equal(new[] { "Notification: Daily Notification Canceled.", "Notification: Scheduled Success." }, ServiceLines());
    }

    /// <summary>
    /// A failed cancel is logged as "Exception in Scheduling", while a failed build gives
    /// "Exception in Creating"; the wording tells the two apart in the log.
    /// </summary>
    [Fact]
    public void AFailedCancelStillSchedules()
    {
        Notifications.CancelThrows = true;

        StartReminderScene(1, "");

        Assert.StartsWith("Notification: Exception in Scheduling...System.IO.IOException", Assert.Single(ServiceLines(LogLevel.Error)));
        var n = Assert.Single(Notifications.Scheduled);
        Assert.Equal("Flying Taxi", n.Title); // an empty text still gets the product name as title
        Assert.Equal(new[] { "Notification: Scheduled Success." }, ServiceLines());
    }

    [Fact]
    public void AFailedScheduleEndsInItsLine()
    {
        PlatformServices.Device = null!; // building the reminder fails

        StartReminderScene(1, "x");

        Assert.Empty(Notifications.Scheduled);
        Assert.StartsWith("Notification: Exception in Creating...", ServiceLines(LogLevel.Error).Single());
    }

    /// <summary>
    /// The fields are set inside the load callback, before Host.Step(), so the component has its
    /// values when that step runs. Results are read only after it.
    /// </summary>
    private void StartReminderScene(int hours, string text)
    {
        Host.Load(_ =>
        {
            var d = new GameObject("Notifications").AddComponent<DailyNotification>();
            d.Hours = hours;
            d.MessageText = text;
        });
        Host.Step();
    }
}
