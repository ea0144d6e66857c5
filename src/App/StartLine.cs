using System.Reflection;

namespace Streetline.App;

/// <summary>The first log line of every run: the version, the command line as given and the seed, so a log says what made it.</summary>
public static class StartLine
{
    /// <summary>The build's version, as stamped into the executable.</summary>
    public static string Version { get; } =
        typeof(StartLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(StartLine).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    public static string For(AppOptions options, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(args);
        // The seed is named even when it is the default, which is not on the command line.
        return $"Streetline {Version} started with options: {(args.Count == 0 ? "(none)" : string.Join(' ', args.Select(Quoted)))}; seed {options.Seed}";
    }

    private static string Quoted(string arg) =>
        arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || c == '"') ? arg : "\"" + arg.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
