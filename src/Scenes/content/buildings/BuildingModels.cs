using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Buildings;

/// <summary>
/// Buildings: walls, roofs and trim in palette swatches (slot 0, <see cref="ContentMaterials.Palette"/>) and the
/// windows that light up at night in slot <see cref="WindowSlot"/> (<see cref="ContentMaterials.WindowDay"/>; the
/// night ambience puts <see cref="ContentMaterials.WindowNight"/> there). About a third of the windows stay dark
/// at night; they are palette glass in slot 0. The origin is the middle of the footprint on the ground; the front
/// (door, shop windows) faces -z. Buildings are static, ready to be batched.
/// </summary>
public sealed class BuildingModels
{
    /// <summary>Material slot of the windows that can be lit.</summary>
    public const int WindowSlot = 1;

    private readonly ModelLibrary _library;

    internal BuildingModels(ModelLibrary library) => _library = library;

    /// <summary>Distance in metres at full quality beyond which a building is drawn in its simple form.</summary>
    public const float FarDistance = 160f;

    /// <summary>The mesh of <paramref name="plan"/> (shared by buildings of an equal plan).</summary>
    public Mesh Mesh(BuildingPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        bool eaves = plan.Kind == BuildingKind.House;
        float height = plan.Height;
        return _library.CachedMesh("building " + plan, () => Build(plan).ToMesh($"Building {plan.Kind} {plan.Floors}", 2,
            (position, normal) => BuildingShade.At(position, normal, height, eaves)));
    }

    /// <summary>
    /// The simple form of <paramref name="plan"/> for far away: the same walls, roofs, window panes (lit and dark
    /// alike, at the same places), doors and shop fronts, without sills, bands, awnings, parapets and roof clutter.
    /// </summary>
    public Mesh FarMesh(BuildingPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        bool eaves = plan.Kind == BuildingKind.House;
        float height = plan.Height;
        return _library.CachedMesh("building far " + plan, () => Build(plan, far: true).ToMesh($"Building {plan.Kind} {plan.Floors} far", 2,
            (position, normal) => BuildingShade.At(position, normal, height, eaves)));
    }

    /// <summary>A static building object of <paramref name="plan"/>; with <paramref name="collider"/> a box collider round its walls.</summary>
    public SceneObject Create(Scene scene, BuildingPlan plan, Transform? parent = null, bool collider = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var building = scene.CreateObject("Building", parent);
        building.IsStatic = true;
        var mesh = Mesh(plan);
        building.AddComponent<MeshFilter>().SharedMesh = mesh;
        building.AddComponent<MeshRenderer>().SharedMaterials = [_library.Materials.Palette, _library.Materials.WindowDay];
        var lod = building.AddComponent<MeshLod>();
        lod.FarMesh = FarMesh(plan);
        lod.Distance = FarDistance;
        // The walls hide what is behind them up to the lowest roof line (a tower's upper floors stand back).
        var occluder = building.AddComponent<OccluderBox>();
        occluder.Center = new Vector3(0f, plan.OccluderHeight * 0.5f, 0f);
        occluder.Size = new Vector3(MathF.Max(3f, plan.Width), plan.OccluderHeight, MathF.Max(3f, plan.Depth));
        if (collider)
        {
            // The walls' box: the footprint up to the roof line (sills, awnings and roof clutter stay outside).
            var box = building.AddComponent<BoxCollider>();
            float width = MathF.Max(3f, plan.Width);
            float depth = MathF.Max(3f, plan.Depth);
            box.Center = new Vector3(0f, plan.Height * 0.5f, 0f);
            box.Size = new Vector3(width, plan.Height, depth);
        }
        return building;
    }

    internal static ModelMesh Build(BuildingPlan plan, bool far = false)
    {
        var mesh = new ModelMesh();
        var detail = far ? Detail.Far : Detail.Near;
        var rng = new Random(plan.Seed);
        float w = MathF.Max(3f, plan.Width);
        float d = MathF.Max(3f, plan.Depth);
        float h = plan.Height;
        switch (plan.Kind)
        {
            case BuildingKind.House:
                Walls(mesh, plan, rng, Vector3.Zero, w, d, h, 1.3f, detail);
                PitchedRoof(mesh, rng, w, d, h, detail);
                break;
            case BuildingKind.Tower:
                float lower = plan.OccluderHeight;
                Walls(mesh, plan, rng, Vector3.Zero, w, d, lower, 1.2f, detail);
                FlatRoof(mesh, rng, Vector3.Zero, w, d, lower, clutter: false, detail);
                var upper = plan with { Floors = plan.Floors - (int)(plan.Floors * 0.6f) };
                Walls(mesh, upper, rng, new Vector3(0f, lower, 0f), w * 0.7f, d * 0.7f, h - lower, 1.2f, detail, ground: false);
                FlatRoof(mesh, rng, new Vector3(0f, lower, 0f), w * 0.7f, d * 0.7f, h - lower, clutter: true, detail);
                break;
            default:
                Walls(mesh, plan, rng, Vector3.Zero, w, d, h, 1.2f, detail);
                FlatRoof(mesh, rng, Vector3.Zero, w, d, h, clutter: true, detail);
                break;
        }
        return mesh;
    }

