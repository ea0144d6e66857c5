using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Physics;

/// <summary>
/// A contact between one of this object's colliders and another collider, as passed to the collision callbacks.
/// Read it during the callback; the engine does not change it afterwards.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, float impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>This side's collider (on this object or, for a body's child colliders, on a child).</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body; null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>
    /// Velocity of the other surface relative to this one at the first contact point, in m/s. On enter it is taken
    /// just before the physics step in which the contact began, so it is the speed of the impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total normal impulse the solver applied between the two in the last step, in newton seconds.</summary>
    public float Impulse { get; }

    /// <summary>The touching points; empty on exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
