/*
 * Loads the city with a stored driver skin and checks which cars can be heard, how the opponents'
 * templates are fitted and how the player's driver is dressed. Sound is judged from the state of
 * each car's sources and from the one-shots the null audio backend records. The stages share one
 * engine, and frames are run after each change so that the sources can follow it.
 */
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

/// <summary>Engine sounds and the driver of a loaded city; a class of its own, so that it runs beside the other city tests.</summary>
[Slow(7)]
public sealed class CityCarSoundTests
{
    [Fact]
    public void Cars_are_heard_near_the_listener_only_opponents_are_ready_and_the_driver_wears_the_stored_skin()
    {
        using var host = CitySoundAndControlsTests.LoadCity(e => e.Prefs.SetInt("DriverSkin", 2));
        var engine = host.Engine;
        var listener = engine.Audio.Listener;
        Assert.NotNull(listener);
        // The listener rides on the main camera's object, so hearing is measured from the camera
        // and not from the player's car.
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
        // Dropping the height and normalising again keeps the placed cars level with the player
        // and makes 15f a true 15 m along the ground, even when the camera looks down.
        forward.Y = 0f;
        forward = System.Numerics.Vector3.Normalize(forward);
        var near = engine.Instantiate(template, player.Transform.Position + forward * 15f, player.Transform.Rotation);
        // The offset is measured from the player, not the listener; the extra 40 m leaves room for
        // the gap between the two.
        var far = engine.Instantiate(template, player.Transform.Position + forward * (CitySounds.TrafficAudibleDistance + 40f), player.Transform.Rotation);
        // Both copies are switched on, so the far one's silence comes from its distance and not
        // from being inactive.
        near.SetActive(true);
        far.SetActive(true);
        host.Run(10);
        Assert.Contains(near.GetComponent<EngineSound>()!.Sources, s => s is { IsPlaying: true });
        Assert.DoesNotContain(far.GetComponent<EngineSound>()!.Sources, s => s is { IsPlaying: true });
        // A stopped source counts as 0 whatever its volume: one playing at 0.3 beside one stopped
        // at 0.9 gives 0.3.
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

        // Car 0 has a roof: its driver is dressed and shown through the glass.
        var parts = player.GetComponent<CarParts>()!;
        Assert.True(parts.DriverGo!.ActiveInHierarchy);
        Assert.Equal(2, player.GetComponent<DriverSeat>()!.Skin);
        // The stored number 2 indexes both material lists, and the renderers must hold those very
        // materials, not equal copies.
        Assert.Same(ModelLibrary.Shared.SkinsBodyMaterials[2], parts.DriverBodyRenderers[0].SharedMaterial);
        Assert.Same(ModelLibrary.Shared.SkinsHelmetMaterials[2], parts.DriverHelmetRenderers[0].SharedMaterial);
    }
}
