using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// Follows a car with the object it sits on (normally the main camera): behind and above it in
/// <see cref="ChaseCameraMode.ThirdPerson"/>, circling it slowly in <see cref="ChaseCameraMode.Cinematic"/>. Motion
/// is smoothed against the frame time. Rays from the car to the camera, as wide as the camera's near plane, pull the
/// camera in front of whatever stands between (walls, kerbs, other cars) at once and let it ease back out when the
/// way is clear, so it never looks from inside anything. On turns it looks a little ahead into the bend, and its view
/// widens with speed. Without a <see cref="Target"/> it follows the registry's active player vehicle. Distances in
/// metres, angles in degrees. Main thread only.
/// </summary>
public sealed class ChaseCamera : Component
{
    // Kept between frames so the obstacle rays allocate nothing.
    [NonSerialized] private readonly List<RaycastHit> _obstacleHits = [];

    [CopyOnInstantiate] private ChaseCameraMode _mode = ChaseCameraMode.ThirdPerson;

    /// <summary>The car followed; null follows the active player vehicle.</summary>
    public VehicleController? Target;

    /// <summary>Becomes the registry's active main camera when enabled.</summary>
    public bool RegisterAsMain = true;

    public float Distance = 6.5f;

    public float Height = 2.3f;

    /// <summary>Height above the car's origin the camera looks at.</summary>
    public float LookHeight = 1.1f;

    /// <summary>Extra distance per m/s of speed, so speed reads on screen.</summary>
    public float DistancePerSpeed = 0.03f;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float Smoothing = 5f;

    public float OrbitRadius = 7.5f;

    public float OrbitHeight = 1.8f;

    /// <summary>Orbit speed of the cinematic mode, degrees per second.</summary>
    public float OrbitSpeed = 20f;

    /// <summary>What the camera may not pass through.</summary>
    public LayerMask ObstacleLayers = LayerMask.Everything;

    /// <summary>Gap kept in front of an obstacle.</summary>
    public float ClipMargin = 0.35f;

    /// <summary>Half the width of the band of rays kept clear, about the near plane's half-width.</summary>
    public float ClearanceRadius = 0.35f;

    /// <summary>How fast the camera eases back out once the way is clear, per second.</summary>
    public float ReleaseRate = 2.5f;

    /// <summary>Sideways shift of the look point into a bend, metres per degree per second of yaw, and its limit.</summary>
    public float LookAheadPerYawRate = 0.025f;

    public float MaxLookAhead = 1.6f;

    /// <summary>Field of view at rest and the extra degrees per m/s of speed (up to <see cref="MaxExtraFieldOfView"/>).</summary>
    public float FieldOfView = 60f;

    public float FieldOfViewPerSpeed = 0.25f;

    public float MaxExtraFieldOfView = 12f;

    [NonSerialized] private bool _placed;
    [NonSerialized] private float _reach = float.PositiveInfinity;
    [NonSerialized] private Vector3 _smoothed;
    [NonSerialized] private float _lookAhead;
    [NonSerialized] private Rendering.Camera? _camera;
    [NonSerialized] private float _orbitAngle;
    [NonSerialized] private Vector3 _heading = Vector3.UnitZ;

    public ChaseCameraMode Mode
    {
        get => _mode;
        set
        {
            if (_mode != value)
            {
                _mode = value;
                _placed = false;
            }
        }
    }

    /// <summary>The point the camera looked at in its last update: above the car, shifted into a bend.</summary>
    public Vector3 LookPoint { get; private set; }

    /// <summary>The car being followed now, if any.</summary>
    public VehicleController? CurrentTarget => Target is { IsDestroyed: false } t ? t : SceneObject.Engine?.Vehicles.ActivePlayerVehicle;

    /// <summary>Moves to the next mode (third person, cinematic, then third person again).</summary>
    public void ChangeCamera() => Mode = Mode == ChaseCameraMode.ThirdPerson ? ChaseCameraMode.Cinematic : ChaseCameraMode.ThirdPerson;

    /// <summary>Jumps to the wanted place at once, as after a teleport of the car.</summary>
    public void Snap() => _placed = false;

    protected override void OnEnable()
    {
        if (RegisterAsMain)
        {
            Engine.Vehicles.ActiveMainCamera = this;
        }
        _placed = false;
    }

