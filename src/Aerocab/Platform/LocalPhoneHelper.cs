/*
 * Turns calls made by class and method name into toasts and the exit dialog of the
 * LocalServiceHub; a class, method or argument count it does not know is logged and the call
 * dropped.
 */
using Aerocab.Engine;
using Aerocab.Game.Platform;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

/// <summary>The app's native utility class on the desktop: an in-window toast and an in-window exit dialog.</summary>
public sealed class LocalPhoneHelper : IPhoneHelper
{
    private readonly LocalServiceHub hub;

    public LocalPhoneHelper(LocalServiceHub hub, string classPath)
    {
        this.hub = hub;
        ClassPath = classPath;
    }

    public string ClassPath { get; }

    public void CallStatic(string classPath, string method, params object[] args)
    {
        if (classPath != ClassPath)
        {
            Log.Error($"phone helper: no class {classPath}, {method} not called");
            return;
        }
        switch (method)
        {
            // The argument count is part of the match, so showToast with two arguments falls to
            // default; a null argument shows an empty toast.
            case "showToast" when args.Length == 1:
                hub.Toasts.Show(args[0]?.ToString() ?? "");
                break;
            case "showExitDialog" when args.Length == 0:
                hub.ShowExitDialog();
                break;
            default:
                Log.Error($"phone helper: no static method {method} taking {args.Length} argument(s)");
                break;
        }
    }
}
