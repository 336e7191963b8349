namespace Ferngate.Game;

/// <summary>
/// Measures the slope under the player each physics step. <see cref="SlopeAngle"/> is the incline in degrees
/// one step late: about −90 on exactly level ground (the down-slope vector is zero there), 0 only when the ray
/// found nothing. <see cref="OnGround"/> is set at every ground hit and never cleared: a miss of this short ray
/// must not stop the force movement on bumps and edges, where the longer ground ray still sees the ground.
/// </summary>
public sealed class SlopeDetector : Behaviour
{
    public float SlopeAngle;
    public float DistanceToFace;
    public Vector3 HitFacePosition;
    public Vector3 HitFaceNormal;

    /// <summary>The down-slope direction at the last ground hit.</summary>
    public Vector3 DirectionSlope;

    public bool OnGround = true;

    private const float RayHeight = 1f;
    private const float RayLength = 1.3f;

    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    public void FixedTick() => GetGroundSliding();

    public void GetGroundSliding()
    {
        if (StateManager.Instance.IsAlive() && StateManager.Instance.layingdown)
        {
            return;
        }
        SlopeAngle = 0f;
        var origin = Transform.Position + (Vec3.Up * RayHeight);
        if (Physics.Raycast(origin, Vec3.Down, out var hit, RayLength, Physics.AllLayers))
        {
            OnGround = true;
            DistanceToFace = hit.Distance;
            HitFacePosition = hit.Point;
            HitFaceNormal = hit.Normal;
            SlopeAngle = Vec3.Angle(Vec3.Up, Vec3.Normalized(DirectionSlope)) - 90f;
            DirectionSlope = Vec3.Normalized(Vector3.Cross(hit.Normal, Vector3.Cross(hit.Normal, Vec3.Up)));
        }
        else if (body.IsAlive())
        {
            body.AddForce(Transform.Up * -20f);
        }
    }
}
