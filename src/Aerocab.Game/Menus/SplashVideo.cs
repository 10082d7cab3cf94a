using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Plays the splash clip full screen (any touch ends it), then loads <see cref="sceneToLoad"/>.</summary>
public sealed class SplashVideo : Behaviour
{
    public string sceneToLoad = "";

    public const string VideoFile = "QelSplash.mp4";

    [NonSerialized] public FullScreenVideo? video;

    protected override void Start()
    {
        var player = new GameObject("Splash Video", Transform);
        video = player.AddComponent<FullScreenVideo>();
        video.File = VideoFile;
        video.CancelOnInput = true;
        video.Ended = OnVideoEnded;
    }

    private void OnVideoEnded()
    {
        SceneManager.LoadScene(sceneToLoad);
        Log.Info("Loading..." + sceneToLoad);
    }
}
