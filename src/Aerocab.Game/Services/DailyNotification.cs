/*
 * Keeps a single pending reminder by cancelling and rescheduling it under one fixed id. Start
 * cancels first and then calls ScheduleCustom, which builds the notification from Hours,
 * MessageText and the device details. The two steps catch their exceptions separately and log
 * them, so a failing service does not stop the scene.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Platform;

namespace Aerocab.Game.Services;

/// <summary>
/// Replaces the game's one reminder each time its scene starts: a player who stays away gets one
/// reminder, a player who comes back pushes it further out.
/// </summary>
public class DailyNotification : Behaviour
{
    public int Hours;
    public string MessageText = "";

    private const int ReminderId = 1234;

    protected override void Start()
    {
        // Cancelling has its own try, so a failure here still lets the new reminder be scheduled.
        try
        {
            PlatformServices.Notifications.Cancel(ReminderId);
            AdsUtility.log("Notification: Daily Notification Canceled.");
        }
        catch (Exception e)
        {
            AdsUtility.logError("Notification: Exception in Scheduling..." + e);
        }
        ScheduleCustom();
    }

    /// <summary>
    /// Called on its own, this does not cancel the earlier reminder; Start does that.
    /// </summary>
    public void ScheduleCustom()
    {
        try
        {
            var device = PlatformServices.Device;
            // The delay is Hours in seconds: 24 gives 86400. Above 596523 hours the product no
            // longer fits an int and wraps without throwing.
            var reminder = new LocalNotification
            {
                Id = ReminderId,
                DelaySeconds = unchecked(Hours * 3600),
                Title = device.ProductName,
                Text = MessageText,
                Ticker = MessageText,
                Sound = true,
                Vibrate = true,
                VibrationPattern = new[] { 500, 500, 500, 500, 500, 500 },
                Lights = true,
                LightOnMs = 1000,
                LightOffMs = 1000,
                LightColor = new Vector4(1f, 0f, 0f, 1f),
                SmallIcon = "icon_star",
                SmallIconColor = new Vector4(0f, 0.5f, 0f, 1f),
                LargeIcon = "app_icon",
                Exact = false,
                Importance = NotificationImportance.Max,
                Repeating = false,
                CallbackData = "notification created at " + device.Now,
            };
            PlatformServices.Notifications.Schedule(reminder);
            // Reached only when Schedule did not throw.
            AdsUtility.log("Notification: Scheduled Success.");
        }
        catch (Exception e)
        {
            AdsUtility.logError("Notification: Exception in Creating..." + e);
        }
    }
}
