using Aerocab.Game.Platform;

namespace Aerocab.Game.Tests.Services.Fakes;

/// <summary>The phone helper, the address opener and the device, recording what they are asked.</summary>
public sealed class FakeHelperAndWeb : IPhoneHelper, IWebOpener, IDeviceInfo
{
    public readonly List<string> HelperCalls = new();
    public readonly List<string> Opened = new();

    public string PackageIdentifier => "com.test.taxi";

    public string ProductName { get; set; } = "Flying Taxi";

    public string Platform => "Linux";

    private DateTime now = new(2026, 12, 23, 10, 0, 0);

    /// <summary>Set to make the device's clock fail, as a broken service would.</summary>
    public Exception? NowFault;

    public DateTime Now { get => NowFault != null ? throw NowFault : now; set => now = value; }

    public void CallStatic(string classPath, string method, params object[] args) =>
        HelperCalls.Add(method + "(" + string.Join(",", args) + ")");

    public void OpenURL(string url) => Opened.Add(url);
}
