/*
 * Shows what a shot looks like and keeps the weapon's looks moving between shots. Shoot and Pellet
 * start the flash, shell and tracers, either directly through the "Now" methods or, when
 * MuzzleWait or a shell delay holds them back, through coroutines that end in the same methods.
 * Fades, BarrelSmoke, Shading, GunAngles, AfterFrame and Flashlight are steps that each move their
 * state by a frame's worth. They depend on fields the firing code sets, such as shootStartTime,
 * bulletsJustFired, direction and lookDirection, so the order within a shot matters.
 */
using System.Collections;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

/// <summary>The visible and audible side of the weapon: flash and light, smoke, tracers, shells, the named props, shading, pose and the flashlight.</summary>
public sealed partial class WeaponBehavior
{
    [NonSerialized] private bool hmg2Spinning;
    /// <summary>
    /// Index i here belongs to index i of materialList; Shading multiplies from these untinted
    /// colours.
    /// </summary>
    [NonSerialized] private readonly List<Color> materialBaseColors = [];
    /// <summary>
    /// SmoothDampAngle carries its speed from frame to frame in this field and in anglesVelocity,
    /// so neither may be reset between calls.
    /// </summary>
    [NonSerialized] private float rollVelocity;
    [NonSerialized] private Vector3 anglesVelocity;

    private bool Hmg2Spinning => hmg2Spinning;

    /// <summary>The muzzle may show: first-person view, or a reload is running.</summary>
    private bool MuzzleWait => !muzzActive && ThirdPerson && !Reloading;

    /// <summary>
    /// Used by Shoot only when MuzzleWait is true. That is the case in third person while
    /// muzzActive is unset and no reload runs, and the loop rechecks it once a frame.
    /// </summary>
    public IEnumerator MuzzFlash()
    {
        while (MuzzleWait)
        {
            yield return null;
        }
        MuzzFlashNow();
    }

    private void MuzzFlashNow()
    {
        if (!muzzleFlash.IsAlive())
        {
            return;
        }
        var cam = mainCamTransform;
        // While the breath is held, the light and the smoke puff are skipped, but the flash below
        // still shows, tinted with the water colour.
        if (!HoldingBreath && cam.IsAlive())
        {
            if (!ThirdPerson && muzzleLightComponent.IsAlive())
            {
                muzzleLightComponent.Enabled = true;
                // This is only the starting value; Fades lowers it once muzzleLightDelay has
                // passed since the shot.
                muzzleLightComponent.Intensity = 8f;
            }
            if (useMuzzleSmoke && muzzleSmokeParticles.IsAlive())
            {
                if (muzzleSmokeComponent.IsAlive())
                {
                    muzzleSmokeComponent.Material.SetColor(Material.TintColorProperty, muzzleSmokeColor with { A = muzzleSmokeAlpha });
                }
                muzzleSmokeParticles.Transform.Position = SmokePoint(muzzleSmokeOffset, cam, !Zoomed);
                // The emitter's constant rate serves as the particle count of a single puff, so a
                // rate of 12 emits 12 particles at once.
                muzzleSmokeParticles.Emit((int)MathF.Round(muzzleSmokeParticles.Emission.RateOverTime.Constant));
            }
        }
        // Shoot raises bulletsJustFired before calling here, so the present shot counts towards
        // the threshold. Checking barrelSmokeActive keeps later shots from restarting the timer.
        if (barrelSmokeParticles.IsAlive() && bulletsJustFired >= barrelSmokeShots && !barrelSmokeActive && useBarrelSmoke)
        {
            barrelSmokeActive = true;
            barrelSmokeTime = Time.GameTime;
        }
        var tint = HoldingBreath && PlayerWeaponsComponent is { } list ? list.waterMuzzleFlashColor : Color.White;
        // The random alpha also varies the flash's length, because Fades takes
        // muzzleFlashReduction off it per second: 0.45 at a reduction of 5 lasts about 0.09 s.
        muzzleFlashColor = tint with { A = Random.Range(0.4f, 0.5f) };
        // Picked by the current view, while Fades works on the renderer ChooseMuzzleRenderer
        // stored. That method has to run after a change of view for the flash to fade.
        var flash = ThirdPerson ? TPmuzzleRenderer : FPmuzzleRenderer;
        if (flash.IsAlive())
        {
            flash.Material.SetColor(Material.TintColorProperty, muzzleFlashColor);
            flash.Enabled = true;
            if (ThirdPerson)
            {
                // Multiplying turns the renderer about its own forward axis and keeps the way it
                // points, whereas the first-person branch replaces the local rotation outright.
                flash.Transform.LocalRotation *= Quat.AngleAxis(Random.Range(0f, 360f), Vec3.Forward);
            }
            else
            {
                muzzleFlash.LocalRotation = Quat.AngleAxis(Random.Range(0f, 360f), Vec3.Forward);
            }
        }
    }

