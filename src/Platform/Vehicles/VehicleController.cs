using System.Numerics;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// A car on a <see cref="RigidBody"/> of the same object, standing on ray-cast <see cref="VehicleWheel"/>s found
/// among its children: spring and damper suspension, tyres with slip-dependent grip, an engine with a torque curve
/// and an automatic gearbox, brakes, handbrake, speed-sensitive steering, downforce, anti-roll bars, stability
/// control and anti-lock brakes. The active player vehicle of <see cref="Engine.Vehicles"/> reads the keyboard
/// (arrows or WASD, space for the handbrake); other drivers call <see cref="SetDriverInput"/>. The tuning is one
/// record, <see cref="Settings"/>, in SI units; mass and centre of mass are the body's. The physics runs in
/// FixedUpdate. Main thread only.
/// </summary>
public sealed partial class VehicleController : Component
{
    // ---- state flags the game reads and writes ----

    /// <summary>The engine runs. A template with it cleared makes copies that are born with the engine off.</summary>
    public bool EngineRunning = true;

    /// <summary>The car stands in the garage: no driving, no counters, no distance.</summary>
    public bool InGarage;

    /// <summary>The driver may drive. When cleared the car holds still on its brakes (cars on the grid).</summary>
    public bool CanControl = true;

    /// <summary>Stability control: damps yaw beyond what the steering asks for.</summary>
    public bool StabilityControl = true;

    /// <summary>Anti-lock brakes: keeps braked wheels turning just below the slip of peak grip.</summary>
    public bool AntiLockBrakes = true;

    /// <summary>Sound of the starter, for the game to play when the engine starts.</summary>
    public AudioClip? EngineStartClip;

    /// <summary>Lights shown while the high beams are on.</summary>
    public List<SceneObject> HighBeamLights = [];

    /// <summary>Lights shown while the low beams are on.</summary>
    public List<SceneObject> LowBeamLights = [];

    /// <summary>Collisions with objects on these layers can damage the car.</summary>
    public LayerMask DamageLayers = LayerMask.Everything;

    /// <summary>Damped impact speed × angle weight (m/s) from which a collision damages the car.</summary>
    public float MinimumCollisionForce = 5f;

    /// <summary>Per-wheel slip (1 = peak grip) from which a wheel smokes and squeals.</summary>
    public float SlipLimit = 1.3f;

