/*
 * Keeps two helper objects under the focus point: camSpot, where the camera wants to be, and
 * camFollow, which sits at the focus and looks toward it. Start creates both, and Update does
 * nothing until they exist. Each frame the wheel moves camSpot, then a cast from camFollow decides
 * whether the camera glides to it or stops short of a wall.
 */
namespace Ferngate.Game;

/// <summary>
/// Desktop camera rig: the wheel moves the camera's spot in whole steps toward or away from the focus point
/// (its parent), and a sphere cast from the focus keeps walls between them out of the view.
/// </summary>
public sealed class CameraCollision : Behaviour
{
    public bool canScroll = true;
    public Transform? focusPoint;
    public float detectionRadius = 0.15f;
    public float zoomDistance = 1f;
    public int maxZoomOut = 5;
    public int maxZoomIn;
    public GameObject? camFollow;
    public GameObject? camSpot;

    protected override void Start()
    {
        focusPoint ??= Transform.Parent;
        if (focusPoint is null)
        {
            Debug.LogWarning($"CameraCollision on {GameObject.Path}: no focus point (field focusPoint, or a parent)");
            return;
        }
        camSpot = new GameObject("CameraSpot");
        camSpot.Transform.SetParent(focusPoint, false);
        camSpot.Transform.Position = Transform.Position;
        camFollow = new GameObject("CameraFollow");
        camFollow.Transform.SetParent(focusPoint, false);
        camFollow.Transform.LookAt(Transform.Position);
        // The cast drops the fraction: a distance of 3.7 with steps of 1 allows 3 steps in.
        maxZoomIn = (int)(Vector3.Distance(Transform.Position, focusPoint.Position) / zoomDistance);
    }

    protected override void Update()
    {
        if (focusPoint is null || !camSpot.IsAlive() || !camFollow.IsAlive())
        {
            return;
        }
        var wheel = Input.GetAxis("Mouse ScrollWheel");
        var toFocus = Vec3.Normalized(focusPoint.Position - camSpot.Transform.Position);
        // Each step moves one unit of allowance to the other side, so the sum stays constant: 3 in
        // and 5 out become 2 and 6.
        if (canScroll && wheel > 0f && maxZoomIn > 0)
        {
            camSpot.Transform.Position += toFocus * zoomDistance;
            maxZoomIn--;
            maxZoomOut++;
        }
        else if (canScroll && wheel < 0f && maxZoomOut > 0)
        {
            camSpot.Transform.Position -= toFocus * zoomDistance;
            maxZoomIn++;
            maxZoomOut--;
        }
        var from = camFollow.Transform.Position;
        var forward = camFollow.Transform.Forward;
        var reach = Vector3.Distance(from, camSpot.Transform.Position);
        var step = 5f * Time.DeltaTime;
        if (Physics.SphereCast(from, detectionRadius, forward, out var hit, reach))
        {
            // One unit back from the hit toward the focus.
            var stop = hit.Point - forward;
            // A wall nearer than the camera moves it at once, without gliding; within 1 unit of
            // the focus it goes to the focus itself.
            if (hit.Distance < Vector3.Distance(from, Transform.Position))
            {
                Transform.Position = Vector3.Distance(Transform.Position, from) <= 1f ? from : stop;
            }
            else
            {
                Transform.Position = Vec3.MoveTowards(Transform.Position, stop, step);
            }
        }
        else
        {
            Transform.Position = Vec3.MoveTowards(Transform.Position, camSpot.Transform.Position, step);
        }
    }
}
