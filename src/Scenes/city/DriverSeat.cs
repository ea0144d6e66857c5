using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.City;

/// <summary>
/// The player's driver at the wheel of a player car: dressed in the stored "DriverSkin" when the car starts, and
/// shown while the car is out of the garage: in the open-top car and, the figure being sized to each cabin, through
/// the windows of the closed ones.
/// </summary>
public sealed class DriverSeat : Component
{
    /// <summary>Shows the driver in cars with a roof too (through the glass); off keeps it to the open-top car.</summary>
    public bool ShowInClosedCars = true;

    /// <summary>Body material per driver skin (slot 0 of the driver's body renderers).</summary>
    public List<Material> SkinsBodyMaterials = [];

    /// <summary>Helmet material per driver skin (slot 0 of the driver's helmet renderers).</summary>
    public List<Material> SkinsHelmetMaterials = [];

    [NonSerialized] private CarParts? _parts;
    [NonSerialized] private VehicleController? _car;

    /// <summary>The skin the driver wears, after start.</summary>
    public int Skin { get; private set; }

    /// <summary>Adds a seat to each player car template, with the library's driver skins.</summary>
    public static void Fit(IEnumerable<SceneObject> cars, ModelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(cars);
        ArgumentNullException.ThrowIfNull(library);
        foreach (var car in cars)
        {
            var seat = car.GetComponent<DriverSeat>() ?? car.AddComponent<DriverSeat>();
            seat.SkinsBodyMaterials = [.. library.SkinsBodyMaterials];
            seat.SkinsHelmetMaterials = [.. library.SkinsHelmetMaterials];
        }
    }

    /// <summary>True when the driver should be seen now.</summary>
    public bool ShouldShow => _parts is { DriverGo: not null } parts
        && _car is not { InGarage: true }
        && (parts.Info is { IsCabrio: true } || ShowInClosedCars);

    protected override void Start()
    {
        _parts = GetComponent<CarParts>();
        _car = GetComponent<VehicleController>();
        Dress(StoredKeys.DriverSkin.Get(Engine.Prefs));
        Show();
    }

    protected override void Update() => Show();

    /// <summary>Dresses the driver in skin <paramref name="skin"/>; an index with no skin wears skin 0.</summary>
    public void Dress(int skin)
    {
        int skins = Math.Min(SkinsBodyMaterials.Count, SkinsHelmetMaterials.Count);
        if (_parts is null || skins == 0)
        {
            return;
        }
        if (skin < 0 || skin >= skins)
        {
            // A stored index the game has no skin for would leave the driver undressed or throw; wear the first.
            Engine.Log.Warning($"No driver skin {skin}; the driver wears skin 0.");
            skin = 0;
        }
        Skin = skin;
        // A figure of parts has a body renderer per limb part and one helmet: each list is dressed whole.
        foreach (var body in _parts.DriverBodyRenderers)
        {
            body.SetSharedMaterial(0, SkinsBodyMaterials[skin]);
        }
        foreach (var helmet in _parts.DriverHelmetRenderers)
        {
            helmet.SetSharedMaterial(0, SkinsHelmetMaterials[skin]);
        }
    }

    private void Show()
    {
        if (_parts?.DriverGo is { IsDestroyed: false } driver && driver.ActiveSelf != ShouldShow)
        {
            driver.SetActive(ShouldShow);
        }
    }
}
