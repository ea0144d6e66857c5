/*
 * Implements the partial RestoreDamage hook; a car without a DamageHandler is left unchanged.
 */
using Streetline.Game.Vehicle;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Flow;

public sealed partial class GameObserver
{
    partial void RestoreDamage(VehicleController car) => car.GetComponent<DamageHandler>()?.Restore();
}
