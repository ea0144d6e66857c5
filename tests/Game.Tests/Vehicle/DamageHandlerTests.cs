/*
 * Checks how DamageHandler turns lost health into smoke, fire, a dead engine and a repair offer,
 * and how Restore undoes it. The fixture puts the handler on a car in a DamageRig, supplies the
 * effect objects and counts the offers. The earlier tests pass chosen amounts to RestHealth; the
 * last two drive into a wall, so the damage comes from the physics. The engine dies and an offer
 * is made only for the active player vehicle, which the fixture's flag selects.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;

namespace Streetline.Game.Tests.Vehicle;

public sealed class DamageHandlerTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool player = true)
        {
            (Car, Damage, Body) = Rig.AddCar(Vector3.Zero);
            Handler = Car.SceneObject.AddComponent<DamageHandler>();
            Handler.Smoke = Rig.Engine.CreateObject("Smoke", Car.Transform);
            Handler.Fire = Rig.Engine.CreateObject("Fire", Car.Transform);
            Handler.FireSound = Car.SceneObject.AddComponent<AudioSource>();
            Handler.FireSound.Clip = new AudioClip("Fire", new float[400], sampleRate: 100);
            Handler.RepairOffered += _ => Offers++;
            if (player)
            {
                Rig.Engine.Vehicles.ActivePlayerVehicle = Car;
            }
            // The engine has to be running before any damage, or a killed engine would look the
            // same as one never started.
            Car.StartEngine();
            Rig.Seconds(0.05f);
        }

        /// <summary>
        /// Initialised before the constructor body runs, which needs it to add the car.
        /// </summary>
        public DamageRig Rig { get; } = new();
        public Streetline.Platform.Vehicles.VehicleController Car { get; }
        public DamageToux Damage { get; }
        public Streetline.Platform.Rendering.MeshFilter Body { get; }
        public DamageHandler Handler { get; }
        public int Offers { get; private set; }

        /// <summary>
        /// Looks at the object's own switch and not its parents'; null counts as hidden.
        /// </summary>
        public bool Shows(SceneObject? o) => o is { ActiveSelf: true };

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// From full health the hits leave 45, 39, 15, 1.5 and 1. Smoke shows at 39, fire replaces it
    /// at 15, and at 1.5 the engine still runs. The limit of 1 is inclusive. A single hit down to
    /// it skips the fire, whereas a car worn down through the burning range keeps its fire, as the
    /// ramming test checks.
    /// </summary>
    [Theory]
    [InlineData(55f, false, false, true)]
    [InlineData(61f, true, false, true)]
    [InlineData(85f, false, true, true)]
    [InlineData(98.5f, false, true, true)]
    [InlineData(99f, false, false, false)]
    public void Health_shows_smoke_then_fire_and_at_one_kills_the_players_engine_and_offers_the_repair(
        float damage, bool smoke, bool fire, bool engineRuns)
    {
        using var f = new Fixture();
        f.Handler.RestHealth(damage);
        Assert.Equal(100f - damage, f.Handler.Health, 3);
        Assert.Equal(smoke, f.Shows(f.Handler.Smoke));
        Assert.Equal(fire, f.Shows(f.Handler.Fire));
        Assert.Equal(fire, f.Handler.FireSound!.IsPlaying);
        Assert.Equal(engineRuns, f.Car.EngineRunning);
        Assert.Equal(engineRuns ? 0 : 1, f.Offers);
    }

    [Fact]
    public void Wearing_down_hit_by_hit_smokes_burns_dies_and_every_later_hit_offers_the_repair_again()
    {
        using var f = new Fixture();
        // Health goes 100, 70, 39, 14, 1 over the first four hits, crossing one stage after
        // another.
        f.Handler.RestHealth(30f);
        Assert.False(f.Shows(f.Handler.Smoke));
        f.Handler.RestHealth(31f);
        Assert.True(f.Shows(f.Handler.Smoke));
        f.Handler.RestHealth(25f);
        Assert.True(f.Shows(f.Handler.Fire));
        Assert.False(f.Shows(f.Handler.Smoke));
        f.Handler.RestHealth(13f);
        Assert.False(f.Car.EngineRunning);
        // The fourth hit made the first offer; this one lands on an engine already dead and makes
        // the second.
        f.Handler.RestHealth(2f);
        Assert.Equal(2, f.Offers);
        Assert.Contains("ENGINE DEAD", f.Rig.Host.Memory.Messages(Streetline.Platform.Logging.LogLevel.Info));
    }

    [Fact]
    public void Restore_after_fire_hides_both_effects_silences_the_fire_and_undents_the_body()
    {
        using var f = new Fixture();
        // Dents the panel first, so that finding the undented mesh afterwards proves Restore put
        // it back.
        f.Damage.Hit(new Vector3(0f, 0f, -20f), Vector3.UnitZ, [DamageRig.PanelCentre]);
        f.Handler.RestHealth(99.5f);
        f.Handler.Restore();
        Assert.Equal(100f, f.Handler.Health);
        Assert.False(f.Shows(f.Handler.Smoke));
        Assert.False(f.Shows(f.Handler.Fire));
        Assert.False(f.Handler.FireSound!.IsPlaying);
        // Must be the rig's own mesh instance, not a copy of the same shape.
        Assert.Same(f.Rig.Panel, f.Body.SharedMesh);
    }

    [Fact]
    public void A_wrecked_car_that_is_not_the_players_burns_but_stops_no_engine()
    {
        using var f = new Fixture(player: false);
        var player = f.Rig.AddCar(new Vector3(10f, 0f, 0f), "Player").Car;
        // The damaged car is not the active one, so its wreck must stop neither its own engine nor
        // the player's.
        f.Rig.Engine.Vehicles.ActivePlayerVehicle = player;
        player.StartEngine();
        // More than the full 100, so health ends below the dead limit in one hit.
        f.Handler.RestHealth(150f);
        Assert.True(player.EngineRunning);
        Assert.True(f.Car.EngineRunning);
        Assert.Equal(0, f.Offers);
    }

    /// <summary>
    /// Let through, NaN would spoil every later comparison, infinity would kill the car at once and
    /// -5 would heal it above full.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    public void Damage_that_is_not_a_finite_positive_amount_changes_nothing(float damage)
    {
        using var f = new Fixture();
        f.Handler.RestHealth(damage);
        Assert.Equal(100f, f.Handler.Health);
    }

    [Fact]
    public void Hard_hits_into_a_wall_wear_the_health_down_through_the_controller()
    {
        using var f = new Fixture();
        var wall = f.Rig.Engine.CreateObject("Wall").AddComponent<Streetline.Platform.Physics.BoxCollider>();
        wall.Center = new Vector3(0f, 1f, 22f);
        wall.Size = new Vector3(20f, 2f, 1f);
        // Drives until the first loss of health. The range below then asks for a loss of at least
        // half a point and a health that has not gone negative.
        for (int i = 0; i < 500 && f.Handler.Health == 100f; i++)
        {
            f.Car.SetDriverInput(1f, 0f);
            f.Rig.Host.Run(1);
        }
        Assert.InRange(f.Handler.Health, 0f, 99.5f);
    }

    [Fact]
    public void Ramming_a_wall_until_the_engine_dies_then_a_repair_gives_full_health_an_undented_body_and_a_car_that_drives()
    {
        using var f = new Fixture();
        var wall = f.Rig.Engine.CreateObject("Wall");
        wall.Layer = 8;
        var box = wall.AddComponent<Streetline.Platform.Physics.BoxCollider>();
        box.Center = new Vector3(0f, 1f, 30f);
        box.Size = new Vector3(40f, 2f, 1f);
        // Run after run the car is set on its wheels 20 m from the wall at speed and drives into it.
        for (int run = 0; run < 80 && f.Car.EngineRunning; run++)
        {
            f.Car.Body.Position = new Vector3(0f, 0.4f, 8f);
            f.Car.Body.Rotation = Quaternion.Identity;
            // Clears the spin left by the previous crash, so each run meets the wall head-on.
            f.Car.Body.AngularVelocity = Vector3.Zero;
            f.Car.Body.Velocity = new Vector3(0f, 0f, 25f);
            for (int i = 0; i < 120 && f.Car.EngineRunning; i++)
            {
                f.Car.SetDriverInput(1f, 0f);
                f.Rig.Host.Run(1);
            }
        }
        Assert.False(f.Car.EngineRunning, $"health {f.Handler.Health} after ramming");
        Assert.True(f.Handler.Health <= DamageHandler.DeadAtOrBelow);
        Assert.True(f.Offers >= 1);
        Assert.True(f.Damage.Dents > 0);
        // Health came down in steps through the burning range, and the fire stays lit after the
        // engine has died.
        Assert.True(f.Shows(f.Handler.Fire));

        // What the repair offer does: the car's own repair request, then the damage state.
        f.Car.RepairRequested = true;
        f.Handler.Restore();
        // The car acts on its repair request while the simulation runs, so the engine is checked
        // only after a few frames.
        f.Rig.Seconds(0.1f);
        Assert.True(f.Car.EngineRunning);
        Assert.Equal(DamageHandler.FullHealth, f.Handler.Health);
        Assert.Same(f.Rig.Panel, f.Body.SharedMesh);
        Assert.False(f.Shows(f.Handler.Fire));
        // Back on its wheels and at rest away from the wall, with half a second to settle, so the
        // distance measured next comes from driving alone.
        f.Car.Body.Position = new Vector3(0f, 0.4f, 8f);
        f.Car.Body.Rotation = Quaternion.Identity;
        f.Car.Body.Velocity = Vector3.Zero;
        f.Rig.Seconds(0.5f);
        float z = f.Car.Transform.Position.Z;
        for (int i = 0; i < 200; i++)
        {
            // From a standstill, negative input drives the car backwards, away from the wall, so z
            // has to drop by more than 3 m.
            f.Car.SetDriverInput(-1f, 0f);
            f.Rig.Host.Run(1);
        }
        Assert.True(f.Car.Transform.Position.Z < z - 3f, "the repaired car does not drive");
    }
}
