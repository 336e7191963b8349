namespace Ferngate.Kits.CameraRig;

/// <summary>How far the camera stands from its target: zoom input on the desired distance, and the eased move toward it.</summary>
[Serializable]
public sealed class CameraZoom : CameraPart
{
    public bool Smooth = true;

    /// <summary>How fast the distance closes on its goal, per second (larger is snappier).</summary>
    public float Sharpness = 8f;

    /// <summary>
    /// The desired distance after this frame's zoom input: zooming in stops at <paramref name="min"/> (and never
    /// below 0), zooming out at <paramref name="max"/>.
    /// </summary>
    public float ApplyZoomInput(float desiredDistance, CameraInputValues input, float min, float max)
    {
        if (input.ZoomIn is { } zoomIn)
        {
            desiredDistance = Math.Max(Math.Max(desiredDistance + zoomIn, 0f), min);
        }
        if (input.ZoomOut is { } zoomOut)
        {
            desiredDistance = Math.Min(desiredDistance + zoomOut, max);
        }
        return desiredDistance;
    }

    /// <summary>
    /// This frame's distance: eased from <paramref name="previousDistance"/> toward the desired distance, but
    /// never past the free distance, so a wall pulls the camera in at once and lets it ease back out.
    /// </summary>
    public float CalculateDistanceFromTarget(float previousDistance, float freeDistance, float desiredDistance)
    {
        var free = Math.Max(float.IsNaN(freeDistance) ? desiredDistance : freeDistance, 0f);
        var goal = Math.Max(Math.Min(desiredDistance, free), 0f);
        if (!Smooth || !float.IsFinite(previousDistance))
        {
            return goal;
        }
        var eased = previousDistance + ((goal - previousDistance) * (1f - MathF.Exp(-Math.Max(Sharpness, 0f) * DeltaTime)));
        return Math.Clamp(eased, 0f, free);
    }
}

/// <summary>
/// Keeps walls out of the view: a sphere cast from the target back along the camera's view finds how far the
/// camera may stand. The followed object's own colliders are skipped, and triggers never block.
/// </summary>
[Serializable]
public sealed class ViewCollision : CameraPart
{
    public LayerMask LayerMask = LayerMask.DefaultRaycastLayers;
    public float Radius = 0.2f;
    public bool IgnoreTargetColliders = true;

    [NonSerialized] private RaycastHit[] hits = new RaycastHit[16];

    /// <summary>The largest distance up to <paramref name="maxDistance"/> at which the camera is clear of walls.</summary>
    public float CalculateMaximumDistanceFromTarget(Vector3 target, float maxDistance)
    {
        if (!(maxDistance > 0f) || Controller is not { } c)
        {
            return Math.Max(maxDistance, 0f);
        }
        hits ??= new RaycastHit[16];
        var ignore = IgnoreTargetColliders ? Find<CameraTarget>()?.TargetTransform : null;
        var root = ignore.IsAlive() ? ignore.Root : null;
        var count = Physics.SphereCastNonAlloc(target, Math.Max(Radius, 0f), -c.CameraTransform.Forward, hits,
            maxDistance, LayerMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i].Collider;
            if (root is not null && hit.IsAlive() && hit.Transform.IsChildOf(root))
            {
                continue;
            }
            // Hits come nearest first.
            return Math.Clamp(hits[i].Distance, 0f, maxDistance);
        }
        return maxDistance;
    }
}