    /// <summary>Where the puff, the barrel smoke and the tracers start: at the weapon in third-person view, else before the camera by the offsets.</summary>
    private Vector3 SmokePoint(Vector3 offset, Transform cam, bool sideways)
    {
        if (ThirdPerson && thirdPersonSmokePos.IsAlive())
        {
            return thirdPersonSmokePos.Position;
        }
        var p = cam.Position + (cam.Up * offset.Y) + (cam.Forward * smokeForward) + (weaponLookDirection * offset.Z);
        // The sideways offset is left out for a centred view, as when the puff is placed while
        // zoomed.
        return sideways ? p + (cam.Right * offset.X) : p;
    }

    /// <summary>
    /// The lingering smoke after quick shots, stepped each frame rather than as a routine so that steady fire makes
    /// no objects: it waits 0.45 s, then smokes for its duration, pausing while the gun keeps firing.
    /// </summary>
    private void BarrelSmoke()
    {
        if (!barrelSmokeActive)
        {
            return;
        }
        // Age keeps counting through every pause, so waiting does not lengthen the smoke: a
        // duration of 2 s covers ages 0.45 to 2.45 s.
        var age = Time.GameTime - barrelSmokeTime;
        if (age < 0.45f || (!muzzActive && ThirdPerson))
        {
            return;
        }
        // A running melee swing, sprinting or an offhand throw also ends the smoke for good, until
        // enough shots start it anew.
        if (age >= barrelSmokeDuration + 0.45f || (meleeActive && Time.GameTime - lastMeleeTime < meleeAttackTime) || Sprinting || PlayerWeaponsComponent is { offhandThrowActive: true })
        {
            barrelSmokeActive = false;
            return;
        }
        // Smoke holds off while fire is held and the last shot is at most 0.1 s old; a reload
        // lifts that pause.
        emitBarrelSmoke = !(FireHeld && !Reloading && Time.GameTime - shootStartTime <= 0.1f);
        if (emitBarrelSmoke && barrelSmokeParticles.IsAlive() && mainCamTransform.IsAlive())
        {
            barrelSmokeParticles.Transform.Position = Zoomed && !DeadzoneAiming ? mainCamTransform.Position : SmokePoint(barrelSmokeOffset, mainCamTransform, true);
            // Emit is a direct call per frame, so without this check particles would pile up while
            // time stands still.
            if (Time.TimeScale > 0f)
            {
                barrelSmokeParticles.Emit((int)MathF.Round(barrelSmokeParticles.Emission.RateOverTime.Constant));
            }
        }
    }

    /// <summary>
    /// Pellet passes its spray direction by value, so a wait here does not pick up the direction of
    /// a later pellet.
    /// </summary>
    public IEnumerator EmitTracers(Vector3 along)
    {
        while (MuzzleWait)
        {
            yield return null;
        }
        EmitTracersNow(along);
    }

    private void EmitTracersNow(Vector3 along)
    {
        var effects = WeaponEffectsComponent.IsAlive() ? WeaponEffectsComponent : WeaponEffects.Instance;
        if (!effects.IsAlive() || !mainCamTransform.IsAlive())
        {
            return;
        }
        if (ThirdPerson && thirdPersonSmokePos.IsAlive())
        {
            // Uses lookDirection, the line from the player's chest to the aim point, which Pellet
            // must have set for this pellet first.
            effects.BulletTracers(lookDirection + along, thirdPersonSmokePos.Position, tracerDistTp, 0f, true);
            return;
        }
        var cam = mainCamTransform;
        // Zooming drops the sideways part, so the tracer starts on the camera's vertical centre
        // line.
        tracerOrigin = cam.Position + (Zoomed ? Vector3.Zero : cam.Right * tracerOffset.X) + (cam.Up * tracerOffset.Y) + (cam.Forward * smokeForward) + (weaponLookDirection * tracerOffset.Z);
        effects.BulletTracers(weaponLookDirection + along, tracerOrigin, tracerDist, tracerSwimDist, true);
    }

    /// <summary>
    /// The ejection delay runs first and the muzzle wait after it. Shoot calls SpawnShellNow
    /// directly when neither applies.
    /// </summary>
    public IEnumerator SpawnShell()
    {
        if (shellEjectDelay > 0f)
        {
            yield return new WaitForSeconds(shellEjectDelay);
        }
        while (MuzzleWait)
        {
            yield return null;
        }
        SpawnShellNow();
    }