    protected override void LateUpdate()
    {
        if (CurrentTarget is not { } car)
        {
            return;
        }
        float dt = Time.DeltaTime;
        var carTransform = car.Transform;
        var look = carTransform.Position + Vector3.UnitY * LookHeight;
        float speed = car.Body.Velocity.Length();
        Vector3 wanted;
        if (_mode == ChaseCameraMode.ThirdPerson)
        {
            float yawRate = car.Body.AngularVelocity.Y * (180f / MathF.PI);
            float ahead = Math.Clamp(yawRate * LookAheadPerYawRate, -MaxLookAhead, MaxLookAhead);
            _lookAhead = _placed ? MathUtil.Lerp(_lookAhead, ahead, 1f - MathF.Exp(-2f * dt)) : ahead;
            look += carTransform.Right * _lookAhead;
            var forward = carTransform.Forward;
            forward.Y = 0f;
            var velocity = car.Body.Velocity;
            velocity.Y = 0f;
            // Looking along the motion keeps a slide on screen; at a crawl the heading is steadier.
            var direction = velocity.Length() > 3f && Vector3.Dot(velocity, forward) > 0f ? Vector3.Lerp(MathUtil.SafeNormalize(forward), MathUtil.SafeNormalize(velocity), 0.5f) : forward;
            direction = MathUtil.SafeNormalize(direction);
            if (direction == Vector3.Zero)
            {
                direction = _heading;
            }
            _heading = _placed ? MathUtil.SafeNormalize(Vector3.Lerp(_heading, direction, 1f - MathF.Exp(-Smoothing * dt))) : direction;
            float distance = Distance + DistancePerSpeed * car.Body.Velocity.Length();
            wanted = carTransform.Position - _heading * distance + Vector3.UnitY * Height;
        }
        else
        {
            _orbitAngle = (_orbitAngle + OrbitSpeed * dt) % 360f;
            var offset = Rotations.Rotate(Rotations.Euler(0f, _orbitAngle, 0f), new Vector3(0f, 0f, OrbitRadius));
            wanted = carTransform.Position + offset + Vector3.UnitY * OrbitHeight;
        }

        bool first = !_placed;
        // The smoothing follows where the camera would be with nothing in the way; obstacles only shorten it after.
        var position = _placed ? Vector3.Lerp(_smoothed, wanted, 1f - MathF.Exp(-Smoothing * 1.5f * dt)) : wanted;
        _smoothed = position;
        _placed = true;
        var clear = KeepClear(car, look, position, first ? float.PositiveInfinity : dt);
        if (_mode == ChaseCameraMode.Cinematic && Vector3.Distance(clear, position) > 0.5f)
        {
            // The orbit is behind a wall here: swing on quickly to where the car can be seen.
            _orbitAngle = (_orbitAngle + 4f * OrbitSpeed * dt) % 360f;
        }
        position = clear;
        LookPoint = look;
        Transform.SetPositionAndRotation(position, Rotations.LookRotation(MathUtil.SafeNormalize(look - position) is var d && d != Vector3.Zero ? d : Vector3.UnitZ));
        _camera ??= GetComponent<Rendering.Camera>();
        if (_camera is not null)
        {
            _camera.FieldOfView = FieldOfView + Math.Min(MaxExtraFieldOfView, FieldOfViewPerSpeed * speed);
        }
    }

    /// <summary>
    /// Pulls the camera in along the line from the car when something solid stands between them: at once when the
    /// way closes, easing back out over <paramref name="dt"/> when it opens (infinite <paramref name="dt"/> jumps).
    /// </summary>
    private Vector3 KeepClear(VehicleController car, Vector3 look, Vector3 position, float dt)
    {
        var toCamera = position - look;
        float length = toCamera.Length();
        if (length < 1e-3f)
        {
            return position;
        }
        var direction = toCamera / length;
        float free = MathF.Max(0.5f, ClearDistance(car, look, direction, length + ClipMargin) - ClipMargin);
        _reach = free < _reach || float.IsPositiveInfinity(dt)
            ? free
            : MathF.Min(free, _reach + (length - _reach) * (1f - MathF.Exp(-ReleaseRate * dt)) + 0.05f * ReleaseRate * dt);
        return _reach >= length ? position : look + direction * _reach;
    }

    /// <summary>How far a band of rays as wide as the near plane gets from the look point before it meets anything but the car itself.</summary>
    private float ClearDistance(VehicleController car, Vector3 look, Vector3 direction, float length)
    {
        var right = MathUtil.SafeNormalize(Vector3.Cross(Vector3.UnitY, direction));
        if (right == Vector3.Zero)
        {
            right = Vector3.UnitX;
        }
        var up = Vector3.Cross(direction, right);
        float nearest = length;
        for (int i = 0; i < 5; i++)
        {
            var offset = i switch
            {
                1 => right,
                2 => -right,
                3 => up,
                4 => -up,
                _ => Vector3.Zero,
            } * ClearanceRadius;
            Engine.Physics.RaycastAll(look + offset, direction, _obstacleHits, nearest, ObstacleLayers, QueryTriggers.Ignore);
            foreach (var hit in _obstacleHits)
            {
                if (hit.RigidBody is { } body && ReferenceEquals(body, car.Body))
                {
                    continue;
                }
                nearest = MathF.Min(nearest, hit.Distance);
            }
        }
        return nearest;
    }
}
