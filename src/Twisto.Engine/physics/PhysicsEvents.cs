/*
 * Finds which colliders overlap or touch in each physics step and tells the components on both
 * sides. DetectTriggers tests boxes against each other and compares this step's sorted pairs with
 * the last step's to get enters and exits. Solid contacts arrive through the narrow-phase filter
 * while the world steps, and DetectCollisions reduces them to one touch per pair and picks out the
 * new ones. DeliverEvents runs the callbacks last, from finished lists. Wheel touches must be
 * reported before DetectTriggers, and touchNow must be empty when the world's step begins.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twisto.Platform;

/// <summary>Trigger overlaps and collision contacts, turned into callbacks in a repeatable order.</summary>
internal sealed partial class PhysicsSystem
{
    /// <summary>
    /// Two colliders under one key. The key fixes both the sort order and the identity of the pair
    /// from step to step, so it must be built from serials, which a collider keeps when it is
    /// disabled and enabled again.
    /// </summary>
    private struct Pair
    {
        public long key;
        public Collider a, b;
    }

    private struct Touch
    {
        public long key;
        public Collider a, b;
        public Vector3 point;
    }

    // Room for a busy level's overlaps and touches from the start, so none of these grows in play.
    private const int EventRoom = 256;
    /// <summary>
    /// Positions in the colliders list, valid only inside one DetectTriggers call.
    /// </summary>
    private readonly List<int> triggerIndex = new(EventRoom);
    private readonly List<int> movingIndex = new(EventRoom);
    /// <summary>
    /// Last step's pairs, still sorted by key; the merge in DetectTriggers depends on that order.
    /// </summary>
    private readonly List<Pair> pairsPrev = new(EventRoom);
    private readonly List<Pair> pairsNow = new(EventRoom);
    /// <summary>
    /// Touches that held after the last step, sorted by key, including those kept for sleeping
    /// bodies.
    /// </summary>
    private readonly List<Touch> touchPrev = new(EventRoom);
    private readonly List<Touch> touchNow = new(EventRoom);
    private readonly List<Touch> touchEnter = new(EventRoom);
    /// <summary>
    /// Filled by WheelTouch while the steppers run, then moved into pairsNow and emptied by
    /// DetectTriggers.
    /// </summary>
    private readonly List<Pair> wheelTouches = new(EventRoom);
    private readonly List<Pair> enters = new(EventRoom);
    private readonly List<Pair> exits = new(EventRoom);
    // One collision report, filled in for each receiver in turn: it is read during the call, never kept.
    private readonly Collision report = new(null!, Vector3.Zero, Vector3.Zero);
    private static readonly Comparison<Pair> byPairKey = static (x, y) => x.key.CompareTo(y.key);
    private static readonly Comparison<Touch> byTouchKey = static (x, y) => x.key.CompareTo(y.key);

    /// <summary>
    /// The first serial fills the high half and the second the low half, so sorting by key sorts by
    /// a, then b. Key(2, 5) is 2 * 4294967296 + 5 = 8589934597. The uint cast stops a negative b
    /// from spreading its sign into the high half.
    /// </summary>
    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    // ---------------------------------------------------------------- triggers

    private void DetectTriggers()
    {
        int n = colliders.Count;
        triggerIndex.Clear();
        movingIndex.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (!c.registered || c.destroyed || c is not BoxCollider box) continue;
            // Boxes that have not moved keep what was worked out for them.
            int v = c.transform.Version;
            if (v != c.boxVersion)
            {
                ComputeBox(box);
                // The body is cached with the box, so a change of body alone would go unseen here;
                // Sync resets every boxVersion for that reason.
                c.boxBody = c.attachedRigidbody;
                c.boxVersion = v;
            }
            if (c.isTrigger) triggerIndex.Add(i);
            if (c.boxBody is not null) movingIndex.Add(i);
        }

        SwapPairs();
        pairsNow.Clear();
        for (int ti = 0; ti < triggerIndex.Count; ti++)
        {
            var t = colliders[triggerIndex[ti]];
            // A trigger with a body is tested against the whole collider list, one without only
            // against movingIndex.
            var tb = t.boxBody;
            // A trigger without a body only hears about colliders that have one.
            int count = tb is null ? movingIndex.Count : n;
            for (int k = 0; k < count; k++)
            {
                var c = colliders[tb is null ? movingIndex[k] : k];
                // A boxVersion still at int.MinValue means no box was worked out, so there is
                // nothing to test against.
                if (ReferenceEquals(c, t) || c.boxVersion == int.MinValue || !c.registered || c.destroyed) continue;
                // Two triggers make one pair, not two.
                if (c.isTrigger && c.serial < t.serial) continue;
                var cb = c.boxBody;
                if (tb is null && cb is null) continue;
                // Colliders of one body do not report each other.
                if (tb is not null && ReferenceEquals(tb, cb)) continue;
                if (!Overlap(t, c)) continue;
                pairsNow.Add(new Pair { key = Key(t.serial, c.serial), a = t, b = c });
            }
        }
        // A raycast wheel standing on a solid touches it as a trigger would: enter, stay, exit.
        for (int i = 0; i < wheelTouches.Count; i++)
        {
            var w = wheelTouches[i];
            // Either collider may have been unregistered or destroyed after the wheel reported it.
            if (!w.a.registered || w.a.destroyed || !w.b.registered || w.b.destroyed) continue;
            pairsNow.Add(w);
        }
        wheelTouches.Clear();
        // The merge below needs ascending keys, and callbacks then run in serial order.
        if (pairsNow.Count > 1) pairsNow.Sort(byPairKey);

        // Merge the sorted lists: only in the old one exits, only in the new one enters.
        enters.Clear();
        exits.Clear();
        int p = 0, q = 0;
        while (p < pairsPrev.Count || q < pairsNow.Count)
        {
            // With old keys 3, 7 and new keys 7, 9: 3 goes to exits, 7 is stepped over in both
            // lists, 9 goes to enters.
            if (q >= pairsNow.Count || (p < pairsPrev.Count && pairsPrev[p].key < pairsNow[q].key))
            {
                exits.Add(pairsPrev[p++]);
            }
            else if (p >= pairsPrev.Count || pairsNow[q].key < pairsPrev[p].key)
            {
                enters.Add(pairsNow[q++]);
            }
            else
            {
                // A pair in both lists needs no entry here; its Stay comes from pairsNow.
                p++;
                q++;
            }
        }
    }

    /// <summary>
    /// A wheel sensor (seen by triggers, never pushing) stands on a solid collider during this step;
    /// reported by the wheel's suspension, since the sensor itself never enters the solid world.
    /// </summary>
    internal void WheelTouch(Collider wheel, Collider solid)
    {
        if (!wheel.registered || !solid.registered || !wheel.touchesTriggersOnly || !solid.IsSolid) return;
        wheelTouches.Add(new Pair { key = Key(wheel.serial, solid.serial), a = wheel, b = solid });
    }

    private void SwapPairs()
    {
        // Copies instead of exchanging the lists, so pairsNow still holds the old pairs until the
        // caller clears it.
        pairsPrev.Clear();
        for (int i = 0; i < pairsNow.Count; i++) pairsPrev.Add(pairsNow[i]);
    }

    private static void ComputeBox(BoxCollider box)
    {
        var t = box.transform;
        var r = t.rotation;
        box.boxCenter = t.TransformPoint(box.center);
        box.boxAx = Vector3.Transform(Vector3.UnitX, r);
        box.boxAy = Vector3.Transform(Vector3.UnitY, r);
        box.boxAz = Vector3.Transform(Vector3.UnitZ, r);
        // Taking the absolute value keeps half sizes positive under a mirrored (negative) scale.
        box.boxHalf = Vector3.Abs(box.size * t.lossyScale) * 0.5f;
        // Reach of the turned box along each world axis. A 2 x 2 x 2 box turned 45 degrees about Y
        // reaches 0.707 + 0.707 = 1.414 along X and Z, and 1 along Y.
        var ext = Vector3.Abs(box.boxAx) * box.boxHalf.X + Vector3.Abs(box.boxAy) * box.boxHalf.Y + Vector3.Abs(box.boxAz) * box.boxHalf.Z;
        box.boxMin = box.boxCenter - ext;
        box.boxMax = box.boxCenter + ext;
    }

    /// <summary>Separating-axis test of two boxes.</summary>
    private static bool Overlap(Collider a, Collider b)
    {
        // The world boxes rule out distant pairs cheaply. The comparisons are strict, so boxes
        // that just touch count as overlapping.
        if (a.boxMax.X < b.boxMin.X || b.boxMax.X < a.boxMin.X) return false;
        if (a.boxMax.Y < b.boxMin.Y || b.boxMax.Y < a.boxMin.Y) return false;
        if (a.boxMax.Z < b.boxMin.Z || b.boxMax.Z < a.boxMin.Z) return false;
        var d = b.boxCenter - a.boxCenter;
        Span<Vector3> aa = stackalloc Vector3[3] { a.boxAx, a.boxAy, a.boxAz };
        Span<Vector3> ba = stackalloc Vector3[3] { b.boxAx, b.boxAy, b.boxAz };
        for (int i = 0; i < 3; i++)
        {
            // Face directions of both boxes come first, then the nine cross products of their
            // edges; one separating axis is enough to prove a gap.
            if (Separated(aa[i], d, a, b)) return false;
            if (Separated(ba[i], d, a, b)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
            {
                var axis = Vector3.Cross(aa[i], ba[k]);
                // Nearly parallel edges give a cross product close to zero, which is no usable
                // direction; the face axes already cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, d, a, b)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, Collider a, Collider b)
    {
        // Half the length of each box's shadow on the axis. The axis need not be unit length,
        // since both sides of the comparison scale with it. Two boxes of size 1 whose centres lie
        // 1.2 apart along X are separated there, as 1.2 > 0.5 + 0.5.
        float ra = a.boxHalf.X * MathF.Abs(Vector3.Dot(a.boxAx, axis)) + a.boxHalf.Y * MathF.Abs(Vector3.Dot(a.boxAy, axis)) + a.boxHalf.Z * MathF.Abs(Vector3.Dot(a.boxAz, axis));
        float rb = b.boxHalf.X * MathF.Abs(Vector3.Dot(b.boxAx, axis)) + b.boxHalf.Y * MathF.Abs(Vector3.Dot(b.boxAy, axis)) + b.boxHalf.Z * MathF.Abs(Vector3.Dot(b.boxAz, axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    // ---------------------------------------------------------------- collisions

    bool Jitter2.Collision.INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Predicted contacts (a gap still open) are not touches yet.
        if (penetration < -0.002f) return true;
        // This filter only listens: it returns true on every path, so no contact is rejected.
        // Shapes without a known collider are simply not recorded.
        if (!byShape.TryGetValue(shapeA.ShapeId, out var a) || !byShape.TryGetValue(shapeB.ShapeId, out var b)) return true;
        // The lower serial goes first, so a pair gets the same key whichever way round the shapes
        // arrive.
        if (a.serial > b.serial) (a, b) = (b, a);
        var point = (ToV(pointA) + ToV(pointB)) * 0.5f;
        touchNow.Add(new Touch { key = Key(a.serial, b.serial), a = a, b = b, point = point });
        return true;
    }

    private void DetectCollisions()
    {
        // Sorting puts repeats side by side. Equal keys have no set order among themselves, so the
        // point that survives is one of the pair's contact points, not a chosen one.
        touchNow.Sort(byTouchKey);
        // The filter may see one pair several times a step.
        int w = 0;
        for (int i = 0; i < touchNow.Count; i++)
        {
            if (w > 0 && touchNow[w - 1].key == touchNow[i].key) continue;
            // Packs the kept touches to the front in place: keys 4, 4, 9 become 4, 9 with w = 2,
            // and the tail is cut off below.
            touchNow[w++] = touchNow[i];
        }
        if (w < touchNow.Count) touchNow.RemoveRange(w, touchNow.Count - w);

        touchEnter.Clear();
        int p = 0, q = 0;
        // Old touches are appended during the merge, so the loop is bounded by the count from
        // before and does not read them as new.
        int before = touchNow.Count;
        while (p < touchPrev.Count || q < before)
        {
            if (q >= before || (p < touchPrev.Count && touchPrev[p].key < touchNow[q].key))
            {
                // A resting pair whose bodies sleep is not re-tested; it still touches.
                var old = touchPrev[p++];
                // If either side is awake the pair was open to testing and really parted, so it is
                // dropped. Collisions have no exit callback; a later touch of the same pair counts
                // as an enter again.
                if (old.a.registered && old.b.registered && !Awake(old.a) && !Awake(old.b)) touchNow.Add(old);
            }
            else if (p >= touchPrev.Count || touchNow[q].key < touchPrev[p].key)
            {
                touchEnter.Add(touchNow[q++]);
            }
            else
            {
                p++;
                q++;
            }
        }
        // Carried-over touches sit at the end, and the next step's merge needs touchPrev in key
        // order.
        if (touchNow.Count != before) touchNow.Sort(byTouchKey);
        touchPrev.Clear();
        for (int i = 0; i < touchNow.Count; i++) touchPrev.Add(touchNow[i]);
    }

    private static bool Awake(Collider c)
    {
        // Colliders without a moving body count as not awake, so a crate asleep on static ground
        // keeps its touch.
        var b = c.owner?.body;
        return b is not null && b.MotionType != MotionType.Static && b.IsActive;
    }

    // ---------------------------------------------------------------- delivery

    private void DeliverEvents()
    {
        // A new pair gets Enter and then Stay in the same step, because pairsNow holds it too.
        // Exits follow, then collisions.
        for (int i = 0; i < enters.Count; i++) Deliver(enters[i], EventKind.Enter);
        for (int i = 0; i < pairsNow.Count; i++) Deliver(pairsNow[i], EventKind.Stay);
        for (int i = 0; i < exits.Count; i++) Deliver(exits[i], EventKind.Exit);
        for (int i = 0; i < touchEnter.Count; i++)
        {
            var t = touchEnter[i];
            // A side without a body counts as standing still. Each receiver gets its own velocity
            // minus the other's: a car at 10 hitting a wall sees 10 along its path, the wall's
            // components see -10.
            var va = t.a.attachedRigidbody?.GetPointVelocity(t.point) ?? Vector3.Zero;
            var vb = t.b.attachedRigidbody?.GetPointVelocity(t.point) ?? Vector3.Zero;
            SendCollision(t.a, report.Set(t.b, va - vb, t.point));
            SendCollision(t.b, report.Set(t.a, vb - va, t.point));
        }
    }

    private enum EventKind { Enter, Stay, Exit }

    private static void Deliver(in Pair pair, EventKind kind)
    {
        SendTrigger(pair.a, pair.b, kind);
        SendTrigger(pair.b, pair.a, kind);
    }

    /// <summary>Tells the components of a collider's object, and of its body's object, about the other collider.</summary>
    private static void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        if (self.destroyed) return;
        var go = self.gameObject;
        SendTriggerTo(go, other, kind);
        var rb = self.attachedRigidbody;
        // Skipped when the body sits on the collider's own object, or its components would hear
        // the event twice.
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendTriggerTo(rb.gameObject, other, kind);
    }

    private static void SendTriggerTo(GameObject go, Collider other, EventKind kind)
    {
        // Checked at each send, because an earlier callback may have destroyed or switched off
        // this object.
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested again for each component, since the one before it may have disabled or
            // destroyed this one.
            if (comps[i] is not Behaviour b || !Receives(b)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: b.OnTriggerEnter(other); break;
                    case EventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                // A throwing callback is logged and the remaining components still get the event.
                EngineLog.Exception(e);
            }
        }
    }

    private static void SendCollision(Collider self, Collision collision)
    {
        if (self.destroyed) return;
        var go = self.gameObject;
        SendCollisionTo(go, collision);
        var rb = self.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendCollisionTo(rb.gameObject, collision);
    }

    private static void SendCollisionTo(GameObject go, Collision collision)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !Receives(b)) continue;
            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static bool Receives(Behaviour b) => !b.destroyed && b.enabled && b.awakeCalled && b.gameObject.activeInHierarchy;
}
