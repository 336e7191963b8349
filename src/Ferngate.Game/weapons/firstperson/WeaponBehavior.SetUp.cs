/*
 * Makes a weapon ready for use, once in its life and again at each selection. SetUp runs its body
 * a single time behind the setUp flag: it takes references, records the mesh's rest values and
 * brings settings into range. InitializeWeapon calls SetUp first, so it works whether or not Start
 * has run, then refreshes the references through TakeReferences and, during a weapon switch,
 * begins the ready period. TakeSavedWeapons stands apart: it works on the rig's weapon list and
 * turns saved choices into slots through SavedSlot.
 */
using System.Collections;
using Ferngate.Engine.UI;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

public sealed partial class WeaponBehavior
{
    /// <summary>The set-up of the weapon, once: run at start, or at the first selection when that comes first.</summary>
    public void SetUp()
    {
        if (setUp)
        {
            return;
        }
        setUp = true;
        // Has to come first, because it fills in the weapon list and the fire sound's source that
        // are read below.
        TakeReferences();
        if (weaponMesh.IsAlive())
        {
            weaponMeshInitalPos = weaponMesh.Transform.LocalPosition;
            initialWeaponMeshScale = weaponMesh.Transform.LocalScale;
            meshRenderers = weaponMesh.GetComponentsInChildren<Renderer>(includeInactive: true);
            materialList.Clear();
            foreach (var r in meshRenderers)
            {
                // FPmuzzleRenderer is looked up further down, so on this pass the muzzleFlash
                // child test is what keeps the flash out of the shading.
                if (Array.IndexOf(ignoreMeshShading, r) >= 0 || ReferenceEquals(r, FPmuzzleRenderer) || (muzzleFlash is not null && r.Transform.IsChildOf(muzzleFlash)))
                {
                    continue;
                }
                materialList.AddRange(r.Materials);
            }
            materialBaseColors.Clear();
            foreach (var m in materialList)
            {
                // Filled in the same order as materialList, so one index fits both lists; a change
                // to one has to be made to the other.
                materialBaseColors.Add(m.Color);
            }
        }
        if (PlayerWeaponsComponent is { } list)
        {
            shadeColor = list.shadeColor;
            sunLightObj = list.sunLightObj;
        }
        if (firefx.IsAlive())
        {
            firefx.Clip = fireSnd;
        }
        if (shotOrigin.IsAlive())
        {
            origin = shotOrigin.Position;
        }
        else if (muzzleFlash.IsAlive())
        {
            // The origin is taken along the flash's forward before its local rotation is reset,
            // since the reset can change that direction.
            origin = muzzleFlash.Position + (muzzleFlash.Forward * shotOriginDist);
            muzzleFlash.LocalRotation = Quaternion.Identity;
        }
        if (muzzleFlash.IsAlive())
        {
            FPmuzzleRenderer = muzzleFlash.GetComponentInChildren<Renderer>(includeInactive: true);
        }
        if (muzzleLightObj.IsAlive())
        {
            muzzleLightComponent = muzzleLightObj.GetComponent<Light>();
        }
        if (muzzleSmokeParticles.IsAlive())
        {
            muzzleSmokeComponent = muzzleSmokeParticles.GetComponent<Renderer>();
        }
        if (!unarmed)
        {
            if (IsMeleeWeapon)
            {
                bulletsLeft = bulletsPerClip;
            }
            else
            {
                if (FPmuzzleRenderer.IsAlive())
                {
                    FPmuzzleRenderer.Enabled = false;
                    muzzleFlashColor = FPmuzzleRenderer.Material.GetColor(Material.TintColorProperty);
                }
                if (TPmuzzleRenderer.IsAlive())
                {
                    TPmuzzleRenderer.Enabled = false;
                }
                if (muzzleLightComponent.IsAlive())
                {
                    muzzleLightComponent.Enabled = false;
                }
                bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
            }
        }
        // The projectile count is tested first, so a semi-automatic weapon with two or more
        // projectiles gets 2, not 3.5.
        muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;
        // Clears bit 18 of the bullet mask and leaves the other layers as they are.
        liquidMask = new LayerMask(bulletMask.Value & ~(1 << WaterLayer));
        // One second before time zero, so with a fireRate below one second CheckForReload's wait
        // is already over when play starts.
        shootStartTime = -1f;
        shotSpreadAmt = shotSpread;
        gunAngles = gunAnglesTarget;
        Transform.LocalEulerAngles = gunAngles;
        if (weaponMesh.IsAlive())
        {
            initialRollAngle = weaponMesh.Transform.LocalEulerAngles.Z;
        }
        initialSilentShots = silentShots;
        // Needed before StepReload is read: a step size above the magazine would otherwise count
        // as a step reload.
        bulletsToReload = Math.Clamp(bulletsToReload, 0, bulletsPerClip);
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
    }

