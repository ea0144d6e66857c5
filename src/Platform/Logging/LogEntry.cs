namespace Streetline.Platform.Logging;

/// <summary>One line of the log. <paramref name="Frame"/> is the engine frame count when the line was written, or -1.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame)
{
    public override string ToString() => $"{LevelText(Level)} {Message}";

    public static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warning]",
        _ => "[error]",
    };
}
