/*
 * Turns the results of a physics step into trigger and collision callbacks on components.
 * DeliverEvents gathers the present overlaps and contacts as collider pairs, compares them with
 * the pairs kept from the last delivery, and sends enter, stay and exit events to both sides. The
 * current and next collections swap roles on delivery, so their storage is reused. Triggers and
 * contacts share the classification and recipient lists, so one kind is delivered in full before
 * the other is classified. Pairs are sorted by collider ordinal, which keeps the order of
 * callbacks independent of hashing.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Raw hits of one step. The same pair may occur several times and in either order; PairKey and
    /// the set merge them.
    /// </summary>
    private readonly List<(Collider, Collider)> _triggerHits = [];
    /// <summary>
    /// The overlaps last delivered, against which the next ones are compared.
    /// </summary>
    private HashSet<PairKey> _triggers = [];
    private HashSet<PairKey> _triggersNext = [];
    /// <summary>
    /// The contacts last delivered. After the swap, _contactsNext holds the older ones until
    /// CollectContacts recycles them.
    /// </summary>
    private Dictionary<PairKey, ContactSet> _contacts = [];
    private Dictionary<PairKey, ContactSet> _contactsNext = [];
    /// <summary>
    /// Filled by Classify and read by the delivery that called it; the next Classify overwrites all
    /// three lists.
    /// </summary>
    private readonly List<PairKey> _enters = [];
    private readonly List<PairKey> _stays = [];
    private readonly List<PairKey> _exits = [];
    /// <summary>
    /// Filled by GatherRecipients for one side of one pair and used by the Deliver call that
    /// follows.
    /// </summary>
    private readonly List<Component> _recipients = [];
    /// <summary>
    /// Emptied contact sets for reuse, so that lasting contacts do not allocate new ones at each
    /// step.
    /// </summary>
    private readonly Stack<ContactSet> _spareSets = [];
    /// <summary>
    /// Copies of Jitter2's contacts, which can be sorted without disturbing its own buffers.
    /// </summary>
    private readonly List<(ContactData Data, bool Awake)> _rawContacts = [];

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Two colliders, the one that entered the world first as A.</summary>
    private readonly record struct PairKey(Collider A, Collider B)
    {
        /// <summary>
        /// Puts the lower ordinal first, so both orders give an equal key: colliders 7 and 3 make
        /// (3, 7) whichever is passed first.
        /// </summary>
        public static PairKey Of(Collider x, Collider y) => x.Ordinal <= y.Ordinal ? new(x, y) : new(y, x);
    }

    /// <summary>The touching points of one collider pair in one step, with normals toward A.</summary>
    private sealed class ContactSet
    {
        public readonly List<ContactPoint> Points = [];
        /// <summary>
        /// Sum over the pair's points, across all the shape contacts that belong to it.
        /// </summary>
        public float Impulse;
        /// <summary>
        /// True once at least one contact came from Jitter2's active list; without it the pair gets
        /// no stay event.
        /// </summary>
        public bool Awake;
    }

    /// <summary>
    /// Both collections are finished before the first callback runs, because callbacks may change
    /// the bodies and colliders they read.
    /// </summary>
    private void DeliverEvents()
    {
        CollectTriggers();
        CollectContacts();
        DeliverTriggers();
        DeliverContacts();
    }

    private void CollectTriggers()
    {
        _triggersNext.Clear();
        // Clears the list before filling it, so the kinematic hits have to be added afterwards.
        _filters.TakeTriggerHits(_triggerHits);
        FindKinematicTriggerHits(_triggerHits);
        foreach (var (x, y) in _triggerHits)
        {
            // A pair with an unregistered collider is dropped here and so shows up as an exit for
            // the side that remains.
            if (x.Registered && y.Registered)
            {
                _triggersNext.Add(PairKey.Of(x, y));
            }
        }
        // Jitter2 does not test pairs that both rest, so a resting pair keeps its overlap.
        foreach (var pair in _triggers)
        {
            if (!_triggersNext.Contains(pair) && pair.A.Registered && pair.B.Registered && Resting(pair.A) && Resting(pair.B))
            {
                _triggersNext.Add(pair);
            }
        }
    }

    /// <summary>
    /// Jitter2 does not test a kinematic body against static or kinematic ones, but triggers there still count (a
    /// kinematic car through a static gate), so those overlaps are tested here.
    /// </summary>
    private void FindKinematicTriggerHits(List<(Collider, Collider)> hits)
    {
        foreach (var body in _bodies)
        {
            // The search starts from moving kinematic bodies; a static or resting partner is found
            // through the tree. Two active kinematic bodies find each other twice, which the set
            // merges.
            if (body.JBody is not { MotionType: MotionType.Kinematic, IsActive: true } jb)
            {
                continue;
            }
            foreach (var collider in body.Colliders)
            {
                foreach (var shape in collider.Shapes)
                {
                    var box = shape.WorldBoundingBox;
                    _candidates.Clear();
                    // Gives shapes whose bounding boxes meet, which is a first selection and not
                    // yet an overlap.
                    _world.DynamicTree.Query(_candidates, in box);
                    foreach (var proxy in _candidates)
                    {
                        // Leaves out the body's own shapes, dynamic partners (the pair filter
                        // records those during the step), pairs without a trigger, and layers that
                        // do not meet: for layers 3 and 5, bit 5 of _layerMatrix[3] must be set.
                        if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape other || proxy is not IColliderShape owned
                            || other.RigidBody is not { } otherBody || ReferenceEquals(otherBody, jb)
                            || otherBody.MotionType == MotionType.Dynamic
                            || !(collider.TriggerFlag || owned.Collider.TriggerFlag)
                            || (_layerMatrix[collider.Layer] & (1u << owned.Collider.Layer)) == 0)
                        {
                            continue;
                        }
                        var a = shape;
                        var qa = jb.Orientation;
                        var pa = jb.Position;
                        var qb = otherBody.Orientation;
                        var pb = otherBody.Position;
                        if (Jitter2.Collision.NarrowPhase.Overlap(in a, in other, in qa, in qb, in pa, in pb))
                        {
                            hits.Add((collider, owned.Collider));
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// A collider without a live body, such as a static one, counts as resting, so a sleeping body
    /// inside a static trigger keeps its overlap.
    /// </summary>
    private static bool Resting(Collider collider) => collider.Body?.JBody is not { } jb || !jb.IsActive;

    private void CollectContacts()
    {
        // These sets are from the delivery before last. SendCollision copies points into arrays of
        // its own, so clearing them does not disturb collisions already handed out.
        foreach (var set in _contactsNext.Values)
        {
            set.Points.Clear();
            set.Impulse = 0f;
            set.Awake = false;
            _spareSets.Push(set);
        }
        _contactsNext.Clear();
        var data = _world.RawData;
        _rawContacts.Clear();
        foreach (ref var contact in data.ActiveContacts)
        {
            _rawContacts.Add((contact, true));
        }
        foreach (ref var contact in data.InactiveContacts)
        {
            _rawContacts.Add((contact, false));
        }
        // Jitter2's contact order follows a per-process hash seed; in shape order, each pair's points and summed
        // impulse come out the same in every run.
        _rawContacts.Sort(static (x, y) =>
        {
            int c = x.Data.Key.Key1.CompareTo(y.Data.Key.Key1);
            return c != 0 ? c : x.Data.Key.Key2.CompareTo(y.Data.Key.Key2);
        });
        // Goes over the list's storage by reference, which saves copying each contact struct; the
        // list must not grow or shrink meanwhile.
        foreach (ref var contact in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_rawContacts))
        {
            Accumulate(ref contact.Data, contact.Awake);
        }
    }

    /// <summary>
    /// Adds one Jitter2 contact, which has up to four points, to the set of its collider pair.
    /// Contacts without points in use, with a shape that has no known owner, within a single
    /// collider, or without a body are ignored.
    /// </summary>
    private void Accumulate(ref ContactData data, bool awake)
    {
        // One bit per slot: a value of 0101 in binary means slots 0 and 2 hold points.
        uint valid = data.UsageMask & ContactData.MaskContactAll;
        if (valid == 0
            || !_shapeOwners.TryGetValue(data.Key.Key1, out var first)
            || !_shapeOwners.TryGetValue(data.Key.Key2, out var second)
            || ReferenceEquals(first, second)
            || BodyOf(first) is not { } body1
            || BodyOf(second) is not { } body2)
        {
            return;
        }
        var key = PairKey.Of(first, second);
        // Colliders may have several shapes, so a number of contacts can end up in the same set.
        if (!_contactsNext.TryGetValue(key, out var set))
        {
            set = _spareSets.Count > 0 ? _spareSets.Pop() : new ContactSet();
            _contactsNext[key] = set;
        }
        set.Awake |= awake;
        // Contact offsets are relative to Jitter2's first body, whose shape need not be the first key.
        if (!data.Body1.Equals(body1.Handle))
        {
            (first, second) = (second, first);
            (body1, body2) = (body2, body1);
        }
        // Jitter2's normal points from its first body toward its second; ours toward the pair's A.
        float sign = ReferenceEquals(key.A, first) ? -1f : 1f;
        // Read after the possible exchange above, so that p1 belongs to the body that
        // RelativePosition1 is measured from.
        var p1 = body1.Position.ToNumerics();
        var p2 = body2.Position.ToNumerics();
        for (int i = 0; i < 4; i++)
        {
            if ((valid & (1u << i)) == 0)
            {
                continue;
            }
            ref var c = ref Slot(ref data, i);
            var w1 = p1 + c.RelativePosition1.ToNumerics();
            var w2 = p2 + c.RelativePosition2.ToNumerics();
            var n = c.Normal.ToNumerics();
            // The point is midway between the two surfaces. Separation uses the unflipped normal,
            // so it is negative when the bodies overlap, whichever is A: with n = (0, 1, 0), w1 at
            // height 1 and w2 at 0.98 it is -0.02, and the point is at 0.99.
            set.Points.Add(new ContactPoint
            {
                Point = (w1 + w2) * 0.5f,
                Normal = n * sign,
                Separation = Vector3.Dot(w2 - w1, n),
                ThisCollider = key.A,
                OtherCollider = key.B,
            });
            set.Impulse += c.Impulse;
        }
    }

    /// <summary>
    /// Returns a reference into the caller's data, so nothing is copied. The caller passes 0 to 3;
    /// the default branch serves 3.
    /// </summary>
    private static ref ContactData.Contact Slot(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    private void DeliverTriggers()
    {
        // Has to precede the swap, as it needs the old and the new pairs; the sorted lists then
        // carry the result through the callbacks.
        Classify(_triggersNext, _triggers);
        (_triggers, _triggersNext) = (_triggersNext, _triggers);
        foreach (var pair in _enters)
        {
            SendTrigger(pair.A, pair.B, Phase.Enter);
            SendTrigger(pair.B, pair.A, Phase.Enter);
        }
        foreach (var pair in _stays)
        {
            // A pair that rests on both sides is still an overlap but gets no stay events until
            // one side wakes.
            if (!(Resting(pair.A) && Resting(pair.B)))
            {
                SendTrigger(pair.A, pair.B, Phase.Stay);
                SendTrigger(pair.B, pair.A, Phase.Stay);
            }
        }
        foreach (var pair in _exits)
        {
            SendTrigger(pair.A, pair.B, Phase.Exit);
            SendTrigger(pair.B, pair.A, Phase.Exit);
        }
    }

    private void DeliverContacts()
    {
        var previous = _contacts;
        Classify(_contactsNext, previous);
        (_contacts, _contactsNext) = (_contactsNext, _contacts);
        foreach (var pair in _enters)
        {
            var set = _contacts[pair];
            // An enter reports the velocities from before the step, since by now the solver has
            // already changed them in response to the impact.
            SendCollision(pair.A, pair.B, set, Phase.Enter, before: true, flip: false);
            SendCollision(pair.B, pair.A, set, Phase.Enter, before: true, flip: true);
        }
        foreach (var pair in _stays)
        {
            var set = _contacts[pair];
            if (set.Awake)
            {
                SendCollision(pair.A, pair.B, set, Phase.Stay, before: false, flip: false);
                SendCollision(pair.B, pair.A, set, Phase.Stay, before: false, flip: true);
            }
        }
        foreach (var pair in _exits)
        {
            // The pair no longer touches, so the collision goes out without points, impulse or
            // relative velocity.
            SendCollision(pair.A, pair.B, null, Phase.Exit, before: false, flip: false);
            SendCollision(pair.B, pair.A, null, Phase.Exit, before: false, flip: true);
        }
    }

    /// <summary>Splits pairs into enters, stays and exits, each in a stable order.</summary>
    // Two forms over the concrete collections, whose enumerators are structs: through an interface every step
    // would box four of them.
    private void Classify(HashSet<PairKey> now, HashSet<PairKey> before)
    {
        // With pairs P and Q now and Q and R before, P enters, Q stays and R exits.
        _enters.Clear();
        _stays.Clear();
        _exits.Clear();
        foreach (var pair in now)
        {
            (before.Contains(pair) ? _stays : _enters).Add(pair);
        }
        foreach (var pair in before)
        {
            if (!now.Contains(pair))
            {
                _exits.Add(pair);
            }
        }
        SortClassified();
    }

    /// <summary>
    /// The same split for contacts. It compares keys alone; changed points within a pair do not
    /// make it a new contact.
    /// </summary>
    private void Classify(Dictionary<PairKey, ContactSet> now, Dictionary<PairKey, ContactSet> before)
    {
        _enters.Clear();
        _stays.Clear();
        _exits.Clear();
        foreach (var pair in now.Keys)
        {
            (before.ContainsKey(pair) ? _stays : _enters).Add(pair);
        }
        foreach (var pair in before.Keys)
        {
            if (!now.ContainsKey(pair))
            {
                _exits.Add(pair);
            }
        }
        SortClassified();
    }

    /// <summary>
    /// Hash collections have no dependable order, so the lists are sorted before callbacks run from
    /// them.
    /// </summary>
    private void SortClassified()
    {
        _enters.Sort(ComparePairs);
        _stays.Sort(ComparePairs);
        _exits.Sort(ComparePairs);
    }

    /// <summary>
    /// Orders by A, then by B: ordinals (1, 5), (1, 7), (2, 3).
    /// </summary>
    private static int ComparePairs(PairKey x, PairKey y)
    {
        int c = x.A.Ordinal.CompareTo(y.A.Ordinal);
        return c != 0 ? c : x.B.Ordinal.CompareTo(y.B.Ordinal);
    }

    private void SendTrigger(Collider self, Collider other, Phase phase)
    {
        if (!GatherRecipients(self, triggers: true))
        {
            return;
        }
        Deliver(other, phase switch
        {
            Phase.Enter => s_triggerEnter,
            Phase.Stay => s_triggerStay,
            _ => s_triggerExit,
        });
    }

    /// <summary>
    /// Tells one side of a pair about the contact. The flag before selects velocities from before
    /// the step, and flip turns the stored points, which are seen from A, into B's view.
    /// </summary>
    private void SendCollision(Collider self, Collider other, ContactSet? set, Phase phase, bool before, bool flip)
    {
        // Checked first, so that no arrays or collision objects are made when nobody listens.
        if (!GatherRecipients(self, triggers: false))
        {
            return;
        }
        var points = Array.Empty<ContactPoint>();
        var relative = Vector3.Zero;
        float impulse = 0f;
        if (set is not null)
        {
            points = new ContactPoint[set.Points.Count];
            for (int i = 0; i < points.Length; i++)
            {
                var p = set.Points[i];
                // Stored normals point toward A; negating them makes them point toward self when
                // self is B.
                points[i] = flip ? p with { Normal = -p.Normal, ThisCollider = self, OtherCollider = other } : p;
            }
            impulse = set.Impulse;
            if (points.Length > 0)
            {
                var at = points[0].Point;
                // Velocity of the other collider as seen from self, at the first point only. A
                // body falling at (0, -3, 0) onto a static self gives (0, -3, 0), and the falling
                // side gets (0, 3, 0).
                relative = PointVelocity(other, at, before) - PointVelocity(self, at, before);
            }
        }
        var collision = new Collision(self, other, points, relative, impulse);
        Deliver(collision, phase switch
        {
            Phase.Enter => s_collisionEnter,
            Phase.Stay => s_collisionStay,
            _ => s_collisionExit,
        });
    }

    /// <summary>
    /// The payload is passed as an argument and not captured, so sending an event needs no new
    /// closure.
    /// </summary>
    private static readonly Action<Component, Collider> s_triggerEnter = static (c, other) => c.InvokeTriggerEnter(other);
    private static readonly Action<Component, Collider> s_triggerStay = static (c, other) => c.InvokeTriggerStay(other);
    private static readonly Action<Component, Collider> s_triggerExit = static (c, other) => c.InvokeTriggerExit(other);
    private static readonly Action<Component, Collision> s_collisionEnter = static (c, collision) => c.InvokeCollisionEnter(collision);
    private static readonly Action<Component, Collision> s_collisionStay = static (c, collision) => c.InvokeCollisionStay(collision);
    private static readonly Action<Component, Collision> s_collisionExit = static (c, collision) => c.InvokeCollisionExit(collision);

    /// <summary>Hands one event to every gathered recipient that is active and enabled, under the exception policy.</summary>
    private void Deliver<T>(T payload, Action<Component, T> callback)
    {
        foreach (var component in _recipients)
        {
            // Tested right before the call, because an earlier recipient may have disabled or
            // deactivated this one.
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                callback(component, payload);
            }
            catch (Exception e)
            {
                // Unless the policy throws, the remaining recipients still get the event.
                _engine.ReportException(component, e);
            }
        }
    }

    /// <summary>
    /// Linear velocity plus spin about the centre of mass: spin (0, 0, 2) at offset (1, 0, 0) adds
    /// (0, 2, 0). A collider without a live body counts as still.
    /// </summary>
    private static Vector3 PointVelocity(Collider collider, Vector3 point, bool beforeStep)
    {
        if (collider.Body is not { JBody: { } jb } body)
        {
            return Vector3.Zero;
        }
        return beforeStep
            ? body.PreVelocity + Vector3.Cross(body.PreAngularVelocity, point - body.PreCenter)
            : jb.Velocity.ToNumerics() + Vector3.Cross(jb.AngularVelocity.ToNumerics(), point - jb.Position.ToNumerics());
    }

    /// <summary>The listening components on the collider's object and, for a child collider, on its body's object.</summary>
    private bool GatherRecipients(Collider self, bool triggers)
    {
        _recipients.Clear();
        // A callback earlier in the same delivery may have removed the collider, so this is
        // checked again for each event.
        if (!self.Registered || self.IsDestroyed)
        {
            return false;
        }
        AddListeners(self.SceneObject, triggers);
        // Skipped when the body is on the collider's own object, whose listeners would otherwise
        // be called twice.
        if (self.Body is { } body && !ReferenceEquals(body.SceneObject, self.SceneObject))
        {
            AddListeners(body.SceneObject, triggers);
        }
        return _recipients.Count > 0;
    }

    private void AddListeners(SceneObject obj, bool triggers)
    {
        // Indexed: the list view would box an enumerator for every contact.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (PhysicsCallbacks.Listens(components[i], triggers))
            {
                _recipients.Add(components[i]);
            }
        }
    }
}
