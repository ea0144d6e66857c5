using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// Follows a car with the object it sits on (normally the main camera): behind and above it in
/// <see cref="ChaseCameraMode.ThirdPerson"/>, circling it slowly in <see cref="ChaseCameraMode.Cinematic"/>. Motion
/// is smoothed against the frame time; a ray from the car to the camera pulls the camera in front of walls so it
/// never looks from inside a building. Without a <see cref="Target"/> it follows the registry's active player
/// vehicle. Distances in metres, angles in degrees. Main thread only.
/// </summary>
public sealed class ChaseCamera : Component
{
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

    [NonSerialized] private bool _placed;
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
        Vector3 wanted;
        if (_mode == ChaseCameraMode.ThirdPerson)
        {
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

        var position = _placed ? Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-Smoothing * 1.5f * dt)) : wanted;
        _placed = true;
        var clear = KeepClear(car, look, position);
        if (_mode == ChaseCameraMode.Cinematic && Vector3.Distance(clear, position) > 0.5f)
        {
            // The orbit is behind a wall here: swing on quickly to where the car can be seen.
            _orbitAngle = (_orbitAngle + 4f * OrbitSpeed * dt) % 360f;
        }
        position = clear;
        Transform.SetPositionAndRotation(position, Rotations.LookRotation(MathUtil.SafeNormalize(look - position) is var d && d != Vector3.Zero ? d : Vector3.UnitZ));
    }

    /// <summary>Pulls the camera in along the line from the car when something solid stands between them.</summary>
    private Vector3 KeepClear(VehicleController car, Vector3 look, Vector3 position)
    {
        var toCamera = position - look;
        float length = toCamera.Length();
        if (length < 1e-3f)
        {
            return position;
        }
        var direction = toCamera / length;
        var hits = Engine.Physics.RaycastAll(look, direction, length + ClipMargin, ObstacleLayers, QueryTriggers.Ignore);
        float nearest = float.PositiveInfinity;
        foreach (var hit in hits)
        {
            // Cars (this one and others) do not push the camera about.
            if (hit.RigidBody is not null)
            {
                continue;
            }
            nearest = MathF.Min(nearest, hit.Distance);
        }
        if (!float.IsFinite(nearest))
        {
            return position;
        }
        return look + direction * MathF.Max(0.5f, nearest - ClipMargin);
    }
}
