using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>A desktop notification through notify-send, where the desktop has it.</summary>
public sealed class DesktopNotifier
{
    private readonly ProgramRunner runner;
    private bool saidMissing;

    public DesktopNotifier(ProgramRunner? runner = null) => this.runner = runner ?? new ProgramRunner();

    public bool Notify(string title, string text)
    {
        if (runner.Find("notify-send") == null)
        {
            if (!saidMissing)
                Log.Info("notifications: no notify-send on this desktop, reminders show in the window only");
            saidMissing = true;
            return false;
        }
        // "--" ends the options: a title starting with "-" stays a title.
        return runner.Run("notify-send", "--app-name=Aerocab", "--", title, text);
    }
}
