namespace Streetline.Scenes.Tracks;

/// <summary>Carries a <see cref="TrackFileError"/> out of the reading code to the loader, which turns it into a result.</summary>
internal sealed class TrackFileException(TrackFileError error) : Exception(error.ToString())
{
    public TrackFileError Error { get; } = error;

    public static TrackFileException At(string path, string reason) => new(new TrackFileError(path, reason));
}
