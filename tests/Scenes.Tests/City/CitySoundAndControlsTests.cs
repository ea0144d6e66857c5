using System.Reflection;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Traffic;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.City;

public sealed class CitySoundAndControlsTests
{
    private static HeadlessHost LoadCity(Action<Engine>? before = null)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        before?.Invoke(host.Engine);
        host.Engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        return host;
    }

    [Fact]
    public void The_city_plays_a_city_track_every_effect_has_its_clip_and_the_controller_outlives_a_reload()
    {
        using var host = LoadCity();
        var engine = host.Engine;
        var music = MusicController.Instance!;
        Assert.Same(engine, music.SceneObject.Engine);
        Assert.Same(engine.PersistentScene, music.SceneObject.Scene);

        var fields = typeof(MusicController).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(SceneObject)).ToList();
        Assert.Equal(25, fields.Count);
        Assert.All(fields, f =>
        {
            var clip = ((SceneObject?)f.GetValue(music))?.GetComponent<AudioSource>()?.Clip;
            Assert.True(string.Equals(clip?.Name, f.Name.TrimStart('_'), StringComparison.OrdinalIgnoreCase), $"{f.Name} carries {clip?.Name ?? "nothing"}");
        });
        var tracks = music._backGroundMusic.Select(t => t.GetComponent<AudioSource>()!).ToList();
        Assert.Equal(["MusicCityA", "MusicCityB", "MusicGarage"], tracks.Select(t => t.Clip!.Name));
        Assert.Single(tracks.Take(2), t => t.IsPlaying);
        Assert.False(tracks[2].IsPlaying);
        Assert.All(tracks, t => Assert.True(t.Loop));

        var click = music._Click!.GetComponent<AudioSource>()!;
        int plays = click.PlayCount;
        music.ClickSound();
        Assert.True(click.IsPlaying);
        Assert.Equal(plays + 1, click.PlayCount);

        var playing = tracks.First(t => t.IsPlaying);
        engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        Assert.Same(music, MusicController.Instance);
        Assert.Single(engine.FindObjectsOfType<MusicController>());
        Assert.True(tracks.Count(t => t.IsPlaying) == 1, "one city track plays after the reload");
        Assert.Empty(host.Memory.Messages(Platform.Logging.LogLevel.Error));
    }

    [Fact]
    public void Cars_are_heard_near_the_listener_only_opponents_are_ready_and_the_driver_wears_the_stored_skin()
    {
        using var host = LoadCity(e => e.Prefs.SetInt("DriverSkin", 2));
        var engine = host.Engine;
        var listener = engine.Audio.Listener;
        Assert.NotNull(listener);
        Assert.Same(engine.Vehicles.ActiveMainCamera!.SceneObject, listener.SceneObject);
        host.Run(20);

        var player = engine.Vehicles.ActivePlayerVehicle!;
        var sound = player.GetComponent<EngineSound>()!;
        Assert.True(player.EngineRunning);
        Assert.Contains(sound.Sources, s => s is { IsPlaying: true, Clip.Name: "EngineLowDecel" });
        Assert.Contains(((NullAudioBackend)engine.AudioBackend).PlayedOneShots, s => s.Clip.Name == "EngineStart");

        // Traffic keeps clear of the spawn, so two cars of it are placed by hand: one near the listener, one far.
        var template = engine.FindObjectOfType<TrafficVehiclePool>()!.Templates[0];
        var forward = listener.Transform.Forward;
        forward.Y = 0f;
        forward = System.Numerics.Vector3.Normalize(forward);
        var near = engine.Instantiate(template, player.Transform.Position + forward * 15f, player.Transform.Rotation);
        var far = engine.Instantiate(template, player.Transform.Position + forward * (CitySounds.TrafficAudibleDistance + 40f), player.Transform.Rotation);
        near.SetActive(true);
        far.SetActive(true);
        host.Run(10);
        Assert.Contains(near.GetComponent<EngineSound>()!.Sources, s => s is { IsPlaying: true });
        Assert.DoesNotContain(far.GetComponent<EngineSound>()!.Sources, s => s is { IsPlaying: true });
        float loudest(SceneObject car) => car.GetComponent<EngineSound>()!.Sources.Max(s => s is { IsPlaying: true } ? s.Volume : 0f);
        Assert.True(loudest(near) < loudest(player.SceneObject), "traffic should be quieter than the player's car");

        var opponents = GameObserver.Instance!.OpponentsPrefabs;
        Assert.Equal(CarCatalog.Opponents.Count, opponents.Count);
        Assert.All(opponents, o =>
        {
            Assert.True(o.IsTemplate);
            Assert.NotNull(o.GetComponent<VehicleController>());
            Assert.NotNull(o.GetComponent<EngineSound>());
        });

        // Car 0 has a roof: its driver is dressed but not shown.
        var parts = player.GetComponent<CarParts>()!;
        Assert.False(parts.DriverGo!.ActiveInHierarchy);
        Assert.Equal(2, player.GetComponent<DriverSeat>()!.Skin);
        Assert.Same(ModelLibrary.Shared.SkinsBodyMaterials[2], parts.DriverBodyRenderers[0].SharedMaterial);
        Assert.Same(ModelLibrary.Shared.SkinsHelmetMaterials[2], parts.DriverHelmetRenderers[0].SharedMaterial);
    }

    [Fact]
    public void Holding_the_on_screen_throttle_drives_the_car_forward_without_clicking_the_world_and_releasing_lifts_it()
    {
        using var host = LoadCity(e => e.Prefs.SetInt("Traffic", 0));
        var engine = host.Engine;
        var player = engine.Vehicles.ActivePlayerVehicle!;
        var drive = engine.FindObjectOfType<DriveButtons>()!;
        var throttle = UiFactory.Rect(drive.Throttle!).ScreenRect.Center;
        var start = player.Transform.Position;

        long f = engine.Time.FrameCount;
        host.Script.Mouse(f, throttle).Button(f, MouseButton.Left, true).Button(f + 120, MouseButton.Left, false);
        bool worldClicked = false;
        for (int i = 0; i < 100; i++)
        {
            host.Run(1);
            worldClicked |= engine.Ui.WorldPointerDown || engine.Ui.WorldReceivesPointer;
        }
        Assert.False(worldClicked, "pressing a control reached the world");
        Assert.Equal(1f, player.AccelInput);
        float driven = System.Numerics.Vector3.Dot(player.Transform.Position - start, player.Transform.Forward);
        Assert.True(driven > 5f, $"the car moved {driven:F1} m forward");

        host.Run(25);
        Assert.Equal(0f, player.AccelInput);
        Assert.False(drive.Throttle!.IsHeld);

        var camera = engine.Vehicles.ActiveMainCamera!;
        var mode = camera.Mode;
        var click = MusicController.Instance!._Click!.GetComponent<AudioSource>()!;
        int clicks = click.PlayCount;
        var cameraButton = engine.Find("Camera")!.GetComponent<RectLayout>()!.ScreenRect.Center;
        host.Script.Click(engine.Time.FrameCount, cameraButton);
        host.Run(3);
        Assert.NotEqual(mode, camera.Mode);
        Assert.Equal(clicks + 1, click.PlayCount);
    }
}
