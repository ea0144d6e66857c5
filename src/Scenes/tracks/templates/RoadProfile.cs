namespace Streetline.Scenes.Tracks.Templates;

/// <summary>
/// Measurements of the road templates, in metres, in template space: x across (negative left), y up from the road
/// surface, z along the road. Every warped piece runs from z 0 to <see cref="Length"/>.
/// </summary>
public static class RoadProfile
{
    /// <summary>Length of one template copy along the road.</summary>
    public const float Length = 8f;

    /// <summary>Rings along z per copy: enough vertices for the builder to bend a copy round a tight curve.</summary>
    public const int Rings = 8;

    /// <summary>
    /// Rings per copy of the flat road parts (asphalt, lines, kerbs, pavements): one every 2 m. The builder places
    /// template vertices along straight chords between path samples, so on the city's 2 m path steps more rings
    /// than this add triangles and no shape; these parts are most of what a street submits.
    /// </summary>
    public const int SurfaceRings = 4;

    /// <summary>
    /// Rings per copy of the collision meshes: the physics holds every triangle of a city's roads, and on the
    /// widest curves the roads take (radius 70 m and more) 4 m chords stray from the drawn road by a few centimetres.
    /// </summary>
    public const int CollisionRings = 2;

    public const float LaneWidth = 3.5f;

    /// <summary>Half the asphalt's width: the kerbs' inner faces stand here.</summary>
    public const float HalfRoad = LaneWidth;

    public const float KerbWidth = 0.3f;
    public const float KerbHeight = 0.15f;
    public const float PavementWidth = 1.5f;

    /// <summary>Half the whole template's width, pavements included.</summary>
    public const float HalfWidth = HalfRoad + KerbWidth + PavementWidth;

    public const float SlabDepth = 0.3f;

    /// <summary>The white edge line: from this far out from the centre ...</summary>
    public const float EdgeLineInner = 3.25f;

    /// <summary>... to this far.</summary>
    public const float EdgeLineOuter = 3.4f;

    /// <summary>The stretching part of each lane when the road widens: from here ...</summary>
    public const float WidenInner = 0.5f;

    /// <summary>... to here; everything further out (edge line, kerb, pavement, barrier, lamps) moves out whole.</summary>
    public const float WidenOuter = 3.2f;

    /// <summary>The narrowest a lane's stretching part may get when the road narrows.</summary>
    public const float WidenMinWidth = 1f;

    /// <summary>Across the road the marking texture repeats after this many metres; far beyond any widening.</summary>
    public const float MarkingTileWidth = 14f;

    /// <summary>One dash and one gap of the centre line.</summary>
    public const float MarkingTileLength = 12f;

    public const float BarrierX = 5.1f;
    public const float LampX = 4.2f;
    public const float LampHeight = 7f;
    public const float LampArm = 1.8f;

    /// <summary>Posts of the crash barrier stand this far apart.</summary>
    public const float PostSpacing = 4f;

    /// <summary>Lamps on each side stand this far apart, staggered by half between the sides.</summary>
    public const float LampSpacing = 30f;

    public const float DeckDepth = 1.1f;
    public const float ParapetHeight = 0.9f;
    public const float ParapetWidth = 0.35f;
    public const float PierHeight = 14f;
    public const float PierSpacing = 24f;

    /// <summary>The avenue's raised median: half its width; the lanes start here.</summary>
    public const float MedianHalf = 0.6f;

    /// <summary>The avenue's two lanes each way, from the median's kerb out to the outer kerbs.</summary>
    public const float AvenueHalfRoad = MedianHalf + 2f * LaneWidth;

    public const float AvenuePavementWidth = 2.5f;

    /// <summary>Half the avenue template's width, pavements included.</summary>
    public const float AvenueHalfWidth = AvenueHalfRoad + KerbWidth + AvenuePavementWidth;

    /// <summary>The dashed lines between the two lanes of each side stand this far out from the centre.</summary>
    public const float AvenueLaneLine = MedianHalf + LaneWidth;

    /// <summary>Height of the concrete barrier on the median, above the median's kerb.</summary>
    public const float MedianBarrierHeight = 0.8f;

    public const float AvenueLampX = AvenueHalfRoad + KerbWidth + 0.5f;
}
