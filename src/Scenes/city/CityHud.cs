/*
 * Assembles the city's interface in code around one CanvasHandler found among the scene's root
 * objects. Build first adds the service fronts and fits the driving controls into the banner-safe
 * area, then makes a HUD canvas and, above it, a canvas of menus. The Build helpers create the
 * widgets under the transform they are given and store on the handler what it needs at run time,
 * so the handler is the state they share. The order counts: the settings must be built before the
 * steering objects and the desktop additions that use them are attached.
 */
using System.Numerics;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Scenes.Common;

namespace Streetline.Scenes.City;

/// <summary>
/// Builds the city's interface round its <see cref="CanvasHandler"/>: the HUD (map and distance top left, coins
/// and the pause button top right, the drift and jump counters over the middle, the speedometer bottom centre),
/// the pause, settings and repair panels, and the advertising and analytics fronts. Everything but the panels
/// keeps clear of the bottom ad banner. Sizes are canvas units at the 1920x1080 reference.
/// </summary>
public static class CityHud
{
    public const string HudCanvasName = "HUD";
    public const string PanelCanvasName = "Panels";

    /// <summary>Above the driving controls (10) and the day/night button (20), below the ads.</summary>
    public const int HudSortOrder = 15;
    /// <summary>
    /// Higher than the free-roam panels' 20, so an open menu covers them as well as the HUD.
    /// </summary>
    public const int PanelSortOrder = 50;

    public const float Margin = 28f;

    private static readonly UiColor Plate = new(0.04f, 0.05f, 0.08f, 0.66f);
    private static readonly UiColor Edge = new(1f, 1f, 1f, 0.16f);
    private static readonly UiColor Coin = UiColor.FromBytes(255, 196, 0);
    private static readonly UiColor Muted = new(1f, 1f, 1f, 0.72f);

    /// <summary>Builds it all for the scene's live interface controller; the driving controls are found by name.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Looks only at components on root objects and takes the first match. The check comes
        // before anything is created, so a scene with no handler is left unchanged by the
        // exception.
        var handler = scene.RootObjects.Select(o => o.GetComponent<CanvasHandler>()).FirstOrDefault(h => h is not null)
            ?? throw new InvalidOperationException("The city's HUD needs the scene's Canvas Handler.");
        ServiceFronts.Add(scene);

