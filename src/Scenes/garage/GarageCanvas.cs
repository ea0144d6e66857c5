/*
 * Builds the garage screen in code and hands the MenuHandler the labels, objects and bars it works
 * with. Build creates the canvas, fills it through one private builder per area, then adds the
 * message line and the fade. Each builder does two jobs: it creates widgets through UiFactory, and
 * it stores references in the menu's fields or attaches the menu's methods as click listeners.
 * After Build returns, control runs from a click to the menu, which holds the references needed to
 * change what is shown. The class keeps no state beyond constants, so the menu must exist before
 * Build is called.
 */
using System.Numerics;
using Streetline.Game.Garage;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Garage;

/// <summary>
/// The garage's interface, wired to the <see cref="MenuHandler"/>: the coin display and the back button at the top,
/// the car's name, price and stat bars on the left, the customisation menu on the right, the car paging and the
/// play controls at the bottom, one panel per customisation (wheels, paint, tint, driver, plate), the mode and
/// level lists, the message line and the fade. Sizes are canvas units at the 1920x1080 reference.
/// </summary>
public static class GarageCanvas
{
    public const string CanvasName = "Garage Canvas";

    /// <summary>Levels in the racing list.</summary>
    public const int Levels = 8;

    /// <summary>
    /// Gap between the outer widgets and the canvas edge. Sums such as Margin + 130 or -Margin -
    /// 390 stack neighbours on top of it, so changing it moves those groups together and keeps
    /// their spacing.
    /// </summary>
    private const float Margin = 48f;
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so (0, 1) is the top left corner.
    /// That is why offsets from a top anchor are negative further down, and offsets from a bottom
    /// anchor are positive.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    /// <summary>
    /// Background for secondary buttons: back, customise entries, cars and arrows. Go marks the
    /// buttons that carry the player forward, such as PLAY and APPLY.
    /// </summary>
    private static readonly UiColor Dim = new(0.1f, 0.13f, 0.19f, 0.92f);
    private static readonly UiColor Go = UiColor.FromBytes(46, 196, 102);
    private static readonly UiColor Gold = UiColor.FromBytes(255, 196, 0);

    /// <summary>The paint and tint palettes, for tests and the scripted tour.</summary>
    public sealed record Pickers(ColorPicker Paint, ColorPicker Tint);

    /// <summary>
    /// Wires the given menu in place and returns just the two pickers, since the rest is reachable
    /// through the menu's fields. Listeners are bound to this menu instance, so a different
    /// MenuHandler would need its own canvas. The one palette texture serves both colour panels.
    /// </summary>
    public static Pickers Build(Scene scene, MenuHandler menu, UiTexture palette)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas(scene, CanvasName);
        var root = canvas.Transform;

        BuildTopBar(root, menu, theme);
        var main = Panel(root, "Main Panel");
        BuildMainPanel(main, menu, theme);
        var wheels = Panel(root, "Wheels Panel");
        BuildWheelPanel(wheels, menu, theme);
        var paint = Panel(root, "Paint Panel");
        // The price is written into the caption once, while building; a later change to it would
        // not show on the button.
        var paintPicker = BuildPalettePanel(paint, menu, theme, palette, "PAINT", $"PAINT  {MenuHandler.PaintPrice}", menu.PaintCarNow, tint: false);
        var tint = Panel(root, "Tint Panel");
        // This button only goes back to the main menu. The tint itself is sent out by the picker's
        // event while the player is choosing, not by pressing DONE.
        var tintPicker = BuildPalettePanel(tint, menu, theme, palette, "WINDOW TINT", "DONE", menu.MainMenu, tint: true);
        var driver = Panel(root, "Driver Panel");
        BuildDriverPanel(driver, menu, theme);
        var plate = Panel(root, "Plate Panel");
        BuildPlatePanel(plate, menu, theme);
        // The main panel must stay first, because the loop below skips index 0 and hides the
        // others. Code that picks a panel by index depends on this order too: 1 wheels, 2 paint, 3
        // tint, 4 driver, 5 plate.
        menu.Panels = [main.SceneObject, wheels.SceneObject, paint.SceneObject, tint.SceneObject, driver.SceneObject, plate.SceneObject];
        // The garage opens on the main menu; the controller switches panels from there.
        foreach (var panel in menu.Panels.Skip(1))
        {
            panel.SetActive(false);
        }
        // The mode and level lists hang from the root rather than from a customisation panel and
        // are not in menu.Panels, so switching panels does not cover them; each hides itself and
        // is reached through its own menu field.
        BuildModes(root, menu, theme);
        BuildLevels(root, menu, theme);

