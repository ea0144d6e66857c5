using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;

namespace Streetline.Bench.Physics;

/// <summary>
/// One frame of 10 ms holding exactly one physics step: 30 car-sized dynamic bodies driving on a static road mesh
/// of about 50,000 triangles, with 500 all-hits ray casts down onto the road in the same step (as the wheels and
/// the progress trackers cast).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [Params(0, 500)]
    public int RaysPerStep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.01f);
        var engine = _host.Engine;
        engine.Physics.MultiThreaded = MultiThreaded;
        // 158² quads = 49,928 triangles over a 474 m square.
        engine.CreateObject("Road").AddComponent<MeshCollider>().Mesh = PhysicsBenchScene.RollingGrid(158, 3f);
        var cars = new List<RigidBody>();
        for (int i = 0; i < 30; i++)
        {
            var car = engine.CreateObject($"Car{i}");
            car.Transform.Position = new Vector3((i % 6) * 12f - 30f, 1.2f, (i / 6) * 15f - 30f);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
            var body = car.AddComponent<RigidBody>();
            body.Mass = 1200f;
            body.CenterOfMass = new Vector3(0f, -0.3f, 0f);
            cars.Add(body);
            car.AddComponent<Driver>();
        }
        var caster = engine.CreateObject("Caster").AddComponent<RayCaster>();
        caster.Cars = cars;
        caster.RaysPerStep = RaysPerStep;
        // Settle the cars onto the road and get them moving before measuring.
        _host.Run(200);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => _host.Engine.Tick(0.01f);

    /// <summary>Pushes its car forward and steers it gently, so the bodies keep sliding over new triangles.</summary>
    public sealed class Driver : Component
    {
        private RigidBody _body = null!;

        protected override void Start() => _body = GetComponent<RigidBody>()!;

        protected override void FixedUpdate()
        {
            if (_body.Velocity.Length() < 15f)
            {
                _body.AddForce(Transform.Forward * 9000f);
            }
            _body.AddTorque(new Vector3(0f, 600f, 0f));
        }
    }

    /// <summary>Casts rays down from above the cars, spread around them, every step.</summary>
    public sealed class RayCaster : Component
    {
        public List<RigidBody> Cars = [];
        public int RaysPerStep;
        public int Hits;
        private readonly List<RaycastHit> _hits = [];

        protected override void FixedUpdate()
        {
            var physics = Engine.Physics;
            for (int i = 0; i < RaysPerStep; i++)
            {
                var car = Cars[i % Cars.Count];
                var offset = new Vector3((i % 5) * 0.4f - 0.8f, 0.5f, (i / 5 % 4) * 1.2f - 1.8f);
                Hits += physics.RaycastAll(car.Transform.TransformPoint(offset), -Vector3.UnitY, _hits, 5f);
            }
        }
    }
}