    private void SpawnShellNow()
    {
        // Third person wins over zoom, and a missing special position falls through to the
        // ordinary one. Deadzone aiming keeps the ordinary position even when zoomed.
        shellEjectPos = ThirdPerson && shellEjectPositionTP.IsAlive() ? shellEjectPositionTP
            : shellEjectPositionZoom.IsAlive() && Zoomed && !DeadzoneAiming ? shellEjectPositionZoom
            : shellEjectPosition;
        if (!shellEjectPos.IsAlive() || RigPlayerComponent?.pool is not { } pool)
        {
            return;
        }
        shell = pool.Spawn(shellRBPoolIndex, shellEjectPos.Position, shellEjectPos.Rotation);
        if (shell is null || shell.GetComponent<ShooterShell>() is not { } kit)
        {
            return;
        }
        // A pooled shell can still have routines from an earlier use, so they are stopped before
        // its fields are set again.
        kit.StopRoutines();
        kit.playerObj = playerObj;
        kit.deadzoneAiming = DeadzoneAiming;
        kit.playerRB = playerObj?.GetComponent<Rigidbody>();
        kit.weapon = this;
        kit.rb = shell.GetComponent<Rigidbody>();
        kit.player = RigPlayerComponent;
        kit.weaponObj = weaponObj;
        kit.poolIndex = shellRBPoolIndex;
        shell.SetActive(false);
        shell.Transform.SetParent(null, true);
        // Ejects under the parent of the ordinary position whichever spawn point was chosen;
        // keeping the world pose leaves the shell where it was spawned.
        shell.Transform.SetParent(shellEjectPosition?.Parent, true);
        shell.SetActive(true);
        if (shellRBPoolIndex < pool.entries.Length && pool.entries[shellRBPoolIndex] is { } template)
        {
            // Scaling from the pool's template rather than from the shell itself stops reuse from
            // compounding: a scale of 2 on a template of 1 gives 2 each time, not 2 and then 4.
            var size = template.Transform.LocalScale;
            shell.Transform.LocalScale = new Vector3(size.X * shellScale.X, size.Y * shellScale.Y, size.Z * shellScale.Z);
        }
        if (kit.rb is { } body)
        {
            // Motion left from an earlier use would otherwise add to the new impulse.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.MaxAngularVelocity = 1000f;
        }
        if (capsule.IsAlive() && shell.GetComponent<Collider>() is { } own)
        {
            Physics.IgnoreCollision(own, capsule);
        }
        // Each axis varies on its own: side 0.7 to 1.1, up 0.6 to 1.1 and forward 0.4 to 0.6 times
        // its setting.
        shellEjectDirection = new Vector3(shellSide * (0.7f + (0.4f * Random.Value)), shellUp * (0.6f + (0.5f * Random.Value)), shellForward * (0.4f + (0.2f * Random.Value)));
        // The direction is local to the ejection point in third person and to the weapon in first
        // person. Third person also throws shells with an X scale under 3 half as hard again.
        var impulse = ThirdPerson
            ? shellEjectPos.TransformDirection(shellEjectDirection) * (shellScale.X < 3f ? 1.5f : 1f)
            : Transform.TransformDirection(shellEjectDirection);
        kit.InitializeShell(impulse * shellForce, shellRotateUp, shellRotateSide, shellDuration);
    }

    /// <summary>
    /// Switches off the first-person flash when leaving that view, since Fades then follows the
    /// other renderer and would leave it lit.
    /// </summary>
    private void ChooseMuzzleRenderer()
    {
        muzzleRendererComponent = ThirdPerson ? TPmuzzleRenderer : FPmuzzleRenderer;
        if (ThirdPerson && FPmuzzleRenderer.IsAlive())
        {
            FPmuzzleRenderer.Enabled = false;
        }
    }

    /// <summary>The flash loses its alpha and the light its intensity, frame by frame after a shot.</summary>
    private void Fades()
    {
        var dt = Time.DeltaTime;
        if (muzzleRendererComponent.IsAlive() && muzzleRendererComponent.Enabled)
        {
            // The alpha is clamped at zero, and reaching zero disables the renderer, which also
            // ends this step until the next shot.
            muzzleFlashColor.A = Math.Max(0f, muzzleFlashColor.A - (muzzleFlashReduction * dt));
            muzzleRendererComponent.Material.SetColor(Material.TintColorProperty, muzzleFlashColor);
            if (muzzleFlashColor.A <= 0f)
            {
                muzzleRendererComponent.Enabled = false;
            }
        }
        if (!muzzleLightComponent.IsAlive())
        {
            return;
        }
        // The light belongs to the first-person view, so a change of view in mid-flash puts it out
        // at once.
        if (ThirdPerson)
        {
            muzzleLightComponent.Intensity = 0f;
            muzzleLightComponent.Enabled = false;
        }
        else if (muzzleLightComponent.Enabled && Time.GameTime - shootStartTime > muzzleLightDelay)
        {
            muzzleLightComponent.Intensity = Math.Max(0f, muzzleLightComponent.Intensity - (muzzleLightReduction * dt));
            if (muzzleLightComponent.Intensity <= 0f)
            {
                muzzleLightComponent.Enabled = false;
            }
        }
    }

