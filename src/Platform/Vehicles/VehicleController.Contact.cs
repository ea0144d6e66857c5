using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

public sealed partial class VehicleController
{
    /// <summary>Most load a wheel passes to the body, as a multiple of its share of the car's weight at rest.</summary>
    public const float WheelLoadLimit = 5f;

    private const float StandardGravity = 9.81f;

    /// <summary>
    /// Whether a wheel ray's hit is ground the wheel can stand on: anything but a car's body, its own or another's.
    /// A wheel over another car's roof finds no ground there; the bodies meet as bodies instead of the wheel
    /// springing off the roof.
    /// </summary>
    internal static bool IsGround(in RaycastHit hit, RigidBody own) =>
        hit.RigidBody is not { } other || (!ReferenceEquals(other, own) && other.SceneObject.GetComponent<VehicleController>() is null);

    /// <summary>
    /// Load of one wheel bounded to <see cref="WheelLoadLimit"/> times its share of the weight: a landing or a wheel
    /// pressed into a kerb past its bump stop pushes the body hard, but never hard enough to throw the car.
    /// </summary>
    internal static float BoundedLoad(float load, float mass, int wheels) =>
        MathF.Min(load, WheelLoadLimit * mass * StandardGravity / Math.Max(wheels, 1));
}
