using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Emits, moves and ages particles in game time (so pausing the game freezes them). <see cref="Play"/> starts
/// emission (with <see cref="BurstCount"/> at once), <see cref="Stop"/> ends it and lets live particles die out,
/// <see cref="Emit"/> adds particles at once. The quality level scales the continuous emission rate.
/// <see cref="ParticlePresets"/> sets up smoke, fire, sparks, rain and tyre smoke. Main thread only.
/// </summary>
public sealed class ParticleSystem : Component
{
    [NonSerialized]
    private Particle[] _particles = [];

    [NonSerialized]
    private int _count;

    [NonSerialized]
    private float _emitAccumulator;

    [NonSerialized]
    private Random? _random;

    /// <summary>Seconds of one emission cycle.</summary>
    [field: CopyOnInstantiate]
    public float Duration { get; set; } = 5f;

    /// <summary>Emission starts over at the end of each cycle.</summary>
    [field: CopyOnInstantiate]
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing on the component's first frame.</summary>
    [field: CopyOnInstantiate]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Lifetime of each particle in seconds, chosen between the two values.</summary>
    [field: CopyOnInstantiate]
    public float StartLifetimeMin { get; set; } = 2f;

    [field: CopyOnInstantiate]
    public float StartLifetimeMax { get; set; } = 2f;

    /// <summary>Start speed in metres per second along the shape's direction, chosen between the two values.</summary>
    [field: CopyOnInstantiate]
    public float StartSpeedMin { get; set; } = 1f;

    [field: CopyOnInstantiate]
    public float StartSpeedMax { get; set; } = 1f;

    /// <summary>Start diameter in metres, chosen between the two values.</summary>
    [field: CopyOnInstantiate]
    public float StartSizeMin { get; set; } = 0.5f;

    [field: CopyOnInstantiate]
    public float StartSizeMax { get; set; } = 0.5f;

    /// <summary>A velocity every particle starts with, in simulation space (rain falling, wind).</summary>
    [field: CopyOnInstantiate]
    public Vector3 StartVelocity { get; set; }

    /// <summary>Colour at birth; fades towards <see cref="EndColor"/> over the particle's life.</summary>
    [field: CopyOnInstantiate]
    public Color StartColor { get; set; } = Color.White;

    [field: CopyOnInstantiate]
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Size at death as a multiple of the start size.</summary>
    [field: CopyOnInstantiate]
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Multiple of gravity (9.81 m/s² downward) acting on every particle; negative rises.</summary>
    [field: CopyOnInstantiate]
    public float GravityModifier { get; set; }

    /// <summary>A constant acceleration in simulation space (wind), metres per second squared.</summary>
    [field: CopyOnInstantiate]
    public Vector3 Force { get; set; }

    /// <summary>Fraction of velocity lost per second, 0 to 1 or more.</summary>
    [field: CopyOnInstantiate]
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting, before the quality level's density.</summary>
    [field: CopyOnInstantiate]
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    [field: CopyOnInstantiate]
    public int BurstCount { get; set; }

    /// <summary>No more particles than this live at once; emission waits for room.</summary>
    [field: CopyOnInstantiate]
    public int MaxParticles { get; set; } = 1000;

    [field: CopyOnInstantiate]
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius in metres of the sphere or cone base.</summary>
    [field: CopyOnInstantiate]
    public float ShapeRadius { get; set; } = 0.3f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    [field: CopyOnInstantiate]
    public float ShapeAngle { get; set; } = 20f;

    /// <summary>Size in metres of the box shape.</summary>
    [field: CopyOnInstantiate]
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    [field: CopyOnInstantiate]
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Alpha-blended (smoke, rain) or additive (fire, sparks).</summary>
    [field: CopyOnInstantiate]
    public RenderMode Blend { get; set; } = Rendering.RenderMode.Transparent;

    [field: CopyOnInstantiate]
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Length of a stretched particle in seconds of its velocity (length = speed x scale), plus its size.</summary>
    [field: CopyOnInstantiate]
    public float LengthScale { get; set; } = 0.05f;

    /// <summary>Seed of the system's random numbers, so the same scene emits the same way every run.</summary>
    [field: CopyOnInstantiate]
    public int Seed { get; set; } = 1;

    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime { get; private set; }

