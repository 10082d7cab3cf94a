/*
 * Checks how PlayerSettings travel through SettingsStore to settings.json and back, and what
 * loading does with unknown, out-of-range and damaged content. Unlike a PrefsStore, a
 * SettingsStore reads only when Load is called, so its file state is checked after that call.
 * Reading back through a new store shows what is really on disk. OpenAndUse works on the shared
 * PlayerSettings.Current, which is reset after each test.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Aerocab.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "aerocab-settings-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(dir, "settings.json");

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The current options are shared by the whole process, so defaults are put back or a later
        // test would start with the values left here.
        PlayerSettings.Use(new PlayerSettings());
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void EveryOptionAndARebindingSurviveAWriteAndARead()
    {
        var s = new PlayerSettings
        {
            MasterVolume = 0.35f, MusicVolume = 0f, VoiceMuted = true, Fullscreen = true, WindowWidth = 1920, WindowHeight = 1080,
            UiScale = 1.25f, FrameRateCap = 0, ShowFrameRate = true, Detail = DrawDetail.Near, RenderScale = 0.5f,
            TouchPads = TouchPadMode.Never, Captions = true, ColourBlindPalette = true, ReducedCameraMotion = true, ShowRouteRibbon = false,
        };
        s.Bindings[GameAction.CameraView] = new Binding(KeyCode.V, KeyCode.None, PadInput.LeftShoulder);
        s.Bindings[GameAction.Climb] = new Binding(KeyCode.E, KeyCode.Space, PadInput.RightTrigger);
        Assert.True(new SettingsStore(FilePath).Save(s));

        var back = new SettingsStore(FilePath).Load();
        // Volumes are stored as whole percentages, so 0.35 goes through 35 and is compared with a
        // tolerance.
        Assert.Equal(0.35f, back.MasterVolume, 3);
        Assert.Equal(0f, back.MusicVolume);
        Assert.True(back.VoiceMuted && back.Fullscreen && back.ShowFrameRate && back.Captions && back.ColourBlindPalette && back.ReducedCameraMotion);
        Assert.False(back.ShowRouteRibbon);
        Assert.Equal((1920, 1080, 0), (back.WindowWidth, back.WindowHeight, back.FrameRateCap));
        Assert.Equal((1.25f, 0.5f, DrawDetail.Near, TouchPadMode.Never), (back.UiScale, back.RenderScale, back.Detail, back.TouchPads));
        Assert.Equal(new Binding(KeyCode.V, KeyCode.None, PadInput.LeftShoulder), back.Bindings[GameAction.CameraView]);
        Assert.Equal(new Binding(KeyCode.E, KeyCode.Space, PadInput.RightTrigger), back.Bindings[GameAction.Climb]);
        // An action that was not rebound must come back with its default binding.
        Assert.Equal(InputBindings.Default(GameAction.Accelerate), back.Bindings[GameAction.Accelerate]);
    }

    [Fact]
    public void KeysThisVersionDoesNotKnowAreKeptOnWrite()
    {
        // Jetpack is not a known action and is carried along, whereas an unknown key name under a
        // known action counts as damage in a test further down.
        File.WriteAllText(FilePath, """{"sound":{"master":50,"surround":true},"future":{"hdr":1},"controls":{"bindings":{"Jetpack":{"keys":["J"]}}}}""");
        var store = new SettingsStore(FilePath);
        var s = store.Load();
        Assert.Equal(0.5f, s.MasterVolume, 3);
        s.MusicVolume = 0.1f;
        // Saved through the store that loaded the file; the sections and keys it does not know
        // must still be there beside the new music value.
        store.Save(s);
        var json = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.True((bool)json["sound"]!["surround"]!);
        Assert.Equal(1, (int)json["future"]!["hdr"]!);
        Assert.Equal("J", (string)json["controls"]!["bindings"]!["Jetpack"]!["keys"]![0]!);
        // The volume 0.1 is written as the percentage 10.
        Assert.Equal(10, (int)json["sound"]!["music"]!);
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtIntoRangeWithOneLine()
    {
        // The width is larger than an int can hold and 1e300 is far beyond a float, so they must
        // be limited before they are converted. The cap of 144 comes down to 60, and a volume of
        // 250 becomes 1.
        File.WriteAllText(FilePath, """{"sound":{"master":250,"music":-20,"voice":1e300},"display":{"width":99999999999,"height":10,"uiScale":9,"frameRateCap":144},"graphics":{"renderScale":0.01}}""");
        var log = new LogCapture();
        using (log)
        {
            var s = new SettingsStore(FilePath).Load();
            Assert.Equal((1f, 0f, 1f), (s.MasterVolume, s.MusicVolume, s.VoiceVolume));
            Assert.Equal((PlayerSettings.MaxWindowSide, PlayerSettings.MinWindowHeight), (s.WindowWidth, s.WindowHeight));
            Assert.Equal((PlayerSettings.MaxUiScale, 60, PlayerSettings.MinRenderScale), (s.UiScale, s.FrameRateCap, s.RenderScale));
        }
        var lines = log.Texts;
        // Eight values were corrected, yet only one line may speak of it. The filter lets
        // unrelated lines pass.
        Assert.Single(lines, l => l.Contains("out of range", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"sound\": {\"master\": 50")]                       // cut short
    [InlineData("[1, 2, 3]")]                                         // not an object
    [InlineData("{\"sound\": {\"master\": \"loud\"}}")]               // a value of the wrong kind
    [InlineData("{\"controls\": {\"bindings\": {\"Pause\": {\"keys\": [\"NoSuchKey\"]}}}}")]
    [InlineData("{\"graphics\": {\"detail\": \"Ultra\"}}")]
    public void ADamagedOrMisEditedFileIsSetAsideWithOneLineAndTheDefaultsAreUsed(string content)
    {
        File.WriteAllText(FilePath, content);
        PlayerSettings s;
        SettingsStore store;
        // Declared outside the using so that the captured lines can still be read after capturing
        // has ended.
        var log = new LogCapture();
        using (log)
        {
            store = new SettingsStore(FilePath);
            s = store.Load();
        }
        var lines = log.Texts;
        Assert.Equal(SafeFileState.SetAside, store.File.State);
        Assert.Single(lines);
        Assert.Contains("kept aside", lines[0]);
        // Setting aside moves the file instead of copying it, so the settings path is free for the
        // next save.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(store.File.AsidePath!));
        Assert.Equal(new PlayerSettings().MasterVolume, s.MasterVolume);
        // One bad entry rejects the whole file, so the bindings are at their defaults even where
        // the fault lay in sound or graphics.
        Assert.True(s.Bindings.IsDefault);
        // The next change writes a fresh file that reads back cleanly.
        Assert.True(store.Save(s));
        var again = new SettingsStore(FilePath);
        again.Load();
        Assert.Equal(SafeFileState.Loaded, again.File.State);
    }

    [Fact]
    public void TheOpenStoreWritesEachChangeOfTheCurrentOptions()
    {
        using (SettingsStore.OpenAndUse(FilePath))
        {
            // Opening with no file present must not create one; only a change does.
            Assert.False(File.Exists(FilePath));
            PlayerSettings.Current.MusicVolume = 0.25f;
            // Setting the property changes the object in memory; this call announces the change.
            // It has to be on disk by the end of the block.
            PlayerSettings.NotifyChanged();
        }
        Assert.Equal(0.25f, new SettingsStore(FilePath).Load().MusicVolume, 3);
    }
}
