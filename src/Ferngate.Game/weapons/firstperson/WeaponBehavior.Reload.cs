/*
 * Refills the weapon's magazine from its reserve, with the sounds, animations and props that go
 * with it. ReloadKey hands a key press to CheckForReload, which tests the conditions and starts
 * the Reload coroutine by name. A whole-magazine reload waits and then moves its bullets in
 * MagazineArithmetic, while a step reload uses StepArithmetic and starts Reload again until the
 * magazine is full or the reserve is empty. The reloading flag on IronsightsComponent marks a
 * reload in progress, and bulletsReloaded carries a step reload's progress from one run to the
 * next.
 */
using System.Collections;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

public sealed partial class WeaponBehavior
{
    private void ReloadKey()
    {
        if (InputComponent is { reloadPress: true })
        {
            CheckForReload();
        }
    }

    /// <summary>Starts a reload when one may start (asked by the reload key and by the rig's walker); true when it did.</summary>
    public bool CheckForReload()
    {
        // More than fireRate seconds must have passed since shootStartTime: with a rate of 0.097,
        // a press 0.05 seconds after that time does nothing.
        if (!Reloading && ammo > 0 && doReload && bulletsLeft < bulletsPerClip && Time.GameTime - shootStartTime > fireRate && !FireHeld)
        {
            // Raised before the coroutine starts because Reload reads it in its sprint test: a
            // reload begun here is not turned away for sprinting.
            sprintReloadState = true;
            StartCoroutine(nameof(Reload));
            return true;
        }
        return false;
    }

