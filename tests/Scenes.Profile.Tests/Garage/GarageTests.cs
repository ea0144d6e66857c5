/*
 * Plays the garage through GarageRig by clicking buttons by name, then compares what the menu
 * shows with three stores: the static PlayerProfile, the preferences and the save file. Showing a
 * car reloads the profile from the file, so a test that sets coins and then changes car must save
 * first. ReadSave also overwrites the profile from the file, so live values are checked or copied
 * before it is called. Callbacks given to Open or Reopen run before the scene loads and stand for
 * what an earlier run left behind.
 */
using Streetline.Game.Flow;
using Streetline.Game.Garage;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Tests.City;

namespace Streetline.Scenes.Tests.Garage;

[Collection(CityCollection.Name)]
public class GarageTests
{
    private static readonly int SecondCarPrice = CarCatalog.Players[1].Price;

    [Fact]
    public void A_first_start_gives_the_welcome_gift_buys_car_0_with_its_default_wheel_and_marks_the_garage_as_opened()
    {
        using var garage = GarageRig.Open();
        var first = CarCatalog.Players[0];
        Assert.Equal(MenuHandler.WelcomeMessage, garage.Message);
        Assert.Equal(MenuHandler.WelcomeColor, garage.Menu.Msg!.Color);
        Assert.Equal(UiColor.White, garage.Menu.Msg!.Color);
        // The gift is already spent in part: the first start buys car 0 from it, which leaves the
        // gift less that price.
        Assert.Equal(MenuHandler.WelcomeCoins - first.Price, PlayerProfile.PlayerCoins);
        Assert.Equal((MenuHandler.WelcomeCoins - first.Price).ToString(System.Globalization.CultureInfo.InvariantCulture), garage.Menu.Coins!.Text);
        Assert.True(garage.Car.IsCarOwned);
        Assert.True(garage.Menu.CustomizeMenu!.ActiveSelf);
        Assert.Equal(1, garage.Prefs.GetInt("first", 0));
        Assert.Equal(1, garage.Prefs.GetInt("KM", 0));
        Assert.Equal(2, garage.Prefs.GetInt("NextScene", 0));

        // The gift reached the file with the purchase; the car came with the wheel it is shown on.
        var (coins, cars) = garage.ReadSave();
        Assert.Equal(MenuHandler.WelcomeCoins - first.Price, coins);
        Assert.Equal([first.DefaultTire], cars[0].OwnedTires);

        // Both rigs are disposed at the end, the later one first, and it deletes the shared
        // folder. The second delete then throws DirectoryNotFoundException, an IOException, which
        // the rig's Dispose ignores.
        using var again = garage.Reopen();
        Assert.Null(again.Message);
        Assert.Equal(MenuHandler.WelcomeCoins - first.Price, PlayerProfile.PlayerCoins);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    [InlineData(-3500, false)]
    public void Buying_the_next_car_takes_its_price_only_when_the_coins_suffice(int coinsOverPrice, bool bought)
    {
        using var garage = GarageRig.Open();
        // 0 over the price must still buy and leaves no coins; -1 is one coin short and must be
        // refused.
        int balance = SecondCarPrice + coinsOverPrice;
        PlayerProfile.PlayerCoins = balance;
        PlayerProfile.Save();
        // Kept so that a refused purchase can be shown to leave the file the same byte for byte,
        // not just the coin count.
        byte[] before = File.ReadAllBytes(garage.SavePath);

        garage.Click("Select Car Button");
        garage.Click("Next Car");
        Assert.Equal(1, garage.Car.CarID);
        Assert.Equal(MenuHandler.BuyCaption, garage.Menu.BuyButton!.Text);
        Assert.True(garage.Menu.LockedCar!.ActiveSelf);
        garage.Click("Buy Button");

        Assert.Equal(bought, garage.Car.IsCarOwned);
        if (bought)
        {
            Assert.Equal(MenuHandler.Purchased, garage.Message);
            Assert.Equal(balance - SecondCarPrice, PlayerProfile.PlayerCoins);
            // The bought car becomes the player's car; after a refusal the preference stays at 0,
            // although car 1 is on show.
            Assert.Equal(1, garage.Prefs.GetInt("Player", -1));
            Assert.True(garage.Menu.DriveBtn!.ActiveSelf);
            Assert.Equal(balance - SecondCarPrice, garage.ReadSave().Coins);
        }
        else
        {
            Assert.Equal(MenuHandler.NotEnoughMoney, garage.Message);
            Assert.Equal(balance, PlayerProfile.PlayerCoins);
            Assert.Equal(0, garage.Prefs.GetInt("Player", -1));
            Assert.False(garage.Menu.DriveBtn!.ActiveSelf);
            Assert.Equal(before, File.ReadAllBytes(garage.SavePath));
        }
    }

    [Theory]
    [InlineData(MenuHandler.PaintPrice, true)]
    [InlineData(MenuHandler.PaintPrice - 1, false)]
    public void A_paint_job_costs_250_and_without_them_the_car_keeps_its_paint(int coins, bool painted)
    {
        using var garage = GarageRig.Open();
        var car = garage.Car;
        var before = car.DefaultColor;
        // Set in memory and not saved, which is enough here because no other car is shown before
        // the payment.
        PlayerProfile.PlayerCoins = coins;
        garage.Click("PAINT Button");
        var violet = new UiColor(0.5f, 0.2f, 0.9f);
        garage.Menu.SetColor(violet);
        // SetColor paints the car at once, before any payment. Material colours are compared to
        // three decimals.
        Assert.Equal(violet.B, car.BodyMaterials().First().Color.b, 3);
        garage.Click("PAINT Action");

        var shown = car.BodyMaterials().First().Color;
        // A refused job has to undo the preview: with one coin too few the blue goes from 0.9 back
        // to the default.
        Assert.Equal(painted ? violet.B : before.b, shown.b, 3);
        Assert.Equal(painted ? 0 : coins, PlayerProfile.PlayerCoins);
        // The welcome message may still be on the line from the opening, so it counts as no
        // message. A painted car therefore passes with either, while a refused one needs
        // NotEnoughMoney.
        Assert.Equal(painted ? null : MenuHandler.NotEnoughMoney, garage.Message == MenuHandler.WelcomeMessage ? null : garage.Message);
        Assert.Equal(painted ? violet.B : before.b, garage.ReadSave().Cars[0].BodyB, 3);
        Assert.True(garage.Menu.Panels[0].ActiveSelf);
    }

    [Fact]
    public void Paint_tint_wheels_and_a_bought_car_come_back_from_the_save_file_in_the_next_run()
    {
        using var garage = GarageRig.Open();
        // Saved, as every car shown reloads the profile from the file.
        PlayerProfile.PlayerCoins = SecondCarPrice + 2000;
        PlayerProfile.Save();
        garage.Click("Select Car Button");
        garage.Click("Next Car");
        garage.Click("Buy Button");
        garage.Click("PAINT Button");
        var teal = new UiColor(0.1f, 0.7f, 0.6f);
        garage.Menu.SetColor(teal);
        garage.Click("PAINT Action");
        garage.Click("WHEELS Button");
        // On to the first wheel the car does not own (it owns the one it came with).
        do
        {
            // One click comes before the first test of the lock, so the wheel the panel opened
            // with is passed over.
            garage.Click("Next Wheel");
        }
        while (!garage.Menu.Locked!.ActiveSelf);
        int wheel = garage.Menu.CurrentWheel;
        Assert.NotEqual(CarCatalog.Players[1].DefaultTire, wheel);
        int price = WheelCatalog.Of(garage.Host.Engine)![wheel].Price;
        Assert.True(garage.Menu.Locked!.ActiveSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), garage.Menu.CarPrice!.Text);
        garage.Click("Buy Wheels Button");
        int coins = PlayerProfile.PlayerCoins;
        // The car's price cancels out: SecondCarPrice + 2000, less the car, leaves 2000 to pay for
        // the paint and the wheel.
        Assert.Equal(2000 - MenuHandler.PaintPrice - price, coins);

        var (saved, cars) = garage.ReadSave();
        Assert.Equal(coins, saved);
        Assert.Equal(wheel, cars[1].LastTires);
        Assert.Contains(wheel, cars[1].OwnedTires);
        Assert.Equal((teal.R, teal.G, teal.B), (cars[1].BodyR, cars[1].BodyG, cars[1].BodyB));

        // Reopening clears the static profile before loading, so the values checked from here on
        // come from the folder.
        using var next = garage.Reopen();
        var car = next.Car;
        Assert.Equal(1, car.CarID);
        Assert.Equal(coins, PlayerProfile.PlayerCoins);
        Assert.Equal(teal.G, car.BodyMaterials().First().Color.g, 3);
        var fitted = car.GetComponent<VehicleController>()!.WheelModelTemplate;
        // What the save carries over is the wheel's index; the model is looked up in the new
        // engine's catalogue, and the car must carry that very object.
        Assert.Same(WheelCatalog.Of(next.Host.Engine)![wheel].Model, fitted);
    }

