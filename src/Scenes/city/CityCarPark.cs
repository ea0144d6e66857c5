using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.City;

/// <summary>
/// The car park by the garage: a lot of marked bays beside a plain street (one without barriers, so cars can turn
/// in), west of it in the block east of the player's spawn, with a few parked cars and, at its back, the garage with
/// its door facing the street. An aisle runs from the street to the door; the garage entry stands in front of the door.
/// </summary>
public static class CityCarPark
{
    /// <summary>Depth of the lot from the pavement's edge, metres (garage included).</summary>
    public const float Depth = 36f;

    /// <summary>Length of the lot along the street.</summary>
    public const float Length = 48f;

    public const float GarageDepth = 12f;
    public const float GarageWidth = 16f;
    public const float GarageHeight = 6f;
    public const float DoorWidth = 6f;
    public const float DoorHeight = 4.2f;

    private const float BayWidth = 2.7f;
    private const float BayDepth = 5.2f;
    private const float LineWidth = 0.12f;
    private const float SurfaceY = 0.02f;

    /// <summary>The north-south street the lot opens onto: the first plain one east of the middle.</summary>
    public static int Street
    {
        get
        {
            int c = CityLayout.Lines / 2;
            for (int i = c + 1; i < CityLayout.Lines - 1; i++)
            {
                if (!CityLayout.IsAvenue(i))
                {
                    return i;
                }
            }
            return Math.Min(c + 1, CityLayout.Lines - 1);
        }
    }

    /// <summary>The lot and the garage on the ground; buildings of the block keep out of it.</summary>
    public static CityArea Area
    {
        get
        {
            int c = CityLayout.Lines / 2;
            float near = CityLayout.Line(Street) - CityLayout.RoadHalfWidth;
            float zc = (CityLayout.Line(c - 1) + CityLayout.Line(c)) * 0.5f + CityLayout.Spacing * 0.2f;
            return new CityArea(near - Depth, zc - Length * 0.5f, near, zc + Length * 0.5f);
        }
    }

    /// <summary>Where the garage entry stands: on the aisle, a car's length in front of the door, facing the door.</summary>
    public static Vector3 EntryPosition
    {
        get
        {
            var area = Area;
            return new Vector3(area.MinX + GarageDepth + 4f, 0f, area.Centre.Z);
        }
    }

    /// <summary>Heading of the garage entry, degrees of yaw: west, towards the door.</summary>
    public const float EntryYaw = -90f;

    /// <summary>Builds the lot, its bays and parked cars and the garage under <paramref name="parent"/>; returns the car park's object.</summary>
    public static SceneObject Build(Scene scene, ModelLibrary library, Transform parent)
    {
        var area = Area;
        var park = scene.CreateObject("Car Park", parent);
        park.IsStatic = true;
        BuildLot(scene, park.Transform, area);
        BuildGarage(scene, park.Transform, area);
        ParkCars(scene, library, park.Transform, area);
        return park;
    }

    /// <summary>The bays: two rows facing each other across the aisle, along the lot's north and south edges, clear of the garage.</summary>
    private static IEnumerable<(Vector3 Centre, float Yaw)> Bays(CityArea area)
    {
        float start = area.MinX + GarageDepth + 1f;
        int count = (int)((area.MaxX - 2f - start) / BayWidth);
        for (int k = 0; k < count; k++)
        {
            float x = start + (k + 0.5f) * BayWidth;
            yield return (new Vector3(x, 0f, area.MaxZ - BayDepth * 0.5f - 0.5f), 0f);
            yield return (new Vector3(x, 0f, area.MinZ + BayDepth * 0.5f + 0.5f), 180f);
        }
    }

