/*
 * Plays a loaded character scene through simulated keys and mouse, then reads weapon parents,
 * round counts, flags and health to see what the input did. The constructor loads the scene, looks
 * up the character and its three firearms and leaves the main menu, and xUnit builds a new
 * instance for each test case, so those fields belong to one case. A test draws a weapon, aims,
 * presses the trigger and steps the runtime; that order matters, because a press made before
 * aiming fires nothing. Simulated time moves only when a step or an input helper moves it, so each
 * wait is part of what is tested.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;

using static Ferngate.Game.Tests.YardInput;

namespace Ferngate.Game.Tests;

/// <summary>The desktop character's weapons in the character yard, played through the keys and the mouse.</summary>
public sealed class DesktopWeaponsTests : GameTest
{
    private readonly GameObject body;
    private readonly Character character;
    private readonly WeaponsController weapons;
    private readonly Firearm rifle;
    private readonly Firearm pistol;
    private readonly Firearm knife;

    /// <summary>
    /// The scene source has to be registered before the scene is loaded by name, and the lookups
    /// need the loaded objects. The check on showMainMenu ends a test here if the menu is still up,
    /// rather than letting it fail later on a key that did nothing.
    /// </summary>
    public DesktopWeaponsTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("CharacterYard");
        body = GameObject.Find("Character")!;
        character = body.GetComponent<Character>()!;
        weapons = body.GetComponent<WeaponsController>()!;
        rifle = GameObject.Find("Rifle")!.GetComponent<Firearm>()!;
        pistol = GameObject.Find("Pistol")!.GetComponent<Firearm>()!;
        knife = GameObject.Find("Knife")!.GetComponent<Firearm>()!;
        Runtime.Step(2);
        Click("Play");
        Assert.False(body.GetComponent<CGUI>()!.showMainMenu);
    }

    /// <summary>
    /// Gives null for a weapon with no parent, which is how a dropped one looks; a stowed weapon
    /// reads "Holster n" and a held one "Hand Slot n".
    /// </summary>
    private static string? Holder(Firearm f) => f.Transform.Parent?.GameObject.Name;

    /// <summary>
    /// One second covers drawing from empty hands. Changing from one held weapon to another takes a
    /// holstering and a draw, so the tests that do so tap the key themselves and wait two seconds.
    /// </summary>
    private void Draw(KeyCode slotKey)
    {
        Tap(slotKey);
        Runtime.StepSeconds(1f);
    }

    /// <summary>
    /// The button keeps the state it is given, so aim stays on through later taps and steps until
    /// Aim(false).
    /// </summary>
    private static void Aim(bool on)
    {
        InputFeed.SetMouseButton(1, on);
        Runtime.StepSeconds(0.3f);
    }

    /// <summary>Moves the mouse, a few pixels a frame, until the view's centre is on <paramref name="point"/>.</summary>
    private void AimAt(Vector3 point)
    {
        var view = character.cameraController!.Transform;
        var mouse = new Vector2(600f, 400f);
        // The start position is fed and stepped once before the loop, so the first correction is a
        // small move from a known point and not a jump from wherever the mouse was.
        InputFeed.SetMousePosition(mouse);
        Runtime.Step(1);
        // A feedback loop: each pass measures the angle still missing, moves the mouse and lets
        // one frame turn the view. After 120 frames it returns without an error even if the view
        // is not on the point, so a caller learns of a miss only from its own checks.
        for (var i = 0; i < 120; i++)
        {
            var to = Vector3.Normalize(point - view.Position);
            var forward = view.Forward;
            // Setting Y to zero leaves the headings alone, so yaw does not change with the height
            // of the point.
            var yaw = Vec3.SignedAngle(forward with { Y = 0f }, to with { Y = 0f }, Vector3.UnitY);
            // Both vectors have length one, so Y is the sine of the elevation. A level view (0)
            // and a point with Y = 0.5 give a pitch of 30 degrees.
            var pitch = (MathF.Asin(to.Y) - MathF.Asin(forward.Y)) * 180f / MathF.PI;
            if (MathF.Abs(yaw) < 0.3f && MathF.Abs(pitch) < 0.3f)
            {
                break;
            }
            // Three pixels per degree, at most eight a frame: an error of 1 degree moves the mouse
            // 3 pixels, one of 5 degrees asks for 15 and gets 8. The cap keeps the turn gradual,
            // and the shrinking step settles it without swinging past the point.
            mouse += new Vector2(Math.Clamp(yaw * 3f, -8f, 8f), Math.Clamp(pitch * 3f, -8f, 8f));
            InputFeed.SetMousePosition(mouse);
            Runtime.Step(1);
        }
    }

    [Fact]
    public void TheSlotKeysDrawAndSwitchThroughTheHolster()
    {
        Assert.Equal(("Holster 0", "Holster 1", "Holster 2"), (Holder(rifle), Holder(pistol), Holder(knife)));

        Tap(KeyCode.Alpha1);
        // Read straight after the tap, since arming is over once the next second has passed.
        Assert.True(character.isArming);
        Runtime.StepSeconds(1f);
        Assert.Equal((true, false, 0, "Hand Slot 0"), (character.isArmed, character.isArming, weapons.weaponIndex, Holder(rifle)));
        Assert.Equal(1f, character.animatorMovement!.leftHandWeight);

        // The first key again while the rifle is held does nothing.
        Tap(KeyCode.Alpha1);
        Assert.Equal((true, 0, "Hand Slot 0"), (character.isArmed, weapons.weaponIndex, Holder(rifle)));

        // The second key holsters the rifle, and the holster's end draws the pistol.
        Tap(KeyCode.Alpha2);
        // The switch is only queued here: no weapon counts as held (index -1), while takeNext and
        // nextIndex remember the pistol until the holstering ends.
        Assert.Equal((false, -1, true, 1), (character.isArmed, weapons.weaponIndex, character.takeNext, character.nextIndex));
        Runtime.StepSeconds(2f);
        Assert.Equal(("Holster 0", "Hand Slot 1"), (Holder(rifle), Holder(pistol)));
        Assert.Equal((true, 1, false), (character.isArmed, weapons.weaponIndex, character.takeNext));

        // With no next weapon queued, F puts the pistol away and leaves the hands empty.
        Tap(KeyCode.F);
        Runtime.StepSeconds(1f);
        Assert.Equal((false, -1, "Holster 1"), (character.isArmed, weapons.weaponIndex, Holder(pistol)));
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AimingSwitchesTheLeftHandAndTheHipsHoldStill()
    {
        Draw(KeyCode.Alpha2);
        // Unlike the rifle, which has a left-hand weight of 1 as soon as it is held, the pistol
        // takes the second hand only while aiming.
        Assert.Equal(0f, character.animatorMovement!.leftHandWeight);
        Aim(true);
        Assert.Equal((true, 1f), (character.isAim, character.animatorMovement.leftHandWeight));
        Assert.Same(character.leftHandPistolAiming, character.leftHandTarget);
        // Compared without a tolerance: while aiming, the hips must have exactly the rotation of
        // hipsCorrection, whatever the animation does.
        Assert.Equal(character.hipsCorrection!.Rotation, character.hips!.Rotation);
        Assert.True(character.GetComponent<Ferngate.Game.DesktopCharacter.CameraController>() is null
            && character.cameraController!.isZoom);
        Runtime.StepSeconds(1.2f);
        // The look-at weight is given 1.2 seconds to change and is compared to two decimals,
        // whereas the hand weight is checked right after the aim changes.
        Assert.Equal(0f, character.animatorMovement.lookAtWeight, 2);
        Aim(false);
        Assert.Equal(0f, character.animatorMovement.leftHandWeight);
        Runtime.StepSeconds(1.2f);
        Assert.Equal(1f, character.animatorMovement.lookAtWeight, 2);
    }

    /// <summary>
    /// The last two numbers bound the rounds spent while the trigger is held for one second: 8 to
    /// 10 in automatic, exactly one in semi-automatic, and none in burst.
    /// </summary>
    [Theory]
    [InlineData(Firearm.FireMode.Automatic, 1f, 8, 10)]
    [InlineData(Firearm.FireMode.SemiAutomatic, 1f, 1, 1)]
    [InlineData(Firearm.FireMode.Burst, 1f, 0, 0)]
    public void TheFireModeDecidesHowManyRoundsAHeldTriggerFires(Firearm.FireMode mode, float seconds, int least, int most)
    {
        Draw(KeyCode.Alpha1);
        // V steps through the rifle's modes, and the loop ends only when the wanted one comes up,
        // so each mode listed above must be within V's reach.
        while (rifle.mode != mode)
        {
            Tap(KeyCode.V);
        }
        Aim(true);
        var before = rifle.roundsCount;
        Hold(KeyCode.Mouse0, seconds);

        Assert.InRange(before - rifle.roundsCount, least, most);
    }

    [Fact]
    public void NothingFiresWithoutAimAndAnEmptyGunClicksOncePerPress()
    {
        Draw(KeyCode.Alpha2);
        var before = pistol.roundsCount;
        Tap(KeyCode.Mouse0);
        Assert.Equal(before, pistol.roundsCount);

        Aim(true);
        Assert.False(weapons.shootTrigger, "aiming clears a press made before it");
        // One tap spends one round, so as many taps as there were rounds must end at exactly zero.
        // The three extra frames keep the presses apart.
        for (var i = 0; i < before; i++)
        {
            Tap(KeyCode.Mouse0);
            Runtime.Step(3);
        }
        Assert.Equal(0, pistol.roundsCount);
        Tap(KeyCode.Mouse0);
        // The press on an empty gun must be used up and not stay pending, and holding the button
        // afterwards must not take the count below zero.
        Assert.False(weapons.shootTrigger);
        Hold(KeyCode.Mouse0, 0.5f);
        Assert.Equal(0, pistol.roundsCount);
    }

    [Fact]
    public void AReloadDrawsAMagazineAndKeepsTheChamberedRound()
    {
        Draw(KeyCode.Alpha1);
        // Semi-automatic ties one tap to one round, so 27 taps bring a rifle of 30 rounds down to
        // 3.
        rifle.mode = Firearm.FireMode.SemiAutomatic;
        Aim(true);
        for (var i = 0; i < 27; i++)
        {
            Tap(KeyCode.Mouse0);
        }
        Assert.Equal(3, rifle.roundsCount);

        Tap(KeyCode.R);
        Assert.True(character.isReloadWeapon);
        // A press during the reload must not spend a round.
        Tap(KeyCode.Mouse0);
        Assert.Equal(3, rifle.roundsCount);
        Runtime.StepSeconds(2.5f);

        // 31 is a full magazine of 30 plus the round in the chamber. The other two of the three
        // remaining rounds leave with the old magazine, or the count would be 33.
        Assert.Equal((false, 31, 2), (character.isReloadWeapon, rifle.roundsCount, weapons.magazinesCount[0]));
        Assert.True(rifle.Transform.Find("Magazine")!.GameObject.ActiveSelf);
        Assert.False(weapons.clipsInHand[0]!.ActiveSelf);
        // The used magazine stays in the world as a physics body; matching the start of the name
        // finds a copy whatever suffix it carries.
        Assert.Contains(GameObject.FindObjectsOfType<Rigidbody>(), b => b.GameObject.Name.StartsWith("Magazine Template", StringComparison.Ordinal));
    }

    [Fact]
    public void AReloadIsRefusedUnarmedForTheKnifeAndWithoutMagazines()
    {
        Tap(KeyCode.R);
        Assert.False(character.isReloadWeapon);

        Draw(KeyCode.Alpha3);
        Tap(KeyCode.R);
        Assert.False(character.isReloadWeapon);

        // Going from knife to rifle is a holstering and a draw, hence two seconds. With the rifle
        // in hand and its spare magazines set to zero, only the missing magazine can refuse the
        // reload.
        Tap(KeyCode.Alpha1);
        Runtime.StepSeconds(2f);
        weapons.magazinesCount[0] = 0;
        Tap(KeyCode.R);
        Assert.False(character.isReloadWeapon);
    }

    [Fact]
    public void DroppingTheRifleEmptiesItsSlotAndTheKnifeKeepsItsOwn()
    {
        Draw(KeyCode.Alpha3);
        Tap(KeyCode.G);
        // The knife leaves the hand, yet slot 2 and currentFirearm still refer to it; the rifle
        // below loses its slot and the character counts as unarmed.
        Assert.Same(knife, weapons.firearms[2]);
        Assert.Null(knife.Transform.Parent);
        Assert.Same(knife, weapons.currentFirearm);

        Draw(KeyCode.Alpha1);
        Tap(KeyCode.G);
        Assert.Null(weapons.firearms[0]);
        Assert.Null(rifle.Transform.Parent);
        Assert.Equal((false, -1), (character.isArmed, weapons.weaponIndex));
        // A second later the rifle must still be loose: an arming or holstering step that ends
        // late would show up here by giving it a parent again.
        Runtime.StepSeconds(1f);
        Assert.Null(rifle.Transform.Parent);
    }

    [Fact]
    public void RifleShotsKnockATargetIntoARagdoll()
    {
        var dummy = GameObject.Find("Dummy 2")!.GetComponent<CharacterRagdollController>()!;
        // Stand in front of the target, then draw and aim at it.
        Hold(KeyCode.A, 4f / InputManager.WalkSpeed);
        Draw(KeyCode.Alpha1);
        rifle.mode = Firearm.FireMode.SemiAutomatic;
        Aim(true);
        var chest = dummy.shootTargetBodyPart!.Transform;
        // At most ten shots. The aim is taken again before each one, because the view or the chest
        // may have moved since the last.
        for (var i = 0; i < 10 && dummy.isAlive; i++)
        {
            AimAt(chest.Position + new Vector3(0f, 0.15f, 0f));
            Tap(KeyCode.Mouse0);
            Runtime.Step(4);
        }
        Runtime.Step(2);

        Assert.False(dummy.isAlive);
        var parts = dummy.bodyPartsAlive;
        Assert.NotEmpty(parts);
        // Death turns the body parts from kinematic triggers into solid bodies that physics moves,
        // which is what lets the target collapse.
        Assert.All(parts, p => Assert.False(p!.GetComponent<Collider>()!.IsTrigger));
        Assert.All(parts, p => Assert.False(p!.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.Contains(parts, p => p!.Transform.GetComponentsInChildren<Transform>().Any(t => t.GameObject.Name.StartsWith("Meat", StringComparison.Ordinal)));
        var head = parts.First(p => p!.GameObject.Name.EndsWith("Head", StringComparison.Ordinal))!.Transform;
        var standing = head.Position.Y;
        Runtime.StepSeconds(2f);
        Assert.True(head.Position.Y < standing - 0.8f, $"the head falls from {standing} (now {head.Position.Y})");
    }

    [Fact]
    public void TheKnifeCutsWhatItTouchesAndNeverItsWielder()
    {
        var dummy = GameObject.Find("Dummy 2")!.GetComponent<CharacterRagdollController>()!;
        var own = body.GetComponent<CharacterRagdollController>()!;
        // Walk up to the target.
        Hold(KeyCode.A, 4f / InputManager.WalkSpeed);
        // Hold takes seconds, so a distance divided by the walking speed gives the time to cover
        // it, here 8.5 units.
        Hold(KeyCode.W, 8.5f / InputManager.WalkSpeed);
        Draw(KeyCode.Alpha3);
        Aim(true);
        var melee = knife.meleeWeapon!;
        var healths = new List<float>();
        // Swings stop at the death, so the list holds three values: 100 - 35 = 65, then 30, then
        // -5. Health is not clamped at zero, and a swing that cut twice would change the numbers.
        for (var i = 0; i < 6 && dummy.isAlive; i++)
        {
            Tap(KeyCode.Mouse0);
            Runtime.StepSeconds(0.7f);
            healths.Add(dummy.health);
        }
        // One cut per swing, each of the knife's damage.
        Assert.Equal([65f, 30f, -5f], healths);

        Assert.False(dummy.isAlive, $"health {dummy.health}, knife at {knife.Transform.Position}, body at {body.Transform.Position}");
        Assert.Equal(100f, own.health);
        Runtime.Step(2);
        Assert.DoesNotContain(melee.availableBodyParts, p => p.ragdoll == dummy);
    }

    [Fact]
    public void ABodyThatStepsOutOfTheKnifesReachIsNotCut()
    {
        var dummy = GameObject.Find("Dummy 2")!.GetComponent<CharacterRagdollController>()!;
        Hold(KeyCode.A, 4f / InputManager.WalkSpeed);
        Hold(KeyCode.W, 8.5f / InputManager.WalkSpeed);
        Draw(KeyCode.Alpha3);
        Aim(true);
        Tap(KeyCode.Mouse0);
        Runtime.StepSeconds(0.7f);
        Assert.Equal(65f, dummy.health);

        Hold(KeyCode.S, 2f / InputManager.WalkSpeed);
        // Backing off two units must take the target out of the list of parts within reach; the
        // next swing then leaves its health at 65.
        Assert.DoesNotContain(knife.meleeWeapon!.availableBodyParts, p => p.ragdoll == dummy);
        Tap(KeyCode.Mouse0);
        Runtime.StepSeconds(0.7f);
        Assert.Equal(65f, dummy.health);
    }

    [Fact]
    public void APausedWalkKeepsTheBodysVelocityFinite()
    {
        InputFeed.SetKey(KeyCode.W, true);
        Runtime.StepSeconds(0.5f);
        var moving = body.GetComponent<Rigidbody>()!.Velocity;
        // At time scale 0 no game time passes while W stays down, so a velocity worked out as
        // distance over elapsed time would divide by zero. The speed read before the pause shows
        // that the character was really walking.
        Time.TimeScale = 0f;
        Runtime.Step(5);
        Time.TimeScale = 1f;
        var after = body.GetComponent<Rigidbody>()!.Velocity;
        InputFeed.SetKey(KeyCode.W, false);

        Assert.True(float.IsFinite(after.X) && float.IsFinite(after.Z), $"velocity {after}");
        Assert.True(moving.Z > 1f);
    }

    [Fact]
    public void ShotDownTheCharacterDropsItsWeaponGoesLimpAndTheCameraCirclesTheBody()
    {
        Draw(KeyCode.Alpha1);
        // The ragdoll and the camera are fetched before the shots, because the Character component
        // is destroyed when the body dies.
        var ragdoll = body.GetComponent<CharacterRagdollController>()!;
        var camera = character.cameraController!;
        // Someone else's gun, a few metres ahead, aimed at the chest.
        var gun = Instantiate(rifle.GameObject, new Vector3(0f, 1.3f, 4f), Quat.LookRotation(-Vector3.UnitZ)).GetComponent<Firearm>()!;
        gun.Transform.SetParent(null);
        Runtime.Step(1);
        for (var i = 0; i < 4 && ragdoll.isAlive; i++)
        {
            gun.Transform.LookAt(ragdoll.shootTargetBodyPart!.Transform.Position + new Vector3(0f, 0.15f, 0f));
            // The muzzle is turned as well as the gun, so that its own direction also points at
            // the chest.
            gun.muzzle!.LookAt(ragdoll.shootTargetBodyPart.Transform.Position + new Vector3(0f, 0.15f, 0f));
            gun.Fire();
            Runtime.Step(6);
        }

        Assert.False(ragdoll.isAlive);
        Assert.True(character.IsDestroyed);
        Assert.Null(body.GetComponent<Rigidbody>());
        Assert.Null(rifle.Transform.Parent);
        Assert.Same(ragdoll.deadCameraOrbitCenter, camera.currentOrbitCenter);
        Assert.False(camera.isZoom);
        Runtime.StepSeconds(2f);
        Assert.NotNull(body.GetComponent<CGUI>());
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Error);
    }

    private static T Instantiate<T>(T original, Vector3 at, Quaternion turn) where T : EngineObject => EngineObject.Instantiate(original, at, turn);
}
