using System.Numerics;

namespace Ferngate.Engine;

/// <summary>
/// One point where two colliders touch. <see cref="Normal"/> points away from the other collider, towards this one;
/// <see cref="Separation"/> is negative while they overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact as seen from one of the two colliders, passed to the collision hooks. The engine reuses
/// these objects: read what you need inside the hook instead of keeping the reference.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] points = new ContactPoint[4];
    private int count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other rigid body's object, or the other collider's when it has no body.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>The other body's velocity minus this one's, as they were before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The push the contact gave this collider's body over the step (newton-seconds).</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => count;

    /// <summary>The contact points of this step; empty for an exit.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => points.AsSpan(0, count);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {count} contacts.");
        }
        return points[index];
    }

    /// <summary>Copies the contacts into <paramref name="buffer"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        var n = Math.Min(buffer.Length, count);
        Array.Copy(points, buffer, n);
        return n;
    }

    internal void Clear() => count = 0;

    internal void Add(in ContactPoint point)
    {
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
        }
        points[count++] = point;
    }
}
