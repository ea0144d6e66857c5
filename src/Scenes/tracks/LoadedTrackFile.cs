using Streetline.Platform.Core;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tracks;

/// <summary>What a track file put into the scene: one root object holding its junctions and tracks.</summary>
public sealed class LoadedTrackFile(string name, SceneObject root, IReadOnlyList<Racetrack> tracks, IReadOnlyList<RacetrackJunction> junctions, IReadOnlyList<TrackEdit> edits)
{
    public string Name { get; } = name;

    public SceneObject Root { get; } = root;

    /// <summary>The tracks in file order.</summary>
    public IReadOnlyList<Racetrack> Tracks { get; } = tracks;

    public IReadOnlyList<RacetrackJunction> Junctions { get; } = junctions;

    /// <summary>The file's edits in order, not yet applied.</summary>
    public IReadOnlyList<TrackEdit> Edits { get; } = edits;
}
