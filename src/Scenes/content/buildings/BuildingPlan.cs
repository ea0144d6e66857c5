namespace Streetline.Scenes.Content.Buildings;

/// <summary>
/// One building: its footprint (metres, x wide, z deep), floors (3 m each above a 3.6 m ground floor), shape, wall
/// colour, and the seed that places its lit windows and roof clutter.
/// </summary>
public sealed record BuildingPlan(BuildingKind Kind, float Width, float Depth, int Floors, Swatch Wall, int Seed)
{
    public const float GroundFloor = 3.6f;
    public const float Storey = 3f;

    private static readonly Swatch[] s_walls =
    [
        Swatch.Cream, Swatch.Sand, Swatch.Brick, Swatch.Terracotta, Swatch.PastelBlue, Swatch.PastelGreen,
        Swatch.PastelPink, Swatch.Concrete, Swatch.Slate, Swatch.Ochre, Swatch.OffWhite, Swatch.Teal,
    ];

    /// <summary>Height to the roof line, metres.</summary>
    public float Height => GroundFloor + Storey * Math.Max(0, Floors - 1);

    /// <summary>Height of the walls that fill the whole footprint, metres: a tower's lower part, else the roof line.</summary>
    public float OccluderHeight => Kind == BuildingKind.Tower ? GroundFloor + Storey * (int)(Floors * 0.6f) : Height;

    /// <summary>
    /// A varied building for a lot of <paramref name="width"/> x <paramref name="depth"/>: taller towards
    /// <paramref name="downtown"/> 1, houses and shops towards 0. The same arguments give the same building.
    /// </summary>
    public static BuildingPlan Random(int seed, float width, float depth, float downtown)
    {
        var rng = new Random(seed);
        float d = Math.Clamp(downtown, 0f, 1f);
        double roll = rng.NextDouble();
        BuildingKind kind = roll < 0.25 * (1 - d) ? BuildingKind.House
            : roll < 0.45 - 0.2 * d ? BuildingKind.Shop
            : roll < 0.75 + 0.1 * d && d > 0.4 ? BuildingKind.Tower
            : BuildingKind.Block;
        int floors = kind switch
        {
            BuildingKind.House => 1 + rng.Next(2),
            BuildingKind.Shop => 1 + rng.Next(3),
            BuildingKind.Tower => 8 + rng.Next(4 + (int)(d * 14)),
            _ => 3 + rng.Next(3 + (int)(d * 6)),
        };
        var wall = s_walls[rng.Next(s_walls.Length)];
        return new BuildingPlan(kind, width, depth, floors, wall, rng.Next());
    }
}
