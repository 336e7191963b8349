/*
 * Runs one weapon for one frame: FrameStep sets it up on first use, updates pose, reload and fire
 * mode, then turns held or released input into calls to Fire. The order matters, because
 * ShowOrHide settles canShoot before the sprint animation, the sound pitch and the trigger are
 * handled, and PullAndRelease raises doReleaseFire just before TriggerHandling reads it. The steps
 * talk through shared fields rather than return values: latches that remember whether a key press
 * was already used, and game-time stamps that are compared with durations. The walker, sights,
 * input and weapon list are optional almost everywhere, and a missing one mostly reads as "not
 * doing that".
 */
using System.Collections;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

/// <summary>The frame step of the weapon, its reloads (magazine, step and the named weapons' staged ones), pull-and-release and the off-hand melee.</summary>
public sealed partial class WeaponBehavior
{
    /// <summary>
    /// A missing input component counts as a released trigger.
    /// </summary>
    private bool FireHeld => InputComponent is { fireHold: true };

    private bool Sprinting => FPSWalkerComponent is { sprintActive: true };

    /// <summary>The weapon's own animator is far enough into its move for a new one (no animator: always).</summary>
    private bool AnimatorPast(float t) => AnimatorComponent is not { } a || a.NormalizedTime > t;

    private bool WeaponAnimatorPast(float t) => WeaponAnimatorComponent is not { } a || a.NormalizedTime > t;

    /// <summary>One frame of the weapon, run by the rig after its input, look and movement.</summary>
    public void FrameStep()
    {
        if (!setUp)
        {
            SetUp();
        }
        var dt = Time.DeltaTime;
        // Poses is skipped while the game is paused or no time has passed, so the stamps and
        // latches it sets stay as they were.
        if (Time.TimeScale > 0f && dt > 0f)
        {
            Poses();
        }
        // Runs during a pause too: with a time scale of 0 the pitch has to follow down to 0.
        Pitch();
        if (Time.TimeScale > 0f)
        {
            ChooseMuzzleRenderer();
            // The bound here is above 0, while Poses asks for at least 1. With 0.5 hit points the
            // trigger steps still run, but reload supervision, pose choice and fire modes do not.
            if (!unarmed && HitPoints > 0f)
            {
                Fades();
                BarrelSmoke();
                ReloadKey();
                PullAndRelease();
                OffhandMelee();
                TriggerHandling();
            }
            // A holder below one hit point with a release shot pending gives up the off-hand
            // throw, so the weapon list is not left waiting in it.
            if (HitPoints < 1f && doReleaseFire && PlayerWeaponsComponent is { } list)
            {
                list.offhandThrowActive = false;
            }
        }
        GunAngles();
        Flashlight();
    }

    private void Poses()
    {
        horizontal = FPSWalkerComponent?.inputX ?? 0f;
        vertical = FPSWalkerComponent?.inputY ?? 0f;
        if (mainCamTransform.IsAlive())
        {
            // The ray starts at the camera but runs along the weapon's parent when there is one,
            // so aim follows the parent's turn and not only the camera's.
            var along = Transform.Parent is { } parent ? parent.Forward : mainCamTransform.Forward;
            weaponRay = new Ray(mainCamTransform.Position, along);
            weaponLookDirection = SafeNormal(weaponRay.GetPoint(20f) - mainCamTransform.Position);
        }
        if (ThirdPerson)
        {
            // The mesh is shrunk to a thousandth instead of being deactivated, and only on the
            // first third-person frame; the latch lets the other branch restore the scale once.
            if (!thirdpersonState && weaponMesh.IsAlive())
            {
                weaponMesh.Transform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
            }
            thirdpersonState = true;
            readyTimeAmt = 0.2f * readyTime;
        }
        else if (thirdpersonState)
        {
            thirdpersonState = false;
            if (weaponMesh.IsAlive())
            {
                weaponMesh.Transform.LocalScale = initialWeaponMeshScale;
            }
        }
        // Weapons without a magazine are hidden once the reserve is gone. ShowOrHide reads the
        // flag later in this same frame.
        if (!doReload && !nonReloadWeapon && !unarmed && ammo < 1 && FPSWalkerComponent is { } walker)
        {
            walker.hideWeapon = true;
        }
        Shading();
        if (shotOrigin.IsAlive())
        {
            origin = shotOrigin.Position;
        }
        else if (muzzleFlash.IsAlive())
        {
            // Without a shot origin, the point is found by stepping back from the muzzle flash,
            // against its forward direction, by shotOriginDist.
            origin = muzzleFlash.Position - (muzzleFlash.Forward * shotOriginDist);
        }
        ShowAmmo(AmmoText1);
        ShowAmmo(AmmoText2);
        if (!unarmed && HitPoints >= 1f)
        {
            // True from the start of the last reload stage until its duration has run out. A
            // cancelled step reload moves that start to -16, which ends the stage early.
            lastReload = Time.GameTime < reloadLastStartTime + reloadLastTime;
            ReloadSupervision();
            ShowOrHide();
            DryTrigger();
            FireModes();
        }
        if (!unarmed)
        {
            SprintAnimation();
        }
    }

