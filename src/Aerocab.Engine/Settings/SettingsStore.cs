/*
 * Turns a PlayerSettings into JSON and back, and keeps the parsed document in memory between
 * saves. Loading parses the text into a tree, reads it over fresh defaults and clamps the result,
 * while saving writes the options into that same tree and hands the whole text to the file object.
 * Opening a store also makes its options current and subscribes it to the change event, so later
 * edits reach the disk without an explicit save. Reading and writing are mirrored by hand: an
 * option needs a line in both, with the same section and key name.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Aerocab.Engine;

/// <summary>
/// The player's options on disk: settings.json in the config folder, apart from the progress in
/// prefs.json. Read once at start (a damaged file is set aside with one line and the defaults are
/// used; values out of range are brought into it; keys this version does not know are kept and
/// written back), written whole and atomically each time the options change.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    private readonly SafeJsonFile file;
    /// <summary>
    /// The document as last loaded, updated in place by each save. Keys that Read does not look at
    /// survive only because this tree is reused rather than rebuilt.
    /// </summary>
    private JsonObject root = new();

    /// <summary>The store the running game writes to, if one is open.</summary>
    public static SettingsStore? Open { get => open.Value; private set => open.Value = value; }

    private static readonly ContextLocal<SettingsStore?> open = new();

    public static string DefaultPath => Path.Combine(AppPaths.ConfigDir, FileName);

    public SettingsStore(string path)
    {
        file = new SafeJsonFile(path, "player settings");
    }

    public string FilePath => file.FilePath;

    public SafeJsonFile File => file;

    /// <summary>Reads the file: its options, or the defaults when it is missing or damaged.</summary>
    public PlayerSettings Load()
    {
        // A value of the wrong kind counts as damage like bad JSON: the file is set aside whole.
        var read = file.Load(e =>
        {
            // Parsed again from the raw text to get an editable tree that Save can modify. A top
            // level of null, a list or a plain value fails the cast and throws.
            var obj = JsonNode.Parse(e.GetRawText()) as JsonObject ?? throw new FormatException("the top level is not an object");
            // Read fills a new object, so a throw halfway through discards it and no half-read
            // options get out.
            var parsed = new PlayerSettings();
            Read(obj, parsed);
            return (Root: obj, Settings: parsed);
        });
        // A null Root is the default tuple, meaning that no document came back. The tree restarts
        // empty, so the next save writes only the known keys.
        if (read.Root == null)
        {
            root = new JsonObject();
            return new PlayerSettings();
        }
        root = read.Root;
        var s = read.Settings;
        // Clamping changes the options but not the tree, so the file keeps its out-of-range values
        // until the next save.
        var clamped = s.Clamp();
        if (clamped.Count > 0)
            Log.Info($"player settings: {string.Join(", ", clamped)} out of range in {file.FilePath}; brought into range");
        return s;
    }

    /// <summary>Loads the file, makes its options current and writes every later change of them.</summary>
    public static SettingsStore OpenAndUse(string path)
    {
        // The previous store must stop listening before Use raises Changed below, or it would
        // write the new options into its own file.
        Open?.Dispose();
        var store = new SettingsStore(path);
        var s = store.Load();
        Open = store;
        PlayerSettings.Use(s);
        // Subscribed after Use, so that merely opening the file does not cause a write.
        PlayerSettings.Changed += store.OnChanged;
        return store;
    }

    private void OnChanged(PlayerSettings s) => Save(s);

    /// <summary>Writes the options (merged over what the file held, so unknown keys stay). False when the write failed (it is retried on the next change).</summary>
    public bool Save(PlayerSettings s)
    {
        // The tree is updated even if the write below fails, so a later attempt starts from the
        // newest options.
        Write(root, s);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return file.Write(bytes);
    }

    public void Dispose()
    {
        PlayerSettings.Changed -= OnChanged;
        file.Retry();
        // Disposing an older store after a newer one has opened must leave the newer one
        // registered.
        if (Open == this) Open = null;
    }

    /// <summary>
    /// Returns the named child object still attached to its parent, so edits to it land in the
    /// document. A missing, null or non-object entry is replaced by an empty object.
    /// </summary>
    private static JsonObject Section(JsonObject root, string name)
    {
        if (root[name] is JsonObject o) return o;
        var n = new JsonObject();
        root[name] = n;
        return n;
    }

    private static void Write(JsonObject root, PlayerSettings s)
    {
        root["version"] = 1;
        var sound = Section(root, "sound");
        sound["master"] = Percent(s.MasterVolume);
        sound["music"] = Percent(s.MusicVolume);
        sound["effects"] = Percent(s.EffectsVolume);
        sound["voice"] = Percent(s.VoiceVolume);
        sound["masterMuted"] = s.MasterMuted;
        sound["musicMuted"] = s.MusicMuted;
        sound["effectsMuted"] = s.EffectsMuted;
        sound["voiceMuted"] = s.VoiceMuted;
        var display = Section(root, "display");
        display["fullscreen"] = s.Fullscreen;
        display["width"] = s.WindowWidth;
        display["height"] = s.WindowHeight;
        // The float is widened to double here; rounding keeps 1.1f from being written as
        // 1.10000002384.
        display["uiScale"] = Math.Round(s.UiScale, 2);
        display["frameRateCap"] = s.FrameRateCap;
        display["showFrameRate"] = s.ShowFrameRate;
        var graphics = Section(root, "graphics");
        graphics["detail"] = s.Detail.ToString();
        graphics["renderScale"] = Math.Round(s.RenderScale, 2);
        var controls = Section(root, "controls");
        controls["touchPads"] = s.TouchPads.ToString();
        var bindings = Section(controls, "bindings");
        foreach (var row in InputBindings.Table)
        {
            var b = s.Bindings[row.Action];
            var o = Section(bindings, row.Action.ToString());
            // None is left out, so an action without keys writes an empty list. Read turns that
            // back into None for both keys, whereas a missing list keeps the default keys.
            var keys = new JsonArray();
            if (b.Key != KeyCode.None) keys.Add(b.Key.ToString());
            if (b.AltKey != KeyCode.None) keys.Add(b.AltKey.ToString());
            o["keys"] = keys;
            o["pad"] = b.Pad.ToString();
        }
        var guidance = Section(root, "guidance");
        guidance["objectivePointer"] = s.ShowObjectivePointer;
        guidance["routeRibbon"] = s.ShowRouteRibbon;
        var access = Section(root, "accessibility");
        access["captions"] = s.Captions;
        access["colourBlindPalette"] = s.ColourBlindPalette;
        access["reducedCameraMotion"] = s.ReducedCameraMotion;
    }

    /// <summary>
    /// Volumes are stored as whole percents, so finer steps are lost: 0.756 is written as 76 and
    /// read back as 0.76.
    /// </summary>
    private static int Percent(float v) => (int)MathF.Round(v * 100f);

    /// <summary>
    /// Each value passes its current setting as the fallback, so a missing section or key keeps the
    /// default. A wrong kind throws FormatException, which rejects the whole file, not just that
    /// value.
    /// </summary>
    private static void Read(JsonObject root, PlayerSettings s)
    {
        if (Get(root, "sound") is JsonObject sound)
        {
            s.MasterVolume = Volume(sound, "master", s.MasterVolume);
            s.MusicVolume = Volume(sound, "music", s.MusicVolume);
            s.EffectsVolume = Volume(sound, "effects", s.EffectsVolume);
            s.VoiceVolume = Volume(sound, "voice", s.VoiceVolume);
            s.MasterMuted = Bool(sound, "masterMuted", s.MasterMuted);
            s.MusicMuted = Bool(sound, "musicMuted", s.MusicMuted);
            s.EffectsMuted = Bool(sound, "effectsMuted", s.EffectsMuted);
            s.VoiceMuted = Bool(sound, "voiceMuted", s.VoiceMuted);
        }
        if (Get(root, "display") is JsonObject display)
        {
            s.Fullscreen = Bool(display, "fullscreen", s.Fullscreen);
            s.WindowWidth = Int(display, "width", s.WindowWidth);
            s.WindowHeight = Int(display, "height", s.WindowHeight);
            // A number too large for a float becomes infinity here, which Clamp then replaces with
            // 1.
            s.UiScale = (float)Number(display, "uiScale", s.UiScale);
            s.FrameRateCap = Int(display, "frameRateCap", s.FrameRateCap);
            s.ShowFrameRate = Bool(display, "showFrameRate", s.ShowFrameRate);
        }
        if (Get(root, "graphics") is JsonObject graphics)
        {
            s.Detail = Enum(graphics, "detail", s.Detail);
            s.RenderScale = (float)Number(graphics, "renderScale", s.RenderScale);
        }
        if (Get(root, "controls") is JsonObject controls)
        {
            s.TouchPads = Enum(controls, "touchPads", s.TouchPads);
            if (Get(controls, "bindings") is JsonObject bindings)
            {
                foreach (var row in InputBindings.Table)
                {
                    // Goes by the table, so stored actions that are not in it are ignored here and
                    // stay in the tree.
                    if (Get(bindings, row.Action.ToString()) is not JsonObject o) continue;
                    var b = s.Bindings[row.Action];
                    if (o["keys"] is JsonArray keys)
                    {
                        if (keys.Count > 2) throw new FormatException($"{row.Action} has more than two keys");
                        b.Key = keys.Count > 0 ? KeyOf(keys[0]) : KeyCode.None;
                        b.AltKey = keys.Count > 1 ? KeyOf(keys[1]) : KeyCode.None;
                    }
                    else if (o["keys"] != null) throw new FormatException($"the keys of {row.Action} are not a list");
                    b.Pad = Enum(o, "pad", b.Pad);
                    s.Bindings[row.Action] = b;
                }
            }
        }
        if (Get(root, "guidance") is JsonObject guidance)
        {
            s.ShowObjectivePointer = Bool(guidance, "objectivePointer", s.ShowObjectivePointer);
            s.ShowRouteRibbon = Bool(guidance, "routeRibbon", s.ShowRouteRibbon);
        }
        if (Get(root, "accessibility") is JsonObject access)
        {
            s.Captions = Bool(access, "captions", s.Captions);
            s.ColourBlindPalette = Bool(access, "colourBlindPalette", s.ColourBlindPalette);
            s.ReducedCameraMotion = Bool(access, "reducedCameraMotion", s.ReducedCameraMotion);
        }
    }

    /// <summary>
    /// A missing key and an explicit JSON null both give null, which callers treat as an absent
    /// section.
    /// </summary>
    private static JsonNode? Get(JsonObject o, string name)
    {
        var n = o[name];
        if (n != null && n is not JsonObject) throw new FormatException($"\"{name}\" is not an object");
        return n;
    }

    private static double Number(JsonObject o, string name, double fallback)
    {
        var n = o[name];
        if (n == null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out double d)) return d;
        throw new FormatException($"\"{name}\" is not a number");
    }

    // Whole numbers far out of range still read (and are clamped), never overflow.
    private static int Int(JsonObject o, string name, int fallback) =>
        (int)Math.Clamp(Math.Round(Number(o, name, fallback)), int.MinValue, int.MaxValue);

    /// <summary>
    /// The fallback is scaled up to percent first because the division applies to it too: a default
    /// of 0.8 goes in as 80 and comes out as 0.8.
    /// </summary>
    private static float Volume(JsonObject o, string name, float fallback) => (float)(Number(o, name, fallback * 100.0) / 100.0);

    private static bool Bool(JsonObject o, string name, bool fallback)
    {
        var n = o[name];
        if (n == null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
        throw new FormatException($"\"{name}\" is not true or false");
    }

    /// <summary>
    /// Matches names in any case. TryParse also accepts digits, so "1" would pass as the second
    /// member of DrawDetail; the integer test refuses it, which keeps the file independent of the
    /// members' numeric values.
    /// </summary>
    private static T Enum<T>(JsonObject o, string name, T fallback) where T : struct, System.Enum
    {
        var n = o[name];
        if (n == null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out string? text) && System.Enum.TryParse(text, ignoreCase: true, out T value)
            && System.Enum.IsDefined(value) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return value;
        throw new FormatException($"\"{name}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>
    /// Same name rules as Enum but with no fallback: a null or non-text entry in a key list throws.
    /// </summary>
    private static KeyCode KeyOf(JsonNode? n)
    {
        if (n is JsonValue v && v.TryGetValue(out string? text) && System.Enum.TryParse(text, ignoreCase: true, out KeyCode k)
            && System.Enum.IsDefined(k) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return k;
        throw new FormatException($"\"{n}\" is not a key");
    }
}
