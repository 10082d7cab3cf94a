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

    public void Schedule(LocalNotification n)
    {
        var properties = new Dictionary<string, string>
        {
            ["ticker"] = n.Ticker,
            ["sound"] = Flag(n.Sound),
            ["vibrate"] = Flag(n.Vibrate),
            ["vibrationPattern"] = string.Join(",", n.VibrationPattern),
            ["lights"] = Flag(n.Lights),
            ["lightOnMs"] = n.LightOnMs.ToString(CultureInfo.InvariantCulture),
            ["lightOffMs"] = n.LightOffMs.ToString(CultureInfo.InvariantCulture),
            ["lightColor"] = Rgba(n.LightColor),
            ["smallIcon"] = n.SmallIcon,
            ["smallIconColor"] = Rgba(n.SmallIconColor),
            ["largeIcon"] = n.LargeIcon,
            ["exact"] = Flag(n.Exact),
            ["importance"] = n.Importance.ToString(),
            ["repeating"] = Flag(n.Repeating),
            ["callbackData"] = n.CallbackData,
        };
        store.Schedule(n.Id, n.DelaySeconds, n.Title, n.Text, properties);
    }

    private static string Flag(bool b) => b ? "true" : "false";

    private static string Rgba(Vector4 c) =>
        string.Join(",", new[] { c.X, c.Y, c.Z, c.W }.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture)));
}
