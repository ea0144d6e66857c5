/*
 * Lets the canvas restore a car's damage.
 */
using Streetline.Game.Vehicle;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Ui;

public sealed partial class CanvasHandler
{
    /// <summary>
    /// Does nothing for cars without a DamageHandler.
    /// </summary>
    partial void RestoreDamage(VehicleController car) => car.GetComponent<DamageHandler>()?.Restore();
}
