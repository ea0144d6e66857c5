namespace Streetline.Track.Mesh;

/// <summary>Where one spacing group stands in the copy walk along a track.</summary>
public sealed class RacetrackSpacingGroupState
{
    /// <summary>The group takes part in the template in force.</summary>
    public bool IsActive;

    /// <summary>Track z where the group's next slot begins; its item stands at ZOffset + SpacingBefore.</summary>
    public float ZOffset;

    public float SpacingBefore;

    public float SpacingAfter;

    public float Spacing => SpacingBefore + SpacingAfter;

    public RacetrackSpacingGroupState Clone() => new()
    {
        IsActive = IsActive,
        ZOffset = ZOffset,
        SpacingBefore = SpacingBefore,
        SpacingAfter = SpacingAfter,
    };
}
