using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>Added to every placed spaced item; rebuilding a copy's spaced items destroys every object carrying it.</summary>
public sealed class RacetrackSpacedCopy : Component
{
    /// <summary>The index of the spacing group that placed the item.</summary>
    public int SpacingGroupIndex;
}
