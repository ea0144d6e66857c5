using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Garage;

/// <summary>
/// On every player car: ties the car to its <see cref="PlayerProfile.CarCustomization"/> record (owned, wheels,
/// body colour). When the car starts, in the garage or in the city, it reloads the profile, fits its wheels, paints
/// its body and dresses its driver; in the garage it carries out the purchases of the car and its wheels, the paint
/// preview and the colour commit for <see cref="MenuHandler"/>. Paint goes to shared materials, so it shows on every
/// copy of the model. Main thread only.
/// </summary>
public sealed class CarCustomize : Component
{
    /// <summary>Open car: its driver is visible while driving.</summary>
    public bool isCabrio;

    public SceneObject? Interior;
    public SceneObject? Exterior;

    /// <summary>Key of the car's record; equals its index in the garage's and the city's car lists.</summary>
    public int CarID;

    /// <summary>Price in coins.</summary>
    public int CarPrice;

    public int BodyOrder;

    /// <summary>Wheel id (catalogue index) a new car comes with.</summary>
    public int DefaultTire;

    /// <summary>The car's committed body colour.</summary>
    public Color DefaultColor = Color.White;

    /// <summary>The previewed body colour.</summary>
    public Color TempColor = Color.White;

    public bool SpecColor;

    /// <summary>Body paint spans several renderers (<see cref="BodyMultiRenderer"/>).</summary>
    public bool IsMultiMaterialPaint;

    public List<MeshRenderer> BodyMultiRenderer = [];

    /// <summary>Material slot painted on every body renderer but the first.</summary>
    public int MultiPos;

    public MeshRenderer? BodyRenderer;

    /// <summary>The window tint material, shared by the player cars.</summary>
    public Material? TintMaterial;

    /// <summary>The driver figure in the car.</summary>
    public SceneObject? DriverGo;

    public List<SkinnedMeshRenderer> DriverBodyMaterials = [];
    public List<SkinnedMeshRenderer> DriverHelmetMaterials = [];
    public List<Material> SkinsBodyMaterials = [];
    public List<Material> SkinsHelmetMaterials = [];

    /// <summary>The stored player name, read at start.</summary>
    public string Driver = "";

    /// <summary>Display name of the car.</summary>
    public string CarModel = "";

    /// <summary>Stat values shown by the garage's bars, 0 to 1.</summary>
    public float speed;
    public float handle;
    public float brake;

    /// <summary>The car's record: a fresh one until the car is owned, then the profile's.</summary>
    [NonSerialized] public PlayerProfile.CarCustomization SettedData = new();

    /// <summary>Wheel id being tried or bought in the garage.</summary>
    [field: NonSerialized]
    public int SelectedTires { get; set; }

    /// <summary>Wheel id last selected or bought in this garage visit.</summary>
    [field: NonSerialized]
    public int LastTires { get; set; }

    public bool IsCarOwned => PlayerProfile.CarCustomizationData.ContainsKey(CarID);

    public bool IsTiresOwned => SettedData.OwnedTires.Contains(SelectedTires);

    public bool CheckCarOwned() => IsCarOwned;

    public bool CheckCarOwned(int id) => PlayerProfile.CarCustomizationData.ContainsKey(id);

    public bool CheckTireOwned(int id) => SettedData.OwnedTires.Contains(id);

    public int GetTireID() => SettedData.TiresID;

    /// <summary>Buys the car with coins; with too few the garage says so and nothing changes.</summary>
    public void BuyCar()
    {
        var menu = MenuHandler.Instance;
        if (PlayerProfile.PlayerCoins < CarPrice)
        {
            menu?.ShowMSG(MenuHandler.NotEnoughMoney, UiWhite);
            MusicController.Instance?.BuyFail();
            menu?.DriveBtn?.SetActive(false);
            return;
        }
        PlayerProfile.PlayerCoins -= CarPrice;
        // A car bought before its first frame has not been given its default wheel yet; it comes with the car.
        if (!SettedData.OwnedTires.Contains(DefaultTire))
        {
            SettedData.OwnedTires.Add(DefaultTire);
        }
        PlayerProfile.CarCustomizationData[CarID] = SettedData;
        Save();
        StoredKeys.Player.Set(Engine.Prefs, CarID);
        MusicController.Instance?.Buy();
        if (menu is not null)
        {
            menu.UpdateCoins();
            menu.LockedCar?.SetActive(false);
            menu.CustomizeMenu?.SetActive(true);
            menu.SelectCarBtn?.SetActive(true);
            menu.DriveBtn?.SetActive(true);
            menu.SelectCarGo?.SetActive(false);
            if (CarID != 0)
            {
                menu.ShowMSG(MenuHandler.Purchased, UiWhite);
            }
        }
    }

    /// <summary>
    /// Fits wheel <paramref name="TireID"/> of the scene's wheel catalogue, sized to the car's tyres; an id the
    /// catalogue has not falls back to the first.
    /// </summary>
    public void ApplyTires(int TireID)
    {
        var catalog = WheelCatalog.Of(Engine);
        if (catalog is null || catalog.Count == 0 || GetComponent<VehicleController>() is not { } car)
        {
            return;
        }
        if (TireID < 0 || TireID >= catalog.Count)
        {
            Engine.Log.Warning($"There is no wheel {TireID}; {CarModel} gets wheel 0.");
            TireID = 0;
        }
        // The tyres keep the car's own radius, which its handling is tuned for; the wheel model is scaled to it.
        var entry = catalog[TireID];
        car.ChangeWheels(entry, applyRadius: false);
        if (entry.Radius > 0f)
        {
            foreach (var wheel in car.Wheels)
            {
                if (wheel.ModelTransform is { } model)
                {
                    model.LocalScale = new System.Numerics.Vector3(wheel.Radius / entry.Radius);
                }
            }
        }
    }

