using Streetline.Game.Services;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Flow;

public sealed partial class GameObserver
{
    /// <summary>
    /// Asks for an interstitial ad, has the active player vehicle mend itself (its repair request, which also starts
    /// its engine again) and plays the repair sound.
    /// </summary>
    public void RepairCar()
    {
        AdsManager.Instance?.ShowInterstitialAd();
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.RepairRequested = true;
            RestoreDamage(car);
        }
        MusicController.Instance?.Repair();
    }

    /// <summary>Restores the car's damage state, when the car's damage handling is there.</summary>
    partial void RestoreDamage(VehicleController car);
}
