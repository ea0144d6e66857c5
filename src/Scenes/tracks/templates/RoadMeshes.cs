using System.Numerics;
using Streetline.Platform.Rendering;
using static Streetline.Scenes.Tracks.Templates.RoadProfile;

namespace Streetline.Scenes.Tracks.Templates;

/// <summary>
/// The meshes of the road templates, made in code. Warped pieces run from z 0 to <see cref="RoadProfile.Length"/>
/// in <see cref="RoadProfile.Rings"/> rings and close their ends with caps, which the builder drops where copies meet.
/// Spaced pieces (posts, lamps, piers) are modelled around their own origin, at their foot.
/// </summary>
public static class RoadMeshes
{
    /// <summary>Sub-mesh order of <see cref="RoadSurface"/>, matching the renderer's material slots.</summary>
    public const int AsphaltSubMesh = 0, MarkingSubMesh = 1, KerbSubMesh = 2, PavementSubMesh = 3;

    /// <summary>
    /// The two-lane road slab: asphalt between two kerbs, white edge lines, a pavement on either side. The asphalt's
    /// top is the face the texture-coordinate generator claims for the centre line.
    /// </summary>
    public static Mesh RoadSurface()
    {
        var b = new PrismBuilder(4);
        Asphalt(b, HalfRoad);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Raised 5 mm over the asphalt so that the two never fight for the same pixels.
            b.TopStrip(MarkingSubMesh, Outer(side, EdgeLineOuter), Outer(side, EdgeLineInner), 0.005f, 0f, Length, SurfaceRings);
            KerbAndPavement(b, side, HalfRoad, HalfWidth);
        }
        return b.ToMesh("Road surface");
    }

    /// <summary>What cars drive on and bump into: the asphalt's top and the kerb and pavement blocks.</summary>
    public static Mesh RoadCollision()
    {
        var b = new PrismBuilder(1);
        b.TopStrip(0, -HalfRoad, HalfRoad, 0f, 0f, Length, CollisionRings);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Prism(0, 0, Span(side, HalfRoad, HalfWidth, -SlabDepth, KerbHeight), 0f, Length, CollisionRings, caps: false, 3);
        }
        return b.ToMesh("Road collision");
    }

    /// <summary>The steel rails of the crash barrier on both sides, at the pavements' outer edges.</summary>
    public static Mesh BarrierRails()
    {
        var b = new PrismBuilder(1);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Prism(0, 0, RailSection(side), 0f, Length, Rings, caps: true);
        }
        return b.ToMesh("Barrier rails");
    }

    /// <summary>A thin wall where the rails stand, so that cars glance off the barrier.</summary>
    public static Mesh BarrierCollision()
    {
        var b = new PrismBuilder(1);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Prism(0, 0, Span(side, BarrierX - 0.1f, BarrierX + 0.1f, KerbHeight, KerbHeight + 0.9f), 0f, Length, CollisionRings, caps: false, 3);
        }
        return b.ToMesh("Barrier collision");
    }

    /// <summary>One barrier post, standing on the pavement behind the rail.</summary>
    public static Mesh BarrierPost()
    {
        var b = new PrismBuilder(1);
        b.Box(0, new Vector3(-0.07f, 0f, -0.07f), new Vector3(0.07f, 0.8f, 0.07f));
        return b.ToMesh("Barrier post");
    }

    /// <summary>
    /// A street lamp standing at its origin: an eight-sided pole, an arm reaching toward +x (over the road when the
    /// lamp stands on the left) and a lamp head whose underside glows (sub-mesh 1).
    /// </summary>
    public static Mesh StreetLamp()
    {
        var b = new PrismBuilder(2);
        b.Pole(0, 0f, 0f, 0.1f, 0f, LampHeight, 8);
        b.Box(0, new Vector3(-0.06f, LampHeight - 0.12f, -0.06f), new Vector3(LampArm, LampHeight, 0.06f));
        b.Box(0, new Vector3(LampArm - 0.1f, LampHeight - 0.2f, -0.18f), new Vector3(LampArm + 0.6f, LampHeight + 0.02f, 0.18f));
        b.Quad(1,
            new Vector3(LampArm - 0.05f, LampHeight - 0.21f, -0.14f), new Vector3(LampArm + 0.55f, LampHeight - 0.21f, -0.14f),
            new Vector3(LampArm + 0.55f, LampHeight - 0.21f, 0.14f), new Vector3(LampArm - 0.05f, LampHeight - 0.21f, 0.14f),
            -Vector3.UnitY, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        return b.ToMesh("Street lamp");
    }

    /// <summary>
    /// The bridge deck: a concrete slab as wide as the road with the same asphalt (sub-mesh 0), edge lines (1) and
    /// parapet walls at both sides (2).
    /// </summary>
    public static Mesh BridgeDeck()
    {
        var b = new PrismBuilder(3);
        float half = HalfWidth;
        b.Prism(0, 2, PrismBuilder.Rect(-HalfRoad, -0.2f, HalfRoad, 0f), 0f, Length, Rings, caps: true);
        b.Prism(2, 2, PrismBuilder.Rect(-half, -DeckDepth, half, -0.2f), 0f, Length, Rings, caps: true);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.TopStrip(1, Outer(side, EdgeLineOuter), Outer(side, EdgeLineInner), 0.005f, 0f, Length, Rings);
            b.Prism(2, 2, Span(side, HalfRoad, half - ParapetWidth, -0.2f, KerbHeight), 0f, Length, Rings, caps: true);
            b.Prism(2, 2, Span(side, half - ParapetWidth, half, -0.2f, ParapetHeight), 0f, Length, Rings, caps: true);
        }
        return b.ToMesh("Bridge deck");
    }

    /// <summary>The deck's road and its parapets, for the physics.</summary>
    public static Mesh BridgeCollision()
    {
        var b = new PrismBuilder(1);
        b.TopStrip(0, -HalfRoad, HalfRoad, 0f, 0f, Length, CollisionRings);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Prism(0, 0, Span(side, HalfRoad, HalfWidth, -0.2f, ParapetHeight), 0f, Length, CollisionRings, caps: false, 3);
        }
        return b.ToMesh("Bridge collision");
    }

    /// <summary>A bridge pier hanging from its origin under the deck down to <see cref="RoadProfile.PierHeight"/> below.</summary>
    public static Mesh BridgePier()
    {
        var b = new PrismBuilder(1);
        b.Box(0, new Vector3(-2.2f, -DeckDepth - 0.5f, -0.9f), new Vector3(2.2f, -DeckDepth, 0.9f));
        b.Box(0, new Vector3(-0.9f, -PierHeight, -0.7f), new Vector3(0.9f, -DeckDepth - 0.5f, 0.7f));
        return b.ToMesh("Bridge pier");
    }

    /// <summary>
    /// The avenue: two lanes each way (asphalt, sub-mesh 0) either side of a raised median (kerb, 2), dashed lines
    /// between the lanes and edge lines (1), wide pavements (3).
    /// </summary>
    public static Mesh AvenueSurface()
    {
        var b = new PrismBuilder(4);
        Asphalt(b, AvenueHalfRoad);
        // The median's sides and top show; its underside lies on the ground.
        b.Prism(KerbSubMesh, KerbSubMesh, PrismBuilder.Rect(-MedianHalf, -SlabDepth, MedianHalf, KerbHeight), 0f, Length, SurfaceRings, caps: true, 3);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float edge = AvenueHalfRoad - (HalfRoad - EdgeLineInner);
            b.TopStrip(MarkingSubMesh, Outer(side, edge + (EdgeLineOuter - EdgeLineInner)), Outer(side, edge), 0.005f, 0f, Length, SurfaceRings);
            // One 3 m dash per copy: the gaps fall where copies meet.
            b.TopStrip(MarkingSubMesh, Outer(side, AvenueLaneLine + 0.07f), Outer(side, AvenueLaneLine - 0.07f), 0.005f, 2.5f, 5.5f, 2);
            KerbAndPavement(b, side, AvenueHalfRoad, AvenueHalfWidth);
        }
        return b.ToMesh("Avenue surface");
    }

    /// <summary>What cars drive on and bump into on the avenue: the lanes, the median and the kerb and pavement blocks.</summary>
    public static Mesh AvenueCollision()
    {
        var b = new PrismBuilder(1);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.TopStrip(0, MathF.Min(side * MedianHalf, side * AvenueHalfRoad), MathF.Max(side * MedianHalf, side * AvenueHalfRoad), 0f, 0f, Length, CollisionRings);
            b.Prism(0, 0, Span(side, AvenueHalfRoad, AvenueHalfWidth, -SlabDepth, KerbHeight), 0f, Length, CollisionRings, caps: false, 3);
        }
        return b.ToMesh("Avenue collision");
    }

    /// <summary>A concrete safety barrier along the median: sloping faces up to a narrow top.</summary>
    public static Mesh MedianBarrier()
    {
        var b = new PrismBuilder(1);
        b.Prism(0, 0, MedianBarrierSection(), 0f, Length, Rings, caps: true);
        return b.ToMesh("Median barrier");
    }

    /// <summary>The median and its barrier for the physics: one block that cars glance off.</summary>
    public static Mesh MedianBarrierCollision()
    {
        var b = new PrismBuilder(1);
        b.Prism(0, 0, PrismBuilder.Rect(-MedianHalf, -SlabDepth, MedianHalf, KerbHeight), 0f, Length, CollisionRings, caps: false, 3);
        b.Prism(0, 0, MedianBarrierSection(), 0f, Length, CollisionRings, caps: false, 5);
        return b.ToMesh("Median collision");
    }

    private static Vector2[] MedianBarrierSection()
    {
        float top = KerbHeight + MedianBarrierHeight;
        Vector2[] points =
        [
            new(-0.3f, KerbHeight),
            new(-0.2f, KerbHeight + 0.25f),
            new(-0.1f, top),
            new(0.1f, top),
            new(0.2f, KerbHeight + 0.25f),
            new(0.3f, KerbHeight),
        ];
        return points;
    }

    // The asphalt slab shows only its top: its sides stand inside the kerbs and its underside on the ground.
    private static void Asphalt(PrismBuilder b, float halfRoad) =>
        b.Prism(AsphaltSubMesh, AsphaltSubMesh, PrismBuilder.Rect(-halfRoad, -SlabDepth, halfRoad, 0f), 0f, Length, SurfaceRings, caps: true, 0, 2, 3);

    /// <summary>
    /// One side's kerb and pavement from the asphalt's edge at <paramref name="halfRoad"/> out to
    /// <paramref name="halfWidth"/>, with only the faces that can be seen: the kerb's face to the road and its top,
    /// the pavement's top and its outer face. Where the two blocks meet, and underneath, nothing shows.
    /// </summary>
    private static void KerbAndPavement(PrismBuilder b, float side, float halfRoad, float halfWidth)
    {
        // Edges of a rectangle: 0 its side at the smaller x, 1 the top, 2 the side at the larger x, 3 the bottom.
        int kerbOuter = side > 0f ? 2 : 0;
        int pavementInner = side > 0f ? 0 : 2;
        b.Prism(KerbSubMesh, KerbSubMesh, Span(side, halfRoad, halfRoad + KerbWidth, -SlabDepth, KerbHeight), 0f, Length, SurfaceRings, caps: true, kerbOuter, 3);
        b.Prism(PavementSubMesh, PavementSubMesh, Span(side, halfRoad + KerbWidth, halfWidth, -SlabDepth, KerbHeight), 0f, Length, SurfaceRings, caps: true, pavementInner, 3);
    }

    private static float Outer(float side, float distance) => side * distance;

    // A rectangle between two distances from the centre line on one side.
    private static Vector2[] Span(float side, float from, float to, float y0, float y1)
    {
        float a = side * from;
        float c = side * to;
        return PrismBuilder.Rect(MathF.Min(a, c), y0, MathF.Max(a, c), y1);
    }

    // A box-beam rail, slightly bent toward the road at its middle like a pressed steel profile.
    private static Vector2[] RailSection(float side)
    {
        float x = side * BarrierX;
        float inward = -side * 0.12f;
        Vector2[] points =
        [
            new(x, KerbHeight + 0.45f),
            new(x + inward, KerbHeight + 0.55f),
            new(x + inward, KerbHeight + 0.7f),
            new(x, KerbHeight + 0.8f),
        ];
        return points;
    }
}
