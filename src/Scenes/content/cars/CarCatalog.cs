using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// The car models of the game as data: the player cars in garage order (<see cref="CarModelInfo.CarID"/> equals the
/// list index, cheapest first so a first start can buy car 0 with the welcome coins), the race opponents and the
/// city traffic, each with its handling beside it. Names are our own.
/// </summary>
/// <remarks>
/// Player and opponent handling: top speed km/h (the gearing is laid out for it), mass kg, peak torque N·m at the
/// peak rpm, the rev limiter rpm, drag N per (m/s)², tyre grip, brake deceleration m/s², centre of mass height m
/// and the front axle's share of the weight. The cheap cars are slow off the line and grip least; the dear ones
/// launch hard, turn in sharper and stop shorter. Traffic keeps the stock engine and gearbox on its own body.
/// </remarks>
public static class CarCatalog
{
    public static IReadOnlyList<CarModelInfo> Players { get; } =
    [
        new(0, "PEBBLO", 1000, false, 0, new Color(0.95f, 0.52f, 0.1f))
        {
            Shape = CarDesigns.Hatchback,
            HandlingData = Street(CarDesigns.Hatchback, 165f, 1050f, torque: 270f, peakRpm: 4400f, maxRpm: 7000f, drag: 0.36f, grip: 1.02f, brakes: 16f, comHeight: 0.45f, frontWeight: 0.52f),
        },
        new(1, "AVERIN", 3500, false, 1, new Color(0.12f, 0.3f, 0.72f))
        {
            Shape = CarDesigns.Saloon,
            HandlingData = Street(CarDesigns.Saloon, 190f, 1350f, torque: 400f, peakRpm: 4400f, maxRpm: 6800f, drag: 0.38f, grip: 1.03f, brakes: 16f, comHeight: 0.46f, frontWeight: 0.55f),
        },
        new(2, "DUNEBACK", 6000, false, 6, new Color(0.72f, 0.1f, 0.08f))
        {
            Shape = CarDesigns.Pickup,
            HandlingData = Street(CarDesigns.Pickup, 175f, 1900f, torque: 700f, peakRpm: 3800f, maxRpm: 6000f, drag: 0.5f, grip: 1.03f, brakes: 16f, comHeight: 0.5f, frontWeight: 0.55f),
        },
        new(3, "TALLRIG", 9000, false, 7, new Color(0.14f, 0.42f, 0.26f))
        {
            Shape = CarDesigns.Suv,
            HandlingData = Street(CarDesigns.Suv, 185f, 2000f, torque: 780f, peakRpm: 4000f, maxRpm: 6200f, drag: 0.5f, grip: 1.03f, brakes: 16f, comHeight: 0.52f, frontWeight: 0.53f),
        },
        new(4, "BRAKKER", 14000, false, 2, new Color(0.96f, 0.74f, 0.08f))
        {
            Shape = CarDesigns.Muscle,
            HandlingData = Street(CarDesigns.Muscle, 250f, 1600f, torque: 680f, peakRpm: 4200f, maxRpm: 6800f, drag: 0.42f, grip: 1.08f, brakes: 16f, comHeight: 0.45f, frontWeight: 0.54f),
        },
        new(5, "SOLVANE", 20000, false, 3, new Color(0.92f, 0.92f, 0.94f))
        {
            Shape = CarDesigns.Coupe,
            HandlingData = Street(CarDesigns.Coupe, 270f, 1300f, torque: 535f, peakRpm: 5200f, maxRpm: 7600f, drag: 0.33f, grip: 1.14f, brakes: 16f, comHeight: 0.42f, frontWeight: 0.5f),
        },
        new(6, "SKYLET", 28000, true, 5, new Color(0.8f, 0.05f, 0.1f))
        {
            Shape = CarDesigns.Roadster,
            HandlingData = Street(CarDesigns.Roadster, 260f, 1100f, torque: 520f, peakRpm: 5500f, maxRpm: 7800f, drag: 0.36f, grip: 1.18f, brakes: 16f, comHeight: 0.4f, frontWeight: 0.47f),
        },
    ];

    public static IReadOnlyList<CarModelInfo> Opponents { get; } =
    [
        Other("RIVAL GT", CarDesigns.Coupe, new Color(0.08f, 0.08f, 0.09f), 4, CarRole.Opponent,
            Street(CarDesigns.Coupe, 265f, 1300f, torque: 460f, peakRpm: 5200f, maxRpm: 7600f, drag: 0.33f, grip: 1.14f, brakes: 16f, comHeight: 0.42f, frontWeight: 0.5f)),
        Other("RIVAL V8", CarDesigns.Muscle, new Color(0.42f, 0.12f, 0.55f), 2, CarRole.Opponent,
            Street(CarDesigns.Muscle, 245f, 1600f, torque: 555f, peakRpm: 4200f, maxRpm: 6800f, drag: 0.42f, grip: 1.08f, brakes: 16f, comHeight: 0.45f, frontWeight: 0.54f)),
        Other("RIVAL S", CarDesigns.Saloon, new Color(0.72f, 0.74f, 0.78f), 1, CarRole.Opponent,
            Street(CarDesigns.Saloon, 220f, 1400f, torque: 425f, peakRpm: 4600f, maxRpm: 7000f, drag: 0.38f, grip: 1.05f, brakes: 16f, comHeight: 0.46f, frontWeight: 0.55f)),
        Other("RIVAL H", CarDesigns.Hatchback, new Color(0.2f, 0.62f, 0.3f), 5, CarRole.Opponent,
            Street(CarDesigns.Hatchback, 210f, 1150f, torque: 340f, peakRpm: 4800f, maxRpm: 7200f, drag: 0.36f, grip: 1.05f, brakes: 16f, comHeight: 0.45f, frontWeight: 0.52f)),
    ];