    /// <summary>The reload: a whole magazine, or one step of a step reload, which starts the next step itself.</summary>
    public IEnumerator Reload()
    {
        var walker = FPSWalkerComponent;
        var sprintOk = !Sprinting || (MathF.Abs(horizontal) <= 0.75f && MathF.Abs(vertical) <= 0.75f) || walker is { cancelSprint: true } || sprintReloadState;
        // Leaving before the reloading flag is raised means there is nothing to undo. A step
        // reload meets these tests again at each step, so an emptied reserve ends the chain here.
        if (OffhandMeleeRunning || walker is { hideWeapon: true } || LevelTime <= 2f || !sprintOk || ammo <= 0)
        {
            yield break;
        }
        IronsightsComponent?.DropZoom();
        if (!StepReload)
        {
            PlayOnce(otherfx, reloadSnd);
            SetCamera(1f, PistolSprintAnim ? "CamReloadPistol" : weaponNumber is >= 5 and <= 7 ? "CamReloadAK47" : "CamReloadMP5");
            WeaponAnimatorComponent?.SetTrigger("Reload");
        }
        if (IronsightsComponent is { } sights)
        {
            // While this is up CheckForReload refuses another reload, so a new exit added below
            // has to lower it.
            sights.reloading = true;
        }
        reloadStartTime = Time.GameTime;
        burstState = false;
        burstShotsFired = 0;
        if (name == "M1Grand")
        {
            StartCoroutine(ejectclip(0f));
        }
        if (name == "TenchShootGun")
        {
            // The sound starts at 0.6 seconds and repeats every 0.3, so it plays seven times, last
            // at 2.4, before the cancel at 2.6.
            InvokeRepeating(nameof(ReloadSound), 0.6f, 0.3f);
            Invoke(nameof(ActiveBulletShell), 0.8f);
            Invoke(nameof(DeactiveBulletShell), 2.8f);
            yield return new WaitForSeconds(2.6f);
            CancelInvoke(nameof(ReloadSound));
            ReloadLast();
        }
        // The first step of a step reload has bulletsReloaded at 0 and loads without this wait;
        // later steps take reloadTime.
        if (!StepReload || bulletsReloaded >= 1)
        {
            yield return new WaitForSeconds(reloadTime);
        }
        // These weapons add a stage after reloadTime. ReloadOnce starts after Every seconds and is
        // cancelled after Every plus Between: for Revolver that is 4.1 seconds, with sounds at
        // 0.6, 1.2 and so on to 3.6, six in all.
        var staged = name switch
        {
            "Revolver" => (Routine: nameof(RevolverBulletActive), Every: 0.6f, Between: 3.5f),
            "Revolver2" => (Routine: nameof(RevolverBulletActive), Every: 1f, Between: 5.5f),
            "GrenadeLauncher" => (Routine: nameof(GrenadeLauncherBulletActive), Every: 0.9f, Between: 5f),
            _ => (Routine: "", Every: 0f, Between: 0f),
        };
        if (staged.Routine.Length > 0)
        {
            StartCoroutine(staged.Routine);
            InvokeRepeating(nameof(ReloadOnce), staged.Every, staged.Every);
            yield return new WaitForSeconds(staged.Every);
            WeaponAnimatorComponent?.SetTrigger("ReloadBetween");
            yield return new WaitForSeconds(staged.Between);
            CancelInvoke(nameof(ReloadOnce));
            ReloadLast();
            WeaponAnimatorComponent?.SetTrigger("ReloadEnd");
        }
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (!StepReload)
        {
            if (IronsightsComponent is { } s)
            {
                s.reloading = false;
            }
            MagazineArithmetic();
            yield break;
        }
        var n = bulletsToReload;
        // Keeps the gap from before this step, which tells a middle step from the last: at 1
        // bullet a step, a gap of 3 leaves more to come and a gap of 1 does not.
        var needed = bulletsNeeded;
        StepArithmetic();
        // The magazine was already full, so the chain ends. Resetting the count lets the next step
        // reload load its first bullets without waiting.
        if (needed <= 0)
        {
            if (IronsightsComponent is { } s)
            {
                s.reloading = false;
            }
            bulletsReloaded = 0;
            yield break;
        }
        // With bullets left in the reserve the next step waits reloadTime on its own, while this
        // run goes on to show the step just made.
        StartCoroutine(nameof(Reload));
        SetCamera(CameraAnimatorComponent?.speed ?? 1f, "CamReloadSingle");
        var prone = FPSWalkerComponent is { prone: true };
        if (needed > n && ammo > 0)
        {
            if (otherfx.IsAlive())
            {
                otherfx.Clip = reloadSnd;
            }
            if (!prone)
            {
                PlayerModelAnim?.SetTrigger("ReloadSingle");
            }
        }
        else
        {
            if (otherfx.IsAlive())
            {
                otherfx.Clip = reloadLastSnd;
            }
            WeaponAnimatorComponent?.SetTrigger("Neutral");
            if (!prone)
            {
                PlayerModelAnim?.SetTrigger("ReloadLast");
            }
            if (tpUseShotgunAnims)
            {
                tpShotgunAnim?.SetTrigger("Pump");
            }
            reloadLastStartTime = Time.GameTime;
            if (IronsightsComponent is { } s)
            {
                s.reloading = false;
            }
        }
        if (otherfx.IsAlive() && otherfx.Clip is { } step)
        {
            // The pitch follows the time scale: at half speed it falls between 0.475 and 0.5.
            otherfx.Pitch = Random.Range(0.95f * Time.TimeScale, Time.TimeScale);
            PlayOnce(otherfx, step);
        }
        reloadEndTime = Time.GameTime;
    }

    /// <summary>A magazine reload's bullets: the magazine fills from the reserve as far as it lasts.</summary>
    public void MagazineArithmetic()
    {
        // The sum of bulletsLeft and ammo is the same before and after. With 12 of 30 loaded, a
        // reserve of 100 gives 30 and 82, and a reserve of 10 gives 22 and 0.
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (ammo < bulletsNeeded)
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        else
        {
            bulletsLeft = bulletsPerClip;
            ammo -= bulletsNeeded;
        }
    }

