using Aerocab.Engine;
using Aerocab.Game.Services;
using Aerocab.Kits.Services;
using Aerocab.Platform;
using Aerocab.Scenes;
using BenchmarkDotNet.Attributes;

namespace Aerocab.Bench;

/// <summary>
/// What the local services add to a headless frame of the test panel scene: with the two banners
/// shown, and with a rewarded video counting down over them.
/// </summary>
[MemoryDiagnoser]
public class ServiceFrameBench
{
    private HeadlessHost? host;
    private string? home;

    [Params(false, true)]
    public bool VideoOnScreen;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        home = Directory.CreateTempSubdirectory("aerocab-bench-").FullName;
        Environment.SetEnvironmentVariable(AppPaths.HomeVariable, home);
        host = new HeadlessHost();
        SceneList.Register();
        var hub = LocalServices.Install(() => { }, new ServiceSettings { RewardedLoadSeconds = 0.1f });
        host.Load(AdsDemoScene.Name);
        host.Step(30);
        AdsUtility.showBanner();
        AdsUtility.showBigBanner(BigBannerPosition.Right);
        host.Step(5);
        if (VideoOnScreen)
        {
            // A video that never ends within the run: the countdown and the cover redraw every frame.
            hub.Ads.ShowRewardedVideo(4);
            host.Step(2);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LocalServices.Uninstall();
        host?.Dispose();
        if (home != null) Directory.Delete(home, true);
    }

    [Benchmark]
    public void Frame()
    {
        // Keep real time still so a video stays on screen however many frames are measured.
        host!.FrameTime = 0f;
        host.Step();
    }
}