    /// <summary>Every tuning value of the car (engine, gearbox, brakes, tyres, suspension, steering, stability, aero).</summary>
    /// <exception cref="ArgumentException">Set to a record with a missing or non-physical value; the message names the car and the values.</exception>
    public VehicleSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var problems = value.Problems();
            if (problems.Count > 0)
            {
                throw new ArgumentException($"Handling of '{Name}' refused: {string.Join("; ", problems)}.", nameof(value));
            }
            _settings = value;
        }
    }

    /// <summary>Idle speed of the engine, rpm.</summary>
    public float IdleRpm => _settings.Engine.IdleRpm;

    /// <summary>The rev limiter's engine speed, rpm.</summary>
    public float MaxRpm => _settings.Engine.MaxRpm;

    /// <summary>Steering lock at walking pace, degrees.</summary>
    public float MaxSteerAngle => _settings.Steering.MaxAngle;

    /// <summary>On-screen steering wheel position, −1 to 1, used while the steering type is the wheel.</summary>
    [NonSerialized] public float SteeringWheelInput;

    // Immutable, so copies of a template share it.
    [CopyOnInstantiate] private VehicleSettings _settings = VehicleSettings.Default;

    [NonSerialized] private readonly List<VehicleWheel> _wheels = [];
    [NonSerialized] private RigidBody? _body;
    [NonSerialized] private bool _highBeam;
    [NonSerialized] private bool _lowBeam;
    [NonSerialized] private bool _externalInput;
    [NonSerialized] private float _inputVertical;
    [NonSerialized] private float _inputSteer;
    [NonSerialized] private bool _inputHandbrake;

    /// <summary>Raised for each damaging collision, with one tenth of the damped impact speed.</summary>
    [field: NonSerialized]
    public event Action<float>? Damaged;

    /// <summary>The body the car drives.</summary>
    public RigidBody Body => _body ??= GetComponent<RigidBody>() ?? throw new InvalidOperationException($"'{Name}' needs a RigidBody beside its VehicleController.");

    public IReadOnlyList<VehicleWheel> Wheels => WheelList;

    // The same list by its own type, so that the per-step loops over it take its enumerator without boxing one.
    private List<VehicleWheel> WheelList
    {
        get
        {
            if (_wheels.Count == 0)
            {
                FindWheels();
            }
            return _wheels;
        }
    }

    /// <summary>The wheel at the front left, for parts that follow the front axle; null without wheels.</summary>
    public VehicleWheel? FrontLeftWheel => Wheels.FirstOrDefault(w => w.Front && w.Left) ?? Wheels.FirstOrDefault();

    /// <summary>Speed of the car, km/h (always km/h; see <see cref="DashboardSpeed"/>).</summary>
    public float Speed => Body.Velocity.Length() * 3.6f;

    /// <summary>Speed in the dashboard unit of <see cref="VehicleRegistry.DashboardInKilometres"/>.</summary>
    public float DashboardSpeed => Engine.Vehicles.DashboardInKilometres ? Speed : Speed / 1.609344f;

    /// <summary>Speed along the car's heading, m/s; negative while reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);

    /// <summary>Engine speed from idle (0) to the rev limit (1).</summary>
    public float Revs { get; private set; }

    /// <summary>Engine speed, revolutions per minute.</summary>
    public float Rpm { get; private set; }

    /// <summary>Throttle applied, 0 to 1.</summary>
    public float AccelInput { get; private set; }

    /// <summary>Brake applied, 0 to 1; above 0 while braking.</summary>
    public float BrakeInput { get; private set; }

    /// <summary>Handbrake pulled.</summary>
    public bool HandbrakeInput { get; private set; }

    /// <summary>Steering angle of the front wheels, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Steering lock at the present speed, degrees: what a full steering input turns the front wheels to.</summary>
    public float SteerLimit { get; private set; } = 34f;

    /// <summary>Current gear: −1 reverse, 1 and up forward.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Metres driven, from the stored "TotalTraveled" when that key exists.</summary>
    public float TotalTraveled { get; private set; }

    /// <summary>The repair request: set it to have the car restore its own state at the next step.</summary>
    [field: NonSerialized]
    public bool RepairRequested { get; set; }

    /// <summary>Angle between heading and motion over the ground, degrees (0 driving straight).</summary>
    public float SlipAngle { get; private set; }

    /// <summary>Number of wheels on the ground.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>High-beam headlights on; shows or hides <see cref="HighBeamLights"/>.</summary>
    public bool HighBeamHeadlights
    {
        get => _highBeam;
        set
        {
            _highBeam = value;
            ShowLights(HighBeamLights, value);
        }
    }

    /// <summary>Low-beam headlights on; shows or hides <see cref="LowBeamLights"/>.</summary>
    public bool LowBeamHeadlights
    {
        get => _lowBeam;
        set
        {
            _lowBeam = value;
            ShowLights(LowBeamLights, value);
        }
    }

    /// <summary>True when this car is the registry's active player vehicle.</summary>
    public bool IsActivePlayer => SceneObject.Engine is { } engine && ReferenceEquals(engine.Vehicles.ActivePlayerVehicle, this);

    /// <summary>The handling in force (the registry's preset).</summary>
    public HandlingPreset Handling => SceneObject.Engine?.Vehicles.HandlingPreset ?? HandlingPreset.Grip;

    /// <summary>Starts the engine; the gear in use stays selected (the gearbox picks the gear as the car drives).</summary>
    public void StartEngine()
    {
        EngineRunning = true;
    }

    /// <summary>Stops the engine; the car rolls on without drive.</summary>
    public void KillEngine()
    {
        EngineRunning = false;
        Rpm = 0f;
        Revs = 0f;
    }

    /// <summary>
    /// Driving input from a computer driver: <paramref name="vertical"/> −1 to 1 (forward drives, backward brakes
    /// and, once stopped, reverses), <paramref name="steer"/> −1 (left) to 1 (right), and the handbrake. From then on
    /// the keyboard is not read; <see cref="ReleaseDriverInput"/> gives it back.
    /// </summary>
    public void SetDriverInput(float vertical, float steer, bool handbrake = false)
    {
        _externalInput = true;
        _inputVertical = Math.Clamp(float.IsFinite(vertical) ? vertical : 0f, -1f, 1f);
        _inputSteer = Math.Clamp(float.IsFinite(steer) ? steer : 0f, -1f, 1f);
        _inputHandbrake = handbrake;
    }

    public void ReleaseDriverInput()
    {
        _externalInput = false;
        _inputVertical = 0f;
        _inputSteer = 0f;
        _inputHandbrake = false;
    }

    /// <summary>Puts the car back on its wheels where it stands: upright at its heading, a little above the ground, still.</summary>
    public void ManualReset()
    {
        var body = Body;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            forward = Transform.Up;
            forward.Y = 0f;
        }
        var rotation = forward.LengthSquared() < 1e-6f ? Quaternion.Identity : Rotations.LookRotation(Vector3.Normalize(forward));
        var position = Transform.Position;
        if (FindGround(position, out float groundY))
        {
            position.Y = groundY + RideHeight + 0.2f;
        }
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = position;
        body.Rotation = rotation;
        foreach (var wheel in WheelList)
        {
            wheel.AngularVelocity = 0f;
        }
        ResetStunts();
    }

    /// <summary>Fits the wheel model of a catalogue entry on every wheel; with <paramref name="applyRadius"/> the tyres take the entry's radius.</summary>
    public void ChangeWheels(WheelCatalogEntry entry, bool applyRadius = true)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ChangeWheels(entry.Model, entry.Radius, applyRadius);
    }

    /// <summary>
    /// Replaces each wheel's model by a copy of <paramref name="model"/> (left wheels turned to face outwards); with
    /// <paramref name="applyRadius"/> the tyres take <paramref name="radius"/> (metres), else they keep theirs.
    /// </summary>
    public void ChangeWheels(SceneObject? model, float radius, bool applyRadius)
    {
        foreach (var wheel in WheelList)
        {
            if (wheel.ModelTransform is { } old)
            {
                old.SetParent(null);
                Engine.Destroy(old.SceneObject);
            }
            wheel.Model = null;
            wheel.ModelBase = Quaternion.Identity;
            if (model is not null)
            {
                var copy = Engine.Instantiate(model, wheel.Transform);
                copy.SetActive(true);
                copy.Transform.LocalPosition = Vector3.Zero;
                wheel.ModelBase = wheel.Left ? Rotations.Euler(0f, 180f, 0f) : Quaternion.Identity;
                copy.Transform.LocalRotation = wheel.ModelBase;
                wheel.Model = copy.Transform;
            }
            if (applyRadius && radius > 0f && float.IsFinite(radius))
            {
                wheel.Radius = radius;
            }
        }
        WheelModelTemplate = model;
    }

    /// <summary>Height of the car's origin above the ground at rest, metres (from the first wheel).</summary>
    public float RideHeight => Wheels.Count == 0 ? 0f : Wheels[0].Radius - Wheels[0].RestPosition.Y;

    /// <summary>The template the wheels were last changed to; null before any change.</summary>
    public SceneObject? WheelModelTemplate { get; private set; }

    /// <summary>True when any wheel's skid sound is playing.</summary>
    public bool AnySkidSoundPlaying()
    {
        foreach (var wheel in WheelList)
        {
            if (wheel.Effects is { PlayingAudio: true })
            {
                return true;
            }
        }
        return false;
    }

    protected override void Awake()
    {
        FindWheels();
        var prefs = Engine.Prefs;
        if (prefs.HasKey(TotalTraveledKey))
        {
            TotalTraveled = prefs.GetFloat(TotalTraveledKey);
        }
        _previousPosition = Transform.Position;
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Engine is { } engine)
        {
            engine.Vehicles.UnregisterPlayerVehicle(this);
        }
    }

    private void FindWheels()
    {
        _wheels.Clear();
        _wheels.AddRange(SceneObject.GetComponentsInChildren<VehicleWheel>(includeInactive: true));
        if (_wheels.Count == 0)
        {
            return;
        }
        float centreZ = 0f;
        foreach (var wheel in _wheels)
        {
            if (!wheel.Initialised)
            {
                wheel.RestPosition = Transform.InverseTransformPoint(wheel.Transform.Position);
                wheel.ModelBase = wheel.ModelTransform?.LocalRotation ?? Quaternion.Identity;
                wheel.Initialised = true;
            }
            centreZ += wheel.RestPosition.Z;
        }
        centreZ /= _wheels.Count;
        foreach (var wheel in _wheels)
        {
            wheel.Front = wheel.RestPosition.Z > centreZ;
            wheel.Left = wheel.RestPosition.X < 0f;
        }
    }

    private static void ShowLights(List<SceneObject> lights, bool on)
    {
        foreach (var light in lights)
        {
            light?.SetActive(on);
        }
    }

    private bool FindGround(Vector3 near, out float y)
    {
        var hits = Engine.Physics.RaycastAllSorted(near + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 20f, triggers: QueryTriggers.Ignore);
        foreach (var hit in hits)
        {
            if (!ReferenceEquals(hit.RigidBody, Body))
            {
                y = hit.Point.Y;
                return true;
            }
        }
        y = 0f;
        return false;
    }
}
