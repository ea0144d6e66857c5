namespace Streetline.Scenes.Tracks;

/// <summary>
/// A track file built in code instead of read from JSON: junctions with their connectors, then tracks. Built into
/// a scene by <see cref="TrackFile.Build(TrackFileModel, Platform.Core.Engine, IReadOnlyDictionary{string, Track.Mesh.RacetrackMeshTemplate}, Platform.Scenes.Scene?)"/>
/// with the same checks and the same result as the file it stands for; JSON stays the form for files people write.
/// </summary>
public sealed record TrackFileModel(string Name, IReadOnlyList<TrackFileJunction> Junctions, IReadOnlyList<TrackFileTrack> Tracks);
