namespace Ferngate.Game;

/// <summary>
/// An enemy tank's drive: the player's machinery without the joystick. The route writes the throttle, the AI
/// turns the body, and the brakes hold it until the route drives again.
/// </summary>
public sealed class EnemyTankController : TankDrive
{
    protected override string TagPrefix => "Enemy";

    protected override float BrakeFactor => 1f;

    protected override bool TurnsWhileBraking => false;

    protected override void FixedUpdate()
    {
        MeasureSpeed();
        steer = 0f;
    }

    /// <summary>A copy of the player's hull turning; the enemy's route turns the body instead.</summary>
    public void HandleRotation(Vector3 h, Vector3 v)
    {
        var heading = h + v;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-8f || !rigid.IsAlive())
        {
            return;
        }
        rigid.Rotation = Quat.Slerp(rigid.Rotation, Quat.LookRotation(Vector3.Normalize(heading)), Time.DeltaTime * 0.5f);
    }

    protected override void RecoilCoupling(bool input)
    {
        if (GetComponent<EnemyFireScript>() is not { } cannon)
        {
            return;
        }
        cannon.RecoilForce = input ? 0f : cannon.TempRecoilForce;
    }
}
