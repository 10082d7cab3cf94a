namespace Aerocab.Game.Platform;

/// <summary>The device's local notification service.</summary>
public interface ILocalNotifications
{
    void Cancel(int id);

    void Schedule(LocalNotification notification);
}
