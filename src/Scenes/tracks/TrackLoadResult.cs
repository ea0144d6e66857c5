/*
 * Holds the outcome of a load; the private constructor leaves Loaded and Failed as the ways in,
 * and each passes null for the other half.
 */
using System.Diagnostics.CodeAnalysis;

namespace Streetline.Scenes.Tracks;

/// <summary>Either the loaded file or the first fault found in it.</summary>
public sealed class TrackLoadResult
{
    private TrackLoadResult(LoadedTrackFile? file, TrackFileError? error)
    {
        File = file;
        Error = error;
    }

    public LoadedTrackFile? File { get; }

    public TrackFileError? Error { get; }

    /// <summary>
    /// Lets callers use File after a true result, or Error after a false one, without null checks.
    /// </summary>
    [MemberNotNullWhen(true, nameof(File))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => File is not null;

    internal static TrackLoadResult Loaded(LoadedTrackFile file) => new(file, null);

    internal static TrackLoadResult Failed(TrackFileError error) => new(null, error);
}
