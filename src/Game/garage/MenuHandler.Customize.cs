using System.Globalization;
using Streetline.Game.Flow;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Garage;

public sealed partial class MenuHandler
{
    public void OpenWheels()
    {
        LockedCar?.SetActive(false);
        Locked?.SetActive(false);
        ActivatePanelAndCamera(1);
        BackBtm?.SetActive(true);
        DriveBtn?.SetActive(false);
        SelectCarBtn?.SetActive(false);
        SetNewWheel(currentWheel);
    }

    public void SelectWheel()
    {
        OpenWheels();
        SelectCarGo?.SetActive(true);
        SelectWheelGo?.SetActive(false);
    }

    public void NextWheel()
    {
        Sounds?.TyreSfx();
        currentWheel++;
        SetNewWheel(currentWheel);
    }

    public void PrevWheel()
    {
        Sounds?.TyreSfx();
        currentWheel--;
        SetNewWheel(currentWheel);
    }

    /// <summary>Tries wheel model <paramref name="id"/> on the shown car; the paging wraps at both ends.</summary>
    public void SetNewWheel(int id)
    {
        var catalog = WheelCatalog.Of(Engine);
        if (catalog is null || catalog.Count == 0 || ShownCar is not { } car)
        {
            return;
        }
        currentWheel = Wrap(currentWheel, id, catalog.Count);
        car.SelectedTires = currentWheel;
        Sounds?.SpawnCar();
        if (car.IsTiresOwned)
        {
            Locked?.SetActive(false);
            SetCaption(BuyWheelsButton, SelectCaption);
        }
        else
        {
            SetCaption(BuyWheelsButton, BuyCaption);
            Locked?.SetActive(true);
            SetCaption(CarPrice, catalog[currentWheel].Price.ToString(CultureInfo.InvariantCulture));
        }
        car.ApplyTires(currentWheel);
    }

    /// <summary>Selects the tried wheel if the car owns it, else buys it when the coins suffice; back to the main menu.</summary>
    public void BuyOrSelectWheels()
    {
        var catalog = WheelCatalog.Of(Engine);
        if (catalog is null || catalog.Count == 0 || ShownCar is not { } car)
        {
            MainMenu();
            return;
        }
        int price = catalog[currentWheel].Price;
        if (car.CheckTireOwned(currentWheel))
        {
            car.SelectedTires = currentWheel;
            car.ApplyTires(currentWheel);
            car.LastTires = currentWheel;
            car.SettedData.LastTires = currentWheel;
            PlayerProfile.Save();
        }
        else if (PlayerProfile.PlayerCoins < price)
        {
            ShowMSG(NotEnoughMoney, UiColor.White);
            Sounds?.BuyFail();
            car.ApplyTires(FittedWheel(car));
            car.SelectedTires = FittedWheel(car);
        }
        else
        {
            ShowMSG(Purchased, UiColor.White);
            PlayerProfile.PlayerCoins -= price;
            UpdateCoins();
            car.DefaultTire = currentWheel;
            car.LastTires = currentWheel;
            car.SettedData.LastTires = currentWheel;
            car.BuyTires();
            Locked?.SetActive(false);
        }
        MainMenu();
    }

    /// <summary>Buys the tried wheel without a balance check.</summary>
    public void BuyWheels()
    {
        var catalog = WheelCatalog.Of(Engine);
        if (catalog is null || catalog.Count == 0 || ShownCar is not { } car)
        {
            return;
        }
        Sounds?.Buy();
        PlayerProfile.PlayerCoins -= catalog[currentWheel].Price;
        car.BuyTires();
    }

    public void OpenColor() => OpenPaintPanel(2);

    public void OpenTint() => OpenPaintPanel(3);

    /// <summary>Called by the colour picker: previews <paramref name="color"/> as the shown car's paint.</summary>
    public void SetColor(UiColor color) => ShownCar?.ApplyTempColor(new Color(color.R, color.G, color.B, 1f));

    /// <summary>Pays for the previewed paint and makes it the car's colour; with too few coins the preview is dropped.</summary>
    public void PaintCarNow()
    {
        if (ShownCar is not { } car)
        {
            return;
        }
        if (PlayerProfile.PlayerCoins >= PaintPrice)
        {
            PlayerProfile.PlayerCoins -= PaintPrice;
            UpdateCoins();
            Sounds?.Buy();
            car.ApplyColor(car.TempColor);
            if (currentCar < PlayerPrefabs.Count && PlayerPrefabs[currentCar].GetComponent<CarCustomize>() is { } template)
            {
                template.DefaultColor = car.TempColor;
                template.TempColor = car.TempColor;
            }
            MainMenu();
        }
        else
        {
            ShowMSG(NotEnoughMoney, UiColor.White);
            Sounds?.BuyFail();
            car.RestoreColor();
            MainMenu();
        }
    }

    /// <summary>Called by the colour picker: tints the windows (shared by every player car until the program ends).</summary>
    public void SetTintColor(UiColor color)
    {
        if (ShownCar?.TintMaterial is { } tint)
        {
            tint.Color = new Color(color.R, color.G, color.B, TintAlpha(color));
        }
    }

    public void OpenPlate()
    {
        LockedCar?.SetActive(false);
        Locked?.SetActive(false);
        PlateEdit = true;
        ActivatePanelAndCamera(5);
        BackBtm?.SetActive(true);
        DriveBtn?.SetActive(false);
        SelectCarBtn?.SetActive(false);
    }

    /// <summary>
    /// The tint's opacity. A colour at 10 % opacity leaves the glass all but clear, which reads as no tint at all;
    /// darker picks give darker glass, from a light tint to nearly black.
    /// </summary>
    internal static float TintAlpha(UiColor color)
    {
        float lightness = (color.R + color.G + color.B) / 3f;
        return Math.Clamp(0.92f - 0.5f * lightness, 0.4f, 0.92f);
    }

    /// <summary>Takes a wheel the car was only trying on off again, as leaving the paint panel drops unpaid paint.</summary>
    private void RestoreWheels()
    {
        if (ShownCar is { } car && !car.CheckTireOwned(car.SelectedTires) && car.IsStarted)
        {
            car.SelectedTires = FittedWheel(car);
            car.ApplyTires(car.SelectedTires);
        }
    }

    /// <summary>
    /// The wheel to put back after a refused purchase: the one last chosen in this visit, else the one the car came
    /// with at start. Never a wheel the car does not own.
    /// </summary>
    private static int FittedWheel(CarCustomize car)
    {
        if (car.CheckTireOwned(car.LastTires))
        {
            return car.LastTires;
        }
        return car.CheckTireOwned(car.SettedData.LastTires) ? car.SettedData.LastTires : car.DefaultTire;
    }

    private void OpenPaintPanel(int panel)
    {
        LockedCar?.SetActive(false);
        Locked?.SetActive(false);
        ActivatePanelAndCamera(panel);
        BackBtm?.SetActive(true);
        DriveBtn?.SetActive(false);
        SelectCarBtn?.SetActive(false);
    }
}