    /// <summary>One step of a step reload: up to <see cref="bulletsToReload"/> bullets, never past the magazine.</summary>
    public void StepArithmetic()
    {
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        var n = bulletsToReload;
        // Less than a step is missing, so the gap sets the limit: 6 of 8 loaded, steps of 3 and a
        // reserve of 10 give 8 loaded and 8 in reserve.
        if (bulletsNeeded < n)
        {
            if (ammo < bulletsNeeded)
            {
                bulletsLeft += ammo;
                ammo = 0;
            }
            else
            {
                bulletsLeft = bulletsPerClip;
                ammo -= bulletsNeeded;
                bulletsReloaded += n;
            }
        }
        else if (ammo < n)
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        else
        {
            bulletsLeft += n;
            ammo -= n;
            bulletsReloaded += n;
        }
    }

    public void ReloadSound() => PlayOnce(otherfx, reloadSnd);

    public void ReloadOnce() => PlayOnce(otherfx, meleeSnd);

    public void ReloadLast() => PlayOnce(otherfx, reloadLastSnd);

    public IEnumerator RevolverBulletActive() => BulletsIn(1f);

    public IEnumerator GrenadeLauncherBulletActive() => BulletsIn(0.9f);

    public IEnumerator Revolver2BulletActive() => BulletsIn(0.65f);

    /// <summary>
    /// Hides the props, waits one second, then shows them in array order with no wait after the
    /// last. Six props at 0.9 appear at 1, 1.9 and so on to 5.5 seconds.
    /// </summary>
    private IEnumerator BulletsIn(float every)
    {
        foreach (var bullet in RevolverBullet)
        {
            if (bullet.IsAlive())
            {
                bullet.SetActive(false);
            }
        }
        yield return new WaitForSeconds(1f);
        for (var i = 0; i < RevolverBullet.Length; i++)
        {
            if (RevolverBullet[i].IsAlive())
            {
                RevolverBullet[i].SetActive(true);
            }
            if (i < RevolverBullet.Length - 1)
            {
                yield return new WaitForSeconds(every);
            }
        }
    }

    /// <summary>
    /// Throws a copy of the clip prop out of the weapon. The copies are kept in a small ring and reused, so
    /// reloads never pile up objects.
    /// </summary>
    public IEnumerator ejectclip(float waitTime)
    {
        if (waitTime > 0f)
        {
            yield return new WaitForSeconds(waitTime);
        }
        if (!clip.IsAlive() || !shellPos.IsAlive())
        {
            yield break;
        }
        GameObject copy;
        // Copies are added until the ring is full, then reused in turn. A setting below 1 counts
        // as 1, so the modulo below has no zero divisor.
        if (ejectedClips.Count < Math.Max(1, ejectedClipsKept))
        {
            copy = Instantiate(clip, shellPos.Position, shellPos.Rotation);
            copy.Name = clip.Name + " (ejected)";
            ejectedClips.Add(copy);
        }
        else
        {
            copy = ejectedClips[nextEjectedClip];
            nextEjectedClip = (nextEjectedClip + 1) % ejectedClips.Count;
            if (!copy.IsAlive())
            {
                copy = Instantiate(clip, shellPos.Position, shellPos.Rotation);
                // The index has already moved on, so the slot just read is one step back: with
                // four slots and the index now 0, (0 + 3) % 4 gives slot 3.
                ejectedClips[(nextEjectedClip + ejectedClips.Count - 1) % ejectedClips.Count] = copy;
            }
            copy.Transform.SetParent(null, false);
            copy.Transform.SetPositionAndRotation(shellPos.Position, shellPos.Rotation);
        }
        copy.SetActive(true);
        var body = copy.GetComponent<Rigidbody>() ?? copy.AddComponent<Rigidbody>();
        // A reused copy may still carry the motion of its last throw, which would add to the new
        // one.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // The copy may be destroyed during this frame, hence the second test before the throw.
        yield return null;
        if (!copy.IsAlive() || !body.IsAlive())
        {
            yield break;
        }
        body.AddRelativeForce(new Vector3(60f, 160f, 0f));
        body.AddRelativeTorque(new Vector3(1000f, 40f, 1600f));
        copy.Transform.LocalRotation = Transform.LocalRotation * Quat.Euler(0f, Random.Range(-90f, 90f), 0f);
    }
}
