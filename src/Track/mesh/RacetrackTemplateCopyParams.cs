using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

/// <summary>Everything one template copy is built from, as the copy walk emits it.</summary>
public sealed class RacetrackTemplateCopyParams
{
    /// <summary>The curve under whose object the copy is placed.</summary>
    public required RacetrackCurve Curve;

    public required RacetrackMeshTemplate Template;

    public required RacetrackMeshInfoCache.TemplateInfo TemplateInfo;

    /// <summary>The stretch of track z the copy covers.</summary>
    public required RacetrackPathSection PathSection;

    /// <summary>The spacing-group walk when the copy was emitted, one state per group index.</summary>
    public required RacetrackSpacingGroupState[] SpacingGroupStates;

    /// <summary>Remove the template's start end-cap triangles.</summary>
    public bool RemoveStartFaces;

    /// <summary>Remove the template's end end-cap triangles.</summary>
    public bool RemoveEndFaces;

    /// <summary>Factor from mesh z to track z: 1 unless the copy belongs to a run scaled to end on a curve's end.</summary>
    public float ZScale = 1f;

    /// <summary>
    /// The shape hash: scale, face flags, then the section's length and segment shapes. Template, curve, position and
    /// heading are left out, so equal shapes anywhere on the track hash alike.
    /// </summary>
    public int CalcHash(Hasher hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        hash.RoundedFloat(ZScale).Bool(RemoveStartFaces).Bool(RemoveEndFaces);
        return PathSection.CalcHash(hash).Hash;
    }

    /// <summary>The spacing hash: each group's spacing and its next slot relative to the copy's start.</summary>
    public int CalcSpacingGroupsHash(Hasher hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        foreach (var state in SpacingGroupStates)
        {
            if (state.IsActive)
            {
                hash.Float(state.SpacingBefore).Float(state.SpacingAfter).RoundedFloat(state.ZOffset - PathSection.StartZ);
            }
            else
            {
                hash.Int(0);
            }
        }
        return hash.Hash;
    }
}
