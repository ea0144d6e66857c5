using System.Globalization;

namespace Streetline.Platform.Logging;

/// <summary>
/// One line of the log. <paramref name="Frame"/> is the engine frame count when the line was written, or -1;
/// <paramref name="Time"/> the wall-clock time in UTC (default: none, and the line carries no time stamp).
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame, DateTime Time = default)
{
    /// <summary>"2026-12-24 23:05:12.345Z [info] message": the time stamp first, so lines from several runs sort.</summary>
    public override string ToString() => Time == default
        ? $"{LevelText(Level)} {Message}"
        : $"{Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}Z {LevelText(Level)} {Message}";

    public static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warning]",
        _ => "[error]",
    };
}
