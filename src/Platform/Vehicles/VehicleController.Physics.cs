using System.Numerics;
using Streetline.Platform.Input;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

public sealed partial class VehicleController
{
    // The forward speed (m/s) above which the body slip angle is measured.
    private const float SlipMeasureSpeed = 1f;

    // A combined slip above this counts as a force, below it as rolling freely.
    private const float SlipEpsilon = 1e-6f;

    // Shorthands the suspension pass reads.
    private float SpringStiffness => _settings.Suspension.SpringStiffness;

    private float DampingRatio => _settings.Suspension.DampingRatio;

    private float AntiRollStiffness => _settings.Suspension.AntiRollStiffness;

    /// <summary>Strength of the physics world's gravity, m/s².</summary>
    private float Gravity => Engine.Physics.Gravity.Length();

    [NonSerialized] private readonly List<RaycastHit> _hits = [];
    [NonSerialized] private float _shiftTimer;
    [NonSerialized] private float _reverseHold;
    [NonSerialized] private float _lastBeta;
    [NonSerialized] private bool _hasLastBeta;

    // Throttle below this is a closed throttle: the engine brakes instead of driving.
    private const float ClosedThrottle = 0.01f;

    // Below this speed over the ground, m/s, a handbrake wheel keeps its full grip (full reduction at twice it).
    private const float HandbrakeHoldSpeed = 2f;

    // While the handbrake is held the front wheels turn at most this many peak slip angles past their path.
    private const float HandbrakeFrontSlip = 1.5f;

    // Body slip, radians, below which the recovery leaves the car alone (about 2 degrees).
    private const float RecoveryDeadband = 0.035f;

    // Below this speed, m/s, the air does nothing.
    private const float StillSpeed = 0.1f;

    // A car without two axles is taken to have this wheelbase, metres.
    private const float FallbackWheelbase = 2.5f;

    // A tyre is never taken to be smaller than this, metres.
    private const float MinWheelRadius = 0.05f;

    // Slope of the grip curve at zero slip (1.5 × peak force per unit of slip).
    private const float TyreSpinStiffness = 1.5f;

    // The rev needle may read this far past the limiter.
    private const float RevNeedleOvershoot = 1.02f;

    protected override void FixedUpdate()
    {
        var body = Body;
        if (Wheels.Count == 0 || body.IsKinematic)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        GuardStep();
        if (RepairRequested)
        {
            RepairRequested = false;
            if (!InGarage)
            {
                StartEngine();
            }
        }
        ReadDriverInput();

        var rotation = body.Rotation;
        var up = Rotations.Rotate(rotation, Rotations.Up);
        var forward = Rotations.Rotate(rotation, Rotations.Forward);
        var velocity = body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float speed = velocity.Length();
        var mode = _settings.For(Handling);

        ResolvePedals(forwardSpeed, dt);
        UpdateSteering(speed, forwardSpeed, velocity, forward, up, mode, dt);
        float driveTorque = EngineDrive(dt, out float drivenInertia);

        SuspensionPass(body, rotation, up, dt);
        float yawExcess = StabilityPass(body, up, forward, velocity, forwardSpeed, speed, mode);
        if (yawExcess != 0f)
        {
            var stability = _settings.Stability;
            driveTorque *= 1f - Math.Min(stability.MaxThrottleCut, MathF.Abs(yawExcess) * stability.ThrottleCutGain);
        }
        TyrePass(body, forward, up, driveTorque, drivenInertia, mode, dt);
        Aerodynamics(body, velocity, up, forwardSpeed);

        SlipAngle = speed > SlipMeasureSpeed ? MathUtil.SignedAngle(forward, MathUtil.ProjectOnPlane(velocity, up), up) : 0f;
        MeasureDistance(dt);
        CountStunts(dt);
        PlaceWheelModels();
    }

    protected override void Update()
    {
        foreach (var wheel in WheelList)
        {
            if (wheel.Effects is not { } effects)
            {
                continue;
            }
            if (wheel.IsGrounded && (MathF.Abs(wheel.ForwardSlip) >= SlipLimit || MathF.Abs(wheel.SidewaysSlip) >= SlipLimit))
            {
                effects.EmitTyreSmoke();
                if (!AnySkidSoundPlaying())
                {
                    effects.PlayAudio();
                }
            }
            else
            {
                if (effects.PlayingAudio)
                {
                    effects.StopAudio();
                }
                effects.EndSkidTrail();
            }
        }
    }

