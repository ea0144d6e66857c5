namespace Streetline.Platform.Rendering;

/// <summary>What a <see cref="GroundDecal"/> paints on the ground and how it blends.</summary>
public enum DecalStyle
{
    /// <summary>A soft dark patch (blended over the ground): the contact shadow under a car.</summary>
    Shadow,

    /// <summary>A soft round pool of light (added to the ground): under a street lamp.</summary>
    Pool,

    /// <summary>A fan of light reaching ahead along the object's heading (added): a headlight's beam on the road.</summary>
    Beam,

    /// <summary>A streak of reflected light running from the light's foot towards the viewer (added), shown only on a wet road.</summary>
    Streak,
}
