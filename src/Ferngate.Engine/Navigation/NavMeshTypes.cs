using System.Numerics;

namespace Ferngate.Engine;

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 Position { get; set; }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    /// <summary>Area bit of the surface hit (1 &lt;&lt; area).</summary>
    public int Mask { get; set; }

    public bool Hit { get; set; }
}

public enum NavMeshPathStatus
{
    PathComplete,

    /// <summary>The destination cannot be reached; the path ends as close to it as the mesh allows.</summary>
    PathPartial,
    PathInvalid,
}

/// <summary>A path as corners along the mesh; segments may cross off-mesh links.</summary>
public sealed class NavMeshPath
{
    // Room for the corners of a long path up front, so following paths does not allocate as they grow.
    internal readonly List<Vector3> corners = new(32);

    // For each corner, the link the segment starting there crosses, or null.
    internal readonly List<OffMeshLink?> links = new(32);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> in frame code).</summary>
    public Vector3[] Corners => [.. corners];

    public int CornerCount => corners.Count;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, corners.Count);
        for (var i = 0; i < n; i++)
        {
            results[i] = corners[i];
        }
        return n;
    }

    public void ClearCorners()
    {
        corners.Clear();
        links.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners in metres.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Count; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }
            return length;
        }
    }

    internal void CopyFrom(NavMeshPath other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        links.Clear();
        links.AddRange(other.links);
        Status = other.Status;
    }
}

public enum OffMeshLinkType
{
    LinkTypeManual,
    LinkTypeDropDown,
    LinkTypeJumpAcross,
}

/// <summary>The off-mesh link an agent is crossing (or about to cross).</summary>
public readonly struct OffMeshLinkData
{
    internal OffMeshLinkData(OffMeshLink link, Vector3 start, Vector3 end)
    {
        OffMeshLink = link;
        StartPos = start;
        EndPos = end;
        Valid = true;
    }

    public bool Valid { get; }

    public bool Activated => OffMeshLink.IsAlive() && OffMeshLink.Activated;

    public Vector3 StartPos { get; }

    public Vector3 EndPos { get; }

    public OffMeshLink? OffMeshLink { get; }

    public OffMeshLinkType LinkType => OffMeshLinkType.LinkTypeManual;
}