    private void ReadDriverInput()
    {
        if (_externalInput || !IsActivePlayer)
        {
            return;
        }
        var input = Engine.Input;
        float steer = Engine.Vehicles.SteeringType == SteeringType.SteeringWheel && SteeringWheelInput != 0f
            ? Math.Clamp(SteeringWheelInput, -1f, 1f)
            : input.GetAxis(Key.A, Key.D, Key.Left, Key.Right);
        // The keyboard and every other control source (on-screen buttons, ...) add up.
        var held = Engine.Vehicles.CombineDriverInput(new DriverInput(input.GetAxis(Key.S, Key.W, Key.Down, Key.Up), steer, input.GetKey(Key.Space)));
        _inputVertical = held.Vertical;
        _inputSteer = held.Steer;
        _inputHandbrake = held.Handbrake;
    }

    /// <summary>Turns the driver's stick into throttle, brake and the choice between forward and reverse.</summary>
    private void ResolvePedals(float forwardSpeed, float dt)
    {
        float throttle = 0f, brake = 0f;
        bool handbrake = _inputHandbrake;
        var gearbox = _settings.Gearbox;
        float turnSpeed = gearbox.DirectionChangeSpeed;
        float v = _inputVertical;
        if (!CanControl || InGarage)
        {
            brake = 1f;
            handbrake = true;
        }
        else if (Gear > 0)
        {
            if (v > 0f)
            {
                throttle = v;
                _reverseHold = 0f;
            }
            else if (v < 0f)
            {
                if (forwardSpeed > turnSpeed)
                {
                    brake = -v;
                }
                else
                {
                    // Held on the brake at a standstill: after a moment the gearbox selects reverse.
                    brake = -v;
                    _reverseHold += dt;
                    if (_reverseHold > gearbox.ReverseDelay)
                    {
                        Gear = -1;
                        brake = 0f;
                        throttle = -v;
                    }
                }
            }
        }
        else
        {
            if (v < 0f)
            {
                throttle = -v;
            }
            else if (v > 0f)
            {
                if (forwardSpeed < -turnSpeed)
                {
                    brake = v;
                }
                else
                {
                    Gear = 1;
                    _reverseHold = 0f;
                    throttle = v;
                }
            }
        }
        AccelInput = EngineRunning ? throttle : 0f;
        BrakeInput = brake;
        HandbrakeInput = handbrake;
    }

    private void UpdateSteering(float speed, float forwardSpeed, Vector3 velocity, Vector3 forward, Vector3 up, HandlingModeSettings mode, float dt)
    {
        var steering = _settings.Steering;
        float maxAngle = steering.MaxAngle;
        float highSpeedLock = mode.HighSpeedLock;
        float ratio = speed / steering.FalloffSpeed;
        float limit = highSpeedLock + (maxAngle - highSpeedLock) / (1f + ratio * ratio);
        limit = MathF.Min(limit, maxAngle);
        SteerLimit = limit;
        float target = (CanControl && !InGarage ? _inputSteer : 0f) * limit;
        if (speed > steering.AssistMinSpeed && forwardSpeed > 0f)
        {
            // Point the front wheels part of the way along the slide, as a driver counter-steers.
            float beta = MathUtil.SignedAngle(forward, MathUtil.ProjectOnPlane(velocity, up), up);
            target += beta * mode.CountersteerAssist * (HandbrakeInput ? _settings.Stability.HandbrakeShare : 1f);
        }
        float pathSlip = HandbrakeInput ? MathF.Max(mode.FrontPathSlip, HandbrakeFrontSlip) : mode.FrontPathSlip;
        if (pathSlip > 0f && speed > steering.AssistMinSpeed && forwardSpeed > 0f)
        {
            // With the rear let go, the front wheels are held near their grip angle to where the front axle is going,
            // so that they swing the car round instead of ploughing across its path.
            float path = FrontPathAngle(forward, up);
            float slack = pathSlip * _settings.Tyres.PeakSlipAngle;
            target = Math.Clamp(target, path - slack, path + slack);
        }
        target = Math.Clamp(target, -maxAngle, maxAngle);
        SteerAngle = MathUtil.MoveTowards(SteerAngle, target, steering.Rate * maxAngle * dt);
    }