        var controls = scene.RootObjects.FirstOrDefault(o => o.Name == CityControls.CanvasName);
        SteeringWheelControl? wheel = null;
        if (controls?.GetComponent<Canvas>() is { } controlsCanvas)
        {
            // Wrap comes before the search below, because the touch group is looked for among the
            // safe area's children. If no child has that name, the wheel goes straight into the
            // safe area.
            var safe = BannerInset.Wrap(controlsCanvas);
            handler.Controls = controls;
            // The wheel is a touch control too: it hides with the steering buttons on a desktop.
            var touch = safe.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == CityControls.TouchGroupName) ?? safe.Transform;
            wheel = BuildSteeringWheel(touch);
        }

        var hud = UiFactory.CreateCanvas(scene, HudCanvasName, HudSortOrder);
        // The HUD widgets hang under this inset area, not directly under the canvas, which is what
        // keeps them off the banner; the menus' canvas gets no such area.
        var area = UiFactory.CreateFill(hud.Transform, "Banner Safe Area");
        area.SceneObject.AddComponent<BannerInset>();
        handler.InGameCanvas = hud.SceneObject;
        var root = area.Transform;
        BuildMap(root, handler);
        BuildCoins(root, handler);
        BuildCounters(root, handler);
        BuildSpeedometer(root, handler);

        var panels = UiFactory.CreateCanvas(scene, PanelCanvasName, PanelSortOrder);
        handler.Navigator = panels.SceneObject.AddComponent<MenuNavigator>();
        BuildPause(panels.Transform, handler);
        var settings = BuildSettings(panels.Transform, handler);
        // Keeps whichever of the two steering buttons exist: with only the right one assigned the
        // array has one element and no null.
        if (controls?.GetComponent<Platform.Vehicles.DriveButtons>() is { } buttons)
        {
            settings.SteeringButtons = [.. new[] { buttons.SteerLeft, buttons.SteerRight }.Where(b => b is not null).Select(b => b!.SceneObject)];
        }
        settings.SteeringWheel = wheel?.SceneObject;
        BuildRepair(panels.Transform, handler);
        // Runs last: the arguments are read at the call, and BuildSettings is what sets
        // SettingsPanel.
        CityHudDesktop.Build(root, panels.Transform, controls, handler.SettingsPanel);
    }

    /// <summary>
    /// A backing plate that takes no touches, so what lies under it stays usable. The offset is
    /// measured from the anchor, so plates hung from the top or right edge need negative values.
    /// Callers may change the colour or outline afterwards, as the map frame and the counters do.
    /// </summary>
    private static Image PlateAt(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius = 18f)
    {
        var plate = UiFactory.CreateImage(parent, name, Plate);
        plate.CornerRadius = radius;
        plate.OutlineWidth = 2f;
        plate.OutlineColor = Edge;
        plate.RaycastTarget = false;
        UiFactory.Rect(plate).Place(anchor, position, size);
        return plate;
    }

    /// <summary>
    /// The shadow keeps light text readable over a bright scene, and without wrapping a long value
    /// stays on one line instead of breaking. Small marks on badges and coins set the shadow back
    /// to clear.
    /// </summary>
    private static TextLabel Text(Transform parent, string name, string text, float size, TextAlignment alignment, UiColor color, bool bold = true)
    {
        var label = UiFactory.CreateText(parent, name, text, size, alignment, color, bold);
        label.ShadowColor = new UiColor(0f, 0f, 0f, 0.55f);
        label.Wrap = false;
        return label;
    }

    private static void BuildMap(Transform root, CanvasHandler handler)
    {
        const float side = 330f;
        var topLeft = new Vector2(0f, 1f);
        // The extra 70 is the gap of 12 plus the odometer's height of 58: the map takes 330 and
        // the holder is 400 high.
        var holder = UiFactory.CreateElement(root, "Map Indicator").Place(topLeft, new Vector2(Margin, -Margin), new Vector2(side, side + 70f));
        holder.SceneObject.AddComponent<TransparencyGroup>().BlocksRaycasts = false;
        handler.MapIndicator = holder.SceneObject;

        var frame = PlateAt(holder.Transform, "Map Frame", topLeft, Vector2.Zero, new Vector2(side, side), 10f);
        frame.Color = new UiColor(0.02f, 0.03f, 0.05f, 0.85f);
        var map = UiFactory.CreateImage(frame.Transform, "Map", UiColor.White, CityHudMap.CreateTexture());
        map.RaycastTarget = false;
        UiFactory.Rect(map).Stretch(6f, 6f, 6f, 6f);
        var markers = UiFactory.CreateElement(frame.Transform, "Markers");
        // The map image is inset by 6 on each side and so measures 318; the marker layer is 330
        // less 12, also 318, to match. Change both together, or the marks drift off the streets.
        markers.SizeDelta = new Vector2(side - 12f, side - 12f);
        var car = UiFactory.CreateImage(markers.Transform, "Car", UiColor.White);
        // A corner radius of half the size turns a square image into a disc, here 11 for 22; the
        // heading dot, the north badge, the coins and the wheel's rim use the same rule.
        car.CornerRadius = 11f;
        car.OutlineWidth = 4f;
        car.OutlineColor = UiTheme.Default.Accent;
        car.RaycastTarget = false;
        UiFactory.Rect(car).SizeDelta = new Vector2(22f, 22f);
        var nose = UiFactory.CreateImage(markers.Transform, "Heading", UiTheme.Default.Accent);
        nose.CornerRadius = 6f;
        nose.RaycastTarget = false;
        UiFactory.Rect(nose).SizeDelta = new Vector2(12f, 12f);
        // North on a small badge in the corner, off the streets.
        var badge = UiFactory.CreateImage(frame.Transform, "North", new UiColor(0.02f, 0.03f, 0.05f, 0.85f));
        badge.CornerRadius = 17f;
        badge.RaycastTarget = false;
        UiFactory.Rect(badge).Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(34f, 34f));
        var north = Text(badge.Transform, "Letter", "N", 22f, TextAlignment.MiddleCenter, UiColor.White);
        north.ShadowColor = UiColor.Clear;

        var minimap = holder.SceneObject.AddComponent<Minimap>();
        minimap.MapImage = map;
        minimap.MarkerLayer = markers;
        minimap.CarMark = UiFactory.Rect(car);
        minimap.HeadingMark = UiFactory.Rect(nose);
        // The world bounds come from the class that made the texture, so a world position and a
        // point of the picture agree. Take both from there if the map changes.
        minimap.WorldMin = CityHudMap.WorldMin;
        minimap.WorldSize = CityHudMap.WorldSize;
        minimap.ViewRadius = 230f;
        handler.Map = minimap;
        MarkPlaces(holder.SceneObject.Scene!, minimap);

        var odometer = PlateAt(holder.Transform, "Odometer", topLeft, new Vector2(0f, -side - 12f), new Vector2(side, 58f), 14f);
        var caption = Text(odometer.Transform, "Caption", "DISTANCE", 24f, TextAlignment.MiddleLeft, Muted);
        UiFactory.Rect(caption).Stretch(20f, 0f, 0f, 0f);
        handler.TotalDistance = Text(odometer.Transform, "Total Distance", "0.0 Km", 32f, TextAlignment.MiddleRight, UiColor.White);
        UiFactory.Rect(handler.TotalDistance).Stretch(0f, 0f, 20f, 0f);
    }

    /// <summary>The race entry points and the garage entry on the map, held at its edge when out of sight.</summary>
    private static void MarkPlaces(Scene scene, Minimap map)
    {
        var places = scene.RootObjects.Select(o => o.GetComponent<CityPlaces>()).FirstOrDefault(p => p is not null);
        // Places are optional, unlike the handler: without them the map simply gets no markers
        // from here.
        if (places is null)
        {
            return;
        }
        // The pattern tests the race and its entry point together, so a missing race or point
        // skips that marker and the others are still added.
        if (places.StreetRace?.EntryPoint is { } street)
        {
            map.AddMarker(street, UiColor.FromBytes(255, 120, 40));
        }
        if (places.DriftRace?.EntryPoint is { } drift)
        {
            map.AddMarker(drift, UiColor.FromBytes(200, 90, 255));
        }
        if (places.GarageEntry is { } garage)
        {
            map.AddMarker(garage, UiColor.FromBytes(70, 210, 110), 20f);
        }
    }

    private static void BuildCoins(Transform root, CanvasHandler handler)
    {
        var topRight = new Vector2(1f, 1f);
        // Under the day/night button, right-aligned with it.
        var plate = PlateAt(root, "Coins", topRight, new Vector2(-Margin, -Margin - 82f), new Vector2(230f, 64f), 32f);
        var coin = UiFactory.CreateImage(plate.Transform, "Coin", Coin);
        coin.CornerRadius = 20f;
        coin.OutlineWidth = 3f;
        coin.OutlineColor = UiColor.FromBytes(176, 120, 0);
        coin.RaycastTarget = false;
        UiFactory.Rect(coin).Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f));
        var mark = Text(coin.Transform, "Mark", "$", 26f, TextAlignment.MiddleCenter, UiColor.FromBytes(120, 80, 0));
        mark.ShadowColor = UiColor.Clear;
        handler.CoinsText = Text(plate.Transform, "Coin Balance", "0", 36f, TextAlignment.MiddleRight, UiColor.White);
        // The coin covers 14 to 54 from the left, so starting the balance at 64 leaves a gap of
        // 10.
        UiFactory.Rect(handler.CoinsText).Stretch(64f, 0f, 22f, 0f);

        var pause = PanelStyle.CreateButton(root, "Pause Button", "II", new Vector2(64f, 64f), ButtonKind.Secondary);
        // From the right edge: the margin of 28, a column 230 wide and a gap of 16, 274 in all.
        // That puts the button left of the column the coin plate stands in, and level with the top
        // margin.
        UiFactory.Rect(pause).Place(topRight, new Vector2(-Margin - 230f - 16f, -Margin), new Vector2(64f, 64f));
        // A click while the game is paused does nothing; it does not resume.
        pause.OnClick.AddListener(() =>
        {
            if (!handler.IsPaused)
            {
                handler.OpenPauseCanvas();
            }
        });
    }

    /// <summary>
    /// The counters sit 240 either side of the centre; at 340 wide they leave 140 free in the
    /// middle. Each popup is 120 lower than its counter: the counter covers 185 to 315 and the
    /// popup 95 to 165 above the centre, 20 apart.
    /// </summary>
    private static void BuildCounters(Transform root, CanvasHandler handler)
    {
        handler.Distance = Counter(root, "Drift Counter", "DRIFT", new Vector2(-240f, 250f), UiTheme.Default.Accent);
        handler.DistanceFly = Counter(root, "Jump Counter", "JUMP", new Vector2(240f, 250f), UiColor.FromBytes(255, 140, 60));
        handler.DriftReward = Popup(root, "Drift Reward", new Vector2(-240f, 130f));
        handler.FlyReward = Popup(root, "Jump Reward", new Vector2(240f, 130f));
        handler.PrevDistance = 1f;
        handler.PrevDistanceFly = 1f;
    }

    /// <summary>A counter frame (scaled in and out by the HUD) with its caption; returns the distance label inside.</summary>
    private static TextLabel Counter(Transform root, string name, string caption, Vector2 position, UiColor accent)
    {
        var frame = PlateAt(root, name, new Vector2(0.5f, 0.5f), position, new Vector2(340f, 130f), 20f);
        frame.OutlineColor = accent.WithAlpha(0.8f);
        frame.OutlineWidth = 3f;
        var label = Text(frame.Transform, "Distance", string.Empty, 66f, TextAlignment.MiddleCenter, UiColor.White);
        UiFactory.Rect(label).Stretch(0f, 0f, 0f, 34f);
        var title = Text(frame.Transform, "Caption", caption, 26f, TextAlignment.UpperCenter, accent);
        UiFactory.Rect(title).Stretch(0f, 0f, 0f, 10f);
        // Hidden by scale, not by being switched off, so the frame stays active and can be scaled
        // up. The caller gets the label alone and can reach the frame as its parent.
        frame.Transform.LocalScale = Vector3.Zero;
        return label;
    }

    /// <summary>A reward popup: first child the coin amount, then a coin.</summary>
    private static SceneObject Popup(Transform root, string name, Vector2 position)
    {
        var plate = PlateAt(root, name, new Vector2(0.5f, 0.5f), position, new Vector2(230f, 70f), 35f);
        // Created before the coin because the order of creation makes it the first child.
        var amount = Text(plate.Transform, "Amount", "+0", 40f, TextAlignment.MiddleRight, Coin);
        // The coin covers 36 to 76 from the right, so an inset of 92 keeps the amount 16 away from
        // it.
        UiFactory.Rect(amount).Stretch(0f, 0f, 92f, 0f);
        var coin = UiFactory.CreateImage(plate.Transform, "Coin", Coin);
        coin.CornerRadius = 20f;
        coin.OutlineWidth = 3f;
        coin.OutlineColor = UiColor.FromBytes(176, 120, 0);
        coin.RaycastTarget = false;
        UiFactory.Rect(coin).Place(new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(40f, 40f));
        var mark = Text(coin.Transform, "Mark", "$", 26f, TextAlignment.MiddleCenter, UiColor.FromBytes(120, 80, 0));
        mark.ShadowColor = UiColor.Clear;
        plate.SceneObject.SetActive(false);
        return plate.SceneObject;
    }

    private static void BuildSpeedometer(Transform root, CanvasHandler handler)
    {
        const float width = 480f;
        var plate = PlateAt(root, "Speedometer", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(width, 168f), 24f);
        var t = plate.Transform;
        // Number, unit and gear side by side: the number right-aligned against the unit, the gear boxed at the right.
        handler.SpeedText = Text(t, "Speed", "0", 104f, TextAlignment.MiddleRight, UiColor.White);
        // The number runs from 20 to 250 across the plate, as its right inset is 230 of 480, and
        // the unit from 258 to 366, just short of the gear box, which starts at 370. Widening one
        // of them means moving the others.
        UiFactory.Rect(handler.SpeedText).Stretch(20f, 46f, width - 250f, 10f);
        handler.SpeedLabel = Text(t, "Speed Unit", SettingsManager.KmText, 30f, TextAlignment.MiddleLeft, Muted);
        UiFactory.Rect(handler.SpeedLabel).Stretch(258f, 62f, width - 366f, 40f);

        var gearBox = UiFactory.CreateImage(t, "Gear Box", new UiColor(1f, 1f, 1f, 0.08f));
        gearBox.CornerRadius = 14f;
        gearBox.RaycastTarget = false;
        UiFactory.Rect(gearBox).Place(new Vector2(1f, 1f), new Vector2(-18f, -16f), new Vector2(92f, 104f));
        var gearCaption = Text(gearBox.Transform, "Caption", "GEAR", 22f, TextAlignment.UpperCenter, Muted);
        UiFactory.Rect(gearCaption).Stretch(0f, 0f, 0f, 8f);
        handler.GearText = Text(gearBox.Transform, "Gear", "N", 58f, TextAlignment.MiddleCenter, UiColor.White);
        UiFactory.Rect(handler.GearText).Stretch(0f, 0f, 0f, 26f);

        handler.RevsFill = UiFactory.CreateFillBar(t, "Revs", new Vector2(width - 40f, 16f), 0f, UiTheme.Default.Accent);
        // CreateFillBar returns the fill, so the bar is moved through the fill's parent, which
        // must exist and carry an Image. It covers 22 to 38 from the bottom, below the number,
        // whose lower inset is 46.
        UiFactory.Rect(handler.RevsFill.Transform.Parent!.SceneObject.GetComponent<Image>()!).Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(width - 40f, 16f));
    }

    /// <summary>
    /// Lays out the menu from a table whose order is the order on screen. A new entry needs a
    /// caption, a look and an action, and room in the fixed panel height above the hint.
    /// </summary>
    private static void BuildPause(Transform root, CanvasHandler handler)
    {
        var panel = PanelStyle.CreateModal(root, "Pause Canvas", "PAUSED", new Vector2(640f, 800f));
        var body = panel.Body.Transform;
        var buttonSize = new Vector2(520f, PanelStyle.RowHeight);
        (string Caption, ButtonKind Kind, Action Click)[] entries =
        [
            ("RESUME", ButtonKind.Primary, handler.Resume),
            ("SETTINGS", ButtonKind.Secondary, handler.OpenSettings),
            ("RESTART", ButtonKind.Secondary, handler.Restart),
            ("GARAGE", ButtonKind.Secondary, handler.LeaveForGarage),
            ("QUIT GAME", ButtonKind.Danger, handler.QuitGame),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            var (caption, kind, click) = entries[i];
            var button = PanelStyle.CreateButton(body, caption, caption, buttonSize, kind);
            // Rows go down from the top of the body, a row height plus 22 apart: the third button,
            // i = 2, starts two row heights and 44 below the first.
            UiFactory.Rect(button).Place(new Vector2(0.5f, 1f), new Vector2(0f, -i * (PanelStyle.RowHeight + 22f)), buttonSize);
            button.OnClick.AddListener(click);
        }
        var hint = PanelStyle.CreateNote(body, "Hint", "Esc or Start to resume  ·  Tab / arrows to choose");
        UiFactory.Rect(hint).Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(560f, 40f));
        panel.Root.SetActive(false);
        handler.PauseCanvas = panel.Root;
    }

    /// <summary>
    /// Returns the settings component so that Build can attach the steering buttons and the wheel,
    /// which are made outside this method.
    /// </summary>
    private static SettingsManager BuildSettings(Transform root, CanvasHandler handler)
    {
        var panel = PanelStyle.CreateModal(root, "Settings Panel", "SETTINGS", new Vector2(1560f, 920f));
        // On the always-active canvas, not the panel: the settings apply when the city starts, not when it opens.
        var settings = root.SceneObject.AddComponent<SettingsManager>();
        var body = panel.Body.Transform;
        var left = UiFactory.CreateElement(body, "Game");
        left.AnchorMin = Vector2.Zero;
        left.AnchorMax = new Vector2(0.5f, 1f);
        left.Pivot = new Vector2(0f, 0.5f);
        // Each column is half the body less 24. The left one is pinned by its left side and the
        // right one by its right side, so the loss falls in the middle and makes a gap of 48.
        left.SizeDelta = new Vector2(-24f, 0f);
        left.AnchoredPosition = Vector2.Zero;
        var right = UiFactory.CreateElement(body, "Car");
        right.AnchorMin = new Vector2(0.5f, 0f);
        right.AnchorMax = Vector2.One;
        right.Pivot = new Vector2(1f, 0.5f);
        right.SizeDelta = new Vector2(-24f, 0f);
        right.AnchoredPosition = Vector2.Zero;

        Section(left.Transform, "GAME");
        Section(right.Transform, "CAR");
        var one = new Vector2(200f, 64f);
        var half = new Vector2(150f, 64f);
        const float step = PanelStyle.RowHeight + 14f;
        // Rows start 62 below the column's top to leave room for the section heading, then follow
        // at one step each: the fifth row is at 62 plus 4 steps in both columns, which keeps them
        // level.
        const float first = 62f;

        settings.Sound = Switch(left.Transform, "Sound", "Sound effects", first, one);
        settings.Sound.OnClick.AddListener(settings.SetSound);
        settings.Music = Switch(left.Transform, "Music", "Music", first + step, one);
        settings.Music.OnClick.AddListener(settings.SetMusic);
        settings.IsKm = Switch(left.Transform, "Units", "Speed unit", first + step * 2, one);
        settings.IsKm.OnClick.AddListener(settings.SetKMHORMPH);
        var quality = PanelStyle.CreateRow(left.Transform, "Quality", "Graphics quality", first + step * 3);
        var high = PanelStyle.CreateSwitch(quality.Transform, "High", half);
        PanelStyle.PlaceInRow(high, 16f + half.X + 12f, half);
        var low = PanelStyle.CreateSwitch(quality.Transform, "Low", half);
        PanelStyle.PlaceInRow(low, 16f, half);
        high.OnClick.AddListener(() => settings.SetQualitySettings(1));
        low.OnClick.AddListener(() => settings.SetQualitySettings(0));
        // High is first here although its click passes 1 and Low's passes 0, so a position in this
        // array is not the number that was passed.
        settings.QualitySettingsButtons = [high, low];
        var steering = PanelStyle.CreateRow(left.Transform, "Steering", "On-screen steering", first + step * 4);
        settings.ButtonController = PanelStyle.CreateSwitch(steering.Transform, "Buttons", half);
        PanelStyle.PlaceInRow(settings.ButtonController, 16f + half.X + 12f, half);
        settings.SteeringController = PanelStyle.CreateSwitch(steering.Transform, "Wheel", half);
        PanelStyle.PlaceInRow(settings.SteeringController, 16f, half);
        settings.ButtonController.OnClick.AddListener(settings.SetButtonControl);
        settings.SteeringController.OnClick.AddListener(settings.SetSteeringControl);

        var esp = Switch(right.Transform, "ESP", "Stability control (ESP)", first, one);
        esp.OnClick.AddListener(() => settings.SetESP(esp));
        settings.ESP = esp;
        var abs = Switch(right.Transform, "ABS", "Anti-lock brakes (ABS)", first + step, one);
        abs.OnClick.AddListener(() => settings.SetABS(abs));
        settings.ABS = abs;
        var drift = Switch(right.Transform, "Drift", "Drift handling", first + step * 2, one);
        drift.OnClick.AddListener(() => settings.SetDrift(drift));
        settings.GRIP = drift;
        var lights = Switch(right.Transform, "Lights", "Headlights", first + step * 3, one);
        lights.OnClick.AddListener(() => settings.TurnOnLights(lights));
        settings.LIGHTS = lights;
        var repairRow = PanelStyle.CreateRow(right.Transform, "Repair", "Repair the car now", first + step * 4);
        var repair = PanelStyle.CreateButton(repairRow.Transform, "Repair Now", "REPAIR", one, ButtonKind.Primary);
        PanelStyle.PlaceInRow(repair, 16f, one);
        repair.OnClick.AddListener(settings.RepairNow);

        var back = PanelStyle.CreateButton(body, "Back", "BACK TO THE GAME", new Vector2(480f, PanelStyle.RowHeight), ButtonKind.Primary);
        UiFactory.Rect(back).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(480f, PanelStyle.RowHeight));
        back.OnClick.AddListener(handler.CloseSettings);
        // Switching the panel off leaves the settings component active, because it sits on the
        // canvas above it.
        panel.Root.SetActive(false);
        handler.SettingsPanel = panel.Root;
        return settings;
    }

    /// <summary>The on-screen wheel in the steering buttons' corner, hidden until the settings choose it.</summary>
    private static SteeringWheelControl BuildSteeringWheel(Transform root)
    {
        const float size = 250f;
        // The rim stays open to touches while the spoke, hub and grip are not, so a drag on any
        // part of the wheel lands on the rim, which carries the control.
        var rim = UiFactory.CreateImage(root, "Steering Wheel", new UiColor(0.04f, 0.05f, 0.08f, 0.42f));
        rim.CornerRadius = size / 2f;
        rim.OutlineWidth = 16f;
        rim.OutlineColor = new UiColor(1f, 1f, 1f, 0.45f);
        UiFactory.Rect(rim).Place(Vector2.Zero, new Vector2(CityControls.Margin + 70f, CityControls.Margin + 10f), new Vector2(size, size));
        var spoke = UiFactory.CreateImage(rim.Transform, "Spoke", new UiColor(1f, 1f, 1f, 0.35f));
        spoke.CornerRadius = 8f;
        spoke.RaycastTarget = false;
        UiFactory.Rect(spoke).SizeDelta = new Vector2(size - 30f, 16f);
        var hub = UiFactory.CreateImage(rim.Transform, "Hub", new UiColor(1f, 1f, 1f, 0.55f));
        hub.CornerRadius = 28f;
        hub.RaycastTarget = false;
        UiFactory.Rect(hub).SizeDelta = new Vector2(56f, 56f);
        var grip = UiFactory.CreateImage(rim.Transform, "Grip", UiTheme.Default.Accent);
        grip.CornerRadius = 16f;
        grip.RaycastTarget = false;
        UiFactory.Rect(grip).Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(32f, 32f));
        var wheel = rim.SceneObject.AddComponent<SteeringWheelControl>();
        wheel.Grip = UiFactory.Rect(grip);
        rim.SceneObject.SetActive(false);
        return wheel;
    }

    /// <summary>
    /// The heading's label covers the whole column, and its upper-left alignment keeps the text
    /// above the first row.
    /// </summary>
    private static void Section(Transform column, string caption)
    {
        var title = UiFactory.CreateText(column, "Section", caption, 28f, TextAlignment.UpperLeft, UiTheme.Default.Accent, bold: true);
        UiFactory.Rect(title).Stretch(8f, 0f, 0f, 0f);
    }

    /// <summary>
    /// Returns the button with no click action: the caller must store it in the settings and add
    /// the listener.
    /// </summary>
    private static Button Switch(Transform column, string name, string caption, float top, Vector2 size)
    {
        var row = PanelStyle.CreateRow(column, name, caption, top);
        var button = PanelStyle.CreateSwitch(row.Transform, "Switch", size);
        PanelStyle.PlaceInRow(button, 16f, size);
        return button;
    }

    private static void BuildRepair(Transform root, CanvasHandler handler)
    {
        var panel = PanelStyle.CreateModal(root, "Repair", "CAR WRECKED", new Vector2(760f, 470f));
        var body = panel.Body.Transform;
        var text = UiFactory.CreateText(body, "Message", "Your car took too much damage. Repair it to drive on.", PanelStyle.RowFont, TextAlignment.MiddleCenter, UiColor.White);
        // The lower inset of 110 keeps the message clear of the button at the bottom; raise it if
        // PanelStyle.RowHeight comes to exceed 110.
        UiFactory.Rect(text).Stretch(10f, 110f, 10f, 0f);
        var repair = PanelStyle.CreateButton(body, "Repair Button", "REPAIR", new Vector2(420f, PanelStyle.RowHeight), ButtonKind.Primary);
        UiFactory.Rect(repair).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(420f, PanelStyle.RowHeight));
        repair.OnClick.AddListener(handler.RepairAndEngine);
        panel.Root.SetActive(false);
        handler.Repair = panel.Root;
    }
}
