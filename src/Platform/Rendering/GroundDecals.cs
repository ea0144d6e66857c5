namespace Streetline.Platform.Rendering;

/// <summary>
/// The world's ground decals (<see cref="GroundDecal"/>) and what they share: how wet the road is, which shows the
/// reflection streaks, and how strong shadows and light pools are. Reached as <c>Engine.Rendering.Decals</c>.
/// Main thread only.
/// </summary>
public sealed class GroundDecals
{
    private readonly RenderRegistry<GroundDecal> _decals = new();

    /// <summary>Enabled decals, in no particular order.</summary>
    public IReadOnlyList<GroundDecal> Items => _decals.Items;

    /// <summary>How wet the ground looks, 0 dry to 1 soaked; streaks show above 0 and scale with it.</summary>
    public float Wetness { get; set; }

    /// <summary>Scales every shadow's darkness, 0 to 1 (dimmer under an overcast or a night sky).</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Decals farther than this from the camera are not drawn, metres.</summary>
    public float DrawDistance { get; set; } = 140f;

    /// <summary>
    /// Of each kind of light decal (pools, beams, streaks) only this many nearest the camera are drawn: on a
    /// software renderer every lit pixel costs, and the far ones are small and lost in the fog.
    /// </summary>
    public int MaxLightsPerKind { get; set; } = 10;

    internal void Add(GroundDecal decal) => _decals.Add(decal);

    internal void Remove(GroundDecal decal) => _decals.Remove(decal);
}
