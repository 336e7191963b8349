namespace Ferngate.Game;

/// <summary>
/// An enemy tank's shell: through the player's hit zone (layer 11, tagged "Player") it costs half the health
/// bar, striking the player's hull 0.03. Anything else it meets only sees it explode.
/// </summary>
public sealed class EnemyShellScript : Shells
{
    public const int PlayerLayer = 11;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || !TakeHit())
        {
            return;
        }
        if (other.GameObject.Layer == PlayerLayer)
        {
            Play(TankExplosion);
            if (other.GameObject.CompareTag("Player"))
            {
                HurtPlayer(0.5f, other.GameObject);
            }
        }
        else
        {
            // A tree's or a tracking zone's trigger is not the player: no harm to him.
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
        if (other.GameObject.Layer == PlayerLayer)
        {
            Play(TankExplosion);
            if (other.GameObject.CompareTag("Player"))
            {
                HurtPlayer(0.03f, other.GameObject);
            }
        }
        else
        {
            Play(ShellExplosion);
        }
        Finish();
    }
}
