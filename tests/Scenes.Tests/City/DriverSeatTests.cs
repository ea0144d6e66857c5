/*
 * Checks when the driver figure is shown and which skin it wears, for an open and a closed car in
 * and out of the garage. The stored skin goes into the preferences first, then the car gets its
 * controller and its driver seat, and the frames that follow apply the settings.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.City;

public sealed class DriverSeatTests
{
    // Car 6 is the open-top car, car 1 a saloon.
    [Theory]
    [InlineData(6, false, true, 3, 3)]
    [InlineData(6, true, true, 1, 1)]
    [InlineData(1, false, false, 0, 0)]
    [InlineData(1, false, true, 2, 2)]
    [InlineData(6, false, true, 9, 0)]
    [InlineData(6, false, true, -1, 0)]
    public void The_driver_shows_out_of_the_garage_in_the_stored_skin_or_the_first_one(int carId, bool inGarage, bool showInClosedCars, int storedSkin, int worn)
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetInt("DriverSkin", storedSkin);
        var library = new ModelLibrary();
        var car = library.CreateCar(host.Engine.ActiveScene, CarCatalog.Players[carId]);
        // InGarage is set before the first frame, so the seat never sees the car outside first.
        // ShowInClosedCars has to wait for DriverSeat.Fit, which adds the component.
        CityCars.Fit(car).InGarage = inGarage;
        DriverSeat.Fit([car], library);
        car.GetComponent<DriverSeat>()!.ShowInClosedCars = showInClosedCars;
        host.Run(2);

        var parts = car.GetComponent<CarParts>()!;
        // The garage outweighs the rest: car 6 is open, yet hidden while inGarage is true.
        bool shown = !inGarage && (CarCatalog.Players[carId].IsCabrio || showInClosedCars);
        Assert.Equal(shown, parts.DriverGo!.ActiveInHierarchy);
        Assert.Equal(worn, car.GetComponent<DriverSeat>()!.Skin);
        Assert.Same(library.SkinsBodyMaterials[worn], parts.DriverBodyRenderers[0].SharedMaterial);
        // A warning belongs to a stored skin that cannot be worn: 9 and -1 both fall back to 0 and
        // warn, while 3 is worn as 3 in silence.
        Assert.Equal(worn != storedSkin, host.Memory.Messages(LogLevel.Warning).Any(m => m.Contains("driver skin", StringComparison.Ordinal)));

        // Leaving the garage shows the driver without a restart.
        car.GetComponent<VehicleController>()!.InGarage = false;
        host.Run(1);
        Assert.Equal(CarCatalog.Players[carId].IsCabrio || showInClosedCars, parts.DriverGo.ActiveInHierarchy);
    }
}
