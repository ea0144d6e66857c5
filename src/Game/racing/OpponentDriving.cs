using Streetline.Platform.Vehicles;

namespace Streetline.Game.Racing;

/// <summary>
/// How a race's opponents drive, handed to each opponent's <see cref="AiDriver"/>. The defaults keep to the road
/// through the city's tight crossings: a short look-ahead that does not cut corners and gentle cornering.
/// </summary>
public sealed record OpponentDriving
{
    /// <summary>Top speed, km/h.</summary>
    public float MaxSpeed { get; init; } = 110f;

    /// <summary>Sideways acceleration dared in bends, m/s².</summary>
    public float CorneringAcceleration { get; init; } = 5f;

    /// <summary>Deceleration braking is planned with, m/s².</summary>
    public float BrakingDeceleration { get; init; } = 6f;

    /// <summary>Look-ahead at a standstill, metres, and seconds of travel added to it.</summary>
    public float LookAhead { get; init; } = 3f;

    public float LookAheadTime { get; init; } = 0.3f;

    public void ApplyTo(AiDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.MaxSpeed = MaxSpeed;
        driver.CorneringAcceleration = CorneringAcceleration;
        driver.BrakingDeceleration = BrakingDeceleration;
        driver.LookAhead = LookAhead;
        driver.LookAheadTime = LookAheadTime;
        driver.CountLaps = false;
    }
}
