/*
 * Keeps requests to the notification store in memory, so tests can check both their content and
 * their order across cancels and schedules.
 */
using Aerocab.Game.Platform;

namespace Aerocab.Game.Tests.Services.Fakes;

public sealed class FakeNotifications : ILocalNotifications
{
    public readonly List<string> Calls = new();
    public readonly List<LocalNotification> Scheduled = new();
    public bool CancelThrows;

    public void Cancel(int id)
    {
        // Thrown before anything is recorded, so a failed cancel leaves no entry in Calls.
        if (CancelThrows)
            throw new IOException("notification store unavailable");
        Calls.Add("cancel " + id);
    }

    public void Schedule(LocalNotification notification)
    {
        Calls.Add("schedule " + notification.Id);
        Scheduled.Add(notification);
    }
}
