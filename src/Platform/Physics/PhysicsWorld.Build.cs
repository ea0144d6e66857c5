/*
 * Brings Jitter2 bodies, shapes and welds into line with the engine's colliders, rigid bodies and
 * joints. Flush runs in stages whose order matters: bodies are created or removed, colliders are
 * placed on a body or on a static one of their own, the bodies gathered in _rebuild get new shapes
 * and mass, and joints are welded last to the bodies that result. Work within the stages follows
 * ordinals, so the outcome does not hang on the order of changes. _shapeOwners is kept in step
 * with the shapes so that contact handling can get from a shape id back to its collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bodies to rebuild in this flush. One body may be added several times, by its own change and
    /// by colliders leaving or joining it.
    /// </summary>
    private readonly List<RigidBody> _rebuild = [];
    /// <summary>
    /// Shared by BuildStatic and RebuildBody, which clear it before filling it; its contents do not
    /// outlast one call.
    /// </summary>
    private readonly List<RigidBodyShape> _scratchShapes = [];


    /// <summary>Brings the Jitter2 world up to date with colliders, bodies and joints added, removed or changed.</summary>
    internal void Flush()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        _rebuild.Clear();

        if (_dirtyBodies.Count > 0)
        {
            // Copied to an array before the source is cleared, since OrderBy is lazy and would
            // otherwise read an empty collection.
            var bodies = _dirtyBodies.OrderBy(b => b.Ordinal).ToArray();
            _dirtyBodies.Clear();
            foreach (var body in bodies)
            {
                UpdateBodyMembership(body);
            }
        }
        // Comes after the bodies: removing a body marks its colliders dirty, and FindBody accepts
        // a body once its JBody exists.
        if (_dirtyColliders.Count > 0)
        {
            var colliders = _dirtyColliders.OrderBy(c => c.Ordinal).ToArray();
            _dirtyColliders.Clear();
            foreach (var collider in colliders)
            {
                PlaceCollider(collider);
            }
        }
        // A body queued by its own change and by two arriving colliders is in the list three times
        // but is rebuilt once.
        foreach (var body in _rebuild.Distinct().OrderBy(b => b.Ordinal))
        {
            if (body.JBody is not null)
            {
                RebuildBody(body);
            }
        }
        _rebuild.Clear();
        // A weld holds on to the Jitter2 bodies it was made with, so when bodies come or go the
        // joints are all remade. This waits for the rebuilds because the weld's anchor is the
        // body's final centre of mass.
        if (_jointsDirty)
        {
            _jointsDirty = false;
            foreach (var joint in _joints)
            {
                RemoveJoint(joint);
                MakeJoint(joint);
            }
        }
    }

    /// <summary>
    /// Compares Registered with JBody: registered without a Jitter2 body creates one, unregistered
    /// with one removes it, having both queues a rebuild, and having neither does nothing.
    /// </summary>
    private void UpdateBodyMembership(RigidBody body)
    {
        if (body.Registered && body.JBody is null)
        {
            var jb = _world.CreateRigidBody();
            jb.Tag = body;
            body.JBody = jb;
            body.SettingsDirty = true;
            _bodies.Add(body);
            _jointsDirty = true;
            var (linear, angular, sleep) = body.StartState;
            // Built at once, so that pose, mass and motion type are set before the starting
            // velocities. Colliders placed later in the flush queue it again.
            RebuildBody(body);
            if (!body.IsKinematic)
            {
                jb.Velocity = linear.ToJitter();
                jb.AngularVelocity = angular.ToJitter();
            }
            if (sleep)
            {
                jb.SetActivationState(false);
            }
        }
        else if (!body.Registered && body.JBody is { } old)
        {
            // The colliders are let go before the body is removed and marked dirty, so that
            // PlaceCollider can find them a body further up or make them static.
            foreach (var collider in body.Colliders)
            {
                ForgetShapes(collider);
                collider.Body = null;
                MarkDirty(collider);
            }
            body.Colliders.Clear();
            _world.Remove(old);
            body.JBody = null;
            _bodies.Remove(body);
            _jointsDirty = true;
        }
        else if (body.JBody is not null)
        {
            _rebuild.Add(body);
        }
    }

    /// <summary>Takes a collider off whatever carried it and puts it on its body, or on a static body of its own.</summary>
    private void PlaceCollider(Collider collider)
    {
        // Null for an unregistered collider, which is then just detached, and for one without a
        // usable body above it, which becomes static.
        var target = collider.Registered ? FindBody(collider) : null;
        if (collider.Body is { } oldBody)
        {
            oldBody.Colliders.Remove(collider);
            collider.Body = null;
            _rebuild.Add(oldBody);
        }
        RemoveStatic(collider);
        if (!collider.Registered)
        {
            return;
        }
        // Copied from the scene because the pair filters read these values on worker threads
        // during a step.
        collider.Layer = collider.SceneObject.Layer;
        collider.TriggerFlag = collider.IsTrigger;
        if (target is not null)
        {
            // Keeps the list in ordinal order, which decides whose material the body takes. Among
            // ordinals 2, 5 and 9, a new 7 gets index 2 and goes before 9; a 12 finds none (-1)
            // and goes to the end.
            int at = target.Colliders.FindIndex(c => c.Ordinal > collider.Ordinal);
            target.Colliders.Insert(at < 0 ? target.Colliders.Count : at, collider);
            collider.Body = target;
            _rebuild.Add(target);
        }
        else
        {
            BuildStatic(collider);
        }
    }

    /// <summary>
    /// Walks from the collider's own object toward the root, so the nearest body wins. A body that
    /// is unregistered or has no Jitter2 body yet is passed over.
    /// </summary>
    private static RigidBody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is RigidBody { Registered: true, JBody: not null } body)
                {
                    return body;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The collider enters _statics and watches its transform before its shapes are built, so even
    /// a refused or empty one is tracked and RemoveStatic can undo it.
    /// </summary>
    private void BuildStatic(Collider collider)
    {
        var t = collider.Transform;
        collider.SeenVersion = t.Version;
        collider.StaticIndex = _statics.Count;
        _statics.Add(collider);
        t.AddWatcher(collider);
        var frame = StaticFrame(collider);
        collider.BuiltFrame = frame;
        _scratchShapes.Clear();
        if (collider.BuildShapes(frame, _scratchShapes) is { } error)
        {
            Refuse(collider, error);
            return;
        }
        if (_scratchShapes.Count == 0)
        {
            return;
        }
        var jb = _world.CreateRigidBody();
        jb.Tag = collider;
        jb.MotionType = MotionType.Static;
        jb.Position = t.Position.ToJitter();
        jb.Orientation = t.Rotation.ToJitter();
        ApplyMaterial(jb, collider.EffectiveMaterial);
        jb.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
        jb.SetActivationState(false);
        // Resting at once, not at the end of the next step: the broadphase does not re-check resting proxies.
        foreach (var shape in _scratchShapes)
        {
            _world.DynamicTree.DeactivateProxy(shape);
        }
        collider.StaticBody = jb;
        // Copied, because the scratch list is cleared for the next collider.
        collider.Shapes.AddRange(_scratchShapes);
        RememberShapes(collider);
    }

    /// <summary>The frame that takes a static collider's local space to its static body (its scale and shear).</summary>
    private static Matrix4 StaticFrame(Collider collider)
    {
        var t = collider.Transform;
        // The inverse pose cancels position and rotation. Unrotated at (5, 0, 0) with scale 2,
        // local (1, 0, 0) goes to world (7, 0, 0) and back to (2, 0, 0).
        return Matrix4.TRS(t.Position, t.Rotation, Vector3.One).Inverse * t.LocalToWorldMatrix;
    }

    /// <summary>
    /// Removes by moving the last entry into the gap: taking out index 0 of three puts the entry
    /// from 2 at 0. StaticIndex becomes -1 after that move, because the collider may itself be the
    /// last entry.
    /// </summary>
    private void RemoveStatic(Collider collider)
    {
        if (collider.StaticIndex >= 0)
        {
            int index = collider.StaticIndex;
            var last = _statics[^1];
            _statics[index] = last;
            last.StaticIndex = index;
            _statics.RemoveAt(_statics.Count - 1);
            collider.StaticIndex = -1;
            collider.Transform.RemoveWatcher(collider);
        }
        // Tested apart from the index, since a refused or empty collider has an index but no
        // static body.
        if (collider.StaticBody is { } jb)
        {
            ForgetShapes(collider);
            _world.Remove(jb);
            collider.StaticBody = null;
        }
        collider.Shapes.Clear();
    }

    /// <summary>Builds every shape of a body again, with its centre of mass, inertia and settings.</summary>
    private void RebuildBody(RigidBody body)
    {
        var jb = body.JBody!;
        foreach (var collider in body.Colliders)
        {
            ForgetShapes(collider);
            collider.Shapes.Clear();
        }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        jb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

        var t = body.Transform;
        // Leaves out the scale, which a Jitter2 pose cannot carry; it goes into the shapes through
        // the frames below.
        var pose = Matrix4.TRS(t.Position, t.Rotation, Vector3.One);
        var toBody = pose.Inverse;

        // Convex shapes first, in the object's frame, to find the centre of mass.
        float volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in body.Colliders)
        {
            collider.SeenVersion = collider.Transform.Version;
            collider.Layer = collider.SceneObject.Layer;
            collider.TriggerFlag = collider.IsTrigger;
            // Triangle meshes add nothing to the centre of mass and are built once it is known,
            // with the shift in their vertices.
            if (collider.IsTriangleMesh)
            {
                continue;
            }
            var frame = toBody * collider.Transform.LocalToWorldMatrix;
            collider.BuiltFrame = frame;
            if (collider.BuildShapes(frame, collider.Shapes) is { } error)
            {
                Refuse(collider, error);
                continue;
            }
            foreach (var shape in collider.Shapes)
            {
                if (shape is ColliderShape { HasMass: true } solid)
                {
                    // The shape's own mass serves as its weight: 1 at x = 0 and 3 at x = 4 put the
                    // centre at 12 / 4 = 3.
                    solid.CalculateMassInertia(out _, out var com, out float m);
                    volume += m;
                    weighted += com.ToNumerics() * m;
                }
            }
        }
        // A custom centre goes through world space so that the object's scale counts. With neither
        // a custom centre nor solid shapes, the object's origin is used.
        var center = body.HasCustomCenterOfMass
            ? toBody.MultiplyPoint3x4(t.TransformPoint(body.CustomCenterOfMass))
            : volume > 0f ? weighted / volume : Vector3.Zero;

        // Jitter2 takes a body's position as its centre of mass, so shapes are placed relative to it.
        var shift = center.ToJitter();
        var inertia = JSymmetricMatrix.Zero;
        foreach (var collider in body.Colliders)
        {
            foreach (var shape in collider.Shapes)
            {
                var placed = (ColliderShape)shape;
                // Moved before the inertia is taken, so that the sum is about the centre of mass
                // and not the object's origin.
                placed.Translation -= shift;
                if (placed.HasMass)
                {
                    placed.CalculateMassInertia(out var part, out _, out _);
                    inertia = JSymmetricMatrix.Add(in inertia, in part);
                }
            }
        }
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsTriangleMesh)
            {
                continue;
            }
            if (!body.IsKinematic)
            {
                Refuse(collider, "a non-convex mesh can only be static or on a kinematic body (set Convex)");
                continue;
            }
            var frame = Matrix4.Translate(-center) * toBody * collider.Transform.LocalToWorldMatrix;
            // Kept without the centre shift, like the BuiltFrame of convex colliders.
            collider.BuiltFrame = toBody * collider.Transform.LocalToWorldMatrix;
            if (collider.BuildShapes(frame, collider.Shapes) is { } error)
            {
                Refuse(collider, error);
            }
        }

        _scratchShapes.Clear();
        foreach (var collider in body.Colliders)
        {
            _scratchShapes.AddRange(collider.Shapes);
        }
        if (_scratchShapes.Count > 0)
        {
            jb.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
        }
        foreach (var collider in body.Colliders)
        {
            RememberShapes(collider);
        }

        if (volume > 0f)
        {
            // The sum was made with the shapes' own masses, so it is scaled to the body's: shapes
            // totalling 2 in a body of mass 10 give a factor of 5.
            inertia = JSymmetricMatrix.Multiply(in inertia, body.Mass / volume);
        }
        else
        {
            // No solid shape: treat the body as a unit cube of its mass.
            var unit = JSymmetricMatrix.Identity;
            // A cube of side 1 has inertia m(1 + 1) / 12 = m / 6 about each axis, so a mass of 12
            // gives 2.
            inertia = JSymmetricMatrix.Multiply(in unit, body.Mass / 6f);
        }
        jb.SetMassInertia(in inertia, body.Mass);
        body.FrameCenterOfMass = center;
        body.BuiltScale = t.LossyScale;

        // Triggers and refused colliders, which have no shapes, are passed over.
        var first = body.Colliders.FirstOrDefault(c => !c.IsTrigger && c.Shapes.Count > 0);
        ApplyMaterial(jb, first?.EffectiveMaterial ?? PhysicsMaterial.Default);

        var rotation = t.Rotation;
        // The centre is in the unscaled body frame, so it is rotated but not scaled again. An
        // unrotated object at (10, 0, 0) with centre (0, 1, 0) puts the Jitter2 body at (10, 1,
        // 0).
        jb.Position = (t.Position + Rotations.Rotate(rotation, center)).ToJitter();
        jb.Orientation = rotation.ToJitter();
        body.WrittenVersion = t.Version;
        // Previous and current pose are made equal, so no movement from before the rebuild is left
        // between them.
        body.PreviousPosition = body.CurrentPosition = t.Position;
        body.PreviousRotation = body.CurrentRotation = rotation;
        body.SettingsDirty = true;
    }

    private void RememberShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
        {
            _shapeOwners[shape.ShapeId] = collider;
        }
    }

    /// <summary>
    /// Must run before collider.Shapes is cleared, since the ids to remove are read from that list.
    /// </summary>
    private void ForgetShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }
    }

    /// <summary>
    /// Drops whatever shapes were built but leaves the collider in its body's list or in _statics,
    /// so callers may use it while looping over those colliders, and a later rebuild tries again.
    /// </summary>
    private void Refuse(Collider collider, string reason)
    {
        foreach (var shape in collider.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }
        collider.Shapes.Clear();
        _engine.Log.Error($"{collider.GetType().Name} on '{collider.Name}' refused: {reason}. The object goes on without it.");
    }

    private static void ApplyMaterial(Jitter2.Dynamics.RigidBody jb, PhysicsMaterial material)
    {
        jb.Friction = material.Friction;
        jb.Restitution = material.Bounciness;
    }

    /// <summary>
    /// Makes no weld, and reports nothing, if the joint is unregistered, its object has no live
    /// body, the connected body is not live, or both ends are the same body.
    /// </summary>
    private void MakeJoint(FixedJoint joint)
    {
        if (!joint.Registered)
        {
            return;
        }
        var own = joint.SceneObject.GetComponent<RigidBody>();
        if (own?.JBody is not { } a)
        {
            return;
        }
        // Without a connected body the joint welds to Jitter2's null body, which fixes it to the
        // world.
        var other = joint.ConnectedBody is { } connected ? connected.JBody : _world.NullBody;
        if (other is null || ReferenceEquals(other, a))
        {
            return;
        }
        joint.Joint = new WeldJoint(_world, a, other, a.Position);
    }

    private void RemoveJoint(FixedJoint joint)
    {
        if (joint.Joint is not { } weld)
        {
            return;
        }
        // Removing a body already took its constraints out of the world.
        foreach (var constraint in weld.Constraints)
        {
            if (constraint.IsValid)
            {
                _world.Remove(constraint);
            }
        }
        joint.Joint = null;
    }
}
