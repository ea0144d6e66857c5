using Streetline.Platform.Core;
using Streetline.Platform.Logging;

namespace Streetline.App;

/// <summary>
/// Ends a run whose requested scene could not show what it was asked to: the track demo reports a track file that
/// does not load with an error line of its own, and the run then stops with a failing status instead of showing bare
/// ground.
/// </summary>
public sealed class SceneFailureSink(Engine engine, string prefix) : ILogSink
{
    private volatile bool _failed;

    /// <summary>True once the scene has reported its failure.</summary>
    public bool Failed => _failed;

    /// <summary>A watch for the scene the options ask for, attached to the engine's log; null for scenes that need none.</summary>
    public static SceneFailureSink? Watch(Engine engine, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Scene != Scenes.Tracks.Demo.TrackDemoScene.Name)
        {
            return null;
        }
        var sink = new SceneFailureSink(engine, "Track demo: ");
        engine.Log.AddSink(sink);
        return sink;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && entry.Message.StartsWith(prefix, StringComparison.Ordinal))
        {
            _failed = true;
            engine.Quit();
        }
    }
}
