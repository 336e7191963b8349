// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The bullet the slow-motion camera follows.</summary>
public sealed class BulletSlowMoo : Behaviour
{
    public float shootingForce;

    public Transform? hitTransform;

    public Vector3 hitPoint;

    /// <summary>The bullet model shown, by the weapon that fired (1 to 5).</summary>
    [NonSerialized]
    public int BulletNum;

    public void ActiveBullet(int BulletNum) => this.BulletNum = BulletNum;

    public void Launch(float shootingForce, Transform hitTransform, Vector3 hitPoint)
    {
        this.shootingForce = shootingForce;
        this.hitTransform = hitTransform;
        this.hitPoint = hitPoint;
    }
}
