namespace Ferngate.Game;

/// <summary>
/// The player's shell. Through an enemy tank's hit zone (layer 17) it destroys the tank at once and leaves the
/// wreck; striking the hull's solid body it takes two hits and leaves none; on an objective model (layer 18)
/// it destroys the model. Anything else only sees it explode.
/// </summary>
public sealed class ShellScript : Shells
{
    public const int EnemyTankLayer = 17;
    public const int ObjectiveModelLayer = 18;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || !TakeHit())
        {
            return;
        }
        var layer = other.GameObject.Layer;
        if (layer == EnemyTankLayer && EnemyHealth.Of(other) is { } health)
        {
            health.SetFill(0f);
            if (health.Fill <= 0f && health.CountDestroyed())
            {
                Play(TankExplosion);
                if (health.GetComponent<DestroyTank>() is { } wreck)
                {
                    wreck.DestroyedTank();
                }
                Destroy(health.GameObject);
            }
            else
            {
                Play(ShellExplosion);
            }
        }
        else if (layer == ObjectiveModelLayer && other.GetComponent<ModelDestroy>() is { } model)
        {
            model.DestroyModel();
            Play(TankExplosion);
        }
        else
        {
            Play(ShellExplosion);
        }
        Finish();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (!other.IsAlive() || !TakeHit())
        {
            return;
        }
        if (other.GameObject.Layer != EnemyTankLayer || EnemyHealth.Of(other) is not { } health)
        {
            Play(ShellExplosion);
        }
        else if (health.Fill <= 0f)
        {
            if (health.CountDestroyed())
            {
                Play(TankExplosion);
                Destroy(health.GameObject);
            }
        }
        else
        {
            health.SetFill(0f);
            Play(ShellExplosion);
        }
        Finish();
    }
}
