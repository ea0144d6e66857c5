/*
 * Turns one car's key cross-sections into a single mesh, whose faces are split between paint, trim
 * and glass. Body starts an empty mesh and passes it through the steps, each of which appends its
 * own faces. The lower body is a loft of 12-point rings; the cabin is a second loft that asks
 * TopAt how high to stand, and boxes fill the space between the wheels. Sample interpolates the
 * body keys for both the rings and TopAt, so those keys must run from tail to nose.
 */
using System.Numerics;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// Lofts a <see cref="CarShape"/> into the meshes of one car: the body (sub-meshes paint, trim, glass), the add-on
/// parts (trim, paint), and the head and rear lamps. Wheel arches are cut by raising the body's underside around
/// each axle, with a dark block between the wheels so nothing shows through.
/// </summary>
internal static class CarBodyMesh
{
    public const int PaintSub = 0;
    public const int TrimSub = 1;
    public const int GlassSub = 2;

    /// <summary>
    /// These number the sub-meshes of a different mesh, in a different order: 0 is trim here but
    /// paint in the body.
    /// </summary>
    public const int ExtrasTrimSub = 0;
    public const int ExtrasPaintSub = 1;

    private const float BottomBevel = 0.06f;
    /// <summary>
    /// Shared by the arch cut-outs and the blocks behind them, so that both reach the same height.
    /// </summary>
    private const float ArchClearance = 0.05f;

    private static readonly FaceStyle s_paint = new(PaintSub, Swatch.White);
    private static readonly FaceStyle s_glass = new(GlassSub, Swatch.White);
    private static readonly FaceStyle s_under = new(TrimSub, Swatch.Black);
    private static readonly FaceStyle s_sill = new(TrimSub, Swatch.Charcoal);
    private static readonly FaceStyle s_inside = new(TrimSub, Swatch.Interior);

    /// <summary>
    /// A cabin needs two keys to span one stretch. Seats and a dashboard go into a notch only when
    /// there are no cabin keys, so the roadster gets them and the pickup's notch stays an empty
    /// bed.
    /// </summary>
    public static ModelMesh Body(CarShape shape)
    {
        var mesh = new ModelMesh();
        LowerBody(mesh, shape);
        if (shape.Cabin.Length >= 2)
        {
            Cabin(mesh, shape);
        }
        ArchBlocks(mesh, shape);
        if (shape.Notch is { } notch && shape.Cabin.Length == 0)
        {
            Cockpit(mesh, shape, notch);
        }
        return mesh;
    }

    /// <summary>Height of the body's top at <paramref name="z"/>.</summary>
    public static float TopAt(CarShape shape, float z) => Sample(shape, z).Top;