    /// <summary>The flash's alpha now (0 once it has faded), for tests and the yard.</summary>
    public float FlashAlpha => muzzleRendererComponent.IsAlive() && muzzleRendererComponent.Enabled ? muzzleFlashColor.A : 0f;

    private void Shading()
    {
        var dt = Time.DeltaTime;
        if (shadeWeapon)
        {
            // The line test towards the sun runs at most once per updateInterval, while the colour
            // below is smoothed each frame. In manual mode the shaded flag is left as it stands.
            if (Time.GameTime - lastUpdate > updateInterval && mainCamTransform.IsAlive())
            {
                lastUpdate = Time.GameTime;
                litPos = mainCamTransform.Position - (mainCamTransform.Up * 0.25f);
                if (!manualShadingMode && sunLightObj.IsAlive())
                {
                    shaded = Physics.Linecast(litPos, sunLightObj.Position, bulletMask.Value, QueryTriggerInteraction.Ignore);
                }
            }
            // Only the red channel decides whether the shade has been reached. At 60 frames a
            // second each step closes about 8 percent of the gap (5 / 60).
            smoothedColor = shaded && smoothedColor.R > shadeColor.R
                ? Color.Lerp(smoothedColor, shadeColor, 5f * dt)
                : shaded ? smoothedColor : Color.Lerp(smoothedColor, Color.White, 5f * dt);
        }
        else
        {
            // With shading switched off, a darkened weapon still eases back to white instead of
            // jumping.
            smoothedColor = Color.Lerp(smoothedColor, Color.White, 5f * dt);
            shaded = false;
        }
        // Our models carry their colour in "_Color", so the tint multiplies the colour each material was made with.
        for (var i = 0; i < materialList.Count && i < materialBaseColors.Count; i++)
        {
            materialList[i].Color = materialBaseColors[i] * smoothedColor;
        }
    }

    private void GunAngles()
    {
        if (unarmed)
        {
            return;
        }
        var target = gunAnglesTarget + new Vector3(0f, WeaponPivotComponent?.animOffsetYaw ?? 0f, 0f);
        // Each axis is damped separately and as an angle, so going from 350 to 10 degrees turns 20
        // and not 340.
        gunAngles.X = Mathf.SmoothDampAngle(gunAngles.X, target.X, ref anglesVelocity.X, 0.14f);
        gunAngles.Y = Mathf.SmoothDampAngle(gunAngles.Y, target.Y, ref anglesVelocity.Y, 0.14f);
        gunAngles.Z = Mathf.SmoothDampAngle(gunAngles.Z, target.Z, ref anglesVelocity.Z, 0.14f);
        gunAngleVel = anglesVelocity;
        Transform.LocalRotation = Quat.Euler(gunAngles);
    }

