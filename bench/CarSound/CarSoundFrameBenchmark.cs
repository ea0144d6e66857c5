using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Audio;
using Streetline.Scenes.City;

namespace Streetline.Bench.CarSound;

/// <summary>
/// One 20 ms frame of 20 cars driving in circles round a listener, with or without their engine and tyre sounds,
/// and the software mix of that frame (882 stereo samples) the audio backend would play. Half the cars are within
/// the traffic's audible distance; the other half are not and should cost almost nothing.
/// </summary>
[MemoryDiagnoser]
public class CarSoundFrameBenchmark
{
    private readonly float[] _buffer = new float[2 * 882];
    private HeadlessHost _host = null!;
    private AudioMixer _mixer = null!;

    [Params(false, true)]
    public bool WithSound { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        var engine = _host.Engine;
        var ground = engine.CreateObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(2000f, 1f, 2000f);
        engine.CreateObject("Listener").AddComponent<AudioListener>().Transform.Position = new Vector3(0f, 2f, 0f);
        var library = SoundLibrary.Shared;
        for (int i = 0; i < 20; i++)
        {
            float radius = i < 10 ? 20f + i * 4f : 120f + i * 10f;
            float a = i * 0.7f;
            var car = VehicleBuilder.CreateCar(engine, $"Car{i}", new Vector3(MathF.Sin(a) * radius, 0.3f, MathF.Cos(a) * radius), Rotations.Euler(0f, a * 57.3f + 90f, 0f));
            car.SceneObject.AddComponent<Driver>().Steer = i % 2 == 0 ? 0.3f : -0.3f;
            if (WithSound)
            {
                CitySounds.FitCar(car.SceneObject, library, 0.45f, CitySounds.TrafficAudibleDistance);
            }
        }
        _mixer = new AudioMixer();
        _host.Run(100);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "20 cars, one frame and its mix")]
    public int Frame()
    {
        _host.Run(1);
        _mixer.Sync(_host.Engine);
        _mixer.Mix(_buffer);
        return _mixer.ActiveVoices;
    }

    /// <summary>Holds the throttle part way and a little steering, so every car circles at a steady pace.</summary>
    private sealed class Driver : Component
    {
        public float Steer;

        protected override void FixedUpdate() => GetComponent<VehicleController>()!.SetDriverInput(0.6f, Steer);
    }
}