    /// <summary>
    /// Gathers the z of each ring the body needs, sorts and thins the list, then builds the rings.
    /// The flag tells whether a ring is sunk into the notch.
    /// </summary>
    private static void LowerBody(ModelMesh mesh, CarShape shape)
    {
        var zs = new List<(float Z, bool Notched)>();
        foreach (var key in shape.Body)
        {
            zs.Add((key.Z, false));
        }
        float r = shape.WheelRadius;
        float radius = r + ArchClearance;
        foreach (float axle in new[] { shape.RearAxle, shape.FrontAxle })
        {
            // Rings 2 mm outside the arch keep the normal underside, while the arch's own end
            // rings already stand at axle height. The edge of the arch is therefore a
            // near-vertical step, not a long slope from the next key.
            zs.Add((axle - radius - 0.002f, false));
            zs.Add((axle + radius + 0.002f, false));
            for (int i = 0; i <= 6; i++)
            {
                // Cosine spacing crowds the rings towards the arch's ends, where the curve is
                // steepest: i = 0 is the rear end, 3 the axle and 6 the front end.
                zs.Add((axle - MathF.Cos(MathF.PI * i / 6f) * radius, false));
            }
        }
        // Drops stations beyond the tail or nose, or within 0.1 mm of it, but keeps one exactly at
        // RearZ or FrontZ to close the body.
        zs.RemoveAll(s => s.Z <= shape.RearZ + 1e-4f && s.Z != shape.RearZ || s.Z >= shape.FrontZ - 1e-4f && s.Z != shape.FrontZ);
        if (shape.Notch is { } n)
        {
            // The notch holds its rear z, front z, floor height and half width, in that order.
            // Each end wall is a pair of rings 0.01 mm apart, one plain and one sunk, so other
            // stations within 1 mm are cleared first to keep them out of the pair.
            zs.RemoveAll(s => MathF.Abs(s.Z - n.X) < 1e-3f || MathF.Abs(s.Z - n.Y) < 1e-3f);
            zs.Add((n.X, false));
            zs.Add((n.X + 1e-5f, true));
            zs.Add((n.Y - 1e-5f, true));
            zs.Add((n.Y, false));
            for (int i = 0; i < zs.Count; i++)
            {
                if (zs[i].Z > n.X + 1e-5f && zs[i].Z < n.Y - 1e-5f)
                {
                    zs[i] = (zs[i].Z, true);
                }
            }
        }
        zs.Sort((a, b) => a.Z.CompareTo(b.Z));
        // Runs backwards so that a removal does not shift entries still to be checked. The
        // tolerance is a tenth of the gap in a notch wall's pair, and the flags must match, so
        // those pairs survive.
        for (int i = zs.Count - 1; i > 0; i--)
        {
            if (MathF.Abs(zs[i].Z - zs[i - 1].Z) < 1e-6f && zs[i].Notched == zs[i - 1].Notched)
            {
                zs.RemoveAt(i);
            }
        }

        var stations = new List<LoftStation>(zs.Count);
        var notched = new bool[zs.Count];
        for (int i = 0; i < zs.Count; i++)
        {
            var (z, isNotched) = zs[i];
            notched[i] = isNotched;
            var key = Sample(shape, z);
            float bottom = key.Bottom;
            foreach (float axle in new[] { shape.RearAxle, shape.FrontAxle })
            {
                float dz = z - axle;
                if (MathF.Abs(dz) <= radius + 1e-4f)
                {
                    // A half circle about the axle, which is r above the ground. With r = 0.31 the
                    // underside stands at 0.31 at the arch's ends and 0.67 over the axle.
                    float arch = r + MathF.Sqrt(MathF.Max(0f, radius * radius - dz * dz));
                    bottom = MathF.Max(bottom, arch);
                }
            }
            stations.Add(new LoftStation(z, Ring(key, bottom, isNotched ? shape.Notch : null)));
        }

        int last = stations.Count - 2;
        Loft.Build(mesh, stations, (s, e) =>
        {
            // Only the end stretches turn dark, so a bumper is as long as the gap between the last
            // two stations at that end.
            bool bumper = shape.DarkBumpers && (s == 0 || s == last);
            // Edge e joins ring points e and e + 1. Edge 6 is the notch floor, or the middle of
            // the top where there is no notch; one sunk ring is enough to make it dark, which
            // covers the end walls too.
            return e switch
            {
                0 => s_under,
                1 or 11 => s_sill,
                5 or 7 => s_inside,
                6 => notched[s] || notched[s + 1] ? s_inside : s_paint,
                _ => bumper ? new FaceStyle(TrimSub, Swatch.Charcoal) : s_paint,
            };
        }, s_paint, s_paint);
    }

    /// <summary>The 12-point ring: underside, bevels, sides, shoulders, top, and a notch that is flat when absent.</summary>
    private static Vector2[] Ring(BodyKey key, float bottom, Vector4? notch)
    {
        float top = key.Top;
        float hw = key.HalfWidth;
        float height = MathF.Max(0.02f, top - bottom);
        // The two caps add up to 0.75 of the height, so the bevels can't cross where an arch thins
        // the side. On the hatchback's front axle the side is 0.909 - 0.67 = 0.239 high, which
        // cuts the top bevel from 0.114 to 0.108.
        float bb = MathF.Min(BottomBevel, height * 0.3f);
        float bt = MathF.Min(key.Bevel, height * 0.45f);
        float topHalf = hw - bt;
        // Without a notch the four middle points lie level with the top, so each ring still has 12
        // points to join to its neighbours.
        float cw = notch is { } n ? MathF.Min(n.W, topHalf - 0.05f) : topHalf * 0.5f;
        float floor = notch is { } m ? MathF.Min(m.Z, top - 0.05f) : top;
        return
        [
            new(-hw + bb, bottom),
            new(hw - bb, bottom),
            new(hw, bottom + bb),
            new(hw, top - bt),
            new(topHalf, top),
            new(cw, top),
            new(cw, floor),
            new(-cw, floor),
            new(-cw, top),
            new(-topHalf, top),
            new(-hw, top - bt),
            new(-hw, bottom + bb),
        ];
    }

