using System.Globalization;
using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Plays a player's presses into the real window's input, one step after another, for tests and
/// tours that must go through the game as a player would. One step a line:
/// <code>
/// wait Main menu started     # until a log line holds the text (at most 30 s of frames)
/// key Return                 # press and let go of a key (a KeyCode name)
/// pad South                  # press and let go of a gamepad button (connects a pad)
/// hold RightTrigger 120      # hold a pad trigger (LeftTrigger/RightTrigger) or a key for N frames
/// stick 0.8 0                # push the left stick (x right, y up) and keep it there; "stick 0 0" lets it go
/// retry Escape closed        # press a key (or "retry pad:East ...", a button) again and again until a log line holds the text
/// frames 30                  # let 30 frames pass
/// shot /tmp/menu.png         # save the next frame as PNG
/// quit                       # close the game
/// </code>
/// Blank lines and text after '#' are ignored. A wait that times out logs an error and quits.
/// The window's own pointer is kept out while a script plays.
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a key or button is held for a press, and the frames let pass after it.</summary>
    public const int PressFrames = 2, SettleFrames = 8, WaitLimitFrames = 1800;

    private readonly List<string[]> steps = new();
    private readonly List<string> said = new();
    private readonly object gate = new();
    private int step, frameInStep, seenUpTo;
    private KeyCode heldKey;
    private GamepadButton heldPad = GamepadButton.Count;
    private bool trigger, leftTrigger, padConnected;
    private Vector2 stick;

    /// <summary>Reads the script; null with a reason when a line is not understood.</summary>
    public static InputScript? Parse(IEnumerable<string> lines, out string? error)
    {
        var s = new InputScript();
        error = null;
        int n = 0;
        foreach (string raw in lines)
        {
            n++;
            string line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int sp = line.IndexOf(' ');
            string verb = sp < 0 ? line : line[..sp];
            string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            bool ok = verb switch
            {
                "wait" or "shot" => rest.Length > 0,
                "key" => Enum.TryParse<KeyCode>(rest, out var k) && Enum.IsDefined(k) && k != KeyCode.None,
                "pad" => Enum.TryParse<GamepadButton>(rest, out var b) && b is >= 0 and < GamepadButton.Count,
                "hold" => rest.Split(' ') is [var what, var count] && int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) && c > 0
                          && (what is "LeftTrigger" or "RightTrigger" || (Enum.TryParse<KeyCode>(what, out var hk) && Enum.IsDefined(hk) && hk != KeyCode.None)),
                "retry" => rest.Split(' ', 2) is [var target, var text] && text.Trim().Length > 0
                           && (target.StartsWith("pad:", StringComparison.Ordinal)
                               ? Enum.TryParse<GamepadButton>(target[4..], out var rb) && rb is >= 0 and < GamepadButton.Count
                               : Enum.TryParse<KeyCode>(target, out var rk) && Enum.IsDefined(rk) && rk != KeyCode.None),
                "frames" => int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 0,
                "stick" => rest.Split(' ') is [var sx, var sy] && Axis(sx) && Axis(sy),
                "quit" => rest.Length == 0,
                _ => false,
            };
            if (!ok)
            {
                error = $"input script line {n}: cannot read \"{raw.Trim()}\"";
                return null;
            }
            s.steps.Add(verb switch
            {
                "hold" or "stick" => new[] { verb, rest.Split(' ')[0], rest.Split(' ')[1] },
                "retry" => new[] { verb, rest.Split(' ', 2)[0], rest.Split(' ', 2)[1].Trim() },
                _ => new[] { verb, rest },
            });
        }
        return s;
    }

    public bool Done => step >= steps.Count;

    private static bool Axis(string v) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float a) && a is >= -1f and <= 1f;

    /// <summary>Starts playing into the engine's input (from the next frame on).</summary>
    public void Start()
    {
        Log.Listeners += OnLog;
        Input.BeforeLatch += OnFrame;
    }

    private void OnLog(LogLevel level, string line)
    {
        lock (gate) said.Add(line);
    }

    private void OnFrame(InputFeed feed)
    {
        // What the script holds is laid over the window's own input on every frame. It plays a
        // player who has no mouse: the desktop's pointer, wherever other programs leave it, is
        // kept out of the window, or it would take the focus from the keys.
        if (padConnected) feed.GamepadConnected = true;
        if (stick != Vector2.Zero) feed.LeftStick = stick;
        feed.MousePosition = InputFeed.NoPointer;
        for (int b = 0; b < 3; b++) feed.SetMouseButton(b, false);
        if (Done) return;
        var s = steps[step];
        frameInStep++;
        switch (s[0])
        {
            case "wait":
                lock (gate)
                {
                    for (int i = seenUpTo; i < said.Count; i++)
                    {
                        if (!said[i].Contains(s[1], StringComparison.Ordinal)) continue;
                        seenUpTo = i + 1;
                        Next();
                        return;
                    }
                }
                if (frameInStep > WaitLimitFrames)
                {
                    Log.Error($"input script: gave up waiting for \"{s[1]}\"");
                    steps.Clear();
                    Application.Quit();
                }
                break;
            case "key":
                Press(feed, () => heldKey = Enum.Parse<KeyCode>(s[1]), PressFrames);
                break;
            case "pad":
                padConnected = true;
                feed.GamepadConnected = true;
                Press(feed, () => heldPad = Enum.Parse<GamepadButton>(s[1]), PressFrames);
                break;
            case "hold":
                if (s[1] is "LeftTrigger" or "RightTrigger")
                {
                    padConnected = true;
                    feed.GamepadConnected = true;
                    Press(feed, () => (trigger, leftTrigger) = (true, s[1] == "LeftTrigger"), int.Parse(s[2], CultureInfo.InvariantCulture));
                }
                else
                {
                    Press(feed, () => heldKey = Enum.Parse<KeyCode>(s[1]), int.Parse(s[2], CultureInfo.InvariantCulture));
                }
                break;
            case "retry":
                if (frameInStep == 1) retryFrom = SaidCount();
                if (Seen(s[2], retryFrom))
                {
                    // Let go of it: a pad the window does not have is never written back to rest.
                    if (s[1].StartsWith("pad:", StringComparison.Ordinal)) feed.SetPadButton(Enum.Parse<GamepadButton>(s[1][4..]), false);
                    else feed.SetKey(Enum.Parse<KeyCode>(s[1]), false);
                    Next();
                    break;
                }
                // Pressed for two frames, let go for a quarter second, again, until the text shows.
                int phase = (frameInStep - 1) % 15;
                bool down = phase < PressFrames;
                if (s[1].StartsWith("pad:", StringComparison.Ordinal))
                {
                    padConnected = true;
                    feed.GamepadConnected = true;
                    feed.SetPadButton(Enum.Parse<GamepadButton>(s[1][4..]), down);
                }
                else
                {
                    feed.SetKey(Enum.Parse<KeyCode>(s[1]), down);
                }
                if (frameInStep > WaitLimitFrames)
                {
                    Log.Error($"input script: pressed {s[1]} in vain, no \"{s[2]}\"");
                    steps.Clear();
                    Application.Quit();
                }
                break;
            case "stick":
                stick = new Vector2(float.Parse(s[1], CultureInfo.InvariantCulture), float.Parse(s[2], CultureInfo.InvariantCulture));
                padConnected = true;
                feed.GamepadConnected = true;
                // Let go, it rests at the centre (a pad the window lacks is never written back to rest).
                if (stick == Vector2.Zero) feed.LeftStick = Vector2.Zero;
                Next();
                break;
            case "frames":
                if (frameInStep > int.Parse(s[1], CultureInfo.InvariantCulture)) Next();
                break;
            case "shot":
                WindowHost.NextScreenshot = s[1];
                Next();
                break;
            case "quit":
                Next();
                Application.Quit();
                break;
        }
    }

    private void Press(InputFeed feed, Action take, int frames)
    {
        if (frameInStep == 1) take();
        bool down = frameInStep <= frames;
        if (heldKey != KeyCode.None) feed.SetKey(heldKey, down);
        if (heldPad != GamepadButton.Count) feed.SetPadButton(heldPad, down);
        if (trigger)
        {
            if (leftTrigger) feed.LeftTrigger = down ? 1f : 0f;
            else feed.RightTrigger = down ? 1f : 0f;
        }
        if (down) return;
        heldKey = KeyCode.None;
        heldPad = GamepadButton.Count;
        trigger = false;
        if (frameInStep > frames + SettleFrames) Next();
    }

    private int retryFrom;

    private int SaidCount()
    {
        lock (gate) return said.Count;
    }

    private bool Seen(string text, int from)
    {
        lock (gate)
        {
            for (int i = from; i < said.Count; i++)
            {
                if (!said[i].Contains(text, StringComparison.Ordinal)) continue;
                seenUpTo = Math.Max(seenUpTo, i + 1);
                return true;
            }
        }
        return false;
    }

    private void Next()
    {
        step++;
        frameInStep = 0;
    }
}
