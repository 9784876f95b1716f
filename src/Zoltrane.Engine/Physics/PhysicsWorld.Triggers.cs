using System.Numerics;

namespace Zoltrane.Engine;

// Trigger zones.
//
// Zones are not given to the solver. After each step every zone is tested against the solid
// colliders whose swept box comes near it, following the other box's motion relative to the zone
// over the step. So a fast pass straight through a thin zone raises its entry and its exit on the
// same step. Only pairs that someone would hear of are tested: a solid collider takes part when
// behaviours on its side have trigger hooks, or when the zone's do and would hear of it (a
// behaviour marked with a trigger tag hears only of colliders with that tag; in a ride that leaves
// the bike). A pair in which neither box moved over the step keeps its state untested, so zones on
// still objects cost nothing against still ones. Rules:
// - a pair needs at least one collider with a rigid body (dynamic or kinematic); two colliders of the
//   same body never pair, and zones do not detect other zones;
// - entries and exits go to the behaviours on the zone's object and on the other collider's object
//   (and on each one's rigid-body object when that differs), each receiving the OTHER collider;
// - a collider that is destroyed, deactivated or disabled, or whose box leaves the test, while inside
//   a zone raises the exit at the end of the next step (to whichever side is still active); a
//   destroyed collider is handed over as it was;
// - a jump made by game code (setting a transform) is not swept: the zone sees where it lands;
// - a behaviour's trigger hooks are called only for colliders it hears of (see TriggerTagAttribute).
public sealed partial class PhysicsWorld
{
    struct TriggerPair
    {
        public Collider Zone, Other;
        public Rigidbody? ZoneOwner, OtherOwner;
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

    /// <summary>Solid colliders that some zone must be tested against this step.</summary>
    readonly List<Collider> triggerCandidates = new();
    /// <summary>Tags the zones' tag-bound listeners want to hear of, this step.</summary>
    readonly List<string> zoneTags = new();
    /// <summary>With this many candidates or fewer, each is tested against every zone without sorting.</summary>
    const int DirectTestLimit = 8;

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
        if (activeTriggers.Count > 0 && GatherCandidates() > 0) FindPairs();
        for (int i = 0; i < insidePairs.Count; i++)
        {
            var p = insidePairs[i];
            if (!nextKeys.Contains(p.Key)) triggerEvents.Add(new TriggerEvent { Pair = p, Enter = false });
        }
        (insidePairs, nextInside) = (nextInside, insidePairs);
        (insideKeys, nextKeys) = (nextKeys, insideKeys);

        for (int i = 0; i < n; i++)
        {
            active[i].PoseBefore = active[i].PoseNow;
            active[i].Placed = false;
        }
    }

    /// <summary>
    /// The solid colliders worth testing: those whose own side hears trigger events, and those that
    /// the zones' listeners would hear of (all of them when any zone listens without a tag).
    /// </summary>
    int GatherCandidates()
    {
        bool zonesHearAll = false;
        zoneTags.Clear();
        for (int i = 0; i < activeTriggers.Count && !zonesHearAll; i++)
        {
            var z = activeTriggers[i];
            zonesHearAll = NoteZoneSide(z.GameObject) || NoteZoneSide(z.Owner?.GameObject);
        }
        triggerCandidates.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.BuiltAsTrigger) continue;
            var go = c.GameObject;
            if (zonesHearAll || TriggerListeners.HearsAny(go) || TriggerListeners.HearsAny(c.Owner?.GameObject) || zoneTags.Contains(go.Tag))
                triggerCandidates.Add(c);
        }
        return triggerCandidates.Count;
    }

    bool NoteZoneSide(GameObject? go)
    {
        if (go == null) return false;
        if (go.TriggerListenersForAll > 0) return true;
        var tags = go.TriggerListenerTags;
        if (tags != null)
            for (int i = 0; i < tags.Count; i++)
                if (!zoneTags.Contains(tags[i])) zoneTags.Add(tags[i]);
        return false;
    }

    void EnsureSweepRoom(int n)
    {
        if (sweepEntries.Length >= n) return;
        int size = Math.Max(n, sweepEntries.Length * 2);
        sweepEntries = new SweepEntry[size];
        sweepKeys = new float[size];
        sweepOrder = new int[size];
    }

    void FindPairs()
    {
        int zones = activeTriggers.Count, solids = triggerCandidates.Count, n = zones + solids;
        EnsureSweepRoom(n);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var c = i < zones ? activeTriggers[i] : triggerCandidates[i - zones];
            ref var e = ref sweepEntries[i];
            var h0 = c.PoseBefore.AxisAlignedHalf;
            var h1 = c.PoseNow.AxisAlignedHalf;
            e.Collider = c;
            e.Min = Vector3.Min(c.PoseBefore.Center - h0, c.PoseNow.Center - h1);
            e.Max = Vector3.Max(c.PoseBefore.Center + h0, c.PoseNow.Center + h1);
            lo = Vector3.Min(lo, c.PoseNow.Center);
            hi = Vector3.Max(hi, c.PoseNow.Center);
        }

        if (solids <= DirectTestLimit)
        {
            for (int s = zones; s < n; s++)
                for (int z = 0; z < zones; z++)
                    TryPair(ref sweepEntries[z], ref sweepEntries[s]);
            return;
        }

        // Sort and sweep along the axis where things spread most.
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
                if (a.Collider.BuiltAsTrigger) TryPair(ref a, ref b);
                else TryPair(ref b, ref a);
            }
        }
    }

    void TryPair(ref SweepEntry zoneEntry, ref SweepEntry otherEntry)
    {
        var zone = zoneEntry.Collider;
        var other = otherEntry.Collider;
        if (zone.Owner == other.Owner) return;
        if (zoneEntry.Min.X > otherEntry.Max.X || otherEntry.Min.X > zoneEntry.Max.X
            || zoneEntry.Min.Y > otherEntry.Max.Y || otherEntry.Min.Y > zoneEntry.Max.Y
            || zoneEntry.Min.Z > otherEntry.Max.Z || otherEntry.Min.Z > zoneEntry.Max.Z) return;
        if (!Heard(zone, other)) return;
        if (!Moved(zone) && !Moved(other))
        {
            // Neither box moved over the step: the pair is as it was.
            long key = ((long)zone.PhysicsId << 32) | (uint)other.PhysicsId;
            if (insideKeys.Contains(key)) KeepInside(zone, other, key);
            return;
        }
        TestZone(zone, other);
    }

    /// <summary>Someone on either side would be told of this pair.</summary>
    static bool Heard(Collider zone, Collider other)
    {
        var zoneObject = zone.GameObject;
        var otherObject = other.GameObject;
        return TriggerListeners.HearsTag(zoneObject, otherObject.Tag)
               || TriggerListeners.HearsTag(otherObject, zoneObject.Tag)
               || (zone.Owner != null && TriggerListeners.HearsTag(zone.Owner.GameObject, otherObject.Tag))
               || (other.Owner != null && TriggerListeners.HearsTag(other.Owner.GameObject, zoneObject.Tag));
    }

    static bool Moved(Collider c) =>
        c.Placed || c.PoseNow.Center != c.PoseBefore.Center || c.PoseNow.Rotation != c.PoseBefore.Rotation;

    void KeepInside(Collider zone, Collider other, long key)
    {
        nextKeys.Add(key);
        nextInside.Add(new TriggerPair { Zone = zone, Other = other, ZoneOwner = zone.Owner, OtherOwner = other.Owner, Key = key });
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