    private void ShowAmmo(ShooterAmmoText? text)
    {
        if (text.IsAlive())
        {
            text.ammoGui = bulletsLeft;
            text.ammoGui2 = ammo;
            // Magazine weapons show the reserve count; a melee weapon leaves the text's own
            // setting untouched.
            text.showMags = IsMeleeWeapon ? text.showMags : doReload;
        }
    }

    /// <summary>
    /// Cancels a running reload or starts an automatic one, never both in one frame, since the
    /// cancel path returns first. An off-hand melee suspends both.
    /// </summary>
    private void ReloadSupervision()
    {
        if (!doReload || OffhandMeleeRunning)
        {
            return;
        }
        var walker = FPSWalkerComponent;
        // Sprinting breaks off a reload only while the walker really moves, the trigger is up and
        // the magazine has not already been credited for this sprint.
        var sprintCancel = walker is { sprintActive: true, cancelSprint: false, moving: true } && !sprintReloadState && !FireHeld;
        // A held trigger may interrupt a step reload once two steps' worth of rounds is in. With
        // bulletsToReload at 1 that means from the second round on, and only after reloadTime has
        // passed since reloadEndTime.
        var lateFire = FireHeld && StepReload && Reloading && bulletsReloaded >= 2 * bulletsToReload && Time.GameTime - reloadEndTime > reloadTime;
        var hidden = walker is { hideWeapon: true };
        if (Reloading && (sprintCancel || lateFire || hidden))
        {
            IronsightsComponent!.reloading = false;
            StopCoroutine(nameof(Reload));
            if (StepReload)
            {
                bulletsReloaded = 0;
                reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
            }
            SetCamera(1f, "CamIdle");
            // A magazine reload broken off past its halfway point still counts. With a reloadTime
            // of 3 seconds, a cancel at 1.6 seconds runs the magazine arithmetic, while one at 1.4
            // leaves the rounds unchanged. sprintReloadState records the credit so it is not given
            // twice.
            if (!StepReload && Time.GameTime - reloadStartTime > reloadTime / 2f && !sprintReloadState)
            {
                MagazineArithmetic();
                sprintReloadState = true;
            }
            else
            {
                if (otherfx.IsAlive())
                {
                    otherfx.Clip = null;
                }
                if (!StepReload)
                {
                    WeaponAnimatorComponent?.SetTrigger("Reload");
                }
            }
            return;
        }
        // The automatic reload waits for an empty magazine, a round in reserve, the end of the
        // last shot's fireRate interval, and a weapon that is neither switching nor still being
        // readied.
        if (!hidden && bulletsLeft <= 0 && Time.GameTime - shootStartTime > fireRate && (canShoot || sprintReloadState) && ammo >= 1
            && !Reloading && !Switching && Time.GameTime > startTime + readyTimeAmt)
        {
            StartCoroutine(nameof(Reload));
        }
    }

