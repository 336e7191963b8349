/*
 * Compares the pairs touching in this physics step with those already known and calls the
 * behaviours on both sides. Gather raises the step stamp and runs every contact and trigger
 * overlap through Touch, which finds or makes the pair and marks it with that stamp. Dispatch must
 * follow: a pair with the current stamp gets an enter or a stay, and one with an older stamp is
 * released and may get an exit. Released pairs keep their place in the shared list until Compact
 * returns them to the pool, so they can be dropped in the middle of a loop.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

/// <summary>Two colliders that touch (or overlap, for triggers) and what was last reported about them.</summary>
internal sealed class ContactPair
{
    /// <summary>
    /// The collider with the lower InstanceId, whichever order the contact or trigger named the two
    /// in; B has the higher one.
    /// </summary>
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool Trigger;
    public bool Entered;
    /// <summary>
    /// Gates the stay hooks. Trigger pairs are active whenever touched; a collision pair is active
    /// if at least one of its contacts this step came from the active list.
    /// </summary>
    public bool Active;
    public bool Dead;
    /// <summary>
    /// Whether A's side listens for enter or stay, looked up at the first touch of each step;
    /// contact points are collected only for a side that does.
    /// </summary>
    public bool WantA;
    public bool WantB;
    /// <summary>
    /// The last step in which the pair touched; anything but the tracker's current stamp means the
    /// two have parted.
    /// </summary>
    public int Stamp;

    /// <summary>B's velocity minus A's, before the step.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>The push A got over the step.</summary>
    public Vector3 Impulse;

    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
}

/// <summary>
/// Turns the world's contacts and the trigger overlaps of each step into enter, stay and exit hooks.
/// A pair whose collider leaves the world (disabled, its object deactivated or destroyed) is dropped without an
/// exit; while an object waits for destruction at the end of the frame, nothing is sent to or about it.
/// Sleeping bodies get no stay hooks. Hooks go out in the order the pairs first touched.
/// </summary>
internal sealed partial class ContactTracker
{
    /// <summary>
    /// These numbers are also bit positions in ContactHookMask and indexes into
    /// HookTable.ContactHookNames, so all three must change together.
    /// </summary>
    private const int EnterCollision = 0;
    private const int StayCollision = 1;
    private const int ExitCollision = 2;
    private const int EnterTrigger = 3;
    private const int StayTrigger = 4;
    private const int ExitTrigger = 5;
    /// <summary>
    /// Exit is left out because its contact list is emptied before sending, so an exit listener
    /// alone needs no points.
    /// </summary>
    private const int CollisionHooks = (1 << EnterCollision) | (1 << StayCollision);

    // Room for a busy level from the start: growing these in play would allocate mid-fight.
    private const int PairRoom = 2048;

    private readonly List<ContactPair> pairs = new(PairRoom);
    private readonly Dictionary<long, ContactPair> byKey = new(PairRoom);
    private readonly Stack<ContactPair> pool = new(PairRoom);
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly PhysicsWorld world;
    private int stamp;
    private int dead;

    public ContactTracker(PhysicsWorld world)
    {
        this.world = world;
        FillPool();
    }

    public void Reset()
    {
        pairs.Clear();
        byKey.Clear();
        pool.Clear();
        candidates.Clear();
        dead = 0;
        FillPool();
    }

    // Made up front, so that the first fights of a level do not allocate pairs (a fight at a night raid's nests
    // keeps several hundred at once, the soldiers' sight spheres sweeping over the ground among them).
    private void FillPool()
    {
        // Tops the pool up to 1024 pairs, half of PairRoom; beyond that Touch makes new ones as
        // needed.
        for (var i = pool.Count; i < PairRoom / 2; i++)
        {
            pool.Push(new ContactPair());
        }
    }

    /// <summary>Forgets every pair of a collider that left the world, without exits.</summary>
    public void Drop(Collider c)
    {
        // PairCount counts the collider's live pairs, so one that touches nothing skips the scan.
        if (c.PairCount == 0)
        {
            return;
        }
        foreach (var p in pairs)
        {
            if (!p.Dead && (p.A == c || p.B == c))
            {
                // Only marks the pair and leaves the list as it is, so this loop stays valid, as
                // does a Dispatch whose hook led here.
                Release(p);
            }
        }
    }

    public void Gather()
    {
        Compact();
        // Makes every known pair out of date until it is touched again, so it has to come before
        // the first Touch.
        stamp++;
        var raw = world.Native.RawData;
        foreach (ref var cd in raw.ActiveContacts)
        {
            AddContact(ref cd, active: true);
        }
        foreach (ref var cd in raw.InactiveContacts)
        {
            // Resting contacts still stamp their pair, which holds back the exit without earning a
            // stay.
            AddContact(ref cd, active: false);
        }
        // Comes after the contacts because MayMeet passes over pairs already stamped this step.
        GatherTriggers();
    }

    public void Dispatch()
    {
        var n = pairs.Count;
        for (var i = 0; i < n; i++)
        {
            var p = pairs[i];
            if (p.Dead)
            {
                continue;
            }
            if (p.Stamp == stamp)
            {
                // Entered stays as it was, so a pair held back here before its enter still gets
                // one if both sides are alive in a later step of touching.
                if (!Alive(p.A) || !Alive(p.B))
                {
                    continue;
                }
                if (!p.Entered)
                {
                    p.Entered = true;
                    Send(p, p.Trigger ? EnterTrigger : EnterCollision);
                }
                else if (p.Active)
                {
                    Send(p, p.Trigger ? StayTrigger : StayCollision);
                }
            }
            else
            {
                // Decided before the release, and only for pairs that had their enter. Releasing
                // before sending means a hook that drops the collider finds the pair already dead;
                // A and B stay set until Compact.
                var exit = p.Entered && Alive(p.A) && Alive(p.B);
                Release(p);
                if (exit)
                {
                    Send(p, p.Trigger ? ExitTrigger : ExitCollision);
                }
            }
        }
        Compact();
    }

    private void AddContact(ref ContactData cd, bool active)
    {
        var mask = cd.UsageMask & ContactData.MaskContactAll;
        if (mask == 0 || !world.TryGetOwner(cd.Key.Key1, out var c1) || !world.TryGetOwner(cd.Key.Key2, out var c2) || c1 == c2)
        {
            return;
        }
        var p = Touch(c1, c2, trigger: false);
        // Two colliders with several shapes can have several contact records; one active record is
        // enough.
        p.Active |= active;
        var firstIsA = p.A == c1;
        var position1 = cd.Body1.Data.Position;
        var position2 = cd.Body2.Data.Position;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0)
            {
                continue;
            }
            ref var c = ref At(ref cd, i);
            // The library's normal runs from the first body to the second.
            var n = c.Normal.ToV();
            // If the first collider has id 9 and the second id 4, A is the second, so the normal
            // already points towards A and is kept; otherwise it is flipped.
            var towardsA = firstIsA ? -n : n;
            // Summed over all points, and before the skip below, so the total is right even when
            // nobody wants the points.
            p.Impulse += towardsA * c.Impulse;
            if (!p.WantA && !p.WantB)
            {
                continue;
            }
            var w1 = position1.ToV() + c.RelativePosition1.ToV();
            var w2 = position2.ToV() + c.RelativePosition2.ToV();
            // With n = (1, 0, 0), a first surface point at x = 1.0 and a second at x = 0.9 give
            // -0.1: an overlap of 0.1.
            var separation = Vector3.Dot(w2 - w1, n);
            var point = (w1 + w2) * 0.5f;
            if (p.WantA)
            {
                p.ForA.Add(new ContactPoint(point, towardsA, separation, p.A, p.B));
            }
            if (p.WantB)
            {
                p.ForB.Add(new ContactPoint(point, -towardsA, separation, p.B, p.A));
            }
        }
    }

    private static ref ContactData.Contact At(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    private ContactPair Touch(Collider c1, Collider c2, bool trigger)
    {
        var key = PhysicsWorld.PairKey(c1.InstanceId, c2.InstanceId);
        if (!byKey.TryGetValue(key, out var p))
        {
            p = pool.Count > 0 ? pool.Pop() : new ContactPair();
            var firstLower = c1.InstanceId < c2.InstanceId;
            p.A = firstLower ? c1 : c2;
            p.B = firstLower ? c2 : c1;
            p.Key = key;
            p.Trigger = trigger;
            p.Entered = false;
            p.Dead = false;
            // Any stamp but the current one makes the block below run, which clears what a pooled
            // pair still holds from its last use.
            p.Stamp = stamp - 1;
            p.A.PairCount++;
            p.B.PairCount++;
            byKey.Add(key, p);
            pairs.Add(p);
        }
        // Only the first touch of a step resets the pair; later ones add their points and impulse
        // to it.
        if (p.Stamp != stamp)
        {
            p.Stamp = stamp;
            p.Active = trigger;
            p.Impulse = Vector3.Zero;
            p.ForA.Clear();
            p.ForB.Clear();
            p.RelativeVelocity = VelocityOf(p.B) - VelocityOf(p.A);
            p.WantA = !trigger && Listens(p.A, CollisionHooks);
            p.WantB = !trigger && Listens(p.B, CollisionHooks);
        }
        return p;
    }

    private static Vector3 VelocityOf(Collider c) => c.Host?.PreStepVelocity ?? Vector3.Zero;

    private void Release(ContactPair p)
    {
        // Without this a second release would lower both PairCounts and raise the dead count
        // twice.
        if (p.Dead)
        {
            return;
        }
        p.Dead = true;
        byKey.Remove(p.Key);
        p.A.PairCount--;
        p.B.PairCount--;
        dead++;
    }

    private void Compact()
    {
        if (dead == 0)
        {
            return;
        }
        // Moves live pairs down over the dead ones and keeps their order: P, dead, Q becomes P, Q
        // with w = 2, and the one slot left over is cut off.
        var w = 0;
        for (var r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.Dead)
            {
                // Cleared here and not in Release, since Dispatch sends the exit through a pair it
                // has just released.
                p.A = null!;
                p.B = null!;
                p.ForA.Collider = null!;
                p.ForB.Collider = null!;
                pool.Push(p);
                continue;
            }
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
        dead = 0;
    }

    /// <summary>Still in the world, active, and not waiting to be destroyed (nor is anything above it).</summary>
    private static bool Alive(Collider c)
    {
        if (!c.Registered || c.IsDestroyPending || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyPending)
            {
                return false;
            }
        }
        // The body may sit on another object and be waiting for destruction by itself, which the
        // walk up the parents does not show.
        return c.AttachedRigidbody is not { IsDestroyPending: true };
    }

    private void Send(ContactPair p, int hook)
    {
        if (p.Trigger)
        {
            Deliver(p.A, p.B, hook, null);
            // The first side's hook may have disabled or destroyed either collider, so both are
            // checked again.
            if (Alive(p.A) && Alive(p.B))
            {
                Deliver(p.B, p.A, hook, null);
            }
            return;
        }
        // An exit keeps the velocity and impulse of the last step in which the two touched, but
        // not its points.
        if (hook == ExitCollision)
        {
            p.ForA.Clear();
            p.ForB.Clear();
        }
        p.ForA.Collider = p.B;
        p.ForA.RelativeVelocity = p.RelativeVelocity;
        p.ForA.Impulse = p.Impulse;
        p.ForB.Collider = p.A;
        // B sees the same contact from the other side, so both vectors change sign.
        p.ForB.RelativeVelocity = -p.RelativeVelocity;
        p.ForB.Impulse = -p.Impulse;
        Deliver(p.A, p.B, hook, p.ForA);
        if (Alive(p.A) && Alive(p.B))
        {
            Deliver(p.B, p.A, hook, p.ForB);
        }
    }

    private static void Deliver(Collider self, Collider other, int hook, Collision? collision)
    {
        var go = self.GameObject;
        DeliverTo(go, other, hook, collision);
        var rb = self.AttachedRigidbody;
        // The body's object hears of it too, but only once when it is the collider's own object,
        // and not if the first hooks took the collider out.
        if (rb is not null && rb.GameObject != go && Alive(self))
        {
            DeliverTo(rb.GameObject, other, hook, collision);
        }
    }

    private static void DeliverTo(GameObject go, Collider other, int hook, Collision? collision)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            // The hook number picks the bit: StayTrigger is 4, so the mask is tested against 16.
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled || b.IsDestroyed || (b.ContactHookMask & (1 << hook)) == 0)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case EnterCollision:
                        b.OnCollisionEnter(collision!);
                        break;
                    case StayCollision:
                        b.OnCollisionStay(collision!);
                        break;
                    case ExitCollision:
                        b.OnCollisionExit(collision!);
                        break;
                    case EnterTrigger:
                        b.OnTriggerEnter(other);
                        break;
                    case StayTrigger:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                // One failing hook is reported and the remaining components still get theirs.
                Lifecycle.Report(b, HookTable.ContactHookNames[hook], e);
            }
        }
    }

    /// <summary>
    /// Looks at the same two objects Deliver sends to; keep them in step, or a listener would get a
    /// collision without points.
    /// </summary>
    private static bool Listens(Collider c, int hooks)
    {
        if (AnyListener(c.GameObject, hooks))
        {
            return true;
        }
        var rb = c.AttachedRigidbody;
        return rb is not null && rb.GameObject != c.GameObject && AnyListener(rb.GameObject, hooks);
    }

    private static bool AnyListener(GameObject go, int hooks)
    {
        foreach (var c in go.components)
        {
            // Disabled behaviours count as well; DeliverTo checks that when the hook is sent.
            if (c is Behaviour b && (b.ContactHookMask & hooks) != 0)
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>Collects tree candidates into a reused list.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> into) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    /// <summary>
    /// The struct holds only a reference to the list, so even a copy of the sink fills the caller's
    /// list; Fill empties it before and after each query.
    /// </summary>
    public void Add(in IDynamicTreeProxy item) => into.Add(item);
}
