using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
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

    /// <summary>The garage model's measurements, metres: its hall, and the door in its front face.</summary>
    public const float GarageDepth = 12f, GarageWidth = 14f, GarageHeight = 6.5f, DoorWidth = 6f, DoorHeight = 4f;

    /// <summary>The painted bays' measurements.</summary>
    private const float BayWidth = 2.6f, BayDepth = 5.2f;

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
        BuildLot(scene, library, park.Transform, area);
        BuildGarage(scene, library, park.Transform, area);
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

    private static void BuildLot(Scene scene, ModelLibrary library, Transform parent, CityArea area)
    {
        var mesh = new MeshBuilder { TextureScale = 4f };
        mesh.AddQuad(
            new Vector3(area.MinX, SurfaceY, area.MaxZ), new Vector3(area.MaxX, SurfaceY, area.MaxZ),
            new Vector3(area.MaxX, SurfaceY, area.MinZ), new Vector3(area.MinX, SurfaceY, area.MinZ), Vector3.UnitY);
        var lot = scene.CreateObject("Lot", parent);
        lot.IsStatic = true;
        lot.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh("Car Park Lot");
        lot.AddComponent<MeshRenderer>().SharedMaterial = new Material("Car Park Asphalt") { Color = Palette.ColorOf(Swatch.Asphalt), Smoothness = 0.1f };
        // Level with the streets' colliders, so a car rolls from the road onto the lot without a step.
        var slab = lot.AddComponent<BoxCollider>();
        slab.Center = new Vector3(area.Centre.X, -0.5f, area.Centre.Z);
        slab.Size = new Vector3(area.SizeX, 1f, area.SizeZ);
        slab.Material = new PhysicsMaterial(0.8f, 0f);

        // Two rows of bays, each opening onto the aisle between them.
        var bays = Bays(area).ToList();
        int perRow = bays.Count / 2;
        float x = (bays[0].Centre.X + bays[^1].Centre.X) * 0.5f;
        foreach (var (z, yaw) in new[] { (bays[0].Centre.Z, 0f), (bays[1].Centre.Z, 180f) })
        {
            var row = library.Props.CarParkMarkings(scene, perRow, parent);
            row.Transform.SetPositionAndRotation(new Vector3(x, SurfaceY, z), Rotations.Euler(0f, yaw, 0f));
        }
    }

    private static void BuildGarage(Scene scene, ModelLibrary library, Transform parent, CityArea area)
    {
        // The model's door is in its -z face; turned so that face looks east, onto the aisle and the street.
        var garage = library.Props.Garage(scene, parent);
        var centre = new Vector3(area.MinX + GarageDepth * 0.5f, SurfaceY, area.Centre.Z);
        garage.Transform.SetPositionAndRotation(centre, Rotations.Euler(0f, -90f, 0f));
        // Walls, roof and the shut door as boxes in the model's frame.
        float side = (GarageWidth - DoorWidth) * 0.5f, front = -GarageDepth * 0.5f + 0.15f;
        (Vector3 Centre, Vector3 Size)[] boxes =
        [
            (new Vector3(0f, GarageHeight * 0.5f, GarageDepth * 0.5f - 0.15f), new Vector3(GarageWidth, GarageHeight, 0.3f)),
            (new Vector3(-GarageWidth * 0.5f + 0.15f, GarageHeight * 0.5f, 0f), new Vector3(0.3f, GarageHeight, GarageDepth)),
            (new Vector3(GarageWidth * 0.5f - 0.15f, GarageHeight * 0.5f, 0f), new Vector3(0.3f, GarageHeight, GarageDepth)),
            (new Vector3(-(DoorWidth + side) * 0.5f, GarageHeight * 0.5f, front), new Vector3(side, GarageHeight, 0.3f)),
            (new Vector3((DoorWidth + side) * 0.5f, GarageHeight * 0.5f, front), new Vector3(side, GarageHeight, 0.3f)),
            (new Vector3(0f, (GarageHeight + DoorHeight) * 0.5f, front), new Vector3(DoorWidth, GarageHeight - DoorHeight, 0.3f)),
            (new Vector3(0f, DoorHeight * 0.5f, front + 0.05f), new Vector3(DoorWidth, DoorHeight, 0.1f)),
            (new Vector3(0f, GarageHeight + 0.15f, 0f), new Vector3(GarageWidth, 0.3f, GarageDepth)),
        ];
        foreach (var (c, size) in boxes)
        {
            var box = garage.AddComponent<BoxCollider>();
            box.Center = c;
            box.Size = size;
        }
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