    /// <summary>After the frame: the weapon model's roll from sway, strafing, blocking and the pivot.</summary>
    public void AfterFrame()
    {
        // Damping over a zero time step has no meaningful speed, so a paused frame leaves the pose
        // alone.
        if (Time.TimeScale <= 0f || Time.DeltaTime <= 0f || !weaponMesh.IsAlive())
        {
            return;
        }
        var dt = Time.DeltaTime;
        var target = 0f;
        // A blocking weapon returns to its block roll only once fireRate seconds have passed since
        // the last shot, which leaves the swing unrolled.
        if (Time.GameTime - shootStartTime > fireRate && zoomIsBlock && Zoomed)
        {
            target = blockRoll;
        }
        weapRollAmt = target;
        weapRollAmtSmoothed = Mathf.SmoothDampAngle(weapRollAmtSmoothed, weapRollAmt, ref rollVelocity, 0.1f);
        rollAngleVel = rollVelocity;
        strafeSmoothed = Mathf.Lerp(strafeSmoothed, FPSWalkerComponent?.inputX ?? 0f, 7f * dt);
        var sights = IronsightsComponent;
        // Gathers the wanted absolute roll from all sources; strafing and the sights' bob count
        // against the others.
        rollRot = initialRollAngle + weapRollAmtSmoothed + ((sights?.sideSway ?? 0f) * rollSwayAmt) + (WeaponPivotComponent?.animRoll ?? 0f)
            - (strafeSmoothed * strafeRoll) - ((sights?.animRoll ?? 0f) * (sights?.rollBobAmount ?? 0f));
        var mesh = weaponMesh.Transform;
        // Only the missing turn is applied, taken the short way round: a mesh at 350 with a wanted
        // roll of 10 turns by 20.
        rollNeutralAngle = Mathf.DeltaAngle(mesh.LocalEulerAngles.Z, rollRot);
        if (Zoomed && !zoomIsBlock)
        {
            // Rolling about the muzzle also shifts the mesh, so while zoomed it is drawn slowly
            // back to its initial position.
            mesh.LocalPosition = Vector3.Lerp(mesh.LocalPosition, weaponMeshInitalPos, 0.05f * dt);
        }
        // Turning about the muzzle, or else the shot origin, keeps that point still while the
        // weapon rolls. With neither there is no roll.
        var pivot = muzzleFlash.IsAlive() ? muzzleFlash.Position : shotOrigin.IsAlive() ? shotOrigin.Position : (Vector3?)null;
        if (pivot is { } p && MathF.Abs(rollNeutralAngle) > 1e-4f)
        {
            mesh.RotateAround(p, mesh.Forward, rollNeutralAngle);
        }
    }

    private void Flashlight()
    {
        if (!useLight || !spot.IsAlive())
        {
            return;
        }
        var cam = mainCamTransform;
        if (!ThirdPerson || Zoomed)
        {
            if (cam.IsAlive())
            {
                // The beam starts at the camera but follows lightBaseObj's rotation when there is
                // one, so it can swing with the weapon.
                var rotation = lightBaseObj.IsAlive() ? lightBaseObj.Rotation : cam.Rotation;
                spot.Transform.SetPositionAndRotation(cam.Position, flipLightFacing ? rotation * Quat.AngleAxis(180f, Vec3.Up) : rotation);
            }
        }
        else if (PlayerCharacterComponent.IsAlive())
        {
            var body = PlayerCharacterComponent.Transform;
            // In third person the light sits 1.2 behind the character, half a unit up and half a
            // unit to the right, facing as the body does.
            spot.Transform.SetPositionAndRotation(body.Position - (body.Forward * 1.2f) + (body.Up * 0.5f) + (body.Right * 0.5f), body.Rotation);
        }
        // With useZoomSwitch set, the zoom button works the light as well as the flashlight
        // button.
        var toggle = InputComponent is { flashlightPress: true } || (useZoomSwitch && InputComponent is { zoomPress: true });
        if (toggle)
        {
            PlayOnce(otherfx, noammoSnd);
            // Flipped before ApplyLight, which only copies the flag to the cone, the spot and the
            // point light.
            lightOn = !lightOn;
            ApplyLight();
        }
    }

    private void ApplyLight()
    {
        if (lightConeMesh.IsAlive())
        {
            lightConeMesh.Enabled = lightOn;
        }
        if (spot.IsAlive())
        {
            spot.Enabled = lightOn;
        }
        if (point.IsAlive())
        {
            point.Enabled = lightOn;
        }
    }

    /// <summary>
    /// Shoot calls this and DeactiveRocket by name through Invoke, to hide the rocket on firing and
    /// show the next one later.
    /// </summary>
    public void ActiveRocket() => Show(Rocket, true);

    public void DeactiveRocket() => Show(Rocket, false);

    private void SpinHmg2(bool on)
    {
        // Set even when there is no barrel, so BarrelSpinning reports the request and not the
        // state of the parts.
        hmg2Spinning = on;
        if (!HMG2Barrel.IsAlive())
        {
            return;
        }
        if (HMG2Barrel.GetComponent<ShooterSpin>() is { } spin)
        {
            spin.Enabled = on;
        }
        if (HMG2Barrel.GetComponent<AudioSource>() is { } sound)
        {
            // Starting only from a disabled source keeps repeated calls from restarting the sound
            // on each one.
            if (on && !sound.Enabled)
            {
                sound.Enabled = true;
                sound.Play();
            }
            else if (!on)
            {
                sound.Enabled = false;
            }
        }
    }

    public void DeactiveHMG2() => SpinHmg2(false);

    /// <summary>Whether the "HMG2" barrel is spinning (its animator and sound on).</summary>
    public bool BarrelSpinning => hmg2Spinning;
}
