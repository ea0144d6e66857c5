using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using TextAlignment = Streetline.Platform.UI.TextAlignment;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's intro: a camera of its own that flies round the player's car, letterbox bars with the car's name and
/// a skip button, and the <see cref="StartGameCinema"/> that decides from the hand-over flags whether it plays.
/// Added after the coordinator, so the player's car exists when it wakes.
/// </summary>
public static class CityIntro
{
    public const string BarsName = "Cinematic Bars";

    /// <summary>Height of each letterbox bar, canvas units at the 1920x1080 reference.</summary>
    public const float BarHeight = 130f;

    public static StartGameCinema Add(Scene scene, SceneObject mainCamera, SceneObject driveControls, bool skipIntro)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var introCamera = scene.CreateObject("Intro Camera");
        // Tagged and in front of the car camera, so it is the one drawn while it is shown.
        introCamera.Tag = Camera.MainCameraTag;
        var camera = introCamera.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = mainCamera.GetComponent<Camera>()?.FarClipPlane ?? 900f;
        camera.Depth = -10f;
        introCamera.SetActive(false);
        if (mainCamera.GetComponent<AudioSource>() is null)
        {
            mainCamera.AddComponent<AudioSource>().PlayOnAwake = false;
        }

        var canvas = UiFactory.CreateCanvas(scene, BarsName, sortOrder: 20);
        var root = canvas.Transform;
        foreach (bool top in new[] { true, false })
        {
            var bar = UiFactory.CreateImage(root, top ? "Top Bar" : "Bottom Bar", UiColor.Black);
            var rect = UiFactory.Rect(bar);
            rect.AnchorMin = new Vector2(0f, top ? 1f : 0f);
            rect.AnchorMax = new Vector2(1f, top ? 1f : 0f);
            rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
            rect.SizeDelta = new Vector2(0f, BarHeight);
            rect.AnchoredPosition = Vector2.Zero;
        }
        var title = UiFactory.CreateText(root, "Intro Title", "STREETLINE CITY", 48f, TextAlignment.MiddleLeft, UiColor.White, bold: true);
        UiFactory.Rect(title).Place(new Vector2(0f, 0f), new Vector2(60f, 25f), new Vector2(1000f, 80f));
        var hint = UiFactory.CreateText(root, "Intro Hint", "press any key to drive", 30f, TextAlignment.MiddleLeft, new UiColor(1f, 1f, 1f, 0.6f));
        UiFactory.Rect(hint).Place(new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(800f, 50f));
        var skip = UiFactory.CreateButton(root, "Skip Intro", "DRIVE  ▶", new Vector2(300f, 84f));
        UiFactory.Rect(skip).Place(new Vector2(1f, 0f), new Vector2(-60f, 23f), new Vector2(300f, 84f));
        canvas.SceneObject.SetActive(false);

        var cinema = scene.CreateObject("Start Game Cinema").AddComponent<StartGameCinema>();
        cinema.IntroCamera = introCamera;
        cinema.MainCarCamera = mainCamera;
        cinema.CinematicBars = canvas.SceneObject;
        cinema.DriveControls = driveControls;
        cinema.SkipIntro = skipIntro;
        skip.OnClick.AddListener(cinema.StartTheGame);
        scene.CreateObject("Garage Key").AddComponent<GarageKey>();
        return cinema;
    }
}
