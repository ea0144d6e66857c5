/*
 * Holds the measurements of the car bodies as plain data, one builder method per shape, all
 * gathered into a dictionary when the class is first used. Callers look a shape up by name through
 * Get and share the same instance. Body keys read z, underside, top, half width, bevel; cabin keys
 * read z, roof height, half width at the waist, half width at the roof, and the kind of stretch up
 * to the next key. Both lists must run from tail to nose, because CarBodyMesh walks them in that
 * order.
 */
using System.Numerics;
using S = Streetline.Scenes.Content.Cars.CabinSegment;

namespace Streetline.Scenes.Content.Cars;

/// <summary>The body shapes, by name. Numbers are metres in the car's frame (nose at +z).</summary>
internal static class CarDesigns
{
    /// <summary>
    /// These names are both the dictionary keys and what CarCatalog passes to Get, so each shape's
    /// Key must be one of them.
    /// </summary>
    public const string Saloon = "saloon";
    public const string Hatchback = "hatchback";
    public const string Coupe = "coupe";
    public const string Muscle = "muscle";
    public const string Suv = "suv";
    public const string Roadster = "roadster";
    public const string Pickup = "pickup";
    public const string Van = "van";

    /// <summary>
    /// Built once from each shape's own Key. Two shapes with the same Key would make ToDictionary
    /// throw and leave the whole class unusable. Matching is ordinal, so "Saloon" does not find
    /// "saloon". A new shape can be found only after its method is added to this list.
    /// </summary>
    private static readonly Dictionary<string, CarShape> s_shapes = new[]
    {
        SaloonShape(), HatchbackShape(), CoupeShape(), MuscleShape(), SuvShape(), RoadsterShape(), PickupShape(), VanShape(),
    }.ToDictionary(s => s.Key, StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => s_shapes.Keys;

    /// <summary>
    /// An unknown name throws at once, so a misspelt shape in the catalogue shows up when the
    /// catalogue is built and not later as a missing car.
    /// </summary>
    public static CarShape Get(string name) =>
        s_shapes.TryGetValue(name, out var shape) ? shape : throw new ArgumentException($"No car shape '{name}'.", nameof(name));

    /// <summary>
    /// Sets no axles, wheel sizes or bumper colour, so it takes CarShape's defaults, and changing
    /// those changes this car. The roof height 0 in the first and last cabin keys marks the foot of
    /// the rear window and of the windscreen: CarBodyMesh lifts it to the body's top. The two keys
    /// at -0.05 and 0.05 make a 10 cm painted pillar between the side windows.
    /// </summary>
    private static CarShape SaloonShape() => new()
    {
        Key = Saloon,
        Body =
        [
            new(-2.30f, 0.36f, 0.86f, 0.84f, 0.08f),
            new(-2.20f, 0.28f, 0.97f, 0.88f, 0.10f),
            new(-1.50f, 0.26f, 0.99f, 0.89f, 0.12f),
            new(1.25f, 0.26f, 0.94f, 0.89f, 0.12f),
            new(2.10f, 0.28f, 0.83f, 0.87f, 0.10f),
            new(2.30f, 0.36f, 0.72f, 0.82f, 0.08f),
        ],
        Cabin =
        [
            new(-1.55f, 0f, 0.76f, 0.76f, S.ScreenPainted),
            new(-0.80f, 1.42f, 0.76f, 0.62f, S.Window),
            new(-0.05f, 1.44f, 0.76f, 0.62f, S.Pillar),
            new(0.05f, 1.44f, 0.76f, 0.62f, S.Window),
            new(0.50f, 1.43f, 0.76f, 0.62f, S.Screen),
            new(1.30f, 0f, 0.76f, 0.76f),
        ],
        Headlamp = new(0.6f, 0.6f, 0.34f, 0.11f),
        Taillamp = new(0.62f, 0.76f, 0.3f, 0.11f),
        FrontPlateY = 0.42f,
        RearPlateY = 0.55f,
        Seat = new(-0.38f, 0.5f, -0.2f),
        Extras = CarExtras.Mirrors,
    };

    /// <summary>
    /// The first cabin key is already 1.34 high, so the tail stands upright instead of sloping down
    /// to the body as the saloon's does. Dark bumpers cover the stretch between the outer two body
    /// keys at each end, here 8 cm at the rear and 20 cm at the front; a key added in between would
    /// shorten them.
    /// </summary>
    private static CarShape HatchbackShape() => new()
    {
        Key = Hatchback,
        FrontAxle = 1.2f,
        RearAxle = -1.25f,
        WheelRadius = 0.31f,
        WheelWidth = 0.22f,
        DarkBumpers = true,
        Body =
        [
            new(-1.90f, 0.36f, 0.92f, 0.80f, 0.08f),
            new(-1.82f, 0.28f, 0.98f, 0.84f, 0.10f),
            new(0.95f, 0.26f, 0.95f, 0.85f, 0.12f),
            new(1.75f, 0.28f, 0.82f, 0.83f, 0.10f),
            new(1.95f, 0.36f, 0.70f, 0.78f, 0.08f),
        ],
        Cabin =
        [
            new(-1.78f, 1.34f, 0.72f, 0.62f, S.ScreenPainted),
            new(-1.55f, 1.48f, 0.72f, 0.6f, S.Window),
            new(-0.25f, 1.50f, 0.72f, 0.6f, S.Pillar),
            new(-0.15f, 1.50f, 0.72f, 0.6f, S.Window),
            new(0.25f, 1.49f, 0.72f, 0.6f, S.Screen),
            new(1.00f, 0f, 0.72f, 0.72f),
        ],
        Headlamp = new(0.56f, 0.6f, 0.3f, 0.12f),
        Taillamp = new(0.6f, 0.82f, 0.2f, 0.16f),
        FrontPlateY = 0.44f,
        RearPlateY = 0.6f,
        Seat = new(-0.36f, 0.5f, -0.3f),
        Extras = CarExtras.Mirrors,
    };

    /// <summary>
    /// The body is widest near the axles, 0.94 at the rear and 0.93 at the front, and narrows to
    /// 0.90 between them. The low bonnet limits the wheels: an arch peaks at twice the wheel radius
    /// plus 0.05, which is 0.69 here under a top of 0.83 at the front axle, so a radius of 0.39
    /// would cut through it.
    /// </summary>
    private static CarShape CoupeShape() => new()
    {
        Key = Coupe,
        FrontAxle = 1.35f,
        RearAxle = -1.3f,
        WheelRadius = 0.32f,
        WheelWidth = 0.26f,
        Body =
        [
            new(-2.20f, 0.30f, 0.82f, 0.86f, 0.08f),
            new(-2.10f, 0.24f, 0.90f, 0.91f, 0.12f),
            new(-1.30f, 0.22f, 0.93f, 0.94f, 0.14f),
            new(0.40f, 0.22f, 0.85f, 0.90f, 0.14f),
            new(1.35f, 0.22f, 0.83f, 0.93f, 0.14f),
            new(2.05f, 0.24f, 0.62f, 0.88f, 0.10f),
            new(2.20f, 0.28f, 0.52f, 0.82f, 0.06f),
        ],
        Cabin =
        [
            new(-1.60f, 0f, 0.74f, 0.74f, S.ScreenPainted),
            new(-0.55f, 1.20f, 0.74f, 0.58f, S.Window),
            new(0.15f, 1.22f, 0.74f, 0.58f, S.Screen),
            new(1.05f, 0f, 0.74f, 0.74f),
        ],
        Headlamp = new(0.62f, 0.45f, 0.36f, 0.07f),
        Taillamp = new(0.64f, 0.74f, 0.36f, 0.08f),
        FrontPlateY = 0.34f,
        RearPlateY = 0.5f,
        // Low under the coupe's roof, so the driver is not shrunk much to fit.
        Seat = new(-0.38f, 0.32f, -0.25f),
        Extras = CarExtras.Mirrors | CarExtras.RearWing | CarExtras.TwinExhaust,
    };

    /// <summary>
    /// The top falls only 6 cm between z = -1.40 and 2.20, and the small bevels keep its edges
    /// sharp. With no pillar key, one side window runs from -0.95 to 0.00, where the windscreen
    /// begins.
    /// </summary>
    private static CarShape MuscleShape() => new()
    {
        Key = Muscle,
        FrontAxle = 1.45f,
        RearAxle = -1.4f,
        WheelRadius = 0.35f,
        WheelWidth = 0.28f,
        Body =
        [
            new(-2.40f, 0.34f, 0.90f, 0.90f, 0.06f),
            new(-2.30f, 0.28f, 1.00f, 0.95f, 0.08f),
            new(-1.40f, 0.27f, 1.02f, 0.96f, 0.10f),
            new(0.80f, 0.27f, 1.00f, 0.95f, 0.10f),
            new(2.20f, 0.28f, 0.96f, 0.93f, 0.08f),
            new(2.40f, 0.32f, 0.86f, 0.90f, 0.05f),
        ],
        Cabin =
        [
            new(-1.75f, 0f, 0.82f, 0.82f, S.ScreenPainted),
            new(-0.95f, 1.40f, 0.82f, 0.68f, S.Window),
            new(0.00f, 1.41f, 0.82f, 0.68f, S.Screen),
            new(0.85f, 0f, 0.82f, 0.82f),
        ],
        Headlamp = new(0.66f, 0.66f, 0.3f, 0.14f),
        Taillamp = new(0.6f, 0.84f, 0.46f, 0.1f),
        FrontPlateY = 0.46f,
        RearPlateY = 0.6f,
        Seat = new(-0.4f, 0.48f, -0.3f),
        Extras = CarExtras.Mirrors | CarExtras.HoodScoop | CarExtras.DuckTail | CarExtras.TwinExhaust,
    };

    /// <summary>
    /// The cabin reaches almost to the tail and starts at full height with a painted stretch, so
    /// the rear corners are solid for 25 cm before the first side window. The wheel arches peak at
    /// 0.81, well below the body's top of about 1.13 at the front axle.
    /// </summary>
    private static CarShape SuvShape() => new()
    {
        Key = Suv,
        FrontAxle = 1.4f,
        RearAxle = -1.35f,
        WheelRadius = 0.38f,
        WheelWidth = 0.28f,
        DarkBumpers = true,
        Body =
        [
            new(-2.25f, 0.50f, 1.10f, 0.90f, 0.06f),
            new(-2.15f, 0.45f, 1.16f, 0.94f, 0.08f),
            new(1.30f, 0.44f, 1.14f, 0.95f, 0.10f),
            new(2.05f, 0.46f, 1.08f, 0.93f, 0.08f),
            new(2.25f, 0.52f, 1.00f, 0.88f, 0.06f),
        ],
        Cabin =
        [
            new(-2.10f, 1.78f, 0.84f, 0.74f, S.Pillar),
            new(-1.85f, 1.80f, 0.84f, 0.74f, S.Window),
            new(-0.40f, 1.82f, 0.84f, 0.74f, S.Pillar),
            new(-0.30f, 1.82f, 0.84f, 0.74f, S.Window),
            new(0.55f, 1.80f, 0.84f, 0.74f, S.Screen),
            new(1.35f, 0f, 0.84f, 0.84f),
        ],
        Headlamp = new(0.66f, 0.88f, 0.34f, 0.12f),
        Taillamp = new(0.8f, 0.98f, 0.12f, 0.26f),
        FrontPlateY = 0.66f,
        RearPlateY = 0.72f,
        Seat = new(-0.4f, 0.8f, -0.1f),
        Extras = CarExtras.Mirrors | CarExtras.RoofRails | CarExtras.SpareWheel | CarExtras.BullBar,
    };

    /// <summary>
    /// Has a notch and no cabin keys, which is what makes CarBodyMesh add seats and a dashboard;
    /// even one cabin key would remove them. The notch runs from z = -0.95 to 0.35 with its floor
    /// at 0.36 and a half width of 0.62. The seat backs are centred 0.25 behind Seat's z, at -0.75,
    /// so moving the seat far back would push them into the rear wall.
    /// </summary>
    private static CarShape RoadsterShape() => new()
    {
        Key = Roadster,
        FrontAxle = 1.2f,
        RearAxle = -1.2f,
        WheelRadius = 0.31f,
        WheelWidth = 0.24f,
        Body =
        [
            new(-1.95f, 0.30f, 0.80f, 0.80f, 0.08f),
            new(-1.85f, 0.24f, 0.88f, 0.85f, 0.12f),
            new(-1.10f, 0.22f, 0.90f, 0.86f, 0.14f),
            new(0.90f, 0.22f, 0.86f, 0.86f, 0.14f),
            new(1.75f, 0.24f, 0.68f, 0.84f, 0.10f),
            new(1.95f, 0.28f, 0.56f, 0.78f, 0.06f),
        ],
        Notch = new Vector4(-0.95f, 0.35f, 0.36f, 0.62f),
        Headlamp = new(0.58f, 0.5f, 0.28f, 0.08f),
        Taillamp = new(0.6f, 0.72f, 0.26f, 0.1f),
        FrontPlateY = 0.38f,
        RearPlateY = 0.5f,
        Seat = new(-0.36f, 0.5f, -0.5f),
        Extras = CarExtras.Windscreen | CarExtras.RollHoops,
    };

    /// <summary>
    /// The notch is the load bed: 1.57 m long, with its floor at 0.74 under sides 1.12 high.
    /// Because there are cabin keys too, it gets no seats. It ends at z = -0.78, 6 cm behind the
    /// cabin's rear key at -0.72, and must stay behind it or the bed would open under the cabin.
    /// </summary>
    private static CarShape PickupShape() => new()
    {
        Key = Pickup,
        FrontAxle = 1.6f,
        RearAxle = -1.55f,
        WheelRadius = 0.38f,
        WheelWidth = 0.28f,
        DarkBumpers = true,
        Body =
        [
            new(-2.55f, 0.52f, 1.06f, 0.92f, 0.04f),
            new(-2.45f, 0.46f, 1.12f, 0.96f, 0.06f),
            new(1.40f, 0.45f, 1.12f, 0.96f, 0.08f),
            new(2.35f, 0.47f, 1.06f, 0.94f, 0.08f),
            new(2.55f, 0.52f, 0.98f, 0.88f, 0.06f),
        ],
        Notch = new Vector4(-2.35f, -0.78f, 0.74f, 0.82f),
        Cabin =
        [
            new(-0.72f, 1.78f, 0.86f, 0.76f, S.Window),
            new(0.00f, 1.80f, 0.86f, 0.76f, S.Pillar),
            new(0.08f, 1.80f, 0.86f, 0.76f, S.Window),
            new(0.75f, 1.78f, 0.86f, 0.76f, S.Screen),
            new(1.45f, 0f, 0.86f, 0.86f),
        ],
        Headlamp = new(0.68f, 0.86f, 0.3f, 0.14f),
        Taillamp = new(0.84f, 0.9f, 0.1f, 0.3f),
        FrontPlateY = 0.64f,
        RearPlateY = 0.68f,
        Seat = new(-0.4f, 0.8f, 0.25f),
        Extras = CarExtras.Mirrors,
    };

    /// <summary>
    /// A single Pillar stretch from z = -2.40 to 0.60 makes the 3 m of painted cargo side. Side
    /// glass starts only at 0.60, so the seat at z = 1.0 is beside a window. The windscreen drops
    /// from 2.18 to the body's top, about 1.07, within 0.70 m, which gives the steep front.
    /// </summary>
    private static CarShape VanShape() => new()
    {
        Key = Van,
        FrontAxle = 1.75f,
        RearAxle = -1.6f,
        WheelRadius = 0.36f,
        WheelWidth = 0.26f,
        DarkBumpers = true,
        Body =
        [
            new(-2.50f, 0.48f, 1.05f, 0.94f, 0.04f),
            new(-2.42f, 0.42f, 1.10f, 0.98f, 0.06f),
            new(1.80f, 0.42f, 1.10f, 0.98f, 0.08f),
            new(2.35f, 0.44f, 1.02f, 0.95f, 0.10f),
            new(2.50f, 0.48f, 0.92f, 0.90f, 0.08f),
        ],
        Cabin =
        [
            new(-2.40f, 2.20f, 0.88f, 0.84f, S.Pillar),
            new(0.60f, 2.22f, 0.88f, 0.84f, S.Window),
            new(1.30f, 2.18f, 0.88f, 0.84f, S.Screen),
            new(2.00f, 0f, 0.88f, 0.88f),
        ],
        Headlamp = new(0.66f, 0.8f, 0.3f, 0.14f),
        Taillamp = new(0.84f, 0.9f, 0.1f, 0.3f),
        FrontPlateY = 0.6f,
        RearPlateY = 0.66f,
        Seat = new(-0.42f, 0.8f, 1.0f),
        Extras = CarExtras.Mirrors,
    };
}
