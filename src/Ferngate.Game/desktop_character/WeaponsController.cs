/*
 * Turns the character's aim and trigger state into shots, and holds the steps of a reload as
 * separate methods. WeaponSlot picks the current firearm, which the other methods work on and
 * which may be absent, so they check it first. Update decides each frame whether the fire mode
 * allows a shot, then turns the muzzle before calling Shoot. A firearm's shot goes through Fire
 * and adds recoil to animator and camera, while a knife only starts its swing, and PlayMeleeSound
 * deals the cut. In a reload, ReloadClipOut hides the magazine that ReloadClipIn shows again and
 * refills.
 */
namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The character's three weapon slots (rifle, pistol, knife): fires the weapon in the hands by its fire mode, kicks
/// the animation and the camera, and runs the magazine steps of a reload.
/// </summary>
public sealed class WeaponsController : Behaviour
{
    public Character? character;
    public int weaponIndex = -1;
    public bool shootTrigger;
    public bool isShootHold;
    public Firearm? currentFirearm;
    public List<Firearm?> firearms = [null, null, null];
    public List<int> magazinesCount = [0, 0, 0];
    public List<int> magazinesMax = [0, 0, 0];
    public List<Transform?> slotsSpine = [null, null, null];
    public List<Transform?> slotsHand = [null, null, null];
    public List<GameObject?> clipsInHand = [null, null, null];
    public bool isMelee;

    /// <summary>
    /// Yields a plain null when the character or its animator is gone, so that callers need only a
    /// null test.
    /// </summary>
    private Animator? Animator => character.IsAlive() && character.animator.IsAlive() ? character.animator : null;

    protected override void Start() => weaponIndex = -1;

    public void WeaponSlot(int index)
    {
        // An index outside the list, such as -1, is still stored but leaves no current firearm,
        // which amounts to empty hands.
        weaponIndex = index;
        currentFirearm = index >= 0 && index < firearms.Count ? firearms[index] : null;
    }

    public void NextFireMode()
    {
        // Cleared even when no mode changes, so that a press made before the switch does not fire
        // in the new mode.
        shootTrigger = false;
        if (character.IsAlive() && character.isArmed && currentFirearm.IsAlive())
        {
            currentFirearm.NextFireMode();
        }
    }

    protected override void Update()
    {
        if (!character.IsAlive())
        {
            return;
        }
        // Copied before the aim check, so the hold state stays current while the character is not
        // aiming.
        isShootHold = character.isShootHold;
        var firearm = currentFirearm;
        if (!character.isAim || !character.isArmed || !firearm.IsAlive())
        {
            return;
        }
        if (firearm.roundsCount > 0)
        {
            var now = Time.GameTime;
            switch (firearm.mode)
            {
                // The press is used up here, so one press gives one shot however long the button
                // is held.
                case Firearm.FireMode.SemiAutomatic when shootTrigger:
                    shootTrigger = false;
                    RotateMuzzle();
                    Shoot();
                    break;
                // Fires at most once a frame, and only after the delay has fully passed: with a
                // last shot at 2.0 s and a delay of 0.1 s, the next comes on the first frame later
                // than 2.1 s.
                case Firearm.FireMode.Automatic when isShootHold && now > firearm.lastShootTime + firearm.shootDelay:
                    RotateMuzzle();
                    Shoot();
                    firearm.lastShootTime = now;
                    break;
            }
        }
        else if (shootTrigger)
        {
            // Using up the press makes the empty click sound once per press instead of on each
            // frame.
            shootTrigger = false;
            firearm.Audio?.PlayOneShot(firearm.empty);
        }
    }

    /// <summary>The muzzle faces the camera's aim point.</summary>
    public void RotateMuzzle()
    {
        if (currentFirearm.IsAlive() && currentFirearm.muzzle.IsAlive() && character.IsAlive() && character.cameraTarget.IsAlive())
        {
            currentFirearm.muzzle.LookAt(character.cameraTarget.Position);
        }
    }