    /// <summary>
    /// How much a building is modelled. The far form draws the same random choices in the same order (so the same
    /// windows are lit) and skips the small parts.
    /// </summary>
    private enum Detail
    {
        Near,
        Far,
    }

    private static void Walls(ModelMesh mesh, BuildingPlan plan, Random rng, Vector3 origin, float w, float d, float h, float windowWidth, Detail detail, bool ground = true)
    {
        mesh.Use(0, plan.Wall);
        if (ground && h > BuildingPlan.GroundFloor + 1f)
        {
            // The ground floor's own band of wall, so that the shade baked at the pavement fades out within it.
            float g = BuildingPlan.GroundFloor;
            mesh.Box(origin + new Vector3(0f, g * 0.5f, 0f), new Vector3(w, g, d), bottom: false);
            mesh.Box(origin + new Vector3(0f, g + (h - g) * 0.5f, 0f), new Vector3(w, h - g, d), bottom: false);
        }
        else
        {
            mesh.Box(origin + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), bottom: false);
        }
        if (ground && detail == Detail.Near)
        {
            mesh.Use(0, plan.Kind == BuildingKind.House ? Swatch.Concrete : Swatch.DarkGrey);
            mesh.Box(origin + new Vector3(0f, 0.25f, 0f), new Vector3(w + 0.1f, 0.5f, d + 0.1f), bottom: false);
        }

