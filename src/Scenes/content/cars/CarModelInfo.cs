using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// What the garage and the vehicle package read about a car model. How it drives is <see cref="HandlingData"/>; the
/// garage's figures and bars (<see cref="Stats"/>) are worked out from it. For traffic and opponents
/// <see cref="CarID"/> is -1 and <see cref="Price"/> 0.
/// </summary>
/// <param name="CarID">Index in the player car list (-1 for other roles).</param>
/// <param name="DisplayName">Model name shown in the garage.</param>
/// <param name="Price">Price in coins.</param>
/// <param name="IsCabrio">Open car: the driver shows while driving.</param>
/// <param name="DefaultTire">Wheel id (catalogue index) a new car comes with.</param>
/// <param name="DefaultColor">Body colour of a new car.</param>
public sealed record CarModelInfo(
    int CarID,
    string DisplayName,
    int Price,
    bool IsCabrio,
    int DefaultTire,
    Color DefaultColor)
{
    public CarRole Role { get; init; } = CarRole.Player;

    /// <summary>Name of the body shape (shared meshes): "saloon", "van", ...</summary>
    public string Shape { get; init; } = "";

    /// <summary>How the car drives: mass, centre of mass, engine, gearing, brakes, tyres, air.</summary>
    public CarHandling HandlingData { get; init; } = CarHandling.Street(180f, 0.33f, 1300f, 300f, 4400f, 6800f, 0.42f, 1.02f, 12f, 0.52f, 0.55f);

    /// <summary>The top speed the catalogue gives, km/h (the car's gearing is laid out for it).</summary>
    public float TopSpeedKmh => HandlingData.TopSpeedKmh;

    /// <summary>Mass, kilograms.</summary>
    public float MassKg => HandlingData.MassKg;

    /// <summary>The garage's figures and bars, worked out from <see cref="HandlingData"/> on this model's wheels.</summary>
    public CarStats Stats
    {
        get
        {
            var shape = CarDesigns.Get(Shape);
            return CarStats.Of(HandlingData, shape.WheelRadius, shape.FrontAxle - shape.RearAxle);
        }
    }

    /// <summary>Top-speed bar, 0 to 1.</summary>
    public float Speed => Stats.Speed;

    /// <summary>Acceleration bar, 0 to 1.</summary>
    public float Acceleration => Stats.Acceleration;

    /// <summary>Handling bar, 0 to 1.</summary>
    public float Handling => Stats.Handling;

    /// <summary>Braking bar, 0 to 1.</summary>
    public float Braking => Stats.Braking;

    /// <summary>A police car (traffic with a light bar).</summary>
    public bool IsPolice { get; init; }

    /// <summary>Painted in a fixed livery (taxi, police): not for random repaints.</summary>
    public bool HasLivery { get; init; }
}
