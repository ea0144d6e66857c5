using Streetline.Platform.Physics;

namespace Streetline.Platform.Core;

public abstract partial class Component
{
    /// <summary>A collider of this object (or of this body's children) began touching another, in this physics step.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>The two colliders still touch after this physics step; not called while both bodies sleep.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>The two colliders stopped touching, or the other one left the world (disabled or destroyed).</summary>
    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A collider entered a trigger of this object, or this object's collider entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The collider left the trigger, or one of the two left the world (disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void InvokeCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
}