    public static IReadOnlyList<CarModelInfo> Traffic { get; } =
    [
        Other("SALOON", CarDesigns.Saloon, new Color(0.6f, 0.62f, 0.66f), 0, CarRole.Traffic, Saloon()),
        Other("HATCH", CarDesigns.Hatchback, new Color(0.2f, 0.45f, 0.7f), 0, CarRole.Traffic,
            Town(CarDesigns.Hatchback, 1100f, drag: 0.36f, grip: 1.0f, brakes: 14f, comHeight: 0.45f, frontWeight: 0.52f)),
        Other("VAN", CarDesigns.Van, new Color(0.93f, 0.93f, 0.9f), 0, CarRole.Traffic,
            Town(CarDesigns.Van, 2200f, drag: 0.6f, grip: 0.95f, brakes: 13f, comHeight: 0.52f, frontWeight: 0.55f)),
        Other("ESTATE", CarDesigns.Suv, new Color(0.3f, 0.3f, 0.34f), 0, CarRole.Traffic,
            Town(CarDesigns.Suv, 1900f, drag: 0.5f, grip: 0.98f, brakes: 14f, comHeight: 0.52f, frontWeight: 0.53f)),
        Other("PICKUP", CarDesigns.Pickup, new Color(0.55f, 0.35f, 0.2f), 0, CarRole.Traffic,
            Town(CarDesigns.Pickup, 1900f, drag: 0.5f, grip: 0.98f, brakes: 14f, comHeight: 0.5f, frontWeight: 0.55f)),
        Other("TAXI", CarDesigns.Saloon, new Color(0.98f, 0.78f, 0.08f), 0, CarRole.Traffic, Saloon()) with { HasLivery = true },
        Other("POLICE", CarDesigns.Saloon, new Color(0.95f, 0.95f, 0.96f), 7, CarRole.Traffic,
            Town(CarDesigns.Saloon, 1450f, drag: 0.38f, grip: 1.05f, brakes: 16f, comHeight: 0.46f, frontWeight: 0.55f)) with { HasLivery = true, IsPolice = true },
    ];

    /// <summary>The traffic model of the police car.</summary>
    public static CarModelInfo Police => Traffic.First(t => t.IsPolice);

    /// <summary>Names of the body shapes every model uses.</summary>
    public static IReadOnlyCollection<string> Shapes => CarDesigns.Names;

    private static CarModelInfo Other(string name, string shape, Color color, int tire, CarRole role, CarHandling handling) =>
        new(-1, name, 0, false, tire, color) { Role = role, Shape = shape, HandlingData = handling };

    private static CarHandling Saloon() =>
        Town(CarDesigns.Saloon, 1300f, drag: 0.38f, grip: 1.0f, brakes: 14f, comHeight: 0.46f, frontWeight: 0.55f);

    /// <summary>
    /// A traffic car: its own mass, body, brakes, tyres and air on the stock engine and gearbox, which the traffic's
    /// pedal work in town is tuned for; its top speed is what that gives this body.
    /// </summary>
    private static CarHandling Town(string shape, float massKg, float drag, float grip, float brakes, float comHeight, float frontWeight)
    {
        var stock = Platform.Vehicles.VehicleSettings.Default;
        var design = CarDesigns.Get(shape);
        var town = new CarHandling
        {
            TopSpeedKmh = 1f,
            MassKg = massKg,
            CentreOfMassHeight = comHeight,
            FrontWeightShare = frontWeight,
            Settings = stock with
            {
                Brakes = stock.Brakes with { Deceleration = brakes },
                Tyres = stock.Tyres with { Grip = grip },
                Aero = stock.Aero with { Drag = drag },
            },
        };
        return town with { TopSpeedKmh = CarStats.Of(town, design.WheelRadius, design.FrontAxle - design.RearAxle).TopSpeedKmh };
    }

    private static CarHandling Street(string shape, float topSpeedKmh, float massKg, float torque, float peakRpm, float maxRpm,
        float drag, float grip, float brakes, float comHeight, float frontWeight) =>
        CarHandling.Street(topSpeedKmh, CarDesigns.Get(shape).WheelRadius, massKg, torque, peakRpm, maxRpm, drag, grip, brakes, comHeight, frontWeight);
}
