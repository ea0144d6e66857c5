/*
 * Plays a scripted drive frame by frame on a HeadlessHost and watches the host's in-memory log for
 * the two messages that mark the engine's death and the repair. On the frame where each message
 * first appears, the test checks the car, its body, the fire and the panel; after the script it
 * checks the order and timing of the two events and how the car drove on. The scene must be
 * loaded, the script attached and some frames run before the car and the panel can be looked up.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Ui;
using Streetline.Game.Vehicle;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Scenes.Catalog;

namespace Streetline.App.Tests;

/// <summary>
/// The crash-and-repair script on the city, run the way the headless game runs it (same scene, frame time and
/// scripted keys): a car worn down by earlier crashes drives into a lamp post, its engine dies and the wrecked-car
/// panel opens; Enter repairs it, and it drives on at full health.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class CrashAndRepairScriptTests
{
    private static readonly string ScriptFile = Path.Combine(AppContext.BaseDirectory, "Scripts", "crash-and-repair.txt");

    [Fact]
    public void A_crash_kills_the_worn_cars_engine_the_panel_repairs_it_and_the_car_drives_on_at_full_health()
    {
        var folder = Directory.CreateTempSubdirectory("streetline-crash-").FullName;
        try
        {
            using var host = new HeadlessHost(new Platform.Persistence.DataFolder(folder), frameTime: 1f / 60f);
            var engine = host.Engine;
            PlayerProfile.Configure(engine);
            SceneCatalog.RegisterAll(engine.Scenes);
            engine.Scenes.LoadScene(SceneCatalog.City);
            host.UseScript(InputScript.Parse(File.ReadAllText(ScriptFile)));
            // These frames come before the lookups below, which use the null-forgiving operator
            // and so rely on the scene having its player car, its canvas and the repair panel by
            // now.
            host.Run(30);
            var car = engine.Vehicles.ActivePlayerVehicle!;
            var health = car.GetComponent<DamageHandler>()!;
            var body = car.GetComponent<DamageToux>()!;
            var panel = CanvasHandler.Instance!.Repair!;
            // Earlier crashes have left the car burning, a point above a dead engine.
            health.RestHealth(DamageHandler.FullHealth - 2f);
            Assert.True(health.Fire!.ActiveSelf);

            // Minus one means not seen yet, which lets each block in the loop run once, on the
            // first frame its message is in the log.
            long deadFrame = -1, repairedFrame = -1;
            var repairedAt = Vector3.Zero;
            // Run returns the number of frames it played, so the loop steps one frame at a time
            // and ends when a call plays none.
            while (host.Run(1) == 1)
            {
                if (deadFrame < 0 && host.Memory.Contains("ENGINE DEAD"))
                {
                    deadFrame = engine.Time.FrameCount;
                    Assert.False(car.EngineRunning);
                    Assert.True(panel.ActiveSelf, "the wrecked-car panel is not shown");
                    Assert.True(body.LargestDisplacement() > 0.01f, "the crash left no dent");
                }
                // A repair counts only once the death has been seen. The state is checked on this
                // very frame because the car drives on afterwards and could change it.
                if (deadFrame >= 0 && repairedFrame < 0 && host.Memory.Contains("CAR REPAIRED"))
                {
                    repairedFrame = engine.Time.FrameCount;
                    repairedAt = car.Transform.Position;
                    Assert.Equal(DamageHandler.FullHealth, health.Health);
                    Assert.False(health.Fire.ActiveSelf);
                    Assert.False(panel.ActiveSelf);
                    Assert.Equal(0f, body.LargestDisplacement());
                }
            }

            var lines = host.Memory.Entries.Select(e => e.Message).ToList();
            int dead = lines.IndexOf("ENGINE DEAD"), repaired = lines.IndexOf("CAR REPAIRED");
            // IndexOf gives -1 for a missing line, so the first half of the condition catches a
            // death that was never logged, and the second half a repair that is missing or came
            // too early.
            Assert.True(dead >= 0 && repaired > dead, $"log lines out of order: ENGINE DEAD at {dead}, CAR REPAIRED at {repaired}");
            Assert.True(deadFrame is > 380 and < 700, $"the engine died at frame {deadFrame}, not in the crash");
            // The script presses Enter at frame 720, so a repair at 721 to 729 is the answer to
            // that key; one at 720 or earlier had another cause.
            Assert.True(repairedFrame is > 720 and < 730, $"the repair came at frame {repairedFrame}, not with the Enter at 720");
            // The post struck sparks and its lamp went dark.
            var post = engine.FindObjectsOfType<CollisionSparks>().Single(s => s.Bursts > 0);
            Assert.StartsWith("Lamp", post.SceneObject.Name, StringComparison.Ordinal);
            Assert.False(post.LightBeam!.SceneObject.ActiveSelf);

            Assert.True(car.EngineRunning);
            Assert.Equal(DamageHandler.FullHealth, health.Health);
            float driven = Vector3.Distance(repairedAt, car.Transform.Position);
            // The distance is the straight line from the place of repair, not the length of the
            // path, so a car circling on the spot would fail even at speed.
            Assert.True(driven > 60f && car.Speed > 50f, $"after the repair the car drove {driven:F0} m and goes {car.Speed:F0} km/h");
            Assert.True(engine.Navigation.IsOnRoad(car.Transform.Position), $"the car drove on off the road, at {car.Transform.Position}");
            Assert.Empty(host.Memory.Messages(Platform.Logging.LogLevel.Error));
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when the
            // profile is reset and its data folder deleted.
            PlayerProfile.Configure(null, null);
            Directory.Delete(folder, recursive: true);
        }
    }
}
