using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>The rhythm of a group of spaced items: a gap before each item and a gap after it, in track units.</summary>
public class RacetrackSpacingGroup : Component
{
    /// <summary>The group's slot, valid from 0 to 15.</summary>
    public int Index;

    public float SpacingBefore = 10f;

    public float SpacingAfter = 10f;

    /// <summary>The distance from one item to the next.</summary>
    public float Spacing => SpacingBefore + SpacingAfter;
}
