using System.Numerics;

namespace Zoltrane.Engine;

// Trigger zones.
//
// Zones are not given to the solver. After each step every zone is tested against every solid
// collider whose swept box comes near it (sort and sweep along the axis where things spread most),
// following the other box's motion relative to the zone over the step. So a fast pass straight
// through a thin zone raises its entry and its exit on the same step. Rules:
// - a pair needs at least one collider with a rigid body (dynamic or kinematic); two colliders of the
//   same body never pair, and zones do not detect other zones;
// - entries and exits go to the behaviours on the zone's object and on the other collider's object
//   (and on each one's rigid-body object when that differs), each receiving the OTHER collider;
// - a collider that is destroyed, deactivated or disabled, or whose box leaves the test, while inside
//   a zone raises the exit at the end of the next step (to whichever side is still active); a
//   destroyed collider is handed over as it was;
// - a jump made by game code (setting a transform) is not swept: the zone sees where it lands.
public sealed partial class PhysicsWorld
{
    struct TriggerPair
    {
        public Collider Zone, Other;
        public Rigidbody ZoneOwner, OtherOwner;
        public long Key;
    }

    struct TriggerEvent
    {
        public TriggerPair Pair;
        public bool Enter;
    }

    struct SweepEntry
    {
        public Collider Collider;
        public Vector3 Min, Max;
    }

    List<TriggerPair> insidePairs = new();
    List<TriggerPair> nextInside = new();
    HashSet<long> insideKeys = new();
    HashSet<long> nextKeys = new();
    readonly List<TriggerEvent> triggerEvents = new();
    SweepEntry[] sweepEntries = new SweepEntry[64];
    float[] sweepKeys = new float[64];
    int[] sweepOrder = new int[64];

    void DetectTriggers()
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c.Owner != null) c.PoseNow = CurrentPose(c);
        }

        nextInside.Clear();
        nextKeys.Clear();
        if (activeTriggers.Count > 0) SortAndSweep(n);
        for (int i = 0; i < insidePairs.Count; i++)
        {
            var p = insidePairs[i];
            if (!nextKeys.Contains(p.Key)) triggerEvents.Add(new TriggerEvent { Pair = p, Enter = false });
        }
        (insidePairs, nextInside) = (nextInside, insidePairs);
        (insideKeys, nextKeys) = (nextKeys, insideKeys);

        for (int i = 0; i < n; i++) active[i].PoseBefore = active[i].PoseNow;
    }

    void SortAndSweep(int n)
    {
        if (sweepEntries.Length < n)
        {
            int size = Math.Max(n, sweepEntries.Length * 2);
            sweepEntries = new SweepEntry[size];
            sweepKeys = new float[size];
            sweepOrder = new int[size];
        }
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            ref var e = ref sweepEntries[i];
            var h0 = c.PoseBefore.AxisAlignedHalf;
            var h1 = c.PoseNow.AxisAlignedHalf;
            e.Collider = c;
            e.Min = Vector3.Min(c.PoseBefore.Center - h0, c.PoseNow.Center - h1);
            e.Max = Vector3.Max(c.PoseBefore.Center + h0, c.PoseNow.Center + h1);
            lo = Vector3.Min(lo, c.PoseNow.Center);
            hi = Vector3.Max(hi, c.PoseNow.Center);
        }
        var spread = hi - lo;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = 0; i < n; i++)
        {
            sweepKeys[i] = sweepEntries[i].Min[axis];
            sweepOrder[i] = i;
        }
        Array.Sort(sweepKeys, sweepOrder, 0, n);

        for (int i = 0; i < n; i++)
        {
            ref var a = ref sweepEntries[sweepOrder[i]];
            float reach = a.Max[axis];
            for (int j = i + 1; j < n && sweepKeys[j] <= reach; j++)
            {
                ref var b = ref sweepEntries[sweepOrder[j]];
                if (a.Collider.BuiltAsTrigger == b.Collider.BuiltAsTrigger) continue;
                if (a.Collider.Owner == b.Collider.Owner) continue;
                if (a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y
                    || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z) continue;
                if (a.Collider.BuiltAsTrigger) TestZone(a.Collider, b.Collider);
                else TestZone(b.Collider, a.Collider);
            }
        }
    }

    void TestZone(Collider zone, Collider other)
    {
        BoxMath.Sweep(zone.PoseBefore, zone.PoseNow, other.PoseBefore, other.PoseNow, out bool overlapsNow, out bool touched);
        long key = ((long)zone.PhysicsId << 32) | (uint)other.PhysicsId;
        bool wasInside = insideKeys.Contains(key);
        if (!overlapsNow && (wasInside || !touched)) return;
        var pair = new TriggerPair { Zone = zone, Other = other, ZoneOwner = zone.Owner, OtherOwner = other.Owner, Key = key };
        if (overlapsNow)
        {
            nextKeys.Add(key);
            nextInside.Add(pair);
            if (!wasInside) triggerEvents.Add(new TriggerEvent { Pair = pair, Enter = true });
        }
        else
        {
            // In and out within one step.
            triggerEvents.Add(new TriggerEvent { Pair = pair, Enter = true });
            triggerEvents.Add(new TriggerEvent { Pair = pair, Enter = false });
        }
    }

    void RaiseTriggerEvents()
    {
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            var p = e.Pair;
            var zoneObject = p.Zone.GameObject;
            var otherObject = p.Other.GameObject;
            runtime.RaiseTrigger(zoneObject, p.Other, e.Enter);
            runtime.RaiseTrigger(otherObject, p.Zone, e.Enter);
            var zoneBody = p.ZoneOwner?.GameObject;
            if (zoneBody != null && zoneBody != zoneObject && zoneBody != otherObject)
                runtime.RaiseTrigger(zoneBody, p.Other, e.Enter);
            var otherBody = p.OtherOwner?.GameObject;
            if (otherBody != null && otherBody != otherObject && otherBody != zoneObject && otherBody != zoneBody)
                runtime.RaiseTrigger(otherBody, p.Zone, e.Enter);
        }
        triggerEvents.Clear();
    }
}