    private void ShowOrHide()
    {
        var walker = FPSWalkerComponent;
        var sights = IronsightsComponent;
        if (walker is { hideWeapon: true })
        {
            // Repeated on each hidden frame, so no pull can survive hiding; false keeps the
            // Neutral trigger from being sent every time.
            CancelWeaponPull(false);
            hideAnimState = true;
            if (PlayerWeaponsComponent is { } list)
            {
                list.pullGrenadeState = false;
                list.offhandThrowActive = false;
                list.grenadeThrown = false;
            }
            if (walker.lowerGunForClimb)
            {
                if (sights is not null)
                {
                    sights.climbOffset = IsMeleeWeapon ? -1.4f : -0.4f;
                }
                SprintPose();
            }
            else
            {
                ReadyPose();
            }
            return;
        }
        // hideAnimState makes the Ready trigger go out once, on the first frame the weapon is
        // back, not on every visible frame.
        if (hideAnimState)
        {
            if (name != "Frag Grenade")
            {
                WeaponAnimatorComponent?.SetTrigger("Ready");
            }
            hideAnimState = false;
        }
        if (sights is not null)
        {
            sights.climbOffset = 0f;
        }
        var sprinting = walker is { sprintActive: true };
        var prone = walker is { prone: true };
        // Any one of these keeps the weapon up. Sprinting or lying prone lowers it only when
        // nothing else, such as zooming, crouching, falling or an uncredited reload, overrides
        // that.
        var ready = (!sprinting && !prone) || (Reloading && !sprintReloadState) || walker is { crouched: true } || (Zoomed && !IsMeleeWeapon)
            || walker is { cancelSprint: true } || walker is { jumping: true, grounded: false } || walker is { fallingDistance: > 0.75f } || (FireHeld && !prone);
        if (ready)
        {
            sprintReloadState = false;
            ReadyPose();
            return;
        }
        var noForward = MathF.Abs(vertical) < 0.1f;
        var noSide = MathF.Abs(horizontal) < 0.1f;
        var forwardOnlySprint = sprinting && noSide;
        var notMoving = walker is not { moving: true };
        // Reached only when sprinting or prone. Lying still with both inputs at 0 gives true and
        // the weapon stays ready; crawling forward, or sprinting with vertical at 1, gives false
        // and lowers it. Sideways input while prone also gives false, even before the walker
        // moves.
        var hardlyMoving = ((noForward && (forwardOnlySprint || notMoving)) || (!noForward && !forwardOnlySprint && notMoving)) && (noSide || !prone);
        if (hardlyMoving)
        {
            ReadyPose();
        }
        else
        {
            SprintPose();
        }
    }

    private void ReadyPose()
    {
        // sprintState is true while the weapon is up, contrary to its name. Testing it keeps
        // recoveryTime at the moment the weapon came up instead of moving it on each frame.
        if (!sprintState)
        {
            recoveryTime = Time.GameTime;
            sprintState = true;
        }
        canShoot = true;
    }

    private void SprintPose()
    {
        sprintState = false;
        canShoot = false;
    }

    private void DryTrigger()
    {
        if (!FireHeld)
        {
            cantFireState = true;
            waterFireState = false;
            // While the trigger is up, the audio clock is sampled again at most about every two
            // seconds.
            if (Time.GameTime - oldTimeChecked > 2f)
            {
                oldTime = AudioMixer.Current.DspTime;
                oldTimeChecked = Time.GameTime;
            }
            return;
        }
        // The empty click sounds once per press, because cantFireState is set again only when the
        // trigger is released. Weapons with meleeIfNoAmmo stay silent here, as OffhandMelee uses
        // that press for a blow.
        if (cantFireState && canShoot && bulletsLeft < 1 && ammo < 1 && doReload && !meleeIfNoAmmo && AnimatorPast(0.65f))
        {
            PlayOnce(otherfx, noammoSnd);
            shooting = false;
            cantFireState = false;
            if (name != "Frag Grenade")
            {
                // Dropping the earlier call first restarts the wait, so the button goes away ten
                // seconds after the latest click.
                CancelInvoke(nameof(DeactiveWatchAddButtonObj));
                Invoke(nameof(DeactiveWatchAddButtonObj), 10f);
            }
        }
    }

