using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// What the garage and the vehicle package read about a car model. Stats run 0 to 1 (the garage's bars);
/// <see cref="TopSpeedKmh"/>, <see cref="MassKg"/> and the wheel numbers are suggestions for the vehicle tuning.
/// For traffic and opponents <see cref="CarID"/> is -1 and <see cref="Price"/> 0.
/// </summary>
/// <param name="CarID">Index in the player car list (-1 for other roles).</param>
/// <param name="DisplayName">Model name shown in the garage.</param>
/// <param name="Price">Price in coins.</param>
/// <param name="Speed">Top-speed stat, 0 to 1.</param>
/// <param name="Acceleration">Acceleration stat, 0 to 1.</param>
/// <param name="Handling">Handling stat, 0 to 1.</param>
/// <param name="Braking">Braking stat, 0 to 1.</param>
/// <param name="IsCabrio">Open car: the driver shows while driving.</param>
/// <param name="DefaultTire">Wheel id (catalogue index) a new car comes with.</param>
/// <param name="DefaultColor">Body colour of a new car.</param>
public sealed record CarModelInfo(
    int CarID,
    string DisplayName,
    int Price,
    float Speed,
    float Acceleration,
    float Handling,
    float Braking,
    bool IsCabrio,
    int DefaultTire,
    Color DefaultColor)
{
    public CarRole Role { get; init; } = CarRole.Player;

    /// <summary>Name of the body shape (shared meshes): "saloon", "van", ...</summary>
    public string Shape { get; init; } = "";

    public float TopSpeedKmh { get; init; } = 180f;

    public float MassKg { get; init; } = 1300f;

    /// <summary>A police car (traffic with a light bar).</summary>
    public bool IsPolice { get; init; }

    /// <summary>Painted in a fixed livery (taxi, police): not for random repaints.</summary>
    public bool HasLivery { get; init; }
}
