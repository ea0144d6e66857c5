/*
 * Turns the command line into one options object that outside code can only read, apart from
 * adding to the Rest list. Parse walks the arguments once from left to right. Options with a value
 * hand the index by reference to a helper, which takes the next argument, checks it and moves the
 * index past it. Bad input ends in a FormatException whose message is meant for the user. Only the
 * text is checked here: no file or folder is opened, and scene names are left for later checks.
 */
using System.Globalization;

namespace Streetline.App;

/// <summary>The desktop options of the executable (not game configuration).</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Written by hand apart from Parse, so a new option needs a line here as well. The defaults
    /// 60, 1280 and 720 and the limit 16384 are repeated as plain text and must be changed together
    /// with the properties and MaxWindowSize.
    /// </summary>
    public const string Usage = """
        Streetline - a street-racing game.

        Usage: dotnet run --project src/App -- [options]

          --headless           run without a window or audio device, at a fixed frame time
          --frames N           stop after N frames
          --data-dir DIR       keep preferences, the save file and the log in DIR
          --screenshot DIR     write a PNG of the window every K frames and at exit (window only)
          --screenshot-every K frames between screenshots (default 60)
          --width W            window width in pixels (default 1280, at most 16384)
          --height H           window height in pixels (default 720, at most 16384)
          --fullscreen         open the window full screen
          --scene NAME         start in the named scene instead of the loader (names below);
                               "--scene track-demo [FILE]" shows a built track file (default: the showcase);
                               "--scene circuit [FILE]" races three laps on a looped track file
                               ("circuit-trial": alone, against the ghost of the best lap); a circuit that
                               cannot be raced ends a headless run with status 4
          --autopilot          the computer drives the player's car in the city or on the circuit (demos,
                               automated runs)
          --watch-cars         report cars that fall below the world, stay stuck for 20 s, lie upside down,
                               stay over 3 m above the road for over a second without a jump, or rest on another
                               car's roof, and count touches; a headless run then ends with status 3 if any
                               car did any of that (touches aside) or any error was logged
          --script FILE        scripted input, one event a line ("30 key W down")
          --race KIND          start the city with a race at once: street or drift; with --autopilot the
                               computer races and continues, and a headless run ends once back in the city
          --level N            with --race: the level to race, from 0 (stored as the race kind's level)
          --out DIR            where an authoring command writes its files (default: out/ in the current folder)
          --seed N             seed of the run's random numbers, from 0 (default 2): a headless run with the
                               same options and seed repeats exactly
          --help               show this text

        Authoring commands:
          track build FILE     build the tracks of a track file and write FILE's name .glb with the built roads
          track update FILE    build, apply the file's edits, update the build and print what was reused

        The data folder is $STREETLINE_DATA_DIR, else $XDG_DATA_HOME/streetline, else ~/.local/share/streetline.
        """;

    /// <summary>The largest window side accepted, in pixels: beyond any screen, and what the renderer can allocate.</summary>
    public const int MaxWindowSize = 16384;

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when no limit was given, otherwise at least 1.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Null when the option is absent; the fallback folders named in the usage text are not worked
    /// out here.
    /// </summary>
    public string? DataDir { get; private set; }

    public string? ScreenshotDir { get; private set; }

    /// <summary>
    /// At least 1, as zero is refused in parsing. It can be set without --screenshot, in which case
    /// ScreenshotDir stays null.
    /// </summary>
    public int ScreenshotEvery { get; private set; } = 60;

    /// <summary>
    /// From 1 to MaxWindowSize, like Height.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

    /// <summary>
    /// Null means --scene was not given, and an empty string means it was given without a name, so
    /// readers must tell the two apart. A track file after the name is not kept here but lands in
    /// Rest.
    /// </summary>
    public string? Scene { get; private set; }

    public string? ScriptFile { get; private set; }

    /// <summary>A computer driver drives the player's car in the city.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Cars are watched for falling out of the world, getting stuck, lying upside down, flying off no jump or resting on a roof; a headless run fails on any, or on a logged error.</summary>
    public bool WatchCars { get; private set; }

    /// <summary>
    /// Setting this does not stop the parse, so a bad option after --help still throws.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>The quick race asked for: "street" or "drift"; null for none.</summary>
    public string? Race { get; private set; }

    /// <summary>The quick race's level, from 0; null keeps the stored one.</summary>
    public int? Level { get; private set; }

    /// <summary>Seed of the engine's random numbers; the same seed repeats a headless run.</summary>
    public int Seed { get; private set; } = Platform.Core.RandomSource.DefaultSeed;

    /// <summary>Output folder of the authoring commands.</summary>
    public string? OutDir { get; private set; }

    /// <summary>Everything after the options (sub-commands such as "track build FILE").</summary>
    public List<string> Rest { get; } = [];

    /// <summary>Parses the command line; a bad option throws <see cref="FormatException"/> with a readable message.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        // A helper leaves i on the value it took, and the loop's own step then moves to the next
        // option. With "--frames 100 --headless", i goes from 0 to 1 inside PositiveInt and the
        // next pass starts at 2. When an option is repeated, the last value wins.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    options.Frames = PositiveInt(args, ref i, arg);
                    break;
                case "--data-dir":
                    options.DataDir = Value(args, ref i, arg);
                    break;
                case "--screenshot":
                    options.ScreenshotDir = Value(args, ref i, arg);
                    break;
                case "--screenshot-every":
                    options.ScreenshotEvery = PositiveInt(args, ref i, arg);
                    break;
                case "--width":
                    options.Width = WindowSize(args, ref i, arg);
                    break;
                case "--height":
                    options.Height = WindowSize(args, ref i, arg);
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                // The name is optional, so this case looks ahead itself instead of calling Value,
                // which would throw. "--scene circuit a.txt" takes "circuit" and leaves "a.txt"
                // for Rest, while "--scene --headless" takes nothing and --headless is read on the
                // next pass.
                case "--scene":
                    // A missing name reads as an empty one, which the start checks answer with the list of scenes.
                    options.Scene = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    break;
                case "--autopilot":
                    options.Autopilot = true;
                    break;
                case "--watch-cars":
                    options.WatchCars = true;
                    break;
                case "--script":
                    options.ScriptFile = Value(args, ref i, arg);
                    break;
                case "--out":
                    options.OutDir = Value(args, ref i, arg);
                    break;
                case "--race":
                    // The match is exact and case-sensitive, so "Street" is refused. Later code
                    // can rely on Race being null, "street" or "drift".
                    options.Race = Value(args, ref i, arg) switch
                    {
                        "street" => "street",
                        "drift" => "drift",
                        var other => throw new FormatException($"Option --race takes street or drift, not '{other}'."),
                    };
                    break;
                case "--seed":
                    options.Seed = NonNegativeInt(args, ref i, arg);
                    break;
                case "--level":
                    options.Level = NonNegativeInt(args, ref i, arg);
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                default:
                    // Only a double dash marks an unknown option. Any other word, even one with a
                    // single dash, goes to Rest in the order given: "track build a.txt --out dir"
                    // leaves track, build and a.txt there.
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new FormatException($"Unknown option '{arg}'. Try --help.");
                    }
                    options.Rest.Add(arg);
                    break;
            }
        }
        // Checked after the loop so that --level may come before --race as well as after it.
        if (options.Level is not null && options.Race is null)
        {
            throw new FormatException("Option --level goes with --race.");
        }
        return options;
    }

    /// <summary>
    /// Used where zero is a valid value, as for a seed or a level. Unlike PositiveInt it does not
    /// go through Value, so "--seed --headless" is reported as a bad number and not as a missing
    /// value.
    /// </summary>
    private static int NonNegativeInt(IReadOnlyList<string> args, ref int i, string option)
    {
        // A negative level reads like an option of its own; take it as the value so the message says what is wrong.
        if (i + 1 >= args.Count)
        {
            throw new FormatException($"Option {option} needs a value.");
        }
        var text = args[++i];
        // Invariant culture makes the result the same on every machine. TryParse also returns
        // false for a number too large for an int, so 3000000000 gets the same message as "abc".
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 0)
        {
            throw new FormatException($"Option {option} needs a whole number from 0, not '{text}'.");
        }
        return value;
    }

    /// <summary>
    /// Expects i to be on the option itself and moves it on only when a value is there. An argument
    /// that starts with a double dash counts as the next option, so "--out --headless" is a missing
    /// value. A single dash is let through, which is how "-5" reaches the number check in
    /// PositiveInt.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"Option {option} needs a value.");
        }
        return args[++i];
    }

    /// <summary>
    /// PositiveInt has already refused zero, negative numbers and text, so only the upper limit is
    /// left to test: 16384 passes and 16385 throws.
    /// </summary>
    private static int WindowSize(IReadOnlyList<string> args, ref int i, string option)
    {
        int value = PositiveInt(args, ref i, option);
        return value <= MaxWindowSize
            ? value
            : throw new FormatException($"Option {option} takes at most {MaxWindowSize} pixels, not {value}.");
    }

    /// <summary>
    /// Used for counts and sizes, where zero would make no sense. A missing value is reported by
    /// Value, and a value that is there but is not a whole number above 0 is reported here with its
    /// text quoted.
    /// </summary>
    private static int PositiveInt(IReadOnlyList<string> args, ref int i, string option)
    {
        var text = Value(args, ref i, option);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value <= 0)
        {
            throw new FormatException($"Option {option} needs a whole number above 0, not '{text}'.");
        }
        return value;
    }
}
