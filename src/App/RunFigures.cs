using System.Globalization;
using System.Text;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.App;

/// <summary>
/// The figures a headless run ends with: the player's travelled distance and where every car stands, rounded to
/// centimetres. Two runs of the same command and seed must print the same line.
/// </summary>
public static class RunFigures
{
    public static string Describe(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var text = new StringBuilder("Final figures: ");
        var player = engine.Vehicles.ActivePlayerVehicle;
        text.Append(CultureInfo.InvariantCulture, $"the player travelled {player?.TotalTraveled ?? 0f:F2} m");
        var cars = engine.FindObjectsOfType<VehicleController>()
            .Select(static car => (car.Name, Position: car.Transform.Position))
            .OrderBy(static car => car.Name, StringComparer.Ordinal)
            .ThenBy(static car => car.Position.X)
            .ThenBy(static car => car.Position.Z)
            .ToList();
        text.Append(CultureInfo.InvariantCulture, $"; {cars.Count} cars:");
        foreach (var (name, p) in cars)
        {
            text.Append(CultureInfo.InvariantCulture, $" {name} ({p.X:F2}, {p.Y:F2}, {p.Z:F2})");
        }
        text.Append(CultureInfo.InvariantCulture, $"; physics {engine.Physics.Fingerprint():x16}.");
        return text.ToString();
    }
}
