/*
 * Fires the rocket weapon, which Shooting hands over to RPGShootingHandling while the trigger is
 * held. A pull launches at once if already aiming, otherwise 0.5 s later. ShootRocket then checks
 * that the shot is still due before it spends a bullet.
 */
namespace Ferngate.Game;

public sealed partial class HandleShooting
{
    public void RPGShootingHandling()
    {
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            return;
        }
        if (curBullets <= 0)
        {
            EmptyMagazine(alwaysOffer: true);
        }
        else
        {
            // Set before either path, because ShotStillDue compares it with the weapon in hand: a
            // switch during the 0.5 s drops the rocket.
            pulledWith = Weapon;
            if (State is { Aim: true })
            {
                ShootRocket();
            }
            else
            {
                Invoke(nameof(ShootRocket), 0.5f);
                State!.Aim = true;
            }
        }
        // Empty pulls restart the clock too, so a held trigger clicks first and reloads one
        // fireRate later.
        timer = fireRate;
    }

    public void ShootRocket()
    {
        if (!ShotStillDue())
        {
            return;
        }
        if (RPGModel.IsAlive())
        {
            RPGModel.SetActive(false);
        }
        PlayFlashes(muzzle);
        var cam = Camera.Main;
        if (cam.IsAlive() && Weapon?.bulletSpawner is { } spawner && spawner.IsAlive())
        {
            LaunchRocket(spawner.Position, cam.Transform.Forward);
        }
        emptyGun = false;
        PlayShot(muzzle);
        SetModelShoot(true);
        curBullets--;
        // Must follow the decrement, since the counter shows the record.
        WriteBack();
        OnlyOnceEmptyGunClip = true;
        AlertSoldiers();
    }

    /// <summary>A rocket from <paramref name="from"/>, pushed with a force of 2000 along <paramref name="along"/>; it aims itself.</summary>
    public GameObject? LaunchRocket(Vector3 from, Vector3 along)
    {
        // The squared limit 1e-8 means a length of 0.0001; anything shorter gives no usable
        // direction.
        if (!RPGTemplate.IsAlive() || along.LengthSquared() < 1e-8f)
        {
            return null;
        }
        direction = Vector3.Normalize(along);
        var rocket = EngineObject.Instantiate(RPGTemplate, from, Quat.LookRotation(direction));
        if (rocket.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(direction * 2000f);
        }
        return rocket;
    }
}
