namespace Ferngate.Game;

/// <summary>Sphere queries for code that runs with every shot: the caller's buffer is reused, so a shot allocates nothing.</summary>
public static class Nearby
{
    /// <summary>Every collider touching the sphere, nearest first; a crowd that fills the buffer takes the allocating query.</summary>
    public static ReadOnlySpan<Collider> Colliders(Vector3 centre, float radius, Collider[] buffer)
    {
        var n = Physics.OverlapSphereNonAlloc(centre, radius, buffer);
        return n < buffer.Length ? buffer.AsSpan(0, n) : Physics.OverlapSphere(centre, radius);
    }
}