    public void Shoot()
    {
        var firearm = currentFirearm;
        if (!firearm.IsAlive())
        {
            return;
        }
        var animator = Animator;
        if (firearm.type == Firearm.Type.Knife)
        {
            // No new swing is triggered while isMelee is set or an earlier Shoot trigger is still
            // waiting in the animator. The return below keeps the knife away from Fire and the
            // recoil.
            if (!isMelee && animator is not null && !animator.GetBool("Shoot"))
            {
                animator.SetTrigger("Shoot");
            }
            return;
        }
        firearm.Fire();
        if (animator is not null)
        {
            // The random part is added to the full base value, so the result is 1.9 to 2.1 times
            // recoilShift: 0.1 gives 0.19 to 0.21. FirearmRotate is built the same way.
            animator.SetFloat("FirearmShift", firearm.recoilShift + Random.Range(0.9f * firearm.recoilShift, 1.1f * firearm.recoilShift));
            animator.SetFloat("FirearmRotate", firearm.recoilRotate + Random.Range(0.9f * firearm.recoilRotate, 1.1f * firearm.recoilRotate));
            animator.SetTrigger("Shoot");
        }
        if (character.IsAlive() && character.cameraController.IsAlive())
        {
            // Added to the angles rather than assigned, so the kicks of successive shots add up on
            // top of the player's own aim.
            character.cameraController.angleV += Random.Range(firearm.recoilVmin, firearm.recoilVmax);
            character.cameraController.angleH += Random.Range(firearm.recoilHmin, firearm.recoilHmax);
        }
    }

    public void ReloadClipOut()
    {
        var firearm = currentFirearm;
        if (!firearm.IsAlive())
        {
            return;
        }
        firearm.Audio?.PlayOneShot(firearm.reloadClipOut);
        if (firearm.clip.IsAlive())
        {
            // The dropped magazine is a separate copy placed at the weapon; it is activated
            // explicitly, and the push and spin apply only if it has a rigidbody.
            var dropped = Instantiate(firearm.clip, firearm.Transform.Position, firearm.Transform.Rotation);
            dropped.SetActive(true);
            if (dropped.GetComponent<Rigidbody>() is { } body)
            {
                body.AddRelativeForce(firearm.clipOutForce);
                body.AddRelativeTorque(firearm.clipOutTorque);
            }
        }
        if (firearm.clipVisual.IsAlive())
        {
            firearm.clipVisual.SetActive(false);
        }
    }

    public void ReloadClipIn()
    {
        var firearm = currentFirearm;
        if (!firearm.IsAlive())
        {
            return;
        }
        firearm.Audio?.PlayOneShot(firearm.reloadClipIn);
        if (firearm.clipVisual.IsAlive())
        {
            firearm.clipVisual.SetActive(true);
        }
        if (weaponIndex >= 0 && weaponIndex < clipsInHand.Count && clipsInHand[weaponIndex].IsAlive())
        {
            clipsInHand[weaponIndex]!.SetActive(false);
        }
        // Set from the count left before the reload: with a capacity of 30, 7 rounds left give 31
        // and 0 give 30. The other leftover rounds are not carried over.
        firearm.roundsCount = Reloaded(firearm.roundsCount, firearm.roundCapacity);
    }

    /// <summary>A full magazine, and one more when a round was left in the chamber.</summary>
    public static int Reloaded(int roundsLeft, int capacity) => capacity + (roundsLeft > 0 ? 1 : 0);

    public void ReloadBreechMechanism()
    {
        if (currentFirearm.IsAlive())
        {
            currentFirearm.Audio?.PlayOneShot(currentFirearm.reloadBreechMechanism);
        }
    }

    /// <summary>The swing's cut: the knife's sound, then its damage to every body in reach.</summary>
    public void PlayMeleeSound()
    {
        var knife = currentFirearm;
        if (!knife.IsAlive())
        {
            return;
        }
        knife.Audio?.PlayOneShot(knife.shootSound);
        if (knife.meleeWeapon.IsAlive())
        {
            knife.meleeWeapon.Cut();
        }
    }
}
