using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoltrane.Engine;

// Contact events between solid colliders.
//
// The solver reports a pair when it begins and ends. We take the colliders, point, normal and
// velocities inside its callback and raise our events after the step. A pair whose solver record
// vanished without an end (a collider destroyed, disabled or rebuilt, a body switched to kinematic)
// is checked after every step and ends then. Fast bodies are swept (continuous collision), so a
// head-on meeting is never stepped over; a swept contact may begin a step before the boxes touch.
// Kinematic bodies raise contacts with dynamic bodies only; static colliders only with dynamic ones.
public sealed partial class PhysicsWorld
{
    struct ContactPair
    {
        public Collider A, B;
        public Rigidbody? OwnerA, OwnerB;
        public ulong ShapeA, ShapeB;
        public long Key;
        public Vector3 Point;
        /// <summary>From A towards B.</summary>
        public Vector3 Normal;
    }

    struct ContactEvent
    {
        public ContactPair Pair;
        public Vector3 VelocityA, VelocityB;
        public bool Enter;
    }

    readonly List<ContactPair> contactPairs = new();
    readonly Dictionary<long, int> contactIndex = new();
    readonly List<ContactEvent> contactEvents = new();

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static Collider? FindCollider(JBody body, ulong shape1, ulong shape2)
    {
        switch (body.Tag)
        {
            case Collider c:
                return c.Shape != null && (c.Shape.ShapeId == shape1 || c.Shape.ShapeId == shape2) ? c : null;
            case Rigidbody rb:
                var list = rb.Colliders;
                for (int i = 0; i < list.Count; i++)
                {
                    var s = list[i].Shape;
                    if (s != null && (s.ShapeId == shape1 || s.ShapeId == shape2)) return list[i];
                }
                return null;
            default:
                return null;
        }
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var a = FindCollider(body1, data.Key.Key1, data.Key.Key2);
        var b = FindCollider(body2, data.Key.Key1, data.Key.Key2);
        // A collider is found by its shape, so each found one has it.
        if (a?.Shape is not { } shapeA || b?.Shape is not { } shapeB) return;
        long key = PairKey(a.PhysicsId, b.PhysicsId);
        if (contactIndex.TryGetValue(key, out int index))
        {
            // Both bodies report each pair; and a rebuilt shape brings the same colliders back.
            var known = contactPairs[index];
            known.ShapeA = known.A == a ? shapeA.ShapeId : shapeB.ShapeId;
            known.ShapeB = known.A == a ? shapeB.ShapeId : shapeA.ShapeId;
            contactPairs[index] = known;
            return;
        }

        JVector sum = JVector.Zero;
        JVector normal = JVector.Zero;
        int used = 0;
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Accumulate(ref data.Contact0, ref sum, ref normal, ref used);
        if ((mask & ContactData.MaskContact1) != 0) Accumulate(ref data.Contact1, ref sum, ref normal, ref used);
        if ((mask & ContactData.MaskContact2) != 0) Accumulate(ref data.Contact2, ref sum, ref normal, ref used);
        if ((mask & ContactData.MaskContact3) != 0) Accumulate(ref data.Contact3, ref sum, ref normal, ref used);
        Vector3 p1 = body1.Position, p2 = body2.Position;
        Vector3 point, n;
        if (used > 0)
        {
            point = p1 + (Vector3)sum / used;
            n = normal;
        }
        else
        {
            point = (p1 + p2) * 0.5f;
            var d = p2 - p1;
            n = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitY;
        }

        var pair = new ContactPair
        {
            A = a, B = b, OwnerA = a.Owner, OwnerB = b.Owner,
            ShapeA = shapeA.ShapeId, ShapeB = shapeB.ShapeId,
            Key = key, Point = point, Normal = n,
        };
        contactIndex[key] = contactPairs.Count;
        contactPairs.Add(pair);
        contactEvents.Add(new ContactEvent { Pair = pair, VelocityA = body1.Velocity, VelocityB = body2.Velocity, Enter = true });
    }

    static void Accumulate(ref ContactData.Contact contact, ref JVector sum, ref JVector normal, ref int used)
    {
        sum += contact.RelativePosition1;
        if (used == 0) normal = contact.Normal;
        used++;
    }

    void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = FindCollider(arbiter.Body1, data.Key.Key1, data.Key.Key2);
        var b = FindCollider(arbiter.Body2, data.Key.Key1, data.Key.Key2);
        if (a == null || b == null) return;
        if (!contactIndex.TryGetValue(PairKey(a.PhysicsId, b.PhysicsId), out int index)) return;
        EndContact(index);
    }

    /// <summary>Ends pairs whose solver record is gone without an end report.</summary>
    void VerifyContacts()
    {
        for (int i = contactPairs.Count - 1; i >= 0; i--)
        {
            var p = contactPairs[i];
            bool live = false;
            if (p.A.Participating && p.B.Participating && p.A.Shape is { } shapeA && p.B.Shape is { } shapeB)
            {
                ulong sa = shapeA.ShapeId, sb = shapeB.ShapeId;
                live = world.GetArbiter(Math.Min(sa, sb), Math.Max(sa, sb), out _);
            }
            if (!live) EndContact(i);
        }
    }

    void EndContact(int index)
    {
        var pair = contactPairs[index];
        contactIndex.Remove(pair.Key);
        int last = contactPairs.Count - 1;
        if (index != last)
        {
            contactPairs[index] = contactPairs[last];
            contactIndex[contactPairs[index].Key] = index;
        }
        contactPairs.RemoveAt(last);
        contactEvents.Add(new ContactEvent
        {
            Pair = pair,
            VelocityA = VelocityOf(pair.OwnerA),
            VelocityB = VelocityOf(pair.OwnerB),
            Enter = false,
        });
    }

    static Vector3 VelocityOf(Rigidbody? rb) => rb?.Body != null ? (Vector3)rb.Body.Velocity : Vector3.Zero;

    void RaiseContactEvents()
    {
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            var p = e.Pair;
            var forA = new Contact(p.B, p.Point, -p.Normal, e.VelocityB - e.VelocityA);
            var forB = new Contact(p.A, p.Point, p.Normal, e.VelocityA - e.VelocityB);
            DeliverContact(p.A, p.OwnerA, forA, e.Enter);
            DeliverContact(p.B, p.OwnerB, forB, e.Enter);
        }
        contactEvents.Clear();
    }

    void DeliverContact(Collider receiver, Rigidbody? owner, in Contact contact, bool enter)
    {
        var go = receiver.GameObject;
        runtime.RaiseContact(go, contact, enter);
        var bodyObject = owner?.GameObject;
        if (bodyObject != null && bodyObject != go) runtime.RaiseContact(bodyObject, contact, enter);
    }
}
