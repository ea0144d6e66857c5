using System.Globalization;
using System.Numerics;

namespace Streetline.Platform.Input;

/// <summary>
/// Scripted input for headless runs: events that happen at given frames. The text form has one event a line,
/// '#' starts a comment:
/// <code>
/// 30 key W down
/// 90 key W up
/// 100 mouse 640 360
/// 101 button Left down
/// 102 button Left up
/// 120 type ALEX
/// 130 scroll -1
/// 140 pad connected
/// 141 pad axis LeftX -0.5
/// 142 pad button South down
/// 600 quit
/// </code>
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<long, List<Action<InputState>>> _events = [];

    public long LastFrame => _events.Count == 0 ? -1 : _events.Keys.Last();

    /// <summary>The frame at which the script asks to quit, if it does.</summary>
    public long? QuitFrame { get; private set; }

    public InputScript Key(long frame, Key key, bool down) => At(frame, s => s.SetKey(key, down));

    /// <summary>Holds a key from one frame up to (not including) another.</summary>
    public InputScript Hold(long fromFrame, long toFrame, Key key) => Key(fromFrame, key, true).Key(toFrame, key, false);

    public InputScript Mouse(long frame, Vector2 position) => At(frame, s => s.SetMousePosition(position));

    public InputScript Button(long frame, MouseButton button, bool down) => At(frame, s => s.SetMouseButton(button, down));

    /// <summary>Moves the mouse to a point and clicks there: press on this frame, release on the next.</summary>
    public InputScript Click(long frame, Vector2 position) =>
        Mouse(frame, position).Button(frame, MouseButton.Left, true).Button(frame + 1, MouseButton.Left, false);

    public InputScript Type(long frame, string text) => At(frame, s =>
    {
        foreach (char c in text)
        {
            s.AddTypedCharacter(c);
        }
    });

    public InputScript Scroll(long frame, float delta) => At(frame, s => s.AddScroll(delta));

    /// <summary>Drags with the left button (one synthesised touch) from one point to another over several frames.</summary>
    public InputScript Drag(long frame, Vector2 from, Vector2 to, int frames = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Mouse(frame, from).Button(frame, MouseButton.Left, true);
        for (int i = 1; i <= frames; i++)
        {
            Mouse(frame + i, Vector2.Lerp(from, to, i / (float)frames));
        }
        return Button(frame + frames + 1, MouseButton.Left, false);
    }

    public InputScript GamepadConnected(long frame, bool connected) => At(frame, s => s.GamepadConnected = connected);

    public InputScript GamepadAxis(long frame, GamepadAxis axis, float value) => At(frame, s => s.SetGamepadAxis(axis, value));

    public InputScript GamepadButton(long frame, GamepadButton button, bool down) => At(frame, s => s.SetGamepadButton(button, down));

    public InputScript Quit(long frame)
    {
        QuitFrame = frame;
        return this;
    }

    public InputScript At(long frame, Action<InputState> action)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        if (!_events.TryGetValue(frame, out var list))
        {
            _events[frame] = list = [];
        }
        list.Add(action);
        return this;
    }

    /// <summary>Applies the events of one frame.</summary>
    public void Apply(long frame, InputState state)
    {
        if (_events.TryGetValue(frame, out var list))
        {
            foreach (var action in list)
            {
                action(state);
            }
        }
    }

    /// <summary>Reads the text form; a bad line is reported with its number.</summary>
    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            try
            {
                ParseLine(script, words);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
            {
                throw new FormatException($"Input script line {i + 1}: '{lines[i].Trim()}' is not an event ({e.Message}).", e);
            }
        }
        return script;
    }

    private static void ParseLine(InputScript script, string[] w)
    {
        long frame = long.Parse(w[0], CultureInfo.InvariantCulture);
        switch (w[1].ToLowerInvariant())
        {
            case "key":
                script.Key(frame, ParseName<Key>(w[2]), ParseDown(w[3]));
                break;
            case "mouse":
                script.Mouse(frame, new Vector2(float.Parse(w[2], CultureInfo.InvariantCulture), float.Parse(w[3], CultureInfo.InvariantCulture)));
                break;
            case "button":
                script.Button(frame, ParseName<MouseButton>(w[2]), ParseDown(w[3]));
                break;
            case "click":
                script.Click(frame, new Vector2(float.Parse(w[2], CultureInfo.InvariantCulture), float.Parse(w[3], CultureInfo.InvariantCulture)));
                break;
            case "type":
                script.Type(frame, string.Join(' ', w[2..]));
                break;
            case "scroll":
                script.Scroll(frame, float.Parse(w[2], CultureInfo.InvariantCulture));
                break;
            case "pad":
                ParsePad(script, frame, w);
                break;
            case "quit":
                script.Quit(frame);
                break;
            default:
                throw new FormatException($"unknown event '{w[1]}'");
        }
    }

    private static void ParsePad(InputScript script, long frame, string[] w)
    {
        switch (w[2].ToLowerInvariant())
        {
            case "connected":
                script.GamepadConnected(frame, true);
                break;
            case "disconnected":
                script.GamepadConnected(frame, false);
                break;
            case "axis":
                script.GamepadAxis(frame, ParseName<GamepadAxis>(w[3]), float.Parse(w[4], CultureInfo.InvariantCulture));
                break;
            case "button":
                script.GamepadButton(frame, ParseName<GamepadButton>(w[3]), ParseDown(w[4]));
                break;
            default:
                throw new FormatException($"unknown pad event '{w[2]}'");
        }
    }

    // Names only: a number would parse to a value outside the enum and fail later, far from the script line.
    private static T ParseName<T>(string word) where T : struct, Enum =>
        Enum.TryParse<T>(word, ignoreCase: true, out var value) && Enum.IsDefined(value) && !char.IsAsciiDigit(word[0]) && word[0] != '-'
            ? value
            : throw new FormatException($"'{word}' is not a {typeof(T).Name}");

    private static bool ParseDown(string word) => word.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"'{word}' is neither down nor up"),
    };
}
