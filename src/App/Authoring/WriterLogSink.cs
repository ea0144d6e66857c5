using Streetline.Platform.Logging;

namespace Streetline.App.Authoring;

/// <summary>Sends log lines to a text writer, so that a command's warnings go where its caller reads them.</summary>
internal sealed class WriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry) => writer.WriteLine(entry.ToString());
}
