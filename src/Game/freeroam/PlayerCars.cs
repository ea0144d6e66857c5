using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Freeroam;

/// <summary>Recognises the player's car among the colliders that reach the free-roam triggers.</summary>
public static class PlayerCars
{
    /// <summary>The tag the player's cars carry.</summary>
    public const string Tag = "Player";

    /// <summary>
    /// The vehicle controller of the car <paramref name="other"/> belongs to when that car is tagged "Player"; null for
    /// anything else. A car's colliders may sit on children of its body, so the body's object is the one asked.
    /// </summary>
    public static VehicleController? Of(Collider? other)
    {
        if (other is null || other.IsDestroyed)
        {
            return null;
        }
        var obj = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        return obj.CompareTag(Tag) ? obj.GetComponent<VehicleController>() : null;
    }
}
