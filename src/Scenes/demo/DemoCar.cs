using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Scenes.Demo;

/// <summary>Drives straight along its forward axis and wraps around at the ends of its street.</summary>
public sealed class DemoCar : Component
{
    public float Speed = 10f;

    /// <summary>Distance along the street from one wrap to the next, metres.</summary>
    public float Length = 500f;

    public Vector3 Origin;

    private float _travelled;

    protected override void Start() => _travelled = Vector3.Dot(Transform.Position - Origin, Transform.Forward);

    protected override void Update()
    {
        _travelled = (_travelled + Speed * Time.DeltaTime) % Length;
        var across = Transform.Position - Origin - Transform.Forward * Vector3.Dot(Transform.Position - Origin, Transform.Forward);
        Transform.Position = Origin + across + Transform.Forward * _travelled;
    }
}
