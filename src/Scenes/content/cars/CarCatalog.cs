using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// The car models of the game as data: the player cars in garage order (<see cref="CarModelInfo.CarID"/> equals the
/// list index, cheapest first so a first start can buy car 0 with the welcome coins), the race opponents and the
/// city traffic. Names are our own.
/// </summary>
public static class CarCatalog
{
    public static IReadOnlyList<CarModelInfo> Players { get; } =
    [
        new(0, "PEBBLO", 1000, 0.35f, 0.4f, 0.6f, 0.5f, false, 0, new Color(0.95f, 0.52f, 0.1f)) { Shape = CarDesigns.Hatchback, TopSpeedKmh = 165f, MassKg = 1050f },
        new(1, "AVERIN", 3500, 0.5f, 0.45f, 0.55f, 0.55f, false, 1, new Color(0.12f, 0.3f, 0.72f)) { Shape = CarDesigns.Saloon, TopSpeedKmh = 190f, MassKg = 1350f },
        new(2, "DUNEBACK", 6000, 0.45f, 0.5f, 0.4f, 0.45f, false, 6, new Color(0.72f, 0.1f, 0.08f)) { Shape = CarDesigns.Pickup, TopSpeedKmh = 175f, MassKg = 1900f },
        new(3, "TALLRIG", 9000, 0.5f, 0.55f, 0.45f, 0.6f, false, 7, new Color(0.14f, 0.42f, 0.26f)) { Shape = CarDesigns.Suv, TopSpeedKmh = 185f, MassKg = 2000f },
        new(4, "BRAKKER", 14000, 0.8f, 0.85f, 0.5f, 0.55f, false, 2, new Color(0.96f, 0.74f, 0.08f)) { Shape = CarDesigns.Muscle, TopSpeedKmh = 250f, MassKg = 1600f },
        new(5, "SOLVANE", 20000, 0.9f, 0.8f, 0.85f, 0.8f, false, 3, new Color(0.92f, 0.92f, 0.94f)) { Shape = CarDesigns.Coupe, TopSpeedKmh = 270f, MassKg = 1300f },
        new(6, "SKYLET", 28000, 0.85f, 0.85f, 0.95f, 0.85f, true, 5, new Color(0.8f, 0.05f, 0.1f)) { Shape = CarDesigns.Roadster, TopSpeedKmh = 260f, MassKg = 1100f },
    ];

    public static IReadOnlyList<CarModelInfo> Opponents { get; } =
    [
        Other("RIVAL GT", CarDesigns.Coupe, new Color(0.08f, 0.08f, 0.09f), 4, CarRole.Opponent) with { TopSpeedKmh = 265f },
        Other("RIVAL V8", CarDesigns.Muscle, new Color(0.42f, 0.12f, 0.55f), 2, CarRole.Opponent) with { TopSpeedKmh = 245f },
        Other("RIVAL S", CarDesigns.Saloon, new Color(0.72f, 0.74f, 0.78f), 1, CarRole.Opponent) with { TopSpeedKmh = 220f },
        Other("RIVAL H", CarDesigns.Hatchback, new Color(0.2f, 0.62f, 0.3f), 5, CarRole.Opponent) with { TopSpeedKmh = 210f },
    ];

    public static IReadOnlyList<CarModelInfo> Traffic { get; } =
    [
        Other("SALOON", CarDesigns.Saloon, new Color(0.6f, 0.62f, 0.66f), 0, CarRole.Traffic),
        Other("HATCH", CarDesigns.Hatchback, new Color(0.2f, 0.45f, 0.7f), 0, CarRole.Traffic),
        Other("VAN", CarDesigns.Van, new Color(0.93f, 0.93f, 0.9f), 0, CarRole.Traffic) with { MassKg = 2200f, TopSpeedKmh = 150f },
        Other("ESTATE", CarDesigns.Suv, new Color(0.3f, 0.3f, 0.34f), 0, CarRole.Traffic) with { MassKg = 1900f },
        Other("PICKUP", CarDesigns.Pickup, new Color(0.55f, 0.35f, 0.2f), 0, CarRole.Traffic) with { MassKg = 1900f },
        Other("TAXI", CarDesigns.Saloon, new Color(0.98f, 0.78f, 0.08f), 0, CarRole.Traffic) with { HasLivery = true },
        Other("POLICE", CarDesigns.Saloon, new Color(0.95f, 0.95f, 0.96f), 7, CarRole.Traffic) with { HasLivery = true, IsPolice = true, TopSpeedKmh = 230f },
    ];

    /// <summary>The traffic model of the police car.</summary>
    public static CarModelInfo Police => Traffic.First(t => t.IsPolice);

    /// <summary>Names of the body shapes every model uses.</summary>
    public static IReadOnlyCollection<string> Shapes => CarDesigns.Names;

    private static CarModelInfo Other(string name, string shape, Color color, int tire, CarRole role) =>
        new(-1, name, 0, 0.5f, 0.5f, 0.5f, 0.5f, false, tire, color) { Role = role, Shape = shape };
}