        // Each facade: outward normal, its half-length along the facade, and the direction along it.
        var faces = new (Vector3 Normal, float Half, float Out, Vector3 Along)[]
        {
            (-Vector3.UnitZ, w * 0.5f, d * 0.5f, Vector3.UnitX),
            (Vector3.UnitZ, w * 0.5f, d * 0.5f, -Vector3.UnitX),
            (Vector3.UnitX, d * 0.5f, w * 0.5f, Vector3.UnitZ),
            (-Vector3.UnitX, d * 0.5f, w * 0.5f, -Vector3.UnitZ),
        };
        int floors = Math.Max(1, plan.Floors);
        float firstFloor = ground ? BuildingPlan.GroundFloor : 0f;
        foreach (var face in faces)
        {
            int columns = Math.Max(1, (int)((face.Half * 2f - 1f) / 2.6f));
            float spacing = face.Half * 2f / columns;
            bool front = face.Normal == -Vector3.UnitZ;
            for (int c = 0; c < columns; c++)
            {
                float along = -face.Half + spacing * (c + 0.5f);
                if (ground)
                {
                    GroundFloorBay(mesh, plan, origin, face.Normal, face.Out, face.Along, along, spacing, front, c == columns / 2, detail);
                }
                int rows = ground ? floors - 1 : floors;
                for (int r = 0; r < rows; r++)
                {
                    float y = firstFloor + BuildingPlan.Storey * r + 0.9f;
                    bool lit = rng.NextDouble() < 0.65;
                    Window(mesh, origin + face.Normal * face.Out + face.Along * along + new Vector3(0f, y, 0f), face.Normal, face.Along, windowWidth, 1.5f, lit, detail);
                }
            }
            if (floors > 2 && plan.Kind != BuildingKind.House && detail == Detail.Near)
            {
                // A band between the ground floor and the rest.
                mesh.Use(0, Swatch.Frame);
                var c0 = origin + face.Normal * (face.Out + 0.06f) + new Vector3(0f, firstFloor - 0.15f, 0f);
                var a = c0 - face.Along * (face.Half + 0.06f);
                var b = c0 + face.Along * (face.Half + 0.06f);
                mesh.QuadFacing(a, b, b + Vector3.UnitY * 0.3f, a + Vector3.UnitY * 0.3f, face.Normal);
                mesh.QuadFacing(a + Vector3.UnitY * 0.3f, b + Vector3.UnitY * 0.3f, b + Vector3.UnitY * 0.3f - face.Normal * 0.06f, a + Vector3.UnitY * 0.3f - face.Normal * 0.06f, Vector3.UnitY);
            }
        }
    }

    private static void GroundFloorBay(ModelMesh mesh, BuildingPlan plan, Vector3 origin, Vector3 normal, float outward, Vector3 along, float at, float spacing, bool front, bool door, Detail detail)
    {
        var basePoint = origin + normal * outward + along * at;
        if (front && door)
        {
            mesh.Use(0, plan.Kind == BuildingKind.House ? Swatch.Wood : Swatch.Charcoal);
            Panel(mesh, basePoint + new Vector3(0f, 1.15f, 0f), normal, along, 1.3f, 2.3f, 0.03f);
            return;
        }
        if (plan.Kind == BuildingKind.Shop && front)
        {
            Window(mesh, basePoint + new Vector3(0f, 0.65f, 0f), normal, along, spacing - 0.5f, 2.1f, lit: true, detail);
            if (detail == Detail.Far)
            {
                return;
            }
            mesh.Use(0, (plan.Seed & 1) == 0 ? Swatch.Awning : Swatch.AwningRed);
            var top = basePoint + new Vector3(0f, 3.2f, 0f);
            var l = top - along * (spacing * 0.5f);
            var r = top + along * (spacing * 0.5f);
            var drop = normal * 1.2f - Vector3.UnitY * 0.5f;
            mesh.QuadFacing(l, r, r + drop, l + drop, normal + Vector3.UnitY);
            mesh.QuadFacing(l, r, r + drop, l + drop, -normal - Vector3.UnitY);
            return;
        }
        Window(mesh, basePoint + new Vector3(0f, 1f, 0f), normal, along, 1.2f, 1.6f, lit: plan.Kind != BuildingKind.Block || (plan.Seed & 2) == 0, detail);
    }

    /// <summary>A window pane (lit-able panes in the window slot, the rest dark palette glass) with a sill under it.</summary>
    private static void Window(ModelMesh mesh, Vector3 bottomCenter, Vector3 normal, Vector3 along, float width, float height, bool lit, Detail detail)
    {
        if (lit)
        {
            // Each lit window its own lamp: some bright, some dim behind a curtain.
            mesh.Use(WindowSlot, Swatch.White);
            mesh.Tint = WindowTint(bottomCenter);
        }
        else
        {
            mesh.Use(0, Swatch.GlassDark);
        }
        Panel(mesh, bottomCenter + new Vector3(0f, height * 0.5f, 0f), normal, along, width, height, 0.02f);
        mesh.Tint = 1f;
        if (detail == Detail.Far)
        {
            return;
        }
        mesh.Use(0, Swatch.Frame);
        var s = bottomCenter + normal * 0.12f - Vector3.UnitY * 0.04f;
        var a = s - along * (width * 0.5f + 0.1f);
        var b = s + along * (width * 0.5f + 0.1f);
        mesh.QuadFacing(a, b, b - normal * 0.12f, a - normal * 0.12f, Vector3.UnitY);
        mesh.QuadFacing(a, b, b - Vector3.UnitY * 0.08f, a - Vector3.UnitY * 0.08f, normal);
    }

    /// <summary>A lit window's brightness, 0.55 to 1, fixed by where it is.</summary>
    private static float WindowTint(Vector3 at)
    {
        // Our own mix of the rounded coordinates: the same city on every run (HashCode is seeded per process).
        unchecked
        {
            uint h = (uint)(int)MathF.Round(at.X * 4f) * 73856093u ^ (uint)(int)MathF.Round(at.Y * 4f) * 19349663u ^ (uint)(int)MathF.Round(at.Z * 4f) * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return 0.55f + 0.45f * (h % 1000) / 999f;
        }
    }

    private static void Panel(ModelMesh mesh, Vector3 center, Vector3 normal, Vector3 along, float width, float height, float proud)
    {
        var c = center + normal * proud;
        var hx = along * (width * 0.5f);
        var hy = Vector3.UnitY * (height * 0.5f);
        mesh.QuadFacing(c - hx - hy, c + hx - hy, c + hx + hy, c - hx + hy, normal);
    }

    private static void FlatRoof(ModelMesh mesh, Random rng, Vector3 origin, float w, float d, float h, bool clutter, Detail detail)
    {
        mesh.Use(0, Swatch.RoofDark);
        // Only the top of the roof: its edges, 2 cm tall, stand hidden behind the parapets.
        var top = origin + new Vector3(0f, h + 0.02f, 0f);
        float rx = w * 0.5f - 0.2f, rz = d * 0.5f - 0.2f;
        mesh.QuadFacing(top + new Vector3(-rx, 0f, -rz), top + new Vector3(rx, 0f, -rz), top + new Vector3(rx, 0f, rz), top + new Vector3(-rx, 0f, rz), Vector3.UnitY);
        if (detail == Detail.Far)
        {
            return;
        }
        mesh.Use(0, Swatch.Frame);
        Parapets(mesh, origin, w, d, h);
        if (!clutter)
        {
            return;
        }
        int units = 1 + rng.Next(3);
        for (int i = 0; i < units; i++)
        {
            mesh.Use(0, i == 0 && rng.NextDouble() < 0.4 ? Swatch.Steel : Swatch.LightGrey);
            float x = (float)(rng.NextDouble() - 0.5) * (w - 3f);
            float z = (float)(rng.NextDouble() - 0.5) * (d - 3f);
            mesh.Box(origin + new Vector3(x, h + 0.6f, z), new Vector3(1.4f + (float)rng.NextDouble(), 1.2f, 1.2f), bottom: false);
        }
        if (rng.NextDouble() < 0.35)
        {
            mesh.Use(0, Swatch.Wood);
            var tank = origin + new Vector3(w * 0.25f, h, -d * 0.2f);
            mesh.Cylinder(tank + new Vector3(0f, 2.4f, 0f), Vector3.UnitY, 1.1f, 1.8f, 8);
            mesh.Cone(tank + new Vector3(0f, 3.3f, 0f), Vector3.UnitY, 1.2f, 0.7f, 8);
            mesh.Use(0, Swatch.Charcoal);
            foreach (var (x, z) in new[] { (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f) })
            {
                mesh.Box(tank + new Vector3(x, 0.75f, z), new Vector3(0.12f, 1.5f, 0.12f), bottom: false);
            }
        }
    }

    /// <summary>The low walls round a flat roof, 0.6 m tall and 0.3 m thick, flush with the walls below.</summary>
    private static void Parapets(ModelMesh mesh, Vector3 origin, float w, float d, float h)
    {
        foreach (var (c, s) in new[]
        {
            (new Vector3(0f, h + 0.3f, d * 0.5f - 0.15f), new Vector3(w + 0.1f, 0.6f, 0.3f)),
            (new Vector3(0f, h + 0.3f, -d * 0.5f + 0.15f), new Vector3(w + 0.1f, 0.6f, 0.3f)),
            (new Vector3(w * 0.5f - 0.15f, h + 0.3f, 0f), new Vector3(0.3f, 0.6f, d - 0.5f)),
            (new Vector3(-w * 0.5f + 0.15f, h + 0.3f, 0f), new Vector3(0.3f, 0.6f, d - 0.5f)),
        })
        {
            mesh.Box(origin + c, s, bottom: false);
        }
    }

    private static void PitchedRoof(ModelMesh mesh, Random rng, float w, float d, float h, Detail detail)
    {
        mesh.Use(0, rng.NextDouble() < 0.6 ? Swatch.RoofRed : Swatch.RoofDark);
        float over = 0.35f;
        float rise = MathF.Min(w, d) * 0.35f;
        // Ridge along the longer side.
        bool alongX = w >= d;
        float half = (alongX ? d : w) * 0.5f + over;
        float len = (alongX ? w : d) * 0.5f + over;
        Vector3 P(float a, float b, float y) => alongX ? new Vector3(a, y, b) : new Vector3(b, y, a);
        var r0 = P(-len, 0f, h + rise);
        var r1 = P(len, 0f, h + rise);
        var e0 = P(-len, -half, h - 0.2f);
        var e1 = P(len, -half, h - 0.2f);
        var f0 = P(-len, half, h - 0.2f);
        var f1 = P(len, half, h - 0.2f);
        var upSide = alongX ? new Vector3(0f, 1f, -1f) : new Vector3(-1f, 1f, 0f);
        var upOther = alongX ? new Vector3(0f, 1f, 1f) : new Vector3(1f, 1f, 0f);
        mesh.QuadFacing(e0, e1, r1, r0, upSide);
        mesh.QuadFacing(f0, f1, r1, r0, upOther);
        mesh.QuadFacing(e0, e1, r1, r0, -upSide);
        mesh.QuadFacing(f0, f1, r1, r0, -upOther);
        // Gable ends in the wall colour's frame swatch.
        mesh.Use(0, Swatch.Cream);
        var g = alongX ? Vector3.UnitX : Vector3.UnitZ;
        float gHalf = (alongX ? w : d) * 0.5f;
        float wallHalf = (alongX ? d : w) * 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            var c = g * (s * gHalf);
            var side = alongX ? Vector3.UnitZ : Vector3.UnitX;
            mesh.TriangleFacing(c + side * wallHalf + Vector3.UnitY * h, c - side * wallHalf + Vector3.UnitY * h, c + Vector3.UnitY * (h + rise * (wallHalf / half)), g * s);
        }
        if (detail == Detail.Far)
        {
            return;
        }
        mesh.Use(0, Swatch.Brick);
        var chimney = P(len * 0.4f, half * 0.35f, h + rise * 0.6f);
        mesh.Box(chimney, new Vector3(0.6f, 1.6f, 0.6f), bottom: false);
    }
}
