/*
 * Holds a third-person orbit camera and the marker component that gives it a place to circle. Each
 * LateUpdate turns mouse movement into angles, puts the camera behind a shoulder pivot, shortens
 * the distance at walls, then casts a ray to place the aim point. Field of view and offset are
 * eased last and take effect in the next frame. ChangeOrbitCenter runs beside this as a coroutine
 * that moves the same offsets toward the new marker's; it needs the orbit centre that Start
 * creates.
 */
using System.Collections;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>Marks a point the orbit camera can circle and carries the offsets it glides to there.</summary>
public sealed class CameraOrbitCenterInfo : Behaviour
{
    public Vector3 closeOffset = new(0.5f, 0f, 0f);
    public Vector3 zoomOffset = new(0.5f, 0.3f, -2.4f);
    public Vector3 normalOffset = new(0f, 0f, -2.4f);
}

/// <summary>
/// The desktop character's third-person camera: it orbits a centre under the mouse, stays out of walls, places the
/// aim point where the view centre meets the world and zooms while aiming. A new centre is glided to over 1.5 s.
/// </summary>
public sealed class CameraController : Behaviour
{
    private const float WallGap = 0.3f;
    private const float GlideSeconds = 1.5f;

    public Transform? orbitCenter;
    public CameraOrbitCenterInfo? currentOrbitCenter;
    public Transform? cameraTarget;
    /// <summary>
    /// The offset in use, eased each frame toward zoomOffset or normalOffset.
    /// </summary>
    public Vector3 camOffset = new(0f, 0f, -2.4f);
    public Vector3 closeOffset = new(0.5f, 0f, 0f);
    public Vector3 zoomOffset = new(0.5f, 0.3f, -2.4f);
    public Vector3 normalOffset = new(0f, 0f, -2.4f);
    /// <summary>
    /// Goals of the glide. LerpOrbitCenter rereads them each frame, so a glide already under way
    /// heads for the newest marker.
    /// </summary>
    public Vector3 NEWcloseOffset;
    public Vector3 NEWzoomOffset;
    public Vector3 NEWnormalOffset;
    public float horizontalAimingSpeed = 270f;
    public float verticalAimingSpeed = 270f;
    public float maxVerticalAngle = 89f;
    public float minVerticalAngle = -89f;
    public float mouseSensitivity = 1f;
    /// <summary>
    /// Recomputed each frame from the field of view, so values set from outside do not last;
    /// mouseSensitivity is the one to adjust.
    /// </summary>
    public float sensitiveness = 1f;
    public LayerMask mask = new(Physics.DefaultRaycastLayers);
    public float normalFieldOfView = 60f;
    public float zoomFieldOfView = 20f;
    public float zoomSmooth = 8f;
    public float angleH;
    public float angleV;
    public Transform? cam;
    /// <summary>
    /// The smoothed distance from pivot to camera, not a fixed limit: it follows the wanted
    /// distance and is cut short by walls.
    /// </summary>
    public float maxCamDist = 1f;
    public Camera? cameraComponent;
    public bool isControllable = true;
    public bool isZoom;
    public BodyPartAlive? aimBodyPart;

    protected override void Start()
    {
        // A separate object, so it can be moved from one marker to another. It must exist before
        // ChangeOrbitCenter, which returns early without it.
        orbitCenter = new GameObject("Orbit Center").Transform;
        if (currentOrbitCenter.IsAlive())
        {
            ChangeOrbitCenter(currentOrbitCenter);
        }
        var forward = orbitCenter.Forward;
        // Heading in degrees, measured from Z toward X: a forward of (0, 0, 1) gives 0 and (1, 0,
        // 0) gives 90.
        angleH = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        cam = Transform;
        maxCamDist = 3f;
        cameraComponent = GetComponent<Camera>();
    }

    public void ChangeOrbitCenter(CameraOrbitCenterInfo newOrbitCenter)
    {
        if (!newOrbitCenter.IsAlive() || !orbitCenter.IsAlive())
        {
            return;
        }
        currentOrbitCenter = newOrbitCenter;
        // Keeping the world position avoids a jump. The local position then holds the distance
        // still to cover, which the coroutine brings to zero.
        orbitCenter.SetParent(newOrbitCenter.Transform, worldPositionStays: true);
        NEWcloseOffset = newOrbitCenter.closeOffset;
        NEWzoomOffset = newOrbitCenter.zoomOffset;
        NEWnormalOffset = newOrbitCenter.normalOffset;
        StartCoroutine(LerpOrbitCenter(GlideSeconds));
    }