    /// <summary>
    /// Follows a chain from the main camera to its control, the player object and the player's
    /// components. A missing link leaves later references null or at their earlier value, so code
    /// that uses them tests first.
    /// </summary>
    private void TakeReferences()
    {
        myTransform = Transform;
        mainCamTransform = Camera.Main?.Transform;
        CameraControlComponent = mainCamTransform?.GetComponent<ShooterCameraControl>();
        if (CameraControlComponent is { } control)
        {
            playerObj = control.playerObj;
            weaponObj = control.weaponObj;
            PlayerCharacterComponent = control.thirdPersonCharacter;
        }
        RigPlayerComponent = playerObj?.GetComponent<ShooterPlayer>();
        if (RigPlayerComponent is { } player)
        {
            FPSWalkerComponent = player.walker;
            IronsightsComponent = player.ironsights;
            PlayerWeaponsComponent = player.weapons;
            InputComponent = player.input;
            MouseLookComponent = player.look;
            WeaponPivotComponent = player.pivot;
            // Set by the first weapon to find it empty. The handler is static, so it depends on no
            // particular weapon.
            player.showExplosion ??= ShowExplosion;
        }
        WeaponEffectsComponent = WeaponEffects.Instance;
        CamAndWeapAnimsComponent = mainCamTransform?.GetComponent<ShooterViewAnimator>();
        CameraAnimatorComponent = CamAndWeapAnimsComponent;
        AnimatorComponent = GetComponent<ShooterViewAnimator>();
        WeaponAnimatorComponent = weaponMesh?.GetComponent<ShooterViewAnimator>();
        if (playerObj.IsAlive())
        {
            var texts = playerObj.GetComponentsInChildren<ShooterAmmoText>(includeInactive: true);
            AmmoText1 = texts.Length > 0 ? texts[0] : null;
            AmmoText2 = texts.Length > 1 ? texts[1] : AmmoText1;
            ammoUiObj = AmmoText1?.GameObject;
            ammoUiObjShadow = AmmoText2?.GameObject;
            capsule = playerObj.GetComponent<CapsuleCollider>();
        }
        if (weaponObj.IsAlive())
        {
            aSources = weaponObj.GetComponents<AudioSource>();
            // The order of the sources on weaponObj decides their roles: fire, other sounds, then
            // the second auto-fire source. Missing ones become null.
            firefx = aSources.Length > 0 ? aSources[0] : null;
            autoFireAsource1 = firefx;
            otherfx = aSources.Length > 1 ? aSources[1] : null;
            autoFireAsource2 = aSources.Length > 2 ? aSources[2] : null;
        }
    }

    private static void ShowExplosion(Vector3 position)
    {
        // Looks the effects up when the explosion happens, so it uses the instance of that moment;
        // without one nothing is shown.
        if (WeaponEffects.Instance is { } effects && effects.IsAlive())
        {
            effects.ExplosionEffect(position);
        }
    }

    /// <summary>
    /// The rig's two carried slots from the weapon pages' saved choices: "WeaponSelectedIndex" 1..12 and
    /// "SWeaponSelectedIndex" 1..3 pick slots by the tables below; any other value, or a slot the list does not
    /// have, keeps the scene's slot. Both carried slots are then owned.
    /// </summary>
    public static void TakeSavedWeapons(ShooterWeapons weapons)
    {
        weapons.firstWeapon = SavedSlot(PlayerPrefs.GetInt("WeaponSelectedIndex"), FirstSlots, weapons.firstWeapon, weapons.weaponOrder.Length);
        weapons.secondWeapon = SavedSlot(PlayerPrefs.GetInt("SWeaponSelectedIndex"), SecondSlots, weapons.secondWeapon, weapons.weaponOrder.Length);
        foreach (var slot in new[] { weapons.firstWeapon, weapons.secondWeapon })
        {
            // A scene slot that was kept has not been checked against the list, so the range is
            // tested before indexing.
            if (slot >= 0 && slot < weapons.weaponOrder.Length && weapons.weaponOrder[slot] is { } go && go.IsAlive() && go.GetComponent<WeaponBehavior>() is { } weapon)
            {
                weapon.haveWeapon = true;
            }
        }
    }

    private static int SavedSlot(int saved, int[] table, int sceneSlot, int listLength)
    {
        // Saved numbers count from 1 and the table from 0: with the first table, 3 reads index 2
        // and gives slot 7. A saved 0 keeps the scene's slot.
        if (saved < 1 || saved > table.Length)
        {
            return sceneSlot;
        }
        var slot = table[saved - 1];
        return slot < listLength ? slot : sceneSlot;
    }

    /// <summary>Called by the rig's weapon list each time it selects this weapon.</summary>
    public void InitializeWeapon()
    {
        SetUp();
        TakeReferences();
        if (firefx.IsAlive())
        {
            // Weapons under the same camera control share these sources, so the previously
            // selected weapon's clip has to be replaced.
            firefx.Clip = fireSnd;
            firefx.SpatialBlend = 0f;
            firefx.PanStereo = 0f;
        }
        if (autoFireAsource2.IsAlive())
        {
            autoFireAsource2.Clip = fireSnd;
        }
        firingPauseMinimumTime = fireRate;
        CancelWeaponPull(false);
        muzzActive = true;
        if (ammoUiObj.IsAlive())
        {
            ammoUiObj.SetActive(true);
        }
        if (!unarmed && !doReload && !nonReloadWeapon && ammo <= 0 && FPSWalkerComponent is { } walker)
        {
            walker.hideWeapon = true;
        }
        if (useLight)
        {
            ApplyLight();
        }
        var hasUse = ammo > 0 || doReload || meleeSwingDelay > 0f;
        if (!unarmed && hasUse && LevelTime > 2f && Switching)
        {
            // A stopped coroutine cannot lower the reloading flag itself, so that is done here;
            // left up, it would make CheckForReload refuse.
            StopCoroutine(nameof(Reload));
            if (IronsightsComponent is { } sights)
            {
                sights.reloading = false;
            }
            startTime = Time.GameTime;
            gunAngles = gunAnglesTarget;
            if (isOffhandThrow)
            {
                // The flag serves one selection. With readyTime 0.6 and a factor of 0.4 the ready
                // time is 0.24 seconds, and the ready sound and trigger are left out.
                isOffhandThrow = false;
                readyTimeAmt = readyTime * offhandThrowReadyMod;
            }
            else
            {
                readyTimeAmt = readyTime;
                PlayOnce(otherfx, readySnd);
                if (PlayerWeaponsComponent is not { offhandThrowActive: true })
                {
                    WeaponAnimatorComponent?.SetTrigger("Ready");
                }
            }
        }
    }
}
