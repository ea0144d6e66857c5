using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;

namespace Streetline.Bench.Interface;

/// <summary>
/// What the city's interface costs per frame at 1920x1080, headless: the HUD's update (speed, gear, revs, coins,
/// distance, the map's window and markers), the pause and ad checks, the banner strip, and the two layouts of every
/// canvas and the draw list, with every panel closed or with the settings panel (the biggest) open. The game's time
/// stands still so no physics runs; the frame is the whole engine tick, so it is an upper bound of the interface's share.
/// </summary>
[MemoryDiagnoser]
public class CityHudBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool SettingsOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        var engine = _host.Engine;
        engine.Device.ScreenWidth = 1920;
        engine.Device.ScreenHeight = 1080;
        engine.Scenes.Register("hud-bench", new DelegateSceneBuilder(scene =>
        {
            var ground = scene.CreateObject("Ground").AddComponent<BoxCollider>();
            ground.Center = new Vector3(0f, -0.5f, 0f);
            ground.Size = new Vector3(400f, 1f, 400f);
            var car = VehicleBuilder.CreateCar(scene, "Player", new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
            engine.Vehicles.RegisterPlayerVehicle(car, makeActive: true);
            scene.CreateObject("Canvas Handler").AddComponent<CanvasHandler>();
            CityHud.Build(scene);
        }));
        engine.Scenes.LoadScene("hud-bench");
        _host.Run(2);
        // Headless scenes go without ads; the banner strip is part of the frame a player sees, so it is added here.
        engine.CreateObject("Ads Manager").AddComponent<AdsManager>();
        _host.Run(2);
        AdsManager.Instance!.ShowBannerBottom();
        var handler = CanvasHandler.Instance!;
        var place = new Vector3(30f, 0f, 30f);
        for (int i = 0; i < 4; i++)
        {
            var marker = engine.CreateObject("Place");
            marker.Transform.Position = place * (i + 1);
            handler.Map!.AddMarker(marker.Transform, Streetline.Platform.UI.UiColor.FromBytes(255, 120, 40));
        }
        handler.Map!.SetRoute([new(0f, 0f, 0f), new(200f, 0f, 0f), new(200f, 0f, 200f), new(0f, 0f, 200f)], Streetline.Platform.UI.UiColor.White);
        _host.Run(60);
        if (SettingsOpen)
        {
            handler.OpenPauseCanvas();
            handler.OpenSettings();
        }
        engine.Time.TimeScale = 0f;
        _host.Run(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void InterfaceFrame() => _host.Engine.Tick(1f / 60f);
}
