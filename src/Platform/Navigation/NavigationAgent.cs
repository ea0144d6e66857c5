using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Navigation;

/// <summary>
/// An agent on the road network: given a destination it asks for a path and, when <see cref="UpdatePosition"/> is
/// on, walks it at <see cref="Speed"/> (m/s) with <see cref="Acceleration"/> (m/s²), turning at
/// <see cref="AngularSpeed"/> (degrees/s). Radius, height and avoidance priority describe it to others.
/// </summary>
public sealed class NavigationAgent : Component
{
    private readonly NavigationPath _path = new();
    private int _corner;
    private float _currentSpeed;

    public float Radius = 0.5f;
    public float Speed = 3.5f;
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float Height = 2f;
    public int AvoidancePriority = 50;
    public int AreaMask = NavigationSystem.AllAreas;
    public float StoppingDistance;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;

    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent holds a path it has not finished.</summary>
    public bool HasPath => _path.Status != NavigationPathStatus.Invalid && _corner < _path.Corners.Count;

    public NavigationPath Path => _path;

    /// <summary>True when the agent stands on the road network.</summary>
    public bool IsOnNavMesh => Engine.Navigation.IsOnRoad(Transform.Position, AreaMask);

    /// <summary>Asks for a path to <paramref name="destination"/>; false when none exists.</summary>
    public bool SetDestination(Vector3 destination)
    {
        Destination = destination;
        bool found = Engine.Navigation.CalculatePath(Transform.Position, destination, AreaMask, _path);
        _corner = found ? 1 : 0;
        return found;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _corner = 0;
    }

    protected override void Update()
    {
        if (!HasPath || !UpdatePosition)
        {
            return;
        }
        float dt = Time.DeltaTime;
        var target = _path.Corners[_corner];
        var position = Transform.Position;
        var toTarget = target - position;
        float distance = toTarget.Length();
        bool last = _corner == _path.Corners.Count - 1;
        if (distance <= (last ? MathF.Max(StoppingDistance, 0.05f) : 0.05f))
        {
            _corner++;
            if (_corner >= _path.Corners.Count)
            {
                _currentSpeed = 0f;
            }
            return;
        }
        _currentSpeed = MathUtil.MoveTowards(_currentSpeed, Speed, Acceleration * dt);
        Transform.Position = MathUtil.MoveTowards(position, target, _currentSpeed * dt);
        if (UpdateRotation && toTarget.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(toTarget), AngularSpeed * dt);
        }
    }
}
