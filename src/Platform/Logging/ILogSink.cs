namespace Streetline.Platform.Logging;

/// <summary>Receives every log line. Called on the thread that logs; sinks must tolerate any thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
