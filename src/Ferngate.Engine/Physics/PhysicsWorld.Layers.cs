/*
 * Decides which colliders may touch, from layer masks, ignored pairs and bodies linked by joints,
 * and how the materials of two touching colliders combine. MayInteract brings the filters together
 * and Collides adds the registration and trigger checks. Contacts that already exist are not
 * filtered again by themselves, so changes that forbid a pair go through PurgeContacts, and
 * RefreshMaterials rewrites friction and bounce in place.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ferngate.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Reads only row a, so the answer is the same both ways round only while the rows mirror each
    /// other.
    /// </summary>
    public bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    public uint LayerCollisionMask(int layer) => layerCollisions[layer];

    /// <summary>
    /// Writes both rows to keep the table symmetric. Layers must lie in 0 to 31, one bit each in a
    /// uint.
    /// </summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            layerCollisions[a] |= 1u << b;
            layerCollisions[b] |= 1u << a;
        }
        else
        {
            layerCollisions[a] &= ~(1u << b);
            layerCollisions[b] &= ~(1u << a);
        }
        PurgeContacts();
    }

    /// <summary>
    /// Rows are copied as given without mirroring, so the caller passes a symmetric matrix of at
    /// least 32 by 32.
    /// </summary>
    public void SetCollisionMatrix(bool[,] collides)
    {
        for (var a = 0; a < 32; a++)
        {
            var mask = 0u;
            for (var b = 0; b < 32; b++)
            {
                if (collides[a, b])
                {
                    mask |= 1u << b;
                }
            }
            layerCollisions[a] = mask;
        }
        PurgeContacts();
    }

    /// <summary>
    /// The smaller id goes in the upper half, so either order gives one key: (7, 3) and (3, 7) both
    /// give 12884901895. The uint cast stops a negative lower id from spreading its sign over the
    /// upper half.
    /// </summary>
    public static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        var key = PairKey(a.InstanceId, b.InstanceId);
        if (ignore)
        {
            // Partners change only when the set does, which keeps the two records in step when a
            // call is repeated.
            if (ignoredPairs.Add(key))
            {
                Partners(a).Add(b);
                Partners(b).Add(a);
            }
            PurgeContacts();
        }
        else if (ignoredPairs.Remove(key))
        {
            Partners(a).Remove(b);
            Partners(b).Remove(a);
        }
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a.InstanceId, b.InstanceId));

    /// <summary>Whether two colliders may touch at all (layers, ignore lists, joints), triggers aside.</summary>
    public bool MayInteract(Collider a, Collider b)
    {
        // Colliders of one body move together and never touch each other.
        if (a.Host == b.Host)
        {
            return false;
        }
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer) || IsIgnored(a, b))
        {
            return false;
        }
        // Joint pairs are keyed by body id, not collider id, so a joint covers every collider on
        // both bodies.
        return jointPairs.Count == 0 || a.Host is null || b.Host is null || !jointPairs.Contains(PairKey(a.Host.Id, b.Host.Id));
    }

    // A collider back with its body in an activation touches nothing until its own switch-on has run.
    private bool Collides(Collider a, Collider b) => a.Registered && b.Registered && !a.IsTrigger && !b.IsTrigger && MayInteract(a, b);

    private static (float Friction, float Bounce) Combine(Collider a, Collider b)
    {
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        // Bounce is held to 0 to 1 whatever the materials say; friction is passed on as combined.
        return (PhysicMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine),
            Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine), 0f, 1f));
    }

    /// <summary>Removes contacts that the filters no longer allow (after a layer or ignore change).</summary>
    private void PurgeContacts()
    {
        // Keys are collected first and removed afterwards, because removing an arbiter changes the
        // contact data being walked.
        purgeScratch.Clear();
        foreach (ref var cd in Native.RawData.Contacts)
        {
            if (owners.TryGetValue(cd.Key.Key1, out var a) && owners.TryGetValue(cd.Key.Key2, out var b) && !Collides(a, b))
            {
                purgeScratch.Add((cd.Key.Key1, cd.Key.Key2));
            }
        }
        foreach (var (k1, k2) in purgeScratch)
        {
            if (Native.GetArbiter(k1, k2, out var arbiter))
            {
                Native.Remove(arbiter);
            }
        }
    }

    private void RefreshMaterials()
    {
        // Records the version these contacts were brought up to, so a later change of materials
        // can be told by comparing.
        materialVersion = PhysicMaterial.Version;
        foreach (ref var cd in Native.RawData.Contacts)
        {
            if (owners.TryGetValue(cd.Key.Key1, out var a) && owners.TryGetValue(cd.Key.Key2, out var b))
            {
                (cd.Friction, cd.Restitution) = Combine(a, b);
            }
        }
    }
}
