using System.Text.Json;
using Streetline.Platform.Core;

namespace Streetline.Platform.Analytics;

/// <summary>
/// The analytics event sink: named events appended as JSON lines ({"time":..., "name":...}) to analytics.jsonl in
/// the data folder, and kept in memory for the run. Without a data folder only the memory copy is kept. A failed
/// write is logged once as a warning and never reaches the caller. Main thread only.
/// </summary>
public sealed class AnalyticsService : IEngineSystem
{
    public const string FileName = "analytics.jsonl";

    private readonly Engine _engine;
    private readonly TimeProvider _clock;
    private readonly List<AnalyticsEvent> _sent = [];
    private bool _warned;

    private AnalyticsService(Engine engine, TimeProvider clock)
    {
        _engine = engine;
        _clock = clock;
    }

    /// <summary>Every event sent in this run, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => _sent;

    /// <summary>The engine's sink, created on first use with the system clock for time stamps.</summary>
    public static AnalyticsService For(Engine engine) =>
        engine.GetSystem<AnalyticsService>() ?? Install(engine, TimeProvider.System);

    /// <summary>Gives the engine a sink that stamps events with <paramref name="clock"/>; call before <see cref="For"/>.</summary>
    public static AnalyticsService Install(Engine engine, TimeProvider clock)
    {
        if (engine.GetSystem<AnalyticsService>() is not null)
        {
            throw new InvalidOperationException("The engine already has an analytics sink.");
        }
        var service = new AnalyticsService(engine, clock);
        engine.AddSystem(service);
        return service;
    }

    /// <summary>Sends a named event.</summary>
    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Time stamps only label the record for whoever reads the file; nothing in the game depends on them.
        var sent = new AnalyticsEvent(_clock.GetUtcNow(), name);
        _sent.Add(sent);
        if (_engine.DataFolder is not { } folder)
        {
            return;
        }
        try
        {
            using var file = new FileStream(folder.FilePath(FileName), FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(Line(sent));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                _engine.Log.Warning($"Could not write {FileName}: {e.Message}");
            }
        }
    }

    private static byte[] Line(AnalyticsEvent sent)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", sent.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", sent.Name);
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}
