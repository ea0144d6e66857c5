using Streetline.Game.Garage;
using Streetline.Platform.Core;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Garage;

/// <summary>
/// Gives a player car model its customisation and number plates from the catalogue: price, default wheel and
/// colour, the painted renderers and slots, the tint, the driver, the stat bars. The garage and the city fit their
/// player car templates the same way, so the city shows the car as it was bought and painted.
/// </summary>
public static class PlayerCarFit
{
    /// <summary>Adds (or refits) a <see cref="CarCustomize"/> and a <see cref="PlateHandler"/> on <paramref name="car"/>.</summary>
    public static CarCustomize Fit(SceneObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var parts = car.GetComponent<CarParts>() ?? throw new ArgumentException($"{car.Name} is not a car model.", nameof(car));
        var info = parts.Info ?? throw new ArgumentException($"{car.Name} has no catalogue entry.", nameof(car));
        var custom = car.GetComponent<CarCustomize>() ?? car.AddComponent<CarCustomize>();
        custom.CarID = info.CarID;
        custom.CarPrice = info.Price;
        custom.DefaultTire = info.DefaultTire;
        custom.DefaultColor = info.DefaultColor;
        custom.TempColor = info.DefaultColor;
        custom.isCabrio = info.IsCabrio;
        custom.CarModel = info.DisplayName;
        (custom.speed, custom.handle, custom.brake) = Stats(info);
        custom.IsMultiMaterialPaint = true;
        custom.BodyMultiRenderer = [.. parts.BodyRenderers];
        custom.MultiPos = parts.MultiPos;
        custom.TintMaterial = parts.TintMaterial;
        custom.DriverGo = parts.DriverGo;
        custom.DriverBodyMaterials = [.. parts.DriverBodyRenderers];
        custom.DriverHelmetMaterials = [.. parts.DriverHelmetRenderers];
        var plates = car.GetComponent<PlateHandler>() ?? car.AddComponent<PlateHandler>();
        plates.Texts = [.. parts.PlateTexts];
        return custom;
    }

    /// <summary>Gives a computer-driven car plates with a first name on them, the name the race rankings show.</summary>
    public static PlateHandler FitOpponentPlates(SceneObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var parts = car.GetComponent<CarParts>() ?? throw new ArgumentException($"{car.Name} is not a car model.", nameof(car));
        var plates = car.GetComponent<PlateHandler>() ?? car.AddComponent<PlateHandler>();
        plates.IsAI = true;
        plates.Texts = [.. parts.PlateTexts];
        return plates;
    }

    /// <summary>
    /// The garage's three stat bars (speed, handling, braking, 0 to 1) for a model. They come from the catalogue's
    /// stats today; the one place to switch to measured handling figures.
    /// </summary>
    public static (float Speed, float Handling, float Braking) Stats(CarModelInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return (info.Speed, info.Handling, info.Braking);
    }
}