    public int ParticleCount => _count;

    /// <summary>True while emitting or while particles live.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting (again, if emission had ended), with the burst; unpauses.</summary>
    public void Play()
    {
        IsPaused = false;
        IsPlaying = true;
        if (!IsEmitting)
        {
            IsEmitting = true;
            CycleTime = 0f;
            _emitAccumulator = 0f;
            EmitBurst();
        }
    }

    /// <summary>Ends emission; live particles die out unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
        if (_count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Freezes the particles until <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not (tyre smoke, a spark shower).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!EmitOne())
            {
                break;
            }
        }
        if (_count > 0)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: emission, motion and ageing.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }
        if (IsEmitting)
        {
            float density = SceneObject.Engine?.Rendering.Quality.ParticleDensity ?? 1f;
            _emitAccumulator += EmissionRate * density * deltaTime;
            int due = (int)_emitAccumulator;
            _emitAccumulator -= due;
            for (int i = 0; i < due && EmitOne(); i++)
            {
            }
            CycleTime += deltaTime;
            if (CycleTime >= Duration)
            {
                if (Looping && Duration > 0f)
                {
                    CycleTime %= Duration;
                    EmitBurst();
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }
        var acceleration = new Vector3(0f, -9.81f * GravityModifier, 0f) + Force;
        float damping = MathF.Max(0f, 1f - Drag * deltaTime);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + acceleration * deltaTime) * damping;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
        if (!IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>The colour of a particle now, from its age.</summary>
    public Color ColorOf(in Particle particle) => Color.Lerp(StartColor, EndColor, particle.NormalizedAge);

    /// <summary>The diameter of a particle now, from its age.</summary>
    public float SizeOf(in Particle particle) => particle.StartSize * MathUtil.LerpUnclamped(1f, EndSizeMultiplier, particle.NormalizedAge);

    protected override void OnEnable() => Engine.Rendering.Add(this);

    // At start rather than at enable, so settings made right after the component is added are in force.
    protected override void Start()
    {
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable() => SceneObject.Engine?.Rendering.Remove(this);

    protected override void Update()
    {
        if (IsPlaying && !IsPaused)
        {
            Simulate(Time.DeltaTime);
        }
    }

    private void EmitBurst()
    {
        for (int i = 0; i < BurstCount && EmitOne(); i++)
        {
        }
    }

    private bool EmitOne()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max)
        {
            return false;
        }
        if (_particles.Length <= _count)
        {
            Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        }
        var random = _random ??= new Random(Seed);
        var (position, direction) = SampleShape(random);
        float speed = Range(random, StartSpeedMin, StartSpeedMax);
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var transform = Transform;
            position = transform.TransformPoint(position);
            velocity = transform.TransformDirection(velocity);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity + StartVelocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Range(random, StartLifetimeMin, StartLifetimeMax)),
            StartSize = Range(random, StartSizeMin, StartSizeMax),
            Random = random.NextSingle(),
        };
        return true;
    }

    private (Vector3 Position, Vector3 Direction) SampleShape(Random random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomUnit(random);
                return (d * ShapeRadius * MathF.Cbrt(random.NextSingle()), d);
            }
            case ParticleShape.Cone:
            {
                float angle = random.NextSingle() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt(random.NextSingle());
                var offset = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
                float tilt = ShapeAngle * Rotations.Deg2Rad * MathF.Sqrt(random.NextSingle());
                float turn = random.NextSingle() * MathF.Tau;
                var d = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
                return (offset, d);
            }
            case ParticleShape.Box:
            {
                var s = ShapeBoxSize;
                var p = new Vector3((random.NextSingle() - 0.5f) * s.X, (random.NextSingle() - 0.5f) * s.Y, (random.NextSingle() - 0.5f) * s.Z);
                return (p, Vector3.UnitY);
            }
            default:
                return (Vector3.Zero, Vector3.UnitY);
        }
    }

    private static Vector3 RandomUnit(Random random)
    {
        float z = random.NextSingle() * 2f - 1f;
        float a = random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static float Range(Random random, float min, float max) => min + (max - min) * random.NextSingle();
}