        var msg = UiFactory.CreateText(root, "Message", "", 54f, TextAlignment.MiddleCenter, UiColor.White, bold: true);
        UiFactory.Rect(msg).Place(new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1400f, 80f));
        msg.ShadowColor = theme.Shadow;
        msg.ShadowOffset = new Vector2(3f, -3f);
        // The label starts empty and hidden, so whoever shows a message has to set the text and
        // activate the object.
        msg.SceneObject.SetActive(false);
        menu.Msg = msg;

        var fade = UiFactory.CreateImage(root, "Transition", UiColor.Black);
        UiFactory.Rect(fade).Stretch();
        // The fade covers the whole canvas, so both this flag and BlocksRaycasts below are off;
        // otherwise the image could take the clicks meant for the buttons under it.
        fade.RaycastTarget = false;
        // The menu receives the group, not the image, so the fade is driven by the group's
        // transparency while the image stays plain black.
        menu.Transition = fade.SceneObject.AddComponent<TransparencyGroup>();
        menu.Transition.BlocksRaycasts = false;
        return new Pickers(paintPicker, tintPicker);
    }

    /// <summary>
    /// Gives each customisation panel a container that fills the canvas, so its children can anchor
    /// to the canvas corners and the whole set can be switched through one object.
    /// </summary>
    private static RectLayout Panel(Transform root, string name) => UiFactory.CreateFill(root, name);

    private static void BuildTopBar(Transform root, MenuHandler menu, UiTheme theme)
    {
        var bar = UiFactory.CreateImage(root, "Top Bar", new UiColor(0f, 0f, 0f, 0.4f));
        var rect = UiFactory.Rect(bar);
        // The anchors span the parent's full width and both sit on its top edge. A width delta of
        // 0 therefore means exactly as wide as the canvas, while 110 is the real height, hanging
        // down from the top pivot.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, 110f);
        rect.AnchoredPosition = Vector2.Zero;
        bar.RaycastTarget = false;

        var title = UiFactory.CreateText(bar.Transform, "Title", "GARAGE", 50f, TextAlignment.MiddleLeft, theme.Text, bold: true);
        // The left inset is 48 + 230 = 278, which clears the back button: that one is 200 wide and
        // runs from 48 to 248, leaving 30 units between them.
        UiFactory.Rect(title).Stretch(Margin + 230f, 0f, 900f, 0f);
        title.Wrap = false;

        var back = UiFactory.CreateButton(bar.Transform, "Back Button", "◀  BACK", new Vector2(200f, 70f), theme);
        UiFactory.Rect(back).Place(new Vector2(0f, 0.5f), new Vector2(Margin, 0f), new Vector2(200f, 70f));
        UiFactory.Rect(back).Pivot = new Vector2(0f, 0.5f);
        back.GetComponent<Image>()!.Color = Dim;
        back.OnClick.AddListener(menu.MainMenu);
        // Hidden at first because the garage opens on the main panel, where there is nothing to go
        // back to. The menu gets the object so that it can show it later.
        back.SceneObject.SetActive(false);
        menu.BackBtm = back.SceneObject;

        var coinBox = UiFactory.CreateImage(bar.Transform, "Coin Box", new UiColor(0f, 0f, 0f, 0.35f));
        coinBox.CornerRadius = 30f;
        coinBox.RaycastTarget = false;
        UiFactory.Rect(coinBox).Place(new Vector2(1f, 0.5f), new Vector2(-Margin, 0f), new Vector2(330f, 70f));
        // With the pivot on the right edge, the box ends exactly one margin from the bar's right
        // side and its 330 units extend to the left.
        UiFactory.Rect(coinBox).Pivot = new Vector2(1f, 0.5f);
        var coinIcon = UiFactory.CreateText(coinBox.Transform, "Coin Icon", "●", 52f, TextAlignment.MiddleLeft, Gold, bold: true);
        UiFactory.Rect(coinIcon).Stretch(24f, 0f, 0f, 0f);
        var coins = UiFactory.CreateText(coinBox.Transform, "Coins", "0", 46f, TextAlignment.MiddleRight, theme.Text, bold: true);
        // The left inset of 70 keeps the number clear of the coin icon, which starts at 24. The
        // "0" stays until something writes to menu.Coins.
        UiFactory.Rect(coins).Stretch(70f, 0f, 28f, 0f);
        coins.Wrap = false;
        menu.Coins = coins;
    }

    private static void BuildMainPanel(RectLayout panel, MenuHandler menu, UiTheme theme)
    {
        var p = panel.Transform;
        // The car's card: name, price, stat bars, totals.
        var card = UiFactory.CreatePanel(p, "Car Card", new Vector2(620f, 560f), theme);
        UiFactory.Rect(card).Place(new Vector2(0f, 0.5f), new Vector2(Margin, 60f), new Vector2(620f, 560f));
        menu.Specs = card.SceneObject;
        var c = card.Transform;
        var name = UiFactory.CreateText(c, "Car Name", "", 62f, TextAlignment.MiddleLeft, theme.Text, bold: true);
        UiFactory.Rect(name).Place(TopLeft, new Vector2(28f, -28f), new Vector2(560f, 80f));
        name.Wrap = false;
        menu.CarName = name;
        var priceRow = UiFactory.CreateElement(c, "Price Row");
        priceRow.Place(TopLeft, new Vector2(40f, -112f), new Vector2(540f, 56f));
        var coin = UiFactory.CreateText(priceRow.Transform, "Coin", "●", 40f, TextAlignment.MiddleLeft, Gold, bold: true);
        UiFactory.Rect(coin).Stretch(0f, 0f, 480f, 0f);
        var price = UiFactory.CreateText(priceRow.Transform, "Car Price", "", 40f, TextAlignment.MiddleLeft, Gold, bold: true);
        // In the 540 wide row the price box runs from 48 to 340 and the LOCKED box from 300 to
        // 540. They overlap by 40 units, but one text is aligned left and the other right, so
        // short texts stay apart.
        UiFactory.Rect(price).Stretch(48f, 0f, 200f, 0f);
        // The car's price goes to CarPrice2. CarPrice is a different label, the one in the wheel
        // panel's price box.
        menu.CarPrice2 = price;
        var locked = UiFactory.CreateText(priceRow.Transform, "Locked Car", "LOCKED", 30f, TextAlignment.MiddleRight, theme.MutedText, bold: true);
        UiFactory.Rect(locked).Stretch(300f, 0f, 0f, 0f);
        menu.LockedCar = locked.SceneObject;

        // The rows are 70 units apart. Each field receives the moving fill of its bar, which
        // starts at zero, and not the frame around it.
        menu.speed = StatBar(c, "SPEED", -200f, theme);
        menu.handle = StatBar(c, "HANDLING", -270f, theme);
        menu.brake = StatBar(c, "BRAKING", -340f, theme);

        var stats = UiFactory.CreateElement(c, "Stats");
        stats.Place(TopLeft, new Vector2(40f, -410f), new Vector2(540f, 120f));
        menu.Stats = stats.SceneObject;
        // Three lines of 40 units fill the 120 high container exactly, so a fourth line needs a
        // taller one. The menu can hide the three together through Stats.
        menu.ProgressText = StatLine(stats.Transform, "PROGRESS", 0f, theme);
        menu.totalDrift = StatLine(stats.Transform, "DRIFTED", -40f, theme);
        menu.totalJump = StatLine(stats.Transform, "AIRBORNE", -80f, theme);

        // The customisation menu on the right, for owned cars.
        var custom = UiFactory.CreatePanel(p, "Customize Menu", new Vector2(380f, 560f), theme);
        UiFactory.Rect(custom).Place(Right, new Vector2(-Margin, 60f), new Vector2(380f, 560f));
        menu.CustomizeMenu = custom.SceneObject;
        var heading = UiFactory.CreateText(custom.Transform, "Heading", "CUSTOMISE", 36f, TextAlignment.MiddleCenter, theme.MutedText, bold: true);
        UiFactory.Rect(heading).Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(340f, 60f));
        string[] captions = ["WHEELS", "PAINT", "TINT", "DRIVER", "PLATE"];
        // Matched to captions by position, so an entry has to be added or moved in both arrays.
        // The loop runs over captions; a missing action would throw an index error while the
        // screen is being built.
        Action[] actions = [menu.OpenWheels, menu.OpenColor, menu.OpenTint, menu.OpenDriver, menu.OpenPlate];
        for (int i = 0; i < captions.Length; i++)
        {
            var button = UiFactory.CreateButton(custom.Transform, captions[i] + " Button", captions[i], new Vector2(320f, 78f), theme);
            // A step of 90 with buttons 78 high leaves 12 units between them. The five sit at
            // -100, -190, -280, -370 and -460; a sixth at -550 would run past the 560 high panel.
            UiFactory.Rect(button).Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f - i * 90f), new Vector2(320f, 78f));
            button.GetComponent<Image>()!.Color = Dim;
            button.GetComponent<Image>()!.OutlineWidth = 2f;
            button.GetComponent<Image>()!.OutlineColor = theme.Accent;
            button.OnClick.AddListener(actions[i]);
        }

        // Car paging at the bottom.
        var select = UiFactory.CreateElement(p, "Select Car");
        select.Place(Bottom, new Vector2(0f, Margin), new Vector2(760f, 110f));
        menu.SelectCarGo = select.SceneObject;
        Arrow(select.Transform, "Prev Car", "◀", new Vector2(0f, 0.5f), menu.PrevCar, theme);
        Arrow(select.Transform, "Next Car", "▶", new Vector2(1f, 0.5f), menu.NextCar, theme);
        var buy = UiFactory.CreateButton(select.Transform, "Buy Button", MenuHandler.BuyCaption, new Vector2(440f, 100f), theme);
        UiFactory.Rect(buy).Place(Centre, Vector2.Zero, new Vector2(440f, 100f));
        buy.OnClick.AddListener(menu.BuyOrSelectCar);
        // The menu keeps the label rather than the button: the wording can change with the car
        // shown, while the click goes to BuyOrSelectCar either way.
        menu.BuyButton = Caption(buy);

        var cars = UiFactory.CreateButton(p, "Select Car Button", "CARS", new Vector2(300f, 100f), theme);
        UiFactory.Rect(cars).Place(BottomLeft, new Vector2(Margin, Margin), new Vector2(300f, 100f));
        cars.GetComponent<Image>()!.Color = Dim;
        cars.OnClick.AddListener(menu.ShowCarSelection);
        // The screen starts with the paging row visible and this button hidden; clicking it calls
        // ShowCarSelection.
        cars.SceneObject.SetActive(false);
        menu.SelectCarBtn = cars.SceneObject;

        var play = UiFactory.CreateButton(p, "Play Button", "PLAY  ▶", new Vector2(360f, 110f), theme);
        UiFactory.Rect(play).Place(BottomRight, new Vector2(-Margin, Margin), new Vector2(360f, 110f));
        play.GetComponent<Image>()!.Color = Go;
        play.OnClick.AddListener(menu.OpenModes);

        var drive = UiFactory.CreateButton(p, "Drive Button", "DRIVE", new Vector2(300f, 100f), theme);
        // Placed beside PLAY from the same corner: 390 is PLAY's width of 360 plus a gap of 30,
        // and the extra 5 is half the height difference (110 against 100), which lines up the
        // middles of the two buttons.
        UiFactory.Rect(drive).Place(BottomRight, new Vector2(-Margin - 390f, Margin + 5f), new Vector2(300f, 100f));
        drive.GetComponent<Image>()!.Color = Go.WithAlpha(0.8f);
        // Same action as FREE DRIVE in the mode list, so this button starts that mode without
        // opening the list.
        drive.OnClick.AddListener(menu.SetModeFreeMode);
        drive.SceneObject.SetActive(false);
        menu.DriveBtn = drive.SceneObject;
    }

    private static void BuildWheelPanel(RectLayout panel, MenuHandler menu, UiTheme theme)
    {
        var p = panel.Transform;
        Title(p, "WHEELS", theme);
        var select = UiFactory.CreateElement(p, "Select Wheel");
        select.Place(Bottom, new Vector2(0f, Margin), new Vector2(760f, 110f));
        menu.SelectWheelGo = select.SceneObject;
        Arrow(select.Transform, "Prev Wheel", "◀", new Vector2(0f, 0.5f), menu.PrevWheel, theme);
        Arrow(select.Transform, "Next Wheel", "▶", new Vector2(1f, 0.5f), menu.NextWheel, theme);
        var buy = UiFactory.CreateButton(select.Transform, "Buy Wheels Button", MenuHandler.SelectCaption, new Vector2(440f, 100f), theme);
        UiFactory.Rect(buy).Place(Centre, Vector2.Zero, new Vector2(440f, 100f));
        buy.OnClick.AddListener(menu.BuyOrSelectWheels);
        menu.BuyWheelsButton = Caption(buy);
        var lockBox = UiFactory.CreatePanel(p, "Wheel Price", new Vector2(440f, 80f), theme);
        // The paging row starts at 48 and is 110 high, so it ends at 158; the price box at 48 +
        // 130 = 178 sits 20 units above it.
        UiFactory.Rect(lockBox).Place(Bottom, new Vector2(0f, Margin + 130f), new Vector2(440f, 80f));
        var price = UiFactory.CreateText(lockBox.Transform, "Price", "", 40f, TextAlignment.MiddleCenter, Gold, bold: true);
        menu.CarPrice = price;
        // Locked is the whole price box and CarPrice the text inside it, so hiding Locked hides
        // the price as well.
        menu.Locked = lockBox.SceneObject;
        lockBox.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Shared by paint and tint, which differ in the title, the action button and the listeners
    /// chosen by the tint flag. The picker returned sits on the palette image itself.
    /// </summary>
    private static ColorPicker BuildPalettePanel(RectLayout panel, MenuHandler menu, UiTheme theme, UiTexture palette,
        string title, string action, Action onAction, bool tint)
    {
        var p = panel.Transform;
        Title(p, title, theme);
        var frame = UiFactory.CreatePanel(p, "Palette Frame", new Vector2(660f, 460f), theme);
        UiFactory.Rect(frame).Place(Right, new Vector2(-Margin, 40f), new Vector2(660f, 460f));
        var image = UiFactory.CreateImage(frame.Transform, "Palette", UiColor.White, palette);
        var rect = UiFactory.Rect(image);
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = Vector2.Zero;
        // The anchors span the frame, so a negative delta shrinks the image: 660 x 460 becomes 620
        // x 420. With the pivot at the lower left corner, the offset of 20 then leaves an even
        // border of 20 on each side.
        rect.SizeDelta = new Vector2(-40f, -40f);
        rect.AnchoredPosition = new Vector2(20f, 20f);
        image.CornerRadius = 8f;
        var marker = UiFactory.CreateImage(image.Transform, "Pointer", UiColor.White);
        UiFactory.Rect(marker).Place(Vector2.Zero, Vector2.Zero, new Vector2(34f, 34f));
        // Centred so that the marker's middle, not its corner, lies on the position it is given.
        // The radius of 17 is half of 34, and with a clear fill only a ring is left, through which
        // the colour beneath can be seen.
        UiFactory.Rect(marker).Pivot = Centre;
        marker.CornerRadius = 17f;
        marker.OutlineWidth = 4f;
        marker.OutlineColor = UiColor.Black;
        marker.Color = UiColor.Clear;
        marker.RaycastTarget = false;
        marker.SceneObject.SetActive(false);
        var picker = image.SceneObject.AddComponent<ColorPicker>();
        // This must be the same texture the image draws, or the picked colour would not match the
        // one under the pointer.
        picker.TextureSource = palette;
        picker.Pointer = marker;
        picker.IncludeAlphaChannel = false;
        var events = image.SceneObject.AddComponent<ColorPickerEvents>();
        var swatch = UiFactory.CreateImage(p, "Picked Colour", UiColor.White);
        UiFactory.Rect(swatch).Place(BottomRight, new Vector2(-Margin - 450f, Margin), new Vector2(100f, 100f));
        swatch.CornerRadius = 50f;
        swatch.OutlineWidth = 3f;
        swatch.OutlineColor = UiColor.White;
        if (tint)
        {
            // The tint handler is not given the swatch, so a second listener colours it, reading
            // Result at the moment of each event. The paint handler receives the swatch as its
            // argument and needs just one listener.
            picker.Event.AddListener(events.PUBLIC_SetColorTint);
            picker.Event.AddListener(() => swatch.Color = picker.Result);
        }
        else
        {
            picker.Event.AddListener(() => events.PUBLIC_SetColor(swatch));
        }
        var button = UiFactory.CreateButton(p, title + " Action", action, new Vector2(420f, 100f), theme);
        UiFactory.Rect(button).Place(BottomRight, new Vector2(-Margin, Margin), new Vector2(420f, 100f));
        button.GetComponent<Image>()!.Color = tint ? theme.Button : Go;
        button.OnClick.AddListener(onAction);
        return picker;
    }

    private static void BuildDriverPanel(RectLayout panel, MenuHandler menu, UiTheme theme)
    {
        var p = panel.Transform;
        Title(p, "DRIVER", theme);
        var select = UiFactory.CreateElement(p, "Select Driver");
        select.Place(Bottom, new Vector2(0f, Margin), new Vector2(760f, 110f));
        menu.SelectedDriverGo = select.SceneObject;
        Arrow(select.Transform, "Prev Driver", "◀", new Vector2(0f, 0.5f), menu.PrevDriver, theme);
        Arrow(select.Transform, "Next Driver", "▶", new Vector2(1f, 0.5f), menu.NextDriver, theme);
        // Unlike the car and wheel buttons, this one's label is not handed to the menu, so the
        // caption is set here once.
        var ok = UiFactory.CreateButton(select.Transform, "Select Driver Button", MenuHandler.SelectCaption, new Vector2(440f, 100f), theme);
        UiFactory.Rect(ok).Place(Centre, Vector2.Zero, new Vector2(440f, 100f));
        ok.OnClick.AddListener(menu.BuyOrSelectDriver);
        var name = UiFactory.CreateText(p, "Driver Name", "", 56f, TextAlignment.MiddleCenter, theme.Text, bold: true);
        UiFactory.Rect(name).Place(Bottom, new Vector2(0f, Margin + 130f), new Vector2(700f, 80f));
        name.ShadowColor = theme.Shadow;
        menu.DriverName = name;
    }

    private static void BuildPlatePanel(RectLayout panel, MenuHandler menu, UiTheme theme)
    {
        var p = panel.Transform;
        Title(p, "NUMBER PLATE", theme);
        var box = UiFactory.CreatePanel(p, "Player Name", new Vector2(760f, 300f), theme);
        UiFactory.Rect(box).Place(Bottom, new Vector2(0f, Margin), new Vector2(760f, 300f));
        var caption = UiFactory.CreateText(box.Transform, "Caption", "YOUR NAME ON THE PLATES", 30f, TextAlignment.MiddleLeft, theme.MutedText, bold: true);
        UiFactory.Rect(caption).Place(TopLeft, new Vector2(40f, -24f), new Vector2(680f, 50f));
        // The limit passed is twice PlateHandler.MaxLength, so code that reads the name should not
        // assume that it already fits in MaxLength characters.
        var field = UiFactory.CreateInputField(box.Transform, "Name Field", "Type your name", new Vector2(680f, 90f), 2 * PlateHandler.MaxLength, theme);
        UiFactory.Rect(field).Place(TopLeft, new Vector2(40f, -84f), new Vector2(680f, 90f));
        // The menu gets the field's text label, not the input field, and SetPlayerName is called
        // without arguments when APPLY is clicked.
        menu.playerText = field.TextComponent;
        var apply = UiFactory.CreateButton(box.Transform, "Apply Name", "APPLY", new Vector2(680f, 90f), theme);
        UiFactory.Rect(apply).Place(Bottom, new Vector2(0f, 28f), new Vector2(680f, 90f));
        apply.GetComponent<Image>()!.Color = Go;
        apply.OnClick.AddListener(menu.SetPlayerName);
        // PlayerName is the box object, not the name typed into it.
        menu.PlayerName = box.SceneObject;
        // The box closes when a name is stored; opening the plate panel brings it back.
        panel.SceneObject.AddComponent<ShowOnEnable>().Target = box.SceneObject;
    }

    private static void BuildModes(Transform root, MenuHandler menu, UiTheme theme)
    {
        var panel = UiFactory.CreatePanel(root, "Select Mode", new Vector2(640f, 580f), theme);
        // Grown downwards for the fourth mode: the top and the first three buttons stay where they were.
        UiFactory.Rect(panel).Place(Right, new Vector2(-Margin, 5f), new Vector2(640f, 580f));
        Title(panel.Transform, "HOW DO YOU DRIVE?", theme, 44f, -30f);
        string[] captions = ["FREE DRIVE", "NO TRAFFIC", "RACING", "CIRCUIT"];
        // Matched to captions by position. The first three go through the menu, while CIRCUIT
        // loads its scene directly; the lambda delays reading menu.Engine until the click, so the
        // engine is not needed while the screen is built.
        Action[] actions = [menu.SetModeFreeMode, menu.SetModeNoTrafficMode, menu.SetModeRacing, () => menu.Engine.Scenes.LoadScene(Circuit.CircuitScene.Name)];
        for (int i = 0; i < captions.Length; i++)
        {
            var button = UiFactory.CreateButton(panel.Transform, captions[i] + " Button", captions[i], new Vector2(540f, 96f), theme);
            // A step of 110 with buttons 96 high leaves gaps of 14. The fourth sits at -450; a
            // fifth at -560 would not fit in the 580 high panel.
            UiFactory.Rect(button).Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f - i * 110f), new Vector2(540f, 96f));
            // Highlights RACING by its index, so reordering the captions means changing this
            // number as well.
            if (i == 2)
            {
                button.GetComponent<Image>()!.Color = Go;
            }
            button.OnClick.AddListener(actions[i]);
        }
        panel.SceneObject.SetActive(false);
        menu.SelectMode = panel.SceneObject;
    }

    private static void BuildLevels(Transform root, MenuHandler menu, UiTheme theme)
    {
        var panel = UiFactory.CreatePanel(root, "Select Level", new Vector2(640f, 640f), theme);
        UiFactory.Rect(panel).Place(Right, new Vector2(-Margin, 60f), new Vector2(640f, 640f));
        Title(panel.Transform, "RACES", theme, 44f, -30f);
        var list = UiFactory.CreateScrollList(panel.Transform, "Level Scroll", new Vector2(560f, 500f), theme);
        UiFactory.Rect(list).Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(560f, 500f));
        var content = list.Content!.Transform;
        // The rows get no position here, since they are children of the scroll list's content.
        // Eight rows of 84 units come to 672, more than the 500 high view, so the list has to
        // scroll.
        for (int i = 0; i < Levels; i++)
        {
            // Each row needs its own copy. A for loop has a single i shared by its lambdas, so
            // without the copy every row would pass 8, the value i holds when the loop ends.
            // Levels count from 0 in code and from 1 on screen: LEVEL 3 calls SetLevel(2).
            int level = i;
            var row = UiFactory.CreateButton(content, $"Level {i + 1}", $"LEVEL {i + 1}", new Vector2(520f, 84f), theme);
            var caption = Caption(row);
            caption.Alignment = TextAlignment.MiddleLeft;
            UiFactory.Rect(caption).Stretch(30f, 0f, 30f, 0f);
            var open = UiFactory.CreateText(row.Transform, "Open", "▶", 40f, TextAlignment.MiddleRight, UiColor.White, bold: true);
            UiFactory.Rect(open).Stretch(0f, 0f, 30f, 0f);
            // Shares the right-hand spot with the arrow above, and both are left active here. The
            // rows are reachable through LevelScroll, by the child names "Open" and "Next".
            var locked = UiFactory.CreateText(row.Transform, "Next", "NEW", 30f, TextAlignment.MiddleRight, Gold, bold: true);
            UiFactory.Rect(locked).Stretch(0f, 0f, 30f, 0f);
            row.OnClick.AddListener(() => menu.SetLevel(level));
        }
        // This is the content object that holds the rows, not the scroll list around it, so its
        // children follow the level order.
        menu.LevelScroll = list.Content!.SceneObject;
        panel.SceneObject.SetActive(false);
        menu.SelectLevel = panel.SceneObject;
    }

    private static Image StatBar(Transform card, string caption, float y, UiTheme theme)
    {
        var label = UiFactory.CreateText(card, caption, caption, 30f, TextAlignment.MiddleLeft, theme.MutedText, bold: true);
        UiFactory.Rect(label).Place(TopLeft, new Vector2(40f, y), new Vector2(200f, 44f));
        var bar = UiFactory.CreateFillBar(card, caption + " Bar", new Vector2(320f, 22f), 0f, theme.Accent, theme);
        // The factory returns the inner fill, so the frame that needs placing is its parent. The
        // label is 44 high and the bar 22, and the offset of 11 centres one on the other: for
        // SPEED the label spans -200 to -244 and the bar -211 to -233.
        UiFactory.Rect(bar.Transform.Parent!.SceneObject.GetComponent<Image>()!).Place(TopLeft, new Vector2(250f, y - 11f), new Vector2(320f, 22f));
        bar.CornerRadius = 11f;
        return bar;
    }

    private static TextLabel StatLine(Transform parent, string caption, float y, UiTheme theme)
    {
        var label = UiFactory.CreateText(parent, caption, caption, 26f, TextAlignment.MiddleLeft, theme.MutedText);
        UiFactory.Rect(label).Place(TopLeft, new Vector2(0f, y), new Vector2(250f, 40f));
        var value = UiFactory.CreateText(parent, caption + " Value", "", 26f, TextAlignment.MiddleLeft, theme.Text, bold: true);
        UiFactory.Rect(value).Place(TopLeft, new Vector2(210f, y), new Vector2(300f, 40f));
        // Only the value label is returned, because the caption never changes. It starts out
        // empty, in a column 210 units from the left.
        return value;
    }

    /// <summary>
    /// The defaults suit the full-canvas panels: -140 puts the title 30 units below the 110 high
    /// top bar. The mode and level lists pass a smaller size and offset, as their titles hang from
    /// the list's own top edge.
    /// </summary>
    private static void Title(Transform panel, string text, UiTheme theme, float size = 64f, float y = -140f)
    {
        var title = UiFactory.CreateText(panel, "Title", text, size, TextAlignment.MiddleCenter, theme.Text, bold: true);
        UiFactory.Rect(title).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1000f, 90f));
        title.ShadowColor = theme.Shadow;
        title.ShadowOffset = new Vector2(3f, -3f);
    }

    /// <summary>
    /// The anchor decides the end of the row: (0, 0.5) for the left arrow and (1, 0.5) for the
    /// right one.
    /// </summary>
    private static void Arrow(Transform parent, string name, string glyph, Vector2 anchor, Action click, UiTheme theme)
    {
        var button = UiFactory.CreateButton(parent, name, glyph, new Vector2(130f, 100f), theme);
        UiFactory.Rect(button).Place(anchor, Vector2.Zero, new Vector2(130f, 100f));
        button.GetComponent<Image>()!.Color = Dim;
        button.OnClick.AddListener(click);
    }

    /// <summary>
    /// Relies on the factory naming a button's label "Text". If that child or its TextLabel were
    /// missing, the null checks are suppressed, so the failure would surface here or at the first
    /// use of the label.
    /// </summary>
    private static TextLabel Caption(Button button) => button.Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>()!;
}
