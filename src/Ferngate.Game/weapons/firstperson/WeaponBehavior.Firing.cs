/*
 * Carries a fire attempt from the trigger to its hits. Fire checks the gates and the shot clock
 * and calls Shoot, which does the sound, timing and effects, then runs ShotBody directly, or
 * through FireOneShot for a melee swing. ShotBody spends the round and calls Pellet for each
 * projectile, which casts a ray, sweeps a melee reach or launches a pooled body. Ray and sweep
 * hits end in HitObject for push, damage and impact. The sound time, the left or right pistol and
 * the spread all read counters before the shot changes them, so the order of steps in Shoot
 * matters.
 */
using System.Collections;
using Ferngate.Engine.UI;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

public sealed partial class WeaponBehavior
{
    /// <summary>One fire attempt: the gates, the shot clock, and the shot when its time has come.</summary>
    public void Fire()
    {
        // An offhand swing with a firearm in hand counts as melee, so most of the firearm gates
        // below let it through.
        var melee = IsMeleeWeapon || OffhandMeleeRunning;
        // Weapons that reload are judged by the magazine and the others by ammo. An offhand swing
        // needs neither, and ignores semiState too.
        if (!OffhandMeleeRunning && ((doReload && bulletsLeft <= 0) || (!doReload && ammo <= 0) || semiState))
        {
            return;
        }
        if (MouseLookComponent is { rotating: true } || (ThirdPerson && disableFiring))
        {
            return;
        }
        if (HoldingBreath && !(melee || (fireableUnderwater && FPSWalkerComponent is not { lowerGunForSwim: true })))
        {
            // The click sounds once: clearing cantFireState silences further attempts until it is
            // set again.
            if (cantFireState)
            {
                PlayOnce(otherfx, noammoSnd);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        if (!melee && (doReload || ammo <= 0))
        {
            if (StepReload)
            {
                // A round-by-round reload can be broken off by firing, but only with at least
                // twice bulletsToReload loaded and more than reloadTime gone since its start. With
                // one round per step, that means two rounds in the weapon.
                if ((Reloading || bulletsLeft <= 0) && !(Reloading && bulletsLeft >= 2 * bulletsToReload && Time.GameTime - reloadStartTime > reloadTime))
                {
                    return;
                }
            }
            else if (Reloading)
            {
                // A whole-magazine reload cannot be interrupted by firing.
                return;
            }
        }
        var releaseFire = doReleaseFire;
        // A shot fired on release passes even when canShoot is off or a switch is under way, and
        // it skips the recovery wait below.
        if (!((canShoot && !Switching) || releaseFire || melee))
        {
            return;
        }
        if (!(recoveryTime + recoveryTimeAmt < Time.GameTime || ThirdPerson || releaseFire || melee))
        {
            return;
        }
        if (Time.GameTime <= startTime + readyTimeAmt)
        {
            return;
        }
        var clock = AudioMixer.Current.DspTime;
        // Weapons with a fireRate under 0.3 s run on the mixer's clock, which is finer than the
        // frame, as long as that clock differs from oldTime. Others use game time.
        if (clock != oldTime && fireRate < 0.3f)
        {
            time = clock;
            audioDisabled = false;
        }
        else
        {
            time = Time.GameTime;
            if (!audioDisabled)
            {
                // The two clocks do not share a starting point, so times taken on the mixer's
                // clock mean nothing here and are cleared once on changing over.
                lastFireTime = nextFireTime = 0;
                audioDisabled = true;
            }
        }
        // The floor is 80 percent of the interval, not all of it, so that a shot may be prepared a
        // little early: at 0.1 s, attempts within 0.08 s of the last shot time stop here.
        if (time < lastFireTime + (0.8 * fireRate))
        {
            return;
        }
        if (time > lastFireTime + firingPauseMinimumTime)
        {
            // After a pause the old schedule lies in the past, so the next shot is due now. Within
            // a burst the planned time stands.
            nextFireTime = time;
        }
        // The mixer's clock does not slow with game time, so slow motion needs this second check
        // in game seconds to keep the rate down.
        if (Time.TimeScale < 1f && Time.GameTime - shootStartTime < fireRate)
        {
            return;
        }
        // Fires up to schedulingTime ahead so the sound can be queued exactly: a shot due at 10.00
        // with a lead of 0.05 may run from 9.95, with its sound still set for 10.00.
        if (time >= nextFireTime - schedulingTime)
        {
            Shoot(melee);
        }
        if (name == "Frag Grenade")
        {
            WeaponAnimatorComponent?.SetTrigger("Fire");
        }
    }

    private void Shoot(bool melee)
    {
        firePitch = Random.Range(0.96f, 1f);
        if (melee)
        {
            PlayOnceAt(firefx, meleeSnd, fireVol);
            // Melee is silent for its own duration only; the next firearm shot restores
            // initialSilentShots.
            silentShots = true;
        }
        else if (Time.TimeScale != 1f)
        {
            // Away from normal speed the sound plays at once instead of being scheduled on the
            // mixer's clock.
            PlayOnceAt(firefx, fireSnd, fireVol);
        }
        else
        {
            if (name == "RPG" && Rocket.IsAlive())
            {
                // The loaded rocket disappears with the shot and, if ammo remains, shows again
                // after 0.85 s.
                Invoke(nameof(DeactiveRocket), 0f);
                if (ammo > 0)
                {
                    Invoke(nameof(ActiveRocket), 0.85f);
                }
            }
            if (name == "DualM1911")
            {
                // Sides alternate by the parity of the magazine before this round is spent: 14
                // left fires right, 13 fires left. The positions must move before the flash and
                // the shell are spawned below.
                var left = bulletsLeft % 2 != 0;
                if (muzzleFlash.IsAlive())
                {
                    muzzleFlash.LocalPosition = left ? DualGun_MuzzleLeftPos : DualGun_MuzzleRightPos;
                }
                if (shellEjectPosition.IsAlive())
                {
                    shellEjectPosition.LocalPosition = left ? DualGun_ShellLeftPos : DualGun_ShellRightPos;
                }
                if (muzzleLightObj.IsAlive())
                {
                    muzzleLightObj.Transform.LocalPosition = left ? DualGun_LeftMuzzleLightPos : DualGun_RightMuzzleRightPos;
                }
                WeaponAnimatorComponent?.SetTrigger(left ? "Fire2" : "Fire");
            }
            else
            {
                WeaponAnimatorComponent?.SetTrigger("Fire");
            }
            // Must run before nextFireTime moves on, since it queues the sound for the present
            // shot, and before the round is spent, since it looks for a last round.
            PlayerAltAutoFireSources(nextFireTime);
        }
        if (!melee)
        {
            silentShots = initialSilentShots;
        }
        // Records the planned time rather than the moment of the call, so frame jitter does not
        // build up: a shot due at 10.0 with a rate of 0.1 makes the next due at 10.1 even if it
        // ran at 9.97.
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;
        if (StepReload)
        {
            bulletsReloaded = 0;
            // A shot ends a round-by-round reload, and times this low make its timers read as long
            // past.
            reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
        }
        if (fireRoutine is not null)
        {
            // A swing still waiting for its delay is dropped, so it cannot land after the new
            // attack has begun.
            StopCoroutine(fireRoutine);
            fireRoutine = null;
        }
        // A shot that waits for nothing runs at once, so automatic fire makes no routine objects.
        if (melee || (OffhandMeleeRunning && Sprinting))
        {
            fireRoutine = StartCoroutine(FireOneShot());
        }
        else
        {
            // FireOneShot resets the count itself; the direct path has to do it here so flesh
            // impacts are limited per shot.
            hitCount = 0;
            ShotBody(melee: false, offhand: false);
        }
        // Firing cancels a reload in progress, and the sights' flag must be cleared with it
        // because the routine will not reach its own end.
        StopCoroutine(nameof(Reload));
        if (IronsightsComponent is { } sights)
        {
            sights.reloading = false;
        }
        if (otherfx.IsAlive())
        {
            otherfx.Clip = null;
        }
        if (!melee)
        {
            // Raised after ShotBody, so kick and spread see the shots before this one, and before
            // the flash, whose barrel smoke test includes it.
            bulletsJustFired++;
            if (MuzzleWait)
            {
                StartCoroutine(MuzzFlash());
            }
            else
            {
                MuzzFlashNow();
            }
            if (spawnShell)
            {
                if (shellEjectDelay > 0f || MuzzleWait)
                {
                    StartCoroutine(SpawnShell());
                }
                else
                {
                    SpawnShellNow();
                }
            }
        }
        // While an object is carried, the shot's start time and flags stay untouched.
        if (FPSWalkerComponent is not { holdingObject: true })
        {
            shootStartTime = Time.GameTime;
            shooting = true;
            doReleaseFire = false;
        }
    }

    /// <summary>Schedules the fire sound on the mixer's clock, alternating two sources so quick shots overlap.</summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        if (firefx.IsAlive())
        {
            // The special last-round sound is chosen while the magazine still holds that round,
            // hence the test for 1.
            firefx.Clip = bulletsLeft == 1 && fireSndM1GrandFinalRoundSound is not null ? fireSndM1GrandFinalRoundSound : fireSnd;
        }
        if (autoFireAsource2.IsAlive())
        {
            autoFireAsource2.Clip = fireSnd;
        }
        // The sources take turns, so a sound still ringing on one is not cut by the next shot on
        // the other.
        var source = curAutofireAsource ? firefx : autoFireAsource2;
        if (source.IsAlive())
        {
            source.Volume = fireVol;
            // The time is on the clock Fire chose for nextFireTime, so call this with that value
            // unchanged.
            source.PlayScheduled(playTime);
        }
        curAutofireAsource = !curAutofireAsource;
    }

    /// <summary>The shot itself: the swing or the kick and the bullet, then each pellet's ray, sweep or projectile.</summary>
    public IEnumerator FireOneShot()
    {
        // Read once and kept, because the flag may change during the waits below and the swing
        // must finish as the kind it began.
        var offhand = OffhandMeleeRunning;
        if (offhand && FPSWalkerComponent is { sprintActive: true })
        {
            yield return new WaitForSeconds(0.15f);
        }
        hitCount = 0;
        var melee = IsMeleeWeapon || offhand;
        if (melee)
        {
            // Ordinary swings alternate by flipping swingSide. The offhand swing borrows the left
            // camera motion but leaves swingSide alone, so the alternation carries on afterwards.
            var left = offhand || !swingSide;
            if (left)
            {
                SetCamera(1.6f, "CamMeleeSwingLeft");
                if (offhand)
                {
                    WeaponAnimatorComponent?.SetTrigger("Melee");
                    PlayerModelAnim?.SetTrigger("OffhandMelee");
                }
                else
                {
                    WeaponAnimatorComponent?.SetTrigger("MeleeSwingLeft");
                    PlayerModelAnim?.SetTrigger("SwingLeft");
                    swingSide = true;
                }
            }
            else
            {
                SetCamera(1.7f, "CamMeleeSwingRight");
                WeaponAnimatorComponent?.SetTrigger("MeleeSwingRight");
                PlayerModelAnim?.SetTrigger("SwingRight");
                swingSide = false;
            }
            // The delay puts the hit partway through the swing, so the target is looked for then
            // and not when the button was pressed.
            var wait = offhand ? offhandMeleeDelay : ThirdPerson ? tpMeleeSwingDelay : meleeSwingDelay;
            if (wait > 0f)
            {
                yield return new WaitForSeconds(wait);
            }
        }
        ShotBody(melee, offhand);
    }

    /// <summary>The shot after its swing: the kick and the bullet of a firearm, then each pellet.</summary>
    private void ShotBody(bool melee, bool offhand)
    {
        if (!melee)
        {
            if (useWeaponKick)
            {
                WeaponKick();
            }
            // A weapon that reloads pays from its magazine, any other straight from ammo. One
            // round is spent per shot, however many pellets follow.
            if (doReload)
            {
                bulletsLeft--;
            }
            else
            {
                ammo--;
            }
            if (burstFire)
            {
                burstShotsFired++;
            }
            PlayerModelAnim?.SetTrigger("Fire");
            if (tpUseShotgunAnims)
            {
                tpShotgunAnim?.SetTrigger("Pump");
            }
            tpPistolAnim?.SetTrigger("Fire");
        }
        if (!mainCamTransform.IsAlive())
        {
            return;
        }
        for (var i = 0; i < projectileCount; i++)
        {
            Pellet(melee, offhand);
            // An offhand swing strikes once, even when the firearm in hand fires several pellets.
            if (offhand)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Ends in one of three ways: a ray for firearms whose projectilePoolIndex is 0, a sweep for
    /// melee, or Launch for the rest. ShotBody has already checked that the camera is alive.
    /// </summary>
    private void Pellet(bool melee, bool offhand)
    {
        var cam = mainCamTransform!;
        // Drawn anew for each pellet and kept in the field, where HitAndWater and Launch read it.
        direction = SprayDirection();
        var player = playerObj.IsAlive() ? playerObj.Transform : cam;
        var chest = player.Position + (player.Up * 0.8f);
        var d1 = Vector3.Distance(cam.Position, chest);
        var d2 = Vector3.Distance(player.Position, cam.Position);
        var aimAlong = Vector3.Normalize(cam.Forward + direction);
        // Starting the ray d1 ahead of the camera skips what stands between the camera and the
        // player. If nothing is hit, a point about 20 units out serves as the aim.
        var aimPoint = Physics.Raycast(cam.Position + (cam.Forward * d1), aimAlong, out var aimHit, range, bulletMask.Value, QueryTriggerInteraction.Ignore)
            ? aimHit.Point
            : cam.Position + ((cam.Forward + direction) * 20f);
        lookDirection = SafeNormal(aimPoint - chest);
        // A start at 90 percent of the camera's distance from the player puts third-person rays
        // and projectiles near the player and not at the camera.
        var f = 0.9f * d2;
        if (projectilePoolIndex == 0 && !melee)
        {
            if (ThirdPerson)
            {
                if (Physics.Raycast(chest, lookDirection, out var first, range, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    // Something within 1.5 units of the chest takes the hit, even if the camera
                    // sees past it. Otherwise a second ray from the camera decides, so the shot
                    // lands under the crosshair.
                    if (first.Distance < 1.5f)
                    {
                        HitAndWater(first, lookDirection);
                    }
                    else if (Physics.Raycast(cam.Position + (cam.Forward * f), aimAlong, out var second, range, bulletMask.Value, QueryTriggerInteraction.Ignore))
                    {
                        HitAndWater(second, aimAlong);
                    }
                }
            }
            else
            {
                // Deadzone aiming lets the weapon point away from the view centre, so its own
                // direction is added to the spray.
                var along = SafeNormal(DeadzoneAiming ? weaponLookDirection + direction : direction);
                if (Physics.Raycast(cam.Position, along, out var hit, range, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    HitAndWater(hit, weaponLookDirection + direction);
                }
            }
            if (useTracers)
            {
                if (MuzzleWait)
                {
                    StartCoroutine(EmitTracers(direction));
                }
                else
                {
                    EmitTracersNow(direction);
                }
            }
            return;
        }
        if (melee)
        {
            rangeAmt = offhand ? offhandMeleeRange : range;
            // The sweep is 0.3 of the player's capsule radius, or 0.105 with the default of 0.35.
            var radius = 0.3f * (capsule?.Radius ?? 0.35f);
            var height = FPSWalkerComponent?.HeightFactor ?? 1f;
            if (ThirdPerson)
            {
                var zoom = CameraControlComponent?.CurrentZoomDistance ?? 0f;
                // The reach grows by the camera's zoom distance, as the cast starts behind the
                // player. With range 2, zoom 3 and height 1 the sweep covers 6, and the thin ray
                // tried after it covers 5.
                if (Physics.SphereCast(cam.Position, radius, cam.Forward, out var hit, rangeAmt + zoom + (rangeAmt * height * 0.5f), bulletMask.Value, QueryTriggerInteraction.Ignore)
                    || Physics.Raycast(cam.Position, cam.Forward, out hit, rangeAmt + zoom, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    HitObject(hit, cam.Forward, false);
                }
            }
            else
            {
                var along = SafeNormal(weaponLookDirection + direction);
                // The sweep reaches half a range further at full height: range 2 gives 3 standing
                // and 2.5 at a height factor of 0.5. The plain ray stays at the range itself.
                if (Physics.SphereCast(cam.Position, radius, along, out var hit, rangeAmt * (1f + (0.5f * height)), bulletMask.Value, QueryTriggerInteraction.Ignore)
                    || Physics.Raycast(cam.Position, along, out hit, rangeAmt, bulletMask.Value, QueryTriggerInteraction.Ignore))
                {
                    HitObject(hit, direction, false);
                }
            }
            return;
        }
        Launch(cam, f);
    }

    private void HitAndWater(RaycastHit hit, Vector3 along)
    {
        HitObject(hit, along, false);
        // Hitting water starts a second ray just 0.01 beyond the surface, using liquidMask, so a
        // target below can be struck too. Passing true gives it push and damage without a second
        // impact effect.
        if (hit.Collider is { } c && c.IsAlive() && c.GameObject.Tag == "Water"
            && Physics.Raycast(hit.Point + (SafeNormal(direction) * 0.01f), SafeNormal(direction), out var under, range, liquidMask.Value, QueryTriggerInteraction.Ignore))
        {
            HitObject(under, along, true);
        }
    }

    private void Launch(Transform cam, float f)
    {
        if (RigPlayerComponent?.pool is not { } pool)
        {
            return;
        }
        // Deadzone aiming starts half a unit ahead in either view; otherwise third person starts
        // near the player and first person at projSpawnForward.
        var s = DeadzoneAiming ? 0.5f : ThirdPerson ? f : projSpawnForward;
        var shot = pool.Spawn(projectilePoolIndex, cam.Position + (cam.Forward * s), cam.Rotation);
        if (shot is null)
        {
            return;
        }
        projectile = shot;
        projBody = shot.GetComponent<Rigidbody>();
        if (capsule.IsAlive() && shot.GetComponent<Collider>() is { } own)
        {
            // The projectile appears close to the player, so its collision with the player's
            // capsule is turned off.
            Physics.IgnoreCollision(own, capsule);
        }
        if (shot.GetComponent<ShooterArrow>() is { } arrow)
        {
            arrow.damageAddMultiplier = fireHoldMult;
            arrow.speedMultiplier = fireHoldMult;
            arrow.poolIndex = projectilePoolIndex;
            var near = Camera.Main is { } view && view.NearClipPlane < 0.1f;
            arrow.visibleDelay = (near || ThirdPerson) && !DeadzoneAiming ? 0.2f : 0f;
            // Called after the hold multipliers, pool index and delay are set, so it starts with
            // this shot's values.
            arrow.InitializeProjectile();
        }
        if (projBody.IsAlive())
        {
            // Clears motion a pooled body may have kept, so the impulse alone sets its flight.
            projBody.Velocity = Vector3.Zero;
            projBody.AngularVelocity = Vector3.Zero;
            // A pulled weapon scales with the hold but keeps a minimum: force 30, half pull and
            // minimum 5 give 20.
            projectileForceAmt = pullProjectileForce ? (projectileForce * fireHoldMult) + minimumProjForce : projectileForce;
            projBody.AddForce((ThirdPerson ? cam.Forward : SafeNormal(direction)) * projectileForceAmt, ForceMode.Impulse);
            if (projRotUp > 0f || projRotSide > 0f)
            {
                projBody.MaxAngularVelocity = 10f;
                projBody.AddRelativeTorque(Vec3.Up * Random.Range(projRotSide, 1.5f * projRotSide));
                projBody.AddRelativeTorque(Vec3.Right * Random.Range(projRotUp, 1.5f * projRotUp));
            }
        }
        if (shot.GetComponent<ShooterGrenade>() is { } grenade)
        {
            // Holding cooks the fuse: 4 s held to 0.25 leaves 3.2 s, and a full hold leaves 0.2 s.
            grenade.fuseTime = (fuseTime * (1f - fireHoldMult)) + 0.2f;
        }
        // Cleared last, because the arrow, the force and the fuse above all read the hold.
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
    }

    /// <summary>
    /// The world direction of one pellet. The growth factor reads as (shots past the threshold + 1) raised to
    /// 1.2 / <see cref="aimDirRecoilIncrease"/>, and as 1.2 before the threshold is passed.
    /// </summary>
    public Vector3 SprayDirection()
    {
        var firearm = !IsMeleeWeapon;
        var selectableSemi = fireModeSelectable && semiAuto;
        // Zoom and semi-automatic fire narrow the cone. A shotSpread of 3 gives 3 from the hip,
        // 1.5 in selectable semi, 1 zoomed and 0.6 zoomed in semi; crouching takes another quarter
        // off.
        float spread = Zoomed && firearm
            ? (selectableSemi ? shotSpread / 5f : shotSpread / 3f)
            : (selectableSemi ? shotSpread * 0.5f : shotSpread);
        if (FPSWalkerComponent is { crouched: true })
        {
            spread *= 0.75f;
        }
        shotSpreadAmt = spread;
        var g = SpreadGrowth(useRecoilIncrease, bulletsJustFired, shotsBeforeRecoil, aimDirRecoilIncrease);
        // Each sideways part lies within plus or minus g times the spread against a forward part
        // of 1, so the result is not of unit length and callers normalise it where that matters.
        var local = new Vector3(g * shotSpreadAmt * (1f - (2f * Random.Value)), g * shotSpreadAmt * (1f - (2f * Random.Value)), 1f);
        var frame = ThirdPerson && mainCamTransform.IsAlive() ? mainCamTransform : Transform;
        return frame.TransformDirection(local);
    }

    /// <summary>The spread's growth during a long burst (1 without growth).</summary>
    public static float SpreadGrowth(bool grows, int shotsJustFired, int shotsBefore, float divisor)
    {
        if (!grows)
        {
            return 1f;
        }
        // With shotsBefore 4 and a divisor of 2, four shots give 1.2, five give 2^0.6 or about
        // 1.52, and seven give 4^0.6 or about 2.30. The divisor must not be zero, and a larger one
        // slows the growth.
        return shotsJustFired > shotsBefore ? MathF.Pow(shotsJustFired - shotsBefore + 1, 1.2f / divisor) : 1.2f;
    }

    /// <summary>The camera's kick and the view's climb for one shot (first-person view only).</summary>
    public void WeaponKick()
    {
        if (ThirdPerson || !mainCamTransform.IsAlive())
        {
            return;
        }
        var prone = FPSWalkerComponent is { prone: true };
        // Aimed or prone firearms use the plain kick values; otherwise up and side are 1.75 times
        // as strong, or 2.75 when moving crouched, with half the roll.
        if ((Zoomed || prone) && !IsMeleeWeapon)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            var factor = FPSWalkerComponent is { crouched: true, moving: true } ? 2.75f : 1.75f;
            kickUpAmt = kickUp * factor;
            kickSideAmt = kickSide * factor;
        }
        var s = Random.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        var u = Random.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        if (!DeadzoneAiming)
        {
            // The roll goes either way with equal chance but is at least half of kickRollAmt, so
            // no shot comes without a visible tilt.
            var r = Random.Value > 0.5f ? Random.Range(0.5f * kickRollAmt, kickRollAmt) : Random.Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = 1.5f * r;
        }
        var angles = mainCamTransform.LocalEulerAngles;
        kickRotation = Quat.Euler(angles.X - u, angles.Y - s, angles.Z);
        // Only a tenth of the way to the kicked rotation is taken, so an upward kick of 4 degrees
        // moves the camera about 0.4.
        mainCamTransform.LocalRotation = Quaternion.Slerp(mainCamTransform.LocalRotation, kickRotation, 0.1f);
        if (!useViewClimb || DeadzoneAiming || MouseLookComponent is not { } look)
        {
            return;
        }
        if (useRecoilIncrease)
        {
            // Prone fire holds the factor at 0.5 however long the burst. Otherwise it is 1.2 up to
            // the threshold and then grows as the spread does, with viewKickIncrease as divisor.
            var c = bulletsJustFired > shotsBeforeRecoil && !prone
                ? MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / viewKickIncrease)
                : prone ? 0.5f : 1.2f;
            if (viewClimbUp > 0f)
            {
                // For example c 1.2, u 4 and viewClimbUp 1 add 0.1 to the view's recoil.
                look.recoilY += c / 6f * u * 0.125f * viewClimbUp;
            }
            if (viewClimbSide > 0f || viewClimbRight > 0f)
            {
                // The first part follows this shot's random side kick, while viewClimbRight adds a
                // steady pull in one direction.
                look.recoilX += c * 0.5f * ((s * 0.25f * viewClimbSide) + viewClimbRight);
            }
        }
        else
        {
            if (viewClimbUp > 0f)
            {
                look.recoilY += u * 0.125f * viewClimbUp;
            }
            if (viewClimbSide > 0f || viewClimbRight > 0f)
            {
                look.recoilX += (s * 0.25f * viewClimbSide) + viewClimbRight;
            }
        }
    }

    /// <summary>One hit: the push, the damage by the collider's layer, and the impact's look.</summary>
    public void HitObject(RaycastHit hit, Vector3 direction, bool isSecondCast)
    {
        if (hit.Collider is not { } collider || !collider.IsAlive())
        {
            return;
        }
        // Only bodies under gravity and not kinematic are pushed, so scripted or floating ones
        // stay put.
        if (collider.AttachedRigidbody is { UseGravity: true, IsKinematic: false } body)
        {
            // Dividing by the physics step times 100 scales the push to the step length: at 0.02 s
            // the force is halved.
            body.AddForceAtPosition(direction * force / (Time.FixedDeltaTime * 100f), hit.Point);
        }
        var offhand = OffhandMeleeRunning;
        damageAmt = offhand ? offhandMeleeDamage : damage;
        var attackerPosition = mainCamTransform?.Position ?? Transform.Position;
        var damaged = false;
        // The layer decides which damage components are looked for. Any other layer still gets the
        // push and the impact, but no damage.
        switch (collider.GameObject.Layer)
        {
            case 13:
                if (collider.GetComponent<ShooterCharacterDamage>() is { AiEnabled: true } character)
                {
                    character.ApplyDamage(damageAmt, direction, attackerPosition, Transform, true, false);
                    damaged = true;
                }
                // Tested apart from the check above, so a collider carrying both components takes
                // damage through both.
                if (collider.GetComponent<ShooterLocationDamage>() is { AiEnabled: true } location)
                {
                    location.ApplyDamage(damageAmt, direction, attackerPosition, Transform, true, false);
                    damaged = true;
                }
                break;
            case 1:
                if (collider.GetComponent<ShooterBreakable>() is { } breakable)
                {
                    breakable.ApplyDamage(damageAmt);
                    damaged = true;
                }
                break;
            case 0:
                if (collider.GetComponent<ShooterFallingFruit>() is { } fruit)
                {
                    fruit.ApplyDamage(damageAmt);
                    damaged = true;
                }
                // The breakable, explosive and mine checks form one chain, so at most one of them
                // is damaged; the fruit check stands on its own.
                if (collider.GetComponent<ShooterBreakable>() is { } crate)
                {
                    crate.ApplyDamage(damageAmt);
                    damaged = true;
                }
                else if (collider.GetComponent<ShooterExplosive>() is { } barrel)
                {
                    barrel.ApplyDamage(damageAmt);
                    damaged = true;
                }
                else if (collider.GetComponent<ShooterMine>() is { } mine)
                {
                    mine.ApplyDamage(damageAmt);
                    damaged = true;
                }
                break;
        }
        if (damaged)
        {
            // Called once per hit, even when two components took damage.
            RigPlayerComponent?.UpdateHitTime();
        }
        if (isSecondCast)
        {
            return;
        }
        var effects = WeaponEffectsComponent.IsAlive() ? WeaponEffectsComponent : WeaponEffects.Instance;
        var meleeLook = IsMeleeWeapon || offhand;
        if (collider.GameObject.Tag == "Flesh")
        {
            hitCount++;
            // The count is reset for each shot, so a blast of eight pellets into flesh shows at
            // most three impacts while all eight do damage.
            if (hitCount <= 3 && effects.IsAlive() && mainCamTransform.IsAlive())
            {
                // The effect is drawn back 0.2 towards the camera so it appears in front of the
                // body.
                effects.ImpactEffects(collider, hit.Point - (mainCamTransform.Forward * 0.2f), false, meleeLook, hit.Normal);
            }
        }
        else if (effects.IsAlive())
        {
            effects.ImpactEffects(collider, hit.Point, false, meleeLook, hit.Normal);
            // Triggers get the impact effect but no mark, as they have no solid surface to carry
            // one.
            if (!collider.IsTrigger)
            {
                effects.BulletMarks(hit, meleeLook);
            }
        }
    }
}
