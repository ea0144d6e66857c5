namespace Streetline.Scenes.Tracks;

/// <summary>
/// The first fault found in a track file: where it is, as a JSON path from the document root ("$.tracks[0].curves[2].length"),
/// and what is wrong with it. Line and position are those of the reader for text that is not JSON at all.
/// </summary>
public sealed record TrackFileError(string Path, string Reason)
{
    public override string ToString() => $"{Path}: {Reason}";
}
