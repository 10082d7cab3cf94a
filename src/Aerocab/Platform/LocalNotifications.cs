/*
 * Translates a LocalNotification into a ReminderStore entry: id, delay, title and text go as
 * arguments, and the other settings become a dictionary of strings. Schedule and Cancel both pass
 * the id through unchanged, so the id used to schedule is the one to cancel with.
 */
using System.Globalization;
using System.Numerics;
using Aerocab.Game.Platform;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

/// <summary>The local notification service as the reminders file stands in for it.</summary>
public sealed class LocalNotifications : ILocalNotifications
{
    private readonly ReminderStore store;

    public LocalNotifications(ReminderStore store) => this.store = store;

    public void Cancel(int id) => store.Cancel(id);

    public void Schedule(LocalNotification notification)
    {
        // The light times and colours are written with the invariant culture, so their stored text
        // does not change with the desktop's language.
        var properties = new Dictionary<string, string>
        {
            ["ticker"] = notification.Ticker,
            ["sound"] = Flag(notification.Sound),
            ["vibrate"] = Flag(notification.Vibrate),
            ["vibrationPattern"] = string.Join(",", notification.VibrationPattern),
            ["lights"] = Flag(notification.Lights),
            ["lightOnMs"] = notification.LightOnMs.ToString(CultureInfo.InvariantCulture),
            ["lightOffMs"] = notification.LightOffMs.ToString(CultureInfo.InvariantCulture),
            ["lightColor"] = Rgba(notification.LightColor),
            ["smallIcon"] = notification.SmallIcon,
            ["smallIconColor"] = Rgba(notification.SmallIconColor),
            ["largeIcon"] = notification.LargeIcon,
            ["exact"] = Flag(notification.Exact),
            ["importance"] = notification.Importance.ToString(),
            ["repeating"] = Flag(notification.Repeating),
            ["callbackData"] = notification.CallbackData,
        };
        store.Schedule(notification.Id, notification.DelaySeconds, notification.Title, notification.Text, properties);
    }

    private static string Flag(bool b) => b ? "true" : "false";

    /// <summary>
    /// Components are joined in the order X, Y, Z, W with at most three decimals: (1, 0.5, 0.1234,
    /// 1) becomes "1,0.5,0.123,1".
    /// </summary>
    private static string Rgba(Vector4 c) =>
        string.Join(",", new[] { c.X, c.Y, c.Z, c.W }.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture)));
}
