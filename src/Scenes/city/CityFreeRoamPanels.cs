/*
 * Builds the free-roam canvas from code and hands its parts to the CanvasHandler, which keeps the
 * references from then on. Build goes through the police glow, camera panel, money offer and
 * garage entry in turn: it creates the objects, wires the buttons, switches the panel off and
 * stores it on the handler. Line lays out rows of text, Glow makes the strips at the screen's
 * edges and Tone dims the button that declines an offer. Clicks go back to the handler or to the
 * game's shared instances.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;

namespace Streetline.Scenes.City;

/// <summary>
/// The free-roam panels of the city's interface, wired to the <see cref="CanvasHandler"/>: the speed-camera panel,
/// the free-money offer, the garage entry and the police light effect. Sizes are canvas
/// units at the 1920x1080 reference; the panels start hidden.
/// </summary>
public static class CityFreeRoamPanels
{
    public const string CanvasName = "Free Roam Panels";

    private static readonly UiColor Coins = UiColor.FromBytes(255, 196, 0);

    /// <summary>
    /// Returns nothing: the result is the new canvas in the scene and the fields set on the
    /// handler. Each call adds another canvas and overwrites those fields, so call it once per
    /// scene.
    /// </summary>
    public static void Build(Scene scene, CanvasHandler handler)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(handler);
        var theme = UiTheme.Default;
        // Sort order 20 lies between the HUD's 15 and the 50 of the pause and settings canvas, so
        // these panels cover the HUD and the menus cover them.
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, sortOrder: 20);
        var root = canvas.Transform;

        // The police light glows first, under the panels.
        var effect = UiFactory.CreateFill(root, "Police Effect");
        // The effect fills the whole canvas, so it must let touches through to the controls below
        // while it shows.
        effect.SceneObject.AddComponent<TransparencyGroup>().BlocksRaycasts = false;
        var lights = effect.SceneObject.AddComponent<PoliceLightEffect>();
        Glow(effect.Transform, "Red", new UiColor(1f, 0.08f, 0.08f), left: true, lights.Red);
        Glow(effect.Transform, "Blue", new UiColor(0.12f, 0.3f, 1f), left: false, lights.Blue);
        effect.SceneObject.SetActive(false);
        handler.PoliceEffect = effect.SceneObject;

        var camera = UiFactory.CreatePanel(root, "Camera Panel", new Vector2(640f, 330f), theme);
        UiFactory.Rect(camera).Place(new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(640f, 330f));
        Line(camera.Transform, "Title", "SPEED CAMERA", 30f, theme.MutedText, 128f, 40f, bold: true);
        handler.Msg = Line(camera.Transform, "Msg", CanvasHandler.CameraPassed, 64f, UiColor.White, 68f, 80f, bold: true);
        var reward = UiFactory.CreateElement(camera.Transform, "Reward Row");
        reward.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(520f, 70f));
        handler.Reward = UiFactory.CreateText(reward.Transform, "Reward", "0", 56f, TextAlignment.MiddleCenter, Coins, bold: true);
        var close = UiFactory.CreateButton(camera.Transform, "Close", "OK", new Vector2(200f, 70f), theme);
        UiFactory.Rect(close).Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(200f, 70f));
        handler.CloseCamButton = close;
        // Comes after the message, reward and close button are set. The OK button gets no listener
        // in this method, unlike the other buttons, so keep the assignment of CloseCamButton ahead
        // of this call.
        handler.AddListeners();
        camera.SceneObject.SetActive(false);
        handler.CameraPanel = camera.SceneObject;

        var money = UiFactory.CreatePanel(root, "Money Canvas", new Vector2(760f, 340f), theme);
        UiFactory.Rect(money).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(760f, 340f));
        // The offer is the panel's first label.
        Line(money.Transform, "Offer", "GET FREE 0 COINS NOW", 46f, Coins, 70f, 70f, bold: true);
        Line(money.Transform, "Hint", "Watch a short video to collect them", 28f, theme.MutedText, 10f, 40f);
        var watch = UiFactory.CreateButton(money.Transform, "Watch", "WATCH VIDEO", new Vector2(300f, 84f), theme);
        UiFactory.Rect(watch).Place(new Vector2(0.5f, 0f), new Vector2(-170f, 70f), new Vector2(300f, 84f));
        // The observer is looked up at the click, not now, so it may appear after the interface is
        // built; without one the click does nothing. The panel is not hidden here.
        watch.OnClick.AddListener(() => GameObserver.Instance?.GetFreeMoneyNow());
        var skip = UiFactory.CreateButton(money.Transform, "Skip", "NO THANKS", new Vector2(300f, 84f), theme);
        UiFactory.Rect(skip).Place(new Vector2(0.5f, 0f), new Vector2(170f, 70f), new Vector2(300f, 84f));
        Tone(skip);
        // Hiding the panel does not depend on the music controller: with no instance the first
        // call is skipped and the panel still closes.
        skip.OnClick.AddListener(() =>
        {
            MusicController.Instance?.CloseUI();
            handler.HideMoneyCanvas();
        });
        money.SceneObject.SetActive(false);
        handler.MoneyCanvas = money.SceneObject;

        var garage = UiFactory.CreatePanel(root, "Garage Canvas", new Vector2(700f, 320f), theme);
        UiFactory.Rect(garage).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(700f, 320f));
        Line(garage.Transform, "Title", "GARAGE", 56f, theme.Accent, 80f, 70f, bold: true);
        Line(garage.Transform, "Hint", "Buy, paint and change your cars", 28f, theme.MutedText, 20f, 40f);
        var enter = UiFactory.CreateButton(garage.Transform, "Enter", "ENTER GARAGE", new Vector2(300f, 84f), theme);
        UiFactory.Rect(enter).Place(new Vector2(0.5f, 0f), new Vector2(-165f, 65f), new Vector2(300f, 84f));
        enter.OnClick.AddListener(handler.GoGarage);
        var stay = UiFactory.CreateButton(garage.Transform, "Stay", "KEEP DRIVING", new Vector2(300f, 84f), theme);
        UiFactory.Rect(stay).Place(new Vector2(0.5f, 0f), new Vector2(165f, 65f), new Vector2(300f, 84f));
        Tone(stay);
        stay.OnClick.AddListener(() =>
        {
            MusicController.Instance?.CloseUI();
            handler.HideGarageCanvas();
        });
        garage.SceneObject.SetActive(false);
        handler.GarageCanvas = garage.SceneObject;

    }

    /// <summary>A line of text across a panel, <paramref name="fromCentre"/> units above its middle.</summary>
    private static TextLabel Line(Transform panel, string name, string text, float size, UiColor color, float fromCentre, float height, bool bold = false)
    {
        var row = UiFactory.CreateElement(panel, name + " Row");
        // The anchors span the panel's width, so a width of -40 means 40 less than the panel: 600
        // in the camera panel's 640, 660 in the garage's 700.
        row.AnchorMin = new Vector2(0f, 0.5f);
        row.AnchorMax = new Vector2(1f, 0.5f);
        row.SizeDelta = new Vector2(-40f, height);
        row.AnchoredPosition = new Vector2(0f, fromCentre);
        var label = UiFactory.CreateText(row.Transform, name, text, size, TextAlignment.MiddleCenter, color, bold);
        label.ShadowColor = new UiColor(0f, 0f, 0f, 0.4f);
        return label;
    }

    /// <summary>
    /// A glow along the left or right edge of the screen: strips 50 units wide, each fainter towards the middle;
    /// the opacity each is built with is its share of the glow.
    /// </summary>
    private static void Glow(Transform parent, string name, UiColor color, bool left, List<Image> strips)
    {
        float[] shares = [1f, 0.6f, 0.35f, 0.15f];
        for (int i = 0; i < shares.Length; i++)
        {
            var image = UiFactory.CreateImage(parent, $"{name} {i}", color with { A = shares[i] });
            image.RaycastTarget = false;
            var rect = UiFactory.Rect(image);
            rect.AnchorMin = new Vector2(left ? 0f : 1f, 0f);
            rect.AnchorMax = new Vector2(left ? 0f : 1f, 1f);
            // With the pivot on the outer edge a strip grows inwards from its position. The left
            // strips start at 0, 50, 100 and 150 and the right ones at the same distances negated,
            // so each glow is 200 units deep.
            rect.Pivot = new Vector2(left ? 0f : 1f, 0.5f);
            rect.SizeDelta = new Vector2(50f, 0f);
            rect.AnchoredPosition = new Vector2((left ? 1f : -1f) * 50f * i, 0f);
            // Added from the edge inwards, so the list order matches the falling opacities 1, 0.6,
            // 0.35 and 0.15.
            strips.Add(image);
        }
    }

    /// <summary>The quieter look of a panel's second button.</summary>
    private static void Tone(Button button)
    {
        // A button without an Image keeps its look; nothing is thrown.
        if (button.GetComponent<Image>() is { } face)
        {
            face.Color = new UiColor(1f, 1f, 1f, 0.16f);
        }
    }
}