    private static void BuildLot(Scene scene, Transform parent, CityArea area)
    {
        var mesh = new MeshBuilder { TextureScale = 4f };
        mesh.AddQuad(
            new Vector3(area.MinX, SurfaceY, area.MaxZ), new Vector3(area.MaxX, SurfaceY, area.MaxZ),
            new Vector3(area.MaxX, SurfaceY, area.MinZ), new Vector3(area.MinX, SurfaceY, area.MinZ), Vector3.UnitY);
        mesh.SubMesh = 1;
        const float y = SurfaceY + 0.01f;
        void Strip(Vector3 a, Vector3 b)
        {
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a)) * (LineWidth * 0.5f);
            mesh.AddQuad(a - across with { Y = y }, b - across with { Y = y }, b + across with { Y = y }, a + across with { Y = y }, Vector3.UnitY);
        }
        foreach (var (centre, yaw) in Bays(area))
        {
            // The bay's two side lines; the line at its back closes the row.
            float outward = yaw == 0f ? 1f : -1f;
            var back = centre.Z + outward * BayDepth * 0.5f;
            var front = centre.Z - outward * BayDepth * 0.5f;
            foreach (float side in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            {
                float x = centre.X + side * BayWidth;
                Strip(new Vector3(x, y, front), new Vector3(x, y, back));
            }
        }
        var first = Bays(area).First().Centre;
        var last = Bays(area).Last().Centre;
        foreach (float z in (ReadOnlySpan<float>)[area.MaxZ - 0.5f, area.MinZ + 0.5f])
        {
            Strip(new Vector3(first.X - BayWidth * 0.5f, y, z), new Vector3(last.X + BayWidth * 0.5f, y, z));
        }
        var lot = scene.CreateObject("Lot", parent);
        lot.IsStatic = true;
        lot.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh("Car Park Lot");
        lot.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material("Car Park Asphalt") { Color = Palette.ColorOf(Swatch.Asphalt), Smoothness = 0.1f },
            new Material("Bay Lines") { Color = Palette.ColorOf(Swatch.MarkingWhite), Smoothness = 0.2f },
        ];
        // Level with the streets' colliders, so a car rolls from the road onto the lot without a step.
        var slab = lot.AddComponent<BoxCollider>();
        slab.Center = new Vector3(area.Centre.X, -0.5f, area.Centre.Z);
        slab.Size = new Vector3(area.SizeX, 1f, area.SizeZ);
        slab.Material = new PhysicsMaterial(0.8f, 0f);
    }

    private static void BuildGarage(Scene scene, Transform parent, CityArea area)
    {
        var garage = scene.CreateObject("Garage", parent);
        garage.IsStatic = true;
        // Built about the door's foot, the walls running back along +x from it; turned round so the door faces the street (+x).
        var door = new Vector3(area.MinX + GarageDepth, SurfaceY, area.Centre.Z);
        garage.Transform.SetPositionAndRotation(door, Rotations.Euler(0f, 180f, 0f));
        const float wall = 0.4f;
        float side = (GarageWidth - DoorWidth) * 0.5f;
        var walls = new MeshBuilder { TextureScale = 2f };
        var pieces = new List<(Vector3 Centre, Vector3 Size)>
        {
            (new Vector3(GarageDepth - wall * 0.5f, GarageHeight * 0.5f, 0f), new Vector3(wall, GarageHeight, GarageWidth)),
            (new Vector3(GarageDepth * 0.5f, GarageHeight * 0.5f, GarageWidth * 0.5f - wall * 0.5f), new Vector3(GarageDepth, GarageHeight, wall)),
            (new Vector3(GarageDepth * 0.5f, GarageHeight * 0.5f, -GarageWidth * 0.5f + wall * 0.5f), new Vector3(GarageDepth, GarageHeight, wall)),
            (new Vector3(wall * 0.5f, GarageHeight * 0.5f, DoorWidth * 0.5f + side * 0.5f), new Vector3(wall, GarageHeight, side)),
            (new Vector3(wall * 0.5f, GarageHeight * 0.5f, -DoorWidth * 0.5f - side * 0.5f), new Vector3(wall, GarageHeight, side)),
            (new Vector3(wall * 0.5f, (GarageHeight + DoorHeight) * 0.5f, 0f), new Vector3(wall, GarageHeight - DoorHeight, DoorWidth)),
        };
        foreach (var (centre, size) in pieces)
        {
            walls.AddBox(centre, size);
            var box = garage.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
        }
        walls.SubMesh = 1;
        walls.AddBox(new Vector3(GarageDepth * 0.5f, GarageHeight + 0.15f, 0f), new Vector3(GarageDepth + 0.6f, 0.3f, GarageWidth + 0.6f));
        // The roller door, shut, set into the opening; a sign board over it.
        walls.SubMesh = 2;
        walls.AddBox(new Vector3(wall * 0.6f, DoorHeight * 0.5f, 0f), new Vector3(0.1f, DoorHeight, DoorWidth));
        var shut = garage.AddComponent<BoxCollider>();
        shut.Center = new Vector3(wall * 0.6f, DoorHeight * 0.5f, 0f);
        shut.Size = new Vector3(0.1f, DoorHeight, DoorWidth);
        walls.SubMesh = 3;
        walls.AddBox(new Vector3(-0.1f, DoorHeight + 0.9f, 0f), new Vector3(0.12f, 1.1f, DoorWidth + 1f));
        garage.AddComponent<MeshFilter>().SharedMesh = walls.ToMesh("Garage");
        garage.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material("Garage Walls") { Color = Palette.ColorOf(Swatch.Brick), Smoothness = 0.1f },
            new Material("Garage Roof") { Color = Palette.ColorOf(Swatch.RoofDark), Smoothness = 0.1f },
            new Material("Garage Door") { Color = Palette.ColorOf(Swatch.Steel), Smoothness = 0.4f },
            new Material("Garage Sign") { Color = Palette.ColorOf(Swatch.SignBlue), EmissionColor = Palette.ColorOf(Swatch.SignBlue) * 0.4f },
        ];
    }

    private static void ParkCars(Scene scene, ModelLibrary library, Transform parent, CityArea area)
    {
        var cars = scene.CreateObject("Parked Cars", parent);
        cars.IsStatic = true;
        var rng = new Random(11);
        int k = 0;
        foreach (var (centre, yaw) in Bays(area))
        {
            // Every other bay or so, so the rows read as a car park and leave room to park.
            if (rng.NextDouble() < 0.55)
            {
                continue;
            }
            var info = CarCatalog.Traffic[k++ % CarCatalog.Traffic.Count];
            if (info.IsPolice)
            {
                info = CarCatalog.Traffic[0];
            }
            var car = library.CreateCar(scene, info, cars.Transform);
            car.Name = $"Parked {info.DisplayName} {k}";
            car.IsStatic = true;
            // Parked nose in: facing out of the lot towards the row's edge.
            car.Transform.SetPositionAndRotation(centre with { Y = SurfaceY }, Rotations.Euler(0f, yaw, 0f));
            var parts = car.GetComponent<CarParts>()!;
            var box = car.AddComponent<BoxCollider>();
            box.Center = parts.BodyBounds.Center;
            box.Size = parts.BodyBounds.Size;
        }
    }
}
