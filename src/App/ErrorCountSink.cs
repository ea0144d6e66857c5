using Streetline.Platform.Logging;

namespace Streetline.App;

/// <summary>Counts the lines logged at error level, so an automated run can fail on them.</summary>
public sealed class ErrorCountSink : ILogSink
{
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
        {
            Interlocked.Increment(ref _count);
        }
    }
}