    public void BuyDefTires()
    {
        SelectedTires = DefaultTire;
        if (!SettedData.OwnedTires.Contains(DefaultTire))
        {
            SettedData.OwnedTires.Add(DefaultTire);
        }
        ApplyTires(DefaultTire);
        Save();
    }

    public void SetDefaultTire() => BuyDefTires();

    /// <summary>Records the purchase of <see cref="SelectedTires"/> (the caller pays) and fits it.</summary>
    public void BuyTires()
    {
        LastTires = SelectedTires;
        MusicController.Instance?.Buy();
        SettedData.OwnedTires.Add(SelectedTires);
        SettedData.LastTires = SelectedTires;
        ApplyTires(SelectedTires);
        Save();
    }

    /// <summary>Previews a body colour; nothing is paid or saved.</summary>
    public void ApplyTempColor(Color color)
    {
        TempColor = color;
        Paint(color);
    }

    /// <summary>Commits the previewed colour to the record and the save file.</summary>
    public void ApplyColor(Color color)
    {
        SettedData.BodyR = TempColor.r;
        SettedData.BodyG = TempColor.g;
        SettedData.BodyB = TempColor.b;
        DefaultColor = TempColor;
        Save();
        Paint(color);
    }

    /// <summary>Repaints from the record.</summary>
    public void ApplyColor()
    {
        DefaultColor = new Color(SettedData.BodyR, SettedData.BodyG, SettedData.BodyB, DefaultColor.a);
        Paint(DefaultColor);
        Save();
    }

    public void ApplyDefaultColor()
    {
        ApplyColor(DefaultColor);
        Save();
    }

    /// <summary>Drops the preview and repaints the committed colour.</summary>
    public void RestoreColor()
    {
        TempColor = DefaultColor;
        Paint(DefaultColor);
        SettedData.BodyR = DefaultColor.r;
        SettedData.BodyG = DefaultColor.g;
        SettedData.BodyB = DefaultColor.b;
        Save();
    }

    /// <summary>Dresses the driver in the stored "DriverSkin"; a skin the lists have not falls back to the first.</summary>
    public void SetDriverMaterials()
    {
        int skins = Math.Min(SkinsBodyMaterials.Count, SkinsHelmetMaterials.Count);
        if (skins == 0)
        {
            return;
        }
        int k = StoredKeys.DriverSkin.Get(Engine.Prefs);
        if (k < 0 || k >= skins)
        {
            Engine.Log.Warning($"There is no driver skin {k}; the driver wears skin 0.");
            k = 0;
        }
        // A driver made of parts has more body renderers than helmets: each list is dressed whole.
        foreach (var body in DriverBodyMaterials)
        {
            body.SetSharedMaterial(0, SkinsBodyMaterials[k]);
        }
        foreach (var helmet in DriverHelmetMaterials)
        {
            helmet.SetSharedMaterial(0, SkinsHelmetMaterials[k]);
        }
    }

    /// <summary>The materials painting changes: slot 0 of the first body renderer, slot <see cref="MultiPos"/> of the others.</summary>
    public IEnumerable<Material> BodyMaterials()
    {
        if (!IsMultiMaterialPaint)
        {
            if (BodyRenderer?.SharedMaterials is { Length: > 0 } single && single[0] is { } only)
            {
                yield return only;
            }
            yield break;
        }
        for (int i = 0; i < BodyMultiRenderer.Count; i++)
        {
            var slots = BodyMultiRenderer[i].SharedMaterials;
            int slot = i == 0 ? 0 : MultiPos;
            if (slot < slots.Length && slots[slot] is { } material)
            {
                yield return material;
            }
        }
    }

    protected override void Awake() => AdoptRecord();

    protected override void Start()
    {
        var car = GetComponent<VehicleController>();
        if (isCabrio && car is { InGarage: false })
        {
            DriverGo?.SetActive(true);
        }
        PlayerProfile.Load();
        Driver = StoredKeys.PlayerName.Get(Engine.Prefs);
        if (IsCarOwned)
        {
            SettedData = PlayerProfile.CarCustomizationData[CarID];
            int fitted = SettedData.OwnedTires.Contains(SettedData.LastTires) ? SettedData.LastTires : DefaultTire;
            ApplyTires(fitted);
        }
        else
        {
            BuyDefTires();
        }
        if (SettedData.HasSavedColour)
        {
            DefaultColor = new Color(SettedData.BodyR, SettedData.BodyG, SettedData.BodyB, 1f);
            TempColor = DefaultColor;
            ApplyColor();
        }
        else
        {
            ApplyDefaultColor();
        }
        SetDriverMaterials();
    }

    private static Platform.UI.UiColor UiWhite => Platform.UI.UiColor.White;

    /// <summary>
    /// Takes the owned car's record and saved colour from the profile as soon as the car exists. The garage goes
    /// back to its menu in the same frame it shows a car, before the car's first frame, and its colour restore
    /// saves: with the fresh record and the model's colour it would write over the paint the player paid for.
    /// </summary>
    private void AdoptRecord()
    {
        if (!PlayerProfile.CarCustomizationData.TryGetValue(CarID, out var record))
        {
            return;
        }
        SettedData = record;
        if (record.HasSavedColour)
        {
            DefaultColor = new Color(record.BodyR, record.BodyG, record.BodyB, 1f);
            TempColor = DefaultColor;
        }
    }

    private void Paint(Color color)
    {
        foreach (var material in BodyMaterials())
        {
            material.Color = color;
        }
    }

    private void Save()
    {
        if (IsCarOwned)
        {
            PlayerProfile.CarCustomizationData[CarID] = SettedData;
        }
        PlayerProfile.Save();
    }
}
