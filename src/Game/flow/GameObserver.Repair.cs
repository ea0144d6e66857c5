using Streetline.Game.Services;
using Streetline.Game.Vehicle;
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
            car.GetComponent<DamageHandler>()?.Restore();
        }
        MusicController.Instance?.Repair();
    }
}
