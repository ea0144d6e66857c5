using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Persistence;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

/// <summary>
/// The city's interface without the city: a flat ground, the player's car, the interface controller and
/// everything <see cref="CityHud"/> builds round it, on a headless host whose preferences live in a data folder
/// (so a second rig on the same folder is the game started again).
/// </summary>
public sealed class HudRig : IDisposable
{
    public const string SceneName = "hud-test";

    public HudRig(string dataFolder, Action<PreferenceStore>? prefs = null)
    {
        Host = new HeadlessHost(new DataFolder(dataFolder));
        prefs?.Invoke(Host.Engine.Prefs);
        Host.Engine.Scenes.Register(SceneName, new DelegateSceneBuilder(scene =>
        {
            var ground = scene.CreateObject("Ground").AddComponent<BoxCollider>();
            ground.Center = new Vector3(0f, -0.5f, 0f);
            ground.Size = new Vector3(400f, 1f, 400f);
            var car = VehicleBuilder.CreateCar(scene, "Player", new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
            scene.Engine.Vehicles.RegisterPlayerVehicle(car, makeActive: true);
            CityControls.Add(scene);
            scene.CreateObject("Canvas Handler").AddComponent<CanvasHandler>();
            CityHud.Build(scene);
        }));
        Host.Engine.Scenes.LoadScene(SceneName);
        Host.Run(3);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CanvasHandler Handler => CanvasHandler.Instance!;

    public VehicleController Car => Engine.Vehicles.ActivePlayerVehicle!;

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(Key key)
    {
        long frame = Engine.Time.FrameCount;
        Host.Script.Key(frame, key, true).Key(frame + 1, key, false);
        Host.Run(2);
    }

    public void Pad(GamepadButton button)
    {
        long frame = Engine.Time.FrameCount;
        Host.Script.GamepadButton(frame, button, true).GamepadButton(frame + 1, button, false);
        Host.Run(2);
    }

    /// <summary>Clicks the centre of an element that has been laid out, then lets a frame pass.</summary>
    public void Click(SceneObject element) => ClickAt(element.GetComponent<RectLayout>()!.ScreenRect.Center);

    public void ClickAt(Vector2 screen)
    {
        long frame = Engine.Time.FrameCount;
        Host.Script.Click(frame, screen);
        Host.Run(3);
    }

    /// <summary>The control of the open panel whose caption reads <paramref name="caption"/>.</summary>
    public Button ButtonCaptioned(SceneObject panel, string caption) =>
        panel.GetComponentsInChildren<Button>().Single(b => b.Transform.Find("Text")?.SceneObject.GetComponent<TextLabel>()?.Text == caption);

    public void Dispose()
    {
        Engine.Prefs.Flush();
        Host.Dispose();
    }
}
