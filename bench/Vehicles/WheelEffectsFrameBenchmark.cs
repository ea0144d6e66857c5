using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Game.Vehicle;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Bench.Vehicles;

/// <summary>
/// One 1/60 s frame of 26 cars sliding round in handbrake circles, with or without tyre smoke and skid marks (one
/// shared smoke system and one shared mark buffer, as in the city). The difference is what the effects cost a
/// frame; the target is under 0.3 ms, with nothing allocated once the buffers are full.
/// </summary>
[MemoryDiagnoser]
public class WheelEffectsFrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool WithEffects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        var engine = _host.Engine;
        var ground = engine.CreateObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(2000f, 1f, 2000f);
        var smoke = ParticlePresets.TyreSmoke(engine.CreateObject("Tyre Smoke").AddComponent<ParticleSystem>());
        smoke.MaxParticles = 500;
        var marksObject = engine.CreateObject("Skid Marks");
        marksObject.AddComponent<MeshFilter>();
        marksObject.AddComponent<MeshRenderer>();
        var marks = marksObject.AddComponent<SkidMarks>();
        marks.Capacity = 1200;
        for (int i = 0; i < 26; i++)
        {
            var car = VehicleBuilder.CreateCar(engine, $"Car{i}", new Vector3(i % 6 * 30f, 0.3f, i / 6 * 30f), Rotations.Euler(0f, i * 40f, 0f));
            car.SceneObject.AddComponent<Slider>();
            if (!WithEffects)
            {
                continue;
            }
            foreach (var wheel in car.Wheels)
            {
                wheel.SceneObject.AddComponent<WheelEffects2>().skidParticles = smoke;
                wheel.SceneObject.AddComponent<SkidTrail2>().Marks = marks;
            }
            car.SceneObject.AddComponent<WheelEffectsCaller>();
        }
        // Long enough for the smoke pool and the mark buffer to fill.
        _host.Run(900);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "26 sliding cars, one frame")]
    public int Frame() => _host.Run(1);

    /// <summary>Full throttle, full lock and the handbrake: the car slides round in a tight circle for ever.</summary>
    private sealed class Slider : Component
    {
        protected override void FixedUpdate() => GetComponent<VehicleController>()!.SetDriverInput(1f, 1f, handbrake: true);
    }
}