    /// <summary>
    /// Interpolates linearly between the two keys around z and holds the end key's values beyond
    /// the ends. The hatchback at z = 1.2 is 0.3125 of the way from 0.95 to 1.75, giving a top of
    /// 0.909.
    /// </summary>
    private static BodyKey Sample(CarShape shape, float z)
    {
        var keys = shape.Body;
        if (z <= keys[0].Z)
        {
            return keys[0] with { Z = z };
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (z <= keys[i].Z)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float t = (z - a.Z) / MathF.Max(1e-6f, b.Z - a.Z);
                return new BodyKey(z, Lerp(a.Bottom, b.Bottom, t), Lerp(a.Top, b.Top, t), Lerp(a.HalfWidth, b.HalfWidth, t), Lerp(a.Bevel, b.Bevel, t));
            }
        }
        return keys[^1] with { Z = z };
    }

    private static void Cabin(ModelMesh mesh, CarShape shape)
    {
        var keys = shape.Cabin;
        var outer = new List<LoftStation>(keys.Length);
        var inner = new List<LoftStation>(keys.Length);
        foreach (var key in keys)
        {
            // Sinks the cabin 2 cm into the body so that no gap shows along the waist. A key with
            // Top 0 is lifted to this height and collapses to a line.
            float bottom = TopAt(shape, key.Z) - 0.02f;
            outer.Add(new LoftStation(key.Z, CabinRing(bottom, MathF.Max(bottom, key.Top), key.HalfWaist, key.HalfRoof)));
            // Wound the other way round, so the lining faces into the cabin: from outside, the near side is culled and
            // the driver shows against the far side's lining.
            // It stands just above the lower body's top, so its floor is the one seen through the glass.
            float floor = bottom + 0.03f;
            var lining = CabinRing(floor, MathF.Max(floor, key.Top - 0.05f), key.HalfWaist - 0.05f, key.HalfRoof - 0.05f);
            // Reversing also renumbers the edges, which does no harm while the lining has one
            // style throughout.
            Array.Reverse(lining);
            inner.Add(new LoftStation(key.Z, lining));
        }
        Loft.Build(mesh, outer, (s, e) =>
        {
            // A key describes the stretch ahead of it, so the last key's Next is not read. Edges 0
            // and 4 are the sides and 2 is the roof; 5 is the underside, hidden in the body.
            var kind = keys[s].Next;
            bool screen = kind is CabinSegment.Screen or CabinSegment.ScreenPainted;
            return e switch
            {
                0 or 4 => kind is CabinSegment.Window or CabinSegment.Screen ? s_glass : s_paint,
                2 => screen ? s_glass : s_paint,
                5 => FaceStyle.Skip,
                _ => s_paint,
            };
        }, s_glass, s_glass);
        // A dark lining just inside the glass, so the windows show a cabin rather than the world behind the car.
        // Its floor too, at the waist: it covers the lower body's painted top from view through the glass.
        Loft.Build(mesh, inner, (s, e) => s_inside, s_inside, s_inside);
    }

    private static Vector2[] CabinRing(float bottom, float top, float halfWaist, float halfRoof)
    {
        // Shrinks to zero with the height, so a collapsed ring stays flat.
        float bevel = MathF.Min(0.07f, (top - bottom) * 0.4f);
        return
        [
            new(halfWaist, bottom),
            new(halfRoof, top - bevel),
            new(halfRoof - bevel, top),
            new(-(halfRoof - bevel), top),
            new(-halfRoof, top - bevel),
            new(-halfWaist, bottom),
        ];
    }

    private static void ArchBlocks(ModelMesh mesh, CarShape shape)
    {
        mesh.Use(TrimSub, Swatch.Black);
        float r = shape.WheelRadius;
        // Leaves room for the wheel's width and 2 cm more on each side.
        float half = shape.HalfWidth - shape.WheelWidth - 0.02f;
        // Equals the arch's highest point, the axle height r plus the arch radius r +
        // ArchClearance.
        float top = r + r + ArchClearance;
        foreach (float axle in new[] { shape.RearAxle, shape.FrontAxle })
        {
            float bottom = r * 0.5f;
            mesh.Box(new Vector3(0f, (top + bottom) * 0.5f, axle), new Vector3(half * 2f, top - bottom, (r + ArchClearance) * 1.9f));
        }
    }

    private static void Cockpit(ModelMesh mesh, CarShape shape, Vector4 notch)
    {
        // Two seats and a dashboard in the open cockpit.
        mesh.Use(TrimSub, Swatch.Seat);
        float floor = notch.Z;
        // Across the car the seats are fixed; only their z follows Seat. Each spans 0.13 to 0.59
        // from the middle, inside the roadster's notch half width of 0.62.
        foreach (float x in new[] { -0.36f, 0.36f })
        {
            float z = shape.Seat.Z;
            mesh.Box(new Vector3(x, floor + 0.08f, z + 0.05f), new Vector3(0.46f, 0.16f, 0.5f));
            mesh.Box(new Vector3(x, floor + 0.38f, z - 0.25f), new Vector3(0.46f, 0.56f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
            mesh.Box(new Vector3(x, floor + 0.74f, z - 0.33f), new Vector3(0.26f, 0.18f, 0.1f));
        }
        mesh.Use(TrimSub, Swatch.Interior);
        // With a depth of 0.22 the dashboard ends 1 cm short of the notch's front wall.
        float dashZ = notch.Y - 0.12f;
        float dashTop = TopAt(shape, notch.Y) - 0.02f;
        mesh.Box(new Vector3(0f, (floor + dashTop) * 0.5f, dashZ), new Vector3(notch.W * 2f - 0.02f, dashTop - floor, 0.22f));
        mesh.Use(TrimSub, Swatch.Black);
        mesh.Cylinder(new Vector3(shape.Seat.X, dashTop - 0.06f, dashZ - 0.2f), new Vector3(0f, 0.5f, 1f), 0.17f, 0.04f, 10);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