    private void FireModes()
    {
        var pressed = InputComponent is { fireModeHold: true };
        if (!pressed)
        {
            fireModeState = true;
        }
        // One press gives one change, since fireModeState returns only after the key is let go.
        if (pressed && fireModeState && canShoot && !Reloading && AnimatorPast(0.65f))
        {
            burstState = false;
            burstShotsFired = 0;
            doReleaseFire = false;
            if (fireModeSelectable)
            {
                // With burstAndAuto the modes go round as semi, burst, auto, semi. Without it,
                // burstFire never changes here and the key just toggles semiAuto.
                if (semiAuto)
                {
                    semiAuto = false;
                    muzzleFlashReduction = projectileCount >= 2 ? 2f : 6.5f;
                    if (burstAndAuto && !burstFire)
                    {
                        burstFire = true;
                    }
                }
                else
                {
                    if (burstAndAuto && burstFire)
                    {
                        burstFire = false;
                    }
                    else
                    {
                        semiAuto = true;
                    }
                    muzzleFlashReduction = projectileCount >= 2 ? 2f : 3.5f;
                }
                fireModeState = false;
                PlayOnce(otherfx, noammoSnd);
            }
        }
        // The run of shots is forgotten 0.2 seconds after the next shot could have come: with a
        // fireRate of 0.1, once 0.3 seconds have passed since the last one.
        if (Time.GameTime - shootStartTime > fireRate + 0.2f)
        {
            bulletsJustFired = 0;
        }
    }

    /// <summary>The fire mode a player would name: "Auto", "Semi" or "Burst".</summary>
    public string FireModeName => semiAuto ? "Semi" : burstFire ? "Burst" : "Auto";

    private void SprintAnimation()
    {
        var walker = FPSWalkerComponent;
        // Relies on canShoot as ShowOrHide left it this frame. A missing walker counts as not
        // moving, so the weapon then leaves the sprint.
        var leave = canShoot || walker is { hideWeapon: true } || walker is { crouched: true } || Reloading || walker is { cancelSprint: true } || walker is not { moving: true };
        if (leave)
        {
            // Both branches act only on a change of sprintAnimState, so each animator trigger and
            // time stamp is set once per transition.
            if (sprintAnimState)
            {
                sprintAnimState = false;
                if (PlayerWeaponsComponent is { } list)
                {
                    list.sprintSwitchTime = Time.GameTime;
                }
                AnimatorComponent?.SetTrigger("SprintingReverse");
            }
        }
        else if (!sprintAnimState)
        {
            sprintAnimState = true;
            if (PlayerWeaponsComponent is { } list)
            {
                list.sprintSwitchTime = Time.GameTime;
            }
            AnimatorComponent?.SetTrigger("Sprinting");
        }
    }

    private void Pitch()
    {
        var scale = Time.TimeScale;
        if (otherfx.IsAlive())
        {
            otherfx.Pitch = scale;
        }
        if (firefx.IsAlive())
        {
            firefx.Pitch = firePitch * scale;
            if (autoFireAsource2.IsAlive())
            {
                // Copied after firefx has been updated, so both fire sources share the same scaled
                // pitch.
                autoFireAsource2.Pitch = firefx.Pitch;
            }
        }
    }

    // Reload -----------------------------------------------------------------------------------------------

    public void ActiveBulletShell() => Show(ShootgunBullet, true);

    public void DeactiveBulletShell() => Show(ShootgunBullet, false);

    private static void Show(GameObject? prop, bool shown)
    {
        if (prop.IsAlive())
        {
            prop.SetActive(shown);
        }
    }

    /// <summary>
    /// Called by the delayed invoke of DryTrigger, by which time the controller or its button may
    /// be gone, hence the checks.
    /// </summary>
    public void DeactiveWatchAddButtonObj()
    {
        if (ButtonController.Instance is { } buttons && buttons.IsAlive() && buttons.WatchAddButtonObj.IsAlive())
        {
            buttons.WatchAddButtonObj.SetActive(false);
        }
    }

    /// <summary>Clip props thrown out so far and kept (for tests).</summary>
    public int EjectedClips => ejectedClips.Count(c => c.IsAlive());

    // Pull and release -------------------------------------------------------------------------------------

    /// <summary>Drops a pull under way (the rig's walker and weapon list call it too).</summary>
    public void CancelWeaponPull(bool neutralAnim)
    {
        // Clearing all three flags stops both later stages of PullAndRelease: without
        // fireOnReleaseState there is no release, and without releaseAnimState no shot follows.
        // Zeroing fireHoldMult also lets OffhandMelee start again.
        fireOnReleaseState = false;
        pullAnimState = false;
        releaseAnimState = false;
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
        if (otherfx.IsAlive())
        {
            otherfx.Stop();
        }
        if (neutralAnim && weaponNumber != 0)
        {
            WeaponAnimatorComponent?.SetTrigger("Neutral");
        }
    }

    private bool GrenadeWeaponOfList => PlayerWeaponsComponent is { } list && list.grenadeWeapon == weaponNumber;

