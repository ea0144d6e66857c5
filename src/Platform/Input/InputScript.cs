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
                script.Key(frame, Enum.Parse<Key>(w[2], ignoreCase: true), ParseDown(w[3]));
                break;
            case "mouse":
                script.Mouse(frame, new Vector2(float.Parse(w[2], CultureInfo.InvariantCulture), float.Parse(w[3], CultureInfo.InvariantCulture)));
                break;
            case "button":
                script.Button(frame, Enum.Parse<MouseButton>(w[2], ignoreCase: true), ParseDown(w[3]));
                break;
            case "click":
                script.Click(frame, new Vector2(float.Parse(w[2], CultureInfo.InvariantCulture), float.Parse(w[3], CultureInfo.InvariantCulture)));
                break;
            case "type":
                script.Type(frame, string.Join(' ', w[2..]));
                break;
            case "quit":
                script.Quit(frame);
                break;
            default:
                throw new FormatException($"unknown event '{w[1]}'");
        }
    }

    private static bool ParseDown(string word) => word.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"'{word}' is neither down nor up"),
    };
}