    /// <summary>Direction the front axle moves in, degrees from the heading, positive to the right.</summary>
    private float FrontPathAngle(Vector3 forward, Vector3 up)
    {
        var body = Body;
        float frontZ = float.NegativeInfinity;
        foreach (var wheel in _wheels)
        {
            frontZ = MathF.Max(frontZ, wheel.RestPosition.Z);
        }
        var axle = body.Position + forward * frontZ;
        var velocity = MathUtil.ProjectOnPlane(body.GetPointVelocity(axle), up);
        return velocity.LengthSquared() < 1f ? 0f : MathUtil.SignedAngle(forward, velocity, up);
    }

    /// <summary>Engine speed, gear changes and the torque each driven wheel gets this step.</summary>
    private float EngineDrive(float dt, out float drivenInertia)
    {
        int driven = 0;
        float omega = 0f, radius = 0f;
        foreach (var wheel in _wheels)
        {
            if (wheel.Drive)
            {
                driven++;
                omega += wheel.AngularVelocity;
                radius += wheel.Radius;
            }
        }
        var engine = _settings.Engine;
        var gearbox = _settings.Gearbox;
        var ratios = gearbox.Ratios;
        float wheelInertia = _settings.Tyres.WheelInertia;
        drivenInertia = wheelInertia;
        if (driven == 0)
        {
            Rpm = EngineRunning ? engine.IdleRpm : 0f;
            Revs = 0f;
            return 0f;
        }
        omega /= driven;
        radius /= driven;
        Gear = Math.Clamp(Gear, -1, ratios.Count);
        if (Gear == 0)
        {
            Gear = 1;
        }
        float ratio = (Gear > 0 ? ratios[Gear - 1] : -gearbox.ReverseRatio) * gearbox.FinalDrive;
        float wheelRpm = omega * ratio * 60f / (2f * MathF.PI);
        float throttle = AccelInput;

        if (!EngineRunning)
        {
            Rpm = 0f;
            Revs = 0f;
            return 0f;
        }

        // A slipping clutch holds the engine above idle until the wheels catch up.
        float idle = engine.IdleRpm, limiter = engine.MaxRpm;
        float clutchRpm = idle + throttle * (engine.PeakTorqueRpm * engine.ClutchBiteShare - idle);
        float rpm = MathF.Max(wheelRpm, clutchRpm);
        bool engaged = wheelRpm >= clutchRpm;
        // The needle may flick just past the limiter, as it does while the limiter cuts in.
        Rpm = MathUtil.MoveTowards(Rpm, Math.Min(rpm, limiter * RevNeedleOvershoot), engine.RevRate * dt);
        Revs = MathUtil.InverseLerp(idle, limiter, Rpm);

        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
            return 0f;
        }
        float roadRpm = RoadRpm(ratio, radius);
        if (Gear > 0 && engaged && wheelRpm > gearbox.ShiftUpRpm && Gear < ratios.Count && ShouldChangeUp(gearbox, roadRpm))
        {
            Gear++;
            _shiftTimer = gearbox.ShiftTime;
            return 0f;
        }
        if (Gear > 1 && ShouldChangeDown(gearbox, MathF.Max(wheelRpm, roadRpm)))
        {
            Gear--;
            _shiftTimer = gearbox.ShiftTime * 0.5f;
            return 0f;
        }