    /// <summary>
    /// Works in three stages: pull, release, shot. With pullTime 0.5 and releaseTime 0.2, a pull
    /// begun at 10.0 and let go at 10.1 releases just after 10.5 and fires just after 10.7, so a
    /// short tap still plays out in full.
    /// </summary>
    private void PullAndRelease()
    {
        var walker = FPSWalkerComponent;
        var list = PlayerWeaponsComponent;
        if (!fireOnRelease || ammo <= 0 || OffhandMeleeRunning || MouseLookComponent is { rotating: true } || list is { displayingGrenade: true }
            || walker is { holdingObject: true } || walker is { hideWeapon: true } || hideAnimState)
        {
            return;
        }
        var now = Time.GameTime;
        var grenadePull = GrenadeWeaponOfList && list is { pullGrenadeState: true };
        // During an off-hand throw the trigger is ignored and only the weapon list's grenade pull
        // counts. Both the last shot and the last release must be far enough back.
        var pulling = ((FireHeld && list is not { offhandThrowActive: true }) || grenadePull)
            && now - shootStartTime > fireRate && now - releaseTimer > releaseTime;
        if (pulling)
        {
            // The hold grows to at most maxHoldTime and is turned into a share of it: 0.5 seconds
            // of 2 gives 0.25. A maxHoldTime of 0 counts as a full hold at once.
            fireHoldTimer = Math.Min(fireHoldTimer + Time.DeltaTime, maxHoldTime);
            fireHoldMult = maxHoldTime > 0f ? fireHoldTimer / maxHoldTime : 1f;
            // releaseAnimState stays set until the shot stage is over, so a new pull cannot begin
            // in the middle of a release.
            if (!pullAnimState && !releaseAnimState)
            {
                WeaponAnimatorComponent?.SetTrigger("Pull");
                if (tpWeaponAnimType == 6 && PlayerModelAnim is { } model)
                {
                    model.SetTrigger("BowPull");
                    if (walker is not { prone: true })
                    {
                        tpBowAnim?.SetTrigger("BowPull");
                    }
                }
                if (doCamPullAnim1)
                {
                    SetCamera(CamPullAnim1speed, "CamMeleeSwingRight");
                }
                if (doCamPullAnim2)
                {
                    SetCamera(CamPullAnim2speed, "CamSwitch");
                }
                if (pullSnd is not null)
                {
                    PlayOnce(otherfx, pullSnd);
                }
                pullTimer = now;
                pullAnimState = true;
                releaseAnimState = true;
                fireOnReleaseState = true;
                doReleaseFire = false;
            }
        }
        // Must come before stillPulling, which reads the list's flag again; a let-go grenade key
        // can therefore lead to the release in this same frame.
        if (grenadePull && InputComponent is { grenadeHold: false } && list is not null)
        {
            list.pullGrenadeState = false;
        }
        var stillPulling = FireHeld && list is not { offhandThrowActive: true } || (GrenadeWeaponOfList && list is { pullGrenadeState: true });
        var magazineReloading = doReload && Reloading;
        if (fireOnReleaseState && !stillPulling && now - pullTimer > pullTime && now > startTime + readyTimeAmt)
        {
            pullAnimState = false;
            releaseTimer = now;
            // A magazine reload under way suppresses the animation here and the shot below, yet
            // the flags still run back so the next pull can start.
            if (!magazineReloading)
            {
                WeaponAnimatorComponent?.SetTrigger("Fire");
                if (tpWeaponAnimType == 7)
                {
                    PlayerModelAnim?.SetTrigger("Throw");
                }
                tpBowAnim?.SetTrigger("Release");
                if (doCamReleaseAnim1)
                {
                    SetCamera(CamReleaseAnim1speed, "CamMeleeSwingRight");
                }
                if (doCamReleaseAnim2)
                {
                    SetCamera(CamReleaseAnim2speed, "CamSwitch");
                }
            }
            fireOnReleaseState = false;
        }
        // releaseTimer was set to the current time if the release happened this frame, so the shot
        // comes in a later frame even with a releaseTime of 0.
        if (!fireOnReleaseState && !pullAnimState && releaseAnimState && now - releaseTimer > releaseTime)
        {
            if (!magazineReloading)
            {
                // TriggerHandling runs after this in the same frame and takes the flag as its
                // signal to fire.
                doReleaseFire = true;
                if (otherfx.IsAlive())
                {
                    otherfx.Stop();
                }
            }
            releaseAnimState = false;
            if (list is { offhandThrowActive: true } && GrenadeWeaponOfList)
            {
                list.grenadeThrown = true;
            }
        }
    }

