namespace Aerocab.Game.Platform;

/// <summary>
/// The app's native utility class, reached by class path and static method name
/// ("showToast" with one text, "showExitDialog" with none).
/// </summary>
public interface IPhoneHelper
{
    void CallStatic(string classPath, string method, params object[] args);
}