    /// <summary>Eases the orbit centre onto its marker and the offsets onto the marker's, from where they are each frame.</summary>
    public IEnumerator LerpOrbitCenter(float time)
    {
        var p = 0f;
        while (p < 1f)
        {
            // A time of zero or less finishes in a single step instead of dividing by zero.
            p = time > 0f ? p + Time.DeltaTime / time : 1f;
            var t = MathF.Min(p, 1f);
            if (orbitCenter.IsAlive())
            {
                // Starting from the current position with a growing share closes in faster than a
                // straight line. With steps of 0.1, 90% of the way is left after the first frame
                // and 72% after the second; the last step, at 1, lands exactly.
                orbitCenter.LocalPosition = Vector3.Lerp(orbitCenter.LocalPosition, Vector3.Zero, t);
            }
            closeOffset = Vector3.Lerp(closeOffset, NEWcloseOffset, t);
            zoomOffset = Vector3.Lerp(zoomOffset, NEWzoomOffset, t);
            normalOffset = Vector3.Lerp(normalOffset, NEWnormalOffset, t);
            yield return null;
        }
    }

    public void GetInput()
    {
        var dt = Time.DeltaTime;
        // The clamp caps the turn rate: at 270 degrees per second and a sensitivity of 1, a 1/60 s
        // frame turns at most 4.5 degrees.
        angleH += Math.Clamp(Input.GetAxis("Mouse X"), -1f, 1f) * horizontalAimingSpeed * sensitiveness * dt;
        angleV += Math.Clamp(Input.GetAxis("Mouse Y"), -1f, 1f) * verticalAimingSpeed * sensitiveness * dt;
        // Stopping short of 90 degrees keeps the camera from tipping over the top or bottom of its
        // orbit.
        angleV = Math.Clamp(angleV, minVerticalAngle, maxVerticalAngle);
    }

    /// <summary>
    /// Runs after the Update calls, so the camera follows where the character has moved in this
    /// frame. A paused or zero-length frame changes nothing.
    /// </summary>
    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || Time.TimeScale == 0f || !orbitCenter.IsAlive() || !cam.IsAlive())
        {
            return;
        }
        if (isControllable)
        {
            GetInput();
        }
        var previousAim = cameraTarget.IsAlive() ? Vector3.Distance(cam.Position, cameraTarget.Position) : 0f;
        var rotation = Quat.Euler(-angleV, angleH, 0f);
        // The pivot turns with the heading alone, so looking up or down does not swing the
        // shoulder point.
        var yaw = Quat.Euler(0f, angleH, 0f);
        var center = orbitCenter.Position;
        var desired = center + Vector3.Transform(camOffset, rotation);
        var pivot = center + Vector3.Transform(closeOffset, yaw);
        var toDesired = desired - pivot;
        var d = toDesired.Length();
        maxCamDist = Mathf.Lerp(maxCamDist, d, 5f * dt);
        // When pivot and wanted position coincide there is no direction to normalise, so the
        // camera's backward direction stands in.
        var direction = d > 1e-5f ? toDesired / d : Vector3.Transform(-Vector3.UnitZ, rotation);
        var distance = maxCamDist;
        // The ray reaches past the camera by the gap, so a wall just behind it counts too. A wall
        // at 1.0 puts the camera at 0.7, one at 0.2 puts it on the pivot.
        if (Physics.Raycast(pivot, direction, out var wall, maxCamDist + WallGap, mask.Value, QueryTriggerInteraction.Ignore))
        {
            // A wall nearer than the gap would put the camera behind the pivot, looking at the character's back from inside it.
            distance = MathF.Max(0f, wall.Distance - WallGap);
            // Storing the shortened distance makes the camera ease back out once the wall is gone,
            // rather than snap.
            maxCamDist = distance;
        }
        cam.Position = pivot + direction * distance;
        cam.Rotation = rotation;
        var forward = cam.Forward;
        if (Physics.Raycast(cam.Position, forward, out var aim, float.PositiveInfinity, mask.Value, QueryTriggerInteraction.Ignore))
        {
            aimBodyPart = aim.Collider!.GetComponent<BodyPartAlive>();
            // Slightly beyond the surface, so the aim point lies just inside what was hit.
            previousAim = aim.Distance + 0.05f;
        }
        else
        {
            // With nothing in view the aim point keeps its last distance, but no nearer than 5.
            previousAim = MathF.Max(5f, previousAim);
        }
        if (cameraTarget.IsAlive())
        {
            cameraTarget.Position = cam.Position + forward * previousAim;
        }
        var fieldOfView = cameraComponent.IsAlive() ? cameraComponent.FieldOfView : normalFieldOfView;
        // Zooming slows the mouse in proportion: a 20 degree view gives a third of the speed at
        // 60.
        sensitiveness = fieldOfView / 60f * mouseSensitivity;
        var (targetView, targetOffset) = isZoom ? (zoomFieldOfView, zoomOffset) : (normalFieldOfView, normalOffset);
        // Capped at 1 so that a long frame reaches the goal without overshooting: at a smooth of
        // 8, a 0.2 s frame would otherwise give 1.6.
        var blend = MathF.Min(1f, zoomSmooth * dt);
        if (cameraComponent.IsAlive())
        {
            cameraComponent.FieldOfView = Mathf.Lerp(fieldOfView, targetView, blend);
        }
        camOffset = Vector3.Lerp(camOffset, targetOffset, blend);
    }
}
