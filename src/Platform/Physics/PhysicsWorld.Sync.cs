/*
 * Keeps scene transforms and Jitter2 bodies in agreement around a simulation step. On the way in,
 * PollStatics moves queued static colliders, and PrepareBodies turns transform edits, move targets
 * and pending forces into body poses and velocities. On the way out, FinishBodies ends kinematic
 * sweeps and copies the simulated poses back. Transform version counters tie the two ends
 * together: the version stored after a write lets the next PrepareBodies tell an outside edit from
 * the world's own. Layer changes noticed while polling or preparing raise one shared flag, which
 * DropFilteredContacts consumes.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Streetline.Platform.Maths;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Streetline.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Static colliders follow their transforms and layers; a changed scale rebuilds their shapes. Only those whose
    /// transform or layer changed since the last poll are looked at: a city has thousands of static colliders and
    /// almost none of them ever move.
    /// </summary>
    private void PollStatics()
    {
        if (_changedStatics.Count == 0)
        {
            return;
        }
        // Handled in the order the changes came, which a repeated run repeats.
        for (int i = 0; i < _changedStatics.Count; i++)
        {
            var collider = _changedStatics[i];
            // Cleared before the work, so a change raised during this loop queues the collider
            // again. Count is read on every pass, so that new entry is still reached; a foreach
            // would throw when the list grew.
            collider.PollQueued = false;
            // StaticChanged queues only colliders with an index of 0 or more, so a negative one
            // here stopped being static while it waited.
            if (collider.StaticIndex < 0)
            {
                continue;
            }
            FollowLayer(collider);
            var t = collider.Transform;
            // A collider queued for its layer alone is finished here, because its transform
            // version has not moved.
            if (t.Version == collider.SeenVersion)
            {
                continue;
            }
            collider.SeenVersion = t.Version;
            if (!SameLinear(StaticFrame(collider), collider.BuiltFrame))
            {
                MarkDirty(collider);
                continue;
            }
            if (collider.StaticBody is { } jb)
            {
                // The transform's position is used as it is, with no centre-of-mass offset, unlike
                // the bodies handled in PrepareBodies.
                jb.Position = t.Position.ToJitter();
                jb.Orientation = t.Rotation.ToJitter();
            }
        }
        _changedStatics.Clear();
        // Rebuilds asked for above (rare: a static collider's scale changed).
        Flush();
    }

    /// <summary>A static collider's transform, an ancestor's or its object's layer changed: look at it at the next poll.</summary>
    internal void StaticChanged(Collider collider)
    {
        // PollQueued keeps a collider in the list once, however many times it changes between
        // polls.
        if (!collider.PollQueued && collider.StaticIndex >= 0)
        {
            collider.PollQueued = true;
            _changedStatics.Add(collider);
        }
    }

    /// <summary>
    /// Copies the object's layer to the collider, where queries and the contact filter read it. The
    /// flag goes up only on a real change, so DropFilteredContacts can usually return at once.
    /// </summary>
    private void FollowLayer(Collider collider)
    {
        int layer = collider.SceneObject.Layer;
        if (layer != collider.Layer)
        {
            collider.Layer = layer;
            _filterChanged = true;
        }
    }

    /// <summary>
    /// Jitter2 keeps a contact once made; after the layer matrix or a layer changed, contacts between layers that
    /// no longer collide are taken out so the filter can keep them apart.
    /// </summary>
    private void DropFilteredContacts()
    {
        if (!_filterChanged)
        {
            return;
        }
        _filterChanged = false;
        // Keys are gathered first because removing an arbiter changes the contact storage being
        // walked.
        var doomed = new List<(ulong, ulong)>();
        foreach (ref var contact in _world.RawData.Contacts)
        {
            // For layers 3 and 5 this tests bit 5 (value 32) of row 3. Only the first collider's
            // row is read, so the matrix must hold the same answer both ways round. A contact with
            // a shape that has no known owner is kept.
            if (_shapeOwners.TryGetValue(contact.Key.Key1, out var a) && _shapeOwners.TryGetValue(contact.Key.Key2, out var b)
                && (_layerMatrix[a.Layer] & (1u << b.Layer)) == 0)
            {
                doomed.Add((contact.Key.Key1, contact.Key.Key2));
            }
        }
        foreach (var (key1, key2) in doomed)
        {
            if (_world.GetArbiter(key1, key2, out var arbiter))
            {
                var (body1, body2) = (arbiter.Body1, arbiter.Body2);
                _world.Remove(arbiter);
                // A resting body would otherwise sleep on where its support was.
                foreach (var body in (ReadOnlySpan<JRigidBody>)[body1, body2])
                {
                    if (body.MotionType != MotionType.Static)
                    {
                        body.SetActivationState(true);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The order matters: shapes are rebuilt before settings are applied, sweeps and forces then
    /// set velocities, and the Pre values are recorded last so that they include all of it.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        bool stepChanged = dt != _settingsStep;
        _settingsStep = dt;
        foreach (var body in _bodies)
        {
            var jb = body.JBody!;
            var t = body.Transform;
            bool rebuild = false;
            foreach (var collider in body.Colliders)
            {
                FollowLayer(collider);
                // A child collider moved relative to its body, by game code or animation.
                if (!ReferenceEquals(collider.SceneObject, body.SceneObject) && collider.Transform.Version != collider.SeenVersion)
                {
                    collider.SeenVersion = collider.Transform.Version;
                    // The child's frame relative to its body, with the body's scale left in. With
                    // an unrotated body at x = 10 and scale 2, a child at local x = 1 gets
                    // translation 2. A child that only moved along with its body gives an
                    // unchanged frame and causes no rebuild.
                    var frame = Matrix4.TRS(t.Position, t.Rotation, Vector3.One).Inverse * collider.Transform.LocalToWorldMatrix;
                    rebuild |= !SameFrame(frame, collider.BuiltFrame);
                }
            }
            // FinishBodies stores the version it leaves behind, so a different one means something
            // else has written the transform since.
            if (t.Version != body.WrittenVersion)
            {
                if (!SameVector(t.LossyScale, body.BuiltScale))
                {
                    rebuild = true;
                }
                else if (body.IsKinematic)
                {
                    // Written by game code: sweep there over this step so it pushes what it meets.
                    body.MovePositionTarget = t.Position;
                    body.MoveRotationTarget = t.Rotation;
                    body.HasMoveTarget = true;
                }
                else
                {
                    TeleportFromTransform(body, jb);
                }
                body.WrittenVersion = t.Version;
            }
            if (rebuild)
            {
                // Velocities are carried across the rebuild. The same jb is used afterwards, so
                // RebuildBody must keep the body object and not replace it.
                var velocity = jb.Velocity;
                var angular = jb.AngularVelocity;
                RebuildBody(body);
                if (!body.IsKinematic)
                {
                    jb.Velocity = velocity;
                    jb.AngularVelocity = angular;
                }
            }
            if (body.SettingsDirty || stepChanged)
            {
                body.ApplySettings(jb, dt);
            }
            if (body.HasMoveTarget)
            {
                // A target lasts for one step; the body holds still afterwards unless another is
                // set.
                body.HasMoveTarget = false;
                MoveBody(body, jb, dt);
            }
            if (body.PendingForce != Vector3.Zero || body.PendingTorque != Vector3.Zero)
            {
                if (jb.MotionType == MotionType.Dynamic)
                {
                    // Force becomes a velocity change of force * dt / mass: force 10 on mass 2
                    // over 0.02 s adds 0.1.
                    jb.Velocity += (body.PendingForce * (dt / body.Mass)).ToJitter();
                    jb.AngularVelocity += (body.AngularChange(jb, body.PendingTorque) * dt).ToJitter();
                    if (!jb.IsActive)
                    {
                        jb.SetActivationState(true);
                    }
                }
                // Cleared for bodies that are not dynamic too, so forces cannot pile up and act at
                // once if the body becomes dynamic later.
                body.PendingForce = Vector3.Zero;
                body.PendingTorque = Vector3.Zero;
            }
            body.PreVelocity = jb.Velocity.ToNumerics();
            body.PreAngularVelocity = jb.AngularVelocity.ToNumerics();
            body.PreCenter = jb.Position.ToNumerics();
        }
    }

    /// <summary>
    /// A kinematic body gets the velocity that covers the gap in exactly one step: 0.5 units in
    /// 0.02 s gives 25 units per second. Any other body is placed at the target at once, without
    /// Sweeping, so FinishBodies leaves its velocities alone.
    /// </summary>
    private static void MoveBody(RigidBody body, JRigidBody jb, float dt)
    {
        var targetCenter = body.MovePositionTarget + Rotations.Rotate(body.MoveRotationTarget, body.FrameCenterOfMass);
        if (jb.MotionType != MotionType.Kinematic)
        {
            jb.Position = targetCenter.ToJitter();
            jb.Orientation = body.MoveRotationTarget.ToJitter();
            return;
        }
        body.Sweeping = true;
        jb.Velocity = ((targetCenter - jb.Position.ToNumerics()) / dt).ToJitter();
        var delta = Rotations.Normalize(body.MoveRotationTarget * Quaternion.Conjugate(jb.Orientation.ToNumerics()));
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way.
        // A 270 degree turn has W of about -0.707, and negated it becomes 90 degrees about the
        // opposite axis.
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        // Rounding can push W just past 1, where Acos would return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        // With almost no rotation the axis has nearly zero length and cannot be normalised.
        jb.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJitter() : JVector.Zero;
        if (!jb.IsActive)
        {
            jb.SetActivationState(true);
        }
    }

    private static void TeleportFromTransform(RigidBody body, JRigidBody jb)
    {
        var t = body.Transform;
        var rotation = t.Rotation;
        jb.Position = (t.Position + Rotations.Rotate(rotation, body.FrameCenterOfMass)).ToJitter();
        jb.Orientation = rotation.ToJitter();
        body.WrittenVersion = t.Version;
        // Previous and current are set together, so the jump leaves no motion between the two
        // poses.
        body.PreviousPosition = body.CurrentPosition = t.Position;
        body.PreviousRotation = body.CurrentRotation = rotation;
    }

    /// <summary>Writes each body's pose to its transform after a step.</summary>
    private void FinishBodies()
    {
        foreach (var body in _bodies)
        {
            var jb = body.JBody!;
            if (body.Sweeping)
            {
                body.Sweeping = false;
                // Land exactly where asked and stand still until moved again.
                jb.Position = (body.MovePositionTarget + Rotations.Rotate(body.MoveRotationTarget, body.FrameCenterOfMass)).ToJitter();
                jb.Orientation = body.MoveRotationTarget.ToJitter();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            var rotation = Rotations.Normalize(jb.Orientation.ToNumerics());
            // Jitter2 holds the centre of mass, so the rotated offset is taken off to get the
            // transform's position: centre y = 1.5 with offset 0.5, unrotated, gives y = 1.
            var position = jb.Position.ToNumerics() - Rotations.Rotate(rotation, body.FrameCenterOfMass);
            body.PreviousPosition = body.CurrentPosition;
            body.PreviousRotation = body.CurrentRotation;
            body.CurrentPosition = position;
            body.CurrentRotation = rotation;
            var t = body.Transform;
            // The exact comparison spares a body that did not move a needless transform write.
            if (position != t.Position || rotation != t.Rotation)
            {
                t.SetPositionAndRotation(position, rotation);
            }
            body.WrittenVersion = t.Version;
        }
    }

    /// <summary>
    /// Compares only the rotation and scale part, ignoring translation. A NaN element fails its
    /// test, so such frames count as different.
    /// </summary>
    private static bool SameLinear(in Matrix4 a, in Matrix4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.m00 - b.m00) < eps && MathF.Abs(a.m01 - b.m01) < eps && MathF.Abs(a.m02 - b.m02) < eps
            && MathF.Abs(a.m10 - b.m10) < eps && MathF.Abs(a.m11 - b.m11) < eps && MathF.Abs(a.m12 - b.m12) < eps
            && MathF.Abs(a.m20 - b.m20) < eps && MathF.Abs(a.m21 - b.m21) < eps && MathF.Abs(a.m22 - b.m22) < eps;
    }

    private static bool SameFrame(in Matrix4 a, in Matrix4 b) =>
        SameLinear(a, b) && SameVector(a.Translation, b.Translation);

    /// <summary>
    /// The limit is on the squared distance: 1e-10 means 1e-5 units, in line with SameLinear's
    /// tolerance.
    /// </summary>
    private static bool SameVector(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