    [Fact]
    public void Leaving_the_wheel_panel_without_buying_takes_the_tried_wheel_off_again()
    {
        using var garage = GarageRig.Open();
        var catalog = WheelCatalog.Of(garage.Host.Engine)!;
        var car = garage.Car.GetComponent<VehicleController>()!;
        garage.Click("WHEELS Button");
        do
        {
            garage.Click("Next Wheel");
        }
        while (!garage.Menu.Locked!.ActiveSelf);
        // Makes sure a different wheel was really on the car, or the check after Back would prove
        // nothing.
        Assert.NotSame(catalog[CarCatalog.Players[0].DefaultTire].Model, car.WheelModelTemplate);
        garage.Click("Back Button");
        Assert.Same(catalog[CarCatalog.Players[0].DefaultTire].Model, car.WheelModelTemplate);
        Assert.Equal(MenuHandler.WelcomeCoins - CarCatalog.Players[0].Price, PlayerProfile.PlayerCoins);
    }

    [Fact]
    public void A_damaged_save_file_is_kept_aside_and_the_garage_starts_as_a_first_start()
    {
        byte[] damage = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x42];
        using var garage = GarageRig.Open(host =>
        {
            // These preferences describe a player who has been here before, with car 3. The
            // damaged profile must outweigh both: the welcome gift again, and car 0.
            host.Engine.Prefs.SetInt("Player", 3);
            host.Engine.Prefs.SetInt("first", 1);
            File.WriteAllBytes(Path.Combine(host.Engine.DataFolder!.Path, PlayerProfile.FileName), damage);
        });
        Assert.Equal(MenuHandler.WelcomeMessage, garage.Message);
        Assert.Equal(0, garage.Car.CarID);
        Assert.True(garage.Car.IsCarOwned);
        var kept = Directory.GetFiles(garage.Folder, PlayerProfile.FileName + ".damaged-*");
        Assert.Single(kept);
        Assert.Equal(damage, File.ReadAllBytes(kept[0]));
        // With no backup to load, the player is told once the welcome gift's message has gone.
        for (int frame = 0; frame < 600 && garage.Message != PlayerProfile.NotRestoredNotice; frame++)
        {
            // At most 600 frames, ten seconds at the host's 60 a second. Running out ends the loop
            // without an error and leaves the assertion after it to fail.
            garage.Host.Run(1);
        }
        Assert.Equal(PlayerProfile.NotRestoredNotice, garage.Message);
        Assert.Equal(MenuHandler.WelcomeCoins - CarCatalog.Players[0].Price, garage.ReadSave().Coins);
    }

    [Fact]
    public void A_stored_car_the_list_has_not_shows_car_0_with_one_log_line()
    {
        using var first = GarageRig.Open();
        // The first rig serves to leave a valid save behind; the callback then stores a car number
        // the list does not reach.
        using var garage = first.Reopen(host => host.Engine.Prefs.SetInt("Player", 99));
        Assert.Equal(0, garage.Car.CarID);
        Assert.Single(garage.Warnings, w => w.Contains("no car 99", StringComparison.Ordinal));
    }

    [Fact]
    public void Paging_wraps_at_both_ends_for_cars_wheels_and_drivers()
    {
        using var garage = GarageRig.Open();
        var menu = garage.Menu;
        garage.Click("Select Car Button");
        garage.Click("Prev Car");
        Assert.Equal(CarCatalog.Players.Count - 1, menu.CurrentCar);
        garage.Click("Next Car");
        Assert.Equal(0, menu.CurrentCar);
        garage.Click("WHEELS Button");
        garage.Click("Prev Wheel");
        // The start index matters: one step back gives the last wheel because the panel opens at
        // wheel 0, the one car 0 is wearing.
        Assert.Equal(WheelCatalog.Of(garage.Host.Engine)!.Count - 1, menu.CurrentWheel);
        garage.Click("Next Wheel");
        Assert.Equal(0, menu.CurrentWheel);
        garage.Click("Back Button");
        garage.Click("DRIVER Button");
        garage.Click("Prev Driver");
        Assert.Equal(menu.DriverPrefabs.Count - 1, menu.CurrentDriver);
        Assert.Equal(menu.DriverPrefabs.Count - 1, garage.Prefs.GetInt("DriverSkin", -1));
        Assert.Equal(menu.DriverNames[^1], menu.DriverName!.Text);
    }

    [Fact]
    public void The_typed_name_goes_on_the_plate_while_editing_and_is_stored_clean_on_apply()
    {
        using var garage = GarageRig.Open();
        garage.Click("PLATE Button");
        var field = garage.Host.Engine.Find("Name Field")!.GetComponent<InputField>()!;
        // The text is set without a change event, so the plate picks it up in the frame run next.
        // Cleaning removes the blanks and the tab, raises the letters and keeps eight: ROADKINGDOM
        // becomes ROADKING.
        field.SetTextWithoutNotify("  road\tkingdom!");
        garage.Host.Run(1);
        var plate = garage.Car.GetComponent<PlateHandler>()!;
        Assert.Equal("ROADKING", plate.Texts[0].Text);
        garage.Click("Apply Name");
        Assert.Equal("ROADKING", garage.Prefs.GetString("PlayerName", ""));
        Assert.False(garage.Menu.PlateEdit);
        Assert.True(garage.Menu.Panels[0].ActiveSelf);
    }

    [Theory]
    [InlineData("Free Drive Button", false, false)]
    [InlineData("No Traffic Button", false, true)]
    public void The_free_modes_hand_over_to_the_city_through_the_loader(string button, bool autoStart, bool noTraffic)
    {
        using var garage = GarageRig.Open();
        garage.Click("Play Button");
        Assert.True(garage.Menu.SelectMode!.ActiveSelf);
        // Builds the object's name from the readable one: Free Drive Button becomes FREE DRIVE
        // Button.
        garage.Click(button.Replace(" Button", "", StringComparison.Ordinal).ToUpperInvariant() + " Button");
        Assert.Equal("Loader", garage.Host.Engine.ActiveScene.Name);
        Assert.Equal(2, garage.Prefs.GetInt("NextScene", 0));
        // Presence of the key is checked, not its value. Traffic reads in reverse: the key exists
        // for the drive without traffic.
        Assert.Equal(autoStart, garage.Prefs.HasKey("AutoStart"));
        Assert.Equal(noTraffic, garage.Prefs.HasKey("Traffic"));
    }

    [Fact]
    public void Racing_mode_marks_the_levels_raises_auto_start_and_the_chosen_level_is_stored()
    {
        using var garage = GarageRig.Open(host => host.Engine.Prefs.SetInt("RaceLevel", 2));
        garage.Click("Play Button");
        garage.Click("RACING Button");
        Assert.True(garage.Prefs.HasKey("AutoStart"));
        var levels = garage.Menu.LevelScroll!.Transform;
        for (int i = 0; i < levels.ChildCount; i++)
        {
            // With a stored level of 2, levels 0 to 2 show their second child and the rest their
            // third.
            Assert.Equal(i < 3, levels.GetChild(i).GetChild(1).SceneObject.ActiveSelf);
            Assert.Equal(i >= 3, levels.GetChild(i).GetChild(2).SceneObject.ActiveSelf);
        }
        garage.Click("Level 5");
        // Button names count levels from 1 and the preference from 0.
        Assert.Equal(4, garage.Prefs.GetInt("RaceLevel", 0));
        Assert.Equal("Loader", garage.Host.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Entering_the_garage_clears_the_modes_of_the_last_drive()
    {
        using var garage = GarageRig.Open(host =>
        {
            host.Engine.Prefs.SetInt("Traffic", 1);
            // Stored as 0, yet it must go: the check is on whether the key exists.
            host.Engine.Prefs.SetInt("AutoStart", 0);
            host.Engine.Prefs.SetInt("NextScene", 1);
        });
        Assert.False(garage.Prefs.HasKey("Traffic"));
        Assert.False(garage.Prefs.HasKey("AutoStart"));
        Assert.Equal(2, garage.Prefs.GetInt("NextScene", 0));
    }
}