    // Off-hand melee ---------------------------------------------------------------------------------------

    private void OffhandMelee()
    {
        if (!offhandMeleeAttack)
        {
            return;
        }
        var walker = FPSWalkerComponent;
        if (walker is { holdingObject: true } || walker is { hideWeapon: true } || MouseLookComponent is { rotating: true }
            || ((MouseLookComponent?.Pitch ?? 0f) < -70f && !allowDownwardMelee))
        {
            return;
        }
        var now = Time.GameTime;
        // A fire press also asks for a blow when a gun with meleeIfNoAmmo has neither loaded nor
        // reserve rounds.
        var asked = InputComponent is { meleePress: true } || (meleeIfNoAmmo && InputComponent is { firePress: true } && !IsMeleeWeapon && ammo == 0 && bulletsLeft == 0);
        // fireHoldMult must be 0, so a drawn weapon cannot strike until its pull has been dropped.
        // Crawling and a running burst block the blow too.
        if (asked && !meleeActive && now - shootStartTime > fireRate && now - lastMeleeTime > meleeAttackTime && PlayerWeaponsComponent is not { offhandThrowActive: true }
            && fireHoldMult == 0f && now > startTime + readyTimeAmt && walker is not { prone: true, moving: true } && !burstState)
        {
            // The melee state is set and any reload stopped before Fire is called, so Fire already
            // finds the weapon in its off-hand melee.
            meleeActive = true;
            meleeBlendState = true;
            lastMeleeTime = now;
            lastFireTime = nextFireTime = 0;
            StopCoroutine(nameof(Reload));
            if (IronsightsComponent is { } sights)
            {
                sights.reloading = false;
            }
            if (otherfx.IsAlive())
            {
                otherfx.Clip = null;
            }
            Fire();
        }
        if (meleeActive && now - lastMeleeTime > meleeAttackTime)
        {
            meleeActive = false;
            if (StepReload)
            {
                meleeBlendState = false;
            }
        }
    }

    // Trigger ----------------------------------------------------------------------------------------------

    private void TriggerHandling()
    {
        // Pull weapons fire on the flag from PullAndRelease; others fire for as long as the
        // trigger is held and no off-hand melee runs.
        var firing = fireOnRelease ? doReleaseFire && !waterFireState : FireHeld && !OffhandMeleeRunning;
        if (!firing)
        {
            // The barrel stops 0.3 seconds after firing ends. The IsInvoking check keeps each idle
            // frame from queuing another stop, and firing again cancels the one that waits.
            if (name == "HMG2" && HMG2Barrel.IsAlive() && !IsInvoking(nameof(DeactiveHMG2)) && Hmg2Spinning)
            {
                Invoke(nameof(DeactiveHMG2), 0.3f);
            }
            semiState = false;
            burstHold = false;
        }
        else
        {
            if (name == "HMG2" && HMG2Barrel.IsAlive())
            {
                SpinHmg2(true);
                CancelInvoke(nameof(DeactiveHMG2));
            }
            if (burstFire && !semiAuto)
            {
                // burstHold allows one burst per press, while burstState carries the burst on
                // after the trigger is released.
                if (!burstState && !burstHold)
                {
                    burstState = true;
                    burstHold = true;
                }
            }
            else if (semiAuto)
            {
                // semiState blocks further shots until a frame without firing clears it.
                if (!semiState)
                {
                    Fire();
                    semiState = true;
                }
            }
            else
            {
                Fire();
            }
        }
        if (burstState)
        {
            // Fire is called each frame until burstShotsFired reaches burstShots. Lowering the
            // weapon, reloading or switching ends the burst early and drops its remaining shots.
            if (!canShoot || Reloading || Switching || Time.GameTime <= startTime + readyTimeAmt || burstShotsFired >= burstShots)
            {
                burstState = false;
                burstShotsFired = 0;
            }
            else
            {
                Fire();
            }
        }
        if (shooting && Time.GameTime - shootStartTime > 0.2f)
        {
            shooting = false;
        }
    }
}
