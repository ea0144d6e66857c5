using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Game.Tests.Support;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Freeroam;

/// <summary>
/// A flat ground 2 km long on z with the player's car (tagged "Player") at the south end facing north, the
/// interface controller with plain free-roam panels, and a profile saving into a fresh folder. The car can be held
/// at an exact speed (<see cref="Cruise"/>, kinematic) to drive through the free-roam triggers.
/// </summary>
public sealed class FreeRoamRig : IDisposable
{
    public const string SceneName = "free-roam";

    private readonly List<Action<Scene>> _content = [];

    public FreeRoamRig(Action<Scene>? content = null)
    {
        Profile.Reset();
        Profile.Configure(Temp.Folder, Host.Log);
        if (content is not null)
        {
            _content.Add(content);
        }
        Host.Engine.Scenes.Register(SceneName, new DelegateSceneBuilder(Build));
        Host.Engine.Scenes.LoadScene(SceneName);
        Host.Run(2);
    }

    public HeadlessHost Host { get; } = new(frameTime: 0.02f);

    public TempFolder Temp { get; } = new();

    public Engine Engine => Host.Engine;

    public VehicleController Car { get; private set; } = null!;

    public CanvasHandler Canvas { get; private set; } = null!;

    /// <summary>Loads the scene again (a new run of the city).</summary>
    public void Reload()
    {
        Engine.Scenes.LoadScene(SceneName);
        Host.Run(2);
    }

    /// <summary>Puts the car at <paramref name="z"/> on the centre line and holds it at <paramref name="kmh"/> northward.</summary>
    public void Drive(float z, float kmh, float x = 0f)
    {
        Car.Transform.SetPositionAndRotation(new Vector3(x, 0.05f, z), Quaternion.Identity);
        Car.Body.Position = Car.Transform.Position;
        Car.Body.Rotation = Quaternion.Identity;
        var cruise = Car.GetComponent<Cruise>() ?? Car.SceneObject.AddComponent<Cruise>();
        cruise.Speed = kmh / 3.6f;
        // Kinematic, so that no tyre or drag takes anything off the speed the triggers read.
        Car.Body.IsKinematic = true;
        Car.Body.Velocity = new Vector3(0f, 0f, cruise.Speed);
    }

    public void Stop()
    {
        if (Car.GetComponent<Cruise>() is { } cruise)
        {
            Engine.Destroy(cruise);
        }
        Car.Body.IsKinematic = false;
        Car.Body.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Host.Dispose();
        Profile.Reset();
        Temp.Dispose();
    }

    private void Build(Scene scene)
    {
        var ground = scene.CreateObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 500f);
        ground.Size = new Vector3(200f, 1f, 2200f);
        var canvasObject = scene.CreateObject("Canvas Handler");
        var canvas = canvasObject.AddComponent<CanvasHandler>();
        var ui = UiFactory.CreateCanvas(scene, "Panels").Transform;
        var camera = UiFactory.CreatePanel(ui, "Camera Panel", new Vector2(600f, 300f));
        canvas.Msg = UiFactory.CreateText(camera.Transform, "Msg", "");
        canvas.Reward = UiFactory.CreateText(camera.Transform, "Reward", "");
        camera.SceneObject.SetActive(false);
        canvas.CameraPanel = camera.SceneObject;
        var money = UiFactory.CreatePanel(ui, "Money Canvas", new Vector2(600f, 300f));
        UiFactory.CreateText(money.Transform, "Offer", "");
        money.SceneObject.SetActive(false);
        canvas.MoneyCanvas = money.SceneObject;
        var garage = UiFactory.CreatePanel(ui, "Garage Canvas", new Vector2(600f, 300f));
        garage.SceneObject.SetActive(false);
        canvas.GarageCanvas = garage.SceneObject;
        var effect = UiFactory.CreateFill(ui, "Police Effect").SceneObject;
        effect.SetActive(false);
        canvas.PoliceEffect = effect;
        canvas.NotificationText = UiFactory.CreateText(ui, "Notice", "");
        Canvas = canvas;

        var car = VehicleBuilder.CreateCar(scene, "Player Car", new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        car.SceneObject.Tag = PlayerCars.Tag;
        scene.Engine.Vehicles.RegisterPlayerVehicle(car, makeActive: true);
        Car = car;
        foreach (var content in _content)
        {
            content(scene);
        }
    }

    /// <summary>A speed camera at z on the centre line: a trigger of radius 3 with the sign's texts.</summary>
    public static SpeedCamera AddCamera(Scene scene, string name, float z, int[] targets, int reward)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Radius = 3f;
        var camera = obj.AddComponent<SpeedCamera>();
        camera.Target = scene.CreateObject("Target", obj.Transform).AddComponent<TextMesh>();
        camera.Rewards = scene.CreateObject("Reward", obj.Transform).AddComponent<TextMesh>();
        camera.Reward = reward;
        obj.AddComponent<SpeedCameraHandler>().SpeedTarget = targets;
        return camera;
    }

    /// <summary>Holds its car's speed along its heading, every physics step.</summary>
    public sealed class Cruise : Component
    {
        public float Speed;

        protected override void FixedUpdate()
        {
            if (GetComponent<VehicleController>() is { } car)
            {
                car.SetDriverInput(0f, 0f);
                car.Body.Velocity = car.Transform.Forward * Speed;
                car.Body.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