        float crank;
        if (throttle > ClosedThrottle)
        {
            crank = rpm >= limiter ? 0f : throttle * engine.MaxTorque * engine.TorqueShare(rpm);
        }
        else
        {
            crank = engaged ? -engine.EngineBraking * MathUtil.Clamp01(wheelRpm / limiter) : 0f;
        }
        drivenInertia = wheelInertia + engine.Inertia * ratio * ratio / driven;
        return crank * ratio * gearbox.Efficiency / driven;
    }

    // Changes down by road speed, with the clutch open or not: braking to a crawl leaves the car in a gear it can
    // pull away in, even when the wheels turn slower than the engine idles (or lock for a moment) on the way down.
    private bool ShouldChangeDown(GearboxSettings gearbox, float rpm) =>
        rpm < gearbox.ShiftDownRpm && rpm * gearbox.Ratios[Gear - 2] / gearbox.Ratios[Gear - 1] < gearbox.ShiftUpRpm - gearbox.DownshiftMarginRpm;

    // Wheels spinning on the spot (a car hung up on a kerb, or stuck) do not change up: the gear above would be
    // below its change-down point at the speed the car really goes, and the car would sit in top gear with no pull.
    private bool ShouldChangeUp(GearboxSettings gearbox, float roadRpm) =>
        roadRpm * gearbox.Ratios[Gear] / gearbox.Ratios[Gear - 1] >= gearbox.ShiftDownRpm;

    /// <summary>Engine speed the car's speed along its heading gives in the gear of overall <paramref name="ratio"/>, rpm.</summary>
    private float RoadRpm(float ratio, float radius) =>
        radius > 0f ? MathF.Max(ForwardSpeed, 0f) / radius * ratio * 60f / (2f * MathF.PI) : 0f;

    private void SuspensionPass(RigidBody body, Quaternion rotation, Vector3 up, float dt)
    {
        float mass = body.Mass;
        int count = _wheels.Count;
        var origin = body.Position;
        var physics = Engine.Physics;
        GroundedWheels = 0;
        foreach (var wheel in _wheels)
        {
            float travel = MathF.Max(wheel.SuspensionDistance, 0.01f);
            float radius = MathF.Max(wheel.Radius, 0.05f);
            // The spring is set so that the car rests with the wheels half way up their travel.
            float k = SpringStiffness > 0f ? SpringStiffness : mass * Gravity / count / (travel * 0.5f);
            float c = 2f * DampingRatio * MathF.Sqrt(k * mass / count);
            var anchor = origin + Rotations.Rotate(rotation, wheel.RestPosition + new Vector3(0f, travel * 0.5f, 0f));
            float length = travel + radius;
            wheel.IsGrounded = false;
            wheel.GroundCollider = null;
            physics.RaycastAll(anchor, -up, _hits, length, triggers: QueryTriggers.Ignore);
            float nearest = float.PositiveInfinity;
            RaycastHit ground = default;
            foreach (var hit in _hits)
            {
                if (hit.Distance < nearest && IsGround(hit, body))
                {
                    nearest = hit.Distance;
                    ground = hit;
                }
            }
            if (!float.IsFinite(nearest))
            {
                wheel.Compression = 0f;
                wheel.LastCompression = 0f;
                wheel.Load = 0f;
                continue;
            }
            float raw = length - nearest;
            float compression = Math.Clamp(raw, 0f, travel);
            float speed = (compression - wheel.LastCompression) / dt;
            float force = k * compression + c * speed;
            if (raw > travel)
            {
                // Bump stop: the tyre itself is being squeezed.
                force += k * 12f * (raw - travel);
            }
            wheel.IsGrounded = true;
            wheel.Compression = compression;
            wheel.LastCompression = compression;
            wheel.Load = MathF.Max(0f, force);
            wheel.ContactPoint = ground.Point;
            wheel.ContactNormal = ground.Normal;
            wheel.GroundCollider = ground.Collider;
            GroundedWheels++;
        }

        // Anti-roll bars move load from the compressed side to the extended side of each axle.
        foreach (var left in _wheels)
        {
            if (!left.Left)
            {
                continue;
            }
            foreach (var right in _wheels)
            {
                if (right.Left || right.Front != left.Front)
                {
                    continue;
                }
                float roll = (left.Compression - right.Compression) * AntiRollStiffness;
                if (left.IsGrounded)
                {
                    left.Load = MathF.Max(0f, left.Load + roll);
                }
                if (right.IsGrounded)
                {
                    right.Load = MathF.Max(0f, right.Load - roll);
                }
                break;
            }
        }

        foreach (var wheel in _wheels)
        {
            wheel.Load = BoundedLoad(wheel.Load, mass, count);
            if (wheel.IsGrounded && wheel.Load > 0f)
            {
                body.AddForceAtPosition(up * wheel.Load, wheel.ContactPoint);
            }
        }
    }

    /// <summary>
    /// Stability control: turns the car against yaw beyond what the steering asks for, and against a body slip
    /// angle past the handling's limit, easing the throttle while it acts; it eases off while the handbrake is held.
    /// The drift handling also catches a slide before it becomes a spin, with or without stability control.
    /// Returns how hard it acted (0 = not).
    /// </summary>
    private float StabilityPass(RigidBody body, Vector3 up, Vector3 forward, Vector3 velocity, float forwardSpeed, float speed, HandlingModeSettings mode)
    {
        var stability = _settings.Stability;
        if (speed < stability.MinSpeed || GroundedWheels < stability.MinGroundedWheels)
        {
            _hasLastBeta = false;
            return 0f;
        }
        float beta = MathUtil.SignedAngle(forward, MathUtil.ProjectOnPlane(velocity, up), up) * Rotations.Deg2Rad;
        float acted = 0f;
        float yawAcceleration = 0f;
        if (mode.SpinCatchGain > 0f && forwardSpeed > 0f)
        {
            float spin = MathF.Abs(beta) - mode.SpinCatchAngle * Rotations.Deg2Rad;
            if (spin > 0f)
            {
                yawAcceleration += MathF.Sign(beta) * mode.SpinCatchGain * spin;
            }
        }
        float betaRate = _hasLastBeta ? (beta - _lastBeta) / Time.FixedDeltaTime : 0f;
        _lastBeta = beta;
        _hasLastBeta = true;
        if (mode.RecoveryGain > 0f && forwardSpeed > 0f && MathF.Abs(beta) > RecoveryDeadband)
        {
            // Steering into the slide holds it; countersteering or letting go of the wheel brings the car back in
            // line, damped on how fast the slip closes so that it does not swing out the other way.
            float steer = CanControl && !InGarage ? _inputSteer : 0f;
            float letGo = MathUtil.Clamp01(1f + 2f * steer * MathF.Sign(beta));
            yawAcceleration += (mode.RecoveryGain * beta + mode.RecoveryDamping * betaRate) * letGo;
        }
        float yawRate = Vector3.Dot(body.AngularVelocity, up);
        if (HandbrakeInput && CanControl && !InGarage && mode.HandbrakeYawGain > 0f)
        {
            // A handbrake turn: the car is helped round towards the steering, never held back.
            float wanted = _inputSteer * mode.HandbrakeYawRate;
            float shortfall = wanted - yawRate;
            if (shortfall * _inputSteer > 0f)
            {
                yawAcceleration += mode.HandbrakeYawGain * shortfall;
            }
        }
        if (StabilityControl)
        {
            float share = HandbrakeInput ? stability.HandbrakeShare : 1f;
            float yaw = yawRate;
            float intent = forwardSpeed * MathF.Tan(SteerAngle * Rotations.Deg2Rad) / Wheelbase;
            float limit = _settings.Tyres.Grip * Gravity / MathF.Max(speed, 1f) * stability.IntentGripMargin;
            intent = Math.Clamp(intent, -limit, limit);
            float excess = 0f;
            if (MathF.Sign(yaw) != MathF.Sign(intent))
            {
                excess = yaw;
            }
            else if (MathF.Abs(yaw) > MathF.Abs(intent))
            {
                excess = yaw - intent;
            }
            if (MathF.Abs(excess) > mode.YawDeadband)
            {
                excess -= MathF.Sign(excess) * mode.YawDeadband;
                yawAcceleration -= mode.YawGain * excess * share;
                acted += MathF.Abs(excess) * share;
            }
            if (forwardSpeed > 0f)
            {
                float slide = MathF.Abs(beta) - mode.SlideLimit * Rotations.Deg2Rad;
                if (slide > 0f)
                {
                    yawAcceleration += MathF.Sign(beta) * mode.SlideGain * slide * share;
                    acted += slide * stability.SlideActionWeight * share;
                }
            }
        }
        if (yawAcceleration != 0f)
        {
            body.AddTorque(up * yawAcceleration, ForceMode.Acceleration);
        }
        return acted;
    }

    private void TyrePass(RigidBody body, Vector3 forward, Vector3 up, float driveTorque, float drivenInertia, HandlingModeSettings mode, float dt)
    {
        var tyres = _settings.Tyres;
        var brakes = _settings.Brakes;
        float mass = body.Mass;
        float massShare = mass / _wheels.Count;
        float peakAngle = tyres.PeakSlipAngle * Rotations.Deg2Rad;
        float peakRatio = tyres.PeakSlipRatio;
        float slipReference = tyres.SlipReferenceSpeed;
        foreach (var wheel in _wheels)
        {
            float radius = MathF.Max(wheel.Radius, MinWheelRadius);
            // A pulled handbrake declutches the wheels it holds, as a driver dips the clutch for a handbrake turn.
            bool held = HandbrakeInput && wheel.Handbrake;
            float inertia = wheel.Drive && _shiftTimer <= 0f && !held ? drivenInertia : tyres.WheelInertia;
            float drive = wheel.Drive && !held ? driveTorque : 0f;
            // Brakes are scaled to the car: the same pedal decelerates a heavy car as hard as a light one.
            float footBrake = BrakeInput * brakes.Deceleration * mass * radius * Math.Clamp(wheel.BrakeShare, 0f, 1f);
            float handbrake = HandbrakeInput && wheel.Handbrake ? brakes.HandbrakeDeceleration * mass * radius : 0f;
            wheel.SteerAngle = wheel.Steer ? SteerAngle : 0f;
            float omega0 = wheel.AngularVelocity;

            if (!wheel.IsGrounded || wheel.Load <= 0f)
            {
                float spun = omega0 + drive * dt / inertia;
                wheel.AngularVelocity = BrakeTowardsZero(spun, (footBrake + handbrake) * dt / inertia);
                wheel.ForwardSlip = 0f;
                wheel.SidewaysSlip = 0f;
                wheel.BrakeTorque = footBrake + handbrake;
                continue;
            }

            var normal = wheel.ContactNormal;
            var heading = wheel.Steer ? Rotations.Rotate(Rotations.AngleAxis(SteerAngle, up), forward) : forward;
            var along = MathUtil.SafeNormalize(heading - normal * Vector3.Dot(heading, normal));
            var side = Vector3.Cross(normal, along);
            var pointVelocity = body.GetPointVelocity(wheel.ContactPoint);
            var groundBody = wheel.GroundCollider?.AttachedRigidBody;
            if (groundBody is not null)
            {
                pointVelocity -= groundBody.GetPointVelocity(wheel.ContactPoint);
            }
            float vx = Vector3.Dot(pointVelocity, along);
            float vy = Vector3.Dot(pointVelocity, side);
            float reference = MathF.Max(MathF.Abs(vx), slipReference);

            bool rear = !wheel.Front;
            float gripScale = rear ? mode.RearGripShare : 1f;
            if (held)
            {
                // A locked wheel standing still holds as well as ever; it lets go once it slides.
                float sliding = MathUtil.Clamp01((MathF.Sqrt(vx * vx + vy * vy) - HandbrakeHoldSpeed) / HandbrakeHoldSpeed);
                gripScale *= 1f - (1f - mode.HandbrakeGripShare) * sliding;
            }
            float slide = rear ? mode.RearSlideShare : tyres.FrontSlideShare;
            float wheelPeakAngle = rear ? peakAngle * mode.RearPeakAngleShare : peakAngle;
            float mu = tyres.Grip * SurfaceGrip(wheel.GroundCollider) * gripScale;
            float maxForce = mu * wheel.Load;

            // The tyre stiffens the wheel's spin equation; solving it implicitly keeps a 100 Hz step stable.
            float stiffness = TyreSpinStiffness * maxForce / peakRatio / reference;
            float a = inertia / dt + radius * radius * stiffness;
            float b = inertia * omega0 / dt + drive + radius * stiffness * vx;
            if (AntiLockBrakes && footBrake > 0f && MathF.Abs(vx) > brakes.AntiLockMinSpeed)
            {
                float targetOmega = (vx - MathF.Sign(vx) * brakes.AntiLockSlipShare * peakRatio * reference) / radius;
                float allowed = MathF.Sign(vx) * (b - a * targetOmega);
                footBrake = Math.Clamp(footBrake, 0f, MathF.Max(0f, allowed));
            }
            float brake = footBrake + handbrake;
            float omega = MathF.Abs(b) <= brake ? 0f : (b - MathF.Sign(b) * brake) / a;

            float slipVelocity = omega * radius - vx;
            float sx = slipVelocity / reference / peakRatio;
            float sy = MathF.Atan2(vy, reference) / wheelPeakAngle;
            float s = MathF.Sqrt(sx * sx + sy * sy);
            float fx = 0f, fy = 0f;
            if (s > SlipEpsilon)
            {
                float total = maxForce * GripCurve(s, slide);
                fx = total * sx / s;
                fy = -total * sy / s;
            }
            if (s > 1f)
            {
                // Sliding: the force hardly depends on the spin any more, so integrate the wheel directly.
                float spun = omega0 + (drive - fx * radius) * dt / inertia;
                omega = BrakeTowardsZero(spun, brake * dt / inertia);
            }
            // At low speed the tyre must not push the car past standing still within one step.
            float lateralCap = MathF.Abs(vy) * massShare / dt;
            fy = Math.Clamp(fy, -lateralCap, lateralCap);
            float rolling = tyres.RollingResistance * wheel.Load;
            fx -= MathF.Sign(vx) * MathF.Min(rolling, MathF.Abs(vx) * massShare / dt);

            wheel.AngularVelocity = omega;
            wheel.ForwardSlip = sx;
            wheel.SidewaysSlip = sy;
            wheel.BrakeTorque = brake;
            var force = along * fx + side * fy;
            body.AddForceAtPosition(force, wheel.ContactPoint);
            if (groundBody is not null && !groundBody.IsKinematic)
            {
                groundBody.AddForceAtPosition(-force, wheel.ContactPoint);
            }
        }
    }

    private void Aerodynamics(RigidBody body, Vector3 velocity, Vector3 up, float forwardSpeed)
    {
        float speed = velocity.Length();
        if (speed < StillSpeed)
        {
            return;
        }
        var aero = _settings.Aero;
        body.AddForce(-velocity * (aero.Drag * speed));
        if (GroundedWheels > 0)
        {
            body.AddForce(-up * (aero.Downforce * forwardSpeed * forwardSpeed));
        }
    }

    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float Wheelbase
    {
        get
        {
            float front = float.NegativeInfinity, rear = float.PositiveInfinity;
            foreach (var wheel in WheelList)
            {
                front = MathF.Max(front, wheel.RestPosition.Z);
                rear = MathF.Min(rear, wheel.RestPosition.Z);
            }
            return front > rear ? front - rear : FallbackWheelbase;
        }
    }

    /// <summary>Tyre grip of a surface: its physics material's friction, 1 without a material.</summary>
    private static float SurfaceGrip(Collider? collider) => collider?.Material is { } material ? material.Friction : 1f;

    /// <summary>
    /// Share of the peak force at a combined slip (1 = peak): a smooth rise, then a fall to <paramref name="slide"/>
    /// over two more units of slip.
    /// </summary>
    private static float GripCurve(float s, float slide)
    {
        if (s <= 1f)
        {
            return 1.5f * s - 0.5f * s * s * s;
        }
        float t = MathF.Min(1f, (s - 1f) * 0.5f);
        return 1f - (1f - slide) * t * (2f - t);
    }

    private static float BrakeTowardsZero(float omega, float change) =>
        MathF.Abs(omega) <= change ? 0f : omega - MathF.Sign(omega) * change;

    private void PlaceWheelModels()
    {
        var root = Transform;
        foreach (var wheel in _wheels)
        {
            float travel = MathF.Max(wheel.SuspensionDistance, 0.01f);
            float drop = wheel.IsGrounded ? travel - wheel.Compression : travel;
            var local = wheel.RestPosition + new Vector3(0f, travel * 0.5f - drop, 0f);
            var steer = wheel.Steer ? Rotations.AngleAxis(SteerAngle, Rotations.Up) : Quaternion.Identity;
            var t = wheel.Transform;
            if (ReferenceEquals(t.Parent, root))
            {
                t.SetLocalPositionAndRotation(local, steer);
            }
            else
            {
                t.SetPositionAndRotation(root.TransformPoint(local), root.Rotation * steer);
            }
            wheel.SpinAngle = (wheel.SpinAngle + wheel.AngularVelocity * Time.FixedDeltaTime * Rotations.Rad2Deg) % 360f;
            if (wheel.ModelTransform is { } model)
            {
                model.LocalRotation = Rotations.AngleAxis(wheel.SpinAngle, Rotations.Right) * wheel.ModelBase;
            }
        }
    }
}
