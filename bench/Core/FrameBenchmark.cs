/*
 * Times a single tick of a host that Setup fills once and all measured calls share, so the
 * spinners' angles carry on from call to call.
 */
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;

namespace Streetline.Bench.Core;

/// <summary>One engine frame with many active objects, each with one component that updates every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(5000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < Objects; i++)
        {
            _host.Engine.CreateObject($"o{i}").AddComponent<Spinner>();
        }
        // Two frames run first, to keep one-off work on new objects out of the measured ticks.
        _host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Engine.Tick(1f / 60f);

    public sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            // At 1/60 s the angle grows by 1.5, so each measured frame writes a changed rotation.
            _angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Platform.Maths.Rotations.Euler(0f, _angle, 0f);
        }
    }
}
